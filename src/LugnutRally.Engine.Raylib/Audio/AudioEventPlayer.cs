namespace LugnutRally.Engine.Raylib.Audio;

public enum EventSoundKind { Silent, OneShot, Loop, EngineHum }

/// <summary>How the host sounds an audio event that has no sound file: its kind and recipe.</summary>
public readonly record struct EventSound(EventSoundKind Kind, SoundRecipe? Recipe)
{
    public static EventSound For(string eventName)
    {
        // The engine loops are continuous hums whose pitch follows the "RPM" parameter.
        if (eventName is "SFX/Engine" or "SFX/Engine/Lightning" or "SFX/Engine/RevMini/AccelMeter")
            return new(EventSoundKind.EngineHum, null);
        var recipe = SoundRecipes.ForEvent(eventName);
        if (recipe == null) return new(EventSoundKind.Silent, null);
        return new(eventName.EndsWith("Loop", StringComparison.Ordinal) ? EventSoundKind.Loop : EventSoundKind.OneShot, recipe);
    }
}

/// <summary>
/// Plays the audio middleware's events through the audio device: posted on an owner (a scene
/// object), stopped, asked whether active, given parameters. Without a device every call is a
/// quiet no-op, and IsActive answers from bookkeeping so the game's logic does not change.
/// </summary>
public sealed class AudioEventPlayer(AudioOutput output)
{
    private readonly Dictionary<(object Owner, string Event), HumVoice?> hums = new();
    private readonly Dictionary<(object Owner, string Event), SoundRecipe> loops = new();
    private readonly Dictionary<(object Owner, string Event), SoundRecipe> oneShots = new();

    public void Post(string eventName, object owner, float volume = 1f)
    {
        var key = (owner, eventName);
        var sound = EventSound.For(eventName);
        switch (sound.Kind)
        {
            case EventSoundKind.EngineHum:
                if (!hums.ContainsKey(key)) hums[key] = output.StartHum();
                break;
            case EventSoundKind.Loop:
                loops[key] = sound.Recipe!;
                output.Play(sound.Recipe!, volume);
                break;
            case EventSoundKind.OneShot:
                oneShots[key] = sound.Recipe!;
                output.Play(sound.Recipe!, volume);
                break;
        }
    }

    public void Stop(string eventName, object owner)
    {
        var key = (owner, eventName);
        if (hums.Remove(key, out var voice) && voice != null) output.StopHum(voice);
        if (loops.Remove(key, out var loop)) output.Stop(loop);
        if (oneShots.Remove(key, out var shot)) output.Stop(shot);
    }

    /// <summary>Stops everything an owner plays (the object was destroyed).</summary>
    public void StopAll(object owner)
    {
        foreach (var key in hums.Keys.Concat(loops.Keys).Concat(oneShots.Keys).Where(k => ReferenceEquals(k.Owner, owner)).ToList())
            Stop(key.Event, owner);
    }

    public bool IsActive(string eventName, object owner)
    {
        var key = (owner, eventName);
        if (hums.ContainsKey(key) || loops.ContainsKey(key)) return true;
        return oneShots.TryGetValue(key, out var r) && output.IsPlaying(r);
    }

    public void SetParameter(string eventName, object owner, string parameter, float value)
    {
        if (parameter == "RPM" && hums.TryGetValue((owner, eventName), out var voice) && voice != null)
            voice.Generator.Rpm = value;
    }

    /// <summary>Keeps loops going; call once per frame.</summary>
    public void Update()
    {
        foreach (var recipe in loops.Values)
            if (!output.IsPlaying(recipe)) output.Play(recipe);
        List<(object, string)>? done = null;
        foreach (var (key, recipe) in oneShots)
            if (!output.IsPlaying(recipe)) (done ??= new()).Add(key);
        if (done != null) foreach (var key in done) oneShots.Remove(key);
        output.Update();
    }
}
