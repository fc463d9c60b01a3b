namespace LugnutRally.Tools.Sound;

/// <summary>Small offline synthesis kit: mono float buffers at 44.1 kHz, oscillators, noise, filters, envelopes.</summary>
public static class Dsp
{
    public const int Rate = 44100;

    public static int N(double seconds) => Math.Max(1, (int)Math.Round(seconds * Rate));

    public static float[] Buffer(double seconds) => new float[N(seconds)];

    public static double Osc(string wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            "sine" => Math.Sin(2 * Math.PI * p),
            "square" => p < 0.5 ? 1 : -1,
            "pulse" => p < 0.25 ? 1 : -1,
            "triangle" => 4 * Math.Abs(p - 0.5) - 1,
            "saw" => 2 * p - 1,
            _ => 0,
        };
    }

    /// <summary>A tone whose frequency follows <paramref name="hz"/>(t) and loudness <paramref name="env"/>(t), added into the buffer.</summary>
    public static void Tone(float[] into, double start, double seconds, string wave, Func<double, double> hz, Func<double, double> env, double gain = 1)
    {
        int s0 = N(start), n = N(seconds);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < into.Length; i++)
        {
            double t = i / (double)Rate;
            phase += hz(t) / Rate;
            into[s0 + i] += (float)(Osc(wave, phase) * env(t) * gain);
        }
    }

    /// <summary>Filtered noise: a one-pole low-pass whose cut-off follows <paramref name="cutoff"/>(t), then optionally a high-pass.</summary>
    public static void Noise(float[] into, double start, double seconds, Func<double, double> cutoff, Func<double, double> env, double gain = 1, double highPass = 0, int seed = 1)
    {
        var random = new Random(seed);
        int s0 = N(start), n = N(seconds);
        double low = 0, hpLow = 0;
        for (int i = 0; i < n && s0 + i < into.Length; i++)
        {
            double t = i / (double)Rate;
            double a = Math.Clamp(2 * Math.PI * cutoff(t) / Rate, 0.0005, 1);
            low += a * (random.NextDouble() * 2 - 1 - low);
            double v = low;
            if (highPass > 0)
            {
                double b = Math.Clamp(2 * Math.PI * highPass / Rate, 0.0005, 1);
                hpLow += b * (v - hpLow);
                v -= hpLow;
            }
            into[s0 + i] += (float)(v * env(t) * gain * 2.5);
        }
    }

    /// <summary>Attack then exponential decay.</summary>
    public static Func<double, double> Hit(double attack, double decayPerSecond) =>
        t => (attack > 0 ? Math.Min(1, t / attack) : 1) * Math.Exp(-decayPerSecond * t);

    /// <summary>Attack, hold, linear release over a note of <paramref name="length"/> seconds.</summary>
    public static Func<double, double> Gate(double length, double attack = 0.005, double release = 0.05) =>
        t => Math.Min(attack > 0 ? Math.Min(1, t / attack) : 1, release > 0 ? Math.Clamp((length - t) / release, 0, 1) : 1);

    public static Func<double, double> Sweep(double from, double to, double seconds, bool exponential = true) =>
        t =>
        {
            double k = Math.Clamp(t / seconds, 0, 1);
            return exponential ? from * Math.Pow(to / from, k) : from + (to - from) * k;
        };

    public static Func<double, double> Const(double v) => _ => v;

    /// <summary>One-pole low-pass over the whole buffer.</summary>
    public static void LowPass(float[] b, double hz)
    {
        double a = Math.Clamp(2 * Math.PI * hz / Rate, 0.0005, 1), y = 0;
        for (int i = 0; i < b.Length; i++) { y += a * (b[i] - y); b[i] = (float)y; }
    }

    /// <summary>A feedback echo: a sense of space for chimes and stingers.</summary>
    public static void Echo(float[] b, double delay, double feedback, double mix)
    {
        int d = N(delay);
        var wet = new float[b.Length];
        for (int i = d; i < b.Length; i++) wet[i] = (float)((b[i - d] + wet[i - d]) * feedback);
        for (int i = 0; i < b.Length; i++) b[i] += (float)(wet[i] * mix);
    }

    /// <summary>
    /// A seamless loop of the first <paramref name="loopSeconds"/>: with a cross-fade, the start blends in from
    /// what follows the end (drones and noise); without, the tail past the end is folded onto the start (music,
    /// whose notes ring over the bar line).
    /// </summary>
    public static float[] MakeLoop(float[] b, double loopSeconds, double crossfade = 0.05)
    {
        int n = Math.Min(b.Length, N(loopSeconds));
        var loop = new float[n];
        Array.Copy(b, loop, n);
        if (crossfade <= 0)
        {
            for (int i = n; i < b.Length; i++) loop[(i - n) % n] += b[i];
            return loop;
        }
        int x = Math.Min(N(crossfade), Math.Min(n / 4, b.Length - n));
        for (int i = 0; i < x; i++)
        {
            double k = i / (double)x;
            loop[i] = (float)(b[i] * k + b[n + i] * (1 - k));
        }
        return loop;
    }

    /// <summary>Scales to the given peak (linear); silence stays silence.</summary>
    public static void Normalise(float[] b, double peak)
    {
        float max = 0;
        foreach (float v in b) max = Math.Max(max, Math.Abs(v));
        if (max < 1e-6f) return;
        float k = (float)(peak / max);
        for (int i = 0; i < b.Length; i++) b[i] *= k;
    }

    /// <summary>Short fades at both ends so a one-shot never clicks.</summary>
    public static void Fades(float[] b, double fadeIn = 0.002, double fadeOut = 0.01)
    {
        int a = Math.Min(N(fadeIn), b.Length), r = Math.Min(N(fadeOut), b.Length);
        for (int i = 0; i < a; i++) b[i] *= i / (float)a;
        for (int i = 0; i < r; i++) b[b.Length - 1 - i] *= i / (float)r;
    }

    public static void Mix(float[] into, float[] what, double at = 0, double gain = 1)
    {
        int s0 = N(at);
        for (int i = 0; i < what.Length && s0 + i < into.Length; i++) into[s0 + i] += (float)(what[i] * gain);
    }

    /// <summary>Soft saturation: loud layers add up without hard clipping.</summary>
    public static void Saturate(float[] b, double drive = 1.5)
    {
        double norm = Math.Tanh(drive);
        for (int i = 0; i < b.Length; i++) b[i] = (float)(Math.Tanh(b[i] * drive) / norm);
    }
}

