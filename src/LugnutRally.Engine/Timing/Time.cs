using LugnutRally.Engine.Hosting;

namespace LugnutRally.Engine.Timing;

/// <summary>The frame clock. Game time stops at a time scale of 0; unscaled time never does.</summary>
public sealed class Clock
{
    public float time;
    public float deltaTime;
    public float unscaledTime;
    public float unscaledDeltaTime;
    public double realtimeSinceStartup;
    public int frameCount;
    private float scale = 1f;

    /// <summary>Longest frame the game is ever asked to simulate; a stall becomes a slow frame, not a jump.</summary>
    public float maximumDeltaTime = 1f / 3f;

    public float timeScale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        realtimeSinceStartup += realDelta;
        float bounded = MathF.Min(realDelta, maximumDeltaTime);
        unscaledDeltaTime = bounded;
        unscaledTime += bounded;
        deltaTime = bounded * scale;
        time += deltaTime;
    }
}

public static class Time
{
    private static Clock C => Runtime.Current.Clock;
    public static float time => C.time;
    public static float deltaTime => C.deltaTime;
    public static float unscaledTime => C.unscaledTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float realtimeSinceStartup => (float)C.realtimeSinceStartup;
    public static int frameCount => C.frameCount;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
    public static float maximumDeltaTime { get => C.maximumDeltaTime; set => C.maximumDeltaTime = value; }
}
