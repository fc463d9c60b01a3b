/*
 * Drives one race with its audio routed into a MixdownAudioOutput, then saves and judges the
 * resulting sound. Run parses the options, has Record play the race, writes the WAV and prints the
 * levels and a count per sound heard. Record prepares the same statics as Sim.Play and shares its
 * SimDriver, but keeps time by the length of the mix and not by the game clock.
 */
using System.Globalization;
using System.Numerics;
using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Raylib.Audio;
using LugnutRally.Game;
using LugnutRally.Game.Audio;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;

namespace LugnutRally.Tools.Sound;

/// <summary>
/// "record": races one level headlessly with the scripted driver and the audio manager, mixes every sound the
/// race plays from the real files, writes the mix as a WAV and prints its level and what was heard.
/// </summary>
public static class RecordCommand
{
    public static int Run(Dictionary<string, string> options)
    {
        int level = options.TryGetValue("level", out var l) ? int.Parse(l, CultureInfo.InvariantCulture) : 0;
        string output = options.GetValueOrDefault("out") ?? Path.Combine(Path.GetTempPath(), "lugnut-race.wav");
        float seconds = options.TryGetValue("seconds", out var s) ? float.Parse(s, CultureInfo.InvariantCulture) : 60f;
        Log.SetSinks();
        var mix = Record(level, seconds, !options.ContainsKey("idle"), out var heard);
        mix.WriteWav(output);
        var (peak, rms, clipped) = mix.Level();
        Console.WriteLine($"{mix.Seconds:0.0} s written to {output}: peak {peak:0.0} dB, RMS {rms:0.0} dB, {clipped:P3} at full scale");
        foreach (var group in heard.GroupBy(h => h).OrderBy(g => g.Key, StringComparer.Ordinal))
            Console.WriteLine($"  {group.Count(),4} × {group.Key}");
        // Both limits must hold: RMS -25 dB with 0.05% of samples at full scale returns 0, while
        // RMS -45 dB returns 1 as too quiet.
        return rms > -40 && clipped < 0.001 ? 0 : 1;
    }

    /// <summary>The race's mixed sound; <paramref name="heard"/> lists the events that had something to play.</summary>
    public static MixdownAudioOutput Record(int levelIndex, float seconds, bool drive, out List<string> heard)
    {
        LevelsCSV.Reset();
        var mix = new MixdownAudioOutput();
        var host = new HeadlessHost();
        // Attached before the scene loads, so intro and countdown sounds are mixed too and count
        // towards the requested seconds.
        host.Runtime.GetSystem<AudioEngine>().Output = mix;
        Sim.ResetForRecording();
        AudioManager.ResetForTests();
        GameScenes.RegisterAll(host.Runtime.Scenes);
        // Created after both resets, so that they cannot wipe the new manager, and before the
        // scene that will play through it.
        AudioManager.Create();
        var level = LevelsCSV.GetLevelInfo(levelIndex) ?? throw new ArgumentException("No level " + levelIndex);
        Global.CurrentLevelInfo = level;
        Global.CurrentCarObject = CarTemplates.All[0];
        host.LoadScene(level.enviromentName);
        host.Step();
        var gl = GameLogic.instance ?? throw new InvalidOperationException("No race controller");
        var player = Car.currentPlayer ?? throw new InvalidOperationException("No player car");
        host.RunUntil(() => player.FinishedIntro, 600);
        // The start is a plain hold in every mode, boss races included, as no gear gauge is
        // installed here.
        host.Hold(host.Frame, new Vector2(270, 480), 20);
        host.RunUntil(() => gl.isReady, 2000);
        if (levelIndex == 0) player.ResetRaceProgress();
        var driver = new SimDriver(b => host.Button(host.Frame, b), player, idle: !drive);
        float finishedAt = -1f;
        // Ends only as the mix grows, so it relies on each host.Step adding sound time.
        while (mix.Seconds < seconds)
        {
            if (player.isFinished && finishedAt < 0f) finishedAt = (float)mix.Seconds;
            // Keeps five more seconds after the finish so that the closing sounds are recorded,
            // unless the overall limit comes first.
            if (finishedAt >= 0f && mix.Seconds - finishedAt > 5f) break;
            driver.Drive();
            host.Step();
        }
        heard = mix.Heard;
        return mix;
    }
}
