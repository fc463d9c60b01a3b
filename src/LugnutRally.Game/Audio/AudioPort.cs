using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Race;

namespace LugnutRally.Game.Audio;

/// <summary>
/// Routes the race's audio calls to the manager while one lives: effects and voice lines through it,
/// events on a car on that car, the engine's "RPM" from the player's car.
/// </summary>
public static class AudioPort
{
    public static void PlugIn(AudioManager m)
    {
        RaceSeams.PostAudio = m.PlaySfx;
        RaceSeams.StopAudio = m.StopSfx;
        RaceSeams.PlayMusic = name => { m.NewMusicEvent = name; m.PlayMusic(); };
        RaceSeams.SetUpRaceAudio = () => { m.LevelAudioComponent(); m.CarAudioComponent(); m.MasterSnapshot(); };
        RaceSeams.SetAudioParameter = static (go, _, parameter, value) => AudioEvents.SetParameter(parameter, value, go);
        // The engine loop plays on the manager until the race posts it on the car, so the player's revs drive it.
        RaceSeams.SetEngineRpm = (car, rpm) =>
        {
            AudioEvents.SetParameter("RPM", rpm, car.gameObject);
            if (ReferenceEquals(car, Car.currentPlayer)) AudioEvents.SetParameter("RPM", rpm, m.gameObject);
        };
        RulesSeams.PlaySfx = m.PlaySfx;
        RulesSeams.PlayVO = m.PlayVO;
        RulesSeams.PlayPickupLugnut = m.PlayPickupLugnut;
        RulesSeams.PostOn = static (name, go) => AudioEvents.Post(name, go);
        RulesSeams.StopOn = static (name, go) => AudioEvents.Stop(name, go);
        Race.FinishSeams.PlayVoice = m.PlayVO;
    }

    /// <summary>Back to silence: without a manager the race's sounds go nowhere.</summary>
    public static void Unplug()
    {
        RaceSeams.PostAudio = static _ => { };
        RaceSeams.StopAudio = static _ => { };
        RaceSeams.PlayMusic = static _ => { };
        RaceSeams.SetUpRaceAudio = static () => { };
        RaceSeams.SetAudioParameter = static (_, _, _, _) => { };
        RaceSeams.SetEngineRpm = static (_, _) => { };
        RulesSeams.PlaySfx = static name => RaceSeams.PostAudio(name);
        RulesSeams.PlayVO = static name => RaceSeams.PostAudio(name);
        RulesSeams.PlayPickupLugnut = static () => RaceSeams.PostAudio("SFX/PickupLugnut");
        RulesSeams.PostOn = static (name, _) => RaceSeams.PostAudio(name);
        RulesSeams.StopOn = static (name, _) => RaceSeams.StopAudio(name);
        Race.FinishSeams.PlayVoice = static name => RaceSeams.PostAudio(name);
    }
}
