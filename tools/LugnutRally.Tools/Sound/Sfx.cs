/*
 * Builds sound effects in memory by mixing tones and filtered noise from Dsp into float buffers.
 * The private helpers each make one kind of sound, such as an engine, a chime or a crash, and the
 * table in All combines them, with a few recipes calling Tone and Noise directly. A table entry
 * holds a delegate, so no audio exists until Render is called. SoundsCommand then scales the
 * result to the recipe's peak, fades it unless it loops, and encodes it. Random choices come from
 * fixed seeds, so a recipe picks the same ones on each run.
 */
using static LugnutRally.Tools.Sound.Dsp;

namespace LugnutRally.Tools.Sound;

/// <summary>The effect sounds, each a layered recipe; loops are cut seamless.</summary>
public static class Sfx
{
    /// <summary>
    /// Id becomes both the file name under SFX and the key that SoundsCommand looks up when it
    /// writes events, so a rename has to be made there too. Peak is the level Render's result is
    /// normalised to afterwards, which means gains inside a recipe only set the balance between its
    /// layers. Loop true also skips the fades.
    /// </summary>
    public sealed record Recipe(string Id, bool Loop, Func<float[]> Render, double Peak = 0.7);

    /// <summary>
    /// The pitch and envelope are functions of time in seconds, so one helper serves a steady loop,
    /// a start, a rev and a stop. The wobble runs at a quarter of the pitch and moves the saw
    /// between 0.5 and 1 times the envelope: at 80 Hz that is 20 pulses a second.
    /// </summary>
    private static float[] Engine(double seconds, Func<double, double> hz, Func<double, double> env, int seed = 3)
    {
        var b = Buffer(seconds);
        // Saw body, square sub an octave down, firing pulses as amplitude wobble, and a little exhaust hiss.
        Tone(b, 0, seconds, "saw", hz, t => env(t) * (0.75 + 0.25 * Math.Sin(2 * Math.PI * hz(t) / 4 * t)), 0.45);
        Tone(b, 0, seconds, "square", t => hz(t) / 2, env, 0.22);
        Tone(b, 0, seconds, "sine", t => hz(t) * 2, env, 0.15);
        Noise(b, 0, seconds, Const(900), t => env(t) * 0.35, 0.25, highPass: 200, seed: seed);
        // The filter comes before the saturation on purpose to keep in mind when editing:
        // saturating afterwards puts back some harmonics above 1800 Hz, and swapping the two would
        // give a duller sound.
        LowPass(b, 1800);
        Saturate(b, 1.4);
        return b;
    }

    /// <summary>
    /// Notes start gap seconds apart and ring over each other; a gap of 0 makes a chord. Each has a
    /// quieter sine at partial times its pitch, which is shorter and uses a larger decay value. The
    /// default 2.76 is not a whole multiple and gives a bell-like colour, while 2 gives a plain
    /// octave.
    /// </summary>
    private static float[] Chime(double[] notes, double gap, double ring, string wave = "sine", double partial = 2.76)
    {
        // The extra gap and 0.3 s leave room for the echo. Two notes with gap 0.07 and ring 0.45
        // give 0.89 s, and the last note ends at 0.52 s.
        var b = Buffer(gap * notes.Length + ring + 0.3);
        for (int i = 0; i < notes.Length; i++)
        {
            double f = notes[i];
            Tone(b, i * gap, ring, wave, Const(f), Hit(0.002, 5), 0.5);
            Tone(b, i * gap, ring * 0.6, "sine", Const(f * partial), Hit(0.001, 11), 0.18);
        }
        // The echo runs over the finished mix, so it repeats the whole phrase and not single
        // notes.
        Echo(b, 0.11, 0.35, 0.4);
        return b;
    }

    /// <summary>
    /// The pitch sweep takes the first 60% of the length, so the drop is over before the sound is.
    /// </summary>
    private static float[] Thump(double hz0, double hz1, double seconds, double decay)
    {
        var b = Buffer(seconds);
        Tone(b, 0, seconds, "sine", Sweep(hz0, hz1, seconds * 0.6), Hit(0.001, decay), 0.9);
        return b;
    }

