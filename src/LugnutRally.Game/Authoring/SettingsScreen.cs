using System.Globalization;
using System.Numerics;
using LugnutRally.Engine.Input;
using EngineInput = LugnutRally.Engine.Input.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Audio;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus;
using LugnutRally.Game.Menus.Options;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;
using static LugnutRally.Game.Localisation.TextRows;

namespace LugnutRally.Game.Authoring;

/// <summary>The settings popup: a general page (sound, language, camera, window, reset, quit) and a controls page.</summary>
public static class SettingsScreen
{
    private static readonly int[] ActionRows = [SetSteerLeft, SetSteerRight, SetJump, SetSmash, SetDriftTap, SetBoostKey];

    public static void Build(Transform parent)
    {
        var root = Kit.Stretch(parent, "Settings");
        Kit.Dimmer(root.transform);
        var card = Kit.Card(root.transform, "Card", CommonSettings, Place.Centre(0f, -40f), new Vector2(510f, 800f));
        var toast = Kit.Toast(root.transform, icon: IconId.Gear);
        var refreshers = new List<Action>();
        void RefreshAll() { foreach (var r in refreshers) r(); }

        var tabs = Kit.Rect(card.transform, "Tabs", Place.Top(-112f), new Vector2(480f, 60f));
        var toggles = tabs.gameObject.AddComponent<UIToggleManager>();
        var general = Kit.Rect(card.transform, "General", Place.Top(-170f), new Vector2(490f, 540f));
        general.pivot = new Vector2(0.5f, 1f);
        var controls = Kit.Rect(card.transform, "Controls", Place.Top(-170f), new Vector2(490f, 540f));
        controls.pivot = new Vector2(0.5f, 1f);
        var display = Kit.Rect(card.transform, "Display", Place.Top(-170f), new Vector2(490f, 540f));
        display.pivot = new Vector2(0.5f, 1f);
        toggles.defaultToggleButton = ShopScreen.AddTab(tabs.transform, 0, SetTabGeneral, general.gameObject, 3);
        ShopScreen.AddTab(tabs.transform, 1, SetTabDisplay, display.gameObject, 3);
        ShopScreen.AddTab(tabs.transform, 2, SetControls, controls.gameObject, 3);

        // ---- General ----
        var g = general.transform;
        var music = Kit.Button(g, "Music", AudioMusicOn, Place.Top(-36f, -118f), null, ButtonStyle.Secondary, IconId.MusicOn, new Vector2(226f, 60f));
        var musicLabel = music.gameObject.AddComponent<AudioSettingToggles>();
        (musicLabel.isSFXButton, musicLabel.text, musicLabel.unmutedTextID, musicLabel.mutedTextID) = (false, music.label, AudioMusicOn, AudioMusicOff);
        music.button!.onClick.AddListener(() => { AudioManager.Instance?.MuteMusic(); musicLabel.Refresh(); });
        music.GetComponent<Focusable>()!.preferred = true;
        var sfx = Kit.Button(g, "Effects", AudioSfxOn, Place.Top(-36f, 118f), null, ButtonStyle.Secondary, IconId.SoundOn, new Vector2(226f, 60f));
        var sfxLabel = sfx.gameObject.AddComponent<AudioSettingToggles>();
        (sfxLabel.isSFXButton, sfxLabel.text, sfxLabel.unmutedTextID, sfxLabel.mutedTextID) = (true, sfx.label, AudioSfxOn, AudioSfxOff);
        sfx.button!.onClick.AddListener(() => { AudioManager.Instance?.MuteSFX(); sfxLabel.Refresh(); });

        var language = Stepper(g, "Language", 1, SetLanguage, d =>
        {
            if (LocManager.Instance is not { } loc) return;
            int n = Enum.GetValues<Languages>().Length;
            loc.SetLanguage((Languages)((((int)loc.CurrentLanguage + d) % n + n) % n));
            loc.SaveLanguageSelection();
        });
        Kit.SetRow(language, LanguageName);

        // ---- Display ----
        var d = display.transform;
        var shake = Switch(d, "Shake", 0, SetReduceShake, () => SettingsKeys.reduceShake.Get() == 1, on => PlayerOptions.SetReduceShake(on), refreshers);
        shake.GetComponent<Focusable>()!.preferred = true;
        Switch(d, "ColourSafe", 1, SetColourSafe, () => PlayerOptions.ColourSafe, on => PlayerOptions.SetColourSafe(on), refreshers);
        var scaleText = Stepper(d, "UiScale", 2, SetUiScale, step => { PlayerOptions.StepUiScale(step); RefreshAll(); });
        refreshers.Add(() => scaleText.text = MathF.Round(PlayerOptions.UiScale * 100f).ToString(CultureInfo.InvariantCulture) + " %");
        Switch(d, "Fullscreen", 3, SetFullscreen, () => SettingsKeys.fullscreen.Get() == 1, on => PlayerOptions.SetFullscreen(on), refreshers);
        var sizeText = Stepper(d, "WindowSize", 4, SetWindowSize, step => { PlayerOptions.StepWindowSize(step); RefreshAll(); });
        refreshers.Add(() =>
        {
            var (w, h) = PlayerOptions.WindowSizes[PlayerOptions.WindowSizeIndex()];
            sizeText.text = w.ToString(CultureInfo.InvariantCulture) + " × " + h.ToString(CultureInfo.InvariantCulture);
        });

        var fps = Kit.Text(g, "Fps", Place.Top(-5 * 72f - 40f), new Vector2(440f, 30f), TextRole.Caption, ColorRole.TextMuted);
        fps.gameObject.AddComponent<FrameRateReadout>().text = fps;

        var reset = Kit.Confirm(root.transform, "ResetConfirm", SetReset, SetResetConfirm, CommonYes, CommonNo);
        Kit.Button(g, "Reset", SetReset, Place.Top(-6 * 72f - 40f, -118f), () => reset.Open(() => MenuLogic.instance?.ResetData()), ButtonStyle.Danger, null, new Vector2(226f, 60f));
        Kit.Button(g, "Quit", SetQuit, Place.Top(-6 * 72f - 40f, 118f), () => { if (MenuLogic.instance is { } m) BackTargets.Show(m.quitConfirmation); }, ButtonStyle.Secondary, IconId.Close, new Vector2(226f, 60f));

        // ---- Controls ----
        var c = controls.transform;
        var listener = root.gameObject.AddComponent<RemapListener>();
        listener.toast = toast;
        listener.refresh = RefreshAll;
        for (int i = 0; i < InputBindings.Remappable.Count; i++)
        {
            var action = InputBindings.Remappable[i];
            float y = -30f - i * 66f;
            Kit.Label(c, "Action" + i, ActionRows[i], Place.Top(y, -160f), new Vector2(160f, 50f), TextRole.Caption, ColorRole.Text, TextAnchor.MiddleLeft, upperCase: true);
            for (int slot = 0; slot < InputBindings.KeySlots + 1; slot++)
            {
                int s = slot;
                var b = Kit.Button(c, $"Bind{i}_{s}", -1, Place.Top(y, -10f + s * 100f), () => listener.Listen(action, s), ButtonStyle.Secondary, s == InputBindings.KeySlots ? IconId.Play : null, new Vector2(94f, 54f));
                var name = Kit.Text(b.transform, "Key", Place.Centre(s == InputBindings.KeySlots ? 12f : 0f), new Vector2(86f, 40f), TextRole.Caption, ColorRole.Text);
                if (b.icon != null && s == InputBindings.KeySlots) b.icon.enabled = false;
                refreshers.Add(() => name.text = listener.IsListening(action, s) ? "…" : s < InputBindings.KeySlots
                    ? KeyName(InputBindings.Current.KeyOf(action, s)) : PadName(InputBindings.Current.PadOf(action)));
            }
        }
        Kit.Label(c, "Hint", SetPressKey, Place.Top(-30f - 6 * 66f - 10f), new Vector2(440f, 40f), TextRole.Caption, ColorRole.TextMuted);
        Kit.Button(c, "ResetControls", SetResetControls, Place.Top(-30f - 7 * 66f - 10f), () => { PlayerOptions.ResetBindings(); RefreshAll(); }, ButtonStyle.Danger, null, new Vector2(300f, 60f));

        void Close() { listener.Cancel(); PanelManager.Instance?.DisableScreen(PanelID.Settings); }
        Kit.Button(card.transform, "Close", CommonClose, Place.Bottom(52f), Close, ButtonStyle.Secondary, IconId.Close, Theme.Size.SmallButton);
        root.gameObject.AddComponent<FocusScope>().onBack = Close;
        root.gameObject.AddComponent<OnShow>().shown = RefreshAll;
        PanelTransitions.Make(root.gameObject, PanelID.Settings, PanelMotion.Pop, addToHistory: false);
    }

    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "—",
        KeyCode.LeftArrow => "←", KeyCode.RightArrow => "→", KeyCode.UpArrow => "↑", KeyCode.DownArrow => "↓",
        _ => key.ToString(),
    };

    public static string PadName(PadButton b) => b switch
    {
        PadButton.None => "—",
        PadButton.DpadLeft => "D ←", PadButton.DpadRight => "D →", PadButton.DpadUp => "D ↑", PadButton.DpadDown => "D ↓",
        PadButton.South => "Ⓐ", PadButton.West => "Ⓧ", PadButton.North => "Ⓨ", PadButton.East => "Ⓑ",
        PadButton.LeftShoulder => "LB", PadButton.RightShoulder => "RB",
        _ => b.ToString(),
    };

    /// <summary>A labelled row with arrows either side of a value; returns the value's text.</summary>
    private static Text Stepper(Transform page, string name, int line, int row, Action<int> step)
    {
        float y = -36f - line * 72f;
        Kit.Label(page, name + "Label", row, Place.Top(y, -150f), new Vector2(180f, 50f), TextRole.Caption, ColorRole.Text, TextAnchor.MiddleLeft, upperCase: true);
        Kit.IconButton(page, name + "Less", IconId.ArrowLeft, Place.Top(y, 0f), () => step(-1), 54f);
        var value = Kit.Text(page, name + "Value", Place.Top(y, 110f), new Vector2(160f, 50f), TextRole.Body, ColorRole.Text);
        Kit.IconButton(page, name + "More", IconId.ArrowRight, Place.Top(y, 214f), () => step(+1), 54f);
        return value;
    }

    /// <summary>A labelled on/off button.</summary>
    private static KitButton Switch(Transform page, string name, int line, int row, Func<bool> get, Action<bool> set, List<Action> refreshers)
    {
        float y = -36f - line * 72f;
        Kit.Label(page, name + "Label", row, Place.Top(y, -100f), new Vector2(280f, 50f), TextRole.Caption, ColorRole.Text, TextAnchor.MiddleLeft, upperCase: true);
        KitButton? b = null;
        b = Kit.Button(page, name, SetOff, Place.Top(y, 160f), () => { set(!get()); refreshers.ForEach(r => r()); }, ButtonStyle.Secondary, null, new Vector2(140f, 56f));
        refreshers.Add(() => { if (b.label != null) Kit.SetRow(b.label, get() ? SetOn : SetOff, upperCase: true); });
        return b;
    }
}

