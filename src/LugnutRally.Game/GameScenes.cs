using LugnutRally.Engine.Scenes;
using LugnutRally.Game.Authoring;

namespace LugnutRally.Game;

/// <summary>Every scene the game registers with the engine.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens on: the splash, or the level a designer chose to race straight away.</summary>
    public static string FirstScene => WorldScenes.FirstSceneOverride ?? StartupScreens.SplashName;

    /// <summary>Scenes the smoke run may open instead of the first one.</summary>
    public static readonly string[] SmokeScenes = [UiGallery.Name, WordsCheckScene.Name, GarageCheckScene.Name, EconomyCheckScene.Name, MenuScene.Name, GameScene.Name, StartupScreens.SplashName];

    /// <summary>The first scene, or a scene the smoke run names (the screen kit's gallery, the text and garage checks, the menu, the race).</summary>
    public static string FirstSceneFor(string? smokeScene) => smokeScene != null && SmokeScenes.Contains(smokeScene) ? smokeScene : FirstScene;

    /// <summary>Services that live for the whole run, made once before the first scene loads.</summary>
    public static void CreatePersistentServices()
    {
        // Before any scene can save: a race that banks into an unloaded inventory writes zeros over the saved progress.
        Progress.Inventory.LoadInventory();
        Menus.Options.PlayerOptions.ApplyAtStart();
        Race.RaceSession.Installer = static s =>
        {
            s.Screens = EndOfRaceScreensBuilder.Build(s);
            HudScreen.Install(s);
        };
        ContentDelivery.AssetBundleLoader.CreateInScene(forceNoOTA: false);
        Audio.AudioManager.Create();
        Ui.Icons.RegisterAndPaintAhead();
        Menus.Panels.BackButtonHandler.Create();
    }

    public static void RegisterAll(SceneRegistry registry)
    {
        AiHelperTemplate.Register();
        CameraTemplates.Register();
        ItemTemplates.Register();
        BossSettingsTemplates.Register();
        GachaSceneTemplate.Register();
        Audio.AudioBanks.Register(GameState.CarKeys.All);
        registry.Register(GameScene.Name, GameScene.Build);
        registry.Register(WordsCheckScene.Name, WordsCheckScene.Build);
        WorldScenes.RegisterAll(registry);
        registry.Register(UiGallery.Name, UiGallery.Build);
        registry.Register(GarageCheckScene.Name, GarageCheckScene.Build);
        registry.Register(EconomyCheckScene.Name, EconomyCheckScene.Build);
        registry.Register(StartupScreens.SplashName, StartupScreens.BuildSplash);
        MenuScreens.Register();
        EconomyScreens.Register();
        registry.Register(MenuScene.Name, MenuScene.Build);
        registry.Register(Menus.Startup.InterimScene.Name, StartupScreens.BuildInterim);
    }
}
