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

    public void Measured(Behaviour behaviour, FramePhase phase, long bytes, long t)
    {
        var key = (behaviour.GetType(), phase);
        ticks[key] = ticks.GetValueOrDefault(key) + t;
        metered += t;
    }

    public static string Measure(RaceRun run, int frames)
    {
        var meter = new CostByType();
        var loop = run.host.Runtime.Loop;
        loop.Meter = meter;
        var systems = new Dictionary<Type, long>();
        run.host.Runtime.SystemMeter = (s, t) => systems[s.GetType()] = systems.GetValueOrDefault(s.GetType()) + t;
        long total = 0;
        try
        {
            for (int f = 0; f < frames; f++)
            {
                run.Swipes(f);
                long t = System.Diagnostics.Stopwatch.GetTimestamp();
                run.host.Step();
                total += System.Diagnostics.Stopwatch.GetTimestamp() - t;
            }
        }
        finally
        {
            loop.Meter = null;
            run.host.Runtime.SystemMeter = null;
        }
        run.EnsureRunning("while the frame was broken down");
        double Us(long t) => FrameStats.Micros(t) / frames;
        var text = new System.Text.StringBuilder();
        text.AppendLine($"  by type over {frames} more frames (metered, mean per frame): whole frame {Us(total):F1} us, behaviours {Us(meter.metered):F1} us, the rest (systems) {Us(total - meter.metered):F1} us");
        foreach (var ((type, phase), t) in meter.ticks.OrderByDescending(kv => kv.Value).Take(12))
            text.AppendLine($"    {type.Name}.{phase}: {Us(t):F2} us");
        foreach (var (type, t) in systems.OrderByDescending(kv => kv.Value).Where(kv => Us(kv.Value) >= 0.05))
            text.AppendLine($"    system {type.Name}: {Us(t):F2} us");
        return text.ToString();
    }
}
