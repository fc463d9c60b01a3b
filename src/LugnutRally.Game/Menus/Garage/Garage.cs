using System.Numerics;
using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Menus.Showroom;

/// <summary>Shows the garage while its panel is up.</summary>
public sealed class GarageEnabler : Behaviour
{
    protected override void OnEnable() => Garage.instance?.ShowGarage(true);
    protected override void OnDisable() => Garage.instance?.ShowGarage(false);
}

/// <summary>
/// The garage: the shown car on the stage's turntable with its name, star level, stats and decal,
/// stepping through the ten cars, the locked and still-downloading looks, and choosing the car to race.
/// </summary>
public sealed class Garage : Behaviour
{
    public static Garage? instance;

    public GarageCars cars = new(static _ => null);
    /// <summary>Where the shown car stands (the turntable); its old car is replaced.</summary>
    public Transform? carPivot;
    public Func<int, GameObject?>? template;
    public GameObject? currentCar;
    public Text? nameText;
    public StarRow? stars;
    public GameObject? lockedArt, downloadingArt;
    public KitButton? startButton, unlockWithGems, upgradeButton;
    /// <summary>Its upgrades panel, built asleep: its static instance only exists once it has been opened.</summary>
    public CarUpgrades? upgrades;
    public Text? gemPrice;
    public KitProgressBar? speedBar, accelBar, abilityBar;
    public Text? speedValue, accelValue, abilityValue, abilityHeader, abilityText;
    public Text? blueprintCount;
    public Image? decal;
    public Toast? toast;
    public bool isLive;
    private int shownIndex = -1;

    protected override void Awake()
    {
        instance = this;
        cars.LoadChoice();
    }

    // The logic sits inside the garage panel, so it wakes with the panel, after the enabler has run.
    protected override void OnEnable() => ShowGarage(true);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ResetForTests() => instance = null;

    public int CurrentCarIndex() => cars.currentCarIndex;

    public void ShowGarage(bool newState)
    {
        isLive = newState;
        if (carPivot != null) carPivot.gameObject.SetActive(true);
        if (newState) RefreshCar();
        else if (!cars.IsRaceable(cars.currentCarIndex))
        {
            // Leaving on a locked car: the stage goes back to the car the player races with.
            cars.currentCarIndex = Math.Max(0, cars.lastUnlockedCarSelected);
            RefreshCar();
        }
    }

    public void GarageNextCar() { cars.NextCar(); RefreshCar(); }
    public void GaragePrevCar() { cars.PrevCar(); RefreshCar(); }
    public void GarageNextUnlockedCar() { cars.NextUnlockedCar(); cars.ChooseCurrent(); RefreshCar(); }
    public void GaragePrevUnlockedCar() { cars.PrevUnlockedCar(); cars.ChooseCurrent(); RefreshCar(); }

    public void StepUnlocked(int dir)
    {
        if (dir > 0) GarageNextUnlockedCar(); else GaragePrevUnlockedCar();
    }

    public void RefreshCar()
    {
        int i = cars.currentCarIndex;
        string key = cars.CurrentKey;
        bool downloaded = cars.IsCarDownloaded(i);
        bool lockedLook = cars.IsLocked(i) || !downloaded;
        if (shownIndex != i) SpawnCar(i, downloaded);
        if (currentCar != null && currentCar.GetComponent<Car>() is { } car && lockedLook) car.SetLockedMaterials();

        if (nameText != null) Kit.SetRow(nameText, CarTexts.NameRow(key), upperCase: true);
        stars?.SetStars(CarUpgradeRules.StarLevel(key));
        lockedArt?.SetActive(downloaded && cars.IsLocked(i));
        downloadingArt?.SetActive(!downloaded);
        if (startButton != null)
        {
            startButton.gameObject.SetActive(downloaded && !cars.IsLocked(i));
            bool chosen = cars.lastUnlockedCarSelected == i;
            if (startButton.label?.GetComponent<UILocTextLabel>() is { } l) { l.CSVLineNo = chosen ? TextRows.GarageSelected : TextRows.GarageSelect; l.RefreshText(); }
            Kit.SetInteractable(startButton, !chosen);
        }
        if (unlockWithGems != null)
        {
            int cost = GemCost(key);
            unlockWithGems.gameObject.SetActive(downloaded && cars.IsLocked(i));
            if (gemPrice != null) gemPrice.text = NumberText.Get(cost);
            Kit.SetInteractable(unlockWithGems, Inventory.LightningBoltCount() >= cost);
        }
        upgradeButton?.gameObject.SetActive(!lockedLook);
        LayOutButtons();
        if (decal != null) decal.color = lockedLook ? Theme.Color(ColorRole.Disabled) : Tint(i);
        RefreshStats();
    }

