using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Audio;

/// <summary>
/// Mixes what the game plays into one stereo track in software, with the same files, volumes, pitches,
/// loops, fades and pauses as the device, and no device needed: a race's sound can be recorded headless or
/// beside the real output, then written as a WAV and measured.
/// </summary>
public sealed unsafe class MixdownAudioOutput : IAudioOutput
{
    public const int Rate = 44100;

    private sealed class Voice
    {
        public float[]? Clip;          // interleaved stereo
        public double Position;         // in frames
        public float Volume, Pitch;
        public bool Loop, Paused;
        public float Fade = -1, FadeTotal;
        public string EventName = "";
    }

    private static readonly Dictionary<string, float[]?> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, Voice> voices = new();
    private readonly List<Voice> fading = new();
    private readonly List<uint> ended = new();
    private readonly List<float> mix = new();
    private double owedFrames;

    public Func<string> ContentFolder { get; set; } = () => Resources.ContentFolder;

    /// <summary>The mixed track so far, interleaved stereo at <see cref="Rate"/>.</summary>
    public IReadOnlyList<float> Mix => mix;

    public double Seconds => mix.Count / 2.0 / Rate;

    /// <summary>Event names in the order their sounds started with something to play.</summary>
    public List<string> Heard { get; } = new();

    public void Play(in SoundRequest request)
    {
        string? file = ContentFiles.Find(ContentFolder(), request.sound, EngineAudioOutput.SoundExtensions);
        var v = new Voice { Clip = file != null ? Load(file) : null, Volume = request.volume, Pitch = request.pitch, Loop = request.loop, EventName = request.eventName };
        if (v.Clip != null) Heard.Add(request.eventName);
        voices[request.playingId] = v;
    }

    /// <summary>The file as 44.1 kHz stereo floats, decoded once (null when it cannot be read).</summary>
    public static float[]? Load(string path)
    {
        lock (clips)
        {
            if (clips.TryGetValue(path, out var cached)) return cached;
            float[]? data = null;
            // Raylib would log every file it decodes.
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            var wave = RL.LoadWave(path);
            if (RL.IsWaveValid(wave))
            {
                RL.WaveFormat(ref wave, Rate, 32, 2);
                float* samples = RL.LoadWaveSamples(wave);
                data = new float[wave.SampleCount * 2];
                new ReadOnlySpan<float>(samples, data.Length).CopyTo(data);
                RL.UnloadWaveSamples(samples);
                RL.UnloadWave(wave);
            }
            else Log.Warning($"Audio: '{path}' could not be decoded");
            return clips[path] = data;
        }
    }

    public void Stop(uint playingId, float fadeSeconds)
    {
        if (!voices.Remove(playingId, out var v)) return;
        if (fadeSeconds > 0f && v.Clip != null && !v.Paused) { v.Fade = v.FadeTotal = fadeSeconds; fading.Add(v); }
    }

    public void SetVolume(uint playingId, float volume) { if (voices.TryGetValue(playingId, out var v)) v.Volume = volume; }
    public void SetPitch(uint playingId, float pitch) { if (voices.TryGetValue(playingId, out var v)) v.Pitch = pitch; }
    public void SetPaused(uint playingId, bool paused) { if (voices.TryGetValue(playingId, out var v)) v.Paused = paused; }

    /// <summary>Loops play until stopped; a one-shot until its file has played through (a file that could not be read: at once).</summary>
    public bool IsPlaying(uint playingId) => voices.ContainsKey(playingId);

    public void Update(float unscaledDeltaTime)
    {
        owedFrames += unscaledDeltaTime * Rate;
        int frames = (int)owedFrames;
        owedFrames -= frames;
        if (frames <= 0) return;
        int start = mix.Count;
        for (int i = 0; i < frames * 2; i++) mix.Add(0f);
        ended.Clear();
        foreach (var (id, v) in voices)
            if (v.Paused) continue;
            else if (!Render(v, start, frames, 1f, 0f)) ended.Add(id);
        foreach (uint id in ended) voices.Remove(id);
        for (int i = fading.Count - 1; i >= 0; i--)
        {
            var v = fading[i];
            float from = v.Fade / v.FadeTotal;
            v.Fade -= unscaledDeltaTime;
            float to = Math.Max(0f, v.Fade / v.FadeTotal);
            if (!Render(v, start, frames, from, to) || v.Fade <= 0f) fading.RemoveAt(i);
        }
    }

