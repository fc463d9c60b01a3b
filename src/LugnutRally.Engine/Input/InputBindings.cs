using System.Text;

namespace LugnutRally.Engine.Input;

/// <summary>Gamepad buttons by position, whatever the pad's lettering. The stick's four pushes count as buttons.</summary>
public enum PadButton
{
    None, DpadLeft, DpadRight, DpadUp, DpadDown, South, East, West, North, LeftShoulder, RightShoulder,
    LeftTrigger, RightTrigger, StickLeft, StickRight, StickUp, StickDown,
}

/// <summary>Why a binding was refused.</summary>
public enum BindResult { Bound, Conflict, Reserved, NotRemappable }

/// <summary>
/// Which keys and pad buttons make which gestures. Each gesture has two key slots and two pad slots;
/// a key or button serves one gesture only. The back key (Escape, the pad's east button) and the menu
/// keys stay fixed so a bad binding can never lock the player out of the menus.
/// </summary>
public sealed class InputBindings
{
    public const int KeySlots = 2;
    public const int PadSlots = 2;

    /// <summary>The gestures the player may rebind, in the order the settings list them.</summary>
    public static readonly IReadOnlyList<VirtualButton> Remappable =
        [VirtualButton.SwipeLeft, VirtualButton.SwipeRight, VirtualButton.SwipeUp, VirtualButton.SwipeDown, VirtualButton.Tap, VirtualButton.Boost];

    // F11 is the window's fullscreen key.
    private static readonly KeyCode[] ReservedKeys = [KeyCode.Escape, KeyCode.Return, KeyCode.F11, KeyCode.None, KeyCode.Count];

    /// <summary>The bindings the host reads every frame.</summary>
    public static InputBindings Current { get; set; } = Defaults();

    private readonly Dictionary<VirtualButton, KeyCode[]> keys = new();
    private readonly Dictionary<VirtualButton, PadButton[]> pad = new();

    public static InputBindings Defaults()
    {
        var b = new InputBindings();
        b.Set(VirtualButton.SwipeLeft, KeyCode.LeftArrow, KeyCode.A, PadButton.DpadLeft, PadButton.StickLeft);
        b.Set(VirtualButton.SwipeRight, KeyCode.RightArrow, KeyCode.D, PadButton.DpadRight, PadButton.StickRight);
        b.Set(VirtualButton.SwipeUp, KeyCode.UpArrow, KeyCode.W, PadButton.DpadUp, PadButton.StickUp);
        b.Set(VirtualButton.SwipeDown, KeyCode.DownArrow, KeyCode.S, PadButton.DpadDown, PadButton.StickDown);
        b.Set(VirtualButton.Tap, KeyCode.Space, KeyCode.None, PadButton.South, PadButton.None);
        b.Set(VirtualButton.Boost, KeyCode.B, KeyCode.None, PadButton.West, PadButton.None);
        return b;
    }

    private void Set(VirtualButton action, KeyCode first, KeyCode second, PadButton button, PadButton secondButton)
    {
        keys[action] = [first, second];
        pad[action] = [button, secondButton];
    }

    /// <summary>The gesture a key makes, if any.</summary>
    public VirtualButton? ActionOf(KeyCode key)
    {
        if (key == KeyCode.Escape) return VirtualButton.Back;
        if (key == KeyCode.None) return null;
        foreach (var (action, slots) in keys)
            if (Array.IndexOf(slots, key) >= 0) return action;
        return null;
    }

    public VirtualButton? ActionOf(PadButton button)
    {
        if (button == PadButton.East) return VirtualButton.Back;
        if (button == PadButton.None) return null;
        foreach (var (action, slots) in pad)
            if (Array.IndexOf(slots, button) >= 0) return action;
        return null;
    }

    public KeyCode KeyOf(VirtualButton action, int slot) => keys.TryGetValue(action, out var s) && slot is >= 0 and < KeySlots ? s[slot] : KeyCode.None;

    public PadButton PadOf(VirtualButton action, int slot = 0) => pad.TryGetValue(action, out var s) && slot is >= 0 and < PadSlots ? s[slot] : PadButton.None;

