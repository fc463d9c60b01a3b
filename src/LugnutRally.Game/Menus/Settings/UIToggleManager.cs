using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Menus.Options;

/// <summary>A group of tabs: exactly one page shows, the active tab's.</summary>
public sealed class UIToggleManager : Behaviour
{
    public bool showOnAwake = true;
    public UIToggleButton? activeButton;
    public UIToggleButton? defaultToggleButton;
    public List<UIToggleButton> toggleButtons = new();

    protected override void OnEnable()
    {
        toggleButtons.Clear();
        // While this object is being switched on its children do not count as active in the hierarchy yet.
        foreach (var b in GetComponentsInChildren<UIToggleButton>(true))
            if (b.gameObject.activeSelf) toggleButtons.Add(b);
        activeButton = defaultToggleButton;
        foreach (var b in toggleButtons) b.Init(this, b == defaultToggleButton, showOnAwake);
    }

    public void RegisterActiveButton(UIToggleButton button)
    {
        if (button == activeButton) return;
        activeButton?.DeregisterButton();
        activeButton = button;
        button.RegisterButtonAsActive();
    }

    /// <summary>Every tab can be chosen by its index, the last one included; anything outside is ignored.</summary>
    public void RegisterActiveButton(int index)
    {
        if (index < 0 || index >= toggleButtons.Count) return;
        RegisterActiveButton(toggleButtons[index]);
    }

    public void DeregisterActiveButton()
    {
        activeButton?.DeregisterButton();
        activeButton = null;
    }

    public void DeregisterAllButtons(bool playAnim)
    {
        foreach (var b in toggleButtons) b.DeregisterButton();
        activeButton = null;
    }
}

/// <summary>One tab of a <see cref="UIToggleManager"/> and the page it shows.</summary>
public sealed class UIToggleButton : Behaviour
{
    public Animator? anim;
    public GameObject? screenGameOject;
    public bool toggledOn;
    public UIToggleManager? toggleManager;
    /// <summary>Restyles the tab (the kit's tab look) when it turns on or off.</summary>
    public Action<bool>? onStateChanged;

    public void Init(UIToggleManager manager, bool firstSelected, bool showOnAwake)
    {
        toggleManager = manager;
        Show(firstSelected);
        if (showOnAwake) anim?.SetTrigger("On");
    }

    /// <summary>The tab's click.</summary>
    public void Toggle()
    {
        if (!toggledOn) toggleManager?.RegisterActiveButton(this);
    }

    public void RegisterButtonAsActive()
    {
        Show(true);
        anim?.SetTrigger("Enable");
    }

    public void DeregisterButton()
    {
        Show(false);
        anim?.SetTrigger("Disable");
    }

    private void Show(bool on)
    {
        toggledOn = on;
        anim?.SetBool("ToggledOn", on);
        screenGameOject?.SetActive(on);
        onStateChanged?.Invoke(on);
    }
}