    /// <summary>Adds the voice into the mix; false once a one-shot has run out.</summary>
    private bool Render(Voice v, int start, int frames, float gainFrom, float gainTo)
    {
        var clip = v.Clip;
        if (clip == null) return v.Loop;
        int length = clip.Length / 2;
        if (length == 0) return false;
        double step = Math.Clamp(v.Pitch, 0.05f, 8f);
        for (int i = 0; i < frames; i++)
        {
            if (v.Position >= length)
            {
                if (!v.Loop) return false;
                v.Position -= length;
            }
            int a = (int)v.Position, b = a + 1 < length ? a + 1 : (v.Loop ? 0 : a);
            float t = (float)(v.Position - a);
            float gain = v.Volume * (gainFrom + (gainTo - gainFrom) * i / frames);
            mix[start + 2 * i] += (clip[2 * a] + (clip[2 * b] - clip[2 * a]) * t) * gain;
            mix[start + 2 * i + 1] += (clip[2 * a + 1] + (clip[2 * b + 1] - clip[2 * a + 1]) * t) * gain;
            v.Position += step;
        }
        return v.Loop || v.Position < length;
    }

    /// <summary>Peak and RMS of the track (or a stretch of it), in dBFS; the share of samples at full scale.</summary>
    public (double peakDb, double rmsDb, double clipped) Level(double fromSeconds = 0, double toSeconds = double.MaxValue)
    {
        int a = Math.Clamp((int)(fromSeconds * Rate) * 2, 0, mix.Count), b = Math.Clamp((int)Math.Min(toSeconds * Rate * 2, mix.Count), a, mix.Count);
        double peak = 0, sum = 0;
        int clipped = 0;
        for (int i = a; i < b; i++)
        {
            double s = Math.Abs(mix[i]);
            peak = Math.Max(peak, s);
            sum += s * s;
            if (s >= 1.0) clipped++;
        }
        int n = Math.Max(1, b - a);
        static double Db(double x) => x <= 1e-5 ? -100 : 20 * Math.Log10(x);
        return (Db(peak), Db(Math.Sqrt(sum / n)), clipped / (double)n);
    }

    /// <summary>Writes the track as 16-bit stereo WAV (samples past full scale are limited).</summary>
    public void WriteWav(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var w = new BinaryWriter(File.Create(path));
        int bytes = mix.Count * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(Rate); w.Write(Rate * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (float s in mix) w.Write((short)Math.Clamp(Math.Round(s * 32767), -32768, 32767));
    }
}

/// <summary>Sends the game's sounds to two outputs; the first one answers whether a sound still plays.</summary>
public sealed class TeeAudioOutput(IAudioOutput primary, IAudioOutput secondary) : IAudioOutput
{
    public void Play(in SoundRequest sound) { primary.Play(sound); secondary.Play(sound); }
    public void Stop(uint playingId, float fadeSeconds) { primary.Stop(playingId, fadeSeconds); secondary.Stop(playingId, fadeSeconds); }
    public void SetVolume(uint playingId, float volume) { primary.SetVolume(playingId, volume); secondary.SetVolume(playingId, volume); }
    public void SetPitch(uint playingId, float pitch) { primary.SetPitch(playingId, pitch); secondary.SetPitch(playingId, pitch); }
    public void SetPaused(uint playingId, bool paused) { primary.SetPaused(playingId, paused); secondary.SetPaused(playingId, paused); }
    public bool IsPlaying(uint playingId) => primary.IsPlaying(playingId);
    public void Update(float unscaledDeltaTime) { primary.Update(unscaledDeltaTime); secondary.Update(unscaledDeltaTime); }
    public void OnCall(in AudioCall call) { primary.OnCall(call); secondary.OnCall(call); }
}
