/*
 * Turns a release of Escape into one action, chosen from what is on screen. Back offers the press
 * to FocusNavigator first, then to a running mystery-box sequence, and last hands MenuRules or
 * RaceRules to Run, which executes the first row whose condition holds. The rows read the scene's
 * state from BackTargets.Current and PanelManager.Instance, so they see nothing of a screen that
 * has not filled in its entries. Row order is priority: something lying over another screen must
 * come before it in the table.
 */
using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Ui;
using static LugnutRally.Game.Menus.Panels.BackTargets;

namespace LugnutRally.Game.Menus.Panels;

/// <summary>One row of a back-button table: the first row whose condition holds acts.</summary>
public sealed record BackRule(int Number, string Condition, Func<BackTargets, PanelManager?, bool> When, Action<BackTargets, PanelManager?> Act);

/// <summary>
/// Maps the back button (Esc, a phone's back key, a pad's east button) to the right close-or-go-back
/// action for what is on screen: a kit popup's own back first, then the mystery-box rule, the menu
/// table or the race table. Lives for the whole run.
/// </summary>
public sealed class BackButtonHandler : Behaviour
{
    public static BackButtonHandler? instance;

    public static BackButtonHandler Create()
    {
        var go = new GameObject("BackButtonHandler");
        return go.AddComponent<BackButtonHandler>();
    }

