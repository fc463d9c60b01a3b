using System.Diagnostics;
using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Headless;
using LugnutRally.Game;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;
using LugnutRally.Game.Track.ArtKits;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Bench.Race;

/// <summary>
/// A headless race brought to its running state the same way for every benchmark: statics reset, the
/// scene loaded, the intro skipped, the start held, the player made unbreakable so the race never ends,
/// and every running path warmed up once. <see cref="Measure"/> then times frames, failing loudly if the
/// race stopped, so no figure is ever taken from a race that has already ended.
/// </summary>
public sealed class RaceRun
{
    public HeadlessHost host = null!;
    public GameLogic logic = null!;
    public Car[] cars = [];
    public LevelInfo level = null!;
    /// <summary>Bytes allocated by each frame of the last <see cref="Measure"/>.</summary>
    public long[] lastBytes = [];
    /// <summary>Time of each frame of the last <see cref="Measure"/>, and whether a collection ran in it.</summary>
    public long[] lastTicks = [];
    public bool[] lastCollected = [];
    /// <summary>Methods compiled during each frame of the last <see cref="Measure"/> (first-time code, or a tier-up).</summary>
    public int[] lastCompiled = [];
    private long[] measuring = [];

    /// <summary>Bytes of frame <paramref name="f"/> of the measurement running now (for its per-frame callback).</summary>
    public long lastBytesOf(int f) => measuring[f];

    /// <summary>The first race level of the first world (laid kits: pickups, obstacles, ramps, parked traffic).</summary>
    public static LevelInfo PopulatedLevel()
    {
        LevelsCSV.Reset();
        for (int i = 0; i < LevelsCSV.numberOfLevels; i++)
        {
            var l = LevelsCSV.GetLevelInfo(i);
            if (l is { gameMode: GameMode.Race, enviromentName: "Game_Endless", levelIndex: > 2 }) return l;
        }
        throw new InvalidOperationException("No race level of the first world");
    }

    /// <summary>
    /// The third world's traffic level: rivals on their drivers and traffic cars driving and sidestepping
    /// (the first two worlds' dodge levels met no moving traffic in a minute of racing).
    /// </summary>
    public static LevelInfo TrafficLevel()
    {
        LevelsCSV.Reset();
        for (int i = 0; i < LevelsCSV.numberOfLevels; i++)
        {
            var l = LevelsCSV.GetLevelInfo(i);
            if (l is { gameMode: GameMode.Race, enviromentName: "Cinder Strand", mileStone: MileStone.DodgeCars }) return l;
        }
        throw new InvalidOperationException("No traffic level in the third world");
    }

    /// <summary>More sounds than a race plays at once (engines, pickups, hits): the null device's records for them made before the race.</summary>
    public const int SoundsAtOnce = 128;

    public static void ResetStatics()
    {
        GameStatics.Reset();
        GameLogic.random = new Random(1);
        GameRandom.Seed(1);
    }

    /// <param name="level">Played untimed with unreachable star targets, so only the benchmark ends it.</param>
    /// <param name="cars">Cars on the grid (the player and rivals); 0 keeps the scene's own count.</param>
    /// <param name="startRow">Moves the start row this far along the endless road, so the grid behind it holds more cars.</param>
    /// <param name="hud">Off only to compare: the race screen runs as in the game, and its steady frames must allocate nothing either.</param>
    public static RaceRun Start(LevelInfo level, int cars = 0, bool obstacles = true, int startRow = 0, bool hud = true)
    {
        ResetStatics();
        // A player past the lessons: the first full boost meter would otherwise stop the race until a press.
        SettingsKeys.shownBoostFTUE.Set(1);
        if (hud) RaceSession.Installer = s => LugnutRally.Game.Authoring.HudScreen.Install(s);
        level.untimed = true;
        level.target1Star = level.target2Star = level.target3Star = int.MaxValue;
        level.finalRaceTime = 3540;
        Global.CurrentLevelInfo = level;
        var host = new HeadlessHost();
        // A benchmark reads no audio history: a growing record would allocate and slow every frame.
        host.Audio.keepRecords = false;
        host.Audio.Reserve(SoundsAtOnce);
        GameScenes.RegisterAll(host.Runtime.Scenes);
        host.LoadScene(level.enviromentName);
        if (cars > 0)
        {
            var gl = GameLogic.instance ?? throw new InvalidOperationException("The scene has no race logic");
            gl.totalCars = cars;
        }
        if (startRow > 0) (ArtKitManager.instance ?? throw new InvalidOperationException("The scene lays no art kits")).startRow = startRow;
        if (!obstacles && ObstacleManager.instance != null) ObstacleManager.instance.disableObstacles = true;
        host.Step();
        var centre = new Vector2(270, 480);
        if (!host.RunUntil(() => Car.currentPlayer is { FinishedIntro: true }, 1000)) throw new InvalidOperationException("Intro never ended");
        host.Hold(host.Frame, centre, 10);
        if (!host.RunUntil(() => GameLogic.instance is { isReady: true }, 1000)) throw new InvalidOperationException("Race never started");
        var run = new RaceRun { host = host, logic = GameLogic.instance!, level = level };
        run.cars = run.logic.currentCars!;
        host.Step();
        // The player rides through everything (rocks break, crates smash, cars are rammed), so every
        // rule's path runs and nothing ends the race; a shielded hit would shorten it to a second.
        run.cars[0].AddInvincibility(1e6f);
        run.logic.Tuning.topSpeedShieldTime = float.MaxValue;

        // Every path of a running frame once before measuring, lane changes both ways for every
        // car included (an animator binds a state's clip on first entry).
        for (int round = 0; round < 4; round++)
            foreach (var car in run.cars)
            {
                car.SwipeLane((round & 1) == 0 ? Direction.Left : Direction.Right);
                for (int i = 0; i < 8; i++) run.Step();
            }
        for (int i = 0; i < 120; i++) run.Step();
        run.EnsureRunning("after the warm-up");
        return run;
    }

