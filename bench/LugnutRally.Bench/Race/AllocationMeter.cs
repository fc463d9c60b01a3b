/*
 * Totals allocated bytes and allocating calls per behaviour type and frame phase while it is set
 * as the frame loop's meter, then prints them with the largest first.
 */
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;

namespace LugnutRally.Bench.Race;

/// <summary>Bytes allocated per behaviour type and frame phase over a run, for finding who allocates.</summary>
public sealed class AllocationMeter : IBehaviourMeter
{
    private readonly Dictionary<(Type type, FramePhase phase), (long bytes, int calls)> byType = new();

    public void Measured(Behaviour behaviour, FramePhase phase, long bytes, long ticks)
    {
        // Calls that allocated nothing are left out, so the printed count covers allocating calls
        // only.
        if (bytes <= 0) return;
        var key = (behaviour.GetType(), phase);
        // A key not seen before yields (0, 0), so its first call needs no special case.
        var (b, n) = byType.GetValueOrDefault(key);
        byType[key] = (b + bytes, n + 1);
    }

    public void Print()
    {
        Console.WriteLine("  allocating calls by behaviour (Start, contacts, animation and destroys are not metered):");
        if (byType.Count == 0) Console.WriteLine("    none");
        foreach (var ((type, phase), (bytes, calls)) in byType.OrderByDescending(e => e.Value.bytes))
            Console.WriteLine($"    {type.Name}.{phase}: {bytes} B in {calls} calls");
    }
}
