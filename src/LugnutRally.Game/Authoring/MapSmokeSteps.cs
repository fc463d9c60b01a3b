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
/// own:N (unlocks car N), lugnuts:N, blueprints:N, play, map, top, scroll:N (level N in view), wheel:N (the mouse wheel over the map), keys:N (presses up N times with the ring shown),
/// node:N, prerace, car, race, win:N (finishes the race with N stars and returns to the map),
/// garage, mapgarage (the map's garage button), next, prev, upgrade, buy, levelup, unlock:N, bpunlock:N (car N's third blueprint from a box),
/// gems:N (buys car N with gems), nocoins, closedaily, lesson (OK on the map lesson shown), sleep:N, nodes (logs the first nodes' states),
/// wait; and the settings steps of <see cref="SettingsSmokeSteps"/>.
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

    /// <summary>What the screen asks the host to draw: items per canvas, how many lie off the window, and the 3D cameras on.</summary>
    private static void LogDrawStats()
    {
        var ui = Engine.Hosting.Runtime.Current.GetSystem<Engine.UI.UIWorld>();
        var input = Engine.Hosting.Runtime.Current.Input;
        var window = new Engine.UI.Rect(0f, 0f, input.ScreenWidth, input.ScreenHeight);
        foreach (var canvas in ui.Canvases)
        {
            int images = 0, texts = 0, off = 0;
            float cover = 0f;
            foreach (ref readonly var item in canvas.DrawItems)
            {
                if (item.kind == Engine.UI.UIDrawKind.Text) texts++; else images++;
                if (!item.screenRect.Overlaps(window)) { off++; continue; }
                if (item.kind == Engine.UI.UIDrawKind.Text || item.color.W <= 0f) continue;
                // Pixels filled: the face, an outline under it, and the drop shadow's layers.
                var seen = item.screenRect.Intersect(window);
                int layers = 1 + (item.outlineWidth > 0f ? 1 : 0) + (item.shadowColor.W > 0f ? item.shadowSoftness > 0.5f ? 4 : 1 : 0);
                cover += seen.width * seen.height * layers;
                if (seen.width * seen.height * layers > 0.03f * window.width * window.height)
                    Engine.Diagnostics.Log.Info($"Draw stats:   {item.graphic.gameObject.name} fills {seen.width * seen.height * layers / (window.width * window.height):F2} ({layers} layers)");
            }
            Engine.Diagnostics.Log.Info($"Draw stats: canvas {canvas.name}: {images} images, {texts} texts, {off} off the window; " +
                $"images fill {cover / (window.width * window.height):F2} windows");
        }
        int cameras = Engine.Rendering.Camera.allCameras.Count(c => c.isActiveAndEnabled);
        Engine.Diagnostics.Log.Info($"Draw stats: {cameras} cameras on");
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
            case "stats": LogDrawStats(); break;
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
                float before = map?.content?.anchoredPosition.Y ?? 0f;
                for (int i = 0; i < 12; i++)
                {
                    // Over the middle of the window, as a player's mouse would be.
                    state.SetMouse(new Vector2(state.ScreenWidth * 0.5f, state.ScreenHeight * 0.5f), false);
                    state.AddScroll(new Vector2(0f, n));
                    yield return null;
                }
                yield return new WaitForSecondsRealtime(0.5f);
                Engine.Diagnostics.Log.Info($"Map smoke: the wheel moved the map from {before:F0} to {map?.content?.anchoredPosition.Y ?? 0f:F0}");
                break;
            case "scroll": map?.ScrollTo(n - 1, glide: false); break;
            case "closedaily": pm?.DisableScreen(PanelID.DailyRewards); break;
            case "lesson":
                // The OK of the map lesson on screen (the welcome, then the stars note).
                if (MenuFTUEContainer.instance is { } ftue && new[] { ftue.welcomeFTUE, ftue.starsFTUE }.FirstOrDefault(l => l is { activeInHierarchy: true }) is { } shown)
                    shown.GetComponentInChildren<KitButton>()?.button?.onClick.Invoke();
                break;
            case "sleep": yield return new WaitForSecondsRealtime(n); break;
            case "nodes":
                if (map != null)
                    Engine.Diagnostics.Log.Info("Map smoke: nodes " + string.Join(" ", map.missionButtons.Take(4).Select(b =>
                        $"{b.levelID + 1}:{(b.locked ? "locked" : "open")}/{b.status.levelStarCount}*")));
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
            case "mapgarage": map?.garageButton?.button?.onClick.Invoke(); break;
            case "next": garage?.GarageNextCar(); break;
            case "prev": garage?.GaragePrevCar(); break;
            case "upgrade": if (garage != null) garage.OpenUpgrades(); else pm?.EnableScreen(PanelID.GarageUpgrades); break;
            case "buy": CarUpgrades.instance?.UpgradeSpeed(); break;
            case "levelup": if (garage != null) CheckSteps.MaxOutAndLevelUp(garage.cars.CurrentKey); break;
            case "unlock": UnlockCelebration.Show(false, CarKeys.All[Math.Clamp(n, 0, CarKeys.All.Count - 1)]); break;
            case "bpunlock":
            {
                // As a mystery box leaves it: a locked car's third blueprint, then the menu comes back.
                string key = CarKeys.All[Math.Clamp(n, 0, CarKeys.All.Count - 1)];
                Inventory.AddBlueprints(key, Math.Max(0, 3 - Inventory.BlueprintCount(key)));
                SettingsKeys.carToUnlock.Set(key);
                Engine.Storage.SettingsStore.Save();
                Menus.Startup.InterimScene.sceneToLoad = MenuScene.Name;
                Engine.Scenes.SceneManager.LoadScene(Menus.Startup.InterimScene.Name);
                while (UnlockCelebration.instance is not { } c || !c.gameObject.activeInHierarchy) yield return null;
                break;
            }
            case "gems":
                // The garage's own buy button on car N, with just the gems it costs.
                if (garage == null) break;
                garage.cars.currentCarIndex = Math.Clamp(n, 0, CarKeys.All.Count - 1);
                garage.RefreshCar();
                Inventory.AddLightningBolts(Garage.GemCost(garage.cars.CurrentKey));
                yield return new WaitForSecondsRealtime(0.5f);
                garage.UnlockWithGems();
                break;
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
