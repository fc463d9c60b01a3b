/*
 * Turns the race's sound calls into posts, stops and parameter changes on the engine's audio
 * events. A session that is not idle takes this port when no audio manager instance exists. The
 * constructor sees to the event table first, so that later calls can find their events by name.
 * Effects, voice lines and music share the same post and stop path; music alone is remembered, in
 * one field, so that a new track can stop the one before it.
 */
using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Race;

/// <summary>
/// The race's sounds through the engine's audio events, with the race's event table from content
/// (the game's "Sound/AudioEvents.json") loaded when no other table knows the race's events yet.
/// </summary>
public sealed class EngineRaceAudio : IRaceAudio
{
    public const string EventTablePath = LugnutRally.Game.Audio.AudioManager.EventDataPath;
    public const string MasterSnapshotName = "Master";
    public const string EndOfRaceSnapshotName = "EOR";
    public const string TutorialSnapshotName = "FTUE";

    /// <summary>
    /// Set by PlayMusic and cleared by StopSfx only, so it can still name a track that has ended by
    /// itself.
    /// </summary>
    private string? currentMusic;

    public EngineRaceAudio() => EnsureEventTable();

    /// <summary>Loads the race's event table unless the engine already knows the countdown's event.</summary>
    public static void EnsureEventTable()
    {
        var engine = Runtime.Current.GetSystem<AudioEngine>();
        // This one event stands for the whole table: once it is found, a further port loads
        // nothing.
        if (engine.Table.Find("SFX/UI/Race/Countdown") != null) return;
        var text = Resources.LoadText(EventTablePath);
        // Without the content file the engine keeps the table it has, and the race goes on.
        if (text == null) return;
        engine.Load(AudioEventTable.FromJson(text.Text, EventTablePath + ".json"));
    }

    public void PlaySfx(string eventName) => AudioEvents.Post(eventName);
    public void StopSfx(string eventName)
    {
        // Music is stopped through here too; a name left behind would make the next PlayMusic stop
        // a track that was already stopped.
        if (eventName == currentMusic) currentMusic = null;
        AudioEvents.Stop(eventName);
    }

    public void PlayVO(string eventName) => AudioEvents.Post(eventName);

    public void PlayMusic(string eventName)
    {
        // The name alone is not enough: a track that has run out still matches, but is no longer
        // active and is posted again.
        if (eventName == currentMusic && AudioEvents.IsActive(eventName)) return;
        if (currentMusic != null) AudioEvents.Stop(currentMusic);
        currentMusic = eventName;
        AudioEvents.Post(eventName);
    }

    public void PlayPickupLugnut() => AudioEvents.Post("SFX/PickupLugnut");
    public void PostOn(string eventName, GameObject target) => AudioEvents.Post(eventName, target);
    public void StopOn(string eventName, GameObject target) => AudioEvents.Stop(eventName, target);
    public void SetParameter(GameObject target, string eventName, string parameter, float value) => AudioEvents.SetParameter(parameter, value, target);
    public void SetEngineRpm(Car car, float rpm) => AudioEvents.SetParameter("RPM", rpm, car.gameObject);
    public void EndOfRaceSnapshot() => Snapshot(EndOfRaceSnapshotName, 1f);
    public void MasterSnapshot() => Snapshot(MasterSnapshotName, 2f);
    public void FTUESnapshot() => Snapshot(TutorialSnapshotName, 0.5f);

    public void Pause(bool paused)
    {
        if (paused) AudioEvents.PauseAll();
        else AudioEvents.ResumeAll();
    }

    private static void Snapshot(string name, float seconds)
    {
        // A mixer without a snapshot of this name keeps its present mix.
        if (AudioEvents.Mixer.FindSnapshot(name) is { } s) AudioEvents.Mixer.TransitionTo(s, seconds);
    }
}
