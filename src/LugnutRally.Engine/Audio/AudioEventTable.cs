using System.Text.Json;
using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Engine.Audio;

public enum AudioAction
{
    /// <summary>Starts the event's sound.</summary>
    Play,
    /// <summary>Stops every playing instance of the <see cref="AudioEventDef.targets"/> (on the posting object, or everywhere when posted without one).</summary>
    Stop,
    /// <summary>Stops everything (on the posting object, or everywhere).</summary>
    StopAll,
}

public enum AudioParameterTarget { Volume, Pitch }

/// <summary>A named game parameter ("RPM") mapped linearly onto a sound's volume or pitch factor.</summary>
public sealed class AudioParameterBinding
{
    public string parameter = "";
    public AudioParameterTarget target = AudioParameterTarget.Pitch;
    public float inMin, inMax = 1f;
    public float outMin = 1f, outMax = 1f;

    public float Map(float value)
    {
        float t = Math.Abs(inMax - inMin) < 1e-9f ? 0f : Math.Clamp((value - inMin) / (inMax - inMin), 0f, 1f);
        return outMin + (outMax - outMin) * t;
    }
}

/// <summary>One event of the sound vocabulary: what posting its name does.</summary>
public sealed class AudioEventDef
{
    public string name = "";
    public AudioAction action = AudioAction.Play;
    /// <summary>The sound asset the host plays (a path under the content folder).</summary>
    public string? sound;
    /// <summary>Linear gain 0..1 before the bus.</summary>
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public string bus = "Master";
    /// <summary>Seconds the sound lasts, when known; the host knows it from the file, the recording output uses it.</summary>
    public float duration;
    /// <summary>Seconds to fade out when stopped.</summary>
    public float fadeOut;
    /// <summary>Events a stop action stops.</summary>
    public string[] targets = [];
    public AudioParameterBinding[] parameters = [];
}

public sealed class AudioBusDef
{
    public string name = "Master";
    public string? parent;
    /// <summary>The mixer's exposed volume (decibels) that attenuates this bus, e.g. "SFXVol".</summary>
    public string? volumeParameter;
}

/// <summary>
/// The middleware's data: events by name, buses and mixer snapshots. Loaded from JSON:
/// <code>
/// { "buses": [ { "name": "SFX", "parent": "Master", "volume": "SFXVol" } ],
///   "snapshots": [ { "name": "Master", "values": { "SFXVol": -5 } } ],
///   "events": [ { "name": "SFX/Race/BoostLoop", "sound": "Sound/boost_loop.wav", "loop": true, "bus": "SFX",
///                 "volume": 0.8, "pitch": 1, "duration": 1.5, "fadeOut": 0.2,
///                 "parameters": [ { "name": "RPM", "target": "pitch", "in": [500, 8000], "out": [0.8, 2] } ] },
///               { "name": "SFX/Engine/Stop", "action": "stop", "targets": [ "SFX/Engine" ] } ] }
/// </code>
/// Faulty entries are logged with their position and dropped; the rest loads.
/// </summary>
public sealed class AudioEventTable
{
    private readonly Dictionary<string, AudioEventDef> events = new(StringComparer.Ordinal);
    private readonly List<AudioBusDef> buses = new();
    private readonly Dictionary<string, Dictionary<string, float>> snapshots = new(StringComparer.Ordinal);
    private readonly List<string> problems = new();

    public IReadOnlyCollection<AudioEventDef> Events => events.Values;
    public IReadOnlyList<AudioBusDef> Buses => buses;
    public IReadOnlyDictionary<string, Dictionary<string, float>> Snapshots => snapshots;
    /// <summary>What was wrong with the data, one line each (also logged as warnings).</summary>
    public IReadOnlyList<string> Problems => problems;

    public AudioEventDef? Find(string name) => events.TryGetValue(name, out var d) ? d : null;

    public AudioEventTable Add(AudioEventDef def)
    {
        events[def.name] = def;
        return this;
    }

    public AudioEventTable AddBus(string name, string? volumeParameter, string? parent = "Master")
    {
        buses.Add(new AudioBusDef { name = name, volumeParameter = volumeParameter, parent = name == "Master" ? null : parent });
        return this;
    }

    public AudioEventTable AddSnapshot(string name, Dictionary<string, float> values)
    {
        snapshots[name] = values;
        return this;
    }

