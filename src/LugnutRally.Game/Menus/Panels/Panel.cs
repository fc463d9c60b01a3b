using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.Menus.Panels;

/// <summary>One screen: shown and hidden by playing its transition states on its animator.</summary>
public sealed class Panel : Behaviour
{
    public PanelID id;
    public Animator? anim;
    public string defaultOnTransition = "On";
    public string defaultOffTransition = "Off";
    public List<GameObject> enableObjectsOnEnable = new();
    public bool addToNavigationHistory = true;
    public List<PanelID> otherPanelsToShow = new();
    public List<PanelID> otherPanelsToNotShow = new();
    public CanvasGroup? canvasGroup;
    public bool transitioning;
    /// <summary>Which way the running (or last) motion goes.</summary>
    private bool showing;

    public void Init()
    {
        RefreshAnimator();
        if (anim == null) throw new InvalidOperationException("Could not find Animator component on '" + gameObject.name + "'");
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup == null) throw new InvalidOperationException("Could not find Canvas Group component on '" + gameObject.name + "'");
        Hide(canvasGroup);
        transitioning = false;
        if (defaultOnTransition == "") defaultOnTransition = "On";
        if (defaultOffTransition == "") defaultOffTransition = "Off";
    }

    private static void Hide(CanvasGroup g)
    {
        g.alpha = 0f;
        g.interactable = false;
        g.blocksRaycasts = false;
    }

    public void Transition(string transitionName)
    {
        bool show = transitionName != defaultOffTransition;
        float startAt = 0f;
        if (transitioning)
        {
            // Asked the same way again: let the motion run on.
            if (show == showing) return;
            // Asked the other way mid-motion (Close pressed while it pops open): turn back from where it is.
            // Short of the very end, so the clip's closing event still fires on the next step.
            startAt = Math.Min(1f - Math.Clamp(anim?.normalizedTime ?? 1f, 0f, 1f), 0.99f);
        }
        if (show)
        {
            if (!gameObject.activeSelf) gameObject.SetActive(true);
            var manager = PanelManager.Instance;
            if (addToNavigationHistory) manager?.AddScreenToNavHistory(id);
            foreach (var other in otherPanelsToShow) manager?.EnableScreen(other);
            foreach (var other in otherPanelsToNotShow) manager?.DisableScreen(other);
        }
        if (!gameObject.activeInHierarchy) return;
        RefreshAnimator();
        anim?.Play(transitionName, 0, startAt);
        transitioning = true;
        showing = show;
    }

    /// <summary>Called by the end of every showing clip.</summary>
    public void TransitionComplete() => transitioning = false;

    /// <summary>Called by the end of every hiding clip.</summary>
    public void DisablePanel()
    {
        if (canvasGroup != null) Hide(canvasGroup);
        transitioning = false;
        gameObject.SetActive(false);
    }

    public void NavigateBack() => PanelManager.Instance?.NavigateBack();

    public void ReturnToScreen(PanelID panelID) => PanelManager.Instance?.ReturnToScreen(panelID);

    public void RefreshAnimator() => anim ??= GetComponent<Animator>();

    protected override void OnEnable()
    {
        foreach (var go in enableObjectsOnEnable) if (go != null) go.SetActive(true);
    }

    protected override void OnDisable() => transitioning = false;
}
