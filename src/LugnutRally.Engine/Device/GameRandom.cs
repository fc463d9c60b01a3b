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

/// <summary>
/// Chance for looks alone (a needle's jitter, where a spark or a flying icon starts), held by value and
/// apart from <see cref="GameRandom"/>: drawing the race's dice for decoration would make the race
/// itself play differently whenever the decoration is on screen.
/// </summary>
public struct CosmeticRandom
{
    private uint state;
    public CosmeticRandom(int seed) => state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat()
    {
        // xorshift32: plenty for where a spark flies.
        if (state == 0) state = 0x9E3779B9u;
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>Uniform between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public float Range(float a, float b) => a + (b - a) * NextFloat();
}
