using LugnutRally.Engine.Raylib;
using LugnutRally.Engine.Raylib.TestScene;

namespace LugnutRally;

public static class Program
{
    public static int Main() => DesktopWindow.Run(new HostTestScene());
}
