/*
 * Turns named events into playing sounds and keeps them in step with game parameters and mixer
 * volumes. Post looks a name up in the banks, then the table, and either stops voices or adds one
 * to the shared voice list and hands it to the output. Parameter and mixer changes only leave a
 * mark; OnEndOfFrame advances the mixer and the output, drops finished or orphaned voices and
 * sends changed volumes and pitches on. The static AudioEvents forwards calls to the engine
 * registered with the current Runtime.
 */
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;

namespace LugnutRally.Engine.Audio;

/// <summary>
/// The audio middleware: events posted by name (optionally on a game object) start sounds from the
/// event table, stop actions stop them, named parameters shape volume and pitch, and the mixer's
/// volumes and snapshots set the buses. Sounds of a destroyed object stop. Unknown events are
/// logged once and do nothing. Book-keeping runs at the end of each frame on real time.
/// </summary>
public sealed class AudioEngine : EngineSystem
{
    /// <summary>
    /// A value type: a voice read from the list is a copy, so a change to it must be stored back at
    /// its index.
    /// </summary>
    private struct Voice
    {
        public uint id;
        public AudioEventDef def;
        /// <summary>
        /// May be null for a sound posted without an object; such a voice reads global parameters
        /// and is reached by stops that name no object.
        /// </summary>
        public GameObject? owner;
        /// <summary>
        /// The values last given to the output, with parameters and bus gain applied. OnEndOfFrame
        /// compares against them to decide what to send.
        /// </summary>
        public float volume, pitch;
    }

    private IAudioOutput output = new NullAudioOutput();
    private AudioEventTable table = new();
    // Sound banks loaded on top of the table (a language's voices, a car's or a level's sounds), latest first.
    private readonly List<(string name, AudioEventTable events)> banks = new();
    private readonly List<Voice> voices = new();
    private readonly Dictionary<string, float> globalParameters = new(StringComparer.Ordinal);
    private readonly Dictionary<(GameObject, string), float> objectParameters = new();
    /// <summary>
    /// Unknown event names already logged. LoadBank takes its own names out, so they can be
    /// reported again once the bank is gone.
    /// </summary>
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts at 1 because Post returns 0 for an unknown event.
    /// </summary>
    private uint nextId = 1;
    /// <summary>
    /// Mixer versions count up from 0, so -1 matches none and forces the next end of frame to
    /// reshape the voices.
    /// </summary>
    private int mixerVersionSeen = -1;
    private bool parametersChanged;

    public AudioMixer Mixer { get; private set; } = new();
    public bool IsPaused { get; private set; }
    /// <summary>
    /// Counts a sound that has ended by itself until OnEndOfFrame removes it.
    /// </summary>
    public int ActiveCount => voices.Count;
    public AudioEventTable Table => table;

    public IAudioOutput Output
    {
        get => output;
        set
        {
            // Voices do not move to the new output: the old one is told to stop them without a
            // fade while their ids still mean something to it. IsPaused is kept, so later posts
            // start paused on the new output too.
            for (int i = 0; i < voices.Count; i++) output.Stop(voices[i].id, 0f);
            voices.Clear();
            output = value ?? new NullAudioOutput();
        }
    }

    /// <summary>Takes a new event table: its buses and snapshots make a fresh mixer (volumes the game set are kept).</summary>
    public void Load(AudioEventTable newTable)
    {
        // Voices already playing keep their old definitions and go on; from here their bus names
        // are looked up in the new mixer.
        table = newTable;
        var old = Mixer;
        Mixer = new AudioMixer();
        // Added before the table's buses so that a Master bus defined there replaces this plain
        // one.
        Mixer.AddBus(new AudioBusDef { name = "Master" });
        foreach (var b in newTable.Buses) Mixer.AddBus(b);
        foreach (var (name, values) in newTable.Snapshots) Mixer.AddSnapshot(name, values);
        // SetFloat marks the carried value as the game's own, so the new table's snapshots leave
        // it alone until ClearFloat.
        foreach (var b in newTable.Buses)
            if (b.volumeParameter != null && old.GetFloat(b.volumeParameter, out float db)) Mixer.SetFloat(b.volumeParameter, db);
        // The new mixer counts its versions from 0 again and could land on the number last seen,
        // which would hide the change.
        mixerVersionSeen = -1;
    }

