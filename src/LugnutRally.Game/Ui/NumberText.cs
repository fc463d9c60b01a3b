using System.Globalization;

namespace LugnutRally.Game.Ui;

/// <summary>
/// Numbers as display strings ("12,500"), each made once and kept, so a counter that runs over the
/// same values, or holds still, allocates nothing per frame.
/// </summary>
public static class NumberText
{
    private const int Capacity = 8192;
    // Full size from the start: growing the table as a long race fills it cost one frame a few hundred KB.
    private static readonly Dictionary<long, string> Cache = new(Capacity);
    private static readonly Dictionary<(long, long), string> Fractions = new();

    public static string Get(long value)
    {
        if (Cache.TryGetValue(value, out var s)) return s;
        if (Cache.Count >= Capacity) Cache.Clear();
        s = value.ToString("#,0", CultureInfo.InvariantCulture);
        Cache[value] = s;
        return s;
    }

    /// <summary>
    /// Makes the strings of <paramref name="count"/> values from <paramref name="from"/> now, so a
    /// counter that will run through them (a race's lugnuts) shows each new value without allocating.
    /// </summary>
    public static void Warm(long from, int count)
    {
        count = Math.Min(count, Capacity / 4);
        if (Cache.Count + count > Capacity) Cache.Clear();
        Cache.EnsureCapacity(Cache.Count + count);
        for (long v = from; v < from + count; v++) Get(v);
    }

    /// <summary>"3/5" (fuel, progress counts).</summary>
    public static string Of(long value, long max)
    {
        if (Fractions.TryGetValue((value, max), out var s)) return s;
        if (Fractions.Count >= Capacity) Fractions.Clear();
        s = Get(value) + "/" + Get(max);
        Fractions[(value, max)] = s;
        return s;
    }
}
