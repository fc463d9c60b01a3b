using LugnutRally.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Audio;

/// <summary>
/// Raylib's audio device. Without a sound device the game runs silent: one warning, and every
/// call after it does nothing.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    private readonly Dictionary<SoundRecipe, Sound> sounds = new();
    private readonly List<HumVoice> hums = new();
    private const int StreamFrames = 2048;

    public bool Available { get; private set; }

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
        return output;
    }

    /// <summary>Plays a recipe once; returns false when there is no device.</summary>
    public bool Play(SoundRecipe recipe, float volume = 1f, float pitch = 1f)
    {
        if (!Available) return false;
        if (!sounds.TryGetValue(recipe, out var sound))
        {
            var samples = SoundSynth.Render(recipe);
            fixed (short* data = samples)
            {
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                sound = RL.LoadSoundFromWave(wave); // copies the samples
            }
            sounds[recipe] = sound;
        }
        RL.SetSoundVolume(sound, volume);
        RL.SetSoundPitch(sound, pitch);
        RL.PlaySound(sound);
        return true;
    }

    public void Stop(SoundRecipe recipe)
    {
        if (Available && sounds.TryGetValue(recipe, out var sound)) RL.StopSound(sound);
    }

    public bool IsPlaying(SoundRecipe recipe) => Available && sounds.TryGetValue(recipe, out var s) && RL.IsSoundPlaying(s);

    /// <summary>A running engine hum; null without a device.</summary>
    public HumVoice? StartHum()
    {
        if (!Available) return null;
        var voice = new HumVoice(RL.LoadAudioStream(SoundSynth.SampleRate, 16, 1));
        hums.Add(voice);
        RL.PlayAudioStream(voice.Stream);
        return voice;
    }

    public void StopHum(HumVoice voice)
    {
        if (!hums.Remove(voice)) return;
        RL.StopAudioStream(voice.Stream);
        RL.UnloadAudioStream(voice.Stream);
    }

    public void PauseAll(bool paused)
    {
        if (!Available) return;
        foreach (var s in sounds.Values) { if (paused) RL.PauseSound(s); else RL.ResumeSound(s); }
        foreach (var h in hums) { if (paused) RL.PauseAudioStream(h.Stream); else RL.ResumeAudioStream(h.Stream); }
    }

    public void SetMasterVolume(float volume)
    {
        if (Available) RL.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Keeps the streams fed; call once per frame.</summary>
    public void Update()
    {
        if (!Available) return;
        Span<short> buffer = stackalloc short[StreamFrames];
        foreach (var hum in hums)
        {
            while (RL.IsAudioStreamProcessed(hum.Stream))
            {
                hum.Generator.Fill(buffer);
                fixed (short* data = buffer) RL.UpdateAudioStream(hum.Stream, data, buffer.Length);
            }
            RL.SetAudioStreamVolume(hum.Stream, hum.Volume);
        }
    }

    public void Dispose()
    {
        if (!Available) return;
        foreach (var h in hums.ToArray()) StopHum(h);
        foreach (var s in sounds.Values) RL.UnloadSound(s);
        sounds.Clear();
        RL.CloseAudioDevice();
        Available = false;
    }
}

public sealed class HumVoice
{
    internal HumVoice(AudioStream stream) { Stream = stream; }
    internal AudioStream Stream { get; }
    public EngineHum Generator { get; } = new();
    public float Volume { get; set; } = 1f;
}
