using LugnutRally.Engine.Input;
using EngineInput = LugnutRally.Engine.Input.Input;

namespace LugnutRally.Game.RaceUI.Tutorial;

public enum ControlKind { Touch, Keys, Pad }

/// <summary>
/// Which control the player used last, so a prompt can show a swiping hand, an arrow key or the
/// stick. Keys reach the game both as keys and as gestures; a gesture with no key behind it came
/// from the pad.
/// </summary>
public static class ControlDevice
{
    public static ControlKind Current { get; set; } = ControlKind.Touch;

    public static void ResetForTests() => Current = ControlKind.Touch;

    private static readonly KeyCode[] GestureKeys = BuildGestureKeys();

    private static KeyCode[] BuildGestureKeys()
    {
        var list = new List<KeyCode>();
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
            if (k != KeyCode.Escape) list.Add(k);
        return list.ToArray();
    }

    public static void Observe()
    {
        if (EngineInput.GetMouseButtonDown(0) || (EngineInput.touchCount > 0 && EngineInput.GetTouch(0).phase == TouchPhase.Began))
        {
            Current = ControlKind.Touch;
            return;
        }
        bool gesture = false;
        for (var b = VirtualButton.SwipeLeft; b <= VirtualButton.Boost; b++)
            if (EngineInput.GetButtonDown(b)) gesture = true;
        bool key = false;
        foreach (var k in GestureKeys)
            if (EngineInput.GetKeyDown(k)) { key = true; break; }
        if (key) Current = ControlKind.Keys;
        else if (gesture) Current = ControlKind.Pad;
    }
}
