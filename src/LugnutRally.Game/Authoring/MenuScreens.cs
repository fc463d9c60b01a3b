using System.Numerics;
using LugnutRally.Engine.Objects;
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
            stage: slots.camera);
        var map = SagaMapPanel.Build(slots.sagaMap, hooks);
        map.startLevel = slots.menu.StartLevel;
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

    /// <summary>
    /// The two map lessons after the first race: the welcome, whose OK rides the map from the last
    /// level down to the first, and the stars note at the end of the ride, whose OK points at the garage.
    /// </summary>
    private static void BuildLessonPopups(MenuLogic menu, Menus.Map.SagaNodesManager map)
    {
        if (menu.ftueContainer is not { } layer || layer.GetComponent<MenuFTUEContainer>() is not { } ftue) return;
        GameObject Popup(string name, int row, IconId icon, Action ok)
        {
            var card = Kit.Panel(layer.transform, name, Place.Bottom(Theme.SafeMargin.Bottom + 190f), new Vector2(460f, 300f), ColorRole.Surface, Theme.Radius.Large);
            Kit.Icon(card.transform, "Icon", icon, Place.Top(-70f), 84f);
            Kit.Label(card.transform, "Text", row, Place.Centre(0f, -10f), new Vector2(410f, 90f), TextRole.Body);
            Kit.Button(card.transform, "Ok", Localisation.TextRows.CommonOk, Place.Bottom(56f), ok, ButtonStyle.Primary, IconId.Check, Theme.Size.SmallButton)
                .GetComponent<Focusable>()!.preferred = true;
            card.gameObject.SetActive(false);
            return card.gameObject;
        }
        ftue.welcomeFTUE ??= Popup("WelcomeLesson", Localisation.TextRows.MenuWelcome, IconId.Trophy, map.FTUEScrollToBottom);
        ftue.starsFTUE ??= Popup("StarsLesson", Localisation.TextRows.MenuStarsExplain, IconId.StarFilled, menu.GarageAndSagaMapFTUEStart);
        Menus.Panels.BackTargets.Current.welcomeFTUE = ftue.welcomeFTUE;
        Menus.Panels.BackTargets.Current.starsFTUE = ftue.starsFTUE;
        Menus.Panels.BackTargets.Current.ftueScrollToBottom = map.FTUEScrollToBottom;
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
        var up = CarUpgrades.instance;
        ftue.upgradesFTUEHand = Hand("UpgradesHand", garage.upgradeButton?.transform);
        ftue.upgradeSpeedFTUEHand = Hand("UpgradeSpeedHand", up?.rows.Length > 0 ? up.rows[0].button.transform : null);
        ftue.closeButtonFTUEHand = Hand("CloseUpgradesHand", up?.closeButton?.transform);
        ftue.levelUpFTUEHand = Hand("LevelUpHand", up?.buttonLevelUp?.transform);
        ftue.levelTwoPlayFTUEHand = Hand("LevelTwoHand", null);
        ftue.switchToGarageFTUEHand ??= Hand("GarageHand", menu.garageButton?.transform);
        ftue.playButtonFTUEHand ??= Hand("PlayHand", menu.playButton?.transform);
    }
}
