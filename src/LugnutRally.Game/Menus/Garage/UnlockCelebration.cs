using System.Numerics;
using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Menus.Showroom;

/// <summary>
/// The celebration after a level-up or a new car: rays, confetti, the car's name and its stars.
/// Its continue button finishes the level-up lesson only for a player still at that lesson.
/// </summary>
public sealed class UnlockCelebration : Behaviour
{
    public static UnlockCelebration? instance;
    public const int LevelUpLessonStage = 4;
    public const int AfterLevelUpLessonStage = 5;

    public Text? title, carName;
    public StarRow? stars;
    public Transform? rays;
    public Transform[] confetti = [];
    /// <summary>What continue does after closing (back to the garage panels).</summary>
    public Action? onContinue;
    private float age;
    private static bool reopenUpgrades, reopenGarage;
    /// <summary>The car whose blueprints pay for the unlock on continue, or null.</summary>
    private static string? paidByBlueprints;
    public const int BlueprintsToUnlock = 3;

    protected override void Awake()
    {
        instance = this;
        BackTargets.Current.unlockLevelUpContinue = ContinueButton;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ResetForTests()
    {
        instance = null;
        reopenUpgrades = reopenGarage = false;
        paidByBlueprints = null;
        shownBy = null;
        afterBlueprintUnlock = null;
    }

    /// <summary>
    /// A locked car the mystery box gave its third blueprint: unlocked at once (a quit mid-way keeps
    /// the car, and the celebration comes again), its blueprints spent and the mark cleared on continue.
    /// </summary>
    public static void ShowBlueprintUnlock(string car, Garage? garage = null, Action? then = null)
    {
        Inventory.UnlockCharacter(car);
        paidByBlueprints = car;
        shownBy = garage;
        afterBlueprintUnlock = then;
        Show(false, car, garage);
    }

    /// <summary>What waited for the celebration to end (the daily reward panel).</summary>
    private static Action? afterBlueprintUnlock;

    /// <summary>The garage that put the car on the stage when its panel has not woken yet.</summary>
    private static Garage? shownBy;

    /// <summary>Brings the screen up (it wakes with its panel) and fills it.</summary>
    public static void Show(bool levellingUp, string car, Garage? garage = null)
    {
        // The car is the picture here: the upgrades card goes away and the garage shows the car celebrated.
        reopenUpgrades = levellingUp && PanelManager.Instance?.IsScreenEnabled(PanelID.GarageUpgrades) == true;
        PanelManager.Instance?.DisableScreen(PanelID.GarageUpgrades);
        // The garage's cards and buttons would crowd the car's moment; they come back on continue.
        reopenGarage |= PanelManager.Instance?.IsScreenEnabled(PanelID.Garage) == true;
        PanelManager.Instance?.DisableScreen(PanelID.Garage);
        if ((Garage.instance ?? garage) is { } g)
        {
            int index = CarKeys.All.ToList().IndexOf(car);
            if (index >= 0) g.cars.currentCarIndex = index;
            g.ShowGarage(true);
        }
        PanelManager.Instance?.EnableScreen(PanelID.UnlockLvlUp);
        instance?.OpenScreen(levellingUp, car);
    }

    public void OpenScreen(bool levellingUp, string car)
    {
        if (title != null) Kit.SetRow(title, levellingUp ? TextRows.MenuCarLevelledUp : TextRows.MenuCarUnlocked, upperCase: true);
        if (carName != null) Kit.SetRow(carName, CarTexts.NameRow(car), upperCase: true);
        stars?.SetStars(0, animate: false);
        age = 0f;
        PanelManager.Instance?.EnableScreen(PanelID.UnlockLvlUp);
        if (PanelManager.Instance == null) gameObject.SetActive(true);
        stars?.SetStars(CarUpgradeRules.StarLevel(car));
        AudioEvents.Post(levellingUp ? "SFX/UI/Garage/CarUpgrade" : "SFX/UI/Garage/CarUnlocked", gameObject);
    }

    public void ContinueButton()
    {
        // A player past the level-up lesson keeps their stage.
        CarUpgrades.OnLevelUpFTUE();
        if (PanelManager.Instance is { } pm) pm.DisableScreen(PanelID.UnlockLvlUp);
        else gameObject.SetActive(false);
        if (reopenGarage && paidByBlueprints == null) PanelManager.Instance?.EnableScreen(PanelID.Garage);
        if (reopenUpgrades) PanelManager.Instance?.EnableScreen(PanelID.GarageUpgrades);
        reopenUpgrades = reopenGarage = false;
        if (paidByBlueprints is { } car)
        {
            // Once only, however often continue is pressed.
            paidByBlueprints = null;
            Inventory.SpendBlueprints(car, Math.Min(BlueprintsToUnlock, Math.Max(0, Inventory.BlueprintCount(car))));
            SettingsKeys.carToUnlock.Set("");
            Engine.Storage.SettingsStore.Save();
            (Garage.instance ?? shownBy)?.ShowGarage(false);
            shownBy = null;
            PanelManager.Instance?.EnableScreen(PanelID.SagaMap);
            var then = afterBlueprintUnlock;
            afterBlueprintUnlock = null;
            then?.Invoke();
            return;
        }
        onContinue?.Invoke();
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        age += dt;
        if (rays != null) rays.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, age * 0.4f);
        for (int i = 0; i < confetti.Length; i++)
        {
            var c = confetti[i];
            float speed = 140f + (i * 37 % 90);
            float x = -250f + (i * 97 % 500) + 18f * MathF.Sin(age * 2f + i);
            float y = 520f - ((age * speed + i * 61) % 1100f);
            c.localPosition = new Vector3(x, y, 0f);
            c.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, age * (1.5f + i % 3) + i);
        }
    }
}