    /// <summary>Adds a bank's events on top of the table; a bank of the same name is replaced (its sounds stop).</summary>
    public void LoadBank(string bankName, AudioEventTable bank)
    {
        UnloadBank(bankName);
        // Find searches from the front, so inserting at 0 lets the newest bank win over older ones
        // and the table.
        banks.Insert(0, (bankName, bank));
        foreach (var e in bank.Events) warned.Remove(e.name);
    }

    /// <summary>Takes a bank's events away again; its sounds that still play stop.</summary>
    public bool UnloadBank(string bankName)
    {
        int index = banks.FindIndex(b => string.Equals(b.name, bankName, StringComparison.Ordinal));
        if (index < 0) return false;
        var bank = banks[index].events;
        banks.RemoveAt(index);
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            // Compares the definition itself, not just its name: a voice started from another bank
            // or the table under the same name keeps playing.
            if (!ReferenceEquals(bank.Find(voices[i].def.name), voices[i].def)) continue;
            output.Stop(voices[i].id, 0f);
            voices.RemoveAt(i);
        }
        return true;
    }

    public bool IsBankLoaded(string bankName) => banks.Exists(b => string.Equals(b.name, bankName, StringComparison.Ordinal));

    /// <summary>The event's definition: the latest bank that has it, else the table.</summary>
    public AudioEventDef? Find(string eventName)
    {
        for (int i = 0; i < banks.Count; i++)
            if (banks[i].events.Find(eventName) is { } def) return def;
        return table.Find(eventName);
    }

    public uint Post(string eventName, GameObject? gameObject = null)
    {
        var def = Find(eventName);
        // Taken before the null check, so the recorded call of an unknown event carries a used-up
        // id although the caller gets 0.
        uint id = nextId++;
        output.OnCall(new AudioCall(AudioCallKind.Post, eventName, gameObject, id, def != null, Runtime.Current.Clock.frameCount));
        if (def == null)
        {
            if (warned.Add(eventName)) Log.Warning("Audio event '" + eventName + "' is not in the event table");
            return 0;
        }
        switch (def.action)
        {
            case AudioAction.Stop:
                // Goes straight to StopInstances, so the output sees one Post call here and no
                // separate Stop call for the targets.
                for (int i = 0; i < def.targets.Length; i++) StopInstances(def.targets[i], gameObject);
                return id;
            case AudioAction.StopAll:
                StopAllInstances(gameObject);
                return id;
        }
        var v = new Voice { id = id, def = def, owner = gameObject };
        // Must come before Add, which stores a copy, and before Play, so the sound starts at its
        // shaped volume and pitch.
        Shape(ref v);
        voices.Add(v);
        // The volume already includes the bus gain; the bus name goes along as information, and
        // applying its gain again would attenuate twice.
        output.Play(new SoundRequest(id, def.name, def.sound, v.volume, v.pitch, def.loop, def.duration, def.bus));
        // A sound posted during a pause is held at once and starts with ResumeAll.
        if (IsPaused) output.SetPaused(id, true);
        return id;
    }

    /// <summary>Stops one playing instance.</summary>
    public void Stop(uint playingId)
    {
        // Reports nothing through OnCall, unlike the overload by name. An id without a voice is
        // ignored.
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].id == playingId) { output.Stop(playingId, voices[i].def.fadeOut); voices.RemoveAt(i); }
    }

    /// <summary>The event's stop action: stops its instances on the object, or everywhere without one.</summary>
    public void Stop(string eventName, GameObject? gameObject = null)
    {
        output.OnCall(new AudioCall(AudioCallKind.Stop, eventName, gameObject, 0, Find(eventName) != null, Runtime.Current.Clock.frameCount));
        StopInstances(eventName, gameObject);
    }

    public void StopAll(GameObject? gameObject = null)
    {
        output.OnCall(new AudioCall(AudioCallKind.StopAll, "", gameObject, 0, true, Runtime.Current.Clock.frameCount));
        StopAllInstances(gameObject);
    }

    /// <summary>
    /// The voice leaves the list at once while the output handles the fade, so IsActive turns false
    /// immediately and later parameter or mixer changes no longer reach the fading sound. Walking
    /// backwards keeps the remaining indexes valid after RemoveAt.
    /// </summary>
    private void StopInstances(string eventName, GameObject? gameObject)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!string.Equals(v.def.name, eventName, StringComparison.Ordinal)) continue;
            if (gameObject != null && !ReferenceEquals(v.owner, gameObject)) continue;
            output.Stop(v.id, v.def.fadeOut);
            voices.RemoveAt(i);
        }
    }

    private void StopAllInstances(GameObject? gameObject)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (gameObject != null && !ReferenceEquals(v.owner, gameObject)) continue;
            output.Stop(v.id, v.def.fadeOut);
            voices.RemoveAt(i);
        }
    }

    public bool IsActive(string eventName)
    {
        for (int i = 0; i < voices.Count; i++)
            if (string.Equals(voices[i].def.name, eventName, StringComparison.Ordinal)) return true;
        return false;
    }

    public bool IsActive(string eventName, GameObject gameObject)
    {
        for (int i = 0; i < voices.Count; i++)
            if (ReferenceEquals(voices[i].owner, gameObject) && string.Equals(voices[i].def.name, eventName, StringComparison.Ordinal)) return true;
        return false;
    }

    public bool IsActive(GameObject gameObject)
    {
        for (int i = 0; i < voices.Count; i++)
            if (ReferenceEquals(voices[i].owner, gameObject)) return true;
        return false;
    }

    public bool IsPlaying(uint playingId)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].id == playingId) return true;
        return false;
    }

    /// <summary>Sets a game parameter for one object's sounds, or for all sounds without an object's own value.</summary>
    public void SetParameter(string name, float value, GameObject? gameObject = null)
    {
        if (gameObject == null)
        {
            // Setting the same value every frame returns here and causes no reshaping.
            if (globalParameters.TryGetValue(name, out float old) && old == value) return;
            globalParameters[name] = value;
        }
        else
        {
            var key = (gameObject, name);
            if (objectParameters.TryGetValue(key, out float old) && old == value) return;
            objectParameters[key] = value;
        }
        parametersChanged = true;
    }

    /// <summary>
    /// An unset parameter reads as 0 here, whereas Shape falls back to the binding's inMin.
    /// </summary>
    public float GetParameter(string name, GameObject? gameObject = null)
    {
        if (gameObject != null && objectParameters.TryGetValue((gameObject, name), out float v)) return v;
        return globalParameters.TryGetValue(name, out float g) ? g : 0f;
    }

    private bool TryParameter(string name, GameObject? gameObject, out float value)
    {
        if (gameObject != null && objectParameters.TryGetValue((gameObject, name), out value)) return true;
        return globalParameters.TryGetValue(name, out value);
    }

    public void PauseAll()
    {
        if (IsPaused) return;
        IsPaused = true;
        output.OnCall(new AudioCall(AudioCallKind.PauseAll, "", null, 0, true, Runtime.Current.Clock.frameCount));
        for (int i = 0; i < voices.Count; i++) output.SetPaused(voices[i].id, true);
    }

    public void ResumeAll()
    {
        if (!IsPaused) return;
        IsPaused = false;
        output.OnCall(new AudioCall(AudioCallKind.ResumeAll, "", null, 0, true, Runtime.Current.Clock.frameCount));
        for (int i = 0; i < voices.Count; i++) output.SetPaused(voices[i].id, false);
    }

    /// <summary>
    /// Starts from the definition, not from the voice's current values, so repeated calls do not
    /// accumulate. Example: pitch 1 with RPM bound from 500..8000 to 0.8..2 gives 1.4 at RPM 4250,
    /// halfway along. Volume 0.8 on a bus at -5 dB becomes about 0.45.
    /// </summary>
    private void Shape(ref Voice v)
    {
        float volume = v.def.volume, pitch = v.def.pitch;
        var ps = v.def.parameters;
        for (int i = 0; i < ps.Length; i++)
        {
            var b = ps[i];
            // Without a value the binding sits at its lower input end, so Map returns outMin.
            float value = TryParameter(b.parameter, v.owner, out float p) ? p : b.inMin;
            if (b.target == AudioParameterTarget.Volume) volume *= b.Map(value);
            else pitch *= b.Map(value);
        }
        v.volume = volume * AudioMixer.DbToLinear(Mixer.BusGainDb(v.def.bus));
        v.pitch = pitch;
    }

    protected internal override void OnEndOfFrame()
    {
        float dt = Runtime.Current.Clock.unscaledDeltaTime;
        // Steps before the version check below, so a blend's new volumes reach the voices in the
        // same frame. Blends go on during a pause.
        Mixer.Step(dt);
        // Runs before the IsPlaying checks, so a sound that ends in this update loses its voice in
        // this frame.
        if (!IsPaused) output.Update(dt);
        bool reshape = parametersChanged || Mixer.version != mixerVersionSeen;
        parametersChanged = false;
        mixerVersionSeen = Mixer.version;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            // Checked even while paused and before reshaping, so a destroyed owner's sound is cut
            // without its fade.
            if (v.owner is { IsDestroyed: true })
            {
                output.Stop(v.id, 0f);
                voices.RemoveAt(i);
                continue;
            }
            if (!output.IsPlaying(v.id))
            {
                voices.RemoveAt(i);
                continue;
            }
            if (!reshape) continue;
            float oldVolume = v.volume, oldPitch = v.pitch;
            Shape(ref v);
            if (v.volume != oldVolume) output.SetVolume(v.id, v.volume);
            if (v.pitch != oldPitch) output.SetPitch(v.id, v.pitch);
            voices[i] = v;
        }
        if (objectParameters.Count > 0 && Runtime.Current.Clock.frameCount % 300 == 0) ForgetDestroyedObjects();
    }

    // Parameters of destroyed objects would otherwise pile up over a long session.
    private void ForgetDestroyedObjects()
    {
        // One list kept for it: the sweep runs every few seconds of a race and must not allocate.
        forgetting.Clear();
        // Keys are gathered first so that the dictionary is not changed while it is enumerated.
        foreach (var key in objectParameters.Keys)
            if (key.Item1.IsDestroyed) forgetting.Add(key);
        foreach (var k in forgetting) objectParameters.Remove(k);
        forgetting.Clear();
    }

    /// <summary>
    /// Empty between sweeps, so it holds no references to destroyed objects. It grows if a sweep
    /// finds more than 32 keys.
    /// </summary>
    private readonly List<(GameObject, string)> forgetting = new(32);
}

