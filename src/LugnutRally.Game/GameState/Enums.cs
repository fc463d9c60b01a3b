/*
 * Holds the game's shared enums, some of which are tied to data by number or name, so reordering
 * or renaming members can change what level rows and car keys mean.
 */
namespace LugnutRally.Game.GameState;

/// <summary>
/// Level rows store the number, and LevelRow passes BossRace as the upper bound, so a mode numbered
/// 3 needs that bound raised.
/// </summary>
public enum GameMode { Race = 0, Endless = 1, BossRace = 2 }

/// <summary>
/// LevelRow casts keyword index + 1 to this, so "jumpramps" at index 2 becomes 3, JumpRamps.
/// </summary>
public enum MileStone
{
    Default = 0, ReachFinish = 1, CollectLugnuts = 2, JumpRamps = 3, DodgeCars = 4, CompleteDrifts = 5,
    SmashCrates = 6, Boosts = 7, DodgeObstacles = 8, CollectBoosts = 9, PerfectShifts = 10,
}

/// <summary>
/// CarKeys builds keys from these names in value order: Comet gives "Character_Comet", but Falcon
/// gives "Character_HarlanFalcon".
/// </summary>
public enum CarName { Comet = 0, Falcon = 1, Zinnia = 2, Gusto = 3, Jivo = 4, Marlow = 5, Dorado = 6, Bulwark = 7, Warden = 8, Odette = 9 }

public enum PickupType
{
    Health = 0, Boost = 1, Lugnut = 2, LightningBolt = 3, OilSlick = 4, Shield = 5, SuperBoost = 6, BoostPad = 7,
    BatteringRam = 8, RedShell = 9,
}

public enum Direction { None = 0, Left = 1, Right = 2, Up = 3, Down = 4 }

public enum ForceDirection { None = 0, Left = 1, Right = 2 }

public enum CarState { Idle = 0, Driving = 1, Jumping = 2, ChangingLaneDuringJump = 3, PerformingStill = 4, PerformingMoving = 5 }

public enum LaneState { Default = 0, ChangingLeft = 1, ChangingRight = 2 }

public enum DriftState { None = 0, DriftingLeft = 1, DriftingRight = 2, DrifingSlalom = 3 }

public enum LevelEndReason { Crash = 0, OutOfTime = 1, LostBossRace = 2, WonBossRace = 3, CompletedObjective = 4 }

public enum LevelReward { None = 0, MysteryBoxRare = 1 }

public enum MenuDestination { None = 0, Garage = 1, Map = 2, Upgrade = 3 }

public enum Height { Low = 0, Medium = 1, High = 2, None = 3 }

public enum AIAction { ChangeRandomly = 0, ChangeToLeftLane = 1, ChangeToRightLane = 2, Boost = 3, UseOilSlick = 4, DisableLaneChange = 5 }
