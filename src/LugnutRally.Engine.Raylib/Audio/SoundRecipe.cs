namespace LugnutRally.Engine.Raylib.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// One synthesised sound: a tone gliding from <see cref="StartHz"/> to <see cref="EndHz"/>
/// with an attack/release envelope, optionally with a second partial (chimes) and repeats (beeps).
/// </summary>
public sealed record SoundRecipe(
    Waveform Wave,
    float StartHz,
    float EndHz,
    float Seconds,
    float Volume = 0.5f,
    float Attack = 0.005f,
    float Release = 0.05f,
    float Partial = 0f,       // ratio of a second sine partial to the fundamental (0 = none)
    float Decay = 0f,         // exponential decay rate per second (chimes ring out)
    int Repeats = 1,
    float Gap = 0f)
{
    public float TotalSeconds => Repeats * Seconds + (Repeats - 1) * Gap;
}

/// <summary>The built-in sound recipes, for events that have no sound file of their own.</summary>
public static class SoundRecipes
{
    public static readonly SoundRecipe Pickup = new(Waveform.Sine, 1320, 1320, 0.35f, 0.4f, Partial: 1.5f, Decay: 9f);
    public static readonly SoundRecipe PickupBig = new(Waveform.Sine, 990, 1480, 0.5f, 0.45f, Partial: 2f, Decay: 6f);
    public static readonly SoundRecipe Whoosh = new(Waveform.Noise, 300, 2400, 0.3f, 0.35f, Attack: 0.08f, Release: 0.18f);
    public static readonly SoundRecipe CountdownBeep = new(Waveform.Square, 660, 660, 0.16f, 0.25f);
    public static readonly SoundRecipe GoBeep = new(Waveform.Square, 1320, 1320, 0.45f, 0.25f, Release: 0.2f);
    public static readonly SoundRecipe Crash = new(Waveform.Noise, 900, 120, 0.6f, 0.5f, Decay: 5f);
    public static readonly SoundRecipe Boost = new(Waveform.Saw, 180, 720, 0.7f, 0.3f, Attack: 0.05f, Release: 0.3f);
    public static readonly SoundRecipe Click = new(Waveform.Triangle, 880, 660, 0.06f, 0.3f, Release: 0.03f);
    public static readonly SoundRecipe Fanfare = new(Waveform.Triangle, 523, 1046, 0.18f, 0.35f, Partial: 1.5f, Repeats: 3, Gap: 0.04f);

    /// <summary>A recipe for an event name by the sound families the game uses; null means the event has no sound here.</summary>
    public static SoundRecipe? ForEvent(string eventName)
    {
        string n = eventName;
        bool Has(string part) => n.Contains(part, StringComparison.OrdinalIgnoreCase);
        if (n.StartsWith("MX/", StringComparison.Ordinal) || n.StartsWith("DX/", StringComparison.Ordinal)) return null;
        if (Has("Countdown") || Has("Beep")) return Has("Go") ? GoBeep : CountdownBeep;
        if (Has("Swipe") || Has("Whoosh") || Has("Jump") || Has("Drift")) return Whoosh;
        if (Has("Gem") || Has("Bolt") || Has("Mystery") || Has("Reward")) return PickupBig;
        if (Has("Pickup") || Has("Lugnut") || Has("Coin") || Has("Collect")) return Pickup;
        if (Has("Crash") || Has("Hit") || Has("Smash") || Has("Crate") || Has("Screech")) return Crash;
        if (Has("Boost")) return Boost;
        if (Has("Win") || Has("Star") || Has("Stinger")) return Fanfare;
        if (Has("UI") || Has("Button") || Has("Click") || Has("Menu") || Has("Popup")) return Click;
        return null;
    }
}

