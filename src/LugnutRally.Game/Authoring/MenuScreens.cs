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
            startLevel: slots.menu.StartLevel);
        SagaMapPanel.Build(slots.sagaMap, hooks);
        slots.menu.showGarage = garage.ShowGarage;
        slots.display.garageExists = true;
        MapSmokeSteps.AddIfAsked();
    }
}
