using LugnutRally.Engine.Input;

namespace LugnutRally.Game.RaceUI.Tutorial;

/// <summary>
/// Which key a prompt's key cap shows: the one the player has bound to the gesture, so a remapped
/// key is the one pictured. Arrow keys and the space bar are drawn; any other key is written on the cap.
/// </summary>
public static class PromptKey
{
    public static VirtualButton ButtonOf(PromptGesture g) => g switch
    {
        PromptGesture.Left => VirtualButton.SwipeLeft,
        PromptGesture.Right => VirtualButton.SwipeRight,
        PromptGesture.Up => VirtualButton.SwipeUp,
        PromptGesture.Down => VirtualButton.SwipeDown,
        PromptGesture.Tap => VirtualButton.Tap,
        _ => VirtualButton.Boost,
    };

    /// <summary>The first key bound to the gesture (the second slot when the first is empty).</summary>
    public static KeyCode Bound(InputBindings bindings, PromptGesture g)
    {
        var button = ButtonOf(g);
        var first = bindings.KeyOf(button, 0);
        return first != KeyCode.None ? first : bindings.KeyOf(button, 1);
    }

    /// <summary>Whether the cap's drawing already is the key: the gesture's own arrow, or the space bar for taps.</summary>
    public static bool Drawn(PromptGesture g, KeyCode key) => (g, key) switch
    {
        (PromptGesture.Left, KeyCode.LeftArrow) or (PromptGesture.Right, KeyCode.RightArrow)
            or (PromptGesture.Up, KeyCode.UpArrow) or (PromptGesture.Down, KeyCode.DownArrow)
            or (PromptGesture.Tap, KeyCode.Space) => true,
        _ => false,
    };

    /// <summary>The words on a cap whose drawing is not the key; empty when it is (or nothing is bound).</summary>
    public static string Label(PromptGesture g, KeyCode key) =>
        Drawn(g, key) ? "" : Ui.KeyNames.Of(key).ToUpperInvariant();
}