/// <summary>Renders recipes to 16-bit mono samples; deterministic (the noise is seeded).</summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    public static short[] Render(SoundRecipe recipe, int sampleRate = SampleRate)
    {
        int toneSamples = Math.Max(1, (int)(recipe.Seconds * sampleRate));
        int gapSamples = (int)(recipe.Gap * sampleRate);
        int total = recipe.Repeats * toneSamples + (recipe.Repeats - 1) * gapSamples;
        var output = new short[total];
        var random = new Random(12345);
        int cursor = 0;
        for (int r = 0; r < recipe.Repeats; r++)
        {
            double phase = 0, phase2 = 0, low = 0;
            for (int i = 0; i < toneSamples; i++)
            {
                float t = i / (float)sampleRate;
                float progress = i / (float)toneSamples;
                float hz = recipe.StartHz + (recipe.EndHz - recipe.StartHz) * progress;
                phase += hz / sampleRate;
                phase2 += hz * recipe.Partial / sampleRate;
                double sample;
                if (recipe.Wave == Waveform.Noise)
                {
                    // Noise through a one-pole low-pass whose cut-off follows the glide: a whoosh.
                    double alpha = Math.Clamp(2 * Math.PI * hz / sampleRate, 0.001, 1);
                    low += alpha * (random.NextDouble() * 2 - 1 - low);
                    sample = low * 2.5;
                }
                else sample = Oscillator(recipe.Wave, phase);
                if (recipe.Partial > 0) sample = sample * 0.7 + Math.Sin(2 * Math.PI * phase2) * 0.3;
                float envelope = Envelope(t, recipe.Seconds, recipe.Attack, recipe.Release);
                if (recipe.Decay > 0) envelope *= MathF.Exp(-recipe.Decay * t);
                output[cursor++] = ToShort(sample * envelope * recipe.Volume);
            }
            cursor += r < recipe.Repeats - 1 ? gapSamples : 0;
        }
        return output;
    }

    public static double Oscillator(Waveform wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * p),
            Waveform.Square => p < 0.5 ? 0.8 : -0.8,
            Waveform.Triangle => 4 * Math.Abs(p - 0.5) - 1,
            Waveform.Saw => 2 * p - 1,
            _ => 0,
        };
    }

    public static float Envelope(float t, float length, float attack, float release)
    {
        float a = attack > 0 ? Math.Clamp(t / attack, 0, 1) : 1;
        float r = release > 0 ? Math.Clamp((length - t) / release, 0, 1) : 1;
        return a * r;
    }

    public static short ToShort(double v) => (short)Math.Clamp(Math.Round(v * short.MaxValue), short.MinValue, short.MaxValue);
}

/// <summary>
/// The engine hum: a continuous tone whose pitch follows the "RPM" parameter. Kept phase-continuous
/// across buffers so pitch changes never click.
/// </summary>
public sealed class EngineHum
{
    public const float IdleHz = 55f;
    public const float MaxHz = 220f;
    private double phase, subPhase;
    private float currentHz = IdleHz;

    /// <summary>RPM as the game sets it: 0 (idle) to 1 (red line); values above 1 are treated as real revs out of 8000.</summary>
    public float Rpm { get; set; }

    /// <summary>A factor on the whole tone: the pitch the audio model works out from its parameters ("RPM").</summary>
    public float Pitch { get; set; } = 1f;

    public float TargetHz
    {
        get
        {
            float normalised = Rpm <= 1f ? Math.Max(Rpm, 0f) : Math.Min(Rpm / 8000f, 1.25f);
            return (IdleHz + (MaxHz - IdleHz) * normalised) * Math.Clamp(Pitch, 0.05f, 8f);
        }
    }

    public void Fill(Span<short> buffer, int sampleRate = SoundSynth.SampleRate, float volume = 0.22f)
    {
        float target = TargetHz;
        for (int i = 0; i < buffer.Length; i++)
        {
            currentHz += (target - currentHz) * 0.0015f;
            phase += currentHz / sampleRate;
            subPhase += currentHz * 0.5 / sampleRate;
            double v = SoundSynth.Oscillator(Waveform.Saw, phase) * 0.5
                       + SoundSynth.Oscillator(Waveform.Square, subPhase) * 0.35
                       + Math.Sin(2 * Math.PI * phase * 2) * 0.15;
            buffer[i] = SoundSynth.ToShort(v * volume);
        }
        phase -= Math.Floor(phase);
        subPhase -= Math.Floor(subPhase);
    }
}
