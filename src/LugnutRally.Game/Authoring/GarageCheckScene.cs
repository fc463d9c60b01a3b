/*
 * Puts the level map and the garage on a small 3D stage and drives them to one chosen screen
 * without a player. Build loads the inventory, builds the stage and then both panels under an
 * inactive manager, which it switches on once its first panel is chosen. CheckSteps then acts out
 * the rest of the step in timed stages, calling the same methods the interface uses. The step word
 * links the two: Build picks the starting panel from it and CheckSteps the actions.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Scenes;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus.Map;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Menus.Showroom;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// A check scene for the level map and the garage on a small stage of their own, for photographs
/// until they sit in the menu scene. LUGNUT_GARAGE_STEP picks what the smoke run shows: "map",
/// "maptop", "details", "prerace", "garage", "garage5" (the sixth car), "upgrade", "levelup", "race".
/// </summary>
public static class GarageCheckScene
{
    public const string Name = "GarageCheck";
    public const string StepVariable = "LUGNUT_GARAGE_STEP";

    public static void Build(Scene scene)
    {
        Icons.Register();
        LocManager.CreateInScene();
        Inventory.LoadInventory();
        // Runs after loading, so the default locks are applied to the loaded inventory and not
        // overwritten by it.
        Inventory.SetDefaultLocks();
        var pivot = BuildStage();

        var canvas = Kit.Canvas("MenuCanvas");
        var managerGo = new GameObject("Panels", canvas.transform);
        managerGo.AddComponent<UIRect>().Stretch();
        // Stays off until the panels are built and initialPanels is set, so that nothing beneath
        // it wakes half wired.
        managerGo.SetActive(false);

        var garage = GaragePanel.Build(managerGo.transform, pivot);
        // The map reaches the garage only through these delegates. They ask the garage at the
        // moment of the call, so the map sees the car selected then, not the one at build time.
        var hooks = new SagaMapPanel.Hooks(
            showGarage: on => garage.ShowGarage(on),
            stepCar: d => garage.StepUnlocked(d),
            unlockedCars: () => garage.cars.UnlockedCount(),
            currentCarKey: () => garage.cars.CurrentKey,
            startLevel: StartLevel);
        var map = SagaMapPanel.Build(managerGo.transform, hooks);
        // The map sits under the garage's screens.
        map.transform.parent!.SetSiblingIndex(0);
        var bar = Kit.CurrencyBar(canvas.transform, Inventory.LugnutCount(), Inventory.LightningBoltCount(), 5, 5);
        Inventory.display = new BarDisplay(bar);

        var manager = managerGo.AddComponent<PanelManager>();
        string step = Environment.GetEnvironmentVariable(StepVariable) ?? "map";
        // Words starting with "garage", plus "upgrade" and "levelup", open the garage. Anything
        // else, an unknown word included, opens the map, where CheckSteps then finds no case to
        // act on.
        manager.initialPanels = [step.StartsWith("garage", StringComparison.Ordinal) || step is "upgrade" or "levelup" ? PanelID.Garage : PanelID.SagaMap];
        managerGo.SetActive(true);
        canvas.gameObject.AddComponent<CheckSteps>().step = step;
    }

    /// <summary>The race the map chose, with the car the garage chose.</summary>
    public static void StartLevel()
    {
        // A level must have been chosen before this runs, since its scene name decides what is
        // loaded. The car is only logged here, so a missing one leaves its name blank.
        var level = Global.CurrentLevelInfo;
        Engine.Diagnostics.Log.Info("Starting level " + level.levelIndex + " with " + Global.CurrentCarObject?.name);
        SceneManager.LoadScene(level.enviromentName);
    }

    private static Transform BuildStage()
    {
        var sky = RenderSettings.Current;
        // The theme fills the sky settings first, because the camera below copies its background
        // colour from them.
        ArtKitsThemes.VarnbyFlats.sky(sky);
        var camGo = new GameObject("Camera_Menu") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.backgroundColor = sky.skyColor;
        camGo.transform.position = new Vector3(0f, 5.2f, -15f);
        camGo.transform.LookAt(new Vector3(0f, 1.2f, 0f));
        Solid("Ground", MeshBuilder.CreatePlane(new Vector2(200f, 200f)), Material.Hex("#7BC45A"), Vector3.Zero);
        // The 0.5 m high plinth is centred at 0.25, so its top is at 0.5, exactly where CarPivot
        // sits. Change the height and both positions together.
        Solid("Plinth", MeshBuilder.CreateCylinder(3.7f, 0.5f, 40), Material.Hex("#2B2D42"), new Vector3(0f, 0.25f, 0f));
        Solid("Ring", MeshBuilder.CreateCylinder(3.9f, 0.16f, 40), Material.Hex("#FFD23F"), new Vector3(0f, 0.08f, 0f));
        var turn = new GameObject("CarPivot");
        turn.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        // Only the pivot and what hangs from it turn; plinth, ring and ground stand still.
        turn.AddComponent<Spin>();
        return turn.transform;
    }

    private static void Solid(string name, Mesh mesh, Vector4 colour, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.localPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material("Lit", name) { color = colour };
    }

    private sealed class BarDisplay(CurrencyBar bar) : IProgressDisplay
    {
        public bool GarageExists => Garage.instance != null;
        /// <summary>
        /// Reads both totals afresh instead of adding differences, so repeated calls do no harm.
        /// </summary>
        public void UpdateDisplay()
        {
            bar.Lugnuts.SetValue(Inventory.LugnutCount());
            bar.Bolts.SetValue(Inventory.LightningBoltCount());
        }
    }
}

/// <summary>Turns the stage slowly.</summary>
public sealed class Spin : Behaviour
{
    /// <summary>
    /// The angle comes from the clock and not from the last frame, so the speed is independent of
    /// frame rate: 0.35 radians a second, a full turn in about 18 seconds. A rotation set elsewhere
    /// on this object is overwritten at the next update.
    /// </summary>
    protected override void Update() => transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.unscaledTime * 0.35f);
}

/// <summary>Walks the check scene to the screen the smoke run photographs.</summary>
public sealed class CheckSteps : Behaviour
{
    public string step = "map";
    /// <summary>
    /// Number of the last stage carried out, so each stage runs once.
    /// </summary>
    private int done;

    protected override void Update()
    {
        // Unscaled time keeps the steps going even when game time is stopped. The checks below are
        // separate ifs, so after a slow load several stages can run in one update, still in order.
        float t = Time.unscaledTime;
        var map = SagaNodesManager.instance;
        var pm = PanelManager.Instance;
        if (done == 0 && t > 0.6f)
        {
            done = 1;
            switch (step)
            {
                case "maptop": map?.ScrollTo(LevelsCSV.numberOfLevels - 1); break;
                case "details": case "prerace": case "race": map?.Clicked(SagaNodeRules.ActiveLevel(LevelsCSV.numberOfLevels)); break;
                // Five presses lead from the first car to the sixth.
                case "garage5": for (int i = 0; i < 5; i++) Garage.instance?.GarageNextCar(); break;
                case "upgrade": case "levelup": pm?.EnableScreen(PanelID.GarageUpgrades); break;
            }
        }
        if (done == 1 && t > 1.4f)
        {
            done = 2;
            switch (step)
            {
                // Builds on the click made in the first stage, which chose the level; the pause
                // between them gives the screen time to appear.
                case "prerace": case "race": MissionDetails.instance?.OnSwitchToPreRace(); break;
                case "upgrade": CarUpgrades.instance?.UpgradeSpeed(); break;
                case "levelup":
                    MaxOutAndLevelUp(Garage.instance!.cars.CurrentKey);
                    break;
            }
        }
        if (done == 2 && t > 2.4f && step == "race")
        {
            done = 3;
            MissionDetails.instance?.StartRace();
        }
    }

    /// <summary>Pays every step of the car and its blueprints, then presses level up (for photographs).</summary>
    public static void MaxOutAndLevelUp(string car)
    {
        // A refused purchase is simply tried again with 5000 more lugnuts, so the loop ends once
        // the balance covers the price. Lugnuts left over stay in the inventory.
        foreach (UpgradeStat s in Enum.GetValues<UpgradeStat>()) while (!CarUpgradeRules.IsMaxed(car, s)) { Inventory.AddLugnuts(5000); CarUpgradeRules.TryUpgrade(car, s); }
        // Tops up to three and no further: a car with one blueprint gets two, a car with three or
        // more gets none.
        if (Inventory.BlueprintCount(car) < 3) Inventory.AddBlueprints(car, 3 - Inventory.BlueprintCount(car));
        CarUpgrades.instance?.UpdateButtons();
        CarUpgrades.instance?.LevelUp();
    }
}
