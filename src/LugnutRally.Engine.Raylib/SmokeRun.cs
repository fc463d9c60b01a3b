using System.Globalization;

namespace LugnutRally.Engine.Raylib;

/// <summary>
/// The CI smoke-run test hook (not a game setting): with LUGNUT_SMOKE_SCREENSHOT set, the host
/// saves a screenshot there after LUGNUT_SMOKE_SECONDS (default 4) and quits; LUGNUT_SMOKE_SCENE
/// may name another first scene (the host's check scene).
/// </summary>
public sealed record SmokeRun(string ScreenshotPath, double Seconds, string? Scene = null, bool Uncapped = false)
{
    /// <summary>"1": no frame-rate cap, so the printed frame report times the work alone (the window benchmark).</summary>
    public const string UncappedVariable = "LUGNUT_SMOKE_UNCAPPED";
    /// <summary>The scene name that opens a bare window instead of the game: the cold-start reference.</summary>
    public const string BareWindowScene = "BareWindow";
    public const string SceneVariable = "LUGNUT_SMOKE_SCENE";
    public const string PathVariable = "LUGNUT_SMOKE_SCREENSHOT";
    public const string SecondsVariable = "LUGNUT_SMOKE_SECONDS";
    public const double DefaultSeconds = 4;

    public static SmokeRun? FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        string? path = read(PathVariable);
        if (string.IsNullOrWhiteSpace(path)) return null;
        double seconds = DefaultSeconds;
        if (double.TryParse(read(SecondsVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && double.IsFinite(s))
            seconds = s;
        string? scene = read(SceneVariable);
        return new SmokeRun(path, seconds, string.IsNullOrWhiteSpace(scene) ? null : scene, read(UncappedVariable) == "1");
    }
}
