using LugnutRally.Game.GameState;

namespace LugnutRally.Game.DesignData;

/// <summary>
/// One row of the level table turned into a level record. Bad numbers throw (the table reader
/// ends the read there); "random" mystery-box columns are drawn as the row is read.
/// </summary>
public static class LevelRow
{
    private static readonly string[] MileStoneKeywords =
    {
        "reachfinish", "collectlugnuts", "jumpramps", "dodgecars", "completedrifts",
        "smashcrates", "boosts", "dodgeobstacles", "collectboosts", "perfectshifts",
    };

    /// <summary>Reads the row's 28 cells.</summary>
    /// <param name="drawRandom">Draws a "random" column (column, blueprint owner); the mystery-box zones by default.</param>
    public static LevelInfo Parse(string[] data, Func<CSVPos, string, int>? drawRandom = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length != LevelsCSV.LevelColumns)
            throw new ArgumentException("A level row has " + LevelsCSV.LevelColumns + " cells, not " + data.Length, nameof(data));
        drawRandom ??= GachaDraw.DrawLevelColumn;
        var l = new LevelInfo
        {
            fuelCost = 1,
            levelIndex = -1,
            finalRaceTime = 60,
            gachaBlueprintOwner = "",
        };

        l.name = data[(int)CSVPos.LevelName];
        l.difficulty = DesignCsv.ParseFloat(data[(int)CSVPos.Difficulty], nameof(CSVPos.Difficulty), 0f, 1000f) * 0.01f;
        l.gameMode = (GameMode)Int(data, CSVPos.GameMode);
        l.mileStone = ParseMileStone(data[(int)CSVPos.Milestone]);
        l.enviromentName = data[(int)CSVPos.EnviromentName];
        l.reward1star = Int(data, CSVPos.CurrencyReward1Star);
        l.reward2star = Int(data, CSVPos.CurrencyReward2Star);
        l.reward3star = Int(data, CSVPos.CurrencyReward3Star);
        l.reward1starReplay = Int(data, CSVPos.CurrencyReward1StarReplay);
        l.reward2starReplay = Int(data, CSVPos.CurrencyReward2StarReplay);
        l.reward3starReplay = Int(data, CSVPos.CurrencyReward3StarReplay);
        l.finalRaceTime = Int(data, CSVPos.RaceTime);
        l.xpReward1Star = Int(data, CSVPos.XPReward1Star);
        l.xpReward2Star = Int(data, CSVPos.XPReward2Star);
        l.xpReward3Star = Int(data, CSVPos.XPReward3Star);
        l.target1Star = Int(data, CSVPos.Target1Star);
        l.target2Star = Int(data, CSVPos.Target2Star);
        l.target3Star = Int(data, CSVPos.Target3Star);
        l.enemyCarID = l.gameMode == GameMode.BossRace ? Int(data, CSVPos.EnemyCar) : -1;
        // The owner first: a random blueprint draw looks up the owner's vehicle row.
        l.gachaBlueprintOwner = data[(int)CSVPos.GachaOwner];
        l.gachaLugnuts = Reward(data, CSVPos.GachaLugnuts, l.gachaBlueprintOwner, drawRandom);
        l.gachaLightning = Reward(data, CSVPos.GachaLighting, l.gachaBlueprintOwner, drawRandom);
        l.gachaMagnets = Reward(data, CSVPos.GachaBoostsMagnet, l.gachaBlueprintOwner, drawRandom);
        l.gachaBlueprints = Reward(data, CSVPos.GachaBlueprints, l.gachaBlueprintOwner, drawRandom);
        l.fuelCost = Int(data, CSVPos.FuelCost);
        l.gachaPickupMultiplier = Reward(data, CSVPos.GachaPickupMultiplier, l.gachaBlueprintOwner, drawRandom);
        l.gachaFullBoost = Reward(data, CSVPos.GachaFullBoost, l.gachaBlueprintOwner, drawRandom);
        l.requiredStars = Int(data, CSVPos.RequiredStars);
        l.untimed = l.finalRaceTime < 0;
        return l;
    }

    /// <summary>The objective a Milestone cell names, in any case; anything else is <see cref="MileStone.Default"/>.</summary>
    public static MileStone ParseMileStone(string keyword)
    {
        var lower = keyword.ToLowerInvariant();
        for (int i = 0; i < MileStoneKeywords.Length; i++)
            if (lower == MileStoneKeywords[i]) return (MileStone)(i + 1);
        return MileStone.Default;
    }

    // Every count, amount and price is zero or more; only the race time may be negative (untimed).
    private static int Int(string[] data, CSVPos c) => c switch
    {
        CSVPos.RaceTime => DesignCsv.ParseInt(data[(int)c], c.ToString(), int.MinValue),
        CSVPos.GameMode => DesignCsv.ParseInt(data[(int)c], c.ToString(), 0, (int)GameMode.BossRace),
        _ => DesignCsv.ParseInt(data[(int)c], c.ToString(), 0),
    };

    private static int Reward(string[] data, CSVPos c, string owner, Func<CSVPos, string, int> drawRandom)
        => data[(int)c] == "random" ? drawRandom(c, owner) : Int(data, c);
}