/// <summary>The game's view of the audio middleware.</summary>
public static class AudioEvents
{
    /// <summary>
    /// Looked up on each use, so calls follow whichever Runtime is current.
    /// </summary>
    private static AudioEngine E => Runtime.Current.GetSystem<AudioEngine>();

    /// <summary>Posts an event by name ("SFX/Race/BoostStart"), on an object or globally. 0 when the event is unknown.</summary>
    public static uint Post(string eventName, GameObject? gameObject = null) => E.Post(eventName, gameObject);
    public static void Stop(uint playingId) => E.Stop(playingId);
    /// <summary>The event's stop action.</summary>
    public static void Stop(string eventName, GameObject? gameObject = null) => E.Stop(eventName, gameObject);
    public static void StopAll(GameObject? gameObject = null) => E.StopAll(gameObject);
    public static bool IsActive(string eventName) => E.IsActive(eventName);
    public static bool IsActive(string eventName, GameObject gameObject) => E.IsActive(eventName, gameObject);
    public static bool IsActive(GameObject gameObject) => E.IsActive(gameObject);
    public static void SetParameter(string name, float value, GameObject? gameObject = null) => E.SetParameter(name, value, gameObject);
    public static float GetParameter(string name, GameObject? gameObject = null) => E.GetParameter(name, gameObject);
    public static void PauseAll() => E.PauseAll();
    public static void ResumeAll() => E.ResumeAll();
    /// <summary>
    /// Load replaces the mixer, so a reference or snapshot kept from before it no longer affects
    /// the sounds.
    /// </summary>
    public static AudioMixer Mixer => E.Mixer;
    public static void Load(AudioEventTable table) => E.Load(table);
    public static void LoadBank(string bankName, AudioEventTable bank) => E.LoadBank(bankName, bank);
    public static bool UnloadBank(string bankName) => E.UnloadBank(bankName);
    public static bool IsBankLoaded(string bankName) => E.IsBankLoaded(bankName);
    public static AudioEventDef? Find(string eventName) => E.Find(eventName);
}
