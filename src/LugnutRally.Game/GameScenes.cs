using LugnutRally.Engine.Scenes;
using LugnutRally.Game.Authoring;

namespace LugnutRally.Game;

/// <summary>Every scene the game registers with the engine.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens on; the race scene (or the level chosen for debugging) until the splash and menu scenes exist.</summary>
    public static string FirstScene => WorldScenes.FirstSceneOverride ?? GameScene.Name;

    /// <summary>The first scene, or a check scene the smoke run names (the screen kit's gallery, the text check).</summary>
    public static string FirstSceneFor(string? smokeScene) => smokeScene is UiGallery.Name or WordsCheckScene.Name or GarageCheckScene.Name ? smokeScene : FirstScene;

    /// <summary>Services that live for the whole run, made once before the first scene loads.</summary>
    public static void CreatePersistentServices()
    {
        // Before any scene can save: a race that banks into an unloaded inventory writes zeros over the saved progress.
        Progress.Inventory.LoadInventory();
        Race.RaceSession.Installer = static s =>
        {
            s.Screens = EndOfRaceScreensBuilder.Build(s);
            HudScreen.Install(s);
        };
        ContentDelivery.AssetBundleLoader.CreateInScene(forceNoOTA: false);
        Audio.AudioManager.Create();
        Ui.Icons.Register();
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
    }
}
