using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Track;
using LugnutRally.Game.Track.ArtKits;

namespace LugnutRally.Game.Tests.Track.ArtKits;

/// <summary>A headless art-kit race scene with a chosen level from the shipped table.</summary>
internal sealed class ArtKitHarness
{
    public HeadlessHost Host { get; }
    public RecordingLogSink LogSink { get; } = new();
    public ArtKitManager Manager => ArtKitManager.instance ?? throw new InvalidOperationException("No art kit manager");
    public ArtKit[] Pool => Manager.fullPool!.Select(k => k!).ToArray();

    /// <param name="tweak">Changes the level's row before the scene loads (a race that never ends, say).</param>
    /// <param name="setup">Runs after the statics are reset, before the scene loads (a session installer, say).</param>
    public ArtKitHarness(string scene, int levelIndex, int seed = 1, Action<LevelInfo>? tweak = null, Action? setup = null)
    {
        RaceHarness.ResetStatics();
        ArtKitManager.ResetForTests();
        LevelsCSV.Reset();
        GameRandom.Seed(seed);
        setup?.Invoke();
        Host = new HeadlessHost();
        GameScenes.RegisterAll(Host.Runtime.Scenes);
        Global.CurrentLevelInfo = LevelsCSV.GetLevelInfo(levelIndex) ?? throw new InvalidOperationException("No level " + levelIndex);
        tweak?.Invoke(Global.CurrentLevelInfo);
        Log.AddSink(LogSink);
        try
        {
            Host.LoadScene(scene);
            Host.Step();
        }
        finally { Log.RemoveSink(LogSink); }
    }

    /// <summary>A level of the table played untimed with stars out of reach: only the test ends it.</summary>
    public static ArtKitHarness NeverEnding(int levelIndex)
    {
        var level = LevelsCSV.GetLevelInfo(levelIndex) ?? throw new InvalidOperationException("No level " + levelIndex);
        return new ArtKitHarness(level.enviromentName, levelIndex, tweak: l =>
        {
            l.untimed = true;
            l.target1Star = l.target2Star = l.target3Star = int.MaxValue;
        });
    }

    /// <summary>To "go", then the player rides through whatever it meets, so the race runs as long as the test does.</summary>
    public LugnutRally.Game.Race.Car RunToGoUnbreakable()
    {
        var player = RunToGo();
        player.AddInvincibility(1e6f);
        LugnutRally.Game.Race.GameLogic.instance!.Tuning.topSpeedShieldTime = float.MaxValue;
        return player;
    }

    /// <summary>Through the intro and the rev start to "go".</summary>
    public LugnutRally.Game.Race.Car RunToGo()
    {
        var player = LugnutRally.Game.Race.Car.currentPlayer ?? throw new InvalidOperationException("No player car");
        if (!Host.RunUntil(() => player.FinishedIntro, 600)) throw new InvalidOperationException("The intro never finished");
        Host.Hold(Host.Frame, RaceHarness.ScreenCentre, 20);
        if (!Host.RunUntil(() => LugnutRally.Game.Race.GameLogic.instance!.isReady, 2000)) throw new InvalidOperationException("The race never started");
        return player;
    }

    /// <summary>To "go", then the cars drive alone: no contacts between them or with the track objects.</summary>
    public LugnutRally.Game.Race.Car RunToGoAlone()
    {
        var player = RunToGo();
        RaceHarness.WithoutCarContacts(LugnutRally.Game.Race.GameLogic.instance!.currentCars!);
        return player;
    }
}
