using System.Diagnostics;
using System.Numerics;
using LugnutRally.Bench.Engine;
using LugnutRally.Bench.Race;
using LugnutRally.Engine.Diagnostics;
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
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        double before = EngineBenchmarks.ReferenceFrameMicros();
        RaceRun.ResetStatics();
        var level = LevelsCSV.GetLevelInfo(levelIndex) ?? throw new InvalidOperationException("No level " + levelIndex);
        var run = RaceRun.Start(level);
        var manager = ObstacleManager.instance ?? throw new InvalidOperationException("The scene has no obstacle manager");
        if (empty)
        {
            manager.StopAllCoroutines();
            manager.Cleanup();
        }
        var cars = run.cars;

        var spawned = new bool[Frames];
        var removed = new bool[Frames];
        int items = EngineObject.FindObjectsOfType<RemoveWhenHidden>(includeInactive: true).Count;
        var live = new List<int>();
        int ring = 0;
        bool busy = false;
        var stats = run.Measure(Frames,
            each: _ => { ring = manager.poolIndex; busy = manager.isBusy; },
            after: f =>
            {
                // A frame that starts, lays or ends a kit places; one whose items went with a hidden kit removes.
                spawned[f] = manager.poolIndex != ring || busy || manager.isBusy;
                int now = EngineObject.FindObjectsOfType<RemoveWhenHidden>(includeInactive: true).Count;
                removed[f] = now < items && !spawned[f];
                items = now;
                if (f % 300 == 0) live.Add(now);
            });
        var bytes = run.lastBytes;
        double reference = (before + EngineBenchmarks.ReferenceFrameMicros()) / 2;
        var steady = Enumerable.Range(0, Frames).Where(i => !spawned[i] && !removed[i]).ToArray();
        var removing = Enumerable.Range(0, Frames).Where(i => removed[i]).ToArray();
        long steadyAllocating = steady.Count(i => bytes[i] > 0);
        Console.WriteLine($"{(empty ? "empty" : "populated")} race: level {levelIndex} ({level.name}, scene {level.enviromentName}), {cars.Length} cars, {Frames} frames at 60 Hz");
        stats.Print(reference);
        Console.WriteLine("  (the item count taken after each frame allocates outside the timed step; its garbage is in the collections)");
        Console.WriteLine($"  steady frames {steady.Length}: {steadyAllocating} allocated, max {steady.Select(i => bytes[i]).DefaultIfEmpty(0).Max()} B");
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
