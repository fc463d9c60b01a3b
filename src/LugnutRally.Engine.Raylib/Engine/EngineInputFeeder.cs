using System.Numerics;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Raylib.Input;
using Raylib_cs;

namespace LugnutRally.Engine.Raylib.Engine;

/// <summary>
/// Hands one frame of device input to the engine: the mouse as finger 0 and the mouse, the
/// wheel as scroll, every key the game knows, and the keyboard/gamepad gestures as the
/// engine's virtual buttons. Engine screen positions have their origin at the bottom left.
/// </summary>
public static class EngineInputFeeder
{
    /// <summary>The engine's keys and the Raylib key behind each.</summary>
    public static readonly IReadOnlyDictionary<KeyCode, KeyboardKey> Keys = BuildKeys();

    private static Dictionary<KeyCode, KeyboardKey> BuildKeys()
    {
        var map = new Dictionary<KeyCode, KeyboardKey>
        {
            [KeyCode.Escape] = KeyboardKey.Escape,
            [KeyCode.Space] = KeyboardKey.Space,
            [KeyCode.Return] = KeyboardKey.Enter,
            [KeyCode.Backspace] = KeyboardKey.Backspace,
            [KeyCode.Tab] = KeyboardKey.Tab,
            [KeyCode.LeftArrow] = KeyboardKey.Left,
            [KeyCode.RightArrow] = KeyboardKey.Right,
            [KeyCode.UpArrow] = KeyboardKey.Up,
            [KeyCode.DownArrow] = KeyboardKey.Down,
            [KeyCode.LeftShift] = KeyboardKey.LeftShift,
            [KeyCode.RightShift] = KeyboardKey.RightShift,
            [KeyCode.LeftControl] = KeyboardKey.LeftControl,
            [KeyCode.RightControl] = KeyboardKey.RightControl,
        };
        for (int i = 0; i < 26; i++) map[KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[KeyCode.F1 + i] = KeyboardKey.F1 + i;
        return map;
    }

    public static readonly IReadOnlyDictionary<DeviceActions, VirtualButton> Buttons = new Dictionary<DeviceActions, VirtualButton>
    {
        [DeviceActions.SwipeLeft] = VirtualButton.SwipeLeft,
        [DeviceActions.SwipeRight] = VirtualButton.SwipeRight,
        [DeviceActions.SwipeUp] = VirtualButton.SwipeUp,
        [DeviceActions.SwipeDown] = VirtualButton.SwipeDown,
        [DeviceActions.Tap] = VirtualButton.Tap,
        [DeviceActions.Boost] = VirtualButton.Boost,
        [DeviceActions.Back] = VirtualButton.Back,
    };

    public static Vector2 ToEngineScreen(Vector2 windowPosition, int screenHeight) => new(windowPosition.X, screenHeight - windowPosition.Y);

    /// <param name="keyDown">Whether a Raylib key is held now.</param>
    public static void Feed(InputState input, in DeviceFrame frame, Func<KeyboardKey, bool> keyDown, Vector2 rightMiddle = default)
    {
        var position = ToEngineScreen(frame.Pointer.Position, input.ScreenHeight);
        input.SetFinger(0, position, frame.Pointer.Down);
        input.SetMouse(position, frame.Pointer.Down, rightMiddle.X > 0, rightMiddle.Y > 0);
        if (frame.Pointer.Scroll != Vector2.Zero) input.AddScroll(frame.Pointer.Scroll);

        bool escapeHeld = false;
        foreach (var (code, key) in Keys)
        {
            bool down = keyDown(key);
            input.SetKey(code, down);
            if (code == KeyCode.Escape) escapeHeld = down;
        }
        // A gamepad's back button is the phone's back key too: a press the frame latches.
        if (frame.Actions.HasFlag(DeviceActions.Back) && !escapeHeld)
        {
            input.SetKey(KeyCode.Escape, true);
            input.SetKey(KeyCode.Escape, false);
        }
        foreach (var (flag, button) in Buttons)
            if (frame.Actions.HasFlag(flag)) input.Press(button);
        for (var b = PadButton.None + 1; frame.PadPressed >> (int)b != 0; b++)
            if ((frame.PadPressed & DeviceMapping.PadBit(b)) != 0) input.PressPad(b);
    }
}
