using LugnutRally.Engine.Objects;

namespace LugnutRally.Engine.Timing;

/// <summary>
/// Told what each behaviour's Update, LateUpdate and routine steps cost (bytes allocated on the
/// main thread, stopwatch ticks), so a test or benchmark can find who allocates or spends a frame.
/// Set on <see cref="FrameLoop.Meter"/>; while none is set the frame measures nothing.
/// </summary>
public interface IBehaviourMeter
{
    void Measured(Behaviour behaviour, FramePhase phase, long bytes, long ticks);
}

public enum FramePhase { Update, Routine, LateUpdate }
