using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Raylib;
using LugnutRally.Engine.Raylib.Engine;
using LugnutRally.Engine.Raylib.TestScene;
using LugnutRally.Engine.Storage;
using LugnutRally.Game;

namespace LugnutRally;

public static class Program
{
    public static int Main()
    {
        using var logFile = new FileLogSink(Path.Combine(AppPaths.PersistentData, "lugnutrally.log"));
        Log.AddSink(logFile);
        SettingsStore.UseDefaultFile();

        // Only the CI smoke run opens the host's check scene (every language's text on screen).
        string? smokeScene = SmokeRun.FromEnvironment()?.Scene;
        bool check = smokeScene == HostTestScene.Name;
        // The text check scene, in the language the smoke run names (LUGNUT_SMOKE_LANGUAGE, e.g. "Japanese").
        bool words = smokeScene == Game.Authoring.WordsCheckScene.Name;
        if (words && Enum.TryParse(Environment.GetEnvironmentVariable("LUGNUT_SMOKE_LANGUAGE"), out Game.Localisation.Languages language))
            Game.Authoring.WordsCheckScene.language = language;
        return DesktopHost.Run(check ? HostTestScene.Name : words ? Game.Authoring.WordsCheckScene.Name : GameScenes.FirstScene, runtime =>
        {
            GameScenes.RegisterAll(runtime.Scenes);
            HostTestScene.Register(runtime);
            GameScenes.CreatePersistentServices();
        }, check ? HostTestScene.Configure : null);
    }
}
