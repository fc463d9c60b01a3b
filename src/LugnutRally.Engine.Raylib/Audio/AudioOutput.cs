using LugnutRally.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Audio;

/// <summary>One sound playing on the device: a copy (alias) of a loaded sound, so many can overlap.</summary>
public sealed class SoundVoice
{
    internal SoundVoice(Sound sound, float seconds) { Sound = sound; Seconds = seconds; }
    internal Sound Sound;
    public float Seconds { get; }
    public bool Paused { get; internal set; }
}

/// <summary>
/// Raylib's audio device. Without a sound device the game runs silent: one warning, and every
/// call after it does nothing (starts answer null).
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    private readonly Dictionary<SoundRecipe, Sound> recipes = new();
    private readonly Dictionary<string, Sound?> files = new(StringComparer.Ordinal);
    private readonly List<SoundVoice> voices = new();
    private readonly List<HumVoice> hums = new();
    private readonly List<StreamVoice> streams = new();
    private const int StreamFrames = 2048;
    private bool suspended;

    public bool Available { get; private set; }

    private AudioOutput() { }

    /// <summary>A device that plays nothing (tests, or a machine without sound).</summary>
    public static AudioOutput Silent() => new();

    public static AudioOutput Open()
    {
        var output = new AudioOutput();
        try
        {
            RL.SetAudioStreamBufferSizeDefault(StreamFrames);
            // Raylib would print its own warning too; the game's one line below is the message.
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            RL.InitAudioDevice();
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            output.Available = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            output.Available = false;
        }
        if (!output.Available) Log.Warning("Audio: no sound device could be opened; the game runs silent");
        else output.StartProbe();
        return output;
    }

    // A null sound device (CI's) takes samples as fast as they come and never waits, so its mixing
    // thread spins a whole core. A silent stream fed for the first second tells: a real device plays
    // it in real time, that one swallows it many times faster, and the game then closes it and runs silent.
    private AudioStream probe;
    private bool probing;
    private long probeStart;
    private long probeFrames;
    private const double ProbeSeconds = 2.0;
    // Big buffers, so even a frame loop slowed by loading feeds a never-waiting device far ahead of the clock.
    private const int ProbeFrames = 16384;

    private void StartProbe()
    {
        RL.SetAudioStreamBufferSizeDefault(ProbeFrames);
        probe = RL.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
        RL.SetAudioStreamBufferSizeDefault(StreamFrames);
        RL.SetAudioStreamVolume(probe, 0f);
        RL.PlayAudioStream(probe);
        probing = true;
        probeStart = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    private void CheckProbe()
    {
        var silence = ProbeSilence;
        for (int refill = 0; refill < 8 && RL.IsAudioStreamProcessed(probe); refill++)
        {
            fixed (short* data = silence) RL.UpdateAudioStream(probe, data, silence.Length);
            probeFrames += ProbeFrames;
        }
        double elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(probeStart).TotalSeconds;
        if (elapsed < ProbeSeconds) return;
        probing = false;
        RL.StopAudioStream(probe);
        RL.UnloadAudioStream(probe);
        double played = probeFrames / (double)SoundSynth.SampleRate;
        if (!PlaysFasterThanRealTime(played, elapsed)) return;
        Log.Warning($"Audio: the sound device took {played:F1} s of sound in {elapsed:F1} s (a null device that never waits); the game runs silent rather than spin a core");
        Dispose();
    }

    private static readonly short[] ProbeSilence = new short[ProbeFrames];

    /// <summary>A real device runs at most its two stream buffers (and a little) ahead of the clock.</summary>
    public static bool PlaysFasterThanRealTime(double playedSeconds, double elapsedSeconds) =>
        playedSeconds > elapsedSeconds * 1.3 + 2.0 * ProbeFrames / SoundSynth.SampleRate;

    private Sound RecipeSound(SoundRecipe recipe)
    {
        if (recipes.TryGetValue(recipe, out var sound)) return sound;
        var samples = SoundSynth.Render(recipe);
        fixed (short* data = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = RL.LoadSoundFromWave(wave); // copies the samples
        }
        return recipes[recipe] = sound;
    }

    private Sound? FileSound(string path)
    {
        if (files.TryGetValue(path, out var cached)) return cached;
        Sound? sound = null;
        var s = RL.LoadSound(path);
        if (RL.IsSoundValid(s)) sound = s;
        else Log.Warning($"Audio: '{path}' could not be read; its event plays its synthesised stand-in");
        return files[path] = sound;
    }

    /// <summary>Starts a recipe; null without a device.</summary>
    public SoundVoice? Play(SoundRecipe recipe, float volume = 1f, float pitch = 1f) =>
        Available ? Start(RecipeSound(recipe), recipe.TotalSeconds, volume, pitch) : null;

    /// <summary>Starts a sound file; null without a device or when the file cannot be read.</summary>
    public SoundVoice? PlayFile(string path, float volume = 1f, float pitch = 1f)
    {
        if (!Available || FileSound(path) is not { } sound) return null;
        float seconds = sound.Stream.SampleRate > 0 ? sound.FrameCount / (float)sound.Stream.SampleRate : 0f;
        return Start(sound, seconds, volume, pitch);
    }

    private SoundVoice Start(Sound source, float seconds, float volume, float pitch)
    {
        var voice = new SoundVoice(RL.LoadSoundAlias(source), seconds);
        voices.Add(voice);
        Set(voice, volume, pitch);
        RL.PlaySound(voice.Sound);
        if (suspended) RL.PauseSound(voice.Sound);
        return voice;
    }

    public void Set(SoundVoice voice, float volume, float pitch)
    {
        if (!Available) return;
        RL.SetSoundVolume(voice.Sound, Math.Max(0f, volume));
        RL.SetSoundPitch(voice.Sound, Math.Clamp(pitch, 0.05f, 8f));
    }

    public void Pause(SoundVoice voice, bool paused)
    {
        voice.Paused = paused;
        if (!Available || suspended) return;
        if (paused) RL.PauseSound(voice.Sound); else RL.ResumeSound(voice.Sound);
    }

    /// <summary>True while it sounds or is paused part way.</summary>
    public bool IsPlaying(SoundVoice voice) => Available && voices.Contains(voice) && (voice.Paused || suspended || RL.IsSoundPlaying(voice.Sound));

    /// <summary>Plays it again from the start (a loop coming round).</summary>
    public void Restart(SoundVoice voice)
    {
        if (Available && voices.Contains(voice)) RL.PlaySound(voice.Sound);
    }

    public void Release(SoundVoice voice)
    {
        if (!voices.Remove(voice)) return;
        RL.StopSound(voice.Sound);
        RL.UnloadSoundAlias(voice.Sound);
    }

    /// <summary>A looping file streamed from disk (music, engine and boost loops); null without a device or when it cannot be read.</summary>
    public StreamVoice? PlayStream(string path, float volume = 1f, float pitch = 1f)
    {
        if (!Available) return null;
        var music = RL.LoadMusicStream(path);
        if (!RL.IsMusicValid(music))
        {
            Log.Warning($"Audio: '{path}' could not be streamed");
            return null;
        }
        music.Looping = true;
        var voice = new StreamVoice(music);
        streams.Add(voice);
        Set(voice, volume, pitch);
        RL.PlayMusicStream(voice.Music);
        if (suspended) RL.PauseMusicStream(voice.Music);
        return voice;
    }

    public void Set(StreamVoice voice, float volume, float pitch)
    {
        if (!Available || !streams.Contains(voice)) return;
        RL.SetMusicVolume(voice.Music, Math.Max(0f, volume));
        RL.SetMusicPitch(voice.Music, Math.Clamp(pitch, 0.05f, 8f));
    }

    public void Pause(StreamVoice voice, bool paused)
    {
        voice.Paused = paused;
        if (!Available || suspended || !streams.Contains(voice)) return;
        if (paused) RL.PauseMusicStream(voice.Music); else RL.ResumeMusicStream(voice.Music);
    }

    public void Release(StreamVoice voice)
    {
        if (!streams.Remove(voice)) return;
        RL.StopMusicStream(voice.Music);
        RL.UnloadMusicStream(voice.Music);
    }

    /// <summary>A running engine hum; null without a device.</summary>
    public HumVoice? StartHum()
    {
        if (!Available) return null;
        var voice = new HumVoice(RL.LoadAudioStream(SoundSynth.SampleRate, 16, 1));
        hums.Add(voice);
        RL.PlayAudioStream(voice.Stream);
        if (suspended) RL.PauseAudioStream(voice.Stream);
        return voice;
    }

    public void PauseHum(HumVoice voice, bool paused)
    {
        voice.Paused = paused;
        if (!Available || suspended || !hums.Contains(voice)) return;
        if (paused) RL.PauseAudioStream(voice.Stream); else RL.ResumeAudioStream(voice.Stream);
    }

    public void StopHum(HumVoice voice)
    {
        if (!hums.Remove(voice)) return;
        RL.StopAudioStream(voice.Stream);
        RL.UnloadAudioStream(voice.Stream);
    }

    /// <summary>The window was minimised or came back: everything holds; on return only what the game had not paused itself resumes.</summary>
    public void PauseAll(bool paused)
    {
        if (!Available || suspended == paused) return;
        suspended = paused;
        foreach (var v in voices)
        {
            if (paused) RL.PauseSound(v.Sound);
            else if (!v.Paused) RL.ResumeSound(v.Sound);
        }
        foreach (var h in hums)
        {
            if (paused) RL.PauseAudioStream(h.Stream);
            else if (!h.Paused) RL.ResumeAudioStream(h.Stream);
        }
        foreach (var m in streams)
        {
            if (paused) RL.PauseMusicStream(m.Music);
            else if (!m.Paused) RL.ResumeMusicStream(m.Music);
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (Available) RL.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Keeps the streams fed; call once per frame (more often does no harm).</summary>
    public void Update()
    {
        if (!Available) return;
        if (probing)
        {
            CheckProbe();
            if (!Available) return;
        }
        foreach (var m in streams) RL.UpdateMusicStream(m.Music);
        Span<short> buffer = stackalloc short[StreamFrames];
        foreach (var hum in hums)
        {
            // The stream holds two buffers, so two refills catch up; a device that swallows samples
            // without playing them (a null sound card) would otherwise keep this loop spinning.
            for (int refill = 0; refill < 2 && RL.IsAudioStreamProcessed(hum.Stream); refill++)
            {
                hum.Generator.Fill(buffer);
                fixed (short* data = buffer) RL.UpdateAudioStream(hum.Stream, data, buffer.Length);
            }
            RL.SetAudioStreamVolume(hum.Stream, Math.Max(0f, hum.Volume));
        }
    }

    public void Dispose()
    {
        if (!Available) return;
        if (probing)
        {
            probing = false;
            RL.StopAudioStream(probe);
            RL.UnloadAudioStream(probe);
        }
        foreach (var h in hums.ToArray()) StopHum(h);
        foreach (var m in streams.ToArray()) Release(m);
        foreach (var v in voices.ToArray()) Release(v);
        foreach (var s in recipes.Values) RL.UnloadSound(s);
        recipes.Clear();
        foreach (var s in files.Values) if (s is { } sound) RL.UnloadSound(sound);
        files.Clear();
        RL.CloseAudioDevice();
        Available = false;
    }
}

/// <summary>One looping file streamed on the device.</summary>
public sealed class StreamVoice
{
    internal StreamVoice(Music music) { Music = music; }
    internal Music Music;
    public bool Paused { get; internal set; }
}

public sealed class HumVoice
{
    internal HumVoice(AudioStream stream) { Stream = stream; }
    internal AudioStream Stream { get; }
    public EngineHum Generator { get; } = new();
    public float Volume { get; set; } = 1f;
    public bool Paused { get; internal set; }
}
