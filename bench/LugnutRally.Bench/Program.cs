/*
 * Looks up the first command-line argument in a table of benchmark families and returns the chosen
 * family's exit code.
 */
using LugnutRally.Bench.Engine;
using LugnutRally.Bench.Progress;
using LugnutRally.Bench.Race;
using LugnutRally.Bench.Startup;
using LugnutRally.Bench.Storage;
using LugnutRally.Bench.Track;

namespace LugnutRally.Bench;

/// <summary>Picks a benchmark family by name: `dotnet run -c Release --project bench/LugnutRally.Bench -- engine`.</summary>
public static class Program
{
    /// <summary>
    /// Each entry receives the whole argument array, family name included, so options start at
    /// index 1. Entries wrapped to return 0 can report a failure only by throwing. Names match in
    /// any letter case.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> Families = new(StringComparer.OrdinalIgnoreCase)
    {
        ["engine"] = a => EngineBenchmarks.Run(a.Length > 1 ? a[1] : null),
        ["store"] = a => { StoreBenchmark.Run(a.Length > 1 ? a[1] : null); return 0; },
        ["inventory"] = a => { InventoryBenchmark.Run(a.Length > 1 ? a[1] : null); return 0; },
        ["race"] = RaceBenchmark.Run,
        ["scaling"] = ScalingBenchmark.Run,
        ["window"] = LugnutRally.Bench.Window.WindowBenchmark.Run,
        ["populated"] = a => { PopulatedRaceBenchmark.Run(a.Length > 1 ? a[1] : null, a.Length > 2 ? a[2] : null); return 0; },
        ["coldstart"] = ColdStartBenchmark.Run,
        ["probes"] = ProbeBenchmark.Run,
        ["track"] = a => { TrackBenchmark.Run(obstacles: !(a.Length > 1 && a[1] == "--no-obstacles")); return 0; },
    };

    public static int Main(string[] args)
    {
        // The length test must come first, since args[0] does not exist on an empty command line.
        // The usage text lists the table's keys, so a new family appears there without further
        // changes.
        if (args.Length == 0 || !Families.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: LugnutRally.Bench <" + string.Join("|", Families.Keys) + "> [options]");
            return 2;
        }
        return run(args);
    }
}
