using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI;
using LugnutRally.Game.RaceUI.EndOfRace;

namespace LugnutRally.Game.Tests.RaceUI.Hud;

/// <summary>
/// A race with the real race screen installed, as the game installs it, and optionally the real
/// end-of-race screens; the sounds are recorded unless the test counts allocations.
/// </summary>
internal sealed class HudRace : IDisposable
{
    public HeadlessHost Host { get; }
    public HUDController Hud { get; private set; } = null!;
    public RecordingRaceAudio? Audio { get; private set; }
    public EndOfRaceScreens? Eor { get; private set; }
    public GameLogic Logic => GameLogic.instance ?? throw new InvalidOperationException("No race controller");
    public Car Player => Car.currentPlayer ?? throw new InvalidOperationException("No player car");
    public Car[] Cars => Logic.currentCars!;
    public RaceSession Session => RaceSession.Current ?? throw new InvalidOperationException("No race session");

    public HudRace(LevelInfo level, bool recordAudio = true, bool endScreens = false)
    {
        RaceHarness.ResetStatics();
        Inventory.ResetForTests();
        SettingsStore.Reset();
        GameLogic.random = new Random(1);
        Global.CurrentLevelInfo = level;
        RaceSession.Installer = s =>
        {
            if (endScreens) s.Screens = Eor = EndOfRaceScreensBuilder.Build(s);
            Hud = HudScreen.Install(s);
            if (recordAudio) s.Audio = Audio = new RecordingRaceAudio();
        };
        Host = new HeadlessHost();
        // A growing record of the engine's audio would allocate on its own.
        if (!recordAudio) Host.Audio.keepRecords = false;
        GameScenes.RegisterAll(Host.Runtime.Scenes);
        Host.LoadScene(level.enviromentName);
        Host.Step();
    }

    /// <summary>The first world's race level with its laid kits (pickups, obstacles, ramps, parked traffic), played without stars to reach.</summary>
    public static LevelInfo PopulatedLevel(bool timed)
    {
        LevelsCSV.Reset();
        for (int i = 0; i < LevelsCSV.numberOfLevels; i++)
        {
            var l = LevelsCSV.GetLevelInfo(i);
            if (l is not { gameMode: GameMode.Race, enviromentName: "Game_Endless", levelIndex: > 2 }) continue;
            l.untimed = !timed;
            l.finalRaceTime = 3540;
            l.target1Star = l.target2Star = l.target3Star = int.MaxValue;
            return l;
        }
        throw new InvalidOperationException("No race level of the first world");
    }

    /// <summary>Holds the screen through the rev start and steps until "go".</summary>
    public void RunToGo()
    {
        if (!Host.RunUntil(() => Player.FinishedIntro, 600)) throw new InvalidOperationException("The intro never finished");
        Host.Hold(Host.Frame, RaceHarness.ScreenCentre, 20);
        if (!Host.RunUntil(() => Logic.isReady, 2000)) throw new InvalidOperationException("The race never started");
    }

    /// <summary>Nothing can end the race: the player rides through everything.</summary>
    public void Unbreakable()
    {
        Player.AddInvincibility(1e6f);
        Logic.Tuning.topSpeedShieldTime = float.MaxValue;
    }

    public void Dispose()
    {
        SettingsStore.Reset();
        Inventory.ResetForTests();
        RaceHarness.ResetStatics();
    }
}
