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
        return DesktopHost.Run(check ? HostTestScene.Name : GameScenes.FirstSceneFor(smokeScene), runtime =>
        {
            GameScenes.RegisterAll(runtime.Scenes);
            HostTestScene.Register(runtime);
            GameScenes.CreatePersistentServices();
        }, check ? HostTestScene.Configure : null);
    }
}
