using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;

namespace LugnutRally.Engine.Timing;

/// <summary>
/// The order of one frame, the one place it is written down:
/// <list type="number">
/// <item>The clock advances (bounded by maximumDeltaTime, scaled by timeScale); input for the frame is already in.</item>
/// <item>Start runs for every behaviour enabled since the last frame (also those enabled by another Start).</item>
/// <item>Physics: trigger enter/exit and collision notifications for this frame's positions.</item>
/// <item>Update on every running behaviour, in the order they were enabled.</item>
/// <item>Timed routines resume.</item>
/// <item>Animation controllers and curves advance; their events fire.</item>
/// <item>LateUpdate on every running behaviour.</item>
/// <item>End-of-frame systems (particles, trails, audio).</item>
/// <item>Destroys requested this frame (and delayed ones now due) are carried out: OnDisable, then OnDestroy.</item>
/// <item>A requested scene load happens.</item>
/// </list>
/// Awake and OnEnable run inside the call that creates or activates an object; a behaviour
/// enabled during Update first updates in the next frame. Objects destroyed during a frame
/// still receive their remaining calls of that frame.
/// </summary>
public sealed class FrameLoop
{
    private static readonly Dictionary<Type, (bool update, bool late)> Overrides = new();

    private readonly Runtime runtime;
    private List<Behaviour> pendingStart = new();
    private List<Behaviour> startingNow = new();
    private readonly SlotList updates = new(late: false);
    private readonly SlotList lateUpdates = new(late: true);

    internal FrameLoop(Runtime runtime) => this.runtime = runtime;

    public int UpdateCount => updates.Count;

    /// <summary>Measures every behaviour's calls while set (tests and benchmarks; see <see cref="IBehaviourMeter"/>).</summary>
    public IBehaviourMeter? Meter { get; set; }

    internal void Register(Component c)
    {
        if (c is not Behaviour b) return;
        // Looked up by reflection once per type: done as the behaviour first wakes (pools wake theirs while the
        // race loads) rather than at its first Start, which may fall on a race frame.
        OverridesOf(b.GetType());
        if (!b.started)
        {
            if (!b.inPendingStart) { b.inPendingStart = true; pendingStart.Add(b); }
            return;
        }
        Join(b);
    }

    internal void Unregister(Component c)
    {
        if (c is not Behaviour b) return;
        updates.Remove(b, ref b.updateSlot);
        lateUpdates.Remove(b, ref b.lateSlot);
    }

    private void Join(Behaviour b)
    {
        var (u, l) = OverridesOf(b.GetType());
        if (u && b.updateSlot < 0) updates.Add(b, ref b.updateSlot);
        if (l && b.lateSlot < 0) lateUpdates.Add(b, ref b.lateSlot);
    }

    internal void RunStarts()
    {
        for (int round = 0; round < 16 && pendingStart.Count > 0; round++)
        {
            (startingNow, pendingStart) = (pendingStart, startingNow);
            for (int i = 0; i < startingNow.Count; i++)
            {
                var b = startingNow[i];
                b.inPendingStart = false;
                if (!b.running || b.started) continue;
                try { b.InvokeStart(); }
                catch (Exception e) { Report(b, "Start", e); }
                if (b.running) Join(b);
            }
            startingNow.Clear();
        }
    }

    internal void RunUpdates()
    {
        int n = updates.Count;
        var items = updates.Items;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (b == null || !b.running) continue;
            if (Meter != null) { Metered(b, FramePhase.Update); continue; }
            try { b.InvokeUpdate(); }
            catch (Exception e) { Report(b, "Update", e); }
        }
        updates.Compact();
    }

    internal void RunLateUpdates()
    {
        int n = lateUpdates.Count;
        var items = lateUpdates.Items;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (b == null || !b.running) continue;
            if (Meter != null) { Metered(b, FramePhase.LateUpdate); continue; }
            try { b.InvokeLateUpdate(); }
            catch (Exception e) { Report(b, "LateUpdate", e); }
        }
        lateUpdates.Compact();
    }

    private void Metered(Behaviour b, FramePhase phase)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long ticks = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            if (phase == FramePhase.Update) b.InvokeUpdate();
            else b.InvokeLateUpdate();
        }
        catch (Exception e) { Report(b, phase.ToString(), e); }
        ticks = System.Diagnostics.Stopwatch.GetTimestamp() - ticks;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Meter?.Measured(b, phase, bytes, ticks);
    }

    /// <summary>
    /// A fault in one behaviour is logged and the frame goes on, as a shipped game must;
    /// tests can make it throw instead.
    /// </summary>
    internal void Report(Behaviour b, string phase, Exception e)
    {
        if (runtime.RethrowExceptions) throw new BehaviourException(b, phase, e);
        Log.Error($"{phase} of {b.GetType().Name} on '{SafeName(b)}' failed: {e}");
    }

    private static string SafeName(Behaviour b)
    {
        try { return b.name; } catch (InvalidOperationException) { return "?"; }
    }

    internal void Clear()
    {
        pendingStart.Clear();
        updates.Clear();
        lateUpdates.Clear();
    }

    private static (bool, bool) OverridesOf(Type t)
    {
        lock (Overrides)
        {
            if (Overrides.TryGetValue(t, out var r)) return r;
            r = (Behaviour.Overrides(t, "Update"), Behaviour.Overrides(t, "LateUpdate"));
            Overrides[t] = r;
            return r;
        }
    }

    /// <summary>An ordered list with O(1) removal: removed slots go null and are closed up after the pass.</summary>
    private sealed class SlotList(bool late)
    {
        public Behaviour?[] Items = new Behaviour?[64];
        public int Count;
        private int holes;

        public void Add(Behaviour b, ref int slot)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            slot = Count;
            Items[Count++] = b;
        }

        public void Remove(Behaviour b, ref int slot)
        {
            if (slot < 0) return;
            if (slot < Count && ReferenceEquals(Items[slot], b)) { Items[slot] = null; holes++; }
            slot = -1;
        }

        public void Compact()
        {
            if (holes == 0) return;
            int w = 0;
            for (int r = 0; r < Count; r++)
            {
                var b = Items[r];
                if (b == null) continue;
                if (w != r)
                {
                    Items[w] = b;
                    if (late) b.lateSlot = w; else b.updateSlot = w;
                }
                w++;
            }
            Array.Clear(Items, w, Count - w);
            Count = w;
            holes = 0;
        }

        public void Clear()
        {
            for (int i = 0; i < Count; i++)
            {
                var b = Items[i];
                if (b == null) continue;
                if (late) b.lateSlot = -1; else b.updateSlot = -1;
            }
            Array.Clear(Items, 0, Count);
            Count = 0;
            holes = 0;
        }
    }
}

public sealed class BehaviourException(Behaviour behaviour, string phase, Exception inner)
    : Exception($"{phase} of {behaviour.GetType().Name} failed: {inner.Message}", inner);
