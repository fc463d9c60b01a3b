namespace LugnutRally.Game.RaceUI;

/// <summary>
/// The boost button's meter: eases a tenth of the way to its target each frame and lands on it,
/// says when it has just become full, and counts presses the empty-meter sound still owes.
/// </summary>
public sealed class BoostMeter
{
    /// <summary>Closer than this the ease lands on the target (a tenth of the gap never gets there).</summary>
    public const float Snap = 0.002f;

    public float fill;
    public float targetFill;
    public bool isReady;
    public int boostEndCount;

    /// <summary>Sparkles run while it fills: not when empty, not when full.</summary>
    public bool Sparkles => fill >= 0.05f && fill < 1f;

    /// <summary>
    /// One frame. <paramref name="canBecomeReady"/> is false while the car is on a pad, boosting or
    /// jumping. Returns true on the frame it becomes ready; <paramref name="meterEmptied"/> when
    /// the empty-meter sound is due.
    /// </summary>
    public bool Step(bool canBecomeReady, out bool meterEmptied)
    {
        bool becameReady = false;
        if (targetFill >= 1f && !isReady && canBecomeReady)
        {
            isReady = true;
            becameReady = true;
        }
        if (fill != targetFill)
        {
            fill += (targetFill - fill) * 0.1f;
            if (MathF.Abs(targetFill - fill) < Snap) fill = targetFill;
        }
        // Every unanswered press is answered by one sound once the meter is empty, however many there were.
        meterEmptied = targetFill <= 0f && boostEndCount > 0;
        if (meterEmptied) boostEndCount = 0;
        return becameReady;
    }

    /// <summary>A press that fired a boost: not ready, and the target starts to drain.</summary>
    public void Fired(float dt)
    {
        isReady = false;
        targetFill -= dt;
    }
}
