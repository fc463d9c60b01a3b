using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Menus.Panels;

[Serializable]
public sealed class PanelNotifyTarget
{
    public PanelID id;
    public string transitionName = "On";
}

/// <summary>Lets a button play transitions on panels without code.</summary>
public sealed class PanelNotifier : Behaviour
{
    public List<PanelNotifyTarget> panelNotifyTargets = new();

    public void TransitionAll()
    {
        foreach (var t in panelNotifyTargets) PanelManager.Instance?.Transition(t.id, t.transitionName);
    }

    /// <summary>The target at list index <paramref name="panelID"/> (an index, not a screen id).</summary>
    public void Transition(int panelID)
    {
        if ((uint)panelID >= (uint)panelNotifyTargets.Count) return;
        var t = panelNotifyTargets[panelID];
        PanelManager.Instance?.Transition(t.id, t.transitionName);
    }

    public void TransitionOnly() => PanelManager.Instance?.EnableOnlyScreens(panelNotifyTargets.Select(t => t.id).ToList());
}

/// <summary>Lets a button on a panel switch to another panel.</summary>
public sealed class PanelSwitchNotifier : Behaviour
{
    public PanelID PanelToSwitchTo;
    public PanelID PanelToSwitchFrom;

    protected override void Awake()
    {
        if (GetComponentInParent<Panel>() is { } panel) PanelToSwitchFrom = panel.id;
    }

    public void Switch()
    {
        PanelManager.Instance?.DisableScreen(PanelToSwitchFrom);
        PanelManager.Instance?.EnableScreen(PanelToSwitchTo);
    }

    public void SwitchKeepPrevious() => PanelManager.Instance?.EnableScreen(PanelToSwitchTo);
}
