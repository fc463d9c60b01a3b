using LugnutRally.Game.Authoring;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI;
using LugnutRally.Game.RaceUI.EndOfRace;
using LugnutRally.Game.Rewards;
using LugnutRally.Game.Track;
using LugnutRally.Game.Track.ArtKits;
using LugnutRally.Game.Track.ObstacleKits;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game;

/// <summary>
/// Every static of the game that a run changes, with the one call that puts it back as a fresh
/// process has it. Test fixtures, benchmarks and tools call <see cref="Reset"/> before a run.
/// </summary>
public static class GameStatics
{
    /// <summary>The types whose statics <see cref="Reset"/> restores, each with its reset.</summary>
    public static readonly IReadOnlyList<(Type type, Action reset)> Resets =
    [
        (typeof(Global), Global.ResetForTests),
        (typeof(GameLogic), GameLogic.ResetForTests),
        (typeof(Car), Car.ResetForTests),
        (typeof(RaceSession), RaceSession.ResetForTests),
        (typeof(BossSettings), BossSettings.ResetForTests),
        (typeof(WaypointMaster), WaypointMaster.ResetForTests),
        (typeof(ArtKitManager), ArtKitManager.ResetForTests),
        (typeof(ObstacleManager), ObstacleManager.ResetForTests),
        (typeof(InputHandler), InputHandler.ResetForTests),
        (typeof(TouchGestures), TouchGestures.ResetForTests),
        (typeof(ChaseCam), ChaseCam.ResetForTests),
        (typeof(TrackLeader), TrackLeader.ResetForTests),
        (typeof(HUDController), HUDController.ResetForTests),
        (typeof(PlacementSorter), PlacementSorter.ResetForTests),
        (typeof(RevMiniGame), RevMiniGame.ResetForTests),
        (typeof(HudSmoke), HudSmoke.ResetForTests),
        (typeof(BossMinigame), BossMinigame.ResetForTests),
        (typeof(Authoring.HudScreen), Authoring.HudScreen.ResetForTests),
        (typeof(SkyboxCamera), SkyboxCamera.ResetForTests),
        (typeof(Inventory), Inventory.ResetForTests),
        (typeof(DailyCalendar), DailyCalendar.ResetForTests),
        (typeof(Localisation.Region), Localisation.Region.ResetForTests),
        (typeof(LevelsCSV), LevelsCSV.Reset),
        (typeof(CarCostsCSV), CarCostsCSV.Reset),
        (typeof(CoinCostsCSV), CoinCostsCSV.Reset),
        (typeof(Engine.Input.InputBindings), static () => Engine.Input.InputBindings.Current = Engine.Input.InputBindings.Defaults()),
        (typeof(Engine.Input.SimulatedPresses), Engine.Input.SimulatedPresses.Clear),
        (typeof(Engine.Core.WindowRequest), Engine.Core.WindowRequest.Reset),
        (typeof(AssetBundleLoader), AssetBundleLoader.ResetForTests),
        (typeof(Shaders), Shaders.Reset),
        (typeof(ItemTemplates), ItemTemplates.ResetForTests),
        (typeof(Menus.MenuLogic), Menus.MenuLogic.ResetForTests),
        (typeof(Menus.MenuFTUEContainer), Menus.MenuFTUEContainer.ResetForTests),
        (typeof(RaceUI.Tutorial.RaceTutorial), RaceUI.Tutorial.RaceTutorial.ResetForTests),
        (typeof(RaceUI.Tutorial.ControlDevice), RaceUI.Tutorial.ControlDevice.ResetForTests),
        (typeof(RaceUI.Tutorial.RaceTutorialScreen), RaceUI.Tutorial.RaceTutorialScreen.ResetForTests),
        (typeof(TutorialGate), TutorialGate.ResetForTests),
        (typeof(Menus.Startup.OTAPopup), Menus.Startup.OTAPopup.ResetForTests),
        (typeof(Menus.Startup.OtaLoadScreen), Menus.Startup.OtaLoadScreen.ResetForTests),
        (typeof(Menus.Startup.InterimScene), Menus.Startup.InterimScene.ResetForTests),
        (typeof(FuelDoober), FuelDoober.ResetForTests),
        (typeof(FuelMaxDisplay), FuelMaxDisplay.ResetForTests),
        (typeof(Menus.Startup.SplashScreenLoader), Menus.Startup.SplashScreenLoader.ResetForTests),
        (typeof(Menus.Startup.StartupTiming), Menus.Startup.StartupTiming.ResetForTests),
        (typeof(LocManager), LocManager.ResetForTests),
        (typeof(LocNotifier), LocNotifier.ResetForTests),
        (typeof(LocLogoManager), LocLogoManager.ResetForTests),
        (typeof(LanguageButtonHighlights), LanguageButtonHighlights.ResetForTests),
        (typeof(VoiceBankHook), VoiceBankHook.Reset),
        (typeof(WordsCheckScene), WordsCheckScene.ResetForTests),
        (typeof(Audio.AudioManager), Audio.AudioManager.ResetForTests),
        (typeof(BackTargets), BackTargets.Reset),
        (typeof(BackButtonHandler), BackButtonHandler.ResetStatics),
        (typeof(PanelManager), PanelManager.ResetStatics),
        (typeof(FocusScope), FocusScope.Reset),
        (typeof(Focusable), Focusable.Reset),
        (typeof(FocusNavigator), FocusNavigator.ResetStatics),
        (typeof(SaveNotice), SaveNotice.ResetForTests),
        (typeof(EndOfRaceScreens), EndOfRaceScreens.ResetStatics),
        (typeof(RevivePanel), RevivePanel.ResetStatics),
        (typeof(FailPanel), FailPanel.ResetStatics),
        (typeof(GachaHandler), GachaHandler.ResetStatics),
        (typeof(GachaSummary), GachaSummary.ResetStatics),
        (typeof(EndOfRaceSmoke), EndOfRaceSmoke.ResetStatics),
        (typeof(Menus.Map.SagaNodesManager), Menus.Map.SagaNodesManager.ResetForTests),
        (typeof(Menus.Map.MissionDetails), Menus.Map.MissionDetails.ResetForTests),
        (typeof(Menus.Showroom.Garage), Menus.Showroom.Garage.ResetForTests),
        (typeof(Menus.Showroom.CarUpgrades), Menus.Showroom.CarUpgrades.ResetForTests),
        (typeof(Menus.Showroom.UnlockCelebration), Menus.Showroom.UnlockCelebration.ResetForTests),
        (typeof(SmokeDriver), SmokeDriver.ResetForTests),
        (typeof(SmokeShots), SmokeShots.ResetForTests),
    ];

