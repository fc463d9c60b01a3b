using System.Numerics;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using EngineInput = LugnutRally.Engine.Input.Input;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.Race;

/// <summary>
/// Turns the primary pointer (the first touch, or the left mouse button) into at most one
/// gesture per press. Keys and pad buttons that a host maps to gestures arrive as virtual
/// buttons and come out of the same call, so every device drives the car alike.
/// </summary>
public sealed class TouchGestures : Behaviour
{
    public enum States { None = 0, RecentlyDown = 1, SwipeRecognised = 2 }

    public float SwipeDistanceInches = 0.2f;
    public Vector3 TouchDownPos;
    public States State = States.None;
    public float SwipeRecogniseDistanceSquared;

    /// <summary>Gestures recognised since start (the frame-rate overlay shows it).</summary>
    public static int recognisedCount;

    public static void ResetForTests() => recognisedCount = 0;

    protected override void Awake() => RecomputeThreshold();

    /// <summary>Swipe distance from the screen's density; call again if the density changes.</summary>
    public void RecomputeThreshold()
    {
        float px = Screen.dpi * SwipeDistanceInches;
        SwipeRecogniseDistanceSquared = px * px;
    }

    /// <summary>Advances the recogniser by one frame; the gesture completed in it, or None.</summary>
    public GestureTypes UpdateGestures()
    {
        var g = StepTouch();
        if (g == GestureTypes.None) g = VirtualGesture();
        if (g != GestureTypes.None) recognisedCount++;
        return g;
    }

    public void ResetGestures()
    {
        State = States.None;
        TouchDownPos = Vector3.Zero;
    }

    private GestureTypes StepTouch()
    {
        switch (State)
        {
            case States.None:
                if (PointerPressed)
                {
                    var p = PointerPosition;
                    TouchDownPos = new Vector3(p.X, p.Y, 0f);
                    State = States.RecentlyDown;
                }
                return GestureTypes.None;

            case States.RecentlyDown:
            {
                if (EngineInput.touchCount > 1)
                {
                    // A second finger means a pinch or a slip, never a swipe or a tap.
                    State = States.None;
                    return GestureTypes.None;
                }
                var p = PointerPosition;
                var d = new Vector2(p.X - TouchDownPos.X, p.Y - TouchDownPos.Y);
                if (d.LengthSquared() > SwipeRecogniseDistanceSquared)
                {
                    State = States.SwipeRecognised;
                    return Classify(d);
                }
                if (PointerReleased)
                {
                    State = States.None;
                    return GestureTypes.Tap;
                }
                return GestureTypes.None;
            }

            case States.SwipeRecognised:
                if (PointerReleased) State = States.None;
                return GestureTypes.None;

            default:
                var message = "Unhandled finger/stylus state '" + State + "'";
                Log.Error(message);
                throw new InvalidOperationException(message);
        }
    }

    /// <summary>The swipe a drag of <paramref name="d"/> pixels makes; exact diagonals count as sideways.</summary>
    public static GestureTypes Classify(Vector2 d)
    {
        if (MathF.Abs(d.Y) > MathF.Abs(d.X)) return d.Y > 0f ? GestureTypes.SwipeUp : GestureTypes.SwipeDown;
        return d.X > 0f ? GestureTypes.SwipeRight : GestureTypes.SwipeLeft;
    }

    private static GestureTypes VirtualGesture()
    {
        if (EngineInput.GetButtonDown(VirtualButton.SwipeLeft)) return GestureTypes.SwipeLeft;
        if (EngineInput.GetButtonDown(VirtualButton.SwipeRight)) return GestureTypes.SwipeRight;
        if (EngineInput.GetButtonDown(VirtualButton.SwipeUp)) return GestureTypes.SwipeUp;
        if (EngineInput.GetButtonDown(VirtualButton.SwipeDown)) return GestureTypes.SwipeDown;
        if (EngineInput.GetButtonDown(VirtualButton.Tap)) return GestureTypes.Tap;
        return GestureTypes.None;
    }

    // ---- the primary pointer ----

    public static bool PointerPressed => EngineInput.primaryPointerPressed;
    public static bool PointerReleased => EngineInput.primaryPointerReleased;
    public static Vector2 PointerPosition => EngineInput.primaryPointerPosition;

    /// <summary>
    /// A press of the screen or the tap button of a keyboard or pad, this frame: what skips the
    /// pre-race camera and what the boss gauge counts as a gear change.
    /// </summary>
    public static bool PressedThisFrame => PointerPressed || EngineInput.GetButtonDown(VirtualButton.Tap);
}
