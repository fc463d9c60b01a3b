using System.Globalization;

namespace LugnutRally.Engine.Raylib;

/// <summary>
/// The CI smoke-run test hook (not a game setting): with LUGNUT_SMOKE_SCREENSHOT set, the host
/// saves a screenshot there after LUGNUT_SMOKE_SECONDS (default 4) and quits; LUGNUT_SMOKE_SCENE
/// may name another first scene (the host's check scene); LUGNUT_SMOKE_WINDOW ("1200x1000") sizes
/// the window, to photograph a large one; LUGNUT_SMOKE_AUDIO names a WAV file the host writes the
/// game's mixed sound to when it closes; LUGNUT_SMOKE_MEASURE_AFTER (seconds) leaves the frames
/// before it out of the frame report, so a screen reached by a walk is timed alone.
/// </summary>
public sealed record SmokeRun(string ScreenshotPath, double Seconds, string? Scene = null, (int Width, int Height)? Window = null, string? AudioPath = null, bool Uncapped = false, double MeasureAfter = 0)
{
    public const string MeasureAfterVariable = "LUGNUT_SMOKE_MEASURE_AFTER";
    public const string WindowVariable = "LUGNUT_SMOKE_WINDOW";
    public const string AudioVariable = "LUGNUT_SMOKE_AUDIO";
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
        string? audio = read(AudioVariable);
        double after = double.TryParse(read(MeasureAfterVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out double a) && a > 0 && double.IsFinite(a) ? a : 0;
        return new SmokeRun(path, seconds, string.IsNullOrWhiteSpace(scene) ? null : scene, ParseWindow(read(WindowVariable)),
            string.IsNullOrWhiteSpace(audio) ? null : audio, read(UncappedVariable) == "1", after);
    }

    public static (int, int)? ParseWindow(string? text)
    {
        var parts = text?.Split('x', 'X');
        if (parts is not { Length: 2 }) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        return w is >= 100 and <= 8192 && h is >= 100 and <= 8192 ? (w, h) : null;
    }
}