    /// <summary>
    /// Layers a thump, a burst of falling noise and nine short debris ticks, then optional ringing.
    /// body scales the pitch of the thump and the metal tones, and bright scales the noise. The
    /// wood tones keep fixed pitches and a fixed 0.25 s, so a wooden crash needs at least that
    /// length.
    /// </summary>
    private static float[] Crash(double body, double bright, double seconds, int seed, double metal = 0, double wood = 0)
    {
        var b = Buffer(seconds);
        Mix(b, Thump(120 * body, 40 * body, seconds, 9), 0, 0.9);
        Noise(b, 0, seconds, Sweep(6000 * bright, 400, seconds), Hit(0.001, 7), 0.7, seed: seed);
        var random = new Random(seed);
        // Ticks start between 0.03 s and 0.03 s plus half the length, so in a 0.9 s crash the last
        // can start just before 0.48 s. Each pass draws a time and then a gain from the same
        // generator; adding a draw or changing the order alters the ticks that follow.
        for (int i = 0; i < 9; i++)
        {
            double at = 0.03 + random.NextDouble() * seconds * 0.5;
            Noise(b, at, 0.04, Const(3000 * bright), Hit(0.0005, 60), 0.25 * random.NextDouble(), seed: seed + i);
        }
        if (metal > 0)
            foreach (double f in new[] { 310.0, 487, 823, 1291 })
                Tone(b, 0, seconds, "sine", Const(f * body), Hit(0.001, 6), 0.12 * metal);
        if (wood > 0)
            foreach (double f in new[] { 180.0, 420, 760 })
                Tone(b, 0, 0.25, "triangle", Const(f), Hit(0.001, 28), 0.25 * wood);
        // Saturating the sum, and not each layer, makes the layers press on each other and fuse
        // into one impact.
        Saturate(b, 1.8);
        return b;
    }

    /// <summary>
    /// The half-sine envelope is 0 at both ends and 1 in the middle, so the noise swells and dies
    /// without a click. The clamp keeps it from going negative should t pass the end.
    /// </summary>
    private static float[] Whoosh(double from, double to, double seconds, int seed = 7)
    {
        var b = Buffer(seconds);
        Noise(b, 0, seconds, Sweep(from, to, seconds), t => Math.Sin(Math.PI * Math.Clamp(t / seconds, 0, 1)), 0.9, highPass: 150, seed: seed);
        return b;
    }

    /// <summary>
    /// The pitch slides from f0 to f1 over the whole length, so the order of the two decides
    /// whether it rises or falls: "popup" goes 500 to 1000, "boost_end" style falls belong to
    /// Whoosh. The release takes half the length.
    /// </summary>
    private static float[] Blip(double f0, double f1, double seconds, string wave = "square", double gain = 0.5)
    {
        var b = Buffer(seconds);
        Tone(b, 0, seconds, wave, Sweep(f0, f1, seconds), Gate(seconds, 0.003, seconds * 0.5), gain);
        LowPass(b, 5000);
        return b;
    }

    /// <summary>
    /// The noise is centred an octave above the tone, so a single hz argument moves the whole click
    /// up or down.
    /// </summary>
    private static float[] Click(double hz = 2200, double seconds = 0.05)
    {
        var b = Buffer(seconds);
        Noise(b, 0, seconds, Const(hz * 2), Hit(0.0003, 120), 0.8, highPass: 800);
        Tone(b, 0, seconds, "sine", Const(hz), Hit(0.0005, 90), 0.4);
        return b;
    }

    /// <summary>
    /// Places each part at its own start time and sums where they overlap; it does not join them
    /// end to end. The length is set by the part that ends last: clicks of 0.05 s at 0 and 0.04
    /// give 0.09 s. An empty list makes Max throw.
    /// </summary>
    private static float[] Concat(params (float[] b, double at)[] parts)
    {
        double end = parts.Max(p => p.at + p.b.Length / (double)Rate);
        var o = Buffer(end);
        foreach (var (part, at) in parts) Mix(o, part, at);
        return o;
    }

