using System.Globalization;
using LugnutRally.Game.DesignData;

namespace LugnutRally.Game.GameState;

/// <summary>One level's design record. Holders share one instance (the level table and <see cref="Global.CurrentLevelInfo"/>).</summary>
public class LevelInfo
{
    public string name = "Default";
    public float difficulty = 0.5f;
    public GameMode gameMode = GameMode.Race;
    public string enviromentName = "Game";
    public int reward1star, reward2star, reward3star;
    public int reward1starReplay, reward2starReplay, reward3starReplay;
    public int target1Star, target2Star, target3Star;
    public int xpReward1Star, xpReward2Star, xpReward3Star;
    public int enemyCarID;
    public MileStone mileStone = MileStone.Default;
    public int levelIndex = -1;
    public int finalRaceTime = 60;
    public int fuelCost = 1;
    public bool untimed;
    public int requiredStars;
    public int gachaLugnuts;
    public int gachaLightning;
    public int gachaMagnets;
    public int gachaBlueprints;
    public string gachaBlueprintOwner = "";
    public int gachaPickupMultiplier;
    public int gachaFullBoost;

    public const int ColumnCount = 28;

    /// <summary>
    /// Draws the amount of a "random" mystery-box column (column, blueprint owner). The
    /// mystery-box zones plug their draw in here; until then such a column pays nothing.
    /// </summary>
    public static Func<CSVPos, string, int> RandomRewardSeam = static (_, _) => 0;

    private static readonly string[] MileStoneKeywords =
    {
        "reachfinish", "collectlugnuts", "jumpramps", "dodgecars", "completedrifts",
        "smashcrates", "boosts", "dodgeobstacles", "collectboosts", "perfectshifts",
    };

    public LevelInfo() { }

    /// <summary>One row of the level table, already split into its 28 cells. Bad numbers throw.</summary>
    public LevelInfo(string[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length != ColumnCount)
            throw new ArgumentException("A level row has " + ColumnCount + " cells, not " + data.Length, nameof(data));
        fuelCost = 1;
        levelIndex = -1;
        finalRaceTime = 60;
        gachaBlueprintOwner = "";

        name = data[(int)CSVPos.LevelName];
        difficulty = DesignCsv.ParseFloat(data[(int)CSVPos.Difficulty], nameof(CSVPos.Difficulty), 0f, 1000f) * 0.01f;
        gameMode = (GameMode)Int(data, CSVPos.GameMode);
        mileStone = ParseMileStone(data[(int)CSVPos.Milestone]);
        enviromentName = data[(int)CSVPos.EnviromentName];
        reward1star = Int(data, CSVPos.CurrencyReward1Star);
        reward2star = Int(data, CSVPos.CurrencyReward2Star);
        reward3star = Int(data, CSVPos.CurrencyReward3Star);
        reward1starReplay = Int(data, CSVPos.CurrencyReward1StarReplay);
        reward2starReplay = Int(data, CSVPos.CurrencyReward2StarReplay);
        reward3starReplay = Int(data, CSVPos.CurrencyReward3StarReplay);
        finalRaceTime = Int(data, CSVPos.RaceTime);
        xpReward1Star = Int(data, CSVPos.XPReward1Star);
        xpReward2Star = Int(data, CSVPos.XPReward2Star);
        xpReward3Star = Int(data, CSVPos.XPReward3Star);
        target1Star = Int(data, CSVPos.Target1Star);
        target2Star = Int(data, CSVPos.Target2Star);
        target3Star = Int(data, CSVPos.Target3Star);
        enemyCarID = gameMode == GameMode.BossRace ? Int(data, CSVPos.EnemyCar) : -1;
        // The owner first: a random blueprint draw looks up the owner's vehicle row.
        gachaBlueprintOwner = data[(int)CSVPos.GachaOwner];
        gachaLugnuts = Reward(data, CSVPos.GachaLugnuts);
        gachaLightning = Reward(data, CSVPos.GachaLighting);
        gachaMagnets = Reward(data, CSVPos.GachaBoostsMagnet);
        gachaBlueprints = Reward(data, CSVPos.GachaBlueprints);
        fuelCost = Int(data, CSVPos.FuelCost);
        gachaPickupMultiplier = Reward(data, CSVPos.GachaPickupMultiplier);
        gachaFullBoost = Reward(data, CSVPos.GachaFullBoost);
        requiredStars = Int(data, CSVPos.RequiredStars);
        untimed = finalRaceTime < 0;
    }

    public void SetGachaReward(int coins, int gems, int magnets, int multipliers, int boosters, int blueprints)
    {
        gachaLugnuts = coins;
        gachaLightning = gems;
        gachaMagnets = magnets;
        gachaPickupMultiplier = multipliers;
        gachaFullBoost = boosters;
        gachaBlueprints = blueprints;
    }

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

    private int Reward(string[] data, CSVPos c)
        => data[(int)c] == "random" ? RandomRewardSeam(c, gachaBlueprintOwner) : Int(data, c);
}
