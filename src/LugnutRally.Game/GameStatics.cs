using LugnutRally.Game.Authoring;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI;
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
        (typeof(SkyboxCamera), SkyboxCamera.ResetForTests),
        (typeof(Inventory), Inventory.ResetForTests),
        (typeof(LevelsCSV), LevelsCSV.Reset),
        (typeof(CarCostsCSV), CarCostsCSV.Reset),
        (typeof(CoinCostsCSV), CoinCostsCSV.Reset),
        (typeof(AssetBundleLoader), AssetBundleLoader.ResetForTests),
        (typeof(Shaders), Shaders.Reset),
        (typeof(ItemTemplates), ItemTemplates.ResetForTests),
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
        (typeof(FocusNavigator), FocusNavigator.ResetStatics),
        (typeof(SaveNotice), SaveNotice.ResetForTests),
    ];

    /// <summary>
    /// Types whose statics are the same in every run and so need no reset: templates and tables
    /// built from code once per process, and state that lives only inside one call.
    /// </summary>
    public static readonly IReadOnlyList<Type> SameInEveryRun =
    [
        typeof(AiHelperTemplate), typeof(ArtKitsCatalog), typeof(CameraTemplates), typeof(CarAnimations),
        typeof(CarTemplates), typeof(EffectTemplates), typeof(EndRaceCamera),
        // A read-only lookup set.
        typeof(ContentCheck),
        // The draw is wired into the row reader once; its flags are set and cleared within one row.
        typeof(GachaDraw), typeof(LevelInfo),
        // Caches of values that never change: formatted numbers, transition clips.
        typeof(NumberText), typeof(PanelTransitions),
        // A scratch list, filled and emptied within one call.
        typeof(LugnutRally.Game.Race.ObjectTrigger),
    ];

    public static void Reset()
    {
        foreach (var (_, reset) in Resets) reset();
    }
}
