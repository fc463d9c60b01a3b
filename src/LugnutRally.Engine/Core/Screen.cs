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
