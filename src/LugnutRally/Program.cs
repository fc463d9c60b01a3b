using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Raylib.Engine;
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
        return DesktopHost.Run(GameScenes.FirstScene, runtime =>
        {
            GameScenes.RegisterAll(runtime.Scenes);
            GameScenes.CreatePersistentServices();
        });
    }
}
