using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Race;

namespace LugnutRally.Game.Audio;

/// <summary>
/// The race's audio port played by the audio manager: effects and voice lines through it, music switched by
/// it, events on a car posted on that car, and the world's and car's banks loaded at race start.
/// </summary>
public sealed class ManagerRaceAudio(AudioManager manager) : IRaceAudio
{
    public void LoadRaceBanks()
    {
        manager.LevelAudioComponent();
        manager.CarAudioComponent();
    }

    public void PlaySfx(string eventName) => manager.PlaySfx(eventName);
    public void StopSfx(string eventName) => manager.StopSfx(eventName);
    public void PlayVO(string eventName) => manager.PlayVO(eventName);

    public void PlayMusic(string eventName)
    {
        manager.NewMusicEvent = eventName;
        manager.PlayMusic();
    }

    public void PlayPickupLugnut() => manager.PlayPickupLugnut();
    public void PostOn(string eventName, GameObject target) => AudioEvents.Post(eventName, target);
    public void StopOn(string eventName, GameObject target) => AudioEvents.Stop(eventName, target);
    public void SetParameter(GameObject target, string eventName, string parameter, float value) => AudioEvents.SetParameter(parameter, value, target);

    public void SetEngineRpm(Car car, float rpm)
    {
        AudioEvents.SetParameter("RPM", rpm, car.gameObject);
        // The race posts the player's engine loop through the manager, so the manager's copy follows the player's revs.
        if (ReferenceEquals(car, Car.currentPlayer)) AudioEvents.SetParameter("RPM", rpm, manager.gameObject);
    }

    public void EndOfRaceSnapshot() => manager.EORSnapshot();
    public void MasterSnapshot() => manager.MasterSnapshot();
    public void FTUESnapshot() => manager.FTUESnapshot();
    public void Pause(bool paused) => manager.Pause(paused);
}
