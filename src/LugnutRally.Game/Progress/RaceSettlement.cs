using LugnutRally.Game.GameState;

namespace LugnutRally.Game.Progress;

/// <summary>What a settled race paid: the best before it and the star reward (0 when it was no improvement).</summary>
public readonly record struct Settlement(int Stars, int PreviousBest, int Paid)
{
    public bool PaidSomething => Paid > 0;
}

/// <summary>
/// The one payer of a race's end: star total and star reward for an improvement only, the best
/// stars recorded whatever the reward, the race's pickups banked, all saved before any scene load.
/// </summary>
public static class RaceSettlement
{
    public static Settlement Settle(int stars, LevelInfo level)
    {
        int best = SettingsKeys.finishedLevel.Get(level.levelIndex);
        int paid = 0;
        if (stars is >= 1 and <= 3 && best < stars)
        {
            Inventory.AddStars(best == -1 ? stars : stars - best);
            if (level.levelIndex == 1 && SettingsKeys.playedTutorial.Get() == 2) SettingsKeys.playedTutorial.Set(3);
            paid = RewardFor(stars, level);
            if (paid > 0) Inventory.AddLugnuts(paid, "eor");
            SettingsKeys.finishedLevel.Set(level.levelIndex, stars);
        }
        Inventory.AwardTemporaryLugnuts();
        Inventory.AwardTemporaryLightningBolts();
        Inventory.SaveInventory();
        return new Settlement(stars, best, paid);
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

    /// <summary>The level's lugnut reward for a star count (0 for none).</summary>
    public static int RewardFor(int stars, LevelInfo level) => stars switch
    {
        1 => level.reward1star,
        2 => level.reward2star,
        3 => level.reward3star,
        _ => 0,
    };
}
