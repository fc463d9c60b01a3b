using static LugnutRally.Tools.Sound.Dsp;

namespace LugnutRally.Tools.Sound;

/// <summary>
/// Procedural music: a chord progression in a key, played by drums, a bass, a pad and a lead whose tune is
/// drawn (seeded) from the chord tones. Rendered in stereo; loops fold their ringing tails onto the start.
/// </summary>
public static class Music
{
    public sealed record Style(string Id, int RootMidi, bool Minor, double Bpm, int[] Progression, int Seed, double Drive = 1, string LeadWave = "pulse");

    public sealed record Track(string Id, float[] Left, float[] Right, bool Loop);

    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11], MinorScale = [0, 2, 3, 5, 7, 8, 10];

    public static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    /// <summary>The triad on a scale degree (0-based) as MIDI notes.</summary>
    private static int[] Chord(Style s, int degree)
    {
        var scale = s.Minor ? MinorScale : MajorScale;
        int Note(int step) => s.RootMidi + scale[step % 7] + 12 * (step / 7);
        return [Note(degree), Note(degree + 2), Note(degree + 4)];
    }

    private static void Kick(float[] b, double at, double gain) { Tone(b, at, 0.3, "sine", Sweep(160, 45, 0.12), Hit(0.001, 14), gain); }
    private static void Snare(float[] b, double at, double gain, int seed)
    {
        Noise(b, at, 0.2, Const(5000), Hit(0.001, 22), gain * 0.6, highPass: 700, seed: seed);
        Tone(b, at, 0.1, "triangle", Sweep(220, 160, 0.1), Hit(0.001, 30), gain * 0.5);
    }
    private static void Hat(float[] b, double at, double gain, int seed) => Noise(b, at, 0.05, Const(9000), Hit(0.0005, 90), gain, highPass: 5000, seed: seed);

    /// <summary>A loop of <paramref name="bars"/> bars; <paramref name="lead"/> and <paramref name="drums"/> thin it for pre-race rolls.</summary>
    public static Track Loop(Style s, string id, int bars, bool lead = true, bool drums = true, double intensity = 1)
    {
        double beat = 60 / s.Bpm, bar = beat * 4, length = bars * bar;
        var L = Buffer(length + 2); var R = Buffer(length + 2);
        var drumBus = Buffer(length + 2); var bassBus = Buffer(length + 2); var padBus = Buffer(length + 2); var leadBus = Buffer(length + 2);
        var random = new Random(s.Seed);
        // One bar-long tune per chord of the progression, reused so the loop has a hook: A A B A.
        var motifs = new List<int[]>();
        for (int m = 0; m < 2; m++) motifs.Add(Enumerable.Range(0, 8).Select(_ => random.Next(-1, 6)).ToArray());
        for (int barIndex = 0; barIndex < bars; barIndex++)
        {
            double t0 = barIndex * bar;
            int degree = s.Progression[barIndex % s.Progression.Length];
            var chord = Chord(s, degree);
            if (drums)
            {
                for (int b8 = 0; b8 < 8; b8++)
                {
                    double at = t0 + b8 * beat / 2;
                    if (b8 % 4 == 0 || (s.Drive > 1 && b8 == 3)) Kick(drumBus, at, 0.9);
                    if (b8 % 4 == 2) Snare(drumBus, at, 0.55 * intensity, barIndex * 8 + b8);
                    Hat(drumBus, at, b8 % 2 == 0 ? 0.16 : 0.1, 1000 + barIndex * 8 + b8);
                }
            }
            else Kick(drumBus, t0, 0.5);
            // Bass: root in eighths, the fifth on the last one.
            for (int b8 = 0; b8 < 8; b8++)
            {
                int note = chord[0] - 24 + (b8 == 7 ? 7 : 0);
                double at = t0 + b8 * beat / 2, len = beat / 2 * 0.85;
                Tone(bassBus, at, len, "saw", Const(Hz(note)), Gate(len, 0.004, 0.04), 0.35);
                Tone(bassBus, at, len, "sine", Const(Hz(note - 12)), Gate(len, 0.004, 0.04), 0.3);
            }
            // Pad: the chord held over the bar, slightly detuned for width.
            foreach (int n in chord)
            {
                Tone(padBus, t0, bar, "triangle", Const(Hz(n)), Gate(bar, 0.08, 0.3), 0.12);
                Tone(padBus, t0, bar, "saw", Const(Hz(n) * 1.004), Gate(bar, 0.12, 0.3), 0.05);
            }
            if (lead)
            {
                var motif = motifs[(barIndex % 4 == 2) ? 1 : 0];
                var scale = s.Minor ? MinorScale : MajorScale;
                for (int b8 = 0; b8 < 8; b8++)
                {
                    int step = motif[(b8 + (barIndex % 2) * 3) % 8];
                    if (step < 0) continue;                         // a rest
                    // Strong beats land on chord tones, the rest walk the scale from the chord's root.
                    int note = b8 % 2 == 0 ? chord[step % 3] + 12 : s.RootMidi + 12 + scale[(degree + step) % 7];
                    double at = t0 + b8 * beat / 2, len = beat / 2 * (step % 3 == 0 ? 1.6 : 0.9);
                    Tone(leadBus, at, len, s.LeadWave, t => Hz(note) * (1 + 0.006 * Math.Sin(2 * Math.PI * 5.5 * t)), Gate(len, 0.01, 0.08), 0.14);
                }
            }
        }
        LowPass(bassBus, 900);
        LowPass(padBus, 2500);
        LowPass(leadBus, 4500);
        Echo(leadBus, beat * 0.75, 0.3, 0.35);
        // A little stereo: hats and lead a touch right, pad a touch left.
        Pan(L, R, drumBus, 0.5); Pan(L, R, bassBus, 0.5); Pan(L, R, padBus, 0.35); Pan(L, R, leadBus, 0.6);
        return new Track(id, MakeLoop(L, length, 0), MakeLoop(R, length, 0), true);
    }

    /// <summary>A short closing phrase: up the chord for a win, down a minor line for a loss.</summary>
    public static Track Stinger(Style s, string id, bool win, bool big)
    {
        double beat = 60 / s.Bpm;
        var L = Buffer(5); var R = Buffer(5);
        var b = Buffer(5);
        var chord = Chord(s, 0);
        int[] line = win ? [chord[0], chord[1], chord[2], chord[0] + 12] : [chord[2], chord[1], chord[0] - 1, chord[0] - 5];
        for (int i = 0; i < line.Length; i++)
        {
            double at = i * beat / 2, len = i == line.Length - 1 ? 2.5 : beat / 2;
            Tone(b, at, len, "pulse", Const(Hz(line[i] + 12)), Gate(len, 0.01, i == line.Length - 1 ? 1.5 : 0.05), 0.2);
            Tone(b, at, len, "triangle", Const(Hz(line[i])), Gate(len, 0.01, i == line.Length - 1 ? 1.5 : 0.05), 0.2);
            Kick(b, at, win ? 0.5 : 0.3);
        }
        double end = (line.Length - 1) * beat / 2;
        foreach (int n in win ? chord : [chord[0], chord[0] + 3, chord[0] + 7])
            Tone(b, end, 2.5, "saw", Const(Hz(n)), Gate(2.5, 0.02, 1.5), 0.09);
        if (big)
        {
            Noise(b, end, 2.5, Const(9000), Hit(0.002, 1.5), 0.25, highPass: 4000, seed: 3);
            foreach (int n in chord) Tone(b, end + 0.15, 2.2, "sine", Const(Hz(n + 24)), Hit(0.002, 2), 0.1);
        }
        LowPass(b, 6000);
        Echo(b, beat * 0.5, 0.3, 0.3);
        Pan(L, R, b, 0.5);
        return new Track(id, L, R, false);
    }

    /// <summary>A rising swell between menus.</summary>
    public static Track Riser(string id)
    {
        var b = Buffer(2.0); var L = Buffer(2.0); var R = Buffer(2.0);
        Noise(b, 0, 1.8, Sweep(300, 8000, 1.6), t => Math.Min(1, t / 1.4) * (t > 1.5 ? Math.Max(0, 1 - (t - 1.5) / 0.3) : 1), 0.5, highPass: 200, seed: 77);
        Tone(b, 0, 1.8, "saw", Sweep(110, 440, 1.6), t => Math.Min(1, t / 1.5) * (t > 1.5 ? Math.Max(0, 1 - (t - 1.5) / 0.3) : 1), 0.15);
        LowPass(b, 5000);
        Pan(L, R, b, 0.5);
        return new Track(id, L, R, false);
    }

    private static void Pan(float[] L, float[] R, float[] src, double pan)
    {
        float l = (float)Math.Cos(pan * Math.PI / 2), r = (float)Math.Sin(pan * Math.PI / 2);
        for (int i = 0; i < src.Length && i < L.Length; i++) { L[i] += src[i] * l; R[i] += src[i] * r; }
    }

    public static readonly Style Title = new("title", 60, false, 112, [0, 4, 5, 3], 11);
    public static readonly Style Garage = new("garage", 65, false, 100, [1, 4, 0, 5], 12, LeadWave: "triangle");
    public static readonly Style Varnby = new("varnby", 67, false, 128, [0, 3, 5, 4], 13, 1.5);
    public static readonly Style Kestrel = new("kestrel", 64, true, 120, [0, 5, 2, 6], 14, 1.5, "saw");
    public static readonly Style Cinder = new("cinder", 62, true, 136, [0, 6, 5, 4], 15, 2);
}
