/*
 * Builds the settings popup as a card with three tabbed pages: general, display and controls.
 * Build lays out the widgets and gives the switches, steppers and binding slots a refresher, a
 * closure that reads the current setting and writes it to its text. Clicks change the setting and
 * then run the refreshers, so the widgets keep no copy of a value. Key and pad slots share one
 * RemapListener on the root, which is also asked before the popup closes. Language and mute
 * buttons update their highlights and labels outside that list.
 */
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
    /// <summary>
    /// Row labels matched by position to InputBindings.Remappable: entry i names action i. Both
    /// lists need the same order, and a seventh remappable action would index past the end of these
    /// six.
    /// </summary>
    private static readonly int[] ActionRows = [SetSteerLeft, SetSteerRight, SetJump, SetSmash, SetDriftTap, SetBoostKey];

    /// <summary>
    /// Call once per popup: every call adds a new tree under the parent. The refreshers first run
    /// when the popup is shown, so the value texts are not filled in by Build itself.
    /// </summary>
    public static void Build(Transform parent)
    {
        var root = Kit.Stretch(parent, "Settings");
        Kit.Dimmer(root.transform);
        var card = Kit.Card(root.transform, "Card", CommonSettings, Place.Centre(0f, -40f), new Vector2(510f, 800f));
        var toast = Kit.Toast(root.transform, icon: IconId.Gear);
        var refreshers = new List<Action>();
        // Runs every refresher in the order added. The list is filled only while Build runs; a
        // refresher that added another would change the list during the foreach and throw.
        void RefreshAll() { foreach (var r in refreshers) r(); }

        var tabs = Kit.Rect(card.transform, "Tabs", Place.Top(-112f), new Vector2(480f, 60f));
        var toggles = tabs.gameObject.AddComponent<UIToggleManager>();
        var general = Kit.Rect(card.transform, "General", Place.Top(-170f), new Vector2(490f, 540f));
        general.pivot = new Vector2(0.5f, 1f);
        var controls = Kit.Rect(card.transform, "Controls", Place.Top(-170f), new Vector2(490f, 540f));
        controls.pivot = new Vector2(0.5f, 1f);
        var display = Kit.Rect(card.transform, "Display", Place.Top(-170f), new Vector2(490f, 540f));
        display.pivot = new Vector2(0.5f, 1f);
        // The general tab is the toggle group's default; each tab is tied to the page object it
        // shows.
        toggles.defaultToggleButton = ShopScreen.AddTab(tabs.transform, 0, SetTabGeneral, general.gameObject, 3);
        ShopScreen.AddTab(tabs.transform, 1, SetTabDisplay, display.gameObject, 3);
        ShopScreen.AddTab(tabs.transform, 2, SetControls, controls.gameObject, 3);

        // ---- General ----
        var g = general.transform;
        var music = Kit.Button(g, "Music", AudioMusicOn, Place.Top(-36f, -118f), null, ButtonStyle.Secondary, IconId.MusicOn, new Vector2(226f, 60f));
        var musicLabel = music.gameObject.AddComponent<AudioSettingToggles>();
        (musicLabel.isSFXButton, musicLabel.text, musicLabel.unmutedTextID, musicLabel.mutedTextID) = (false, music.label, AudioMusicOn, AudioMusicOff);
        // The mute call comes first, because Refresh then relabels the button from the new state.
        // With no AudioManager only the label is refreshed.
        music.button!.onClick.AddListener(() => { AudioManager.Instance?.MuteMusic(); musicLabel.Refresh(); });
        music.GetComponent<Focusable>()!.preferred = true;
        var sfx = Kit.Button(g, "Effects", AudioSfxOn, Place.Top(-36f, 118f), null, ButtonStyle.Secondary, IconId.SoundOn, new Vector2(226f, 60f));
        var sfxLabel = sfx.gameObject.AddComponent<AudioSettingToggles>();
        (sfxLabel.isSFXButton, sfxLabel.text, sfxLabel.unmutedTextID, sfxLabel.mutedTextID) = (true, sfx.label, AudioSfxOn, AudioSfxOff);
        sfx.button!.onClick.AddListener(() => { AudioManager.Instance?.MuteSFX(); sfxLabel.Refresh(); });

        LanguageList(g, root.gameObject);

        // ---- Display ----
        var d = display.transform;
        // "On" here means that shaking is reduced, matching the stored value 1.
        var shake = Switch(d, "Shake", 0, SetReduceShake, () => SettingsKeys.reduceShake.Get() == 1, on => PlayerOptions.SetReduceShake(on), refreshers);
        shake.GetComponent<Focusable>()!.preferred = true;
        Switch(d, "ColourSafe", 1, SetColourSafe, () => PlayerOptions.ColourSafe, on => PlayerOptions.SetColourSafe(on), refreshers);
        // Stepper returns its value text only after the click handler has been passed in, so the
        // text's refresher is added separately below and the handler reaches it through
        // RefreshAll.
        var scaleText = Stepper(d, "UiScale", 2, SetUiScale, step => { PlayerOptions.StepUiScale(step); RefreshAll(); });
        // A factor of 1.25 is shown as "125 %"; the invariant culture keeps the digits the same in
        // every language.
        refreshers.Add(() => scaleText.text = MathF.Round(PlayerOptions.UiScale * 100f).ToString(CultureInfo.InvariantCulture) + " %");
        Switch(d, "Fullscreen", 3, SetFullscreen, () => SettingsKeys.fullscreen.Get() == 1, on => PlayerOptions.SetFullscreen(on), refreshers);
        var sizeText = Stepper(d, "WindowSize", 4, SetWindowSize, step => { PlayerOptions.StepWindowSize(step); RefreshAll(); });
        refreshers.Add(() =>
        {
            // The index is looked up afresh on each refresh and must lie within WindowSizes.
            var (w, h) = PlayerOptions.WindowSizes[PlayerOptions.WindowSizeIndex()];
            sizeText.text = w.ToString(CultureInfo.InvariantCulture) + " × " + h.ToString(CultureInfo.InvariantCulture);
        });

        // Sits at y -400, in line with row 5 of the 72-unit grid; Reset and Quit take row 6 at
        // -472.
        var fps = Kit.Text(g, "Fps", Place.Top(-5 * 72f - 40f), new Vector2(440f, 30f), TextRole.Caption, ColorRole.TextMuted);
        fps.gameObject.AddComponent<FrameRateReadout>().text = fps;

        // Parented to the root and not to the general page, so the dialog is not laid out inside
        // the card.
        var reset = Kit.Confirm(root.transform, "ResetConfirm", SetReset, SetResetConfirm, CommonYes, CommonNo);
        // ResetData is handed to the confirm dialog and not called by this click.
        // MenuLogic.instance is read only when that action runs, so it need not exist during
        // Build.
        Kit.Button(g, "Reset", SetReset, Place.Top(-6 * 72f - 40f, -118f), () => reset.Open(() => MenuLogic.instance?.ResetData()), ButtonStyle.Danger, null, new Vector2(226f, 60f));
        // Does nothing when there is no MenuLogic at the moment of the click.
        Kit.Button(g, "Quit", SetQuit, Place.Top(-6 * 72f - 40f, 118f), () => { if (MenuLogic.instance is { } m) BackTargets.Show(m.quitConfirmation); }, ButtonStyle.Secondary, IconId.Close, new Vector2(226f, 60f));

        // ---- Controls ----
        var c = controls.transform;
        // Created before the slot buttons, whose click handlers and refreshers capture it.
        var listener = root.gameObject.AddComponent<RemapListener>();
        listener.toast = toast;
        listener.refresh = RefreshAll;
        Kit.Label(c, "KeysHeader", SetKeysColumn, Place.Top(-22f, -19f), new Vector2(170f, 30f), TextRole.Caption, ColorRole.TextMuted, TextAnchor.MiddleCenter, upperCase: true);
        Kit.Label(c, "PadHeader", SetPadColumn, Place.Top(-22f, 161f), new Vector2(170f, 30f), TextRole.Caption, ColorRole.TextMuted, TextAnchor.MiddleCenter, upperCase: true);
        // One x position per slot, key slots first and then pad slots, so the two slot counts may
        // add up to four at most. The headers stand midway over their pairs: (-62 + 24) / 2 = -19
        // and (118 + 204) / 2 = 161.
        float[] slotX = [-62f, 24f, 118f, 204f];
        for (int i = 0; i < InputBindings.Remappable.Count; i++)
        {
            var action = InputBindings.Remappable[i];
            float y = -66f - i * 62f;
            Kit.Label(c, "Action" + i, ActionRows[i], Place.Top(y, -180f), new Vector2(126f, 50f), TextRole.Caption, ColorRole.Text, TextAnchor.MiddleLeft, upperCase: true);
            for (int slot = 0; slot < InputBindings.KeySlots + InputBindings.PadSlots; slot++)
            {
                // A for loop has one variable for all its passes, so closures over slot would all
                // see its final value. This copy gives each button its own number; action needs
                // none, as it is declared inside the loop body.
                int s = slot;
                bool pad = RemapListener.IsPadSlot(s);
                var b = Kit.Button(c, $"Bind{i}_{s}", -1, Place.Top(y, slotX[s]), () => listener.Listen(action, s), ButtonStyle.Secondary, null, new Vector2(82f, 52f));
                var name = Kit.Text(b.transform, "Key", Place.Centre(), new Vector2(76f, 40f), TextRole.Caption, ColorRole.Text);
                // Pad slots are counted from zero in the bindings, hence the subtraction: the
                // first slot after the key slots asks for pad slot 0. A slot that is waiting for
                // input shows "…" in place of its binding.
                refreshers.Add(() => name.text = listener.IsListening(action, s) ? "…" : pad
                    ? PadName(InputBindings.Current.PadOf(action, s - InputBindings.KeySlots)) : KeyName(InputBindings.Current.KeyOf(action, s)));
            }
        }
        // The offsets here and below count six action rows, so the hint lands at -430 and the
        // reset button at -492. More actions would run into them unless these numbers move too.
        Kit.Label(c, "Hint", SetPressKeyOrButton, Place.Top(-66f - 6 * 62f + 8f), new Vector2(460f, 40f), TextRole.Caption, ColorRole.TextMuted);
        // Any pending capture is cancelled before the bindings are reset, so the refresh shows no
        // slot still listening.
        Kit.Button(c, "ResetControls", SetResetControls, Place.Top(-66f - 7 * 62f + 8f), () => { listener.Cancel(); PlayerOptions.ResetBindings(); RefreshAll(); }, ButtonStyle.Danger, null, new Vector2(300f, 56f));

        void Close()
        {
            // A press the listener claims as its own leaves the popup open. Otherwise a capture
            // still pending is cancelled before the panel is disabled.
            if (listener.TakeBackPress()) return;
            listener.Cancel();
            PanelManager.Instance?.DisableScreen(PanelID.Settings);
        }
        Kit.Button(card.transform, "Close", CommonClose, Place.Bottom(52f), Close, ButtonStyle.Secondary, IconId.Close, Theme.Size.SmallButton);
        // The back action and the Close button share the same handler, so both respect a running
        // remap.
        root.gameObject.AddComponent<FocusScope>().onBack = Close;
        // Settings may have changed while the popup was hidden, so every value is read again on
        // showing.
        root.gameObject.AddComponent<OnShow>().shown = RefreshAll;
        // Registered under the same panel id that Close disables; the two must stay equal.
        PanelTransitions.Make(root.gameObject, PanelID.Settings, PanelMotion.Pop, addToHistory: false);
    }

    /// <summary>
    /// An empty key slot shows a dash, as an empty pad slot does in PadName.
    /// </summary>
    public static string KeyName(KeyCode key) => key == KeyCode.None ? "—" : KeyNames.Of(key);

    /// <summary>
    /// Buttons without a symbol of their own fall back to their enum name.
    /// </summary>
    public static string PadName(PadButton b) => b switch
    {
        PadButton.None => "—",
        PadButton.DpadLeft => "D ←", PadButton.DpadRight => "D →", PadButton.DpadUp => "D ↑", PadButton.DpadDown => "D ↓",
        PadButton.South => "Ⓐ", PadButton.West => "Ⓧ", PadButton.North => "Ⓨ", PadButton.East => "Ⓑ",
        PadButton.LeftShoulder => "LB", PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT", PadButton.RightTrigger => "RT",
        PadButton.StickLeft => "L ←", PadButton.StickRight => "L →", PadButton.StickUp => "L ↑", PadButton.StickDown => "L ↓",
        _ => b.ToString(),
    };

    /// <summary>
    /// Every language as a button in its own name and script, the current one ringed; a choice
    /// relabels the whole scene at once and is saved.
    /// </summary>
    private static void LanguageList(Transform page, GameObject root)
    {
        Kit.Label(page, "LanguageLabel", SetLanguage, Place.Top(-108f), new Vector2(440f, 40f), TextRole.Caption, ColorRole.Text, TextAnchor.MiddleCenter, upperCase: true);
        // The menu scene has no notifier of its own; without one a change would leave old labels up.
        if (LocNotifier.instance == null) root.AddComponent<LocNotifier>();
        // Collects one ring per language, in the order of LanguageFacts.All.
        var highlights = root.AddComponent<LanguageButtonHighlights>();
        var size = new Vector2(148f, 54f);
        foreach (var language in LanguageFacts.All)
        {
            int i = (int)language;
            // Three columns, placed by the enum's number and not by loop order: number 4 gives row
            // 1, column 1, so y -220 and x 0. Number 12 would start a fifth row at -406, on top of
            // the frame rate text.
            var place = Place.Top(-158f - i / 3 * 62f, (i % 3 - 1) * 158f);
            var b = Kit.Button(page, "Language" + i, -1, place, () => ChooseLanguage(language), ButtonStyle.Secondary, null, size);
            // Drawn over the button: a ring and a tick badge in the corner, so the choice reads at a glance.
            var ring = Kit.Panel(page, "LanguageRing" + i, place, size + new Vector2(10f, 10f), ColorRole.Primary, Theme.Radius.Medium + 5f, outline: false, shadow: false);
            // The fill is cleared so that the button shows through and only the outline is seen.
            ring.color = Vector4.Zero;
            (ring.outlineWidth, ring.outlineColor, ring.raycastTarget) = (4f, Theme.Color(ColorRole.Primary), false);
            var badge = Kit.Panel(ring.transform, "Tick", Place.At(1f, 1f, -4f, -4f), new Vector2(28f, 28f), ColorRole.Success, 14f, shadow: false);
            // Ring and badge both ignore raycasts, so a click on them still goes to the button
            // beneath.
            badge.raycastTarget = false;
            Kit.Icon(badge.transform, "Icon", IconId.Check, Place.Centre(), 20f);
            highlights.selectedHighlights.Add(ring.gameObject);
            // Checked after the ring is added, so a button without a label still has its entry in
            // the highlights.
            if (b.label == null) continue;
            // Without a LocManager, or without a name from it, the enum's own name is shown.
            var (name, region) = SplitLanguageName(LocManager.Instance?.NameOf(language) ?? language.ToString());
            b.label.text = name;
            // Set before AddRegionLine, which copies the label's font to the region text.
            if (LanguageFacts.IsAsian(language)) b.label.font = LocManager.ExtraSupportFontPath + "@" + language;
            if (region.Length > 0) AddRegionLine(b.label, region);
        }
        // Runs last, once all the rings are in the list.
        highlights.UpdateLanguageButtonHighlights();
    }

    /// <summary>"Português (Brasil)" as its name and its region, so the name keeps the size of the others; a name without a region stays whole.</summary>
    public static (string name, string region) SplitLanguageName(string text)
    {
        // In "Português (Brasil)" the last " (" is at 9, which gives "Português" and "(Brasil)",
        // brackets kept. Text that has nothing before the bracket, or does not end in one, comes
        // back whole with an empty region.
        int open = text.LastIndexOf(" (", StringComparison.Ordinal);
        if (open <= 0 || !text.EndsWith(')')) return (text, "");
        return (text[..open], text[(open + 1)..]);
    }

    /// <summary>Lifts a button's label into the upper part of its face and puts the region smaller below it.</summary>
    private static void AddRegionLine(Text label, string region)
    {
        var rect = label.GetComponent<UIRect>()!;
        // The label now starts at 0.4 of the face's height, while the region spans 0.04 to 0.46,
        // so the two bands overlap slightly.
        rect.anchorMin = new Vector2(rect.anchorMin.X, 0.4f);
        // A little more width than a plain label: the name is the longest of the list.
        rect.sizeDelta = new Vector2(-2f * Theme.Space.S, 0f);
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, -1f);
        // A sibling of the label, not a child, so its anchors are fractions of the same parent.
        var line = Kit.Text(rect.transform.parent!, "Region", Place.Bottom(), Vector2.Zero, TextRole.Caption);
        var lineRect = line.GetComponent<UIRect>()!;
        (lineRect.anchorMin, lineRect.anchorMax) = (new Vector2(0f, 0.04f), new Vector2(1f, 0.46f));
        (lineRect.anchoredPosition, lineRect.sizeDelta) = (rect.anchoredPosition with { Y = 0f }, rect.sizeDelta with { Y = 0f });
        line.text = region;
        line.font = label.font;
        line.color = label.color;
    }

    /// <summary>
    /// A notifier, if present, is given the whole change. Without one the language is set and saved
    /// here and the rings are updated by hand; with no LocManager either, the choice has no effect.
    /// </summary>
    public static void ChooseLanguage(Languages language)
    {
        if (LocNotifier.instance is { } notifier) notifier.ChangeLanguage((int)language);
        else if (LocManager.Instance is { } loc)
        {
            loc.SetLanguage(language);
            loc.SaveLanguageSelection();
            LanguageButtonHighlights.instance?.UpdateLanguageButtonHighlights();
        }
    }

    /// <summary>A labelled row with arrows either side of a value; returns the value's text.</summary>
    private static Text Stepper(Transform page, string name, int line, int row, Action<int> step)
    {
        float y = -36f - line * 72f;
        Kit.Label(page, name + "Label", row, Place.Top(y, -150f), new Vector2(180f, 50f), TextRole.Caption, ColorRole.Text, TextAnchor.MiddleLeft, upperCase: true);
        // The arrows pass only -1 or +1; limits and redrawing are left to the step callback.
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
        // The current value is read at the click and inverted, then all refreshers run, so rows
        // that depend on this setting follow too. The button starts out labelled off until the
        // first refresh.
        b = Kit.Button(page, name, SetOff, Place.Top(y, 160f), () => { set(!get()); refreshers.ForEach(r => r()); }, ButtonStyle.Secondary, null, new Vector2(140f, 56f));
        refreshers.Add(() => { if (b.label != null) Kit.SetRow(b.label, get() ? SetOn : SetOff, upperCase: true); });
        return b;
    }
}

/// <summary>Shows frames per second and input events per second, once a second.</summary>
public sealed class FrameRateReadout : Behaviour
{
    /// <summary>
    /// While this is null, time and frames go on adding up, so the first reading after it is set
    /// averages the whole wait.
    /// </summary>
    public Text? text;
    private float elapsed;
    private int frames;

    protected override void Update()
    {
        // Unscaled time, so a paused or slowed game does not distort the rate.
        elapsed += Time.unscaledDeltaTime;
        frames++;
        if (elapsed < 1f || text == null) return;
        // Divides by the time really passed, not by one second: 90 frames in 1.5 seconds read as
        // 60. The check above ensures that elapsed is at least 1 here.
        text.text = "FPS " + MathF.Round(frames / elapsed).ToString(CultureInfo.InvariantCulture);
        elapsed = 0f;
        frames = 0;
    }
}
