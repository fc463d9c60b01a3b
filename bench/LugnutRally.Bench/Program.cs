using LugnutRally.Bench.Progress;
using LugnutRally.Bench.Race;
using LugnutRally.Bench.Storage;

// Benchmarks by name: `dotnet run -c Release --project bench/LugnutRally.Bench -- store [folder]`, `-- inventory [folder]` or `-- race`.
switch (args.Length > 0 ? args[0] : "")
{
    case "store":
        StoreBenchmark.Run(args.Length > 1 ? args[1] : null);
        return 0;
    case "inventory":
        InventoryBenchmark.Run(args.Length > 1 ? args[1] : null);
        return 0;
    case "race":
        RaceBenchmark.Run();
        return 0;
    default:
        Console.Error.WriteLine("usage: LugnutRally.Bench store [folder] | inventory [folder] | race");
        return 2;
}
