/*
 * Builds the garage's three screens and wires them to the components that run them. Build makes
 * the showroom and fills in a Garage component on an inactive object, BuildUpgrades adds the card
 * where stats and star level are bought and stores its CarUpgrades in the garage, and
 * BuildCelebration adds the screen for a new or levelled car. Only then is the garage switched on
 * and returned. Nothing here updates the texts and bars; they are handed over as fields for those
 * components to fill.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Menus.Showroom;
using LugnutRally.Game.Ui;
using static LugnutRally.Game.Localisation.TextRows;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The garage panels over the menu's 3D stage: the showroom (name, stars, stats, arrows, locked and
/// downloading looks, choose), the upgrades card and the celebration screen.
/// </summary>
public static class GaragePanel
{
    /// <summary>
    /// The parent should be inactive during the call, as the caller in GarageCheckScene keeps it,
    /// because only the garage's own logic object is held back here. The pivot is the point on the
    /// 3D stage that the garage gets for its cars.
    /// </summary>
    public static Garage Build(Transform parent, Transform carPivot)
    {
        // The showroom.
        var root = Kit.Stretch(parent, "Garage");
        var garageGo = new GameObject("GarageLogic", root.transform);
        // Keeps Garage from waking before its fields are set. It is switched on at the end of the
        // method, after BuildUpgrades has filled in garage.upgrades as well.
        garageGo.SetActive(false);
        var garage = garageGo.AddComponent<Garage>();
        garage.carPivot = carPivot;
        garage.template = i => CarTemplates.Get((CarName)i);
        // Both lookups cast the index to CarName, so the numbering of that enum decides which car
        // an index means.
        garage.cars = new GarageCars(i => CarTemplates.Get((CarName)i));

        var nameBand = Kit.Panel(root.transform, "Name", Place.Top(-176f), new Vector2(380f, 70f), ColorRole.SurfaceRaised, Theme.Radius.Pill);
        // Given -1 where fixed labels pass a text row, since the name depends on the selected car
        // and is written through garage.nameText.
        garage.nameText = Kit.Label(nameBand.transform, "Text", -1, Place.Centre(), new Vector2(350f, 58f), TextRole.Title, ColorRole.Text, upperCase: true);
        garage.stars = Kit.Stars(root.transform, "StarLevel", Place.Top(-236f), 3, 1, 44f);
        Kit.IconButton(root.transform, "Prev", IconId.ArrowLeft, Place.At(0f, 0.5f, Theme.SafeMargin.Side + 44f, 150f), garage.GaragePrevCar, 80f);
        Kit.IconButton(root.transform, "Next", IconId.ArrowRight, Place.At(1f, 0.5f, -Theme.SafeMargin.Side - 44f, 150f), garage.GarageNextCar, 80f);

        var locked = Kit.Panel(root.transform, "Locked", Place.Centre(0f, 60f), new Vector2(230f, 64f), ColorRole.Danger, Theme.Radius.Pill);
        Kit.Icon(locked.transform, "Icon", IconId.Lock, Place.At(0f, 0.5f, 34f), 48f);
        Kit.Label(locked.transform, "Text", CommonLocked, Place.At(0.5f, 0.5f, 22f), new Vector2(160f, 50f), TextRole.Title, ColorRole.TextOnDanger, upperCase: true);
        garage.lockedArt = locked.gameObject;
        // Sits at the same spot as the locked badge above, so the two would overlap if both were
        // shown. The garage receives each as an object it can switch on or off.
        var downloading = Kit.Panel(root.transform, "Downloading", Place.Centre(0f, 60f), new Vector2(420f, 90f), ColorRole.SurfaceRaised, Theme.Radius.Medium);
        Kit.Label(downloading.transform, "Text", GarageNotDownloaded, Place.Centre(), new Vector2(390f, 80f), TextRole.Body, ColorRole.Text);
        garage.downloadingArt = downloading.gameObject;

        var stats = Kit.Card(root.transform, "Stats", GarageStats, Place.Bottom(Theme.SafeMargin.Bottom + 250f), new Vector2(500f, 300f));
        (garage.speedBar, garage.speedValue) = StatLine(stats.transform, UpgradeSpeed, -112f);
        (garage.accelBar, garage.accelValue) = StatLine(stats.transform, UpgradeAcceleration, -160f);
        (garage.abilityBar, garage.abilityValue) = StatLine(stats.transform, UpgradeAbility, -208f);
        garage.abilityHeader = Kit.Label(stats.transform, "AbilityName", -1, Place.Bottom(44f, -130f), new Vector2(200f, 34f), TextRole.Caption, ColorRole.Accent, upperCase: true);
        var bp = Kit.Panel(stats.transform, "Blueprints", Place.Bottom(44f, 150f), new Vector2(150f, 44f), ColorRole.Track, Theme.Radius.Pill);
        Kit.Icon(bp.transform, "Icon", IconId.Box, Place.At(0f, 0.5f, 26f), 40f);
        garage.blueprintCount = Kit.Text(bp.transform, "Count", Place.At(0.5f, 0.5f, 18f), new Vector2(90f, 38f), TextRole.Counter);

        // Select and the gem unlock button below have the same place and size. They are
        // alternatives for one slot, and showing both would stack them.
        garage.startButton = Kit.Button(root.transform, "Select", GarageSelect, Place.Bottom(Theme.SafeMargin.Bottom + 56f, -120f), garage.Choose, ButtonStyle.Primary, IconId.Check, new Vector2(240f, 84f));
        garage.upgradeButton = Kit.Button(root.transform, "Upgrade", UpgradeButton, Place.Bottom(Theme.SafeMargin.Bottom + 56f, 130f), garage.OpenUpgrades, ButtonStyle.Secondary, IconId.Gear, new Vector2(230f, 84f));
        garage.unlockWithGems = Kit.Button(root.transform, "UnlockGems", -1, Place.Bottom(Theme.SafeMargin.Bottom + 56f, -120f), () => garage.UnlockWithGems(), ButtonStyle.Primary, IconId.Bolt, new Vector2(240f, 84f));
        // The button's own label doubles as the price text, so no separate price field is laid
        // out.
        garage.gemPrice = garage.unlockWithGems.label;
        // The same way out as the back key: to the map. In the corner between the lugnut pill and the name band.
        Kit.IconButton(root.transform, "Back", IconId.Back, Place.At(0f, 1f, Theme.SafeMargin.Side + 30f, -Theme.SafeMargin.Top - 86f),
            () => PanelManager.Instance?.SwitchToScreen(PanelID.Garage, PanelID.SagaMap), 60f);
        garage.toast = Kit.Toast(root.transform);
        root.gameObject.AddComponent<GarageEnabler>();
        PanelTransitions.Make(root.gameObject, PanelID.Garage, PanelMotion.SlideLeft);

        // The upgrades card needs the finished garage, both to read the current car and to refresh
        // it on closing.
        BuildUpgrades(parent, garage);
        BuildCelebration(parent);
        garageGo.SetActive(true);
        return garage;
    }

    /// <summary>
    /// Lays out one row of the stats card and returns the bar and number for the caller to store.
    /// The text row also goes into the object names, which keeps them distinct. Across the 500 wide
    /// card the name spans -235 to -85, the bar -80 to 140 and the value 145 to 225, so a wider
    /// column runs into its neighbour.
    /// </summary>
    private static (KitProgressBar, Text) StatLine(Transform card, int row, float y)
    {
        Kit.Label(card, "Name" + row, row, Place.Top(y, -160f), new Vector2(150f, 36f), TextRole.Caption, ColorRole.TextMuted, TextAnchor.MiddleLeft, upperCase: true);
        var bar = Kit.ProgressBar(card, "Bar" + row, Place.Top(y, 30f), new Vector2(220f, 24f), ColorRole.Success);
        var value = Kit.Text(card, "Value" + row, Place.Top(y, 185f), new Vector2(80f, 36f), TextRole.Counter);
        return (bar, value);
    }

    /// <summary>
    /// Builds the card as an overlay on the showroom. The dimmer is added first and the toast and
    /// popup last, because later children are drawn over earlier ones.
    /// </summary>
    private static void BuildUpgrades(Transform parent, Garage garage)
    {
        var root = Kit.Stretch(parent, "GarageUpgrades");
        Kit.Dimmer(root.transform);
        var logicGo = new GameObject("Upgrades", root.transform);
        logicGo.AddComponent<UIRect>();
        var card = Kit.Card(root.transform, "Card", UpgradeTitle, Place.Centre(0f, -40f), new Vector2(500f, 690f));
        var up = root.gameObject.AddComponent<CarUpgrades>();
        garage.upgrades = up;
        // A function and not a stored key, so the card follows the player's choice of car without
        // being rebuilt.
        up.carKey = () => garage.cars.CurrentKey;
        up.levelStars = Kit.Stars(card.transform, "Stars", Place.Top(-128f), 3, 1, 46f);
        (UpgradeStat stat, int row)[] stats = [(UpgradeStat.Speed, UpgradeSpeed), (UpgradeStat.Accel, UpgradeAcceleration), (UpgradeStat.Ability, UpgradeAbility)];
        up.rows = new CarUpgrades.StatRow[3];
        for (int i = 0; i < 3; i++)
        {
            // A fresh variable for each pass, because the button's action below captures it.
            // Capturing i instead would leave all three buttons reading its final value, 3, which
            // is past the end of the array.
            var s = stats[i];
            // Gives rows at -200, -300 and -400. The blueprint row follows at -520, a wider step
            // that leaves room for the dividing rule at -474.
            float y = -200f - i * 100f;
            Kit.Label(card.transform, "Name" + i, s.row, Place.Top(y, -120f), new Vector2(220f, 34f), TextRole.Body, ColorRole.Text, TextAnchor.MiddleLeft, upperCase: true);
            var bar = Kit.ProgressBar(card.transform, "Bar" + i, Place.Top(y - 38f, -120f), new Vector2(220f, 22f), ColorRole.Success);
            var value = Kit.Text(card.transform, "Value" + i, Place.Top(y - 38f, 20f), new Vector2(60f, 30f), TextRole.Caption);
            var b = Kit.Button(card.transform, "Buy" + i, -1, Place.Top(y - 20f, 140f), () => up.Upgrade(s.stat), ButtonStyle.Primary, IconId.Lugnut, new Vector2(170f, 72f));
            // Price text and icon are taken from the button itself, so the button must be created
            // with both; the icon is passed as an object so that it can be hidden separately.
            up.rows[i] = new CarUpgrades.StatRow { stat = s.stat, button = b, cost = b.label!, costIcon = b.icon!.gameObject, bar = bar, value = value };
        }
        // The star level is a step of its own (blueprints, not lugnuts): set off from the stats by a rule.
        const float blueprintsY = -520f;
        Kit.Panel(card.transform, "BlueprintsRule", Place.Top(blueprintsY + 46f), new Vector2(440f, 3f), ColorRole.Track, 1.5f, outline: false, shadow: false);
        Kit.Label(card.transform, "BlueprintsName", Blueprints, Place.Top(blueprintsY, -120f), new Vector2(220f, 34f), TextRole.Body, ColorRole.Text, TextAnchor.MiddleLeft, upperCase: true);
        // The blueprint row repeats the offsets of the stat rows (38 down for bar and count, 20
        // down for the button), so a change to one layout belongs in the other too.
        up.blueprintBar = Kit.ProgressBar(card.transform, "BlueprintBar", Place.Top(blueprintsY - 38f, -120f), new Vector2(220f, 22f), ColorRole.Accent);
        up.blueprintCount = Kit.Text(card.transform, "BlueprintCount", Place.Top(blueprintsY - 38f, 20f), new Vector2(60f, 30f), TextRole.Caption);
        up.buttonLevelUp = Kit.Button(card.transform, "LevelUp", UpgradeLevelUp, Place.Top(blueprintsY - 20f, 140f), up.LevelUp, ButtonStyle.Primary, IconId.StarFilled, new Vector2(170f, 72f));
        // Closing also refreshes the showroom behind the card, since purchases made here can
        // change what it shows for the car, and then tells the menu logic, if there is any.
        up.closeButton = Kit.Button(card.transform, "Close", CommonClose, Place.Bottom(48f), () =>
        {
            PanelManager.Instance?.DisableScreen(PanelID.GarageUpgrades);
            garage.RefreshCar();
            MenuLogic.instance?.OnClosedUpgradesFTUE();
        }, ButtonStyle.Secondary, IconId.Close, Theme.Size.SmallButton);
        up.toast = Kit.Toast(root.transform);
        up.noCoinsPopup = Kit.Confirm(root.transform, "NoCoins", MenuNotEnoughLugnuts, GarageNoCoinsBody, CommonShop, CommonOk);
        // Only stored here; it looks up the panel manager when called, so the card can be built
        // before a manager exists.
        up.openShop = () => PanelManager.Instance?.EnableScreen(PanelID.Shop);
        root.gameObject.AddComponent<FocusScope>().onBack = () => PanelManager.Instance?.DisableScreen(PanelID.GarageUpgrades);
        // Unlike the showroom, this card is kept out of the panel history.
        PanelTransitions.Make(root.gameObject, PanelID.GarageUpgrades, PanelMotion.Pop, addToHistory: false);
    }

    /// <summary>
    /// Draws from back to front: dimmer, rays, confetti, then banner, name, stars and button, so
    /// the decoration stays behind the text.
    /// </summary>
    private static void BuildCelebration(Transform parent)
    {
        var root = Kit.Stretch(parent, "UnlockLvlUp");
        // Light enough for the car on the stage to show through: it is what is celebrated.
        var dim = Kit.Dimmer(root.transform);
        dim.color = Theme.Color(ColorRole.Dimmer, 0.35f);
        var cel = root.gameObject.AddComponent<UnlockCelebration>();
        // A small parent for the rays, handed over as cel.rays, so the whole fan can be moved or
        // turned through one transform.
        var rays = Kit.Rect(root.transform, "Rays", Place.Centre(0f, 120f), new Vector2(10f));
        for (int i = 0; i < 10; i++)
        {
            var ray = Kit.Panel(rays.transform, "Ray" + i, Place.Centre(), new Vector2(46f, 760f), ColorRole.Lugnut, 20f, outline: false, shadow: false);
            ray.color = Theme.Color(ColorRole.Lugnut, 0.18f);
            // Rays and confetti let clicks through, so they cannot block the controls they cross.
            ray.raycastTarget = false;
            // Steps of 18 degrees from 0 to 162. Each bar runs through the centre and shows at
            // both ends, so ten bars over half a turn make a full ring of twenty spokes.
            ray.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 10f);
        }
        cel.rays = rays.transform;
        var confetti = new Transform[26];
        ColorRole[] tints = [ColorRole.Primary, ColorRole.Accent, ColorRole.Success, ColorRole.Bolt, ColorRole.Danger];
        for (int i = 0; i < confetti.Length; i++)
        {
            // All 26 pieces start in the centre, and spreading them is left to UnlockCelebration.
            // The five tints repeat in order, so piece 5 has the colour of piece 0.
            var c = Kit.Panel(root.transform, "Confetti" + i, Place.Centre(), new Vector2(14f, 22f), tints[i % tints.Length], 3f, outline: false, shadow: false);
            c.raycastTarget = false;
            confetti[i] = c.transform;
        }
        cel.confetti = confetti;
        var banner = Kit.Panel(root.transform, "Banner", Place.Centre(0f, 330f), new Vector2(500f, 100f), ColorRole.Primary, Theme.Radius.Large);
        cel.title = Kit.Label(banner.transform, "Title", MenuCarLevelledUp, Place.Centre(), new Vector2(470f, 84f), TextRole.Display, ColorRole.TextOnPrimary, upperCase: true);
        var nameBand = Kit.Panel(root.transform, "Name", Place.Centre(0f, -170f), new Vector2(360f, 70f), ColorRole.SurfaceRaised, Theme.Radius.Pill);
        cel.carName = Kit.Label(nameBand.transform, "Text", -1, Place.Centre(), new Vector2(330f, 60f), TextRole.Title, ColorRole.Text, upperCase: true);
        cel.stars = Kit.Stars(root.transform, "Stars", Place.Centre(0f, -250f), 3, 0, 64f);
        var cont = Kit.Button(root.transform, "Continue", EorContinue, Place.Bottom(Theme.SafeMargin.Bottom + 80f), cel.ContinueButton, ButtonStyle.Primary, IconId.Check, new Vector2(300f, 88f));
        // Gives Continue the focus preference on this screen; the lookup relies on Kit.Button
        // having added a Focusable.
        cont.GetComponent<Focusable>()!.preferred = true;
        // The back key runs the same method as the button, so both ways out do the same work.
        root.gameObject.AddComponent<FocusScope>().onBack = cel.ContinueButton;
        PanelTransitions.Make(root.gameObject, PanelID.UnlockLvlUp, PanelMotion.Pop, addToHistory: false);
    }
}
