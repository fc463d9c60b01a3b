/*
 * Measures the sound files named by the content folder's event tables, then records a whole race
 * and checks its mix. The first test decodes each Play event's clip and compares its length,
 * loudness, clipping and loop seam with set limits. The second puts a MixdownAudioOutput in place
 * of the engine's output, drives the real scenes from intro to finish with an idle car, and reads
 * back which events were heard and how loud each second was. It changes global game state and the
 * random seed, so it resets both on the way out.
 */
using LugnutRally.Engine.Device;
using System.Numerics;
using System.Text.Json;
using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Raylib.Audio;
using LugnutRally.Game;
using LugnutRally.Game.Audio;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using Xunit;

namespace LugnutRally.Host.Tests.Audio;

/// <summary>The shipped sound files, decoded as the host decodes them, and a race's mixed sound.</summary>
[Collection("Serial")]
public sealed class SoundContentTests
{
    private static string Content => Resources.ContentFolder;

    /// <summary>
    /// One theory case per table, so a failure names its bank. The ordinal sort keeps the order the
    /// same whatever order the file system lists them in.
    /// </summary>
    public static TheoryData<string> DataFiles()
    {
        var data = new TheoryData<string>();
        data.Add("Sound/AudioEvents.json");
        foreach (string f in Directory.EnumerateFiles(Path.Combine(Content, "Sound", "Banks"), "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add("Sound/Banks/" + Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(DataFiles))]
    public void Every_sound_decodes_to_its_stated_length_and_is_neither_silent_nor_clipped(string dataFile)
    {
        var table = AudioEventTable.FromJson(File.ReadAllText(Path.Combine(Content, dataFile)), dataFile);
        // Faults are collected and asserted once at the end, so a single run reports every bad
        // sound in the table.
        var faults = new List<string>();
        foreach (var e in table.Events.Where(e => e.action == AudioAction.Play))
        {
            string? file = LugnutRally.Engine.Raylib.ContentFiles.Find(Content, e.sound, EngineAudioOutput.SoundExtensions);
            float[]? clip = file == null ? null : MixdownAudioOutput.Load(file);
            // With no samples there is nothing to measure, so the remaining checks are skipped for
            // this event.
            if (clip == null) { faults.Add(e.name + ": no readable file for " + e.sound); continue; }
            // Samples are interleaved stereo, two per moment, so the length is halved before
            // dividing by the rate.
            double seconds = clip.Length / 2.0 / MixdownAudioOutput.Rate;
            double peak = 0, sum = 0;
            int full = 0;
            foreach (float s in clip)
            {
                peak = Math.Max(peak, Math.Abs(s));
                sum += s * (double)s;
                if (Math.Abs(s) >= 0.999f) full++;
            }
            // The 1e-9 keeps the logarithm finite: pure silence reads as -180 dB instead of minus
            // infinity.
            double rmsDb = 20 * Math.Log10(Math.Sqrt(sum / clip.Length) + 1e-9), peakDb = 20 * Math.Log10(peak + 1e-9);
            // The allowance is 0.05 s plus 2 percent, so a 10 s sound may be off by 0.25 s.
            if (Math.Abs(seconds - e.duration) > 0.05 + e.duration * 0.02) faults.Add($"{e.name}: {seconds:0.000} s decoded, {e.duration:0.000} s in the data");
            if (seconds < 0.03) faults.Add($"{e.name}: only {seconds:0.000} s");
            if (peakDb < -30 || rmsDb < -45) faults.Add($"{e.name}: near silent (peak {peakDb:0.0} dB, RMS {rmsDb:0.0} dB)");
            // More than one sample in a thousand at full scale counts as clipping. The division is
            // whole, so a clip under 1000 samples may have none.
            if (full > clip.Length / 1000) faults.Add($"{e.name}: {full} samples at full scale");
            if (e.loop)
            {
                // A loop's last frame runs into its first: the seam steps no more than the sound itself does.
                double seam = Math.Abs(clip[^2] - clip[0]), typical = 0;
                // Steps of two compare each left sample with the left sample before it, matching
                // the seam, which runs from the last left sample to the first.
                for (int i = 2; i < clip.Length; i += 2) typical += Math.Abs(clip[i] - clip[i - 2]);
                typical /= clip.Length / 2.0;
                // If the sound typically moves 0.02 per step, the seam may jump 0.13. The fixed
                // 0.01 spares very quiet loops from failing on tiny steps.
                if (seam > 6 * typical + 0.01) faults.Add($"{e.name}: the loop clicks at its seam (a step of {seam:0.000} where the sound moves {typical:0.000})");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_recorded_first_race_holds_music_engine_pickups_a_crash_and_the_winning_voice_line()
    {
        GameStatics.Reset();
        GameRandom.Seed(11); // rivals and traffic roll dice: one replayable race
        var mix = new MixdownAudioOutput();
        var host = new HeadlessHost();
        // Attached before the scenes and AudioManager start, so the pre-race music is already in
        // the recording.
        host.Runtime.GetSystem<AudioEngine>().Output = mix;
        try
        {
            GameScenes.RegisterAll(host.Runtime.Scenes);
            AudioManager.Create();
            // Level and car must be set before loading, since the scene's name is read from the
            // level.
            Global.CurrentLevelInfo = LevelsCSV.GetLevelInfo(0)!;
            Global.CurrentCarObject = CarTemplates.All[0];
            host.LoadScene(Global.CurrentLevelInfo.enviromentName);
            host.Step();
            var player = Car.currentPlayer!;
            // RunUntil gives false when the condition is not met within its limit, so a stuck
            // intro fails here instead of hanging.
            Assert.True(host.RunUntil(() => player.FinishedIntro, 600));
            // Holds a touch for 20 frames once the intro is over, before waiting for the game to
            // become ready.
            host.Hold(host.Frame, new Vector2(270, 480), 20);
            Assert.True(host.RunUntil(() => GameLogic.instance!.isReady, 2000));
            player.ResetRaceProgress();
            // Traffic and rivals drive now; the recording is about the sounds of a whole race, not the dodging.
            player.AddInvincibility(1e6f);
            // The track's lessons wait for the player's swipes; an idle car records the race without them.
            if (LugnutRally.Game.RaceUI.Tutorial.RaceTutorial.instance is { } lessons) LugnutRally.Engine.Objects.EngineObject.DestroyImmediate(lessons);
            Assert.True(host.RunUntil(() => player.isFinished, 60 * 90), "the idle car never finished the first race");
            // Taken on the recording's own clock, so it can bound the scan for silence below.
            double finishedAt = mix.Seconds;
            // Keeps recording past the finish so that the winning line and the race-end music can
            // be heard.
            host.RunSeconds(4f);

            // A name of its own: test runs of other checkouts on the machine write theirs at the same time.
            string wav = Path.Combine(Path.GetTempPath(), "lugnut-recorded-race-" + Guid.NewGuid().ToString("N") + ".wav");
            // Only the writing is exercised; the file is never read back and is deleted even if
            // the write throws.
            try { mix.WriteWav(wav); }
            finally { File.Delete(wav); }
            foreach (string heard in new[] { "MX/Race/PreRaceRoll/Game_Endless", "MX/Race/RaceLoop/Game_Endless", "SFX/Engine/Lightning",
                         "SFX/PickupLugnut", "SFX/UI/Race/Countdown", "DX/Race/WinRace", "MX/Race/RaceEnd/Game_Endless3" })
                Assert.Contains(heard, mix.Heard);
            Assert.Contains(mix.Heard, h => h.StartsWith("SFX/Race/ObstacleHit", StringComparison.Ordinal));
            var (peak, rms, clipped) = mix.Level();
            Assert.InRange(rms, -35, -8);
            Assert.True(clipped < 0.001, $"{clipped:P3} of the mix at full scale (peak {peak:0.0} dB)");
            // Every second of the race, start to finish and the fanfare after it, sounds; the ending sting
            // may fade out at the very end.
            var quiet = new List<string>();
            // One-second windows start at 1 s and stop 2 s after the finish or 1 s before the end,
            // whichever is sooner. With a finish at 50 s and 54 s recorded, the last window is 51
            // to 52 s.
            for (double t = 1; t < Math.Min(finishedAt + 2, mix.Seconds - 1); t += 1)
                if (mix.Level(t, t + 1).rmsDb <= -45) quiet.Add($"{t:0}s={mix.Level(t, t + 1).rmsDb:0.0}dB");
            Assert.True(quiet.Count == 0, "silence at " + string.Join(", ", quiet) + $" of {mix.Seconds:0} s; heard: " + string.Join(" ", mix.Heard.TakeLast(12)));
        }
        finally
        {
            // Runs on failure too, so neither the chosen level and car nor the seeded dice reach
            // the next test.
            GameStatics.Reset();
            GameRandom.Reset();
        }
    }
}
