using LugnutRally.Engine.Core;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Menus.Options;

/// <summary>
/// The desktop player's choices: key and pad bindings, camera shake, fullscreen and window size.
/// Each is saved when changed and applied at start-up.
/// </summary>
public static class PlayerOptions
{
    /// <summary>Window sizes offered, phone-shaped (portrait).</summary>
    public static readonly (int width, int height)[] WindowSizes = [(540, 960), (720, 1280), (405, 720), (900, 1600)];

    /// <summary>How strong a camera shake is, from the reduce-shake switch.</summary>
    public static float ShakeScale => SettingsKeys.reduceShake.Get() == 1 ? 0.25f : 1f;

    /// <summary>UI sizes offered, in percent. Above the design size a portrait popup would no longer fit the window.</summary>
    public static readonly int[] UiScales = [80, 90, 100];

    /// <summary>The chosen UI size as a factor; a saved value not on offer counts as the design size.</summary>
    public static float UiScale => Array.IndexOf(UiScales, SettingsKeys.uiScale.Get()) >= 0 ? SettingsKeys.uiScale.Get() / 100f : 1f;

    /// <summary>Colour cues (tap zones, gauge windows, hazards) also differ in shape and pattern.</summary>
    public static bool ColourSafe => SettingsKeys.colourSafeCues.Get() == 1;

    public static void SetColourSafe(bool on) => Save(SettingsKeys.colourSafeCues, on ? 1 : 0);

    /// <summary>Steps through the UI sizes, wrapping; canvases pick the new size up on their next frame.</summary>
    public static int StepUiScale(int dir)
    {
        int n = UiScales.Length;
        int current = Array.IndexOf(UiScales, (int)MathF.Round(UiScale * 100f));
        int index = ((current + dir) % n + n) % n;
        Save(SettingsKeys.uiScale, UiScales[index]);
        return UiScales[index];
    }

    public static void ApplyAtStart()
    {
        InputBindings.Current = InputBindings.FromText(SettingsKeys.inputBindings.Get());
        ApplyWindow();
    }

    /// <summary>Binds a key; a key already making another gesture is refused and nothing changes.</summary>
    public static BindResult BindKey(VirtualButton action, int slot, KeyCode key, out VirtualButton holder)
    {
        var result = InputBindings.Current.BindKey(action, slot, key, out holder);
        if (result == BindResult.Bound) SaveBindings();
        return result;
    }

    public static BindResult BindPad(VirtualButton action, int slot, PadButton button, out VirtualButton holder)
    {
        var result = InputBindings.Current.BindPad(action, slot, button, out holder);
        if (result == BindResult.Bound) SaveBindings();
        return result;
    }

    public static void ResetBindings()
    {
        InputBindings.Current = InputBindings.Defaults();
        SettingsKeys.inputBindings.Set("");
        SettingsStore.Save();
    }

    private static void SaveBindings()
    {
        SettingsKeys.inputBindings.Set(InputBindings.Current.ToText());
        SettingsStore.Save();
    }

    public static void SetReduceShake(bool on) => Save(SettingsKeys.reduceShake, on ? 1 : 0);

    public static void SetFullscreen(bool on)
    {
        Save(SettingsKeys.fullscreen, on ? 1 : 0);
        ApplyWindow();
    }

    /// <summary>Steps through the window sizes (leaving fullscreen), wrapping at either end.</summary>
    public static int StepWindowSize(int dir)
    {
        int n = WindowSizes.Length;
        int index = ((WindowSizeIndex() + dir) % n + n) % n;
        SettingsKeys.fullscreen.Set(0);
        Save(SettingsKeys.windowSize, index);
        ApplyWindow();
        return index;
    }

    /// <summary>The saved size, or the first when the saved index is outside the list.</summary>
    public static int WindowSizeIndex()
    {
        int i = SettingsKeys.windowSize.Get();
        return i >= 0 && i < WindowSizes.Length ? i : 0;
    }

    private static void ApplyWindow()
    {
        var (w, h) = WindowSizes[WindowSizeIndex()];
        // Nothing saved yet: keep the window the host opened.
        if (!SettingsKeys.windowSize.IsSet && SettingsKeys.fullscreen.Get() == 0) return;
        WindowRequest.Ask(SettingsKeys.fullscreen.Get() == 1, w, h);
    }

    private static void Save(IntSetting setting, int value)
    {
        setting.Set(value);
        SettingsStore.Save();
    }
}