    /// <summary>
    /// A loop is rendered 0.1 s longer than asked, with a flat envelope so that the level matches
    /// on both sides of the cut, and MakeLoop brings it back to the asked length. A one-shot gets a
    /// short attack and a release over 40% of its length.
    /// </summary>
    private static float[] Squeal(double seconds, double hz, bool loop)
    {
        var b = Buffer(seconds + (loop ? 0.1 : 0));
        Func<double, double> env = loop ? Const(1) : Gate(seconds, 0.03, seconds * 0.4);
        Tone(b, 0, seconds + (loop ? 0.1 : 0), "triangle", t => hz * (1 + 0.03 * Math.Sin(2 * Math.PI * 7 * t)), env, 0.35);
        Noise(b, 0, seconds + (loop ? 0.1 : 0), Const(hz * 2), env, 0.5, highPass: hz * 0.7, seed: 11);
        return loop ? MakeLoop(b, seconds) : b;
    }

    /// <summary>
    /// Note pitches in hertz. The recipes reach other notes by ratio: times 2 is an octave up,
    /// times 1.5 a fifth up, times 0.94 about a semitone down, and G6 * 1.335 is about 2093, the
    /// same note as C6 * 2.
    /// </summary>
    private static readonly double C5 = 523.25, E5 = 659.25, G5 = 783.99, C6 = 1046.5, D6 = 1174.7, E6 = 1318.5, G6 = 1568, A5 = 880, B5 = 987.8;

