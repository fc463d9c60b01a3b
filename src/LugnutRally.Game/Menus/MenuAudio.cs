using LugnutRally.Game.Race;

namespace LugnutRally.Game.Menus;

/// <summary>What the menu asks of the audio manager: effects, voice lines and music by event name.</summary>
public interface IMenuAudio
{
    void PlaySfx(string eventName);
    void StopSfx(string eventName);
    void PlayVO(string eventName);
    /// <summary>Switches the music (a track already playing is not restarted).</summary>
    void PlayMusic(string eventName);
}

/// <summary>A silent menu.</summary>
public class NullMenuAudio : IMenuAudio
{
    public virtual void PlaySfx(string eventName) { }
    public virtual void StopSfx(string eventName) { }
    public virtual void PlayVO(string eventName) { }
    public virtual void PlayMusic(string eventName) { }
}

/// <summary>Writes down every call.</summary>
public sealed class RecordingMenuAudio : CallRecorder, IMenuAudio
{
    public void PlaySfx(string eventName) => Record(nameof(PlaySfx), eventName);
    public void StopSfx(string eventName) => Record(nameof(StopSfx), eventName);
    public void PlayVO(string eventName) => Record(nameof(PlayVO), eventName);
    public void PlayMusic(string eventName) => Record(nameof(PlayMusic), eventName);
}

/// <summary>The menu's sounds through the same engine events and music switch as the race's.</summary>
public sealed class EngineMenuAudio : IMenuAudio
{
    private readonly EngineRaceAudio events = new();
    public void PlaySfx(string eventName) => events.PlaySfx(eventName);
    public void StopSfx(string eventName) => events.StopSfx(eventName);
    public void PlayVO(string eventName) => events.PlayVO(eventName);
    public void PlayMusic(string eventName) => events.PlayMusic(eventName);
}
