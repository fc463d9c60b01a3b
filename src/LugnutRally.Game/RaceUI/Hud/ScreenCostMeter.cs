using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.RaceUI;

/// <summary>
/// What the screen canvases (the race screen and the focus ring above it) cost each frame: their
/// behaviours' calls through the frame's meter, plus the end-of-frame layout of every canvas. For
/// the benchmark and the allocation tests; nothing in the game sets it.
/// </summary>
public sealed class ScreenCostMeter : IBehaviourMeter
{
    private readonly Runtime runtime;
    private readonly Func<Behaviour, bool> counts;
    private readonly Dictionary<Type, long> bytesByType = new();

    /// <summary>Bytes and ticks of the counted behaviours since the last <see cref="NextFrame"/>.</summary>
    public long FrameBytes { get; private set; }
    public long FrameTicks { get; private set; }

    /// <summary>Bytes each counted behaviour type allocated over the whole measurement.</summary>
    public IReadOnlyDictionary<Type, long> BytesByType => bytesByType;

    /// <param name="counts">Which behaviours belong to the screen; by default those under a canvas.</param>
    public ScreenCostMeter(Runtime runtime, Func<Behaviour, bool>? counts = null)
    {
        this.runtime = runtime;
        this.counts = counts ?? OnCanvas;
        // Built before measuring, so the first measured call allocates no dictionary slot.
        foreach (var b in EngineObject.FindObjectsOfType<Behaviour>())
            if (this.counts(b)) bytesByType.TryAdd(b.GetType(), 0);
    }

    public static bool OnCanvas(Behaviour b) => b.transform.root.GetComponent<Canvas>() != null;

    public void Attach()
    {
        runtime.Loop.Meter = this;
        runtime.SystemMeter = systemMeter ??= OnSystem;
    }

    public void Detach()
    {
        if (runtime.Loop.Meter == this) runtime.Loop.Meter = null;
        if (runtime.SystemMeter == systemMeter) runtime.SystemMeter = null;
    }

    private Action<EngineSystem, long>? systemMeter;
    private long frameLayoutTicks;

    private void OnSystem(EngineSystem system, long ticks)
    {
        if (system is UIWorld) frameLayoutTicks += ticks;
    }

    public void NextFrame()
    {
        FrameBytes = 0;
        FrameTicks = 0;
        frameLayoutTicks = 0;
    }

    /// <summary>Bytes of a call the race made on the screen (see <see cref="MeteredRaceHud"/>).</summary>
    public void AddPortBytes(long bytes)
    {
        FrameBytes += bytes;
        PortBytes += bytes;
    }

    /// <summary>Bytes of the race's calls on the screen over the whole measurement.</summary>
    public long PortBytes { get; private set; }

    public void Measured(Behaviour behaviour, FramePhase phase, long bytes, long ticks)
    {
        if (!counts(behaviour)) return;
        FrameBytes += bytes;
        FrameTicks += ticks;
        if (bytes > 0)
        {
            var t = behaviour.GetType();
            bytesByType[t] = bytesByType.GetValueOrDefault(t) + bytes;
        }
    }

    /// <summary>
    /// Lays every canvas out once more, for the bytes; the ticks are those of the frame's own layout while
    /// attached (a second pass finds nothing changed, and the layout only redoes what changed).
    /// </summary>
    public (long bytes, long ticks) MeasureLayout()
    {
        var ui = runtime.GetSystem<UIWorld>();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long ticks = System.Diagnostics.Stopwatch.GetTimestamp();
        ui.Layout();
        ticks = System.Diagnostics.Stopwatch.GetTimestamp() - ticks;
        return (GC.GetAllocatedBytesForCurrentThread() - bytes, frameLayoutTicks > 0 ? frameLayoutTicks : ticks);
    }
}
