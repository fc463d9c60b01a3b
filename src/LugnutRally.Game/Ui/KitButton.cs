using System.Numerics;
using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.Ui;

public enum ButtonStyle { Primary, Secondary, Icon, Danger }

/// <summary>
/// The feel of a kit button: it sinks while held, pops when clicked, says "SFX/UI/Click", turns
/// grey while not interactable, and grows a little while it has the keyboard/pad focus.
/// </summary>
public sealed class KitButton : Behaviour
{
    public const string ClickSound = "SFX/UI/Click";

    public ButtonStyle style;
    public Button? button;
    public Image? face;
    public Image? lip;
    public Image? icon;
    public Text? label;
    public Vector4 faceColor, lipColor, labelColor;
    /// <summary>Set by the focus navigator.</summary>
    public bool focused;

    private float pop;
    private float scale = 1f;
    private bool wasInteractable = true;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(OnClicked);
    }

    private void OnClicked()
    {
        pop = 1f;
        AudioEvents.Post(ClickSound, gameObject);
    }

    /// <summary>Clicks it as a confirm key would: the same feedback and action as a tap.</summary>
    public void Confirm() => button?.Press();

    public bool isPressed => button != null && button.currentState == SelectionState.Pressed;

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        bool interactable = button != null && button.interactable;
        if (interactable != wasInteractable) ApplyLook(interactable);
        float target = isPressed ? Theme.Motion.PressScale : focused ? 1.04f : 1f;
        scale += (target - scale) * MathF.Min(1f, dt / Theme.Motion.Fast * 2.5f);
        pop = MathF.Max(0f, pop - dt / Theme.Motion.Normal);
        // A quick overshoot that settles: sin over the pop's life.
        float s = scale + (Theme.Motion.PopScale - 1f) * MathF.Sin(pop * MathF.PI);
        transform.localScale = new Vector3(s, s, 1f);
    }

    public void ApplyLook(bool interactable)
    {
        wasInteractable = interactable;
        if (face != null) face.color = interactable ? faceColor : Theme.Color(ColorRole.Disabled);
        if (lip != null) lip.color = interactable ? lipColor : Theme.Color(ColorRole.Outline, 0.6f);
        if (label != null) label.color = interactable ? labelColor : Theme.Color(ColorRole.DisabledText);
        if (icon != null) icon.color = interactable ? Vector4.One : new Vector4(0.7f, 0.7f, 0.75f, 0.8f);
    }
}
