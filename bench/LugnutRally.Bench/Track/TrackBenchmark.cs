using System.Diagnostics;
using System.Numerics;
using LugnutRally.Bench.Engine;
using LugnutRally.Bench.Race;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Game;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;
using LugnutRally.Game.Track.ArtKits;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Bench.Track;

/// <summary>
/// A headless three-minute race on an art-kit track ("Game_Endless", a Varnby race level with its
/// clock lifted) with eight cars: kits are recycled ahead of the player and obstacle kits laid onto
/// them. Prints the median frame cost, bytes allocated per frame over the whole run and in steady
/// frames, and the live objects at the start and end.
/// </summary>
public static class TrackBenchmark
{
    private const int Frames = 3 * 60 * 60;
    private const int Level = 9;

    /// <summary><paramref name="obstacles"/> false: the art kits alone, no obstacle kits laid.</summary>
    public static void Run(bool obstacles = true)
    {
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        double before = EngineBenchmarks.ReferenceFrameMicros();
        RaceRun.ResetStatics();
        var run = RaceRun.Start(LevelsCSV.GetLevelInfo(Level)!, obstacles: obstacles);
        var cars = run.cars;
        var player = cars[0];
        var manager = ArtKitManager.instance!;
        int objectsAtStart = run.host.Runtime.AllObjects.Count();
        int kitsPassed = 0;
        long crossingBytes = 0;
        int crossings = 0;
        Waypoint? lastEntry = null;
        var stats = run.Measure(Frames, after: f =>
        {
            var node = player.previousNode;
            if (node is { isArtKitStartNode: true } && node != lastEntry && node.nodeBackward != null)
            {
                kitsPassed++;
                crossingBytes += run.lastBytesOf(f);
                crossings++;
                lastEntry = node;
            }
        });
        var bytes = run.lastBytes;
        var host = run.host;
        int objectsAtEnd = host.Runtime.AllObjects.Count();
        long lateBytes = 0; int lateFrames = 0;
        for (int f = Frames / 2; f < Frames; f++) if (bytes[f] > 0) { lateBytes += bytes[f]; lateFrames++; }

        double reference = (before + EngineBenchmarks.ReferenceFrameMicros()) / 2;
        Console.WriteLine($"track: {cars.Length} cars, {Frames} frames at 60 Hz on \"Game_Endless\" (level {Level}{(obstacles ? "" : ", no obstacle kits")}), {kitsPassed} kits passed by the player, pool {manager.fullPool!.Length}");
        stats.Print(reference);
        Console.WriteLine($"  second half (every kit already used): {lateFrames} frames allocated, {lateBytes} B in all");
        Console.WriteLine($"  kit crossings (chain update, recycling) {crossingBytes / Math.Max(1, crossings)} B each on average");
        Console.WriteLine($"  live objects {objectsAtStart} after the start, {objectsAtEnd} at the end; obstacle kits laid {ObstacleManager.instance?.kitsSpawned ?? 0}");
        Console.WriteLine($"  player progress {player.CurrentProgress:F0} nodes");
    }
}