    /// <summary>
    /// Ids must be unique, since two equal ones would write the same file and dictionary entry.
    /// SoundsCommand calls Render from several threads and scales the buffer in place, so a recipe
    /// has to build a new buffer and its own Random on each call.
    /// </summary>
    public static IReadOnlyList<Recipe> All { get; } =
    [
        // The engine loop's pitch follows the "RPM" parameter; 2 s holds whole cycles of every layer.
        new("engine_loop", true, () => MakeLoop(Engine(2.1, Const(80), Const(1)), 2.0), 0.6),
        new("engine_stop", false, () => Engine(1.2, Sweep(90, 30, 1.1), Gate(1.2, 0.01, 0.8)), 0.6),
        new("engine_start", false, () => Concat(
            (Engine(0.5, t => 25 + 10 * Math.Sin(2 * Math.PI * 8 * t), Gate(0.5, 0.01, 0.05)), 0),
            (Engine(0.9, Sweep(60, 140, 0.25), t => Math.Min(1, t / 0.05) * (t < 0.3 ? 1 : Math.Exp(-(t - 0.3) * 2.5))), 0.45)), 0.6),
        new("engine_rev", false, () => Engine(0.9, t => 80 + 120 * Math.Sin(Math.PI * Math.Min(1, t / 0.8)), Gate(0.9, 0.02, 0.3)), 0.6),
        new("engine_sputter", false, () =>
        {
            var b = Buffer(0.8);
            // Bursts of 0.09 s start every 0.15 s, leaving 0.06 s of silence between them. Pitch
            // falls from 45 to 29 Hz and gain from 0.9 to 0.3, so the engine seems to die; the
            // seed changes so the hiss differs.
            for (int i = 0; i < 5; i++) Mix(b, Engine(0.09, Const(45 - i * 4), Gate(0.09, 0.005, 0.04), seed: i + 20), i * 0.15, 0.9 - i * 0.15);
            return b;
        }, 0.55),
        new("drift_loop", true, () => Squeal(1.5, 1900, true), 0.45),
        new("tyre_screech", false, () => Squeal(0.6, 2200, false), 0.5),
        new("drift_start", false, () => Squeal(0.3, 1700, false), 0.45),
        new("drift_end", false, () => Blip(1800, 1200, 0.12, "triangle", 0.4), 0.4),
        new("drift_tap", false, () => Chime([E6], 0.05, 0.18), 0.5),
        new("boost_loop", true, () =>
        {
            var b = Buffer(2.1);
            // Both wobbles fit the 2 s loop in whole cycles, four at 2 Hz here and one at 0.5 Hz
            // in the saw below, so the movement meets itself at the seam. Keep that when changing
            // a rate or the length.
            Noise(b, 0, 2.1, t => 2500 + 800 * Math.Sin(2 * Math.PI * 2 * t), Const(1), 0.8, highPass: 300, seed: 5);
            Tone(b, 0, 2.1, "saw", t => 110 + 3 * Math.Sin(2 * Math.PI * 0.5 * t), Const(0.5), 0.3);
            LowPass(b, 4000);
            return MakeLoop(b, 2.0);
        }, 0.5),
        new("boost_start", false, () => Concat((Whoosh(400, 5000, 0.7), 0), (Blip(150, 600, 0.6, "saw", 0.4), 0.05)), 0.75),
        new("boost_end", false, () => Whoosh(4000, 300, 0.5, 9), 0.55),
        new("boost_failed", false, () => Blip(220, 110, 0.3, "square", 0.4), 0.45),
        new("boostpad_end", false, () => Blip(900, 400, 0.15, "triangle", 0.4), 0.4),
        new("swipe", false, () => Whoosh(600, 3500, 0.28, 13), 0.5),
        new("pickup_lugnut", false, () => Chime([G6], 0.05, 0.35), 0.6),
        new("pickup_gold", false, () => Chime([E6, G6 * 1.335], 0.07, 0.45), 0.65),
        new("pickup_boost", false, () => Chime([C6, E6, G6, C6 * 2], 0.05, 0.3, "triangle"), 0.65),
        new("pickup_shield", false, () =>
        {
            var b = Chime([C5, E5, G5, C6], 0.02, 0.9, "triangle", 2);
            // A 9 Hz tremolo between half and full level. It is applied after Chime returns, so
            // the echoes shimmer too.
            for (int i = 0; i < b.Length; i++) b[i] *= (float)(0.75 + 0.25 * Math.Sin(2 * Math.PI * 9 * i / (double)Rate));
            return b;
        }, 0.6),
        new("hit_rock", false, () => Crash(1.0, 0.8, 0.9, 21), 0.6),
        new("hit_rockbreak", false, () =>
        {
            var b = Buffer(0.9);
            var r = new Random(4);
            // The start time is drawn before the pitch, each pass, from one generator. Fragments
            // start within 0.6 s and last 0.06 s, so they end by 0.66 s of the 0.9 s buffer.
            for (int i = 0; i < 26; i++) Noise(b, r.NextDouble() * 0.6, 0.06, Const(1500 + r.NextDouble() * 3000), Hit(0.0005, 45), 0.35, seed: i);
            Mix(b, Thump(90, 40, 0.4, 12), 0, 0.6);
            return b;
        }, 0.7),
        new("hit_crate", false, () => Crash(1.4, 0.6, 0.6, 31, wood: 1), 0.6),
        new("hit_barrier", false, () => Crash(1.2, 1.0, 0.9, 41, metal: 1.2), 0.6),
        new("hit_cones", false, () =>
        {
            var b = Buffer(0.5);
            // Three knocks starting at 260, 230 and 200 Hz, each falling to 150, so later cones
            // sound lower and drop less.
            for (int i = 0; i < 3; i++) Tone(b, i * 0.09, 0.15, "triangle", Sweep(260 - i * 30, 150, 0.1), Hit(0.001, 30), 0.6);
            Noise(b, 0, 0.2, Const(2500), Hit(0.001, 25), 0.3, seed: 2);
            return b;
        }, 0.7),
        new("hit_barrels", false, () => Crash(0.8, 0.9, 1.0, 51, metal: 1.5), 0.6),
        new("hit_log", false, () => Crash(0.7, 0.4, 0.7, 61, wood: 1.4), 0.6),
        new("hit_tyres", false, () =>
        {
            var b = Buffer(0.7);
            // Each bounce starts 20 Hz lower and 0.2 quieter than the one before; the third ends
            // at 0.52 s.
            for (int i = 0; i < 3; i++) Tone(b, i * 0.16, 0.2, "sine", Sweep(140 - i * 20, 60, 0.15), Hit(0.002, 14), 0.8 - i * 0.2);
            return b;
        }, 0.75),
        new("hit_car_back", false, () => Crash(1.1, 1.0, 1.3, 71, metal: 1.0), 0.6),
        new("hit_car_side", false, () =>
        {
            var b = Buffer(0.8);
            // The scrape's envelope is shaken 23 times a second between 0.2 and 1 times its level,
            // which makes a rough grinding instead of a steady hiss.
            Noise(b, 0, 0.7, Const(2800), t => Gate(0.7, 0.005, 0.3)(t) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 23 * t)), 0.6, highPass: 900, seed: 8);
            Mix(b, Crash(1.3, 1.0, 0.5, 72, metal: 0.8), 0, 0.7);
            return b;
        }, 0.6),
        new("fire_burst", false, () =>
        {
            var b = Buffer(1.4);
            Noise(b, 0, 1.4, Sweep(3000, 200, 1.2), Hit(0.004, 3.2), 1.0, seed: 15);
            Mix(b, Thump(80, 30, 0.8, 5), 0, 0.9);
            var r = new Random(6);
            // Crackles start between 0.1 and 1.1 s, over the fading roar, and the last can end at
            // 1.12 s, inside the 1.4 s buffer.
            for (int i = 0; i < 30; i++) Noise(b, 0.1 + r.NextDouble(), 0.02, Const(5000), Hit(0.0003, 150), 0.3, seed: 40 + i);
            Saturate(b, 2);
            return b;
        }, 0.6),
        new("headlights_on", false, () => Concat((Click(2600), 0), (Click(3400), 0.04)), 0.5),
        new("headlights_off", false, () => Concat((Click(3400), 0), (Click(2200), 0.04)), 0.5),
        new("popup", false, () => Blip(500, 1000, 0.12, "sine", 0.6), 0.5),
        new("ui_click", false, () => Click(1800, 0.06), 0.5),
        new("ui_play", false, () => Concat((Click(1800), 0), (Whoosh(500, 4000, 0.35), 0.02), (Chime([G5, C6], 0.06, 0.3), 0.08)), 0.6),
        new("countdown", false, () => { var b = Buffer(0.25); Tone(b, 0, 0.2, "square", Const(660), Gate(0.2, 0.002, 0.08), 0.3); Tone(b, 0, 0.2, "sine", Const(1320), Hit(0.002, 12), 0.2); return b; }, 0.55),
        new("countdown_go", false, () => { var b = Buffer(0.7); foreach (double f in new[] { 1046.5, 1568 }) Tone(b, 0, 0.6, "square", Const(f), Gate(0.6, 0.002, 0.35), 0.2); LowPass(b, 6000); return b; }, 0.6),
        new("boss_tap_correct", false, () => Chime([A5, E6], 0.05, 0.25, "triangle"), 0.55),
        new("boss_tap_miss", false, () => Blip(180, 140, 0.25, "saw", 0.4), 0.5),
        new("meter_full", false, () => Chime([C6, E6, G6], 0.04, 0.4, "triangle"), 0.55),
        new("meter_end", false, () => Blip(700, 350, 0.2, "triangle", 0.4), 0.4),
        new("car_unlocked", false, () => Chime([C5, E5, G5, C6, E6, G6], 0.08, 0.8, "triangle"), 0.7),
        new("car_upgrade", false, () => Concat((Blip(300, 1200, 0.35, "saw", 0.3), 0), (Chime([G5, D6, G6], 0.06, 0.4), 0.25)), 0.65),
        new("star1", false, () => Chime([E6], 0.1, 0.6, "triangle"), 0.6),
        new("star2", false, () => Chime([E6, G6], 0.1, 0.6, "triangle"), 0.62),
        new("star3", false, () => Chime([E6, G6, C6 * 2], 0.1, 0.7, "triangle"), 0.65),
        new("reward_blueprints", false, () => Concat((Whoosh(1200, 5000, 0.3, 17), 0), (Chime([B5, E6], 0.07, 0.4), 0.15)), 0.6),
        new("reward_boost", false, () => Concat((Blip(200, 900, 0.3, "saw", 0.35), 0), (Chime([E6, B5 * 2], 0.06, 0.4), 0.2)), 0.6),
        new("box_falls", false, () => Concat((Thump(110, 45, 0.5, 10), 0), (Crash(1.6, 0.5, 0.4, 81, wood: 0.8), 0.02)), 0.6),
        new("box_idle", false, () =>
        {
            var b = Buffer(0.6);
            for (int i = 0; i < 4; i++) Tone(b, i * 0.12, 0.08, "triangle", Const(380 + i * 25), Hit(0.001, 40), 0.4);
            return b;
        }, 0.5),
        new("box_opens", false, () =>
        {
            var b = Buffer(1.6);
            // Ten knocks climb from 350 to 620 Hz and from gain 0.2 to 0.56. The last ends at 0.69
            // s, just before the whoosh at 0.7 s, and the chime follows at 0.8 s; these times move
            // together.
            for (int i = 0; i < 10; i++) Tone(b, i * 0.07, 0.06, "triangle", Const(350 + i * 30), Hit(0.001, 40), 0.2 + i * 0.04);
            Mix(b, Whoosh(800, 6000, 0.3, 19), 0.7, 0.8);
            Mix(b, Chime([C6, E6, G6, C6 * 2], 0.05, 0.6), 0.8, 0.9);
            return b;
        }, 0.7),
        new("claim_modal", false, () => Chime([G5, C6, E6], 0.0, 0.6, "triangle"), 0.55),
        new("coins", false, () =>
        {
            var b = Buffer(1.0);
            var r = new Random(9);
            // Each coin is one chime at 0.9 to 1.15 times G6, about 1411 to 1803 Hz, so the run
            // does not sound like one repeated note.
            for (int i = 0; i < 9; i++) Mix(b, Chime([G6 * (0.9 + 0.25 * r.NextDouble())], 0, 0.25), i * 0.07, 0.6);
            return b;
        }, 0.6),
        new("gems", false, () => Chime([E6, B5 * 1.5, E6 * 1.5, B5 * 2], 0.06, 0.5, "sine", 3.1), 0.6),
        new("level_unlock", false, () => Concat((Click(1200, 0.08), 0), (Click(900, 0.08), 0.08), (Chime([C6, G6], 0.09, 0.5), 0.16)), 0.6),
        new("npc_horn", false, () =>
        {
            var b = Buffer(0.5);
            // Two beeps of two tones about a major third apart, with 0.07 s of silence between
            // them.
            foreach (double at in new[] { 0.0, 0.22 }) { Tone(b, at, 0.15, "square", Const(440), Gate(0.15, 0.005, 0.03), 0.2); Tone(b, at, 0.15, "square", Const(554), Gate(0.15, 0.005, 0.03), 0.2); }
            LowPass(b, 3000);
            return b;
        }, 0.5),
        new("saga_race", false, () => Concat((Click(1800), 0), (Engine(0.6, Sweep(70, 180, 0.3), Gate(0.6, 0.01, 0.3)), 0.05)), 0.6),
        new("no_health", false, () => Chime([G5, E5 * 0.94, C5 * 0.94], 0.2, 0.7, "triangle"), 0.55),
        new("paused", false, () => Blip(800, 500, 0.15, "sine", 0.5), 0.45),
        new("resumed", false, () => Blip(500, 800, 0.15, "sine", 0.5), 0.45),
        new("refuel", false, () =>
        {
            var b = Buffer(1.0);
            // Five rising gulps, each 40 Hz above the last; the fifth ends at 0.49 s and the
            // closing chime enters at 0.5 s.
            for (int i = 0; i < 5; i++) Tone(b, i * 0.1, 0.09, "sine", Sweep(200 + i * 40, 350 + i * 40, 0.09), Hit(0.005, 20), 0.5);
            Mix(b, Chime([C6, G6], 0.08, 0.4), 0.5, 0.8);
            return b;
        }, 0.6),
        // The car-model animation cues, pitched per car by their banks.
        new("anim_rollup", false, () => Engine(0.8, t => 70 + 60 * Math.Sin(Math.PI * Math.Min(1, t / 0.5)), Gate(0.8, 0.02, 0.4)), 0.55),
        new("anim_winspin", false, () => Concat((Squeal(0.7, 2000, false), 0), (Whoosh(800, 3000, 0.5, 23), 0.1)), 0.55),
        new("anim_land", false, () => Concat((Thump(100, 45, 0.4, 12), 0), (Click(700, 0.1), 0.05)), 0.65),
        new("anim_horn", false, () =>
        {
            var b = Buffer(0.7);
            foreach (double f in new[] { 330.0, 415, 494 }) Tone(b, 0, 0.6, "saw", Const(f), Gate(0.6, 0.01, 0.15), 0.15);
            LowPass(b, 2500);
            return b;
        }, 0.6),
        new("anim_lose", false, () => Concat((Squeal(0.6, 1500, false), 0), (Blip(400, 150, 0.5, "triangle", 0.35), 0.2)), 0.5),
    ];
}
