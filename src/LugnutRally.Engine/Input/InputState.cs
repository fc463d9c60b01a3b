using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public float deltaTime;
}

/// <summary>Keys the game reads. The back key of a phone arrives as <see cref="Escape"/>.</summary>
public enum KeyCode
{
    None, Escape, Space, Return, Backspace, Tab,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl,
    Count,
}

/// <summary>
/// Gestures a device can produce directly (keys, a gamepad) instead of through touches.
/// The game reads them next to its touch gestures.
/// </summary>
public enum VirtualButton { SwipeLeft, SwipeRight, SwipeUp, SwipeDown, Tap, Boost, Back, Count }

/// <summary>
/// What the input devices report. A device writes the current state between frames
/// (fingers down and where, keys held, buttons pressed); the frame loop latches it at the
/// start of a frame, so that "pressed this frame" holds for exactly one frame.
/// </summary>
public sealed class InputState : IScreenMetrics
{
    private const int MaxFingers = 10;

    private struct Finger
    {
        public bool down, wasDown, cancelled;
        public Vector2 pos, lastPos;
    }

    private readonly Finger[] fingers = new Finger[MaxFingers];
    private readonly Touch[] touches = new Touch[MaxFingers];
    private int touchCount;

    private readonly bool[] keys = new bool[(int)KeyCode.Count];
    private readonly bool[] keysPrev = new bool[(int)KeyCode.Count];
    private readonly bool[] keysLatched = new bool[(int)KeyCode.Count];
    private readonly bool[] keysPressedSince = new bool[(int)KeyCode.Count];

