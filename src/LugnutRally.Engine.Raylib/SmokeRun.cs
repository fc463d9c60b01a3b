using System.Globalization;

namespace LugnutRally.Engine.Raylib;

/// <summary>
/// The CI smoke-run test hook (not a game setting): with LUGNUT_SMOKE_SCREENSHOT set, the host
/// saves a screenshot there after LUGNUT_SMOKE_SECONDS (default 4) and quits; LUGNUT_SMOKE_SCENE
/// may name another first scene (the host's check scene); LUGNUT_SMOKE_AUDIO names a WAV file the host
/// writes the game's mixed sound to when it closes.
/// </summary>
public sealed record SmokeRun(string ScreenshotPath, double Seconds, string? Scene = null, string? AudioPath = null)
{
    public const string AudioVariable = "LUGNUT_SMOKE_AUDIO";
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
        return new SmokeRun(path, seconds, string.IsNullOrWhiteSpace(scene) ? null : scene, string.IsNullOrWhiteSpace(audio) ? null : audio);
    }
}