/// <summary>Shows frames per second and input events per second, once a second.</summary>
public sealed class FrameRateReadout : Behaviour
{
    public Text? text;
    private float elapsed;
    private int frames;

    protected override void Update()
    {
        elapsed += Time.unscaledDeltaTime;
        frames++;
        if (elapsed < 1f || text == null) return;
        text.text = "FPS " + MathF.Round(frames / elapsed).ToString(CultureInfo.InvariantCulture);
        elapsed = 0f;
        frames = 0;
    }
}

/// <summary>Waits for the next key or pad button and binds it to the chosen gesture; a key already in use is refused.</summary>
public sealed class RemapListener : Behaviour
{
    public Toast? toast;
    public Action? refresh;
    private VirtualButton action;
    private int slot = -1;
    private int armedFrame;

    public bool IsListening(VirtualButton a, int s) => slot == s && action == a;

    public void Listen(VirtualButton a, int s)
    {
        (action, slot) = (a, s);
        // The click that started listening must not be read as the new key.
        armedFrame = Time.frameCount;
        refresh?.Invoke();
    }

    public void Cancel()
    {
        slot = -1;
        refresh?.Invoke();
    }

    protected override void Update()
    {
        if (slot < 0 || Time.frameCount <= armedFrame + 1) return;
        if (EngineInput.GetKeyDown(KeyCode.Escape)) { Cancel(); return; }
        if (slot == InputBindings.KeySlots) return; // pad buttons arrive through the device mapping; see Offer
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
        {
            if (!EngineInput.GetKeyDown(k)) continue;
            Offer(k);
            return;
        }
    }

    /// <summary>Tries a key for the waiting slot: bound, or refused with the reason.</summary>
    public BindResult Offer(KeyCode key)
    {
        var result = PlayerOptions.BindKey(action, slot, key, out _);
        Finish(result);
        return result;
    }

    private void Finish(BindResult result)
    {
        if (result != BindResult.Bound) toast?.Show(result == BindResult.Conflict ? TextRows.SetKeyInUse : TextRows.SetKeyReserved);
        slot = -1;
        refresh?.Invoke();
    }
}
