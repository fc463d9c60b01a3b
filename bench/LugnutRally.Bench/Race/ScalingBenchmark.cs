using LugnutRally.Bench.Engine;
using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Bench.Race;

/// <summary>
/// How the race frame grows with the field: 1, 4, 8, 16 and 32 cars on the first world's endless
/// road (its grid reaches back far enough for 32), each timed over minute 1 and minute 10 of the race,
/// beside the engine's 1,000-object frame measured in the same run.
/// </summary>
public static class ScalingBenchmark
{
    private const int Minute = 3600;
    // Rows enough behind the start row for 32 cars (three a row, the slot behind the player left empty),
    // for every field alike.
    private const int GridRows = 18;

    public static int Run(string[] args)
    {
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        bool quick = args.Contains("--quick");
        int[] fields = [1, 4, 8, 16, 32];
        // The machine's speed drifts: every field is set beside a reference frame measured just before it.
        Console.WriteLine($"{"cars",5} {"minute",7} {"median",10} {"p99",10} {"max",10} {"ref",8} {"ratio",7} {"B/frame",9} {"max B",8}  collections");
        foreach (int n in fields)
        {
            double reference = EngineBenchmarks.ReferenceFrameMicros();
            var run = RaceRun.Start(RaceRun.PopulatedLevel(), cars: n, startRow: GridRows);
            if (run.cars.Length != n) throw new InvalidOperationException($"Asked for {n} cars, the grid took {run.cars.Length}");
            Row(n, 1, run.Measure(Minute), reference);
            if (quick) continue;
            run.Skip(8 * Minute);
            Row(n, 10, run.Measure(Minute), reference);
        }
        return 0;
    }

    private static void Row(int cars, int minute, FrameStats s, double reference) =>
        Console.WriteLine($"{cars,5} {minute,7} {s.MedianMicros,7:F1} us {s.P99Micros,7:F1} us {s.MaxMicros,7:F0} us {reference,5:F1} us {s.MedianMicros / reference,6:F2}x {s.MeanBytes,9:F0} {s.MaxBytes,8}  {s.Collections}");
}