    public static AudioEventTable FromJson(string json, string source = "audio events")
    {
        var table = new AudioEventTable();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            table.Problem($"{source}: not valid JSON ({e.Message})");
            return table;
        }
        using (doc)
        {
            try
            {
                table.Read(doc.RootElement, source);
            }
            catch (InvalidOperationException e)
            {
                // A text escape that decodes to no text (a lone surrogate): the rest of the file is not trusted.
                table.Problem($"{source}: malformed text ({e.Message})");
                table.events.Clear();
                table.buses.Clear();
                table.snapshots.Clear();
                return table;
            }
        }
        table.Validate(source);
        return table;
    }

    private void Read(JsonElement root, string source)
    {
        var table = this;
        {
            if (root.ValueKind != JsonValueKind.Object) { table.Problem($"{source}: the top level must be an object"); return; }
            if (root.TryGetProperty("buses", out var bs) && bs.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var b in bs.EnumerateArray())
                {
                    var name = Str(b, "name");
                    if (string.IsNullOrEmpty(name)) table.Problem($"{source}: bus {i} has no name");
                    else table.buses.Add(new AudioBusDef { name = name, parent = Str(b, "parent") ?? (name == "Master" ? null : "Master"), volumeParameter = Str(b, "volume") });
                    i++;
                }
            }
            if (root.TryGetProperty("snapshots", out var ss) && ss.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var s in ss.EnumerateArray())
                {
                    var name = Str(s, "name");
                    if (string.IsNullOrEmpty(name)) { table.Problem($"{source}: snapshot {i++} has no name"); continue; }
                    var values = new Dictionary<string, float>(StringComparer.Ordinal);
                    if (s.TryGetProperty("values", out var vs) && vs.ValueKind == JsonValueKind.Object)
                        foreach (var p in vs.EnumerateObject())
                        {
                            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f) && float.IsFinite(f)) values[p.Name] = f;
                            else table.Problem($"{source}: snapshot '{name}' value '{p.Name}' is not a number");
                        }
                    table.snapshots[name] = values;
                    i++;
                }
            }
            if (root.TryGetProperty("events", out var es) && es.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var e in es.EnumerateArray()) table.ReadEvent(e, source, i++);
            }
        }
    }

    private void ReadEvent(JsonElement e, string source, int index)
    {
        var name = Str(e, "name");
        if (string.IsNullOrEmpty(name)) { Problem($"{source}: event {index} has no name"); return; }
        var def = new AudioEventDef { name = name };
        var action = Str(e, "action") ?? "play";
        switch (action.ToLowerInvariant())
        {
            case "play": def.action = AudioAction.Play; break;
            case "stop": def.action = AudioAction.Stop; break;
            case "stopall": def.action = AudioAction.StopAll; break;
            default: Problem($"{source}: event '{name}' has unknown action '{action}'"); return;
        }
        def.sound = Str(e, "sound");
        def.volume = Num(e, "volume", 1f);
        def.pitch = Num(e, "pitch", 1f);
        def.duration = Num(e, "duration", 0f);
        def.fadeOut = Num(e, "fadeOut", 0f);
        def.loop = e.TryGetProperty("loop", out var l) && l.ValueKind == JsonValueKind.True;
        def.bus = Str(e, "bus") ?? "Master";
        if (e.TryGetProperty("targets", out var ts) && ts.ValueKind == JsonValueKind.Array)
            def.targets = ts.EnumerateArray().Where(t => t.ValueKind == JsonValueKind.String).Select(t => t.GetString()!).ToArray();
        if (e.TryGetProperty("parameters", out var ps) && ps.ValueKind == JsonValueKind.Array)
        {
            var list = new List<AudioParameterBinding>();
            foreach (var p in ps.EnumerateArray())
            {
                var pn = Str(p, "name");
                if (string.IsNullOrEmpty(pn)) { Problem($"{source}: event '{name}' has a parameter without a name"); continue; }
                var b = new AudioParameterBinding { parameter = pn };
                var target = Str(p, "target") ?? "pitch";
                if (target.Equals("volume", StringComparison.OrdinalIgnoreCase)) b.target = AudioParameterTarget.Volume;
                else if (!target.Equals("pitch", StringComparison.OrdinalIgnoreCase)) { Problem($"{source}: event '{name}' parameter '{pn}' has unknown target '{target}'"); continue; }
                if (!Pair(p, "in", out b.inMin, out b.inMax) || !Pair(p, "out", out b.outMin, out b.outMax))
                {
                    Problem($"{source}: event '{name}' parameter '{pn}' needs \"in\" and \"out\" as two numbers each");
                    continue;
                }
                list.Add(b);
            }
            def.parameters = list.ToArray();
        }
        if (def.volume < 0f || def.pitch <= 0f) { Problem($"{source}: event '{name}' has a negative volume or a pitch of 0 or less"); return; }
        if (def.action == AudioAction.Play && string.IsNullOrEmpty(def.sound)) Problem($"{source}: event '{name}' plays no sound");
        if (events.ContainsKey(name)) Problem($"{source}: event '{name}' appears twice; the later one is used");
        events[name] = def;
    }

    private void Validate(string source)
    {
        var busNames = new HashSet<string>(buses.Select(b => b.name), StringComparer.Ordinal) { "Master" };
        foreach (var b in buses)
            if (b.parent != null && !busNames.Contains(b.parent)) Problem($"{source}: bus '{b.name}' has unknown parent '{b.parent}'");
        foreach (var e in events.Values)
        {
            if (!busNames.Contains(e.bus)) Problem($"{source}: event '{e.name}' uses unknown bus '{e.bus}' (plays on Master)");
            foreach (var t in e.targets)
                if (!events.ContainsKey(t)) Problem($"{source}: stop event '{e.name}' names unknown event '{t}'");
        }
    }

    private void Problem(string message)
    {
        problems.Add(message);
        Log.Warning(message);
    }

    private static string? Str(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
    // A number too large for a float would come back as infinity; such a value is treated as absent.
    private static float Num(JsonElement e, string name, float fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) ? f : fallback;

    private static bool Pair(JsonElement e, string name, out float a, out float b)
    {
        a = b = 0f;
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) return false;
        if (v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number) return false;
        return v[0].TryGetSingle(out a) && v[1].TryGetSingle(out b) && float.IsFinite(a) && float.IsFinite(b);
    }
}
