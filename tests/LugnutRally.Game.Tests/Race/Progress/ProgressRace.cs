using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;

namespace LugnutRally.Game.Tests.Race.Progress;

/// <summary>
/// A headless race on the "Game" loop with a level of the test's making, an empty settings store
/// and every call the finish makes into screens and audio written down.
/// </summary>
internal sealed class ProgressRace : IDisposable
{
    public HeadlessHost Host { get; }
    public LevelInfo Level { get; }
    public GameLogic Logic => GameLogic.instance ?? throw new InvalidOperationException("No race controller");
    public Car Player => Car.currentPlayer ?? throw new InvalidOperationException("No player car");
    public Car[] Cars => Logic.currentCars!;

    public List<string> Audio { get; } = new();
    public List<string> Music { get; } = new();
    public List<string> Screens { get; } = new();
    public List<int> Objective { get; } = new();
    public List<(float time, bool red)> Timer { get; } = new();

    public ProgressRace(LevelInfo level, int totalCars = 8, float bossGameLength = 0f)
    {
        RaceHarness.ResetStatics();
        Inventory.ResetForTests();
        ProgressSeams.ResetForTests();
        LevelsCSV.Reset();
        SettingsStore.Reset();
        GameLogic.random = new Random(1);
        Level = level;
        Global.CurrentLevelInfo = level;
        RaceSeams.PostAudio = Audio.Add;
        RaceSeams.StopAudio = e => Audio.Add("stop " + e);
        RaceSeams.PlayMusic = Music.Add;
        RaceSeams.ShowRevivePanel = s => Screens.Add("revive " + s);
        RaceSeams.BossGameLength = () => bossGameLength;
        FinishSeams.UpdateObjective = Objective.Add;
        FinishSeams.SetTimer = (t, red) => Timer.Add((t, red));
        FinishSeams.PopupOutOfTime = () => Screens.Add("out of time");
        FinishSeams.PopupObjectiveCompleteEOR = () => Screens.Add("objective complete");
        var eor = FinishSeams.ShowEOR;
        FinishSeams.ShowEOR = (s, place, time, delay, outOfTime, complete) =>
        {
            Screens.Add($"eor place {place} outOfTime {outOfTime} complete {complete}");
            eor(s, place, time, delay, outOfTime, complete);
        };
        var failed = FinishSeams.ShowFailedGamePanel;
        FinishSeams.ShowFailedGamePanel = s =>
        {
            Screens.Add("failed " + s);
            failed(s);
        };

        Host = new HeadlessHost();
        GameScenes.RegisterAll(Host.Runtime.Scenes);
        Host.RegisterScene("Game", scene =>
        {
            LugnutRally.Game.Authoring.GameScene.Build(scene);
            GameLogic.instance!.totalCars = totalCars;
        });
        Host.LoadScene("Game");
        Host.Step();
    }

    /// <summary>A race level of the given objective and targets; 60 s unless untimed.</summary>
    public static LevelInfo RaceLevel(MileStone mileStone, int t1, int t2, int t3, bool untimed = false, GameMode mode = GameMode.Race, int index = 4) => new()
    {
        name = "Test",
        gameMode = mode,
        mileStone = mileStone,
        target1Star = t1,
        target2Star = t2,
        target3Star = t3,
        finalRaceTime = untimed ? -1 : 60,
        untimed = untimed,
        levelIndex = index,
        reward1star = 100,
        reward2star = 150,
        reward3star = 200,
    };

    public void RunToGo()
    {
        if (!Host.RunUntil(() => Player.FinishedIntro, 600)) throw new InvalidOperationException("The intro never finished");
        Host.Hold(Host.Frame, RaceHarness.ScreenCentre, 20);
        if (!Host.RunUntil(() => Logic.isReady, 2000)) throw new InvalidOperationException("The race never started");
    }

    public void Dispose()
    {
        SettingsStore.Reset();
        Inventory.ResetForTests();
        RaceHarness.ResetStatics();
    }
}
