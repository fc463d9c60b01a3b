/*
 * Forwards each query to the InputState of the current Runtime and keeps no state of its own. A
 * host puts input in before Runtime.Tick, which calls BeginFrame ahead of starts, physics and
 * updates, and EndFrame after destroys and scene loads.
 */
using System.Numerics;
using LugnutRally.Engine.Hosting;

namespace LugnutRally.Engine.Input;

/// <summary>The game's read-only view of input for the current frame. Screen positions are pixels with y up from the bottom.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each access because Runtime.StartNew replaces the current runtime; a cached
    /// InputState would go on answering for the old one. A read before a host has started creates a
    /// default runtime.
    /// </summary>
    private static InputState S => Runtime.Current.Input;
    public static int touchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static Vector2 mousePosition => S.MousePosition;
    public static Vector2 mouseScrollDelta => S.MouseScrollDelta;
    public static bool GetButtonDown(VirtualButton button) => S.GetButtonDown(button);
    public static bool GetButton(VirtualButton button) => S.GetButton(button);
    /// <summary>
    /// Asks by position on the pad, whereas GetButton takes a gesture, to which InputBindings can
    /// map two keys and two pad buttons.
    /// </summary>
    public static bool GetPadButtonDown(PadButton button) => S.GetPadButtonDown(button);
    public static bool primaryPointerHeld => S.PrimaryPointerHeld;
    public static bool primaryPointerPressed => S.PrimaryPointerPressed;
    public static bool primaryPointerReleased => S.PrimaryPointerReleased;
    public static Vector2 primaryPointerPosition => S.PrimaryPointerPosition;
}