    private readonly bool[] buttonsQueued = new bool[(int)VirtualButton.Count];
    private readonly bool[] buttonsNow = new bool[(int)VirtualButton.Count];
    private readonly bool[] buttonsHeld = new bool[(int)VirtualButton.Count];

    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] padQueued = new bool[PadCount];
    private readonly bool[] padNow = new bool[PadCount];

    private readonly bool[] mouse = new bool[3];
    private readonly bool[] mousePrev = new bool[3];
    private readonly bool[] mouseLatched = new bool[3];
    private readonly bool[] mousePressedSince = new bool[3];
    private Vector2 mousePos;
    private Vector2 scrollQueued, scrollNow;

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public float ScreenDpi { get; set; } = 160f;

    // ---- device side ----

    /// <summary>Reports a finger's state; it stays until reported again. A desktop host reports the mouse as finger 0.</summary>
    public void SetFinger(int id, Vector2 position, bool down)
    {
        if ((uint)id >= MaxFingers) return;
        fingers[id].down = down;
        fingers[id].pos = position;
        fingers[id].cancelled = false;
    }

    /// <summary>The system took a finger away (a call, a gesture of the OS): it ends as cancelled, not lifted.</summary>
    public void CancelFinger(int id)
    {
        if ((uint)id >= MaxFingers) return;
        fingers[id].down = false;
        fingers[id].cancelled = true;
    }

    public void SetMouse(Vector2 position, bool left, bool right = false, bool middle = false)
    {
        mousePos = position;
        SetMouseButton(0, left);
        SetMouseButton(1, right);
        SetMouseButton(2, middle);
    }

    private void SetMouseButton(int b, bool down)
    {
        if (down && !mouse[b]) mousePressedSince[b] = true;
        mouse[b] = down;
    }

    public void AddScroll(Vector2 delta) => scrollQueued += delta;

    public void SetKey(KeyCode key, bool down)
    {
        if (key <= KeyCode.None || key >= KeyCode.Count) return;
        if (down && !keys[(int)key]) keysPressedSince[(int)key] = true;
        keys[(int)key] = down;
    }

    /// <summary>Queues a one-frame gesture for the next frame.</summary>
    public void Press(VirtualButton button) => buttonsQueued[(int)button] = true;

    public void SetHeld(VirtualButton button, bool held) => buttonsHeld[(int)button] = held;

    /// <summary>Queues a raw pad button press for the next frame, whatever gesture it makes (the remap screen reads these).</summary>
    public void PressPad(PadButton button)
    {
        if (button > PadButton.None && (int)button < PadCount) padQueued[(int)button] = true;
    }

    // ---- frame side ----

    internal void BeginFrame()
    {
        touchCount = 0;
        for (int i = 0; i < MaxFingers; i++)
        {
            ref var f = ref fingers[i];
            if (!f.down && !f.wasDown) continue;
            TouchPhase phase;
            if (f.down && !f.wasDown) { phase = TouchPhase.Began; f.lastPos = f.pos; }
            else if (!f.down) phase = f.cancelled ? TouchPhase.Canceled : TouchPhase.Ended;
            else phase = f.pos != f.lastPos ? TouchPhase.Moved : TouchPhase.Stationary;
            touches[touchCount++] = new Touch
            {
                fingerId = i,
                position = f.pos,
                deltaPosition = f.pos - f.lastPos,
                phase = phase,
                deltaTime = Runtime.Current.Clock.unscaledDeltaTime,
            };
        }
        for (int k = 0; k < keys.Length; k++)
        {
            // A press and release between two frames still counts as a press.
            keysLatched[k] = keys[k] || keysPressedSince[k];
        }
        for (int b = 0; b < 3; b++) mouseLatched[b] = mouse[b] || mousePressedSince[b];
        for (int b = 0; b < buttonsNow.Length; b++) { buttonsNow[b] = buttonsQueued[b]; buttonsQueued[b] = false; }
        for (int b = 0; b < PadCount; b++) { padNow[b] = padQueued[b]; padQueued[b] = false; }
        scrollNow = scrollQueued;
        scrollQueued = Vector2.Zero;
    }

    internal void EndFrame()
    {
        for (int i = 0; i < MaxFingers; i++)
        {
            ref var f = ref fingers[i];
            f.wasDown = f.down;
            f.lastPos = f.pos;
            if (!f.down) f.cancelled = false;
        }
        Array.Copy(keysLatched, keysPrev, keys.Length);
        Array.Clear(keysPressedSince);
        for (int b = 0; b < 3; b++) mousePrev[b] = mouseLatched[b];
        Array.Clear(mousePressedSince);
    }

    /// <summary>Lifts every finger, key and button (focus loss, scene tests).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < MaxFingers; i++) fingers[i].down = false;
        Array.Clear(keys);
        Array.Clear(mouse);
        Array.Clear(buttonsHeld);
    }

    // ---- game side ----

    public int TouchCount => touchCount;
    public Touch GetTouch(int index) => (uint)index < (uint)touchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public bool GetKey(KeyCode k) => keysLatched[(int)k];
    public bool GetKeyDown(KeyCode k) => keysLatched[(int)k] && !keysPrev[(int)k];
    public bool GetKeyUp(KeyCode k) => !keysLatched[(int)k] && keysPrev[(int)k];
    public bool GetMouseButton(int b) => (uint)b < 3 && mouseLatched[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && mouseLatched[b] && !mousePrev[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && !mouseLatched[b] && mousePrev[b];
    public Vector2 MousePosition => mousePos;
    public Vector2 MouseScrollDelta => scrollNow;
    public bool GetButtonDown(VirtualButton b) => buttonsNow[(int)b];
    public bool GetPadButtonDown(PadButton b) => (uint)b < (uint)PadCount && padNow[(int)b];

    // The primary pointer is the first touch, else the left mouse button. A cancelled touch ends the
    // press like a lift does (nothing holds the screen any more); whether it also counts as a tap is
    // the reader's call (buttons do not click on a cancel).
    public bool PrimaryPointerHeld
    {
        get
        {
            if (touchCount > 0) return touches[0].phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            return GetMouseButton(0);
        }
    }

    public bool PrimaryPointerPressed => touchCount > 0 ? touches[0].phase == TouchPhase.Began : GetMouseButtonDown(0);

    public bool PrimaryPointerReleased => touchCount > 0
        ? touches[0].phase is TouchPhase.Ended or TouchPhase.Canceled
        : GetMouseButtonUp(0);

    public Vector2 PrimaryPointerPosition => touchCount > 0 ? touches[0].position : mousePos;
    public bool GetButton(VirtualButton b) => buttonsNow[(int)b] || buttonsHeld[(int)b];
}
