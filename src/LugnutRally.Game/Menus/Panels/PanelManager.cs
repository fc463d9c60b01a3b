/*
 * Keeps a table of the scene's panels by PanelID and routes show and hide requests to them. Awake
 * fills the table from the child Panel components, and Start then initializes each one and plays
 * in the initial screens, so panels must exist under this object before Awake. Later calls look up
 * a slot and run Panel.Transition, which on showing calls back here to record history and to
 * switch companion panels.
 */
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Menus.Panels;

/// <summary>Owns the scene's panels: shows and hides them and keeps the history the back button walks.</summary>
public sealed class PanelManager : Behaviour
{
    public const int SlotCount = 26;

    public static PanelManager? Instance { get; private set; }

    public List<PanelID> initialPanels = new();
    public Panel?[] panels = new Panel?[SlotCount];
    /// <summary>
    /// Grows when a panel with addToNavigationHistory is shown. Hiding a panel does not remove its
    /// entry; only the two back methods pop.
    /// </summary>
    public Stack<PanelID> navHistory = new();

    protected override void Awake()
    {
        if (Instance != null && EngineObject.IsAlive(Instance) && Instance != this)
            throw new InvalidOperationException("Singleton Instance trying to be set multiple times");
        Instance = this;
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static void ResetStatics() => Instance = null;

    private void Initialize()
    {
        panels = new Panel?[SlotCount];
        // Inactive children are included because PanelTransitions.Make leaves its panels switched
        // off.
        foreach (var panel in GetComponentsInChildren<Panel>(includeInactive: true))
        {
            int slot = (int)panel.id;
            // The cast to uint turns -1 into a huge number, so one comparison rejects both None
            // and ids past the last slot.
            if ((uint)slot >= SlotCount) { Log.Error("Unable to initialize panels. Panel '" + panel.name + "' has no slot: " + panel.id); continue; }
            if (panels[slot] is { } taken)
                Log.Error("Unable to initialize panels. Multiple panels share same ID: " + taken.name + ", " + panel.name);
            // On a shared id the later panel takes the slot, after the error is logged.
            panels[slot] = panel;
        }
    }

    protected override void Start()
    {
        for (int i = 0; i < SlotCount; i++)
        {
            var panel = panels[i];
            if (panel == null) continue;
            // Init must come before the transition: it sets alpha to 0 and clears the
            // transitioning flag, which would undo a motion already started.
            panel.Init();
            if (initialPanels.Contains(panel.id))
            {
                panel.gameObject.SetActive(true);
                panel.Transition(panel.defaultOnTransition);
            }
        }
    }

    private Panel? Slot(PanelID id) => (uint)(int)id < SlotCount ? panels[(int)id] : null;

    public void Transition(PanelID panelId, string transitionName)
    {
        var panel = Slot(panelId);
        if (panel == null)
        {
            Log.Warning("Unable to transition Panel " + panelId);
            return;
        }
        panel.Transition(transitionName);
    }

    public void Transition(PanelID panelId)
    {
        // The fallback name plays nothing; it only leads to the warning for an empty slot.
        // EnableScreen and DisableScreen skip an empty slot silently.
        if (Slot(panelId) is { } p) Transition(panelId, p.defaultOnTransition);
        else Transition(panelId, "On");
    }

    public void EnableScreen(PanelID panelId)
    {
        if (Slot(panelId) is { } p) p.Transition(p.defaultOnTransition);
    }

    public void EnableScreen(int _p) => EnableScreen((PanelID)_p);

    public void DisableScreen(PanelID panelId)
    {
        if (Slot(panelId) is { } p) p.Transition(p.defaultOffTransition);
    }

    public void SwitchToScreen(PanelID fromScreen, PanelID toScreen)
    {
        DisableScreen(fromScreen);
        EnableScreen(toScreen);
    }

    /// <summary>
    /// Skips the hiding clip, so DisablePanel is not called.
    /// </summary>
    public void TurnOffScreenImmediately(PanelID panelId) => Slot(panelId)?.gameObject.SetActive(false);

    /// <summary>
    /// A panel playing its way out still counts as enabled, since its object is switched off only
    /// when the clip ends.
    /// </summary>
    public bool IsScreenEnabled(PanelID panelId) => Slot(panelId) is { } p && p.gameObject.activeSelf;

    public void EnableOnlyScreen(PanelID panelToLeaveOn) => EnableOnlyScreens([panelToLeaveOn]);

    public void EnableOnlyScreens(List<PanelID> panelIDs)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            var p = panels[i];
            if (p == null) continue;
            if (panelIDs.Contains((PanelID)i)) p.Transition(p.defaultOnTransition);
            else if (p.gameObject.activeSelf) p.Transition(p.defaultOffTransition);
        }
    }

    public void DisableAllScreens(bool turnOffImmediately)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            var p = panels[i];
            if (p == null || !p.gameObject.activeSelf) continue;
            if (turnOffImmediately) p.gameObject.SetActive(false);
            else p.Transition(p.defaultOffTransition);
        }
    }

    public void AddScreenToNavHistory(PanelID panelID)
    {
        // Showing the top screen again adds no second entry. Only the top is compared, so a screen
        // can appear again further down.
        if (navHistory.Count > 0 && navHistory.Peek() == panelID) return;
        navHistory.Push(panelID);
    }

    /// <summary>Hides the current screen and shows the one before; with no screen before it, stays put.</summary>
    public void NavigateBack()
    {
        // With one entry or none there is nowhere to go back to: popping it would lose the screen on show.
        if (navHistory.Count < 2) return;
        var current = navHistory.Pop();
        // The previous screen is popped too because showing it pushes it back. From MainMenu,
        // SagaMap, Garage, both upper entries go, then SagaMap returns on top of MainMenu.
        var previous = navHistory.Pop();
        DisableScreen(current);
        EnableScreen(previous);
    }

    /// <summary>Pops back to the screen (or the garage when it is not in the history) and shows it.</summary>
    public void ReturnToScreen(PanelID panelID)
    {
        // If the garage is not in the history either, the loop empties the stack. A target that is
        // found stays on top, so showing it adds no duplicate.
        var target = navHistory.Contains(panelID) ? panelID : PanelID.Garage;
        while (navHistory.Count > 0 && navHistory.Peek() != target) navHistory.Pop();
        EnableScreen(target);
    }
}