    /// <summary>The bottom row is centred for whichever buttons the car shows (one for a locked car, two for an owned one).</summary>
    public void LayOutButtons()
    {
        const float gap = 16f;
        var row = new List<UIRect>(3);
        foreach (var b in new[] { startButton, unlockWithGems, upgradeButton })
            if (b != null && b.gameObject.activeSelf && b.GetComponent<UIRect>() is { } r) row.Add(r);
        float width = row.Sum(r => r.sizeDelta.X) + gap * Math.Max(0, row.Count - 1);
        float x = -width / 2f;
        foreach (var r in row)
        {
            r.anchoredPosition = new Vector2(x + r.sizeDelta.X / 2f, r.anchoredPosition.Y);
            x += r.sizeDelta.X + gap;
        }
    }

    public void RefreshStats()
    {
        string key = cars.CurrentKey;
        Fill(speedBar, speedValue, CarUpgradeRules.Dial(key, UpgradeStat.Speed));
        Fill(accelBar, accelValue, CarUpgradeRules.Dial(key, UpgradeStat.Accel));
        Fill(abilityBar, abilityValue, CarUpgradeRules.Dial(key, UpgradeStat.Ability));
        if (abilityHeader != null) Kit.SetRow(abilityHeader, CarTexts.AbilityHeaderRow(key), upperCase: true);
        if (abilityText != null) Kit.SetRow(abilityText, CarTexts.AbilityTextRow(key));
        if (blueprintCount != null) blueprintCount.text = NumberText.Of(Math.Clamp(Inventory.BlueprintCount(key), 0, 3), 3);
    }

    private static void Fill(KitProgressBar? bar, Text? value, (float value, string text, float fill) dial)
    {
        bar?.SetValue(MathF.Max(0.04f, dial.fill));
        if (value != null) value.text = dial.text;
    }

    private void SpawnCar(int index, bool downloaded)
    {
        if (currentCar != null) Destroy(currentCar);
        currentCar = null;
        shownIndex = index;
        if (!downloaded || carPivot == null || template?.Invoke(index) is not { } t) return;
        currentCar = Instantiate(t, carPivot);
        currentCar.name = t.name;
        currentCar.transform.localPosition = Vector3.Zero;
        currentCar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.4f);
        currentCar.GetComponent<Car>()?.ForceFidget();
    }

    /// <summary>The Upgrade button: opens the upgrades panel and moves the upgrade lesson on.</summary>
    public void OpenUpgrades()
    {
        Menus.Panels.PanelManager.Instance?.EnableScreen(Menus.Panels.PanelID.GarageUpgrades);
        MenuLogic.instance?.OnUpgradeButtonPushedFTUE();
    }

    /// <summary>Picks the shown car to race with.</summary>
    public void Choose()
    {
        if (!cars.ChooseCurrent()) return;
        AudioEvents.Post("SFX/UI/Upgrade/Select", gameObject);
        RefreshCar();
    }

    public static int GemCost(string key)
    {
        try { return CarCostsCSV.GetCarCost(key); }
        catch (KeyNotFoundException) { return 0; }
    }

    /// <summary>Buys the shown car for gems; too few gems changes nothing and says so.</summary>
    public bool UnlockWithGems()
    {
        string key = cars.CurrentKey;
        if (!cars.IsLocked(cars.currentCarIndex)) return false;
        if (!Purchases.UnlockCar(key, GemCost(key)))
        {
            toast?.Show(TextRows.ShopGetMore);
            return false;
        }
        cars.ChooseCurrent();
        shownIndex = -1;
        RefreshCar();
        UnlockCelebration.Show(levellingUp: false, key);
        return true;
    }

    /// <summary>Each car's own tint (its decal, its badge on the map), from the hue wheel.</summary>
    public static Vector4 Tint(int carIndex)
    {
        float h = carIndex / 10f * MathF.Tau;
        return new Vector4(0.6f + 0.38f * MathF.Cos(h), 0.6f + 0.38f * MathF.Cos(h - 2.1f), 0.6f + 0.38f * MathF.Cos(h + 2.1f), 1f);
    }
}
