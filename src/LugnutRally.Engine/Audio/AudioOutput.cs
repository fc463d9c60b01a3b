using LugnutRally.Engine.Objects;

namespace LugnutRally.Engine.Audio;

/// <summary>A sound to start: everything the device needs.</summary>
public readonly record struct SoundRequest(uint playingId, string eventName, string? sound, float volume, float pitch, bool loop, float duration, string bus);

public enum AudioCallKind { Post, Stop, StopAll, PauseAll, ResumeAll }

/// <summary>A call the game made on the middleware, known event or not.</summary>
public readonly record struct AudioCall(AudioCallKind kind, string eventName, GameObject? gameObject, uint playingId, bool known, int frame)
{
    public string? gameObjectName => gameObject is { IsDestroyed: false } go ? go.name : null;
}

/// <summary>
/// Where sounds go. The desktop host plays them on the audio device; the headless host records them.
/// Volumes are linear 0..1 with the mixer applied; ids are the playing ids the game got.
/// </summary>
public interface IAudioOutput
{
    void Play(in SoundRequest sound);
    void Stop(uint playingId, float fadeSeconds);
    void SetVolume(uint playingId, float volume);
    void SetPitch(uint playingId, float pitch);
    void SetPaused(uint playingId, bool paused);
    /// <summary>False once a sound has ended by itself (or was never started).</summary>
    bool IsPlaying(uint playingId);
    /// <summary>Once a frame with real time.</summary>
    void Update(float unscaledDeltaTime) { }
    /// <summary>Every post and stop the game makes, for recorders and debug views.</summary>
    void OnCall(in AudioCall call) { }
}

/// <summary>Plays nothing; sounds end at once unless they loop.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private readonly HashSet<uint> loops = new();
    public void Play(in SoundRequest sound) { if (sound.loop) loops.Add(sound.playingId); }
    public void Stop(uint playingId, float fadeSeconds) => loops.Remove(playingId);
    public void SetVolume(uint playingId, float volume) { }
    public void SetPitch(uint playingId, float pitch) { }
    public void SetPaused(uint playingId, bool paused) { }
    public bool IsPlaying(uint playingId) => loops.Contains(playingId);
}

/// <summary>
/// Records what the game asked of the middleware so tests can assert on it. A sound "plays" for
/// its event's duration (or <see cref="defaultDuration"/>) of real time; loops play until stopped.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public sealed class Sound
    {
        public SoundRequest request;
        public float volume, pitch, remaining;
        public bool playing = true, paused, stoppedByGame;
    }

    private readonly List<AudioCall> calls = new();
    private readonly List<Sound> sounds = new();
    private readonly Dictionary<uint, Sound> byId = new();
    private readonly Stack<Sound> spare = new();

    /// <summary>Seconds a non-looping sound without a known duration lasts.</summary>
    public float defaultDuration = 1f;
    /// <summary>Off: nothing is kept (long benchmark runs).</summary>
    public bool keepRecords = true;

    /// <summary>Records for <paramref name="atOnce"/> sounds playing together, made now: without records they are used again, so a long run's busiest moment allocates nothing.</summary>
    public void Reserve(int atOnce)
    {
        byId.EnsureCapacity(atOnce);
        spare.EnsureCapacity(atOnce);
        while (spare.Count < atOnce) spare.Push(new Sound());
    }

    public IReadOnlyList<AudioCall> Calls => calls;
    public IReadOnlyList<Sound> Sounds => sounds;

    /// <summary>Names of the events posted, in order.</summary>
    public List<string> Posts => calls.Where(c => c.kind == AudioCallKind.Post).Select(c => c.eventName).ToList();

    public int PostCount(string eventName) => calls.Count(c => c.kind == AudioCallKind.Post && c.eventName == eventName);
    public bool WasPosted(string eventName) => PostCount(eventName) > 0;
    public bool WasStopped(string eventName) => calls.Any(c => c.kind == AudioCallKind.Stop && c.eventName == eventName);
    public Sound? SoundOf(uint playingId) => byId.TryGetValue(playingId, out var s) ? s : null;
    public IEnumerable<Sound> PlayingSounds => sounds.Where(s => s.playing);

    public void Clear()
    {
        calls.Clear();
        sounds.RemoveAll(s => !s.playing);
        foreach (var id in byId.Where(p => !p.Value.playing).Select(p => p.Key).ToList()) byId.Remove(id);
    }

    public void OnCall(in AudioCall call)
    {
        if (keepRecords) calls.Add(call);
    }

    public void Play(in SoundRequest sound)
    {
        // Without records a forgotten sound's record is used again: a long run allocates nothing per sound.
        var s = !keepRecords && spare.Count > 0 ? spare.Pop() : new Sound();
        s.request = sound;
        s.volume = sound.volume;
        s.pitch = sound.pitch;
        s.remaining = sound.duration > 0f ? sound.duration : defaultDuration;
        s.playing = true;
        s.paused = s.stoppedByGame = false;
        byId[sound.playingId] = s;
        if (keepRecords) sounds.Add(s);
    }

    public void Stop(uint playingId, float fadeSeconds)
    {
        if (!byId.TryGetValue(playingId, out var s)) return;
        s.playing = false;
        s.stoppedByGame = true;
        if (!keepRecords) Forget(playingId, s);
    }

    private void Forget(uint playingId, Sound s)
    {
        byId.Remove(playingId);
        spare.Push(s);
    }

    public void SetVolume(uint playingId, float volume) { if (byId.TryGetValue(playingId, out var s)) s.volume = volume; }
    public void SetPitch(uint playingId, float pitch) { if (byId.TryGetValue(playingId, out var s)) s.pitch = pitch; }
    public void SetPaused(uint playingId, bool paused) { if (byId.TryGetValue(playingId, out var s)) s.paused = paused; }
    public bool IsPlaying(uint playingId) => byId.TryGetValue(playingId, out var s) && s.playing;
    /// <summary>Sounds it still tracks: every one ever played while it keeps records, else only those playing.</summary>
    public int TrackedCount => byId.Count;

    public void Update(float unscaledDeltaTime)
    {
        foreach (var (id, s) in byId)
        {
            if (!s.playing || s.paused || s.request.loop) continue;
            s.remaining -= unscaledDeltaTime;
            if (s.remaining > 0f) continue;
            s.playing = false;
            // Without records a finished sound is forgotten, as a stopped one is: a long run stays as cheap as a short one.
            if (!keepRecords) Forget(id, s);
        }
    }
}
