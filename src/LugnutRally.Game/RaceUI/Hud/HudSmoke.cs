using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Race;

namespace LugnutRally.Game.RaceUI;

/// <summary>
/// The window smoke run's driver of the race screen: holds the screen through the rev start, then
/// puts the screen into the state the run photographs (its name comes from the smoke run only).
/// </summary>
public sealed class HudSmoke : Behaviour
{
    /// <summary>"race", "flight", "nearmiss", "pause", "resume" or "boss"; null outside the smoke run.</summary>
    public static string? state;
    public HUDController? hud;
    /// <summary>A finger of its own: the host writes the first finger from the mouse every frame.</summary>
    private const int SmokeFinger = 5;
    private float raceTime = -1f;
    private bool done;

    public static void ResetForTests() => state = null;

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
        if (raceTime < 0f) raceTime = Time.unscaledTime;
        float t = Time.unscaledTime - raceTime;
        if (state == "boss" && hud.bossMinigame is { } boss && boss.HasStarted() && boss.gauge.needlePos is > 0.72f and < 0.8f && !boss.gauge.isChangingGears)
        {
            hud.ShowBossMinigameFTUE(false);
            Time.timeScale = 1f;
            if (hud.BossGaugeTap()) car.AddBoostPadTime(logic.Tuning.bossModeTapReward);
        }
        if (done || t < 2.5f) return;
        done = true;
        hud.UpdateBoostBar(state == "race" ? 0.6f : 1f);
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
        }
    }
}
