namespace LugnutRally.Game.DesignData;

// The member counts of these enumerations are the column counts the readers expect.

/// <summary>Columns of the level table "LevelsCSV/Level_0".</summary>
public enum CSVPos
{
    LevelName, Difficulty, GameMode, Milestone, EnviromentName,
    CurrencyReward1Star, CurrencyReward2Star, CurrencyReward3Star,
    CurrencyReward1StarReplay, CurrencyReward2StarReplay, CurrencyReward3StarReplay,
    RaceTime, XPReward1Star, XPReward2Star, XPReward3Star, Target1Star, Target2Star, Target3Star,
    EnemyCar, GachaLugnuts, GachaLighting, GachaBoostsMagnet, GachaBlueprints, GachaOwner, FuelCost,
    GachaPickupMultiplier, GachaFullBoost, RequiredStars,
}

/// <summary>Columns of "LevelsCSV/Vehicles": in each block of 18 the digit is the star level, the letter the upgrade step.</summary>
public enum VehicleCSVPos
{
    CarName, Speed1a, Speed1b, Speed1c, Speed1d, Speed1e,
    Speed1f, Speed2a, Speed2b, Speed2c, Speed2d, Speed2e,
    Speed2f, Speed3a, Speed3b, Speed3c, Speed3d, Speed3e,
    Speed3f, Accel1a, Accel1b, Accel1c, Accel1d, Accel1e,
    Accel1f, Accel2a, Accel2b, Accel2c, Accel2d, Accel2e,
    Accel2f, Accel3a, Accel3b, Accel3c, Accel3d, Accel3e,
    Accel3f, Boost1a, Boost1b, Boost1c, Boost1d, Boost1e,
    Boost1f, Boost2a, Boost2b, Boost2c, Boost2d, Boost2e,
    Boost2f, Boost3a, Boost3b, Boost3c, Boost3d, Boost3e,
    Boost3f, Speed1aCost, Speed1bCost, Speed1cCost, Speed1dCost, Speed1eCost,
    Speed1fCost, Speed2aCost, Speed2bCost, Speed2cCost, Speed2dCost, Speed2eCost,
    Speed2fCost, Speed3aCost, Speed3bCost, Speed3cCost, Speed3dCost, Speed3eCost,
    Speed3fCost, Accel1aCost, Accel1bCost, Accel1cCost, Accel1dCost, Accel1eCost,
    Accel1fCost, Accel2aCost, Accel2bCost, Accel2cCost, Accel2dCost, Accel2eCost,
    Accel2fCost, Accel3aCost, Accel3bCost, Accel3cCost, Accel3dCost, Accel3eCost,
    Accel3fCost, Boost1aCost, Boost1bCost, Boost1cCost, Boost1dCost, Boost1eCost,
    Boost1fCost, Boost2aCost, Boost2bCost, Boost2cCost, Boost2dCost, Boost2eCost,
    Boost2fCost, Boost3aCost, Boost3bCost, Boost3cCost, Boost3dCost, Boost3eCost,
    Boost3fCost, RequiredLevelForBlueprints,
}

/// <summary>Columns of the deal table "LevelsCSV/VehiclesAwarded".</summary>
public enum VehiclesAwardedCSVPos
{
    DealName, CarName1, CarName2, CarName3, CarName4, CarName5,
}
