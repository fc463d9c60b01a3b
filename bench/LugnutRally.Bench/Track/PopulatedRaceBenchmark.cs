using System.Diagnostics;
using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Game;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Bench.Track;

/// <summary>
/// A headless race on an art-kit track populated by obstacle kits: 3,600 frames at 60 Hz once the race
/// runs. Prints the frame cost, the bytes allocated per frame (steady frames, frames that place items, frames
/// on which items go with a hidden kit) and the number of placed items alive, sampled every five seconds.
/// </summary>
public static class PopulatedRaceBenchmark
{
    private const int Frames = 3600;

    /// <summary><paramref name="levelArg"/>: level index (default 2); <paramref name="mode"/> "empty" lays no kits, for comparison.</summary>
    public static void Run(string? levelArg, string? mode)
    {
        int levelIndex = int.TryParse(levelArg, out int l) ? l : 2;
        bool empty = mode == "empty";
        LugnutRally.Game.GameStatics.Reset();
        GameLogic.random = new Random(1);
        GameRandom.Seed(1);

        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Runtime.Scenes);
        var level = LevelsCSV.GetLevelInfo(levelIndex) ?? throw new InvalidOperationException("No level " + levelIndex);
        Global.CurrentLevelInfo = level;
        host.LoadScene(level.enviromentName);
        host.Step();
        var centre = new Vector2(270, 480);
        if (!host.RunUntil(() => Car.currentPlayer is { FinishedIntro: true }, 1000)) throw new InvalidOperationException("Intro never ended");
        host.Hold(host.Frame, centre, 10);
        if (!host.RunUntil(() => GameLogic.instance is { isReady: true }, 1000)) throw new InvalidOperationException("Race never started");
        var manager = ObstacleManager.instance ?? throw new InvalidOperationException("The scene has no obstacle manager");
        if (empty)
        {
            manager.StopAllCoroutines();
            manager.Cleanup();
        }
        var cars = GameLogic.instance!.currentCars!;

        for (int round = 0; round < 4; round++)
            foreach (var car in cars)
            {
                car.SwipeLane((round & 1) == 0 ? Direction.Left : Direction.Right);
                host.Run(8);
            }
        host.Run(120);

        var ticks = new long[Frames];
        var bytes = new long[Frames];
        var spawned = new bool[Frames];
        var removed = new bool[Frames];
        int items = EngineObject.FindObjectsOfType<RemoveWhenHidden>(includeInactive: true).Count;
        var live = new List<int>();
        var sw = new Stopwatch();
        for (int f = 0; f < Frames; f++)
        {
            if (f % 60 == 0)
            {
                var car = cars[(f / 60) % cars.Length];
                car.SwipeLane(((f / 60) & 1) == 0 ? Direction.Left : Direction.Right);
            }
            int ring = manager.poolIndex;
            bool busy = manager.isBusy;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            sw.Stop();
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
            ticks[f] = sw.ElapsedTicks;
            // A frame that starts, lays or ends a kit places; one whose items went with a hidden kit removes.
            spawned[f] = manager.poolIndex != ring || busy || manager.isBusy;
            int now = EngineObject.FindObjectsOfType<RemoveWhenHidden>(includeInactive: true).Count;
            removed[f] = now < items && !spawned[f];
            items = now;
            if (f % 300 == 0) live.Add(now);
        }

        var stats = FrameStats.Of(ticks, bytes);
        static double us(long t) => FrameStats.Micros(t);
        var steady = Enumerable.Range(0, Frames).Where(i => !spawned[i] && !removed[i]).ToArray();
        var removing = Enumerable.Range(0, Frames).Where(i => removed[i]).ToArray();
        var steadyTicks = steady.Select(i => ticks[i]).OrderBy(t => t).ToArray();
        long steadyAllocating = steady.Count(i => bytes[i] > 0);
        Console.WriteLine($"{(empty ? "empty" : "populated")} race: level {levelIndex} ({level.name}, scene {level.enviromentName}), {cars.Length} cars, {Frames} frames at 60 Hz");
        Console.WriteLine($"  frame cost   median {stats.MedianMicros:F1} us, p99 {stats.P99Micros:F1} us, max {stats.MaxMicros:F1} us");
        Console.WriteLine($"  steady frames {steady.Length}: median {us(steadyTicks[steadyTicks.Length / 2]):F1} us, {steadyAllocating} allocated, max {steady.Select(i => bytes[i]).DefaultIfEmpty(0).Max()} B");
        Console.WriteLine($"  placing frames {Frames - steady.Length}: mean {Enumerable.Range(0, Frames).Where(i => spawned[i]).Select(i => (double)bytes[i]).DefaultIfEmpty(0).Average():F0} B/frame");
        Console.WriteLine($"  removing frames {removing.Length} (items going with a hidden kit): {removing.Count(i => bytes[i] > 0)} allocated, mean {removing.Select(i => (double)bytes[i]).DefaultIfEmpty(0).Average():F0} B/frame");
        Console.WriteLine($"  kits laid {manager.kitsSpawned}, live items every 5 s: {string.Join(" ", live)}");
        if (steadyAllocating > 0)
        {
            var which = steady.Where(i => bytes[i] > 0).Take(8).Select(i => i + ":" + bytes[i] + "B");
            Console.WriteLine("  allocating steady frames " + string.Join(", ", which));
        }
    }
}
