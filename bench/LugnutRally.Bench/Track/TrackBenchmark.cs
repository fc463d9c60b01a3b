using System.Diagnostics;
using System.Numerics;
using LugnutRally.Engine.Device;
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
        LugnutRally.Game.GameStatics.Reset();
        GameLogic.random = new Random(1);
        GameRandom.Seed(1);

        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Runtime.Scenes);
        var level = LevelsCSV.GetLevelInfo(Level)!;
        level.finalRaceTime = 3540;
        Global.CurrentLevelInfo = level;
        host.LoadScene("Game_Endless");
        if (!obstacles && ObstacleManager.instance != null) ObstacleManager.instance.disableObstacles = true;
        host.Step();
        var centre = new Vector2(270, 480);
        if (!host.RunUntil(() => Car.currentPlayer is { FinishedIntro: true }, 1000)) throw new InvalidOperationException("Intro never ended");
        host.Hold(host.Frame, centre, 10);
        if (!host.RunUntil(() => GameLogic.instance is { isReady: true }, 1000)) throw new InvalidOperationException("Race never started");
        var cars = GameLogic.instance!.currentCars!;
        var player = cars[0];
        var manager = ArtKitManager.instance!;

        host.Run(120);
        int objectsAtStart = host.Runtime.AllObjects.Count();
        var ticks = new long[Frames];
        var bytes = new long[Frames];
        var sw = new Stopwatch();
        int kitsPassed = 0;
        long crossingBytes = 0;
        int crossings = 0;
        Waypoint? lastEntry = null;
        for (int f = 0; f < Frames; f++)
        {
            if (f % 60 == 0)
            {
                var car = cars[1 + (f / 60) % (cars.Length - 1)];
                car.SwipeLane(((f / 60) & 1) == 0 ? Direction.Left : Direction.Right);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            sw.Stop();
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
            ticks[f] = sw.ElapsedTicks;
            var node = player.previousNode;
            if (node is { isArtKitStartNode: true } && node != lastEntry && node.nodeBackward != null)
            {
                kitsPassed++;
                crossingBytes += bytes[f];
                crossings++;
                lastEntry = node;
            }
        }
        int objectsAtEnd = host.Runtime.AllObjects.Count();
        long lateBytes = 0; int lateFrames = 0;
        for (int f = Frames / 2; f < Frames; f++) if (bytes[f] > 0) { lateBytes += bytes[f]; lateFrames++; }

        var stats = FrameStats.Of(ticks, bytes);
        Console.WriteLine($"track: {cars.Length} cars, {Frames} frames at 60 Hz on \"Game_Endless\" (level {Level}{(obstacles ? "" : ", no obstacle kits")}), {kitsPassed} kits passed by the player, pool {manager.fullPool!.Length}");
        stats.Print();
        Console.WriteLine($"  second half (every kit already used): {lateFrames} frames allocated, {lateBytes} B in all");
        Console.WriteLine($"  kit crossings (chain update, recycling) {crossingBytes / Math.Max(1, crossings)} B each on average");
        Console.WriteLine($"  live objects {objectsAtStart} after the start, {objectsAtEnd} at the end; obstacle kits laid {ObstacleManager.instance?.kitsSpawned ?? 0}");
        Console.WriteLine($"  player progress {player.CurrentProgress:F0} nodes");
    }
}
