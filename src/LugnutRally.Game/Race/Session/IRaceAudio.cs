using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Race;

/// <summary>
/// What the race asks of the audio manager: effects and voice lines by event name, music,
/// events posted on a car, named parameters (the engine's "RPM"), mixer snapshots and pause.
/// </summary>
public interface IRaceAudio
{
    /// <summary>The level's and the car's sound banks, at race start.</summary>
    void LoadRaceBanks() { }
    void PlaySfx(string eventName);
    /// <summary>The stop action of an effect or a music event.</summary>
    void StopSfx(string eventName);
    /// <summary>A voice line.</summary>
    void PlayVO(string eventName);
    /// <summary>Switches the music (a track already playing is not restarted).</summary>
    void PlayMusic(string eventName);
    void PlayPickupLugnut();
    /// <summary>An event posted on an object (a car).</summary>
    void PostOn(string eventName, GameObject target);
    void StopOn(string eventName, GameObject target);
    /// <summary>A named parameter of an event playing on an object (event, parameter, value).</summary>
    void SetParameter(GameObject target, string eventName, string parameter, float value);
    /// <summary>The engine sound's "RPM" on a car.</summary>
    void SetEngineRpm(Car car, float rpm);
    void EndOfRaceSnapshot();
    void MasterSnapshot();
    /// <summary>The tutorial mix: the race ducked under a prompt's voice.</summary>
    void FTUESnapshot();
    void Pause(bool paused);
}

/// <summary>A silent race.</summary>
public class NullRaceAudio : IRaceAudio
{
    public virtual void PlaySfx(string eventName) { }
    public virtual void StopSfx(string eventName) { }
    public virtual void PlayVO(string eventName) { }
    public virtual void PlayMusic(string eventName) { }
    public virtual void PlayPickupLugnut() { }
    public virtual void PostOn(string eventName, GameObject target) { }
    public virtual void StopOn(string eventName, GameObject target) { }
    public virtual void SetParameter(GameObject target, string eventName, string parameter, float value) { }
    public virtual void SetEngineRpm(Car car, float rpm) { }
    public virtual void EndOfRaceSnapshot() { }
    public virtual void MasterSnapshot() { }
    public virtual void FTUESnapshot() { }
    public virtual void Pause(bool paused) { }
}

/// <summary>Writes down every call.</summary>
public sealed class RecordingRaceAudio : CallRecorder, IRaceAudio
{
    public void PlaySfx(string eventName) => Record(nameof(PlaySfx), eventName);
    public void StopSfx(string eventName) => Record(nameof(StopSfx), eventName);
    public void PlayVO(string eventName) => Record(nameof(PlayVO), eventName);
    public void PlayMusic(string eventName) => Record(nameof(PlayMusic), eventName);
    public void PlayPickupLugnut() => Record(nameof(PlayPickupLugnut));
    public void PostOn(string eventName, GameObject target) => Record(nameof(PostOn), eventName, target);
    public void StopOn(string eventName, GameObject target) => Record(nameof(StopOn), eventName, target);
    public void SetParameter(GameObject target, string eventName, string parameter, float value) => Record(nameof(SetParameter), target, eventName, parameter, value);
    public void SetEngineRpm(Car car, float rpm) => Record(nameof(SetEngineRpm), car, rpm);
    public void EndOfRaceSnapshot() => Record(nameof(EndOfRaceSnapshot));
    public void MasterSnapshot() => Record(nameof(MasterSnapshot));
    public void FTUESnapshot() => Record(nameof(FTUESnapshot));
    public void Pause(bool paused) => Record(nameof(Pause), paused);

    /// <summary>Every event name posted, played or stopped ("stop " before a stop), in order.</summary>
    public IEnumerable<string> Events => Calls.Where(c => c.Args.Length > 0 && c.Args[0] is string || c.Name is "PlayPickupLugnut")
        .Select(c => c.Name switch
        {
            nameof(PlayPickupLugnut) => "PlayPickupLugnut",
            nameof(StopSfx) or nameof(StopOn) => "stop " + c.Args[0],
            _ => (string)c.Args[0]!,
        });
}
