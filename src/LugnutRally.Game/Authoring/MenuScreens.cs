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
        slots.menu.showGarage = garage.ShowGarage;
        slots.menu.loadCarChoice = garage.cars.LoadChoice;
        slots.menu.showCarUnlock = key => UnlockCelebration.ShowBlueprintUnlock(key, garage,
            then: () => Engine.Objects.EngineObject.FindObjectOfType<DailyRewardWatcher>()?.CheckNow());
        slots.display.garageExists = true;
        MapSmokeSteps.AddIfAsked();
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
