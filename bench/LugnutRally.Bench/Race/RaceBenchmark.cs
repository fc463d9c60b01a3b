using System.Diagnostics;
using System.Numerics;
using LugnutRally.Engine.Hosting;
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

    public static void Run()
    {
        Global.ResetForTests();
        GameLogic.ResetForTests();
        Car.ResetForTests();
        WaypointMaster.ResetForTests();
        RaceSeams.ResetForTests();
        GameLogic.random = new Random(1);

        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Runtime.Scenes);
        host.LoadScene("Game");
        host.Step();
        var centre = new Vector2(270, 480);
        if (!host.RunUntil(() => Car.currentPlayer is { FinishedIntro: true }, 1000)) throw new InvalidOperationException("Intro never ended");
        host.Hold(host.Frame, centre, 10);
        if (!host.RunUntil(() => GameLogic.instance is { isReady: true }, 1000)) throw new InvalidOperationException("Race never started");
        var logic = GameLogic.instance!;
        var cars = logic.currentCars!;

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
        var sw = new Stopwatch();
        for (int f = 0; f < Frames; f++)
        {
            // A lane change every second for a few cars, as a race has.
            if (f % 60 == 0)
            {
                var car = cars[(f / 60) % cars.Length];
                car.SwipeLane(((f / 60) & 1) == 0 ? Direction.Left : Direction.Right);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            sw.Stop();
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
            ticks[f] = sw.ElapsedTicks;
        }

        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        double us(long t) => t * 1_000_000.0 / Stopwatch.Frequency;
        long totalBytes = 0, allocatingFrames = 0, maxBytes = 0;
        foreach (var b in bytes)
        {
            totalBytes += b;
            if (b > 0) allocatingFrames++;
            maxBytes = Math.Max(maxBytes, b);
        }
        var sortedBytes = (long[])bytes.Clone();
        Array.Sort(sortedBytes);
        float lead = 0;
        foreach (var c in cars) lead = MathF.Max(lead, c.CurrentProgress);
        Console.WriteLine($"race: {cars.Length} cars, {Frames} frames at 60 Hz");
        Console.WriteLine($"  frame cost   median {us(sorted[Frames / 2]):F1} us, p99 {us(sorted[Frames * 99 / 100]):F1} us, max {us(sorted[^1]):F1} us");
        Console.WriteLine($"  allocations  median {sortedBytes[Frames / 2]} B/frame, mean {(double)totalBytes / Frames:F1} B/frame, {allocatingFrames} frames allocated, max {maxBytes} B");
        if (allocatingFrames > 0)
        {
            var which = new List<string>();
            for (int f = 0; f < Frames && which.Count < 8; f++) if (bytes[f] > 0) which.Add(f + ":" + bytes[f] + "B");
            Console.WriteLine("  allocating frames " + string.Join(", ", which));
        }
        Console.WriteLine($"  leader progress {lead:F1} nodes");
    }
}
