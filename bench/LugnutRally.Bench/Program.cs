using LugnutRally.Bench.Progress;
using LugnutRally.Bench.Storage;

// Benchmarks by name: `dotnet run -c Release --project bench/LugnutRally.Bench -- store|inventory [folder]`.
switch (args.Length > 0 ? args[0] : "")
{
    case "store":
        StoreBenchmark.Run(args.Length > 1 ? args[1] : null);
        return 0;
    case "inventory":
        InventoryBenchmark.Run(args.Length > 1 ? args[1] : null);
        return 0;
    default:
        Console.Error.WriteLine("usage: LugnutRally.Bench store|inventory [folder]");
        return 2;
}
