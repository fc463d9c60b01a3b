using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI.EndOfRace;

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
    /// <summary>The race's end-of-race screens (the test's recorder in front of the stand-in).</summary>
    public IRaceScreens Panels => RaceSession.Current?.Screens ?? throw new InvalidOperationException("No race session");

    public List<string> Audio { get; } = new();
    public List<string> Music { get; } = new();
    public List<string> Screens { get; } = new();
    public List<int> Objective { get; } = new();
    public List<(float time, bool red)> Timer { get; } = new();

    /// <summary>The race's end-of-race screens behind the test's recorder.</summary>
    public EndOfRaceScreens? Eor { get; private set; }

    /// <param name="keepStore">Races on the saved progress of the race before (a replay).</param>
    public ProgressRace(LevelInfo level, int totalCars = 8, float bossGameLength = 0f, bool keepStore = false)
    {
        RaceHarness.ResetStatics();
        Inventory.ResetForTests();
        LevelsCSV.Reset();
        if (!keepStore) SettingsStore.Reset();
        GameLogic.random = new Random(1);
        // The rivals and traffic drive on the game's dice: seeded, every run races the same.
        LugnutRally.Engine.Device.GameRandom.Seed(1);
        Level = level;
        Global.CurrentLevelInfo = level;
        RaceSession.Installer = s =>
        {
            s.Hud = new ListHud(this);
            s.Audio = new ListAudio(this);
            Eor = EndOfRaceScreensBuilder.Build(s);
            s.Screens = new ListScreens(this, Eor);
        };

        Host = new HeadlessHost();
        GameScenes.RegisterAll(Host.Runtime.Scenes);
        Host.RegisterScene("Game", scene =>
        {
            LugnutRally.Game.Authoring.GameScene.Build(scene);
            GameLogic.instance!.totalCars = totalCars;
            // The test's boss race length, on the level's settings object or on one of its own.
            if (level.gameMode == GameMode.BossRace)
            {
                var boss = BossSettings.instance ?? new Engine.Objects.GameObject("BossSettings").AddComponent<BossSettings>();
                if (boss.bossSpeedMultiplier == 0f) boss.bossSpeedMultiplier = 1f;
                boss.bossGameLength = bossGameLength;
            }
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

    /// <summary>The HUD calls the finish tests read, as lines.</summary>
    private sealed class ListHud(ProgressRace r) : NullRaceHud
    {
        public override void UpdateObjective(int score) => r.Objective.Add(score);
        public override void SetTimer(float seconds, bool showRed) => r.Timer.Add((seconds, showRed));
        public override void PopupOutOfTime() => r.Screens.Add("out of time");
        public override void PopupObjectiveCompleteEOR() => r.Screens.Add("objective complete");
    }

    private sealed class ListAudio(ProgressRace r) : NullRaceAudio
    {
        public override void PlaySfx(string eventName) => r.Audio.Add(eventName);
        public override void StopSfx(string eventName) => r.Audio.Add("stop " + eventName);
        public override void PlayVO(string eventName) => r.Audio.Add(eventName);
        public override void PlayMusic(string eventName) => r.Music.Add(eventName);
        public override void PostOn(string eventName, Engine.Objects.GameObject target) => r.Audio.Add(eventName);
        public override void StopOn(string eventName, Engine.Objects.GameObject target) => r.Audio.Add("stop " + eventName);
    }

    /// <summary>Writes the screens' calls down and passes them on to the real screens, which settle the race.</summary>
    private sealed class ListScreens(ProgressRace r, IRaceScreens inner) : IRaceScreens
    {
        public void ShowEOR(bool show, int placing, float time, float delay, bool ranOutOfTime, bool objectiveComplete)
        {
            r.Screens.Add($"eor place {placing} outOfTime {ranOutOfTime} complete {objectiveComplete}");
            inner.ShowEOR(show, placing, time, delay, ranOutOfTime, objectiveComplete);
        }

        public void ShowRevivePanel(bool show)
        {
            r.Screens.Add("revive " + show);
            inner.ShowRevivePanel(show);
        }

        public void ShowFailedGamePanel(bool show)
        {
            r.Screens.Add("failed " + show);
            inner.ShowFailedGamePanel(show);
        }

        public void SetFailReason(string reason) => inner.SetFailReason(reason);
    }
}
