/*
 * Merges mouse button 0 and touch into held, pressed and released answers, computed afresh from
 * the engine's input on each read.
 */
using LugnutRally.Engine.Input;

namespace LugnutRally.Game.Race;

/// <summary>The first touch, or the left mouse button, read the same way.</summary>
internal static class PrimaryPointer
{
    public static bool IsHeld
    {
        get
        {
            if (Input.GetMouseButton(0)) return true;
            int n = Input.touchCount;
            // Any finger still down counts here, while the pressed and released checks look at
            // touch 0 alone.
            for (int i = 0; i < n; i++)
            {
                var p = Input.GetTouch(i).phase;
                if (p != TouchPhase.Ended && p != TouchPhase.Canceled) return true;
            }
            return false;
        }
    }

    public static bool WasPressed
    {
        get
        {
            if (Input.GetMouseButtonDown(0)) return true;
            return Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began;
        }
    }

    public static bool WasReleased
    {
        get
        {
            if (Input.GetMouseButtonUp(0)) return true;
            // A cancelled touch is not a release: IsHeld can turn false without this ever being
            // true.
            return Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Ended;
        }
    }
}
