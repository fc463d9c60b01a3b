using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;

namespace LugnutRally.Bench.Race;

/// <summary>
/// Where a race frame goes, behaviour type by type, over a pass of its own (metering every call slows
/// the frame, so the headline figures are taken without it). What is left of the frame is the engine's
/// systems: contacts, animation, particles, audio.
/// </summary>
public sealed class CostByType : IBehaviourMeter
{
    private readonly Dictionary<(Type, FramePhase), long> ticks = new();
    private long metered;
    private long calls;

    public void Measured(Behaviour behaviour, FramePhase phase, long bytes, long t)
    {
        var key = (behaviour.GetType(), phase);
        ticks[key] = ticks.GetValueOrDefault(key) + t;
        metered += t;
        calls++;
    }

    /// <summary>
    /// What metering one call costs the frame beyond the call itself (the loop's two byte counts, two
    /// timestamps and this table's update), timed on an idle behaviour: metered frames are slower by
    /// this for every call, time no behaviour and no system is charged with.
    /// </summary>
    private static double MeterNanosPerCall(Behaviour idle)
    {
        var probe = new CostByType();
        const int N = 200_000;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < N; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long ticks = System.Diagnostics.Stopwatch.GetTimestamp();
            ticks = System.Diagnostics.Stopwatch.GetTimestamp() - ticks;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            probe.Measured(idle, FramePhase.Update, bytes, ticks);
        }
        return FrameStats.Micros(System.Diagnostics.Stopwatch.GetTimestamp() - t0) * 1000.0 / N;
    }

    private static long TimeFrames(RaceRun run, int frames)
    {
        long total = 0;
        for (int f = 0; f < frames; f++)
        {
            run.Swipes(f);
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            run.host.Step();
            total += System.Diagnostics.Stopwatch.GetTimestamp() - t;
        }
        return total;
    }

    public static string Measure(RaceRun run, int frames)
    {
        var meter = new CostByType();
        var loop = run.host.Runtime.Loop;
        loop.Meter = meter;
        var systems = new Dictionary<Type, long>();
        run.host.Runtime.SystemMeter = (s, t) => systems[s.GetType()] = systems.GetValueOrDefault(s.GetType()) + t;
        long total;
        try { total = TimeFrames(run, frames); }
        finally
        {
            loop.Meter = null;
            run.host.Runtime.SystemMeter = null;
        }
        // A pass timed step by step only (a handful of timestamps a frame): what the loop's own steps take.
        var steps = new long[Enum.GetValues<LugnutRally.Engine.Hosting.FrameStep>().Length];
        long whole;
        run.host.Runtime.PhaseMeter = (step, t) => steps[(int)step] += t;
        try { whole = TimeFrames(run, frames); }
        finally { run.host.Runtime.PhaseMeter = null; }
        run.EnsureRunning("while the frame was broken down");
        double Us(long t) => FrameStats.Micros(t) / frames;
        var text = new System.Text.StringBuilder();
        text.AppendLine($"  by type over {frames} more frames (metered, mean per frame): whole frame {Us(total):F1} us, behaviours {Us(meter.metered):F1} us, the rest (systems) {Us(total - meter.metered):F1} us");
        long systemTicks = systems.Values.Sum();
        double perCall = MeterNanosPerCall(run.cars[0]);
        double callsPerFrame = (double)meter.calls / frames;
        double metering = callsPerFrame * perCall / 1000.0;
        text.AppendLine($"    neither behaviours nor systems: {Us(total - meter.metered - systemTicks):F1} us, of which metering {callsPerFrame:F0} calls a frame at {perCall:F0} ns = {metering:F1} us; the frame loop's own work {Us(total - meter.metered - systemTicks) - metering:F1} us");
        text.Append($"  step by step over {frames} more frames (mean per frame): whole frame {Us(whole):F1} us =");
        for (int i = 0; i < steps.Length; i++) text.Append($" {(LugnutRally.Engine.Hosting.FrameStep)i} {Us(steps[i]):F1}");
        text.AppendLine($", host and timing {Us(whole - steps.Sum()):F1}");
        foreach (var ((type, phase), t) in meter.ticks.OrderByDescending(kv => kv.Value).Take(12))
            text.AppendLine($"    {type.Name}.{phase}: {Us(t):F2} us");
        foreach (var (type, t) in systems.OrderByDescending(kv => kv.Value).Where(kv => Us(kv.Value) >= 0.05))
            text.AppendLine($"    system {type.Name}: {Us(t):F2} us");
        return text.ToString();
    }
}
