/*
 * Builds the age gate's card in code and decides whether it is shown. One slider is the shared
 * state: the arrow keys write to it, and the age display and the confirm button are handed the
 * same object. Confirm runs Close, which asks the panel manager to disable the panel under the
 * same PanelID that Build gives to the transitions.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Menus;
using LugnutRally.Game.Menus.AgeCheck;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;
using static LugnutRally.Game.Localisation.TextRows;

namespace LugnutRally.Game.Authoring;

/// <summary>The age gate: a slider for the player's age and a confirm button that opens once an age is chosen.</summary>
public static class AgeGateScreen
{
    public const int MaxAge = 99;

    public static void Build(Transform parent)
    {
        var root = Kit.Stretch(parent, "AgeGate");
        Kit.Dimmer(root.transform);
        var card = Kit.Card(root.transform, "Card", AgeTitle, Place.Centre(), new Vector2(480f, 520f));
        Kit.Label(card.transform, "Text", AgeText, Place.Top(-130f), new Vector2(420f, 60f), TextRole.Body, ColorRole.TextMuted);

        var age = Kit.Text(card.transform, "Age", Place.Top(-210f, -30f), new Vector2(140f, 80f), TextRole.Display, ColorRole.Text);
        // Matches the slider's start value and the display's starting age below, so the three
        // agree when the gate opens.
        age.text = "0";
        Kit.Label(card.transform, "Years", AgeYears, Place.Top(-214f, 90f), new Vector2(140f, 50f), TextRole.Body, ColorRole.TextMuted, upperCase: true);

        var track = Kit.Panel(card.transform, "Slider", Place.Top(-300f), new Vector2(400f, 24f), ColorRole.Track, 12f);
        var fill = UIRect.CreateStretched("Fill", track.transform);
        Kit.Skin(fill.gameObject.AddComponent<Image>(), ColorRole.Primary, 12f, outline: false, shadow: false);
        // Anchored to the track's left middle and twice the track's height, so it stands out above
        // and below it.
        var handle = UIRect.Create("Handle", track.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(48f, 48f));
        Kit.Skin(handle.gameObject.AddComponent<Image>(), ColorRole.SurfaceRaised, 24f);
        var slider = track.gameObject.AddComponent<Slider>();
        (slider.minValue, slider.maxValue, slider.wholeNumbers) = (0f, MaxAge, true);
        (slider.fillRect, slider.handleRect) = (fill, handle);
        // Sets the start without raising a change, so opening the gate does not count as the
        // player choosing an age.
        slider.SetValueWithoutNotify(0f);
        track.gameObject.AddComponent<AgeKeys>().slider = slider;

        var display = age.gameObject.AddComponent<AgeDisplay>();
        (display.text, display.slider, display.age) = (age, slider, 0);

        var confirm = Kit.Button(card.transform, "Confirm", AgeConfirm, Place.Bottom(70f), Close, ButtonStyle.Primary, IconId.Check, new Vector2(280f, 84f));
        var gate = confirm.gameObject.AddComponent<AgeButton>();
        (gate.ageSlider, gate.button, gate.content) = (slider, confirm.button, confirm.label?.gameObject);
        // Back leads to the quit confirmation instead of closing the gate, so it is no way past
        // the age question; without a menu it does nothing.
        root.gameObject.AddComponent<FocusScope>().onBack = () => { if (MenuLogic.instance is { } m) BackTargets.Show(m.quitConfirmation); };
        PanelTransitions.Make(root.gameObject, PanelID.AgeGate, PanelMotion.Pop, addToHistory: false);
    }

    /// <summary>First start (no age ever stored); a smoke run asks for it with LUGNUT_SMOKE_AGEGATE=1.</summary>
    public static bool ShouldShow()
    {
        // In a screenshot run the stored age is not consulted, so the result depends on the
        // environment alone.
        if (Environment.GetEnvironmentVariable("LUGNUT_SMOKE_SCREENSHOT") != null) return Environment.GetEnvironmentVariable("LUGNUT_SMOKE_AGEGATE") == "1";
        return !SettingsKeys.userAge.IsSet;
    }

    private static void Close() => PanelManager.Instance?.DisableScreen(PanelID.AgeGate);
}

/// <summary>Left and right keys (or the d-pad) move the age slider by a year, so the gate works without a mouse.</summary>
public sealed class AgeKeys : Behaviour
{
    public Slider? slider;

    protected override void Update()
    {
        if (slider == null) return;
        // Button-down moves one year per press, not per frame held; if both go down in the same
        // frame, left wins.
        int d = Engine.Input.Input.GetButtonDown(Engine.Input.VirtualButton.SwipeLeft) ? -1 : Engine.Input.Input.GetButtonDown(Engine.Input.VirtualButton.SwipeRight) ? 1 : 0;
        // The clamp holds the ends: a right press at 99 stays at 99, and a left press at 0 stays
        // at 0.
        if (d != 0) slider.value = Math.Clamp(slider.value + d, slider.minValue, slider.maxValue);
    }
}
