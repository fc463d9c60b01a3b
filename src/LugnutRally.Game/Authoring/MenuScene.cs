/*
 * Assembles the main menu scene in code, from the 3D backdrop to the title, currency bar and
 * popups. Other screens register a builder through AddPanels; Build later hands each builder a
 * MenuSlots with the parents and shared objects it may fill. Build keeps the panel holder and the
 * menu logic inactive while builders attach panels and set hooks, then activates the holder first
 * and the menu second. A builder therefore has to be registered before Build runs. Bob animates
 * the logo and the play button once the scene is live.
 */
using LugnutRally.Game.Localisation;
using System.Numerics;
using LugnutRally.Engine.Core;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;
using static LugnutRally.Game.Localisation.TextRows;

namespace LugnutRally.Game.Authoring;

/// <summary>Where a panel builder puts its pieces in the menu scene.</summary>
public sealed class MenuSlots
{
    public required Canvas canvas;
    /// <summary>Parent of every panel root (under the panel manager, which collects them when it wakes).</summary>
    public required Transform panels;
    /// <summary>Holders for the saga map, the garage and the pre-race screen, in drawing order under the top bar.</summary>
    public required Transform sagaMap, garage, preRace;
    /// <summary>The turntable on the 3D stage: the garage puts its car here (else the menu shows the first car).</summary>
    public required Transform stage;
    public required Camera camera;
    /// <summary>
    /// Still inactive while builders run, so hooks such as openSettings or showGarage can be set
    /// before it wakes.
    /// </summary>
    public required MenuLogic menu;
    public required CurrencyBar currencyBar;
    public required MenuCurrencyDisplay display;
}

/// <summary>
/// The menu scene "MainMenu": a show car turning on a stage in the Varnby meadows, the currency bar,
/// the title screen with its play button, the quit question, and the content screens. Panels of
/// other screens join through <see cref="AddPanels"/> before the scene wakes.
/// </summary>
public static class MenuScene
{
    public const string Name = "MainMenu";
    /// <summary>
    /// Static, so registrations outlive a scene: each Build runs the whole list again, in the order
    /// of registration.
    /// </summary>
    private static readonly List<Action<MenuSlots>> panelBuilders = new();

    /// <summary>
    /// Adds a builder that puts its panels into every menu scene: each panel root goes under
    /// <see cref="MenuSlots.panels"/> (or one of the screen holders) with
    /// <c>PanelTransitions.Make(root, PanelID.X, motion)</c>. Register once, at start-up.
    /// </summary>
    public static void AddPanels(Action<MenuSlots> builder)
    {
        // Delegates compare by target and method, so registering the same static method twice adds
        // it once.
        if (!panelBuilders.Contains(builder)) panelBuilders.Add(builder);
    }

