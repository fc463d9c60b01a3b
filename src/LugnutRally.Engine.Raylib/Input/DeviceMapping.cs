using System.Numerics;
using LugnutRally.Engine.Input;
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

/// <summary>
/// One frame of device input, before it is handed to the engine. <paramref name="PadPressed"/> holds a bit
/// per <see cref="PadButton"/> pressed this frame (<see cref="DeviceMapping.PadBit"/>), whatever it is bound to.
/// </summary>
public readonly record struct DeviceFrame(PointerFrame Pointer, DeviceActions Actions, uint PadPressed = 0);

/// <summary>
/// The keyboard and gamepad gestures under the player's bindings (the README's controls table lists
/// the defaults). Pure: the host asks Raylib which keys were pressed and passes them here.
/// </summary>
public static class DeviceMapping
{
    /// <summary>Raylib's keys as the engine names them; a key missing here makes no gesture.</summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> EngineKeys =
        Engine.EngineInputFeeder.Keys.ToDictionary(kv => kv.Value, kv => kv.Key);

    public static readonly IReadOnlyDictionary<GamepadButton, PadButton> PadButtons = new Dictionary<GamepadButton, PadButton>
    {
        [GamepadButton.LeftFaceLeft] = PadButton.DpadLeft,
        [GamepadButton.LeftFaceRight] = PadButton.DpadRight,
        [GamepadButton.LeftFaceUp] = PadButton.DpadUp,
        [GamepadButton.LeftFaceDown] = PadButton.DpadDown,
        [GamepadButton.RightFaceDown] = PadButton.South,  // A / cross
        [GamepadButton.RightFaceRight] = PadButton.East,  // B / circle
        [GamepadButton.RightFaceLeft] = PadButton.West,   // X / square
        [GamepadButton.RightFaceUp] = PadButton.North,
        [GamepadButton.LeftTrigger1] = PadButton.LeftShoulder,
        [GamepadButton.RightTrigger1] = PadButton.RightShoulder,
        [GamepadButton.LeftTrigger2] = PadButton.LeftTrigger,
        [GamepadButton.RightTrigger2] = PadButton.RightTrigger,
    };

    public static uint PadBit(PadButton button) => button == PadButton.None ? 0u : 1u << (int)button;

    /// <summary>The keys worth polling: every key the engine knows (the player may bind any of them).</summary>
    public static IEnumerable<KeyboardKey> PolledKeys => EngineKeys.Keys;

    /// <summary>The gesture of a key under the player's bindings (<see cref="InputBindings.Current"/>).</summary>
    public static DeviceAction ActionOf(KeyboardKey key) =>
        EngineKeys.TryGetValue(key, out KeyCode code) ? FromButton(InputBindings.Current.ActionOf(code)) : DeviceAction.None;

    public static DeviceAction ActionOf(GamepadButton button) =>
        PadButtons.TryGetValue(button, out PadButton pad) ? ActionOf(pad) : DeviceAction.None;

    public static DeviceAction ActionOf(PadButton button) => FromButton(InputBindings.Current.ActionOf(button));

    private static DeviceAction FromButton(VirtualButton? button) => button switch
    {
        VirtualButton.SwipeLeft => DeviceAction.SwipeLeft,
        VirtualButton.SwipeRight => DeviceAction.SwipeRight,
        VirtualButton.SwipeUp => DeviceAction.SwipeUp,
        VirtualButton.SwipeDown => DeviceAction.SwipeDown,
        VirtualButton.Tap => DeviceAction.Tap,
        VirtualButton.Boost => DeviceAction.Boost,
        VirtualButton.Back => DeviceAction.Back,
        _ => DeviceAction.None,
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
        foreach (var key in pressed) result |= ToFlag(ActionOf(key));
        return result;
    }

    public static DeviceActions FromButtons(IEnumerable<GamepadButton> pressed)
    {
        var result = DeviceActions.None;
        foreach (var button in pressed) result |= ToFlag(ActionOf(button));
        return result;
    }

    /// <summary>The gestures of the pad buttons in a <see cref="DeviceFrame.PadPressed"/> mask.</summary>
    public static DeviceActions FromPadBits(uint pressed)
    {
        var result = DeviceActions.None;
        for (var b = PadButton.None + 1; pressed >> (int)b != 0; b++)
            if ((pressed & PadBit(b)) != 0) result |= ToFlag(ActionOf(b));
        return result;
    }
}

/// <summary>
/// Turns a gamepad stick into four pushes: one when the stick goes past the threshold, and no other
/// until it has come back near the centre, so holding the stick is one push. Each push is a pad
/// button the player may bind (by default the swipes). Stick y is positive downwards (as Raylib reports it).
/// </summary>
public sealed class StickSwipes
{
    public const float PushThreshold = 0.6f;
    public const float ReleaseThreshold = 0.3f;
    private bool armed = true;

    public PadButton Push(float x, float y)
    {
        float magnitude = MathF.Sqrt(x * x + y * y);
        if (!armed)
        {
            if (magnitude < ReleaseThreshold) armed = true;
            return PadButton.None;
        }
        if (magnitude < PushThreshold) return PadButton.None;
        armed = false;
        if (MathF.Abs(y) > MathF.Abs(x)) return y < 0 ? PadButton.StickUp : PadButton.StickDown;
        return x > 0 ? PadButton.StickRight : PadButton.StickLeft;
    }

    /// <summary>The push's gesture under the player's bindings.</summary>
    public DeviceAction Update(float x, float y) => DeviceMapping.ActionOf(Push(x, y));
}