    protected override void Awake()
    {
        // A second handler removes itself and leaves the live one in charge; a destroyed leftover
        // does not count and is replaced.
        if (instance != null && EngineObject.IsAlive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        instance = this;
    }

    protected override void OnDestroy()
    {
        // The check keeps a discarded duplicate from clearing the reference to the handler that
        // stays.
        if (instance == this) instance = null;
    }

    public static void ResetStatics() => instance = null;

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.Escape)) Back();
    }

    /// <summary>What one press of the back button does now.</summary>
    public static void Back()
    {
        // True means the press is used up, so neither the mystery box nor the tables may see it.
        if (FocusNavigator.TryBack()) return;
        var t = Current;
        var pm = PanelManager.Instance;
        // An unset delegate yields null, which is not true, so the press goes on to the tables.
        // While the sequence runs, it takes the press even if the matching action is unset.
        if (t.gachaRunning?.Invoke() == true)
        {
            if (On(t.gachaSummary)) t.finishGacha?.Invoke();
            else t.skipGachaStage?.Invoke();
            return;
        }
        // With menuSceneLoaded unset this picks the race table.
        Run(t.menuSceneLoaded?.Invoke() == true ? MenuRules : RaceRules, t, pm);
    }

    /// <summary>
    /// Returns the number of the row that acted, or 0 when none matched. A matching row ends the
    /// search even if its action does nothing, which is how the GarageDoor row swallows the press.
    /// </summary>
    public static int Run(IReadOnlyList<BackRule> rules, BackTargets t, PanelManager? pm)
    {
        foreach (var rule in rules)
        {
            if (!rule.When(t, pm)) continue;
            rule.Act(t, pm);
            return rule.Number;
        }
        return 0;
    }

    private static bool PanelOn(PanelManager? pm, PanelID id) => pm != null && pm.IsScreenEnabled(id);

    /// <summary>
    /// Indexes the slot array directly, without the manager's range check, so it must not be given
    /// PanelID.None.
    /// </summary>
    private static GameObject? PanelObject(PanelManager? pm, PanelID id) => pm?.panels[(int)id]?.gameObject;

    private static bool AnyChildOn(GameObject? go)
    {
        if (!On(go)) return false;
        var tr = go!.transform;
        for (int i = 0; i < tr.childCount; i++) if (tr.GetChild(i).gameObject.activeSelf) return true;
        return false;
    }

    /// <summary>
    /// Several rows can hold at once. With OutOfEnergy open over SagaMap, row 9 closes OutOfEnergy
    /// and row 13 is not reached; swapping them would bring up the quit question instead.
    /// </summary>
    public static readonly IReadOnlyList<BackRule> MenuRules =
    [
        new(1, "a menu tutorial step is up", (t, _) => AnyChildOn(t.menuFtueContainer), (t, _) =>
        {
            // If some other tutorial step is the active child, neither branch runs and the press
            // is still used up.
            if (On(t.starsFTUE)) t.garageAndSagaMapFTUEStart?.Invoke();
            else if (On(t.welcomeFTUE)) t.ftueScrollToBottom?.Invoke();
        }),
        new(2, "the quit confirmation is up", (t, _) => On(t.quitConfirmation), (t, _) => Hide(t.quitConfirmation)),
        new(3, "the content popup's mask is up", (t, _) => On(t.otaPopupMask), (t, _) => t.otaPopupBack?.Invoke()),
        new(4, "Settings is up", (_, pm) => PanelOn(pm, PanelID.Settings), (_, pm) => SettingsBack(PanelObject(pm, PanelID.Settings)!)),
        new(5, "the shop is up", (t, _) => On(t.shop), (t, _) =>
        {
            // The shop's result panels close before the shop itself, one per press. While the
            // verifying panel is up the press is swallowed, so the shop cannot be closed in the
            // middle of it.
            if (On(t.shopConfirmationPanel)) Hide(t.shopConfirmationPanel);
            else if (On(t.shopPurchaseSuccessfulPanel)) Hide(t.shopPurchaseSuccessfulPanel);
            else if (On(t.shopPurchaseFailedPanel)) Hide(t.shopPurchaseFailedPanel);
            else if (On(t.shopVerifyingPanel)) { }
            else FirstChildAnimator(t.shop!)?.SetTrigger("Out");
        }),
        new(6, "the loading screen is up", (t, _) => On(t.otaLoadScreen), (t, _) => t.otaLoadCancel?.Invoke()),
        new(7, "GarageDoor is up", (_, pm) => PanelOn(pm, PanelID.GarageDoor), (_, _) => { }),
        new(8, "AgeGate or MainMenu is up", (_, pm) => PanelOn(pm, PanelID.AgeGate) || PanelOn(pm, PanelID.MainMenu), (t, _) => Show(t.quitConfirmation)),
        new(9, "OutOfEnergy is up", (_, pm) => PanelOn(pm, PanelID.OutOfEnergy), (t, pm) =>
        {
            if (On(t.outOfEnergyPopup)) Hide(t.outOfEnergyPopup);
            else if (On(t.outOfEnergyFuelPopup)) Hide(t.outOfEnergyFuelPopup);
            else Hide(PanelObject(pm, PanelID.OutOfEnergy));
        }),
        new(10, "Energy is up", (_, pm) => PanelOn(pm, PanelID.Energy), (t, pm) =>
        {
            if (On(t.energyFuelPopup)) Hide(t.energyFuelPopup);
            else Hide(PanelObject(pm, PanelID.Energy));
        }),
        new(11, "UnlockLvlUp is up", (_, pm) => PanelOn(pm, PanelID.UnlockLvlUp), (t, _) => t.unlockLevelUpContinue?.Invoke()),
        new(12, "UnlockCar is up", (_, pm) => PanelOn(pm, PanelID.UnlockCar), (t, _) => t.unlockCarContinue?.Invoke()),
        new(13, "SagaMap is up", (_, pm) => PanelOn(pm, PanelID.SagaMap), (t, _) =>
        {
            // Without mission details the map is the outermost screen, so back asks about
            // quitting. In prerace it clicks the mission's own back button, running whatever that
            // button is wired to.
            if (On(t.moreStarsRequiredPanel)) Hide(t.moreStarsRequiredPanel);
            else if (!On(t.missionDetails)) Show(t.quitConfirmation);
            else if (t.isInPrerace?.Invoke() == true) t.missionBackButton?.onClick.Invoke();
            else if (On(t.missionRacePanel) || On(t.missionBossPanel)) Hide(t.missionDetails);
        }),
        new(14, "Garage is up", (_, pm) => PanelOn(pm, PanelID.Garage), (_, pm) =>
        {
            pm!.Transition(PanelID.SagaMap, "On");
            pm.Transition(PanelID.Garage, "Off");
        }),
    ];

    /// <summary>
    /// These rows test Shown rather than On, so an object that is active under a hidden parent does
    /// not match.
    /// </summary>
    public static readonly IReadOnlyList<BackRule> RaceRules =
    [
        new(1, "the tutorial-failed message is up", (t, _) => Shown(t.ftueFailed), (_, _) => { }),
        new(2, "the reward panel is up", (t, _) => Shown(t.rewardPanel), (t, _) => t.showGacha?.Invoke()),
        new(3, "the race-won screen is up", (t, _) => Shown(t.eorSuccess), (t, _) => t.finishEOR?.Invoke()),
        new(4, "the revive-failed panel is up", (t, _) => Shown(t.reviveFailPanel), (t, _) => t.returnToSagaMap?.Invoke()),
        new(5, "the revive panel is up", (t, _) => Shown(t.revivePanel), (t, _) => t.showFailedGamePanel?.Invoke(true)),
        new(6, "the race is paused", (t, _) => t.isPaused?.Invoke() ?? Race.GameLogic.instance?.isPaused == true, (t, pm) =>
        {
            // Swaps the pause panel for the HUD and shows the countdown before calling pauseGame,
            // the same action row 7 uses to pause a running race.
            pm?.SwitchToScreen(PanelID.Pause, PanelID.HUD);
            Show(t.pauseCountdown);
            t.pauseGame?.Invoke();
        }),
        new(7, "the race runs above slow motion", (_, _) => Time.timeScale > 0.2f, (t, _) => t.pauseGame?.Invoke()),
    ];

    /// <summary>Settings: close the newest open sub-page, else play its way out.</summary>
    private static void SettingsBack(GameObject settings)
    {
        if (settings.transform.childCount == 0) return;
        var first = settings.transform.GetChild(0);
        // Walks from the last child down, skipping the two fixed parts. With Mask, Container, A
        // and B, where A and B are open, the first press closes B, the second A, and the third
        // plays "Out".
        for (int i = first.childCount - 1; i >= 0; i--)
        {
            var child = first.GetChild(i).gameObject;
            if (child.activeSelf && child.name != "Container" && child.name != "Mask")
            {
                child.SetActive(false);
                return;
            }
        }
        first.gameObject.GetComponent<Animator>()?.Play("Out");
    }

    /// <summary>
    /// Gives null for a childless object, so the caller's SetTrigger is skipped instead of GetChild
    /// failing.
    /// </summary>
    private static Animator? FirstChildAnimator(GameObject go) =>
        go.transform.childCount > 0 ? go.transform.GetChild(0).gameObject.GetComponent<Animator>() : null;
}
