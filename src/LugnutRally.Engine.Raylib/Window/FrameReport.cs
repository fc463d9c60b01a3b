using System.Diagnostics;

namespace LugnutRally.Engine.Raylib.Window;

/// <summary>
/// The smoke run's timing of the real window: how long the process took to its first drawn frame,
/// and for every frame the time in update (input, the engine's frame, audio), in draw submission
/// and in the swap. Storage is made up front, so measuring adds nothing to a frame.
/// </summary>
public sealed class FrameReport
{
    private readonly double[] update, draw, swap;
    private readonly Rendering.DrawTally[] tallies;
    private int count;
    private long mark;
    private double coldStart = -1;

    public FrameReport(int capacity = 1 << 16)
    {
        update = new double[capacity];
        draw = new double[capacity];
        swap = new double[capacity];
        tallies = new Rendering.DrawTally[capacity];
    }

    public int Frames => count;
    /// <summary>Seconds from process start to the end of the first frame's swap; negative before it.</summary>
    public double ColdStartSeconds => coldStart;

    public void BeginFrame() => mark = Stopwatch.GetTimestamp();

    /// <summary>Between the phases: returns the seconds since the previous mark.</summary>
    private double Lap()
    {
        long now = Stopwatch.GetTimestamp();
        double s = (now - mark) / (double)Stopwatch.Frequency;
        mark = now;
        return s;
    }

    public void UpdateDone() { if (count < update.Length) update[count] = Lap(); }
    public void DrawDone() { if (count < draw.Length) draw[count] = Lap(); }

    /// <summary>What the frame submitted; measured frames are summed in <see cref="DrawSummary"/>.</summary>
    public void Submitted(in Rendering.DrawTally tally) { if (count < tallies.Length) tallies[count] = tally; }

    public string DrawSummary(int skip)
    {
        int from = Math.Min(skip, count);
        return Rendering.DrawCounters.Summary(tallies.AsSpan(from, count - from));
    }

    public void SwapDone()
    {
        if (count < swap.Length) swap[count] = Lap();
        if (coldStart < 0) coldStart = ProcessAge();
        if (count < update.Length) count++;
    }

    public static double ProcessAge()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    public static TimeSpan ProcessCpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>Frames after the first <paramref name="skip"/> (loading): mean and p99 frame time, each phase's share.</summary>
    public string Summary(int skip)
    {
        int from = Math.Min(skip, count);
        int n = count - from;
        if (n <= 0) return "Window frames: none measured";
        var total = new double[n];
        double u = 0, d = 0, s = 0;
        for (int i = 0; i < n; i++)
        {
            int f = from + i;
            total[i] = update[f] + draw[f] + swap[f];
            u += update[f]; d += draw[f]; s += swap[f];
        }
        double sum = u + d + s;
        Array.Sort(total);
        return $"Window frames: {n} after the first {from}, mean {sum / n * 1000:F2} ms, p99 {total[n * 99 / 100] * 1000:F2} ms, max {total[^1] * 1000:F1} ms; " +
               $"update {u / sum:P0}, draw submission {d / sum:P0}, swap {s / sum:P0}";
    }
}
