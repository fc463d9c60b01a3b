using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Race;

/// <summary>
/// Calls the race makes into screens and services that are not in the game yet (HUD, audio,
/// boost, rev start, character abilities). Each does nothing until its owner plugs in.
/// </summary>
public static class RaceSeams
{
    /// <summary>Countdown digit 3, 2, 1, 0 ("go") or −1 (hidden).</summary>
    public static Action<int> ShowCountdown = static _ => { };
    public static Action<bool> ShowMinigamePanel = static _ => { };
    public static Action<bool> ShowHud = static _ => { };
    public static Action<bool> ShowRevivePanel = static _ => { };
    public static Action<bool> ShowBoostButton = static _ => { };
    public static Action<Car> SetHudOwner = static _ => { };
    /// <summary>An audio event posted by name (on the listener, or on a car).</summary>
    public static Action<string> PostAudio = static _ => { };
    /// <summary>The stop action of an audio event.</summary>
    public static Action<string> StopAudio = static _ => { };
    public static Action<string> PlayMusic = static _ => { };
    /// <summary>The level's and the car's sound banks and the master mix, at race start.</summary>
    public static Action SetUpRaceAudio = static () => { };
    /// <summary>An integer written to the settings store (the inventory takes this over with its key table).</summary>
    public static Action<string, int> SaveInt = static (k, v) => SettingsStore.SetInt(k, v);
    /// <summary>An integer read from the settings store, with its default.</summary>
    public static Func<string, int, int> LoadInt = static (k, d) => SettingsStore.GetInt(k, d);
    /// <summary>The boss race's settings: top-speed factor of the boss, seconds of the race at base top speed.</summary>
    /// <summary>Whether the first level's race tutorial runs (and so switches distance counting on).</summary>
    public static Func<bool> RaceTutorialRuns = static () => false;
    public static Func<float> BossSpeedMultiplier = static () => BossSettings.instance?.bossSpeedMultiplier ?? 1f;
    public static Func<float> BossGameLength = static () => BossSettings.instance?.bossGameLength ?? 0f;
    public static Action SaveInventory = static () => Inventory.SaveInventory();
    /// <summary>A named parameter of an audio event playing on an object (event, parameter, value).</summary>
    public static Action<GameObject, string, string, float> SetAudioParameter = static (_, _, _, _) => { };
    /// <summary>The rev gauge's score at "go"; below <c>Global.revGameTolerance</c> is a good start.</summary>
    public static Func<float> RevScore = static () => 0f;
    public static Action RevMinigameCleanup = static () => { };
    /// <summary>Seconds of boost-pad effect given to a car.</summary>
    public static Action<Car, float> GiveBoostPadTime = static (_, _) => { };
    public static Action<Car, float> AddRaceTime = static (_, _) => { };
    public static Action<Car> ContinueWithFuel = static _ => { };
    /// <summary>The engine sound's "RPM" parameter on a car ("SFX/Engine/Lightning", and the rev meter while it plays).</summary>
    public static Action<Car, float> SetEngineRpm = static (_, _) => { };
    /// <summary>Whether the rev gauge is being revved before the start.</summary>
    public static Func<bool> IsRevving = static () => false;
    /// <summary>A jump boosted by a well-timed swipe: the objective count and the HUD's jump popup.</summary>
    public static Action<Car> JumpBoosted = static _ => { };
    /// <summary>Everything a car does in its frame that belongs to boost, drift, progress and finish.</summary>
    public static Action<Car> CarFrameExtras = static _ => { };

    public static void ResetForTests()
    {
        ShowCountdown = static _ => { };
        ShowMinigamePanel = static _ => { };
        ShowHud = static _ => { };
        ShowRevivePanel = static _ => { };
        ShowBoostButton = static _ => { };
        SetHudOwner = static _ => { };
        PostAudio = static _ => { };
        StopAudio = static _ => { };
        PlayMusic = static _ => { };
        SetUpRaceAudio = static () => { };
        SaveInt = static (k, v) => SettingsStore.SetInt(k, v);
        LoadInt = static (k, d) => SettingsStore.GetInt(k, d);
        RaceTutorialRuns = static () => false;
        BossSpeedMultiplier = static () => BossSettings.instance?.bossSpeedMultiplier ?? 1f;
        BossGameLength = static () => BossSettings.instance?.bossGameLength ?? 0f;
        SaveInventory = static () => Inventory.SaveInventory();
        SetAudioParameter = static (_, _, _, _) => { };
        RevScore = static () => 0f;
        RevMinigameCleanup = static () => { };
        GiveBoostPadTime = static (_, _) => { };
        AddRaceTime = static (_, _) => { };
        ContinueWithFuel = static _ => { };
        CarFrameExtras = static _ => { };
        SetEngineRpm = static (_, _) => { };
        IsRevving = static () => false;
        JumpBoosted = static _ => { };
    }
}
