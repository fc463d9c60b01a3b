namespace LugnutRally.Engine.Device;

/// <summary>
/// The game's one source of chance, seedable so a race or a reward draw can be replayed. Main thread only.
/// </summary>
public static class GameRandom
{
    // 2^24 steps: every float in [0, 1] that the draw can give is exact, and 1 itself is reachable.
    private const int Steps = 1 << 24;

    private static Random random = new();

    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>Draws from a given source (tests pin the extremes this way).</summary>
    internal static void UseSource(Random source) => random = source;

    /// <summary>Unseeded again (tests).</summary>
    public static void Reset() => random = new Random();

    /// <summary>A whole number in [a, b): b is never drawn. When b ≤ a the result is a.</summary>
    public static int Range(int a, int b) => b <= a ? a : random.Next(a, b);

    /// <summary>A number in [a, b], both ends included; the order of a and b does not matter.</summary>
    public static float Range(float a, float b)
    {
        float t = Value;
        if (t >= 1f) return b;
        float result = a + (b - a) * t;
        float lo = Math.Min(a, b), hi = Math.Max(a, b);
        return Math.Clamp(result, lo, hi);
    }

    /// <summary>A number in [0, 1], both ends included.</summary>
    public static float Value => random.Next(Steps + 1) / (float)Steps;
}