    /// <summary>
    /// Types whose statics are the same in every run and so need no reset: templates and tables
    /// built from code once per process, and state that lives only inside one call.
    /// </summary>
    public static readonly IReadOnlyList<Type> SameInEveryRun =
    [
        typeof(AiHelperTemplate), typeof(ArtKitsCatalog), typeof(KitTemplates), typeof(CameraTemplates), typeof(CarAnimations),
        typeof(CarTemplates), typeof(EffectTemplates), typeof(EndRaceCamera), typeof(GachaSceneTemplate),
        // A read-only lookup set.
        typeof(ContentCheck),
        // The draw is wired into the row reader once; its flags are set and cleared within one row.
        typeof(GachaDraw), typeof(LevelInfo),
        // Built-in car keys and the map's world tints.
        typeof(Menus.Showroom.GarageCars), typeof(SagaMapPanel),
        // Caches of values that never change: formatted numbers, transition clips.
        typeof(NumberText), typeof(PanelTransitions), typeof(Track.ObstacleKits.TemplateValues),
        // Panel builders join the menu scene once per process, at start-up.
        typeof(MenuScene),
        // A scratch list, filled and emptied within one call.
        typeof(LugnutRally.Game.Race.ObjectTrigger),
    ];

    public static void Reset()
    {
        foreach (var (_, reset) in Resets) reset();
    }
}
