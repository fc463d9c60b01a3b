using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Race;

/// <summary>
/// One race: its level, its tuning, its cars and the ports through which it calls outward (race
/// screen, audio, end-of-race screens, progress display). The race scene's builder begins one;
/// the race code asks its session, never a global screen or service.
/// </summary>
public sealed class RaceSession
{
    /// <summary>The race being run, or null between races. The statics the race code names pass through to it.</summary>
    public static RaceSession? Current { get; private set; }

    /// <summary>
    /// Runs on every new session before its scene wakes: the place for a scene, the game or a test
    /// to install its own ports (<c>s =&gt; s.Hud = myHud</c>).
    /// </summary>
    public static Action<RaceSession>? Installer;

    /// <summary>A session for cars outside a race (garage show cars): it does and shows nothing.</summary>
    public static RaceSession Idle { get; } = new(new RaceTuning(), idle: true);

    public LevelInfo Level { get; internal set; }
    public RaceTuning Tuning { get; set; }
    /// <summary>The race controller, once the scene has made it.</summary>
    public GameLogic? Logic { get; internal set; }
    /// <summary>The cars on the grid, the player first; empty before they are spawned.</summary>
    public IReadOnlyList<Car> Cars => Logic?.currentCars ?? (IReadOnlyList<Car>)[];
    public Car? Player => Cars.Count > 0 ? Cars[0] : null;

    public IRaceHud Hud { get; set; }
    public IRaceAudio Audio { get; set; }
    public IRaceScreens Screens { get; set; }

    /// <summary>The currency bar and garage the inventory updates; it outlives the race, so this is the inventory's own.</summary>
    public IProgressDisplay ProgressDisplay
    {
        get => Inventory.display;
        set => Inventory.display = value;
    }

    private RaceSession(RaceTuning tuning, bool idle)
    {
        Level = Global.CurrentLevelInfo;
        Tuning = tuning;
        Hud = new NullRaceHud();
        // The audio manager plays the race when it runs (the game); tests and tools without one post straight to the engine.
        Audio = idle ? new NullRaceAudio() : LugnutRally.Game.Audio.AudioManager.Instance is { } manager ? new LugnutRally.Game.Audio.ManagerRaceAudio(manager) : new EngineRaceAudio();
        Screens = new NullRaceScreens();
    }

    /// <summary>Makes the new race's session current and lets the installer fit its ports.</summary>
    public static RaceSession Begin(RaceTuning? tuning = null)
    {
        var session = new RaceSession(tuning ?? new RaceTuning(), idle: false);
        Current = session;
        Installer?.Invoke(session);
        return session;
    }

    /// <summary>The race's scene is going: the session stops being current.</summary>
    public void End()
    {
        if (Current == this) Current = null;
    }

    // Boss races
    public BossSettings? Boss => BossSettings.instance;
    /// <summary>Top-speed factor of the boss race (1 in any other race).</summary>
    public float BossSpeedMultiplier => Boss?.bossSpeedMultiplier ?? 1f;
    /// <summary>Seconds of the boss race at base top speed (0 without boss settings).</summary>
    public float BossGameLength => Boss?.bossGameLength ?? 0f;

    public static void ResetForTests()
    {
        Current = null;
        Installer = null;
    }
}
