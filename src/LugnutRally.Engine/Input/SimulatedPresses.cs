namespace LugnutRally.Engine.Input;

/// <summary>
/// Key and pad presses a scripted run sends as if the player made them: the host reads them with the
/// real devices, so they pass through the player's bindings like any other press.
/// </summary>
public static class SimulatedPresses
{
    private static readonly List<KeyCode> keys = new();
    private static readonly List<PadButton> pads = new();

    public static void Key(KeyCode key)
    {
        if (key <= KeyCode.None || key >= KeyCode.Count) return;
        keys.Add(key);
    }

    public static void Pad(PadButton button)
    {
        if (button != PadButton.None) pads.Add(button);
    }

    /// <summary>
    /// Hands the waiting presses to the host, once, between two frames (a press written during a frame
    /// would be forgotten at its end). The engine's key state sees each key pressed and let go: one press.
    /// </summary>
    public static void Take(InputState input, List<KeyCode> keysInto, List<PadButton> padsInto)
    {
        foreach (var key in keys)
        {
            input.SetKey(key, true);
            input.SetKey(key, false);
        }
        keysInto.AddRange(keys);
        padsInto.AddRange(pads);
        Clear();
    }

    public static void Clear()
    {
        keys.Clear();
        pads.Clear();
    }
}
