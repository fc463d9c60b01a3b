using System.Collections;
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using UiText = LugnutRally.Engine.UI.Text;

namespace LugnutRally.Game.Race;

/// <summary>
/// The end-of-race screens' bookkeeping without the screens, as a player who clicks straight
/// through them would get it. Every ending (finish, time-out, crash, lost boss race) is settled
/// once: the race's pickups are banked, an improvement pays its star reward and star total, the
/// best stars are recorded. A plain message says how the race ended. With a replay delay, revives
/// are declined and the level starts again; without one the scene stays as it ended.
/// </summary>
public sealed class EndOfRaceStandIn(RaceSession session, float replayDelay = -1f) : IRaceScreens
{
    /// <summary>Seconds a crash or time-out waits before the revive is declined, when replaying.</summary>
    public const float DeclineReviveDelay = 3f;

    /// <summary>Seconds after a race is settled before the level starts again; negative keeps the scene (tests, tools).</summary>
    public float replayDelay = replayDelay;

    private string failReason = "";
    private bool settled;
    private GameObject? messageRoot;

    /// <summary>The message on screen, or empty; tests read it.</summary>
    public string Message { get; private set; } = "";
    public bool Settled => settled;

    public void SetFailReason(string reason) => failReason = reason;

    public void ShowEOR(bool show, int placing, float time, float delay, bool ranOutOfTime, bool objectiveComplete)
    {
        if (!show) return;
        if (ranOutOfTime)
        {
            // Through the session, so that whatever screens are installed see the offer.
            session.Screens.ShowRevivePanel(true);
            return;
        }
        var player = session.Player;
        if (player == null) return;
        if (SettingsKeys.playedTutorial.Get() == 0) SettingsKeys.playedTutorial.Set(1);
        Say(StarsText(player.starsEarned));
        session.Logic?.StartCoroutine(ClickThrough(player, delay));
    }

    public void ShowRevivePanel(bool show)
    {
        if (!show)
        {
            Say("");
            return;
        }
        var player = session.Player;
        bool outOfTime = player != null && player.isFinished;
        Say(outOfTime ? "OUT OF TIME" : failReason.Length > 0 ? failReason.ToUpperInvariant() : "CRASHED!");
        if (replayDelay >= 0f) session.Logic?.StartCoroutine(DeclineRevive());
    }

    /// <summary>A declined revive or a lost boss race: the race is over as it stands.</summary>
    public void ShowFailedGamePanel(bool show)
    {
        if (!show) return;
        var player = session.Player;
        if (player == null) return;
        // A crash has not finished the car yet; a time-out or a lost boss race has.
        if (!player.isFinished) player.Finish(false);
        if (settled) return;
        Say(player.starsEarned > 0 ? StarsText(player.starsEarned) : "RACE OVER");
        Settle(player.starsEarned, session.Level);
        ReplayLater();
    }

    private IEnumerator DeclineRevive()
    {
        yield return new WaitForSecondsRealtime(DeclineReviveDelay);
        session.Screens.ShowFailedGamePanel(true);
    }

    private IEnumerator ClickThrough(Car player, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (settled) yield break;
        Settle(player.starsEarned, session.Level);
        ReplayLater();
    }

    private void ReplayLater()
    {
        if (replayDelay >= 0f) session.Logic?.StartCoroutine(Replay());
    }

    private IEnumerator Replay()
    {
        yield return new WaitForSecondsRealtime(replayDelay);
        Engine.Scenes.SceneManager.LoadScene(Engine.Scenes.SceneManager.GetActiveScene().name);
    }

    private void Settle(int stars, LevelInfo level)
    {
        settled = true;
        RaceSettlement.Settle(stars, level);
    }

    private static string StarsText(int stars) => stars switch
    {
        0 => "NO STARS",
        1 => "FINISHED - 1 STAR",
        _ => "FINISHED - " + stars + " STARS",
    };

    /// <summary>A plain centred line through the engine's UI, until the end-of-race screens exist.</summary>
    private void Say(string text)
    {
        Message = text;
        if (messageRoot == null)
        {
            if (text.Length == 0) return;
            messageRoot = new GameObject("EndOfRaceMessage");
            var canvas = messageRoot.AddComponent<Canvas>();
            canvas.referenceResolution = new Vector2(540, 960);
            canvas.matchWidthOrHeight = 0.5f;
            messageRoot.AddComponent<UIRect>();
            var band = UIRect.Create("Band", messageRoot.transform, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(0, 120), new Vector2(0.5f, 0.5f));
            band.gameObject.AddComponent<Image>().color = new Vector4(12 / 255f, 16 / 255f, 28 / 255f, 0.8f);
            var line = UIRect.CreateStretched("Text", band.transform, 8);
            var t = line.gameObject.AddComponent<UiText>();
            t.fontSize = 44;
            t.alignment = TextAnchor.MiddleCenter;
            t.color = new Vector4(1f, 214 / 255f, 64 / 255f, 1f);
        }
        messageRoot.GetComponentInChildren<UiText>(true)!.text = text;
        messageRoot.SetActive(text.Length > 0);
    }
}

/// <summary>What the end of a race pays and records, once per race whatever the ending.</summary>
public static class RaceSettlement
{
    /// <summary>Star total and star reward for an improvement only, the best stars, then the race's pickups banked and saved.</summary>
    public static void Settle(int stars, LevelInfo level)
    {
        int best = SettingsKeys.finishedLevel.Get(level.levelIndex);
        if (stars is >= 1 and <= 3 && best < stars)
        {
            Inventory.AddStars(best == -1 ? stars : stars - best);
            if (level.levelIndex == 1 && SettingsKeys.playedTutorial.Get() == 2) SettingsKeys.playedTutorial.Set(3);
            int paidBest = Math.Max(best, 0);
            if (stars == 3 && paidBest <= 2) Inventory.AddLugnuts(level.reward3star, "eor");
            else if (stars == 2 && paidBest <= 1) Inventory.AddLugnuts(level.reward2star, "eor");
            else if (stars == 1 && paidBest <= 0) Inventory.AddLugnuts(level.reward1star, "eor");
            SettingsKeys.finishedLevel.Set(level.levelIndex, stars);
        }
        Inventory.AwardTemporaryLugnuts();
        Inventory.AwardTemporaryLightningBolts();
        Inventory.SaveInventory();
    }

    /// <summary>An endless run keeps the longest distance driven on its level; true when this run beat it.</summary>
    public static bool RecordEndlessDistance(LevelInfo level, float distance)
    {
        if (level.gameMode != GameMode.Endless || !(distance > 0f)) return false;
        int metres = distance >= int.MaxValue ? int.MaxValue : (int)distance;
        if (metres <= SettingsKeys.endlessBestDistance.Get(level.levelIndex)) return false;
        SettingsKeys.endlessBestDistance.Set(level.levelIndex, metres);
        return true;
    }
}
