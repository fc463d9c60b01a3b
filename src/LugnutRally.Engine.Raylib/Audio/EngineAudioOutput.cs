using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Content;

namespace LugnutRally.Engine.Raylib.Audio;

/// <summary>
/// The engine's audio model on the desktop's sound device. A sound plays from its file in the
/// content folder when there is one, else from the event's synthesised stand-in (engine hums,
/// loops, one-shots by event family). Volumes arrive with the mixer's decibels already applied;
/// pitch changes (an "RPM" parameter bound to pitch) retune the hum. Without a device, or for an
/// event with nothing to play, a sound still lasts its known length so the game behaves the same.
/// </summary>
public sealed class EngineAudioOutput(AudioOutput device) : IAudioOutput
{
    public static readonly string[] SoundExtensions = [".wav", ".ogg", ".mp3"];

    private sealed class Voice
    {
        public EventSoundKind Kind;
        public SoundVoice? Sound;
        public StreamVoice? Stream;
        public HumVoice? Hum;
        public bool Loop, Paused;
        public float Volume, Pitch;
        /// <summary>Seconds left of a sound that only exists on paper (no device, nothing to play).</summary>
        public float Remaining;
        public float Fade, FadeTotal;
        public bool Audible => Sound != null || Hum != null || Stream != null;
    }

    private readonly Dictionary<uint, Voice> voices = new();
    private readonly List<Voice> fading = new();
    private readonly List<uint> finished = new();

    /// <summary>Where sound files are looked for; the content folder by default.</summary>
    public Func<string> ContentFolder { get; set; } = () => Resources.ContentFolder;

    public int VoiceCount => voices.Count;

    /// <summary>What a request will play: a file path, or the event's synthesised kind.</summary>
    public (string? File, EventSound Synth) Resolve(in SoundRequest request) =>
        (ContentFiles.Find(ContentFolder(), request.sound, SoundExtensions), EventSound.For(request.eventName));

    public void Play(in SoundRequest request)
    {
        if (voices.Remove(request.playingId, out var old)) Release(old);
        var (file, synth) = Resolve(request);
        var v = new Voice { Volume = request.volume, Pitch = request.pitch };
        float seconds = request.duration;
        if (file != null)
        {
            v.Kind = request.loop ? EventSoundKind.Loop : EventSoundKind.OneShot;
            // Loops stream, so they come round without a gap; one-shots are held in memory.
            if (request.loop) v.Stream = device.PlayStream(file, request.volume, request.pitch);
            else v.Sound = device.PlayFile(file, request.volume, request.pitch);
        }
        if (v.Sound == null && v.Stream == null)
        {
            v.Kind = file != null && synth.Kind == EventSoundKind.Silent ? v.Kind : synth.Kind;
            if (synth.Kind == EventSoundKind.EngineHum)
            {
                v.Hum = device.StartHum();
                if (v.Hum != null) { v.Hum.Volume = request.volume; v.Hum.Generator.Pitch = request.pitch; }
            }
            else if (synth.Recipe != null)
            {
                v.Sound = device.Play(synth.Recipe, request.volume, request.pitch);
                if (seconds <= 0f) seconds = synth.Recipe.TotalSeconds;
            }
        }
        v.Loop = request.loop || v.Kind is EventSoundKind.Loop or EventSoundKind.EngineHum;
        v.Remaining = seconds / Math.Max(0.05f, request.pitch);
        voices[request.playingId] = v;
    }

    public void Stop(uint playingId, float fadeSeconds)
    {
        if (!voices.Remove(playingId, out var v)) return;
        if (fadeSeconds > 0f && v.Audible && !v.Paused)
        {
            v.Fade = v.FadeTotal = fadeSeconds;
            fading.Add(v);
        }
        else Release(v);
    }

    public void SetVolume(uint playingId, float volume)
    {
        if (!voices.TryGetValue(playingId, out var v)) return;
        v.Volume = volume;
        Apply(v, volume);
    }

    public void SetPitch(uint playingId, float pitch)
    {
        if (!voices.TryGetValue(playingId, out var v)) return;
        v.Pitch = pitch;
        Apply(v, v.Volume);
    }

    public void SetPaused(uint playingId, bool paused)
    {
        if (!voices.TryGetValue(playingId, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (v.Sound != null) device.Pause(v.Sound, paused);
        if (v.Stream != null) device.Pause(v.Stream, paused);
        if (v.Hum != null) device.PauseHum(v.Hum, paused);
    }

    public bool IsPlaying(uint playingId) => voices.ContainsKey(playingId);

    /// <summary>The hum behind a playing id, while it plays (for read-outs and tests).</summary>
    public float? HumPitch(uint playingId) => voices.TryGetValue(playingId, out var v) ? v.Hum?.Generator.Pitch : null;

    public void Update(float unscaledDeltaTime)
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.Paused || v.Stream != null) continue;
            if (v.Sound != null)
            {
                if (device.IsPlaying(v.Sound)) continue;
                if (v.Loop) device.Restart(v.Sound);
                else finished.Add(id);
            }
            else if (v.Hum == null && !v.Loop)
            {
                v.Remaining -= unscaledDeltaTime;
                if (v.Remaining <= 0f) finished.Add(id);
            }
        }
        foreach (var id in finished)
            if (voices.Remove(id, out var v)) Release(v);

        for (int i = fading.Count - 1; i >= 0; i--)
        {
            var v = fading[i];
            v.Fade -= unscaledDeltaTime;
            if (v.Fade <= 0f) { Release(v); fading.RemoveAt(i); }
            else Apply(v, v.Volume * v.Fade / v.FadeTotal);
        }
        device.Update();
    }

    private void Apply(Voice v, float volume)
    {
        if (v.Sound != null) device.Set(v.Sound, volume, v.Pitch);
        if (v.Stream != null) device.Set(v.Stream, volume, v.Pitch);
        if (v.Hum != null) { v.Hum.Volume = volume; v.Hum.Generator.Pitch = v.Pitch; }
    }

    private void Release(Voice v)
    {
        if (v.Sound != null) device.Release(v.Sound);
        if (v.Stream != null) device.Release(v.Stream);
        if (v.Hum != null) device.StopHum(v.Hum);
        v.Sound = null;
        v.Stream = null;
        v.Hum = null;
    }
}
