namespace LugnutRally.Game.RaceUI;

/// <summary>
/// The 3-2-1 after the pause menu, on real time. Each digit shrinks from double size and fades,
/// and each is announced once, as it appears.
/// </summary>
public sealed class ResumeCountdown
{
    public const float Length = 3f;
    public const string CountdownSound = "SFX/UI/Race/Countdown";
    public const string GoSound = "SFX/UI/Race/CountdownGo";

    public float pauseTimer = Length;
    private int shown = -1;

    public bool Running { get; private set; }
    /// <summary>The digit on show (3, 2, 1).</summary>
    public int Digit { get; private set; } = 3;
    /// <summary>The digit's opacity, which is also its size above 1 (so it goes from double size to normal).</summary>
    public float Fade { get; private set; } = 1f;

    public void Start()
    {
        pauseTimer = Length;
        shown = -1;
        Digit = 3;
        Fade = 1f;
        Running = true;
    }

    public void Stop()
    {
        Running = false;
        pauseTimer = Length;
        shown = -1;
        Digit = 3;
        Fade = 1f;
    }

    /// <summary>Advances by real seconds; returns the sound to post this frame, or null.</summary>
    public string? Step(float unscaledDt)
    {
        if (!Running) return null;
        pauseTimer -= unscaledDt;
        if (pauseTimer <= 0f)
        {
            Stop();
            return GoSound;
        }
        Fade = pauseTimer - MathF.Floor(pauseTimer);
        int n = (int)MathF.Ceiling(pauseTimer);
        if (n == shown) return null;
        shown = n;
        Digit = n;
        return CountdownSound;
    }
}
