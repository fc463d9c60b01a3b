using LugnutRally.Game.GameState;

namespace LugnutRally.Game.Race;

/// <summary>
/// What a car's progress and finish ask of screens and systems that come later (HUD, end-of-race
/// screens, boost and drift, the boss gauge, the audio manager). Each does nothing until its owner
/// plugs in, except the end-of-race screens, whose bookkeeping a headless stand-in does meanwhile.
/// </summary>
public static class FinishSeams
{
    // HUD
    /// <summary><c>HUDController.UpdateObjective(newScore)</c>.</summary>
    public static Action<int> UpdateObjective = static _ => { };
    /// <summary><c>HUDController.SetTimer(newTimer, showRed)</c>.</summary>
    public static Action<float, bool> SetTimer = static (_, _) => { };
    public static Action<bool> ShowTimerText = static _ => { };
    public static Action PopupOutOfTime = static () => { };
    public static Action PopupObjectiveCompleteEOR = static () => { };
    public static Action ShowNearMiss = static () => { };
    public static Action CollectSilverLugnut = static () => { };
    public static Action PopupAbility = static () => { };
    /// <summary>The currency bar popping up over the race (a lugnut award).</summary>
    public static Action PopupCurrencyBar = static () => { };
    /// <summary>Closes the drift tutorial prompt if it shows.</summary>
    public static Action CloseDriftPrompt = static () => { };

    // End-of-race screens
    /// <summary><c>HUDController.ShowEOR(newState, placing, time, delay, ranOutOfTime, objectiveComplete)</c>.</summary>
    public static Action<bool, int, float, float, bool, bool> ShowEOR = EndOfRaceStandIn.ShowEOR;
    public static Action<bool> ShowFailedGamePanel = EndOfRaceStandIn.ShowFailedGamePanel;

    // Boost, drift, effects of the car that other files own
    public static Action<Car, float> AddBoost = static (car, boost) => car.AddBoost(boost);
    public static Action<Car, bool> SetBoost = static (car, on) => car.SetBoost(on);
    public static Action<Car> EndDrift = static _ => { };
    public static Action<Car> HideDust = static _ => { };
    public static Action<Car> DestroyMagnetEffect = static car => car.DestroyMagnetEffect();

    // Boss gauge
    /// <summary>The boss gauge's bar for a car (the boss's for a rival, the player's for the player), 0..1; only when the gauge exists.</summary>
    public static Action<Car, float> SetBossProgress = static (_, _) => { };

    // Audio
    public static Action<string> PlayVoice = static name => RaceSeams.PostAudio(name);
    /// <summary>The end-of-race audio snapshot.</summary>
    public static Action EndOfRaceSnapshot = static () => { };

    public static void ResetForTests()
    {
        UpdateObjective = static _ => { };
        SetTimer = static (_, _) => { };
        ShowTimerText = static _ => { };
        PopupOutOfTime = static () => { };
        PopupObjectiveCompleteEOR = static () => { };
        ShowNearMiss = static () => { };
        CollectSilverLugnut = static () => { };
        PopupAbility = static () => { };
        PopupCurrencyBar = static () => { };
        CloseDriftPrompt = static () => { };
        ShowEOR = EndOfRaceStandIn.ShowEOR;
        EndOfRaceStandIn.replayDelay = -1f;
        ShowFailedGamePanel = EndOfRaceStandIn.ShowFailedGamePanel;
        AddBoost = static (car, boost) => car.AddBoost(boost);
        SetBoost = static (car, on) => car.SetBoost(on);
        EndDrift = static _ => { };
        HideDust = static _ => { };
        DestroyMagnetEffect = static car => car.DestroyMagnetEffect();
        SetBossProgress = static (_, _) => { };
        PlayVoice = static name => RaceSeams.PostAudio(name);
        EndOfRaceSnapshot = static () => { };
    }
}

/// <summary>Which counter measures each objective.</summary>
public static class Objectives
{
    public static bool IsDistance(MileStone m) => m is MileStone.Default or MileStone.ReachFinish;

    /// <summary>The objectives counted in whole actions (lugnuts to boost pickups); perfect shifts are the boss gauge's.</summary>
    public static bool IsCounter(MileStone m) => m >= MileStone.CollectLugnuts && m <= MileStone.CollectBoosts;

    /// <summary>Stars a measure earns against three targets: the highest target reached, 0 below the first.</summary>
    public static int StarsFor(float measure, int target1, int target2, int target3) =>
        measure >= target3 ? 3 : measure >= target2 ? 2 : measure >= target1 ? 1 : 0;
}
