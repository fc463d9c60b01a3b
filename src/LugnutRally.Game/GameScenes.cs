using LugnutRally.Engine.Scenes;
using LugnutRally.Game.Authoring;

namespace LugnutRally.Game;

/// <summary>Every scene the game registers with the engine.</summary>
public static class GameScenes
{
    public static void RegisterAll(SceneRegistry registry)
    {
        AiHelperTemplate.Register();
        CameraTemplates.Register();
        registry.Register(GameScene.Name, GameScene.Build);
    }
}
