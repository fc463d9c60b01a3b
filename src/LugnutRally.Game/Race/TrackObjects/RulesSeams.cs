using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Race;

/// <summary>
/// What the track objects and the car's boost and damage rules ask of the HUD, the tutorial
/// prompts and the audio manager, which come later. Each does nothing until its owner plugs in;
/// sounds go to the race's audio seam meanwhile.
/// </summary>
public static class RulesSeams
{
    // HUD
    /// <summary><c>HUDController.SetFailReason(reason)</c>: the text of the revive and fail panels.</summary>
    public static Action<string> SetFailReason = static _ => { };
    /// <summary><c>HUDController.CollectGoldLugnut(count)</c>: lugnut icons flying to the currency bar.</summary>
    public static Action<int> CollectGoldLugnut = static _ => { };
    /// <summary>The boost bar's flash when a boost pickup lands.</summary>
    public static Action AddBoostUIFX = static () => { };
    /// <summary>The boost bar's fill, 0..1.</summary>
    public static Action<float> SetBoostBar = static _ => { };
    /// <summary>The timer text flashes when an obstacle costs the player speed.</summary>
    public static Action FlashTimer = static () => { };
    /// <summary>A tutorial prompt of the race (each shown with show = true).</summary>
    public static Action<FTUETriggerType> ShowPrompt = static _ => { };

    // Audio
    /// <summary><c>AudioManager.PlaySfx(name)</c>.</summary>
    public static Action<string> PlaySfx = static name => RaceSeams.PostAudio(name);
    /// <summary><c>AudioManager.PlayVO(name)</c>: a voice line.</summary>
    public static Action<string> PlayVO = static name => RaceSeams.PostAudio(name);
    /// <summary><c>AudioManager.PlayPickupLugnut()</c>.</summary>
    public static Action PlayPickupLugnut = static () => RaceSeams.PostAudio("SFX/PickupLugnut");
    /// <summary>An event posted on an object (a car) through the audio middleware.</summary>
    public static Action<string, GameObject> PostOn = static (name, _) => RaceSeams.PostAudio(name);
    /// <summary>The stop action of an event on an object.</summary>
    public static Action<string, GameObject> StopOn = static (name, _) => RaceSeams.StopAudio(name);

    public static void ResetForTests()
    {
        SetFailReason = static _ => { };
        CollectGoldLugnut = static _ => { };
        AddBoostUIFX = static () => { };
        SetBoostBar = static _ => { };
        FlashTimer = static () => { };
        ShowPrompt = static _ => { };
        PlaySfx = static name => RaceSeams.PostAudio(name);
        PlayVO = static name => RaceSeams.PostAudio(name);
        PlayPickupLugnut = static () => RaceSeams.PostAudio("SFX/PickupLugnut");
        PostOn = static (name, _) => RaceSeams.PostAudio(name);
        StopOn = static (name, _) => RaceSeams.StopAudio(name);
    }
}
