/*
 * Reduces one tick count and one byte count per frame to medians, tail and mean figures, and
 * prints them. Of builds the value from the raw arrays, and Print adds a ratio when given a
 * reference time.
 */
using System.Diagnostics;
using LugnutRally.Bench.Race;

namespace LugnutRally.Bench;

/// <summary>Frame cost and allocation figures of a run, printed the same way by every race benchmark.</summary>
public readonly record struct FrameStats(double MedianMicros, double P99Micros, double MaxMicros, long MedianBytes, double MeanBytes, int AllocatingFrames, long MaxBytes, int Frames, GcCounts Collections)
{
    /// <summary>
    /// Both arrays need the same length and at least one frame. Copies are sorted, so the caller's
    /// arrays stay in frame order and can still be read by frame number.
    /// </summary>
    public static FrameStats Of(long[] ticks, long[] bytes, GcCounts collections = default)
    {
        int n = ticks.Length;
        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        var sortedBytes = (long[])bytes.Clone();
        Array.Sort(sortedBytes);
        long total = 0, max = 0;
        int allocating = 0;
        foreach (long b in bytes)
        {
            total += b;
            if (b > 0) allocating++;
            max = Math.Max(max, b);
        }
        // Percentiles are picked by index: of 3,600 frames, entry 1,800 is the median and entry
        // 3,564 the 99th percentile.
        return new FrameStats(Micros(sorted[n / 2]), Micros(sorted[n * 99 / 100]), Micros(sorted[^1]),
            sortedBytes[n / 2], (double)total / n, allocating, max, n, collections);
    }

    public static double Micros(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    /// <param name="reference">The engine's 1,000-object frame measured in the same run; 0 prints no ratio.</param>
    public void Print(double reference = 0)
    {
        string ratio = reference > 0 ? $"  = {MedianMicros / reference:F2}x the 1,000-object frame ({reference:F1} us, same run)" : "";
        Console.WriteLine($"  frame cost   median {MedianMicros:F1} us, p99 {P99Micros:F1} us, max {MaxMicros:F1} us{ratio}");
        Console.WriteLine($"  allocations  mean {MeanBytes:F1} B/frame, max {MaxBytes} B, {AllocatingFrames} of {Frames} frames allocated; collections {Collections}");
    }
}
