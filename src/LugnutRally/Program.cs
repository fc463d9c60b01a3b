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
        // The cold-start reference opens a bare window before anything of the game is touched.
        var smoke = SmokeRun.FromEnvironment();
        if (smoke?.Scene == SmokeRun.BareWindowScene) return DesktopWindow.RunBare();
        return RunGame(smoke);
    }

    // Apart from Main, so the bare window's start loads none of the game's assemblies.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int RunGame(SmokeRun? smoke)
    {
        using var logFile = new FileLogSink(Path.Combine(AppPaths.PersistentData, "lugnutrally.log"));
        Log.AddSink(logFile);
        SettingsStore.UseDefaultFile();

        // Only the CI smoke run opens the host's check scene (every language's text on screen).
        bool check = smoke?.Scene == HostTestScene.Name;
        return DesktopHost.Run(check ? HostTestScene.Name : GameScenes.FirstScene, runtime =>
        {
            GameScenes.RegisterAll(runtime.Scenes);
            HostTestScene.Register(runtime);
            GameScenes.CreatePersistentServices();
        }, check ? HostTestScene.Configure : null);
    }
}
