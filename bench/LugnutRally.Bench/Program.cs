using LugnutRally.Bench.Engine;

namespace LugnutRally.Bench;

/// <summary>Picks a benchmark family by name: "engine" (more join as they are written).</summary>
public static class Program
{
    private static readonly Dictionary<string, Func<int>> Families = new(StringComparer.OrdinalIgnoreCase)
    {
        ["engine"] = EngineBenchmarks.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Families.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: LugnutRally.Bench <" + string.Join("|", Families.Keys) + ">");
            return 2;
        }
        return run();
    }
}
