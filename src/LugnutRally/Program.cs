using LugnutRally.Engine.Raylib.Engine;
using LugnutRally.Engine.Raylib.TestScene;

namespace LugnutRally;

public static class Program
{
    /// <summary>The scene the game opens on. The host's check scene stands in until the game's scenes exist.</summary>
    private const string FirstScene = HostTestScene.Name;

    public static int Main() => DesktopHost.Run(FirstScene, runtime =>
    {
        HostTestScene.Register(runtime);
        // The game registers its scenes here.
    }, HostTestScene.Configure);
}
