using System.Numerics;
using Raylib_cs;

namespace LugnutRally.Engine.Raylib.Input;

/// <summary>What a key or button stands for on a phone: the four swipes, a tap, the boost button, the back key.</summary>
public enum DeviceAction { None, SwipeLeft, SwipeRight, SwipeUp, SwipeDown, Tap, Boost, Back }

/// <summary>The device actions of one frame (several may happen in the same frame).</summary>
[Flags]
public enum DeviceActions
{
    None = 0,
    SwipeLeft = 1 << 0,
    SwipeRight = 1 << 1,
    SwipeUp = 1 << 2,
    SwipeDown = 1 << 3,
    Tap = 1 << 4,
    Boost = 1 << 5,
    Back = 1 << 6,
}

/// <summary>The mouse as the phone's primary pointer and first touch.</summary>
public readonly record struct PointerFrame(Vector2 Position, Vector2 Delta, bool Down, bool Pressed, bool Released, Vector2 Scroll);

/// <summary>One frame of device input, before it is handed to the engine.</summary>
public readonly record struct DeviceFrame(PointerFrame Pointer, DeviceActions Actions);

/// <summary>
/// The keyboard and gamepad bindings (the README's controls table lists the same). Pure: the
/// host asks Raylib which keys were pressed and passes them here.
/// </summary>
public static class DeviceMapping
{
    public static readonly IReadOnlyDictionary<KeyboardKey, DeviceAction> Keys = new Dictionary<KeyboardKey, DeviceAction>
    {
        [KeyboardKey.Left] = DeviceAction.SwipeLeft,
        [KeyboardKey.A] = DeviceAction.SwipeLeft,
        [KeyboardKey.Right] = DeviceAction.SwipeRight,
        [KeyboardKey.D] = DeviceAction.SwipeRight,
        [KeyboardKey.Up] = DeviceAction.SwipeUp,
        [KeyboardKey.W] = DeviceAction.SwipeUp,
        [KeyboardKey.Down] = DeviceAction.SwipeDown,
        [KeyboardKey.S] = DeviceAction.SwipeDown,
        [KeyboardKey.Space] = DeviceAction.Tap,
        [KeyboardKey.B] = DeviceAction.Boost,
        [KeyboardKey.Escape] = DeviceAction.Back,
    };

    public static readonly IReadOnlyDictionary<GamepadButton, DeviceAction> Buttons = new Dictionary<GamepadButton, DeviceAction>
    {
        [GamepadButton.LeftFaceLeft] = DeviceAction.SwipeLeft,
        [GamepadButton.LeftFaceRight] = DeviceAction.SwipeRight,
        [GamepadButton.LeftFaceUp] = DeviceAction.SwipeUp,
        [GamepadButton.LeftFaceDown] = DeviceAction.SwipeDown,
        [GamepadButton.RightFaceDown] = DeviceAction.Tap,   // south (A / cross)
        [GamepadButton.RightFaceLeft] = DeviceAction.Boost, // west (X / square)
        [GamepadButton.RightFaceRight] = DeviceAction.Back, // east (B / circle)
    };

    public static DeviceActions ToFlag(DeviceAction action) => action switch
    {
        DeviceAction.SwipeLeft => DeviceActions.SwipeLeft,
        DeviceAction.SwipeRight => DeviceActions.SwipeRight,
        DeviceAction.SwipeUp => DeviceActions.SwipeUp,
        DeviceAction.SwipeDown => DeviceActions.SwipeDown,
        DeviceAction.Tap => DeviceActions.Tap,
        DeviceAction.Boost => DeviceActions.Boost,
        DeviceAction.Back => DeviceActions.Back,
        _ => DeviceActions.None,
    };

    public static DeviceActions FromKeys(IEnumerable<KeyboardKey> pressed)
    {
        var result = DeviceActions.None;
        foreach (var key in pressed)
            if (Keys.TryGetValue(key, out var action)) result |= ToFlag(action);
        return result;
    }

    public static DeviceActions FromButtons(IEnumerable<GamepadButton> pressed)
    {
        var result = DeviceActions.None;
        foreach (var button in pressed)
            if (Buttons.TryGetValue(button, out var action)) result |= ToFlag(action);
        return result;
    }
}

/// <summary>
/// Turns a gamepad stick into swipes: one swipe when the stick is pushed past the threshold,
/// and no other until it has come back near the centre, so holding the stick is one swipe.
/// Screen convention: stick y is positive downwards (as Raylib reports it).
/// </summary>
public sealed class StickSwipes
{
    public const float PushThreshold = 0.6f;
    public const float ReleaseThreshold = 0.3f;
    private bool armed = true;

    public DeviceAction Update(float x, float y)
    {
        float magnitude = MathF.Sqrt(x * x + y * y);
        if (!armed)
        {
            if (magnitude < ReleaseThreshold) armed = true;
            return DeviceAction.None;
        }
        if (magnitude < PushThreshold) return DeviceAction.None;
        armed = false;
        if (MathF.Abs(y) > MathF.Abs(x)) return y < 0 ? DeviceAction.SwipeUp : DeviceAction.SwipeDown;
        return x > 0 ? DeviceAction.SwipeRight : DeviceAction.SwipeLeft;
    }
}
