/*
 * Builds one DeviceFrame per call from the mouse, the keyboard and gamepad 0, plus presses
 * simulated through the runtime's input. Key presses go through DeviceMapping to become gesture
 * flags; pad presses are first gathered as a bit mask, which is both translated to gestures and
 * returned raw. The lists are fields so they are reused between calls, and the stick detector must
 * live as long as the reader because it remembers whether the stick was released.
 */
using System.Numerics;
using LugnutRally.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Input;

/// <summary>Reads the mouse, keyboard and first gamepad from Raylib once per frame.</summary>
public sealed class DeviceReader
{
    private const int Gamepad = 0;
    private readonly StickSwipes stick = new();
    private readonly List<KeyboardKey> keys = new();
    private readonly List<KeyCode> simulatedKeys = new();
    private readonly List<PadButton> simulatedPads = new();

    public DeviceFrame Read()
    {
        var pointer = new PointerFrame(
            RL.GetMousePosition(),
            RL.GetMouseDelta(),
            RL.IsMouseButtonDown(MouseButton.Left),
            RL.IsMouseButtonPressed(MouseButton.Left),
            RL.IsMouseButtonReleased(MouseButton.Left),
            RL.GetMouseWheelMoveV());

        keys.Clear();
        foreach (var key in DeviceMapping.PolledKeys)
            if (RL.IsKeyPressed(key)) keys.Add(key);
        simulatedKeys.Clear();
        simulatedPads.Clear();
        SimulatedPresses.Take(Hosting.Runtime.Current.Input, simulatedKeys, simulatedPads);
        foreach (var code in simulatedKeys)
            if (Engine.EngineInputFeeder.Keys.TryGetValue(code, out var key)) keys.Add(key);
        var actions = DeviceMapping.FromKeys(keys);

        uint pad = 0;
        foreach (var b in simulatedPads) pad |= DeviceMapping.PadBit(b);
        // Translated before the gamepad check so that simulated pad presses work with no gamepad
        // connected. The later pass over the full mask only ORs the same flags again.
        actions |= DeviceMapping.FromPadBits(pad);
        if (RL.IsGamepadAvailable(Gamepad))
        {
            foreach (var (button, name) in DeviceMapping.PadButtons)
                if (RL.IsGamepadButtonPressed(Gamepad, button)) pad |= DeviceMapping.PadBit(name);
            pad |= DeviceMapping.PadBit(stick.Push(
                RL.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX),
                RL.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY)));
            actions |= DeviceMapping.FromPadBits(pad);
        }
        return new DeviceFrame(pointer, actions, pad);
    }
}
