using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Audio;

/// <summary>
/// Exposed volumes in decibels and snapshots that blend them. A value set with <see cref="SetFloat"/>
/// belongs to the game from then on and snapshots leave it alone until <see cref="ClearFloat"/>.
/// Buses multiply down: a bus's gain is its volume plus its parents', in decibels.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this a volume is silence.</summary>
    public const float SilenceDb = -80f;

    private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> overridden = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerSnapshot> snapshots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioBusDef> buses = new(StringComparer.Ordinal);
    private readonly List<(string name, float from, float to)> blend = new();
    private float blendTime, blendElapsed;

    /// <summary>Goes up whenever a volume changes, so voices know to recompute.</summary>
    public int version { get; private set; }

    public AudioMixerSnapshot? currentSnapshot { get; private set; }

    public bool SetFloat(string name, float decibels)
    {
        if (string.IsNullOrEmpty(name) || float.IsNaN(decibels)) return false;
        overridden.Add(name);
        values[name] = decibels;
        for (int i = blend.Count - 1; i >= 0; i--) if (blend[i].name == name) blend.RemoveAt(i);
        version++;
        return true;
    }

    public bool GetFloat(string name, out float decibels) => values.TryGetValue(name, out decibels);

    /// <summary>Hands the value back to the snapshots (it takes the current snapshot's value).</summary>
    public void ClearFloat(string name)
    {
        if (!overridden.Remove(name)) return;
        if (currentSnapshot != null && currentSnapshot.values.TryGetValue(name, out float v)) values[name] = v;
        version++;
    }

    public AudioMixerSnapshot AddSnapshot(string name, Dictionary<string, float> snapshotValues)
    {
        var s = new AudioMixerSnapshot(this, name, new Dictionary<string, float>(snapshotValues, StringComparer.Ordinal));
        snapshots[name] = s;
        return s;
    }

    public AudioMixerSnapshot? FindSnapshot(string name) => snapshots.TryGetValue(name, out var s) ? s : null;

    public void AddBus(AudioBusDef bus)
    {
        buses[bus.name] = bus;
        version++;
    }

    /// <summary>Blends every value the snapshot holds (and the game does not) to it over <paramref name="seconds"/> of real time.</summary>
    public void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        currentSnapshot = snapshot;
        blend.Clear();
        foreach (var (name, to) in snapshot.values)
        {
            if (overridden.Contains(name)) continue;
            float from = values.TryGetValue(name, out float v) ? v : 0f;
            blend.Add((name, from, to));
        }
        blendTime = MathF.Max(0f, seconds);
        blendElapsed = 0f;
        Step(0f);
    }

    internal void Step(float dt)
    {
        if (blend.Count == 0) return;
        blendElapsed += dt;
        float t = blendTime <= 0f ? 1f : MathUtil.Clamp01(blendElapsed / blendTime);
        for (int i = 0; i < blend.Count; i++)
        {
            var (name, from, to) = blend[i];
            values[name] = from + (to - from) * t;
        }
        version++;
        if (t >= 1f) blend.Clear();
    }

    /// <summary>Gain of a bus in decibels: its exposed volume plus its parents'.</summary>
    public float BusGainDb(string bus)
    {
        float db = 0f;
        string? current = bus;
        for (int depth = 0; current != null && depth < 16; depth++)
        {
            if (!buses.TryGetValue(current, out var def)) break;
            if (def.volumeParameter != null && values.TryGetValue(def.volumeParameter, out float v)) db += v;
            current = def.parent;
        }
        return db;
    }

    public static float DbToLinear(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);
    public static float LinearToDb(float linear) => linear <= 1e-4f ? SilenceDb : 20f * MathF.Log10(linear);
}

public sealed class AudioMixerSnapshot
{
    private readonly AudioMixer mixer;
    public string name { get; }
    internal readonly Dictionary<string, float> values;

    internal AudioMixerSnapshot(AudioMixer mixer, string name, Dictionary<string, float> values)
    {
        this.mixer = mixer;
        this.name = name;
        this.values = values;
    }

    public IReadOnlyDictionary<string, float> Values => values;

    public void TransitionTo(float seconds) => mixer.TransitionTo(this, seconds);
}