    public static void Build(Engine.Scenes.Scene scene)
    {
        Icons.Register();
        LocManager.CreateInScene();
        var (camera, stage) = BuildBackdrop();

        var canvas = Kit.Canvas("MenuCanvas");
        var root = canvas.transform;
        // The manager and the menu wake after every panel is in place.
        var managerGo = new GameObject("Panels", root);
        managerGo.AddComponent<UIRect>().Stretch();
        managerGo.SetActive(false);
        var menuGo = new GameObject("MenuLogic", root);
        menuGo.SetActive(false);
        var menu = menuGo.AddComponent<MenuLogic>();
        menu.audio = new ManagerMenuAudio();
        // Evaluated at each call, so a later language change is followed; without a LocManager the
        // answer is false.
        menu.isSpanish = static () => LocManager.Instance is { } loc && loc.CurrentLanguage == Languages.Spanish;

        var holders = new GameObject("Screens", managerGo.transform);
        holders.AddComponent<UIRect>().Stretch();
        var sagaMap = Holder(holders.transform, "SagaMapSlot");
        var garage = Holder(holders.transform, "GarageSlot");
        var preRace = Holder(holders.transform, "PreRaceSlot");

        var (title, settingsButton) = BuildTitle(managerGo.transform, menu);
        menu.startScreen = title;

        // Must come before the currency bar, which takes its starting counts from the inventory on
        // the next line.
        Inventory.LoadInventory();
        var bar = Kit.CurrencyBar(root, Inventory.LugnutCount(), Inventory.LightningBoltCount(), Inventory.FuelCount(), Inventory.maxFuel);
        bar.Fuel.gameObject.AddComponent<FuelMaxDisplay>().counter = bar.Fuel;
        BuildFuelCountdown(bar);
        var display = new MenuCurrencyDisplay(bar);
        // Inventory holds this statically, so each build has to point it at the new scene's bar.
        Inventory.display = display;

        var popup = StartupScreens.BuildPopup(managerGo.transform);
        PanelTransitions.Make(popup.gameObject, PanelID.OTAPopup, PanelMotion.Fade, addToHistory: false);
        menu.otaLoadScreen = StartupScreens.BuildLoadScreen(root);
        BackTargets.Current.otaPopupMask = popup.mask;
        BackTargets.Current.otaPopupBack = popup.BackButton;

        // Has to exist before the builders run: the lesson builders in MenuScreens return without
        // adding anything when menu.ftueContainer is null.
        var ftue = new GameObject("MenuFTUE", root);
        ftue.AddComponent<UIRect>().Stretch();
        ftue.AddComponent<MenuFTUEContainer>();
        menu.ftueContainer = ftue;

        BuildDoober(root);
        menu.quitConfirmation = BuildQuit(root);
        menu.loadingCover = StartupScreens.BuildLoadingCover();

        var slots = new MenuSlots
        {
            canvas = canvas, panels = managerGo.transform, sagaMap = sagaMap, garage = garage, preRace = preRace,
            stage = stage, camera = camera, menu = menu, currencyBar = bar, display = display,
        };
        // Runs after the title, bar, popup and tutorial layer are made, because builders read them
        // through the slots.
        foreach (var build in panelBuilders) build(slots);
        // Only a builder can supply openSettings, so this test has to follow the loop; without one
        // the gear stays hidden.
        settingsButton.gameObject.SetActive(menu.openSettings != null);
        // Without a garage to put its car there, the stage shows the first car.
        if (stage.childCount == 0)
        {
            var car = EngineObject.Instantiate(CarTemplates.Get(CarName.Comet), stage);
            car.name = "ShowCar";
            // 2.4 radians is about 137 degrees around the vertical axis.
            car.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.4f);
        }

