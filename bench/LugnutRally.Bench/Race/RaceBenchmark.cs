using System.Diagnostics;
using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Game;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;

namespace LugnutRally.Bench.Race;

/// <summary>
/// A headless race in "Game" with eight cars: 3,600 frames at 60 Hz once the race runs. Prints
/// the median and worst frame cost and the bytes allocated per frame on the main thread.
/// </summary>
public static class RaceBenchmark
{
    private const int Frames = 3600;

    private static LevelInfo PopulatedLevel()
    {
        for (int i = 0; i < LugnutRally.Game.DesignData.LevelsCSV.numberOfLevels; i++)
        {
            var l = LugnutRally.Game.DesignData.LevelsCSV.GetLevelInfo(i);
            if (l is { gameMode: GameMode.Race, enviromentName: "Game_Endless", levelIndex: > 2 }) return l;
        }
        throw new InvalidOperationException("No race level of the first world");
    }

    public static void Run()
    {
        LugnutRally.Game.GameStatics.Reset();
        GameLogic.random = new Random(1);
        LugnutRally.Engine.Device.GameRandom.Seed(1);

        // A race of the first world, populated by its kits: pickups, obstacles, ramps and parked traffic.
        var level = PopulatedLevel();
        level.untimed = true;
        level.target1Star = level.target2Star = level.target3Star = int.MaxValue;
        Global.CurrentLevelInfo = level;
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Runtime.Scenes);
        host.LoadScene(level.enviromentName);
        host.Step();
        var centre = new Vector2(270, 480);
        if (!host.RunUntil(() => Car.currentPlayer is { FinishedIntro: true }, 1000)) throw new InvalidOperationException("Intro never ended");
        host.Hold(host.Frame, centre, 10);
        if (!host.RunUntil(() => GameLogic.instance is { isReady: true }, 1000)) throw new InvalidOperationException("Race never started");
        var logic = GameLogic.instance!;
        var cars = logic.currentCars!;
        // The player rides through everything (rocks break, crates smash, cars are rammed), so the race
        // never stops and every rule's path runs; the body blinks all the way.
        host.Step();
        cars[0].AddInvincibility(1e6f);
        // A shielded hit would shorten it to a second.
        logic.Tuning.topSpeedShieldTime = float.MaxValue;

        // Warm up: every code path of a running frame once before measuring, lane changes
        // both ways for every car included (an animator binds a state's clip on first entry).
        for (int round = 0; round < 4; round++)
            foreach (var car in cars)
            {
                car.SwipeLane((round & 1) == 0 ? Direction.Left : Direction.Right);
                host.Run(8);
            }
        host.Run(120);
        var ticks = new long[Frames];
        var bytes = new long[Frames];
        // A steady frame creates and destroys nothing and lays no kit row.
        var steady = new bool[Frames];
        var obstacles = LugnutRally.Game.Track.ObstacleKits.ObstacleManager.instance;
        var sw = new Stopwatch();
        for (int f = 0; f < Frames; f++)
        {
            // A lane change every second for a few cars, as a race has.
            if (f % 60 == 0)
            {
                var car = cars[(f / 60) % cars.Length];
                car.SwipeLane(((f / 60) & 1) == 0 ? Direction.Left : Direction.Right);
            }
            int objects = host.Runtime.ObjectCount;
            int ring = obstacles?.poolIndex ?? 0;
            bool busy = obstacles?.isBusy ?? false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            sw.Stop();
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
            ticks[f] = sw.ElapsedTicks;
            steady[f] = objects == host.Runtime.ObjectCount && ring == (obstacles?.poolIndex ?? 0) && !busy && !(obstacles?.isBusy ?? false);
        }

        var stats = FrameStats.Of(ticks, bytes);
        float lead = 0;
        foreach (var c in cars) lead = MathF.Max(lead, c.CurrentProgress);
        int items = LugnutRally.Game.Track.ObstacleKits.ObstacleManager.instance?.objectPool?.Count(o => o != null && !o.IsDestroyed) ?? 0;
        Console.WriteLine($"race: {level.enviromentName} (level {level.levelIndex}), {cars.Length} cars, {Frames} frames at 60 Hz, {items} kit items in the ring");
        Console.WriteLine($"  running {logic.isReady}, ended {logic.lastLevelEndReason}, crashed into {logic.lastCrashedCar?.name}{(logic.lastCrashedObstacle as LugnutRally.Engine.Objects.Behaviour)?.name}, invincible {cars[0].invincible}");
        Console.WriteLine($"  player: {cars[0].lugnutsCollected} lugnuts, {cars[0].cratesSmashed} crates, {cars[0].boostsPickedUp} boosts, {cars[0].obstaclesDodged} near misses, {cars[0].jumpsCompleted} jumps");
        stats.Print();
        int steadyFrames = 0, steadyAllocating = 0;
        long steadyMax = 0;
        for (int f = 0; f < Frames; f++)
        {
            if (!steady[f]) continue;
            steadyFrames++;
            if (bytes[f] > 0) steadyAllocating++;
            steadyMax = Math.Max(steadyMax, bytes[f]);
        }
        Console.WriteLine($"  steady frames (nothing created, destroyed or laid) {steadyFrames}: {steadyAllocating} allocated, max {steadyMax} B");
        if (stats.AllocatingFrames > 0)
        {
            var which = new List<string>();
            for (int f = 0; f < Frames && which.Count < 8; f++) if (bytes[f] > 0) which.Add(f + ":" + bytes[f] + "B");
            Console.WriteLine("  allocating frames " + string.Join(", ", which));
        }
        Console.WriteLine($"  leader progress {lead:F1} nodes");
    }
}
