using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.DesignData;

namespace LugnutRally.Game.Progress;

public enum RewardType { None = 0, Coins = 1, Gems = 2, Blueprints = 3, PowerupMagnet = 4, PowerupBoost = 5, PowerupMultiplier = 6, Energy = 7, Gacha = 8 }

/// <summary>One day of the reward calendar.</summary>
public sealed class DailyReward
{
    public RewardType type;
    /// <summary>The car key of a blueprint reward, else "".</summary>
    public string data = "";
    public int amount;
    public bool hasBeenCollected;
    /// <summary>The entry the panel shows as today's (see <see cref="DailyCalendar.TodayIndex"/>).</summary>
    public bool current;
    /// <summary>1-based line of the entry in the table.</summary>
    public int day;
}

/// <summary>The reward table "LevelsCSV/Rewards": one calendar day per line after the header.</summary>
public static class DailyRewardTable
{
    public const string Path = "LevelsCSV/Rewards";

    /// <summary>One slot per line after the header (a trailing line end makes a last empty slot); blank lines stay empty.</summary>
    public static DailyReward?[] Parse(string text)
    {
        string[] lines = DesignCsv.SplitLines(text);
        var slots = new DailyReward?[Math.Max(0, lines.Length - 1)];
        for (int i = 0; i < slots.Length; i++)
        {
            string line = lines[i + 1];
            if (string.IsNullOrWhiteSpace(line)) continue;
            slots[i] = ParseLine(line, i + 1);
        }
        return slots;
    }

    private static DailyReward ParseLine(string line, int day)
    {
        var entry = new DailyReward { day = day };
        string[] cells = line.Split(',');
        RewardType type = cells.Length > 2 ? Keyword(cells[2].Trim().ToLowerInvariant()) : RewardType.None;
        if (type == RewardType.None) return entry;
        if (!DesignCsv.TryParseInt(cells[1].Trim(), out int amount) || amount < 0)
        {
            // A broken amount grants nothing rather than a wrong amount.
            Log.Error(Path + " line " + (day + 1) + ": '" + DesignCsv.Printable(cells[1]) + "' is not an amount");
            return entry;
        }
        entry.type = type;
        entry.amount = amount;
        if (type == RewardType.Blueprints)
        {
            entry.data = cells.Length > 3 ? cells[3].Trim() : "";
            if (entry.data.Length == 0)
            {
                Log.Error(Path + " line " + (day + 1) + ": blueprints without a car");
                entry.type = RewardType.None;
                entry.amount = 0;
            }
        }
        return entry;
    }

    private static RewardType Keyword(string word) => word switch
    {
        "coins" => RewardType.Coins,
        "gems" => RewardType.Gems,
        "blueprints" => RewardType.Blueprints,
        "powerupmagnet" => RewardType.PowerupMagnet,
        "powerupboost" => RewardType.PowerupBoost,
        "powerupmultiplier" => RewardType.PowerupMultiplier,
        "energy" => RewardType.Energy,
        "gacha" => RewardType.Gacha,
        _ => RewardType.None,
    };
}
