using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus;
using LugnutRally.Game.Menus.Showroom;
using LugnutRally.Game.RaceUI.Tutorial;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Authoring;

/// <summary>The saga map and the garage in the menu scene: the garage's car stands on the menu's stage.</summary>
public static class MenuScreens
{
    public static void Register() => MenuScene.AddPanels(Build);

    private static void Build(MenuSlots slots)
    {
        var garage = GaragePanel.Build(slots.garage, slots.stage);
        var hooks = new SagaMapPanel.Hooks(
            showGarage: on => garage.ShowGarage(on),
            stepCar: d => garage.StepUnlocked(d),
            unlockedCars: () => garage.cars.UnlockedCount(),
            currentCarKey: () => garage.cars.CurrentKey,
            startLevel: slots.menu.StartLevel,
            stage: slots.camera,
            openGarage: () => OpenGarageFromMap(slots.menu));
        var map = SagaMapPanel.Build(slots.sagaMap, hooks);
        map.startLevel = slots.menu.StartLevel;
        slots.menu.garageButton = map.garageButton?.button;
        slots.menu.sagaMapFTUESetToTop = map.FTUESetToTop;
        BuildLessonHands(slots.menu, garage);
        BuildLessonPopups(slots.menu, map);
        slots.menu.showGarage = garage.ShowGarage;
        slots.menu.loadCarChoice = garage.cars.LoadChoice;
        slots.menu.showCarUnlock = key => UnlockCelebration.ShowBlueprintUnlock(key, garage,
            then: () => Engine.Objects.EngineObject.FindObjectOfType<DailyRewardWatcher>()?.CheckNow());
        slots.display.garageExists = true;
        MapSmokeSteps.AddIfAsked();
    }

    /// <summary>The map's garage button: the garage takes the map's place (the back button returns).</summary>
    private static void OpenGarageFromMap(MenuLogic menu)
    {
        Menus.Panels.PanelManager.Instance?.SwitchToScreen(Menus.Panels.PanelID.SagaMap, Menus.Panels.PanelID.Garage);
        menu.OnSwitchedToGarage();
    }

    /// <summary>
    /// The second visit's lesson popups, in the tutorial layer: the welcome (its OK rides the map down
    /// from the last level to the first) and, once there, what stars are for (its OK starts the garage lesson).
    /// </summary>
    private static void BuildLessonPopups(MenuLogic menu, Menus.Map.SagaNodesManager nodes)
    {
        if (menu.ftueContainer is not { } layer || layer.GetComponent<MenuFTUEContainer>() is not { } ftue) return;
        // The welcome sits low over the map's far end; the stars note comes once the ride has reached
        // level 1 at the bottom, so it goes high, under the star counter, leaving that node and its stars in view.
        var low = Place.Bottom(Theme.SafeMargin.Bottom + 200f);
        var high = Place.Top(-Theme.SafeMargin.Top - StarCounterClearance - LessonCardSize.Y * 0.5f);
        ftue.welcomeFTUE = LessonPopup(layer.transform, "WelcomeFTUE", TextRows.MenuWelcomeTitle, TextRows.MenuWelcome, IconId.Car, low, nodes.FTUEScrollToBottom);
        ftue.starsFTUE = LessonPopup(layer.transform, "StarsFTUE", TextRows.MenuStarsTitle, TextRows.MenuStarsExplain, null, high, menu.GarageAndSagaMapFTUEStart);
        var targets = Menus.Panels.BackTargets.Current;
        targets.welcomeFTUE = ftue.welcomeFTUE;
        targets.starsFTUE = ftue.starsFTUE;
        targets.ftueScrollToBottom = nodes.FTUEScrollToBottom;
    }

    private static readonly Vector2 LessonCardSize = new(460f, 380f);
    // From the top safe margin past the currency bar and the map's star counter.
    private const float StarCounterClearance = 136f;

    /// <summary>A lesson card; without an icon it shows three stars filling one by one.</summary>
    private static GameObject LessonPopup(Transform layer, string name, int titleRow, int bodyRow, IconId? icon, Place place, Action next)
    {
        var root = Kit.Stretch(layer, name);
        // Undimmed: the map it talks about stays in view.
        var card = Kit.Card(root.transform, "Card", titleRow, place, LessonCardSize);
        var motion = root.gameObject.AddComponent<LessonPopup>();
        motion.card = card.transform;
        if (icon is { } id) Kit.Icon(card.transform, "Icon", id, Place.Centre(0f, 50f), 96f);
        else motion.stars = Kit.Stars(card.transform, "Stars", Place.Centre(0f, 50f), 3, 0, 72f);
        Kit.Label(card.transform, "Body", bodyRow, Place.Centre(0f, -50f), new Vector2(400f, 90f), TextRole.Body, ColorRole.TextMuted);
        var go = root.gameObject;
        void Ok()
        {
            // The handlers hide it too; hidden first so a second press finds nothing to answer.
            if (!go.activeSelf) return;
            go.SetActive(false);
            next();
        }
        var ok = Kit.Button(card.transform, "Ok", TextRows.CommonOk, Place.Bottom(56f), Ok, ButtonStyle.Primary, IconId.Check, Theme.Size.SmallButton);
        if (ok.GetComponent<Focusable>() is { } focus) focus.preferred = true;
        go.AddComponent<FocusScope>().onBack = Ok;
        go.SetActive(false);
        return go;
    }

    /// <summary>The map's and the garage's pointing hands, in the menu's tutorial layer over every panel.</summary>
    private static void BuildLessonHands(MenuLogic menu, Garage garage)
    {
        if (menu.ftueContainer is not { } layer || layer.GetComponent<MenuFTUEContainer>() is not { } ftue) return;
        RaceTutorialScreen.RegisterArt();
        GameObject Hand(string name, Transform? target)
        {
            var img = Kit.Icon(layer.transform, name, IconId.Check, Place.Centre(), 96f);
            img.sprite = TutorialArt.SpriteName(ControlKind.Touch, PromptGesture.Tap);
            img.color = Vector4.One;
            img.gameObject.AddComponent<TutorialHand>().target = target;
            img.gameObject.SetActive(false);
            return img.gameObject;
        }
        var up = garage.upgrades;
        ftue.upgradesFTUEHand = Hand("UpgradesHand", garage.upgradeButton?.transform);
        ftue.upgradeSpeedFTUEHand = Hand("UpgradeSpeedHand", up?.rows.Length > 0 ? up.rows[0].button.transform : null);
        ftue.closeButtonFTUEHand = Hand("CloseUpgradesHand", up?.closeButton?.transform);
        ftue.levelUpFTUEHand = Hand("LevelUpHand", up?.buttonLevelUp?.transform);
        ftue.levelTwoPlayFTUEHand = Hand("LevelTwoHand", null);
        ftue.switchToGarageFTUEHand ??= Hand("GarageHand", menu.garageButton?.transform);
        // That button sits low in its corner: the hand taps on its face rather than below it.
        if (ftue.switchToGarageFTUEHand.GetComponent<TutorialHand>() is { } garageHand) garageHand.offset = new Vector2(55f, -22f);
        ftue.playButtonFTUEHand ??= Hand("PlayHand", menu.playButton?.transform);
    }
}
