using System.Collections;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;

namespace LugnutRally.Engine.Timing;

/// <summary>Something a routine can yield to wait on.</summary>
public interface IYieldInstruction
{
    /// <summary>Called once when the routine yields this.</summary>
    void Begin(Clock clock);
    bool KeepWaiting(Clock clock);
}

/// <summary>
/// Waits seconds of game time; a time scale of 0 holds it. The routine that yields it keeps its own deadline,
/// so one cached wait can serve several routines at once.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits seconds of real time, whatever the time scale (the deadline kept by the routine, as above).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public void Begin(Clock clock) { }
    public bool KeepWaiting(Clock clock) => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public void Begin(Clock clock) { }
    public bool KeepWaiting(Clock clock) => condition();
}

/// <summary>Resumes after the frame's late update; here the same as waiting one frame.</summary>
public sealed class WaitForEndOfFrame : IYieldInstruction
{
    public void Begin(Clock clock) { }
    public bool KeepWaiting(Clock clock) => false;
}

/// <summary>A running timed routine, started on a behaviour.</summary>
public sealed class Coroutine
{
    // The routine itself; routines it yields to nest in a stack made only when one does, so
    // starting a plain routine costs one small object.
    private IEnumerator? top;
    private Stack<IEnumerator>? nested;
    private IYieldInstruction? waitingOn;
    private Coroutine? waitingFor;
    // A game-time wait is kept here, not in the wait object: one cached wait yielded by two routines at
    // once must hold each for its own span, and a waiting routine costs a compare a frame, not a call.
    private float waitTill;
    private double realTill;
    private byte timedWait; // 0 none, 1 game time, 2 real time
    internal int resumeFrame;

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        top = routine;
    }

    /// <summary>An ended handle, for a routine started in it later.</summary>
    internal Coroutine(Behaviour owner)
    {
        Owner = owner;
        IsDone = true;
    }

    /// <summary>True while the scheduler lists this handle.</summary>
    internal bool scheduled;

    /// <summary>Makes an ended handle hold a new routine.</summary>
    internal void Rewind(IEnumerator routine)
    {
        Finish();
        top = routine;
        resumeFrame = 0;
        IsDone = false;
    }

    internal void Finish()
    {
        IsDone = true;
        top = null;
        nested?.Clear();
        waitingOn = null;
        waitingFor = null;
        timedWait = 0;
    }

    internal bool Ready(Clock clock)
    {
        if (IsDone) return false;
        if (clock.frameCount < resumeFrame) return false;
        if (waitingFor != null)
        {
            if (!waitingFor.IsDone) return false;
            waitingFor = null;
        }
        if (timedWait != 0)
        {
            if (timedWait == 1 ? clock.time < waitTill : clock.realtimeSinceStartup < realTill - 1e-9) return false;
            timedWait = 0;
        }
        if (waitingOn != null)
        {
            if (waitingOn.KeepWaiting(clock)) return false;
            waitingOn = null;
        }
        return true;
    }

    /// <summary>
    /// Runs the routine up to its next wait. A routine that throws is ended and reported (its stack
    /// logged); the frame and every other routine go on.
    /// </summary>
    internal void Step(Clock clock)
    {
        try
        {
            StepUnguarded(clock);
        }
        catch (Exception e) when (e is not BehaviourException && !Runtime.Current.RethrowExceptions)
        {
            Finish();
            Owner.RoutineEnded(this);
            Runtime.Current.Loop.Report(Owner, "Routine", e);
        }
    }

    private void StepUnguarded(Clock clock)
    {
        while (!IsDone && top != null)
        {
            var current = top;
            bool more = current.MoveNext();
            if (IsDone) return; // stopped from inside its own step
            if (!more)
            {
                top = nested is { Count: > 0 } ? nested.Pop() : null;
                continue;
            }
            switch (current.Current)
            {
                case null:
                    resumeFrame = clock.frameCount + 1;
                    return;
                case WaitForSeconds seconds:
                    waitTill = clock.time + seconds.Seconds;
                    resumeFrame = clock.frameCount + 1;
                    timedWait = clock.time < waitTill ? (byte)1 : (byte)0;
                    return;
                case WaitForSecondsRealtime seconds:
                    realTill = clock.realtimeSinceStartup + seconds.Seconds;
                    resumeFrame = clock.frameCount + 1;
                    timedWait = clock.realtimeSinceStartup < realTill - 1e-9 ? (byte)2 : (byte)0;
                    return;
                case IYieldInstruction wait:
                    wait.Begin(clock);
                    waitingOn = wait;
                    resumeFrame = clock.frameCount + 1;
                    if (!wait.KeepWaiting(clock)) waitingOn = null;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    waitingFor = other;
                    resumeFrame = clock.frameCount + 1;
                    return;
                case IEnumerator inner:
                    (nested ??= new Stack<IEnumerator>(2)).Push(current);
                    top = inner;
                    continue;
                default:
                    resumeFrame = clock.frameCount + 1;
                    return;
            }
        }
        if (!IsDone)
        {
            IsDone = true;
            Owner.RoutineEnded(this);
        }
    }
}

/// <summary>Resumes routines once a frame, after Update.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Coroutine> active = new();
    private readonly Runtime runtime;

    public RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => active.Count;

    public void Start(Coroutine co)
    {
        // A routine runs to its first wait inside StartCoroutine.
        co.Step(runtime.Clock);
        if (co.IsDone) return;
        active.Add(co);
        co.scheduled = true;
    }

    public void Resume()
    {
        var clock = runtime.Clock;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var co = active[i];
            if (!co.Ready(clock)) continue;
            // Read per routine: a routine may start or stop the metering.
            var meter = runtime.Loop.Meter;
            if (meter == null) { co.Step(clock); continue; }
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long ticks = System.Diagnostics.Stopwatch.GetTimestamp();
            co.Step(clock);
            ticks = System.Diagnostics.Stopwatch.GetTimestamp() - ticks;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            meter.Measured(co.Owner, FramePhase.Routine, bytes, ticks);
        }
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var co = active[i];
            if (co.IsDone) co.scheduled = false;
            else active[kept++] = co;
        }
        active.RemoveRange(kept, active.Count - kept);
    }

    public void Clear()
    {
        foreach (var co in active) co.scheduled = false;
        active.Clear();
    }
}