    /// <summary>
    /// Puts <paramref name="key"/> in a slot of <paramref name="action"/>. A key another gesture uses
    /// is refused and <paramref name="holder"/> names that gesture; the player frees it first.
    /// </summary>
    public BindResult BindKey(VirtualButton action, int slot, KeyCode key, out VirtualButton holder)
    {
        holder = action;
        if (!keys.TryGetValue(action, out var slots) || slot is < 0 or >= KeySlots) return BindResult.NotRemappable;
        if (Array.IndexOf(ReservedKeys, key) >= 0 || key < KeyCode.None || key > KeyCode.Count) return BindResult.Reserved;
        if (ActionOf(key) is VirtualButton other && other != action)
        {
            holder = other;
            return BindResult.Conflict;
        }
        // The same key in the gesture's other slot moves rather than doubles.
        for (int i = 0; i < KeySlots; i++)
            if (slots[i] == key) slots[i] = KeyCode.None;
        slots[slot] = key;
        return BindResult.Bound;
    }

    /// <summary>As <see cref="BindKey"/> for a pad slot. The east button is the pad's back button and stays so.</summary>
    public BindResult BindPad(VirtualButton action, int slot, PadButton button, out VirtualButton holder)
    {
        holder = action;
        if (!pad.TryGetValue(action, out var slots) || slot is < 0 or >= PadSlots) return BindResult.NotRemappable;
        if (button is PadButton.None or PadButton.East || !Enum.IsDefined(button)) return BindResult.Reserved;
        if (ActionOf(button) is VirtualButton other && other != action)
        {
            holder = other;
            return BindResult.Conflict;
        }
        for (int i = 0; i < PadSlots; i++)
            if (slots[i] == button) slots[i] = PadButton.None;
        slots[slot] = button;
        return BindResult.Bound;
    }

    /// <summary>Empties a key slot (a gesture keeps at least one key or button to be reached by).</summary>
    public void ClearKey(VirtualButton action, int slot)
    {
        if (keys.TryGetValue(action, out var slots) && slot is >= 0 and < KeySlots) slots[slot] = KeyCode.None;
    }

    /// <summary>"SwipeLeft=LeftArrow,A,DpadLeft,StickLeft;…": one gesture per entry, names rather than numbers.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        foreach (var action in Remappable)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(action).Append('=').Append(KeyOf(action, 0)).Append(',').Append(KeyOf(action, 1)).Append(',').Append(PadOf(action, 0)).Append(',').Append(PadOf(action, 1));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads <see cref="ToText"/>'s form over the defaults. Unknown names, a gesture listed twice or a
    /// key used by two gestures make the whole text be ignored: a hand-edited file never leaves a
    /// gesture unreachable. Text saved before the second pad slot existed keeps its keys and first
    /// button and takes the default second button (a stick push nothing else could have held).
    /// </summary>
    public static InputBindings FromText(string? text)
    {
        var result = Defaults();
        if (string.IsNullOrWhiteSpace(text)) return result;
        var parsed = new InputBindings();
        foreach (string entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = entry.Split('=');
            if (kv.Length != 2 || !Enum.TryParse(kv[0], out VirtualButton action) || !result.keys.ContainsKey(action) || parsed.keys.ContainsKey(action)) return result;
            string[] v = kv[1].Split(',');
            if (v.Length is not (3 or 4) || !Enum.TryParse(v[0], out KeyCode k0) || !Enum.TryParse(v[1], out KeyCode k1) || !Enum.TryParse(v[2], out PadButton p0)) return result;
            PadButton p1 = result.PadOf(action, 1);
            if (v.Length == 4 && !Enum.TryParse(v[3], out p1)) return result;
            if (!Enum.IsDefined(k0) || !Enum.IsDefined(k1) || !Enum.IsDefined(p0) || !Enum.IsDefined(p1)) return result;
            parsed.keys[action] = [KeyCode.None, KeyCode.None];
            parsed.pad[action] = [PadButton.None, PadButton.None];
            if ((k0 != KeyCode.None && parsed.BindKey(action, 0, k0, out _) != BindResult.Bound)
                || (k1 != KeyCode.None && parsed.BindKey(action, 1, k1, out _) != BindResult.Bound)
                || (p0 != PadButton.None && parsed.BindPad(action, 0, p0, out _) != BindResult.Bound)
                || (p1 != PadButton.None && parsed.BindPad(action, 1, p1, out _) != BindResult.Bound)) return result;
        }
        foreach (var action in Remappable)
            if (!parsed.keys.ContainsKey(action)) return result;
        return parsed;
    }
}
