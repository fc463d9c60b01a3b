using LugnutRally.Engine.Raylib.Engine;
using LugnutRally.Engine.Storage;
using LugnutRally.Game;

namespace LugnutRally;

public static class Program
{
    public static int Main()
    {
        SettingsStore.UseDefaultFile();
        return DesktopHost.Run(GameScenes.FirstScene, runtime =>
        {
            GameScenes.RegisterAll(runtime.Scenes);
            GameScenes.CreatePersistentServices();
        });
    }
}