    /// <summary>Frames the player may go without getting further along its lane (a paused or stuck race) before the run fails.</summary>
    public const int StallFrames = 60;

    /// <summary>How far across the ground (metres) the player may be from the straight between its lane nodes: a lane change and a bounce stay well inside.</summary>
    public const float OffLaneMetres = 12f;

    /// <summary>How far (metres) a player on the ground may be above or below its lane nodes.</summary>
    public const float OffHeightMetres = 3f;

    private float bestProgress = float.NegativeInfinity;
    private int stalledFrames;

    public bool Ended => !logic.isReady || logic.lastLevelEndReason != null || cars[0].isFinished || GameLogic.instance != logic;

    /// <summary>The race still runs, and the player is on the road getting somewhere (as of the last <see cref="Observe"/>).</summary>
    public bool Running => !Ended && stalledFrames < StallFrames && cars[0].DistanceFromLane() <= OffLaneMetres && OffHeight(cars[0]) <= OffHeightMetres;

    /// <summary>Follows the player's progress; called after every frame the run steps.</summary>
    public void Observe()
    {
        float progress = cars[0].CurrentProgress;
        if (progress > bestProgress)
        {
            bestProgress = progress;
            stalledFrames = 0;
        }
        else stalledFrames++;
    }

    public void EnsureRunning(string when)
    {
        if (Running) return;
        var p = cars[0];
        string lane = $"between {p.previousNode?.name} and {p.nextNode?.name} at {p.transform.position}";
        if (Ended)
            throw new InvalidOperationException($"The race ended {when} (reason {logic.lastLevelEndReason?.ToString() ?? "none"}, " +
                                                $"crashed into {logic.lastCrashedCar?.name}{(logic.lastCrashedObstacle as LugnutRally.Engine.Objects.Behaviour)?.name}): its frames would not be a race");
        if (stalledFrames >= StallFrames)
            throw new InvalidOperationException($"The player made no progress for {stalledFrames} frames {when} (at {p.CurrentProgress:F2}, {lane}, " +
                                                $"time scale {LugnutRally.Engine.Timing.Time.timeScale}): its frames would not be a race");
        throw new InvalidOperationException($"The player left the road {when} ({p.DistanceFromLane():F1} m off its lane, {OffHeight(p):F1} m off its height, {lane}): its frames would not be a race");
    }

    /// <summary>Metres above or below the heights of the car's lane nodes; 0 in the air (a jump, a mid-air stretch).</summary>
    public static float OffHeight(Car c)
    {
        if (c.isJumping || c.previousNode is not { midAirNode: false } a || c.nextNode is not { midAirNode: false } b) return 0f;
        float y = c.transform.position.Y, ya = a.RealPosition().Y, yb = b.RealPosition().Y;
        return Math.Max(0f, Math.Max(Math.Min(ya, yb) - y, y - Math.Max(ya, yb)));
    }

    /// <summary>One frame of the race, followed.</summary>
    public void Step()
    {
        host.Step();
        Observe();
    }

    /// <summary>A lane change every second for one car in turn, as a race has.</summary>
    public void Swipes(int frame)
    {
        if (frame % 60 != 0) return;
        var car = cars[(frame / 60) % cars.Length];
        car.SwipeLane(((frame / 60) & 1) == 0 ? Direction.Left : Direction.Right);
    }

    /// <summary>Times <paramref name="frames"/> frames; <paramref name="each"/> runs before each (input, bookkeeping) untimed.</summary>
    public FrameStats Measure(int frames, Action<int>? each = null, Action<int>? after = null)
    {
        var ticks = new long[frames];
        var bytes = new long[frames];
        var collected = new bool[frames];
        var compiled = new int[frames];
        measuring = bytes;
        var gc = GcCounts.Now();
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            Swipes(f);
            each?.Invoke(f);
            int gen0 = GC.CollectionCount(0);
            long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            sw.Stop();
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
            collected[f] = GC.CollectionCount(0) != gen0;
            compiled[f] = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted);
            ticks[f] = sw.ElapsedTicks;
            Observe();
            after?.Invoke(f);
            if (!Running) EnsureRunning("at measured frame " + f);
        }
        lastBytes = bytes;
        lastTicks = ticks;
        lastCollected = collected;
        lastCompiled = compiled;
        return FrameStats.Of(ticks, bytes, GcCounts.Now() - gc);
    }

    /// <summary>Runs frames untimed (to reach a later minute of the race).</summary>
    public void Skip(int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            Swipes(f);
            Step();
            if (!Running) EnsureRunning("while running ahead");
        }
    }
}

public readonly record struct GcCounts(int Gen0, int Gen1, int Gen2)
{
    public static GcCounts Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
    public static GcCounts operator -(GcCounts a, GcCounts b) => new(a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2);
    public override string ToString() => $"gen0 {Gen0}, gen1 {Gen1}, gen2 {Gen2}";
}
