using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;

namespace LugnutRally.Game.RaceUI;

/// <summary>
/// The window smoke run's driver of the race screen: holds the screen through the rev start, then
/// puts the screen into the state the run photographs (its name comes from the smoke run only).
/// </summary>
public sealed class HudSmoke : Behaviour
{
    /// <summary>
    /// "race", "flight", "nearmiss", "pause", "resume", "overtake", "eor", "boss" or "shift"; null outside the
    /// smoke run. "overtake" and "shift" hold the race still just after the moment, for the photograph.
    /// </summary>
    public static string? state;
    public HUDController? hud;
    /// <summary>A finger of its own: the host writes the first finger from the mouse every frame.</summary>
    private const int SmokeFinger = 5;
    private float raceTime = -1f;
    private bool done;
    private int startPlace = -1;
    private float freezeAt = -1f;

    public static void ResetForTests() => state = null;

    /// <summary>The level a state's race is: the first boss race for the gauge, else a race of the first world with rivals and pickups.</summary>
    public static int LevelFor(string hudState)
    {
        if (hudState is "boss" or "shift") return LevelsCSV.FirstBossLevel();
        for (int i = 0; i < LevelsCSV.numberOfLevels; i++)
            if (LevelsCSV.GetLevelInfo(i) is { gameMode: GameMode.Race, levelIndex: > 2 } l && l.enviromentName == "Game_Endless") return i;
        return -1;
    }

    protected override void Update()
    {
        var logic = GameLogic.instance;
        var car = Car.currentPlayer;
        if (hud == null || logic == null || car == null) return;
        if (!logic.isReady && !logic.isPaused)
        {
            // Holds through the countdown and lets go as the needle nears the target, as a player would.
            bool hold = car.FinishedIntro && (hud.revMiniGame == null || hud.revMiniGame.needle.currentPos < 0.6f || logic.countdownDigit > 1);
            Runtime.Current.Input.SetFinger(SmokeFinger, new Vector2(270f, 300f), hold);
            return;
        }
        Runtime.Current.Input.SetFinger(SmokeFinger, new Vector2(270f, 300f), false);
        if (raceTime < 0f)
        {
            raceTime = Time.unscaledTime;
            // A crash into unseeded traffic would photograph the revive offer instead of the state.
            car.AddInvincibility(1e6f);
        }
        float t = Time.unscaledTime - raceTime;
        if (freezeAt >= 0f && Time.unscaledTime >= freezeAt)
        {
            Time.timeScale = 0f;
            return;
        }
        if (state is "boss" or "shift" && hud.bossMinigame is { } boss && boss.HasStarted() && boss.gauge.needlePos is > 0.72f and < 0.8f && !boss.gauge.isChangingGears)
        {
            hud.ShowBossMinigameFTUE(false);
            Time.timeScale = 1f;
            if (hud.BossGaugeTap())
            {
                car.AddBoostPadTime(logic.Tuning.bossModeTapReward);
                if (state == "shift" && t > 3f) freezeAt = Time.unscaledTime + 0.2f;
            }
        }
        // Held as the cards slide, the player's arrow up (or down, when the player led and was passed).
        if (state == "overtake" && done && startPlace > 0 && car.currentPlacing != startPlace && freezeAt < 0f) freezeAt = Time.unscaledTime + 0.2f;
        // A near miss waits for the objective banner to go: the banner has the screen first.
        if (done || t < (state == "nearmiss" ? 6f : 2.5f)) return;
        done = true;
        LugnutRally.Engine.Diagnostics.Log.Info($"HUD smoke: {state} at {Time.unscaledTime:0.00} s");
        // Through the car, which owns the bar: the meter filling in the plain race, full (ready) in the others.
        float wanted = car.MaxBoosts * (state == "race" ? 0.6f : 1f);
        if (wanted > car.currentBoost) car.AddBoost(wanted - car.currentBoost);
        // A moment that passes in a blink is held still for the photograph.
        if (state is "flight" or "nearmiss") freezeAt = Time.unscaledTime + 0.3f;
        switch (state)
        {
            case "flight":
                hud.CollectGoldLugnut(5);
                hud.CollectBoost();
                break;
            case "nearmiss":
                hud.ShowNearMiss();
                break;
            case "pause":
                hud.PauseGame();
                break;
            case "resume":
                hud.PauseGame();
                hud.PauseGame();
                break;
            case "eor":
                // The finish line mid-race: the end card should take the screen from the race screen.
                car.starsEarned = 3;
                car.Finish(false);
                break;
            case "overtake":
                startPlace = car.currentPlacing;
                if (startPlace > 1) car.AddBoostPadTime(6f);
                break;
        }
    }
}
