using System.Collections;
using System.Numerics;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus;
using LugnutRally.Game.Menus.Map;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Menus.Showroom;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI.EndOfRace;
using LugnutRally.Game.Ui;
using EngineInput = LugnutRally.Engine.Input.Input;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// Only for the smoke run (LUGNUT_SMOKE_SCREENSHOT set): LUGNUT_MAP_STEP is a comma-separated walk
/// through the map and the garage from the title, one step every <see cref="Gap"/> seconds. It lives
/// across scenes so a walk can race and come back. Steps: past (a player past the lessons), stage:N,
/// own:N (unlocks car N), lugnuts:N, blueprints:N, play, map, top, wheel:N, keys:N (presses up N times with the ring shown),
/// node:N, prerace, car, race, win:N (finishes the race with N stars and returns to the map),
/// garage, next, prev, upgrade, buy, levelup, unlock:N, nocoins, wait; and the settings steps of <see cref="SettingsSmokeSteps"/>.
/// </summary>
public sealed class MapSmokeSteps : Behaviour
{
    public const string StepVariable = "LUGNUT_MAP_STEP";
    public const float Gap = 0.9f;
    private string[] plan = [];

    public static void AddIfAsked()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LUGNUT_SMOKE_SCREENSHOT"))) return;
        string? walk = Environment.GetEnvironmentVariable(StepVariable);
        if (string.IsNullOrEmpty(walk) || FindObjectOfType<MapSmokeSteps>() != null) return;
        var go = new GameObject("MapSmokeSteps");
        DontDestroyOnLoad(go);
        go.AddComponent<MapSmokeSteps>().plan = walk.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
    }

    protected override void Start() => StartCoroutine(Walk());

    private IEnumerator Walk()
    {
        // The title first.
        while (MenuLogic.instance is not { startScreen.activeSelf: true }) yield return null;
        yield return new WaitForSecondsRealtime(1.2f);
        foreach (string step in plan)
        {
            string name = step.Split(':')[0];
            int n = step.Contains(':') && int.TryParse(step.AsSpan(step.IndexOf(':') + 1), out int v) ? v : 1;
            Engine.Diagnostics.Log.Info("Map smoke step: " + step);
            var routine = Do(name, n);
            while (routine.MoveNext()) yield return routine.Current;
            yield return new WaitForSecondsRealtime(Gap);
        }
    }

    private static IEnumerator Do(string step, int n)
    {
        var menu = MenuLogic.instance;
        var map = SagaNodesManager.instance;
        var pm = PanelManager.Instance;
        var garage = Garage.instance;
        var state = Engine.Hosting.Runtime.Current.Input;
        switch (step)
        {
            case "past": SettingsKeys.playedTutorial.Set(6); break;
            case "stage": SettingsKeys.playedTutorial.Set(n); break;
            case "own": Inventory.UnlockCharacter(CarKeys.All[Math.Clamp(n, 0, CarKeys.All.Count - 1)]); break;
            case "lugnuts": Inventory.AddLugnuts(n); break;
            case "blueprints": if (garage != null) Inventory.AddBlueprints(garage.cars.CurrentKey, n); break;
            case "play": menu?.TapToPlay(); break;
            case "map":
                menu?.OpenDestination(MenuDestination.Map);
                break;
            case "top": map?.ScrollTo(map.levelCount - 1); break;
            case "wheel":
                for (int i = 0; i < 12; i++)
                {
                    state.AddScroll(new Vector2(0f, n));
                    yield return null;
                }
                break;
            case "keys":
                if (FocusNavigator.instance is { } nav) nav.showing = true;
                for (int i = 0; i < n; i++)
                {
                    state.Press(VirtualButton.SwipeUp);
                    yield return new WaitForSecondsRealtime(0.25f);
                }
                break;
            case "node": map?.Clicked(Math.Clamp(n - 1, 0, Math.Max(0, (map?.levelCount ?? 1) - 1))); break;
            case "prerace": MissionDetails.instance?.OnSwitchToPreRace(); break;
            case "car": MissionDetails.instance?.NextCar(); break;
            case "race": MissionDetails.instance?.StartRace(); break;
            case "win":
                while (GameLogic.instance == null || Car.currentPlayer == null || EndOfRaceScreens.instance == null) yield return null;
                yield return new WaitForSecondsRealtime(1.5f);
                Car.currentPlayer!.starsEarned = n;
                Car.currentPlayer.Finish(false);
                yield return new WaitForSecondsRealtime(5f);
                EndOfRaceScreens.instance?.ReturnToSagaMap();
                while (SagaNodesManager.instance is not { } m || !m.gameObject.activeInHierarchy) yield return null;
                break;
            case "garage":
                menu?.OpenDestination(MenuDestination.Garage);
                break;
            case "next": garage?.GarageNextCar(); break;
            case "prev": garage?.GaragePrevCar(); break;
            case "upgrade": pm?.EnableScreen(PanelID.GarageUpgrades); break;
            case "buy": CarUpgrades.instance?.UpgradeSpeed(); break;
            case "levelup": if (garage != null) CheckSteps.MaxOutAndLevelUp(garage.cars.CurrentKey); break;
            case "unlock": UnlockCelebration.Show(false, CarKeys.All[Math.Clamp(n, 0, CarKeys.All.Count - 1)]); break;
            case "nocoins":
                // One step bought with the last lugnuts: then nothing is affordable.
                Inventory.SpendLugnuts(Inventory.LugnutCount());
                if (garage != null) Inventory.AddLugnuts(CarUpgradeRules.NextCost(garage.cars.CurrentKey, UpgradeStat.Speed));
                CarUpgrades.instance?.UpgradeSpeed();
                break;
            default:
                var settings = SettingsSmokeSteps.Do(step, n);
                while (settings.MoveNext()) yield return settings.Current;
                break;
        }
    }
}
