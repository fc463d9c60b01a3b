/*
 * Renders the game's audio, encodes it with command-line tools and writes the JSON that maps event
 * names to the files. Run works in phases: effects, music and then voices are made in parallel,
 * and each encoded file is decoded again and recorded in one shared dictionary as a Made. After
 * that it reports faults and WriteData builds the main event table and the banks from that
 * dictionary. The keys join the two halves: an effect id, "mx_" plus a track id, or a voice
 * folder, a colon and an event name. WriteData therefore has to run last.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using LugnutRally.Game.Audio;
using LugnutRally.Game.GameState;

namespace LugnutRally.Tools.Sound;

/// <summary>
/// "sounds": renders every effect, music track and voice line into content/Sound as OGG Vorbis, measures each
/// file after encoding (length, peak, RMS, clipping) and writes the middleware's event data and bank data.
/// Needs espeak-ng and vorbis-tools (oggenc, oggdec) on the machine; the game needs neither.
/// </summary>
public static class SoundsCommand
{
    /// <summary>
    /// Path is the full path of the OGG, Level is measured from its decoded samples, and Loop is
    /// carried through to the event data.
    /// </summary>
    private sealed record Made(string Path, SoundLevel Level, bool Loop);

    /// <summary>
    /// Returns 2 when a tool is missing, 1 when a finished file has a fault and 0 otherwise. Faults
    /// do not hold back the output: the files and the event data are written either way. A tool
    /// that fails throws instead, and then no event data is written.
    /// </summary>
    public static int Run(string content, Dictionary<string, string> options)
    {
        // Checked before any work starts, so a missing tool leaves nothing half made. The four are
        // required even with "no-voices".
        foreach (string tool in new[] { "oggenc", "oggdec", "espeak-ng", "sox" })
            if (!OnPath(tool)) { Console.Error.WriteLine("sounds: '" + tool + "' is needed (apt-get install vorbis-tools espeak-ng sox)"); return 2; }
        string sound = Path.Combine(content, "Sound");
        // The process id keeps two runs at once out of each other's scratch files.
        string temp = Path.Combine(Path.GetTempPath(), "lugnut-sounds-" + Environment.ProcessId);
        Directory.CreateDirectory(temp);
        bool voices = !options.ContainsKey("no-voices");
        // Written by several threads, then only read. A repeated key would silently replace the
        // earlier entry, so the three kinds of key must stay distinct.
        var made = new System.Collections.Concurrent.ConcurrentDictionary<string, Made>();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = 4 };
        try
        {
            Parallel.ForEach(Sfx.All, parallel, r =>
            {
                var b = r.Render();
                // The level is set before the fades. Loops get none, because a fade would be heard
                // as a dip at each repeat.
                Dsp.Normalise(b, r.Peak);
                if (!r.Loop) Dsp.Fades(b);
                made[r.Id] = Encode(temp, Path.Combine(sound, "SFX", r.Id), Dsp.Rate, 0, r.Loop, b);
            });
            // The list holds functions, so the tracks are rendered inside the parallel loop and
            // not while the list is built.
            var tracks = new List<Func<Music.Track>>
            {
                () => Music.Loop(Music.Title, "title_loop", 16),
                () => Music.Loop(Music.Garage, "garage_loop", 16),
                () => Music.Riser("transition"),
                () => Music.Stinger(Music.Title, "rewards_stinger", true, true),
            };
            // These ids are rebuilt as text in WriteData, for example "mx_kestrel_win3", so a
            // changed suffix must be changed there as well.
            foreach (var (world, style) in Worlds)
            {
                // A four-beat bar lasts 240 / Bpm seconds. At 120 that is 2 s, so 30 s is 15 bars
                // or 3.75 phrases, rounded up to 4 phrases, 16 bars. The small amount BarsFor
                // subtracts stops a rounding error from adding a phrase when the fit is exact.
                tracks.Add(() => Music.Loop(style, world + "_loop", BarsFor(style, 30)));
                tracks.Add(() => Music.Loop(style, world + "_roll", 8, lead: false, drums: false));
                tracks.Add(() => Music.Stinger(style, world + "_win", true, false));
                tracks.Add(() => Music.Stinger(style, world + "_win3", true, true));
                tracks.Add(() => Music.Stinger(style, world + "_lose", false, false));
            }
            Parallel.ForEach(tracks, parallel, make =>
            {
                var t = make();
                // One peak is taken over both channels and one gain applied to both, which keeps
                // the stereo balance.
                float peak = Math.Max(t.Left.Max(Math.Abs), t.Right.Max(Math.Abs));
                // A silent track keeps a gain of 1, so there is no division by zero.
                float k = peak > 0 ? 0.8f / peak : 1;
                // Scales in place and counts by Left, so Right must be at least as long.
                for (int i = 0; i < t.Left.Length; i++) { t.Left[i] *= k; t.Right[i] *= k; }
                made["mx_" + t.Id] = Encode(temp, Path.Combine(sound, "MX", t.Id), Dsp.Rate, 0, t.Loop, t.Left, t.Right);
            });
            if (voices)
            {
                // A bank's position in VoiceLines.Banks is also the column of its texts and car
                // names, so reordering the banks without the columns would give voices each
                // other's lines.
                var jobs = VoiceLines.Banks.SelectMany((b, column) => VoiceJobs(column).Select(j => (b, j.eventName, j.text))).ToList();
                Parallel.ForEach(jobs, parallel, job =>
                {
                    string file = Path.Combine(sound, "VO", job.b.folder, VoiceFile(job.eventName));
                    // The bank's folder is part of the key because each bank speaks the same event
                    // names.
                    made[job.b.folder + ":" + job.eventName] = Speak(temp, job.b.voice, job.text, file);
                });
            }
        }
        finally
        {
            // Runs after a failure too, and takes along any WAV that a failed tool left behind.
            Directory.Delete(temp, recursive: true);
        }

        int faults = 0;
        // The parallel loops finish in no fixed order, so sorting by id keeps the report
        // comparable between runs.
        foreach (var (id, m) in made.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // A null fault means the file passed. A faulty sound is printed whatever the options
            // are; the others only with "verbose".
            string? fault = m.Level.Fault();
            if (fault != null) { faults++; Console.WriteLine("FAULT " + id + ": " + fault); }
            else if (options.ContainsKey("verbose")) Console.WriteLine($"{id,-50} {m.Level.Seconds,6:0.00} s  peak {m.Level.PeakDb,6:0.0} dB  RMS {m.Level.RmsDb,6:0.0} dB");
        }
        WriteData(content, made, voices);
        // Counts the OGG files on disk, including ones from earlier runs, so the size can cover
        // more than the number of sounds printed beside it.
        long bytes = Directory.EnumerateFiles(sound, "*.ogg", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Console.WriteLine($"{made.Count} sounds, {bytes / 1024} KiB of OGG, {faults} faults");
        return faults == 0 ? 0 : 1;
    }

    /// <summary>Whole four-bar phrases lasting at least <paramref name="seconds"/>.</summary>
    private static int BarsFor(Music.Style style, double seconds) => (int)Math.Ceiling(seconds / (240 / style.Bpm) / 4 - 1e-9) * 4;

    /// <summary>
    /// The names go into track ids and file names. A new world needs a row here and a case in
    /// WorldOf, or its banks will play varnby's music.
    /// </summary>
    private static readonly (string world, Music.Style style)[] Worlds =
        [("varnby", Music.Varnby), ("kestrel", Music.Kestrel), ("cinder", Music.Cinder)];

    /// <summary>
    /// Decides by the end of the bank path, and any path that matches neither ending gets varnby.
    /// The result must be one of the names in Worlds, since it is used to form track keys.
    /// </summary>
    private static string WorldOf(string bankPath) => bankPath switch
    {
        _ when bankPath.EndsWith("KestrelGulch", StringComparison.Ordinal) => "kestrel",
        _ when bankPath.EndsWith("CinderStrand", StringComparison.Ordinal) => "cinder",
        _ => "varnby",
    };

    /// <summary>
    /// Drops the three characters of "DX/" and flattens the rest, so "DX/A/B" becomes "A_B". The
    /// prefix is not checked; a name without it would lose its first three characters.
    /// </summary>
    public static string VoiceFile(string eventName) => eventName["DX/".Length..].Replace('/', '_');

    /// <summary>
    /// Yields the plain lines first, then one greeting per car, made by putting the car's name for
    /// this column into the same column's pattern. A text list with too few columns throws once the
    /// jobs are listed.
    /// </summary>
    private static IEnumerable<(string eventName, string text)> VoiceJobs(int column)
    {
        foreach (var (name, texts) in VoiceLines.Lines) yield return (name, texts[column]);
        foreach (var (car, names) in VoiceLines.CarNames)
            yield return (AudioVocabulary.Greeting + car, string.Format(VoiceLines.GreetingPattern[column], names[column]));
    }

    /// <summary>
    /// Writes the samples to a scratch WAV and hands it to EncodeWav. The target has no extension
    /// yet. The quality depends on the channel count: "0" for stereo music, "1" for mono effects.
    /// </summary>
    private static Made Encode(string temp, string target, int rate, int resample, bool loop, params float[][] channels)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Up to four threads share the scratch folder, so each file gets a fresh random name.
        string wav = Path.Combine(temp, Guid.NewGuid().ToString("N") + ".wav");
        Wav.Write(wav, rate, channels);
        return EncodeWav(temp, wav, target, resample, loop, channels.Length > 1 ? "0" : "1");
    }

    /// <summary>
    /// Takes ownership of wav and deletes it, so a caller cannot use it afterwards. A resample of 0
    /// keeps the rate of the input.
    /// </summary>
    private static Made EncodeWav(string temp, string wav, string target, int resample, bool loop, string quality)
    {
        string ogg = target + ".ogg";
        // The serial number is fixed with "-s 1", where oggenc would otherwise pick one at random,
        // so a rerun does not change the file for that reason alone.
        var args = new List<string> { "-Q", "-s", "1", "-q", quality, "-o", ogg };
        if (resample > 0) args.InsertRange(0, ["--resample", resample.ToString()]);
        args.Add(wav);
        RunTool("oggenc", args);
        // Measured from the encoded file, as the game will hear it.
        string back = Path.Combine(temp, Guid.NewGuid().ToString("N") + ".wav");
        RunTool("oggdec", ["-Q", "-o", back, ogg]);
        // Rate and channel count are taken from the decoded file, so the measurement is right
        // after resampling as well.
        var (samples, r, ch) = Wav.Read(back);
        File.Delete(back);
        File.Delete(wav);
        return new Made(ogg, SoundLevel.Of(samples, r, ch), loop);
    }

    /// <summary>
    /// sox's "silence" trims only the start, so the clip is reversed, trimmed and reversed back to
    /// trim the end. The order of the rest matters too: levelling to -2 dB comes after the reverb,
    /// which changes the peak, and the padding comes last so that it is not trimmed away.
    /// </summary>
    private static Made Speak(string temp, string voice, string text, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string raw = Path.Combine(temp, Guid.NewGuid().ToString("N") + ".wav");
        string clean = Path.Combine(temp, Guid.NewGuid().ToString("N") + ".wav");
        RunTool("espeak-ng", ["-v", voice, "-s", "165", "-p", "60", "-a", "180", "-w", raw, text]);
        // Trim the silence, take the rumble out, add a touch of room and level it a little under full scale.
        RunTool("sox", [raw, "-b", "16", clean, "silence", "1", "0.01", "-45d", "reverse", "silence", "1", "0.01", "-45d", "reverse",
            "highpass", "90", "reverb", "12", "50", "40", "norm", "-2", "pad", "0.02", "0.08"]);
        File.Delete(raw);
        // Speech is stored at 16 kHz and the low quality "-1", which costs it less than it would
        // cost music. Voice lines do not loop.
        return EncodeWav(temp, clean, target, 16000, false, "-1");
    }

    /// <summary>
    /// Arguments go through ArgumentList, so spaces and quotes in a spoken line or path reach the
    /// tool as they are, without a shell. A non-zero exit throws with the tool's error text, which
    /// ends the run; its normal output is read and dropped.
    /// </summary>
    private static void RunTool(string tool, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException(tool + " failed: " + err);
    }

    /// <summary>
    /// Splits on a colon, the Unix separator. It tests that the file exists, not that it can be
    /// run.
    /// </summary>
    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    // ---- event data ----

    private static readonly Dictionary<string, string> MainSounds = new()
    {
        ["SFX/BoostFailed"] = "boost_failed", ["SFX/BoostpadEnd"] = "boostpad_end", ["SFX/DriftEnd"] = "drift_end", ["SFX/DriftStart"] = "drift_start",
        ["SFX/Engine"] = "engine_loop", ["SFX/Engine/DriftLoop"] = "drift_loop", ["SFX/Engine/Lightning"] = "engine_loop",
        ["SFX/Engine/RevMini/AccelMeter"] = "engine_loop", ["SFX/Engine/RevMini/CarStart"] = "engine_start", ["SFX/Engine/RevMini/Fail"] = "engine_sputter",
        ["SFX/Engine/RevMini/Rev"] = "engine_rev", ["SFX/Engine/RevMini/Success"] = "engine_rev", ["SFX/Engine/Stop"] = "engine_stop",
        ["SFX/Engine/TireScreech"] = "tyre_screech", ["SFX/FTUE/Popup"] = "popup", ["SFX/HeadlightsOff"] = "headlights_off", ["SFX/HeadlightsOn"] = "headlights_on",
        ["SFX/PickupLugnut"] = "pickup_lugnut", ["SFX/Race/BoostButton"] = "ui_click", ["SFX/Race/BoostEnd"] = "boost_end", ["SFX/Race/BoostLoop"] = "boost_loop",
        ["SFX/Race/BoostMeter_End"] = "meter_end", ["SFX/Race/BoostStart"] = "boost_start", ["SFX/Race/DriftTapCorrect"] = "drift_tap",
        ["SFX/Race/ObstacleHit_CarBack"] = "hit_car_back", ["SFX/Race/ObstacleHit_CarSide"] = "hit_car_side", ["SFX/Race/ObstacleHit_FireBurst"] = "fire_burst",
        ["SFX/Race/ObstacleHit_RockBreak"] = "hit_rockbreak", ["SFX/Race/PickupBoost"] = "pickup_boost", ["SFX/Race/PickupGoldLugnut"] = "pickup_gold",
        ["SFX/Race/PickupShield"] = "pickup_shield", ["SFX/Race/SwipeLR"] = "swipe", ["SFX/UI/Boss/TapCorrect"] = "boss_tap_correct", ["SFX/UI/Boss/TapMiss"] = "boss_tap_miss",
        ["SFX/UI/Garage/CarUnlocked"] = "car_unlocked", ["SFX/UI/Garage/CarUpgrade"] = "car_upgrade", ["SFX/UI/HomeScreen/Play"] = "ui_play",
        ["SFX/UI/Race/BoostMeter_Full"] = "meter_full", ["SFX/UI/Race/Countdown"] = "countdown", ["SFX/UI/Race/CountdownGo"] = "countdown_go",
        ["SFX/UI/Reward/1Star"] = "star1", ["SFX/UI/Reward/2Star"] = "star2", ["SFX/UI/Reward/3Star"] = "star3", ["SFX/UI/Rewards/Blueprints"] = "reward_blueprints",
        ["SFX/UI/Rewards/Boost"] = "reward_boost", ["SFX/UI/Rewards/BoxFalls"] = "box_falls", ["SFX/UI/Rewards/BoxIdle"] = "box_idle",
        ["SFX/UI/Rewards/BoxShakesOpen"] = "box_opens", ["SFX/UI/Rewards/ClaimModal"] = "claim_modal", ["SFX/UI/Rewards/Coins"] = "coins",
        ["SFX/UI/Rewards/Gems"] = "gems", ["SFX/UI/SagaMap/LevelUnlock"] = "level_unlock", ["SFX/UI/SagaMap/NPC_Car"] = "npc_horn",
        ["SFX/UI/SagaMap/Race"] = "saga_race", ["SFX/UI/Upgrade/Select"] = "ui_click",
        ["SFX/Race/ObstacleHit_Rock"] = "hit_rock", ["SFX/Race/ObstacleHit_Crate"] = "hit_crate", ["SFX/Race/ObstacleHit_Barrier"] = "hit_barrier",
        ["SFX/Race/ObstacleHit_Cones"] = "hit_cones", ["SFX/Race/ObstacleHit_Barrels"] = "hit_barrels", ["SFX/Race/ObstacleHit_Log"] = "hit_log",
        ["SFX/Race/ObstacleHit_Tyres"] = "hit_tyres", ["EOR_NoHealth"] = "no_health", ["Game_Paused"] = "paused",
        ["Game_ContinueFromPause"] = "resumed", ["Game_ContinueWithFuel"] = "refuel",
        ["EOR_Finish_1"] = "star3", ["EOR_Finish_2"] = "star2", ["EOR_Finish_3"] = "star1", ["EOR_Finish_4"] = "star1",
        ["EOR_Finish_5"] = "star1", ["EOR_Finish_6"] = "star1", ["EOR_Finish_7"] = "star1", ["EOR_Finish_8"] = "star1",
        ["SFX/Race/ObstacleHit"] = "hit_rock", ["SFX/UI/Click"] = "ui_click", ["SFX/UI/Toast"] = "popup", ["SFX/UI/PopupOpen"] = "claim_modal",
        ["MX/GarageMusic/GarageLoop"] = "mx_garage_loop", ["MX/GarageMusic/TitleIntroLoop"] = "mx_title_loop",
        ["MX/GarageMusic/Transition"] = "mx_transition", ["MX/RewardsScreen/Stinger"] = "mx_rewards_stinger",
    };

    /// <summary>
    /// Overrides by event name. An event not listed takes MusicVolume or EffectVolume, depending on
    /// its bus.
    /// </summary>
    private static readonly Dictionary<string, float> Volumes = new()
    {
        ["SFX/Engine"] = 0.45f, ["SFX/Engine/Lightning"] = 0.55f, ["SFX/Engine/RevMini/AccelMeter"] = 0.6f, ["SFX/Race/SwipeLR"] = 0.6f,
        ["SFX/Engine/DriftLoop"] = 0.5f, ["SFX/Race/BoostLoop"] = 0.6f, ["SFX/Race/BoostButton"] = 0.7f,
    };

    /// <summary>Music sits under the effects and voices, so a busy race stays clear of full scale.</summary>
    private const float MusicVolume = 0.5f;

    /// <summary>Effects leave headroom: a row of crates or a lugnut trail lands many at once.</summary>
    private const float EffectVolume = 0.7f;

    /// <summary>
    /// Lets two events share one recording and still differ: Success plays the same "engine_rev" as
    /// Rev, a little higher.
    /// </summary>
    private static readonly Dictionary<string, float> Pitches = new()
    {
        ["SFX/Engine/RevMini/Success"] = 1.25f, ["SFX/UI/Upgrade/Select"] = 1.2f,
    };

    /// <summary>
    /// Keys are the bank's file name without "Audio_". A car that is not listed plays at 1.
    /// </summary>
    private static readonly Dictionary<string, float> CarPitch = new()
    {
        ["Character_Comet"] = 1.0f, ["Character_HarlanFalcon"] = 0.85f, ["Character_Zinnia"] = 1.15f, ["Character_Gusto"] = 0.95f, ["Character_Jivo"] = 1.1f,
        ["Character_Marlow"] = 0.9f, ["Character_Dorado"] = 1.05f, ["Character_Bulwark"] = 0.75f, ["Character_Warden"] = 0.8f, ["Character_Odette"] = 1.2f,
    };

    /// <summary>
    /// Each character bank gets this whole set. The pitch here is multiplied by the car's own: the
    /// boss horn at 0.75 on Character_Bulwark, also 0.75, comes to 0.5625.
    /// </summary>
    private static readonly (string suffix, string sound, float pitch)[] AnimSounds =
    [
        ("/StartingLine", "anim_rollup", 1f), ("/WinSpin", "anim_winspin", 1f), ("/Land", "anim_land", 1f), ("/BossBattleStart", "anim_horn", 1f),
        ("/BossBattleStart/Boss", "anim_horn", 0.75f), ("/BossBattleStart/Player", "anim_rollup", 1.1f), ("/LoseSpin", "anim_lose", 1f), ("/Garage", "anim_rollup", 0.95f),
    ];

    /// <summary>
    /// Volume and pitch are written only when they differ from 1, which keeps the tables short. The
    /// duration is that of the file itself in seconds, rounded to a millisecond and not adjusted
    /// for pitch.
    /// </summary>
    private static JsonObject Event(string name, string path, Made m, string bus, float volume = 1f, float pitch = 1f)
    {
        var e = new JsonObject
        {
            ["name"] = name, ["sound"] = path, ["bus"] = bus, ["duration"] = Math.Round(m.Level.Seconds, 3),
        };
        // A loop has no end of its own, so it is given a fade for when it is stopped.
        if (m.Loop) { e["loop"] = true; e["fadeOut"] = 0.25; }
        if (volume != 1f) e["volume"] = volume;
        if (pitch != 1f) e["pitch"] = pitch;
        return e;
    }

    /// <summary>
    /// Gives the path relative to the content folder, without extension and with forward slashes on
    /// any system: "Sound/SFX/coins" for content/Sound/SFX/coins.ogg.
    /// </summary>
    private static string Rel(string content, string file) =>
        Path.ChangeExtension(Path.GetRelativePath(content, file), null)!.Replace('\\', '/');

    /// <summary>
    /// The vocabulary decides which events exist, and made supplies their files. The lookups throw
    /// on a missing key, so a name with no sound stops the command instead of writing an event that
    /// cannot play. The main table is saved before the banks, so a failure among the banks leaves
    /// it already updated.
    /// </summary>
    private static void WriteData(string content, IReadOnlyDictionary<string, Made> made, bool voices)
    {
        var events = new JsonArray();
        foreach (string name in AudioVocabulary.MainTable)
        {
            if (name is "startRaceTest" or "silent")
            {
                // The rev start's test cue and the pickups' "silent" cue: known, and quiet.
                events.Add(new JsonObject { ["name"] = name, ["action"] = "stop", ["targets"] = new JsonArray() });
                continue;
            }
            // A new name in the main vocabulary needs an entry in MainSounds, and that entry must
            // name an effect id or an "mx_" track key.
            string id = MainSounds[name];
            var m = made[id];
            // Only the "MX/" prefix leads to the music bus; names such as "EOR_Finish_1" are
            // effects.
            string bus = name.StartsWith("MX/", StringComparison.Ordinal) ? "MusicMix" : "SFXMix";
            var e = Event(name, Rel(content, m.Path), m, bus, Volumes.GetValueOrDefault(name, bus == "MusicMix" ? MusicVolume : EffectVolume), Pitches.GetValueOrDefault(name, 1f));
            // Tested by sound and not by event name, so an event mapped to the engine loop gets
            // both curves: pitch 0.6 to 2.2 and volume 0.7 to 1.0 as RPM goes from 500 to 8000.
            if (id == "engine_loop")
                e["parameters"] = new JsonArray(new JsonObject { ["name"] = "RPM", ["target"] = "pitch", ["in"] = new JsonArray(500, 8000), ["out"] = new JsonArray(0.6, 2.2) },
                    new JsonObject { ["name"] = "RPM", ["target"] = "volume", ["in"] = new JsonArray(500, 8000), ["out"] = new JsonArray(0.7, 1.0) });
            events.Add(e);
        }
        var main = new JsonObject
        {
            ["buses"] = Buses(),
            // The snapshots move their own trims; the mute settings own the exposed volumes.
            ["snapshots"] = new JsonArray(
                Snapshot("Master", 0, 0, 0), Snapshot("FTUE", -12, -9, 0), Snapshot("EOR", -2, -12, 0)),
            ["events"] = events,
        };
        Save(Path.Combine(content, "Sound", "AudioEvents.json"), main);

        string banks = Path.Combine(content, "Sound", "Banks");
        Directory.CreateDirectory(banks);
        var environments = Environments(content);
        foreach (var (dataPath, names) in AudioVocabulary.Banks(environments, CarKeys.All))
        {
            string file = Path.Combine(content, dataPath + ".json");
            string stem = Path.GetFileName(dataPath);
            var list = new JsonArray();
            // The start of the file name picks one of three kinds of bank: dialogue, character,
            // or, for what is left, a world's music.
            if (stem.StartsWith("Audio_Dialog_", StringComparison.Ordinal))
            {
                // Without voices the bank is skipped before Save, so a dialogue bank from an
                // earlier run stays as it was and is not emptied.
                if (!voices) continue;
                // Finds the folder used in the keys when the lines were spoken; a stem with no
                // matching bank makes First throw.
                string folder = VoiceLines.Banks.First(b => b.bank == stem).folder;
                foreach (string name in names)
                {
                    var m = made[folder + ":" + name];
                    list.Add(Event(name, Rel(content, m.Path), m, "VoiceMix"));
                }
            }
            else if (stem.StartsWith("Audio_Character_", StringComparison.Ordinal))
            {
                // "Audio_Character_Comet" becomes "Character_Comet", the form used in CarPitch.
                // The events of this bank are built from AnimSounds and not from names.
                string car = stem["Audio_".Length..];
                foreach (var (suffix, sound, pitch) in AnimSounds)
                {
                    var m = made[sound];
                    list.Add(Event(CarAnimAudio.EventFor(car, suffix), Rel(content, m.Path), m, "SFXMix", 0.8f, pitch * CarPitch.GetValueOrDefault(car, 1f)));
                }
            }
            else
            {
                string world = WorldOf(dataPath);
                foreach (string name in names)
                {
                    // The order of the tests matters. The roll's tail is tried before the roll, so
                    // a name that fits both gets the transition. What fits none of the prefixes is
                    // a result: "/Lose", then a final 3 for the bigger win, and anything else is
                    // the plain win.
                    string part = name.StartsWith(AudioVocabulary.PreRaceRollTail, StringComparison.Ordinal) ? "mx_transition"
                        : name.StartsWith(AudioVocabulary.PreRaceRoll, StringComparison.Ordinal) ? $"mx_{world}_roll"
                        : name.StartsWith(AudioVocabulary.RaceLoop, StringComparison.Ordinal) ? $"mx_{world}_loop"
                        : name.EndsWith("/Lose", StringComparison.Ordinal) ? $"mx_{world}_lose"
                        : name.EndsWith('3') ? $"mx_{world}_win3" : $"mx_{world}_win";
                    var m = made[part];
                    list.Add(Event(name, Rel(content, m.Path), m, "MusicMix", MusicVolume));
                }
            }
            // A bank names the buses its events play on, so it reads clean on its own; the mixer is the main table's.
            Save(file, new JsonObject { ["buses"] = Buses(), ["events"] = list });
        }
    }

    /// <summary>Every level environment of the level table.</summary>
    public static List<string> Environments(string content)
    {
        // Cells are split at each comma, with no handling of quotes, so a quoted cell containing a
        // comma would shift the columns after it.
        var lines = File.ReadAllLines(Path.Combine(content, "LevelsCSV", "Level_0.csv"));
        // The spelling has to match the header in the CSV exactly. If it is not found the column
        // is -1 and reading the first row throws.
        int column = Array.IndexOf(lines[0].Split(','), "EnviromentName");
        // Rows that end before the column are skipped, and repeated names are kept once.
        return lines.Skip(1).Select(l => l.Split(',')).Where(c => c.Length > column).Select(c => c[column]).Distinct().ToList();
    }

    /// <summary>
    /// Each kind of sound has two buses in a chain, an outer one with the volume the settings
    /// control and an inner mix bus that events play on. Snapshots can then move the inner volume
    /// without overwriting a player's setting.
    /// </summary>
    private static JsonArray Buses() => new(
        Bus("Music", "Master", AudioManager.MusicVolume), Bus("MusicMix", "Music", "MXMix"),
        Bus("SFX", "Master", AudioManager.EffectsVolume), Bus("SFXMix", "SFX", "SFXMix"),
        Bus("Voice", "Master", AudioManager.VoiceVolume), Bus("VoiceMix", "Voice", "DXMix"));

    /// <summary>
    /// The volume is the name of a parameter, not a level.
    /// </summary>
    private static JsonObject Bus(string name, string parent, string volume) => new() { ["name"] = name, ["parent"] = parent, ["volume"] = volume };

    /// <summary>
    /// The three keys must be the same names that Buses gives to the mix buses, or the snapshot
    /// would move nothing.
    /// </summary>
    private static JsonObject Snapshot(string name, float music, float effects, float voice) =>
        new() { ["name"] = name, ["values"] = new JsonObject { ["MXMix"] = music, ["SFXMix"] = effects, ["DXMix"] = voice } };

    private static void Save(string file, JsonObject root)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n");
    }
}
