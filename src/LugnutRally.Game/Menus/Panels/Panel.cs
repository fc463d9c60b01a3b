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
        if (transitioning) return;
        if (transitionName != defaultOffTransition)
        {
            if (!gameObject.activeSelf) gameObject.SetActive(true);
            var manager = PanelManager.Instance;
            if (addToNavigationHistory) manager?.AddScreenToNavHistory(id);
            foreach (var other in otherPanelsToShow) manager?.EnableScreen(other);
            foreach (var other in otherPanelsToNotShow) manager?.DisableScreen(other);
        }
        if (!gameObject.activeInHierarchy) return;
        RefreshAnimator();
        anim?.Play(transitionName, 0, 0f);
        transitioning = true;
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