/// <summary>Peak and RMS level of a sound, and its length: enough to tell silent, clipped or truncated files.</summary>
public readonly record struct SoundLevel(double Seconds, double PeakDb, double RmsDb, double ClippedFraction)
{
    public static SoundLevel Of(ReadOnlySpan<float> samples, int rate, int channels)
    {
        double peak = 0, sum = 0;
        int clipped = 0;
        foreach (float v in samples)
        {
            double a = Math.Abs(v);
            peak = Math.Max(peak, a);
            sum += v * (double)v;
            if (a >= 0.999) clipped++;
        }
        int n = Math.Max(1, samples.Length);
        return new SoundLevel(samples.Length / (double)(rate * Math.Max(1, channels)), Db(peak), Db(Math.Sqrt(sum / n)), clipped / (double)n);
    }

    public static double Db(double linear) => linear <= 1e-5 ? -100 : 20 * Math.Log10(linear);

    /// <summary>What is wrong with it for a game sound, or null.</summary>
    public string? Fault(double minSeconds = 0.03)
    {
        if (Seconds < minSeconds) return $"too short ({Seconds:0.000} s)";
        if (PeakDb < -30) return $"near silent (peak {PeakDb:0.0} dB)";
        if (RmsDb < -45) return $"too quiet (RMS {RmsDb:0.0} dB)";
        if (ClippedFraction > 0.001) return $"clipped ({ClippedFraction:P2} of samples at full scale)";
        return null;
    }
}
