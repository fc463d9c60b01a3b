using System.Collections;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Race;

/// <summary>
/// The end-of-race screens' bookkeeping without the screens, as a player who clicks straight
/// through them would get it: after the panel's delay the race's pickups are banked, the star
/// reward of an improvement is paid and the best stars are recorded. Running out of time offers
/// the revive instead. The HUD's end-of-race screens replace this through <see cref="FinishSeams"/>.
/// </summary>
public static class EndOfRaceStandIn
{
    /// <summary>
    /// Seconds after a race is settled before the same level starts again; negative keeps the
    /// race scene as it ended (tests and tools). The desktop game sets it so that a player can
    /// race again while the end-of-race and revive screens do not exist yet.
    /// </summary>
    public static float replayDelay = -1f;

    /// <summary>Seconds a crash or time-out waits before the revive is declined, when replaying.</summary>
    public const float DeclineReviveDelay = 3f;

    /// <summary>Makes the race replayable without the end-of-race screens: revives are declined, then the level restarts.</summary>
    public static void PlayOn(float delay = 4f)
    {
        replayDelay = delay;
        RaceSeams.ShowRevivePanel = shown =>
        {
            if (shown && GameLogic.instance is { } gl) gl.StartCoroutine(DeclineRevive());
        };
    }

    private static IEnumerator DeclineRevive()
    {
        yield return new WaitForSecondsRealtime(DeclineReviveDelay);
        FinishSeams.ShowFailedGamePanel(true);
        // A crash goes on to the finish, which restarts the level itself (and ends this routine
        // with its scene); after a time-out nothing else will.
        yield return new WaitForSecondsRealtime(4f + replayDelay);
        Engine.Scenes.SceneManager.LoadScene(Engine.Scenes.SceneManager.GetActiveScene().name);
    }
    public static void ShowEOR(bool newState, int placing, float time, float delay, bool ranOutOfTime, bool objectiveComplete)
    {
        if (ranOutOfTime)
        {
            RaceSeams.ShowRevivePanel(true);
            return;
        }
        var player = Car.currentPlayer;
        if (player == null) return;
        if (SettingsKeys.playedTutorial.Get() == 0) SettingsKeys.playedTutorial.Set(1);
        player.StartCoroutine(ClickThrough(player, delay));
    }

    /// <summary>A declined revive: the fail panel finishes the player's car (a no-op after a time-out).</summary>
    public static void ShowFailedGamePanel(bool newState)
    {
        if (newState) Car.currentPlayer?.Finish(false);
    }

    private static IEnumerator ClickThrough(Car player, float delay)
    {
        yield return new WaitForSeconds(delay);
        Settle(player.starsEarned, Global.CurrentLevelInfo);
        if (replayDelay < 0f) yield break;
        yield return new WaitForSecondsRealtime(replayDelay);
        Engine.Scenes.SceneManager.LoadScene(Engine.Scenes.SceneManager.GetActiveScene().name);
    }

    /// <summary>Continue (bank the race's pickups) and the reward panel (pay an improvement, record the best).</summary>
    public static void Settle(int stars, LevelInfo level)
    {
        if (stars is >= 1 and <= 3 && RewardFor(level, stars) > 0)
        {
            int best = SettingsKeys.finishedLevel.Get(level.levelIndex, 0);
            if (stars == 3 && best <= 2) Inventory.AddLugnuts(level.reward3star, "eor");
            else if (stars == 2 && best <= 1) Inventory.AddLugnuts(level.reward2star, "eor");
            else if (stars == 1 && best <= 0) Inventory.AddLugnuts(level.reward1star, "eor");
            if (SettingsKeys.finishedLevel.Get(level.levelIndex, -1) < stars) SettingsKeys.finishedLevel.Set(level.levelIndex, stars);
        }
        Inventory.AwardTemporaryLugnuts();
        Inventory.AwardTemporaryLightningBolts();
        RaceSeams.SaveInventory();
    }

    private static int RewardFor(LevelInfo level, int stars) => stars switch
    {
        1 => level.reward1star,
        2 => level.reward2star,
        _ => level.reward3star,
    };
}
