using System.Globalization;
using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The smoke run's race driver (a test hook, never a game setting): it holds a finger through the
/// rev start, then at given seconds after "go" presses the gestures of a script such as
/// "1:left,2.5:right,4:boost" (left, right, up, down, tap, boost), so a screenshot can show a race
/// in motion, a lane change into a rival or a run into an obstacle.
/// </summary>
public sealed class SmokeDriver : Behaviour
{
    public const string LevelVariable = "LUGNUT_SMOKE_LEVEL";
    public const string DriveVariable = "LUGNUT_SMOKE_DRIVE";

    private const int StartFinger = 7;
    private const int StartHoldFrames = 20;

    public (float at, VirtualButton button)[] script = [];
    private int next;
    private int held = -1;
    private float goTime = -1f;

    /// <summary>The level scene the first race hands over to.</summary>
    private static string? pendingScene;

    public static void ResetForTests()
    {
        pendingScene = null;
        levelIndex = -1;
    }

    /// <summary>Reads the two smoke variables: the level to open instead of the first race, and the driver put in every race.</summary>
    public static void Install(Func<string, string?> read)
    {
        if (int.TryParse(read(LevelVariable), NumberStyles.None, CultureInfo.InvariantCulture, out int index) && LevelsCSV.GetLevelInfo(index) is { } level)
            pendingScene = level.enviromentName;
        // The prompt walk needs the rev start held too.
        string? drive = read(DriveVariable) ?? (read(TutorialSmoke.Variable) != null ? "" : null);
        if (drive == null && pendingScene == null) return;
        var steps = Parse(drive ?? "");
        // "drift" in the script: tap once in every drift zone the car slides through, as a player would.
        bool drift = (drive ?? "").Split(',', StringSplitOptions.TrimEntries).Any(p => p.Equals("drift", StringComparison.OrdinalIgnoreCase));
        RaceSession.Installer += _ =>
        {
            var d = new GameObject("SmokeDriver").AddComponent<SmokeDriver>();
            d.script = steps;
            d.tapDriftZones = drift;
        };
        if (pendingScene != null) levelIndex = index;
    }

    private static int levelIndex = -1;
    private bool tapDriftZones;
    private float lastDriftTap = -1f;

    public static (float, VirtualButton)[] Parse(string text)
    {
        var steps = new List<(float, VirtualButton)>();
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var pair = part.Split(':');
            if (pair.Length != 2 || !float.TryParse(pair[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float at)) continue;
            VirtualButton? button = pair[1].ToLowerInvariant() switch
            {
                "left" => VirtualButton.SwipeLeft,
                "right" => VirtualButton.SwipeRight,
                "up" => VirtualButton.SwipeUp,
                "down" => VirtualButton.SwipeDown,
                "tap" => VirtualButton.Tap,
                "boost" => VirtualButton.Boost,
                _ => null,
            };
            if (button is { } b) steps.Add((at, b));
        }
        return [.. steps.OrderBy(s => s.Item1)];
    }

    protected override void Update()
    {
        if (pendingScene != null)
        {
            string scene = pendingScene;
            pendingScene = null;
            Global.CurrentLevelInfo = LevelsCSV.GetLevelInfo(levelIndex)!;
            Engine.Scenes.SceneManager.LoadScene(scene);
            return;
        }
        var player = Car.currentPlayer;
        var logic = GameLogic.instance;
        if (player == null || logic == null) return;
        var input = Runtime.Current.Input;
        if (!logic.isReady)
        {
            if (!player.FinishedIntro || held >= StartHoldFrames) return;
            held++;
            input.SetFinger(StartFinger, new Vector2(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.5f), held < StartHoldFrames);
            return;
        }
        // A window under a bare X server loses its focus at times, which pauses the race: the smoke
        // run plays on.
        if (logic.isPaused && LugnutRally.Game.RaceUI.HUDController.instance is { resumingPlay: false } hud) hud.PauseGame();
        if (goTime < 0f) goTime = Time.time;
        while (next < script.Length && Time.time - goTime >= script[next].at) input.Press(script[next++].button);
        if (tapDriftZones && player.isDrifting && player.currentDriftZone != null && !player.hasSuccessfullyTapped && Time.time - lastDriftTap > 0.1f)
        {
            lastDriftTap = Time.time;
            input.Press(VirtualButton.Tap);
        }
    }
}
