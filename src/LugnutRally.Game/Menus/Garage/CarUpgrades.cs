using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Menus.Showroom;

/// <summary>The upgrades panel: speed, acceleration and ability steps for lugnuts, and the level-up for blueprints.</summary>
public sealed class CarUpgrades : Behaviour
{
    public static CarUpgrades? instance;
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
    public bool hasUpgradedOnce;
    public Func<string> carKey = static () => Inventory.FirstCarKey;
    private float lastCoinNagTime = -90f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ResetForTests() => instance = null;

    protected override void OnEnable()
    {
        Engine.Diagnostics.Log.Info("Jumped into upgrades screen");
        UpdateButtons();
    }

    public void UpdateButtons()
    {
        string car = carKey();
        levelStars?.SetStars(CarUpgradeRules.StarLevel(car));
        int n = Inventory.LugnutCount();
        int unaffordable = 0;
        foreach (var r in rows)
        {
            bool maxed = CarUpgradeRules.IsMaxed(car, r.stat);
            int price = CarUpgradeRules.NextCost(car, r.stat);
            r.costIcon.SetActive(!maxed);
            if (maxed) Kit.SetRow(r.cost, TextRows.UpgradeMaxed, upperCase: true);
            else
            {
                if (r.cost.GetComponent<UILocTextLabel>() is { } l) DestroyImmediate(l);
                r.cost.text = NumberText.Get(price);
            }
            // An unaffordable step stays tappable: the tap says why it cannot be bought.
            Kit.SetInteractable(r.button, !maxed);
            r.cost.color = Theme.Color(!maxed && n < price ? ColorRole.Danger : ColorRole.TextOnPrimary);
            if (!maxed && n < price) unaffordable++;
            var dial = CarUpgradeRules.Dial(car, r.stat);
            r.bar.SetValue(MathF.Max(0.04f, dial.fill));
            r.value.text = dial.text;
        }
        int k = Math.Clamp(Inventory.BlueprintCount(car), 0, 3);
        blueprintBar?.SetValue(k / 3f);
        if (blueprintCount != null) blueprintCount.text = NumberText.Of(k, 3);
        bool canLevel = CarUpgradeRules.CanLevelUp(car);
        buttonLevelUp?.gameObject.SetActive(canLevel);
        if (unaffordable == rows.Length && rows.Length > 0 && Time.time - lastCoinNagTime > 90f && TutorialStage.Current > 3)
        {
            lastCoinNagTime = Time.time;
            toast?.Show(TextRows.MenuNotEnoughLugnuts);
        }
    }

    public void Upgrade(UpgradeStat stat)
    {
        string car = carKey();
        bool lesson = stat == UpgradeStat.Speed && TutorialStage.Current == TutorialUpgradeStage;
        var result = CarUpgradeRules.TryUpgrade(car, stat, lesson);
        switch (result)
        {
            case UpgradeResult.Bought:
            case UpgradeResult.TutorialGift:
                hasUpgradedOnce = true;
                if (lesson)
                {
                    SettingsKeys.upgradedSpeedFTUEComplete.Set(1);
                    TutorialStage.Advance(2);
                }
                AudioEvents.Post("SFX/UI/Upgrade/Select", gameObject);
                break;
            case UpgradeResult.TooFewLugnuts:
                toast?.Show(TextRows.MenuNotEnoughLugnuts);
                break;
        }
        UpdateButtons();
        Garage.instance?.RefreshStats();
        Inventory.UpdateDisplay();
    }

    public void UpgradeSpeed() => Upgrade(UpgradeStat.Speed);
    public void UpgradeAcceleration() => Upgrade(UpgradeStat.Accel);
    public void UpgradeBoost() => Upgrade(UpgradeStat.Ability);

    public void LevelUp()
    {
        string car = carKey();
        if (!CarUpgradeRules.LevelUp(car)) return;
        UpdateButtons();
        Garage.instance?.RefreshCar();
        UnlockCelebration.Show(levellingUp: true, car);
    }
}
