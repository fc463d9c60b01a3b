namespace LugnutRally.Engine.Core;

/// <summary>What a host knows of the screen; the input state carries it for the running game.</summary>
public interface IScreenMetrics
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float ScreenDpi { get; }
}

/// <summary>The window or screen size in pixels, as the host reports it.</summary>
public static class Screen
{
    private static IScreenMetrics? source;

    /// <summary>Set by the runtime that becomes current.</summary>
    internal static void Use(IScreenMetrics metrics) => source = metrics;

    public static int width => source?.ScreenWidth ?? 540;
    public static int height => source?.ScreenHeight ?? 960;
    public static float dpi => source?.ScreenDpi ?? 160f;
}

/// <summary>What the game asks of the desktop window; the host applies a new request once per frame.</summary>
public static class WindowRequest
{
    /// <summary>Goes up with every request, so the host applies each one once.</summary>
    public static int Version { get; private set; }
    public static bool Fullscreen { get; private set; }
    /// <summary>Client size in pixels; (0, 0) keeps the current size.</summary>
    public static (int width, int height) Size { get; private set; }

    public static void Ask(bool fullscreen, int width, int height)
    {
        Fullscreen = fullscreen;
        Size = (Math.Max(0, width), Math.Max(0, height));
        Version++;
    }

    public static void Reset()
    {
        Version = 0;
        Fullscreen = false;
        Size = (0, 0);
    }
}
