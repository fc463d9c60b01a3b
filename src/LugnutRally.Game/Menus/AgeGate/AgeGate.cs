/*
 * Two behaviours poll the age slider on every Update and share nothing else, so their order does
 * not matter. AgeDisplay saves and shows the whole-number age, while AgeButton switches the
 * content and the button on or off.
 */
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Menus.AgeCheck;

/// <summary>Shows and stores the age the slider gives.</summary>
public sealed class AgeDisplay : Behaviour
{
    public Text? text;
    public int age = 12;
    public Slider? slider;

    protected override void Start() => text ??= GetComponent<Text>();

    protected override void Update()
    {
        if (slider == null) return;
        // The cast drops the fraction, so 17.9 counts as 17.
        int v = (int)slider.value;
        // Without this check the settings would be saved on every frame, not just when the whole
        // number changes.
        if (v == age) return;
        age = v;
        SettingsKeys.userAge.Set(age);
        Engine.Storage.SettingsStore.Save();
        if (text != null) text.text = age.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The continue button opens only once an age above zero is chosen.</summary>
public sealed class AgeButton : Behaviour
{
    public Slider? ageSlider;
    public GameObject? content;
    public Button? button;

    protected override void Start() => button ??= GetComponent<Button>();

    protected override void Update()
    {
        if (ageSlider == null) return;
        bool on = ageSlider.value > 0f;
        content?.SetActive(on);
        if (button != null) button.interactable = on;
    }
}
