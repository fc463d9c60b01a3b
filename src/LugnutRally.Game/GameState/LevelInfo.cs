namespace LugnutRally.Game.GameState;

/// <summary>
/// One level's design record. Holders share one instance (the level table and <see cref="Global.CurrentLevelInfo"/>).
/// The level table's reader fills it from a row (DesignData's LevelRow).
/// </summary>
public class LevelInfo
{
    public string name = "Default";
    public float difficulty = 0.5f;
    public GameMode gameMode = GameMode.Race;
    public string enviromentName = "Game";
    public int reward1star, reward2star, reward3star;
    public int reward1starReplay, reward2starReplay, reward3starReplay;
    // A race opened without a level from the table is still a race: a base car that never swipes
    // covers about 4700-5000 units in the default 60 s on the "Game" loop, so it earns one or two
    // stars, and the third takes boosts.
    public int target1Star = 3000, target2Star = 4500, target3Star = 5400;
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

    public LevelInfo() { }

    public void SetGachaReward(int coins, int gems, int magnets, int multipliers, int boosters, int blueprints)
    {
        gachaLugnuts = coins;
        gachaLightning = gems;
        gachaMagnets = magnets;
        gachaPickupMultiplier = multipliers;
        gachaFullBoost = boosters;
        gachaBlueprints = blueprints;
    }
}
