using System.Globalization;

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

    /// <summary>Column order of the level table.</summary>
    public enum Column
    {
        LevelName, Difficulty, GameMode, Milestone, EnviromentName,
        CurrencyReward1Star, CurrencyReward2Star, CurrencyReward3Star,
        CurrencyReward1StarReplay, CurrencyReward2StarReplay, CurrencyReward3StarReplay,
        RaceTime, XPReward1Star, XPReward2Star, XPReward3Star, Target1Star, Target2Star, Target3Star,
        EnemyCar, GachaLugnuts, GachaLighting, GachaBoostsMagnet, GachaBlueprints, GachaOwner, FuelCost,
        GachaPickupMultiplier, GachaFullBoost, RequiredStars,
    }

    public const int ColumnCount = 28;

    /// <summary>
    /// Draws the amount of a "random" mystery-box column (column, blueprint owner). The
    /// mystery-box zones plug their draw in here; until then such a column pays nothing.
    /// </summary>
    public static Func<Column, string, int> RandomRewardSeam = static (_, _) => 0;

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

        name = data[(int)Column.LevelName];
        difficulty = float.Parse(data[(int)Column.Difficulty], NumberStyles.Float, CultureInfo.CurrentCulture) * 0.01f;
        gameMode = (GameMode)Int(data, Column.GameMode);
        mileStone = ParseMileStone(data[(int)Column.Milestone]);
        enviromentName = data[(int)Column.EnviromentName];
        reward1star = Int(data, Column.CurrencyReward1Star);
        reward2star = Int(data, Column.CurrencyReward2Star);
        reward3star = Int(data, Column.CurrencyReward3Star);
        reward1starReplay = Int(data, Column.CurrencyReward1StarReplay);
        reward2starReplay = Int(data, Column.CurrencyReward2StarReplay);
        reward3starReplay = Int(data, Column.CurrencyReward3StarReplay);
        finalRaceTime = Int(data, Column.RaceTime);
        xpReward1Star = Int(data, Column.XPReward1Star);
        xpReward2Star = Int(data, Column.XPReward2Star);
        xpReward3Star = Int(data, Column.XPReward3Star);
        target1Star = Int(data, Column.Target1Star);
        target2Star = Int(data, Column.Target2Star);
        target3Star = Int(data, Column.Target3Star);
        enemyCarID = gameMode == GameMode.BossRace ? Int(data, Column.EnemyCar) : -1;
        // The owner first: a random blueprint draw looks up the owner's vehicle row.
        gachaBlueprintOwner = data[(int)Column.GachaOwner];
        gachaLugnuts = Reward(data, Column.GachaLugnuts);
        gachaLightning = Reward(data, Column.GachaLighting);
        gachaMagnets = Reward(data, Column.GachaBoostsMagnet);
        gachaBlueprints = Reward(data, Column.GachaBlueprints);
        fuelCost = Int(data, Column.FuelCost);
        gachaPickupMultiplier = Reward(data, Column.GachaPickupMultiplier);
        gachaFullBoost = Reward(data, Column.GachaFullBoost);
        requiredStars = Int(data, Column.RequiredStars);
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

    private static int Int(string[] data, Column c) => int.Parse(data[(int)c], NumberStyles.Integer, CultureInfo.InvariantCulture);

    private int Reward(string[] data, Column c)
        => data[(int)c] == "random" ? RandomRewardSeam(c, gachaBlueprintOwner) : Int(data, c);
}