        // Added while its object is still inactive, so initialPanels is set before the manager
        // wakes.
        var manager = managerGo.AddComponent<PanelManager>();
        manager.initialPanels = [PanelID.MainMenu];
        managerGo.SetActive(true);
        menu.CaptureButtonColours();
        menuGo.SetActive(true);
        MenuSmokeSteps.AddIfAsked(menuGo);
    }

    private static Transform Holder(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UIRect>().Stretch();
        return go.transform;
    }

    private static (GameObject title, KitButton settings) BuildTitle(Transform parent, MenuLogic menu)
    {
        var title = Kit.Rect(parent, "TitleScreen", Place.Centre(), Theme.ReferenceResolution);
        title.Stretch();
        var logo = Kit.Panel(title.transform, "Logo", Place.Top(-210f), new Vector2(470f, 150f), ColorRole.Primary, Theme.Radius.Large);
        logo.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -3f * MathF.PI / 180f);
        Kit.Icon(logo.transform, "Lugnut", IconId.Lugnut, Place.At(0f, 1f, 44f, -16f), 92f);
        Kit.Label(logo.transform, "Name", MenuGameLogo, Place.Centre(24f, 0f), new Vector2(380f, 110f), TextRole.Display, ColorRole.TextOnPrimary, upperCase: true);
        logo.gameObject.AddComponent<Bob>();

        var play = Kit.Button(title.transform, "Play", CommonPlay, Place.Bottom(230f), menu.TapToPlay, ButtonStyle.Primary, IconId.Play, new Vector2(340f, 110f));
        play.GetComponent<Focusable>()!.preferred = true;
        play.gameObject.AddComponent<Bob>().amplitude = 0.035f;
        // The lambda reads menu.quitConfirmation when pressed, not now: Build assigns it only
        // after the title is made.
        Kit.IconButton(title.transform, "Quit", IconId.Close, Place.At(0f, 0f, Theme.SafeMargin.Side + 46f, Theme.SafeMargin.Bottom + 56f),
            () => BackTargets.Show(menu.quitConfirmation), 76f);
        // openSettings is likewise looked up at the press, since builders set it later; when it is
        // null the press does nothing.
        var settings = Kit.IconButton(title.transform, "Settings", IconId.Gear, Place.At(1f, 0f, -Theme.SafeMargin.Side - 46f, Theme.SafeMargin.Bottom + 56f),
            () => menu.openSettings?.Invoke(), 76f);
        menu.optionsButton = settings.button;
        PanelTransitions.Make(title.gameObject, PanelID.MainMenu, PanelMotion.SlideUp);
        return (title.gameObject, settings);
    }

    /// <summary>A tab under the fuel pill with the time to the next unit; it hides while the tank is full.</summary>
    private static void BuildFuelCountdown(CurrencyBar bar)
    {
        var pill = bar.Fuel.popTarget!;
        var tab = Kit.Panel(pill, "NextFuel", Place.At(0.5f, 0f, 0f, -22f), new Vector2(Theme.Size.PillWidth - 24f, 36f), ColorRole.Fuel, Theme.Radius.Pill);
        Kit.Icon(tab.transform, "Icon", IconId.Timer, Place.At(0f, 0.5f, 20f), 30f);
        var time = Kit.Text(tab.transform, "Time", Place.At(0.5f, 0.5f, 12f), new Vector2(Theme.Size.PillWidth - 70f, 30f), TextRole.Caption, ColorRole.TextOnPrimary);
        // Sits on the pill rather than on the tab, so hiding the tab does not deactivate the
        // object that carries the countdown.
        var countdown = pill.gameObject.AddComponent<FuelCountdown>();
        countdown.text = time;
        countdown.holder = tab.gameObject;
        tab.transform.SetAsFirstSibling(); // under the pill's face
    }

    /// <summary>
    /// The returned object also carries the ConfirmDialog that MenuSmokeSteps looks up to answer
    /// yes.
    /// </summary>
    private static GameObject BuildQuit(Transform root)
    {
        var dialog = Kit.Confirm(root, "QuitConfirmation", MenuQuitTitle, MenuQuitText, CommonYes, CommonNo);
        dialog.gameObject.AddComponent<QuitPrompt>().dialog = dialog;
        return dialog.gameObject;
    }

    private static void BuildDoober(Transform root)
    {
        var r = Kit.Rect(root, "FuelDoober", Place.Centre(), new Vector2(150f, 70f));
        var pill = Kit.Panel(r.transform, "Pill", Place.Centre(), new Vector2(150f, 70f), ColorRole.Fuel, Theme.Radius.Pill);
        Kit.Icon(pill.transform, "Icon", IconId.Fuel, Place.At(0f, 0.5f, 36f), 64f);
        var cost = Kit.Text(pill.transform, "Cost", Place.At(0.5f, 0.5f, 24f), new Vector2(80f, 56f), TextRole.Counter, ColorRole.Text);
        var doober = r.gameObject.AddComponent<FuelDoober>();
        doober.fuelCost = cost;
        doober.from = new Vector2(0f, -250f);
        // Offset from the canvas centre: half the reference size, less the safe margin, less half
        // a pill. That is the centre of a pill tucked into the top right corner of the safe area,
        // at reference resolution.
        doober.to = new Vector2(Theme.ReferenceResolution.X * 0.5f - Theme.SafeMargin.Side - Theme.Size.PillWidth * 0.5f, Theme.ReferenceResolution.Y * 0.5f - Theme.SafeMargin.Top - Theme.Size.PillHeight * 0.5f);
        r.gameObject.SetActive(false);
    }

    // ---- The 3D backdrop ----

    private static (Camera camera, Transform stage) BuildBackdrop()
    {
        var sky = RenderSettings.Current;
        // The theme writes into the current render settings, so it goes first: the fog values
        // below override it, and the camera's background takes the sky colour it set.
        ArtKitsThemes.VarnbyFlats.sky(sky);
        sky.fog = true;
        // The stage is about 18 units from the camera, nearer than the fog's start, so the show
        // car stays clear while the hills fade.
        sky.fogStart = 30f;
        sky.fogEnd = 140f;

        var camGo = new GameObject("Camera_Menu") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.farClipPlane = 400f;
        cam.backgroundColor = sky.skyColor;
        camGo.transform.position = new Vector3(0f, 6.2f, -17f);
        camGo.transform.LookAt(new Vector3(0f, 0.2f, 0f));

        Solid("Ground", MeshBuilder.CreatePlane(new Vector2(400f, 400f)), Material.Hex("#7BC45A"), Vector3.Zero);
        Solid("Road", MeshBuilder.CreateBox(new Vector3(9f, 0.04f, 400f)), Material.Hex("#4A4E57"), new Vector3(0f, 0.02f, 60f));
        // Stacked heights keep the surfaces from flickering: the road's top is at 0.04 and a
        // stripe's at 0.03 + 0.025 = 0.055. The stripes run from z = 12 to z = 89, seven units
        // apart.
        for (int i = 0; i < 12; i++)
            Solid("Stripe" + i, MeshBuilder.CreateBox(new Vector3(0.35f, 0.05f, 2.6f)), Material.Hex("#F5F1E6"), new Vector3(0f, 0.03f, 12f + i * 7f));

        var stage = new GameObject("Stage");
        Solid("Plinth", MeshBuilder.CreateCylinder(3.7f, 0.5f, 40), Material.Hex("#2B2D42"), new Vector3(0f, 0.25f, 0f), stage.transform);
        Solid("Ring", MeshBuilder.CreateCylinder(3.9f, 0.16f, 40), Material.Hex("#FFD23F"), new Vector3(0f, 0.08f, 0f), stage.transform, emission: 0.25f);
        var turn = new GameObject("Turntable", stage.transform);
        // Level with the plinth's top: a height of 0.5 centred at 0.25 ends at 0.5.
        turn.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        turn.AddComponent<Turntable>();

        // Meadow dressing: rolling hills, trees and a few flags along the road.
        var rng = new Random(7);
        // The fixed seed gives the same meadow on each build. The hills and trees draw from one
        // sequence, so an extra NextSingle call here also moves everything placed after it.
        for (int i = 0; i < 14; i++)
        {
            // Even hills go left and odd ones right, 18 to 58 units from the road's centre; their
            // centres lie 4 below the ground, so only the caps show.
            float x = (i % 2 == 0 ? -1f : 1f) * (18f + rng.NextSingle() * 40f);
            float z = 30f + rng.NextSingle() * 110f;
            Solid("Hill" + i, MeshBuilder.CreateSphere(10f + rng.NextSingle() * 12f, 8, 16), Material.Hex(i % 3 == 0 ? "#5FA845" : "#6DB84F"), new Vector3(x, -4f, z));
        }
        for (int i = 0; i < 18; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Trees stand 7 to 19 units out, beyond the road's edge at 4.5. The step of 4.5 along
            // the road exceeds the random 3, so they keep their order.
            var pos = new Vector3(side * (7f + rng.NextSingle() * 12f), 0f, 6f + i * 4.5f + rng.NextSingle() * 3f);
            Solid("Trunk" + i, MeshBuilder.CreateCylinder(0.25f, 1.6f, 8), Material.Hex("#7A5230"), pos + new Vector3(0f, 0.8f, 0f));
            Solid("Crown" + i, MeshBuilder.CreateSphere(1.3f + rng.NextSingle() * 0.5f, 6, 10), Material.Hex("#3E8E41"), pos + new Vector3(0f, 2.4f, 0f));
        }
        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var pos = new Vector3(side * 5.4f, 0f, 8f + i * 6f);
            Solid("Pole" + i, MeshBuilder.CreateCylinder(0.07f, 3f, 6), Material.Hex("#E0E0E0"), pos + new Vector3(0f, 1.5f, 0f));
            // The offset points towards the road: half the flag's width of 1.1 plus 0.03 makes its
            // outer edge meet the pole.
            Solid("Flag" + i, MeshBuilder.CreateBox(new Vector3(1.1f, 0.7f, 0.04f)), Material.Hex(i % 3 == 0 ? "#E8402A" : i % 3 == 1 ? "#FFD23F" : "#2F80ED"), pos + new Vector3(side * -0.58f, 2.6f, 0f));
        }
        // Returns the turntable, not the Stage object above it: a car parented there turns, and
        // the childCount test in Build does not count the plinth and ring.
        return (cam, turn.transform);
    }

    /// <summary>
    /// The position is local to the parent, or a world position when there is none.
    /// </summary>
    private static void Solid(string name, Mesh mesh, Vector4 colour, Vector3 position, Transform? parent = null, float emission = 0f)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        // The glow is the surface colour scaled by emission, without alpha; the default of 0 gives
        // no glow.
        r.material = new Material("Lit", name) { color = colour, emission = new Vector3(colour.X, colour.Y, colour.Z) * emission };
    }
}

/// <summary>A gentle breathing scale that draws the eye to the title's pieces.</summary>
public sealed class Bob : Behaviour
{
    /// <summary>
    /// Share of the full size: 0.025 swings the scale between 0.975 and 1.025.
    /// </summary>
    public float amplitude = 0.025f;
    public float period = 1.8f;
    private float t;

    protected override void Update()
    {
        // Unscaled time keeps the motion going when the game's time scale is zero.
        t += Engine.Timing.Time.unscaledDeltaTime;
        // With the default period, t = 0.45 is a quarter turn, so the sine is 1 and the scale
        // 1.025; at t = 0.9 it is back to 1.
        float s = 1f + amplitude * MathF.Sin(t * MathF.Tau / period);
        // Replaces whatever scale the object had, but leaves rotation alone, so the logo keeps its
        // tilt.
        transform.localScale = new Vector3(s, s, 1f);
    }
}
