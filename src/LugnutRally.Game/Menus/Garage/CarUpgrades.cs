/*
 * Runs the panel where lugnuts buy speed, acceleration and ability steps and blueprints buy a star
 * level. A press arrives at Upgrade or LevelUp, which leave the rule check, payment and saving to
 * CarUpgradeRules and then redraw through UpdateButtons from the saved values. The car is asked
 * for through carKey at each call, so no car is remembered here. The tutorial stage decides which
 * buttons are live, and the two lessons hide the close button until their step is done.
 */
using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Menus.Showroom;

/// <summary>The upgrades panel: speed, acceleration and ability steps for lugnuts, and the level-up for blueprints.</summary>
public sealed class CarUpgrades : Behaviour
{
    public static CarUpgrades? instance;
    /// <summary>
    /// Stage 1 is the speed lesson and buying the step moves it to 2; the stat buttons all open up
    /// from 3; the level-up lesson at 4 ends at 5.
    /// </summary>
    public const int TutorialUpgradeStage = 1;
    public const int TutorialLevelUpStage = 4;

    public sealed class StatRow
    {
        public required UpgradeStat stat;
        public required KitButton button;
        public required Text cost;
        public required GameObject costIcon;
        public required KitProgressBar bar;
        public required Text value;
    }

    public StatRow[] rows = [];
    public StarRow? levelStars;
    public KitButton? buttonLevelUp;
    public KitProgressBar? blueprintBar;
    public Text? blueprintCount;
    public Toast? toast;
    public KitButton? closeButton;
    /// <summary>Asks the player to win races or visit the shop when nothing here is affordable.</summary>
    public ConfirmDialog? noCoinsPopup;
    public Action? openShop;
    /// <summary>
    /// Set by a successful buy and not saved, so it starts false again with each new panel object.
    /// </summary>
    public bool hasUpgradedOnce;
    public Func<string> carKey = static () => Inventory.FirstCarKey;
    public const float CoinNagGap = 90f;
    /// <summary>
    /// Starting one full gap in the past lets the first reminder through as soon as Time.time is
    /// above 0, instead of after 90 seconds.
    /// </summary>
    private float lastCoinNagTime = -CoinNagGap;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this panel, so a late destroy cannot wipe out a
        // newer one.
        if (instance == this) instance = null;
    }

    public static void ResetForTests() => instance = null;

    protected override void OnEnable()
    {
        Engine.Diagnostics.Log.Info("Jumped into upgrades screen");
        UpdateButtons();
        int stage = TutorialStage.Current;
        if (stage == TutorialLevelUpStage) CheckForLevelUpFTUE();
        if (stage == TutorialUpgradeStage)
        {
            // The lesson teaches speed only; the way out comes back once it is bought.
            closeButton?.gameObject.SetActive(false);
            MenuLogic.instance?.audio.PlayVO("DX/FTUE/Garage/UpgradeStatsPrompt");
        }
        else MenuLogic.instance?.audio.PlayVO("DX/Garage/UpgradeStats/Enter");
    }

    private static MenuFTUEContainer? Ftue => MenuFTUEContainer.instance;

    /// <summary>At the level-up lesson, once the car can level up, only the level-up button is left to press.</summary>
    public void CheckForLevelUpFTUE()
    {
        if (TutorialStage.Current != TutorialLevelUpStage || !CarUpgradeRules.CanLevelUp(carKey())) return;
        var menu = MenuLogic.instance;
        menu?.FTUEDisableTopBar();
        if (menu?.playButton is { } play) play.interactable = false;
        closeButton?.gameObject.SetActive(false);
        PanelManager.Instance?.EnableScreen(PanelID.FTUE);
        MenuFTUEContainer.Point(Ftue?.levelUpFTUEHand, Ftue?.levelUpFTUEHandAnimator);
    }

    /// <summary>Ends the level-up lesson; a player already past it keeps their stage and their bar.</summary>
    public static void OnLevelUpFTUE()
    {
        // Both LevelUp and the celebration's continue button come through here; the first call
        // moves the stage to 5, so the second stops at this check.
        if (TutorialStage.Current != TutorialLevelUpStage) return;
        TutorialStage.Advance(UnlockCelebration.AfterLevelUpLessonStage);
        Ftue?.levelUpFTUEHand?.SetActive(false);
        instance?.closeButton?.gameObject.SetActive(true);
        var menu = MenuLogic.instance;
        menu?.FTUEEnableTopBar();
        if (menu?.playButton is { } play) { play.interactable = true; play.enabled = true; }
    }

    public void UpdateButtons()
    {
        string car = carKey();
        int stage = TutorialStage.Current;
        levelStars?.SetStars(CarUpgradeRules.StarLevel(car));
        int n = Inventory.LugnutCount();
        int unaffordable = 0;
        foreach (var r in rows)
        {
            bool maxed = CarUpgradeRules.IsMaxed(car, r.stat);
            // The price is 0 for a maxed stat and for a car with no curve, so neither turns red or
            // counts as unaffordable while the lugnut count is zero or more.
            int price = CarUpgradeRules.NextCost(car, r.stat);
            r.costIcon.SetActive(!maxed);
            if (maxed) Kit.SetRow(r.cost, TextRows.UpgradeMaxed, upperCase: true);
            else
            {
                // A UILocTextLabel ties the text to a localised row, so it is taken off before the
                // plain price is written, for instance when a level-up turns a maxed stat back
                // into a priced one.
                if (r.cost.GetComponent<UILocTextLabel>() is { } l) DestroyImmediate(l);
                r.cost.text = NumberText.Get(price);
            }
            // An unaffordable step stays tappable: the tap says why it cannot be bought. Before the
            // boost lesson only the speed lesson's button is live.
            Kit.SetInteractable(r.button, !maxed && (stage >= 3 || (stage == TutorialUpgradeStage && r.stat == UpgradeStat.Speed)));
            r.cost.color = Theme.Color(!maxed && n < price ? ColorRole.Danger : ColorRole.TextOnPrimary);
            // Speed counts only once something was bought here, so the first visit is not a reminder.
            if (!maxed && n < price && (r.stat != UpgradeStat.Speed || hasUpgradedOnce)) unaffordable++;
            var dial = CarUpgradeRules.Dial(car, r.stat);
            // Step 0 still shows a 0.04 sliver; step 1 of 4 already fills 0.25.
            r.bar.SetValue(MathF.Max(0.04f, dial.fill));
            r.value.text = dial.text;
        }
        // Capped for display only: five blueprints read as 3 of 3 with a full bar, while
        // CanLevelUp checks the real count.
        int k = Math.Clamp(Inventory.BlueprintCount(car), 0, 3);
        blueprintBar?.SetValue(k / 3f);
        if (blueprintCount != null) blueprintCount.text = NumberText.Of(k, 3);
        bool canLevel = CarUpgradeRules.CanLevelUp(car);
        buttonLevelUp?.gameObject.SetActive(canLevel);
        // Every row must be short of lugnuts, so a single maxed or affordable stat holds the
        // reminder back. The length check matters because with no rows 0 == 0 would pass.
        if (unaffordable == rows.Length && rows.Length > 0 && Time.time - lastCoinNagTime > CoinNagGap && stage > 3)
        {
            lastCoinNagTime = Time.time;
            if (noCoinsPopup != null) noCoinsPopup.Open(() => openShop?.Invoke(), null);
            else toast?.Show(TextRows.MenuNotEnoughLugnuts);
        }
    }

    public void Upgrade(UpgradeStat stat)
    {
        string car = carKey();
        // Read before the buy, because FinishUpgradeLesson moves the stage on. It also lets
        // TryUpgrade give the step away when the lugnuts fall short.
        bool lesson = stat == UpgradeStat.Speed && TutorialStage.Current == TutorialUpgradeStage;
        var result = CarUpgradeRules.TryUpgrade(car, stat, lesson);
        // Maxed and NoCurve have no case: nothing was bought, and the redraw below is the only
        // response.
        switch (result)
        {
            case UpgradeResult.Bought:
            case UpgradeResult.TutorialGift:
                hasUpgradedOnce = true;
                if (lesson) FinishUpgradeLesson();
                else MenuLogic.instance?.audio.PlayVO("DX/Garage/UpgradeStats/ConfirmUpgrade");
                AudioEvents.Post("SFX/UI/Upgrade/Select", gameObject);
                break;
            case UpgradeResult.TooFewLugnuts:
                toast?.Show(TextRows.MenuNotEnoughLugnuts);
                break;
        }
        // Runs after the lesson has ended, so it sees stage 2 and switches off all the stat
        // buttons, leaving the player to follow the hand to the close button.
        UpdateButtons();
        Garage.instance?.RefreshStats();
        Inventory.UpdateDisplay();
    }

    private void FinishUpgradeLesson()
    {
        // Set before Advance, whose save then writes the flag and the new stage together.
        SettingsKeys.upgradedSpeedFTUEComplete.Set(1);
        TutorialStage.Advance(2);
        Ftue?.upgradeSpeedFTUEHand?.SetActive(false);
        // The lesson hid the close button: give it back and point at it, the next step is the map.
        closeButton?.gameObject.SetActive(true);
        MenuFTUEContainer.Point(Ftue?.closeButtonFTUEHand, Ftue?.closeButtonFTUEAnimator);
        MenuLogic.instance?.audio.PlayVO("DX/FTUE/Garage/UpgradeStats");
    }

    public void UpgradeSpeed() => Upgrade(UpgradeStat.Speed);
    public void UpgradeAcceleration() => Upgrade(UpgradeStat.Accel);
    public void UpgradeBoost() => Upgrade(UpgradeStat.Ability);

    public void LevelUp()
    {
        string car = carKey();
        if (!CarUpgradeRules.LevelUp(car)) return;
        OnLevelUpFTUE();
        UpdateButtons();
        Garage.instance?.RefreshCar();
        // Comes last because the celebration reads the raised star level and closes this panel,
        // noting whether it was open so that continue can bring it back.
        UnlockCelebration.Show(levellingUp: true, car);
    }
}
