using System.Diagnostics;
using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Game.Menus.Startup;

/// <summary>Logs, once per process, how long the game took from launch to the title screen (the cold-start figure).</summary>
public static class StartupTiming
{
    public const string LinePrefix = "Title screen up after ";
    private static bool logged;

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceLaunch() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static void SplashShown() =>
        Log.Info("Splash up after " + SinceLaunch().ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms");

    public static void TitleShown()
    {
        if (logged) return;
        logged = true;
        double ms = SinceLaunch();
        Log.Info(LinePrefix + ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms (the splash holds "
            + (SplashScreenLoader.MenuAt * 1000f).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms of it)");
    }

    public static void ResetForTests() => logged = false;
}
