using LugnutRally.Game.Audio;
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
    /// <summary>The boost-selection voice line (once per music change).</summary>
    void SelectBoostVO();
}

/// <summary>A silent menu.</summary>
public class NullMenuAudio : IMenuAudio
{
    public virtual void PlaySfx(string eventName) { }
    public virtual void StopSfx(string eventName) { }
    public virtual void PlayVO(string eventName) { }
    public virtual void PlayMusic(string eventName) { }
    public virtual void SelectBoostVO() { }
}

/// <summary>Writes down every call.</summary>
public sealed class RecordingMenuAudio : CallRecorder, IMenuAudio
{
    public void PlaySfx(string eventName) => Record(nameof(PlaySfx), eventName);
    public void StopSfx(string eventName) => Record(nameof(StopSfx), eventName);
    public void PlayVO(string eventName) => Record(nameof(PlayVO), eventName);
    public void PlayMusic(string eventName) => Record(nameof(PlayMusic), eventName);
    public void SelectBoostVO() => Record(nameof(SelectBoostVO));
}

/// <summary>The menu's sounds played by the audio manager (silent when there is none).</summary>
public sealed class ManagerMenuAudio : IMenuAudio
{
    public void PlaySfx(string eventName) => AudioManager.Instance?.PlaySfx(eventName);
    public void StopSfx(string eventName) => AudioManager.Instance?.StopSfx(eventName);
    public void PlayVO(string eventName) => AudioManager.Instance?.PlayVO(eventName);
    public void SelectBoostVO() => AudioManager.Instance?.SelectBoostVO();

    public void PlayMusic(string eventName)
    {
        if (AudioManager.Instance is not { } manager) return;
        manager.NewMusicEvent = eventName;
        manager.PlayMusic();
    }
}
