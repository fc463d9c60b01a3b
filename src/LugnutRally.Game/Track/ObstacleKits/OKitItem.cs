namespace LugnutRally.Game.Track.ObstacleKits;

/// <summary>
/// What a kit cell holds. The values are what kit files store, so they never move: obstacles 9 and 10
/// were added after the jumps and come last.
/// </summary>
public enum OKitItem
{
    None = 0,
    Obstacle1 = 1,
    Obstacle2 = 2,
    Obstacle3 = 3,
    Obstacle4 = 4,
    Obstacle5 = 5,
    Obstacle6 = 6,
    Obstacle7 = 7,
    Obstacle8 = 8,
    Pickup1 = 9,
    Pickup2 = 10,
    Pickup3 = 11,
    Pickup4 = 12,
    Jump1 = 13,
    Jump2 = 14,
    Obstacle9 = 15,
    Obstacle10 = 16,
    // Tutorial triggers, one per prompt kind in the order of FTUETriggerType; they block nothing.
    TutorialLeftRight = 17,
    TutorialObjective = 18,
    TutorialSmashCrates = 19,
    TutorialBoostSmash = 20,
    TutorialBoostSmashSpecial = 21,
}

public static class OKitItems
{
    public const int Highest = (int)OKitItem.TutorialBoostSmashSpecial;

    public static bool IsDefined(int value) => value >= 0 && value <= Highest;

    /// <summary>Obstacles and jumps block a lane; on split-lane nodes only pickups appear.</summary>
    public static bool BlocksLane(OKitItem item) => item is >= OKitItem.Obstacle1 and <= OKitItem.Obstacle8
        or >= OKitItem.Jump1 and <= OKitItem.Obstacle10;

    public static bool IsObstacle(OKitItem item) => item is >= OKitItem.Obstacle1 and <= OKitItem.Obstacle8
        or OKitItem.Obstacle9 or OKitItem.Obstacle10;

    public static bool IsPickup(OKitItem item) => item is >= OKitItem.Pickup1 and <= OKitItem.Pickup4;

    public static bool IsJump(OKitItem item) => item is OKitItem.Jump1 or OKitItem.Jump2;

    public static bool IsTutorialTrigger(OKitItem item) => item is >= OKitItem.TutorialLeftRight and <= OKitItem.TutorialBoostSmashSpecial;

    /// <summary>The tutorial trigger item of prompt kind <paramref name="kind"/> (the race's trigger type as a number).</summary>
    public static OKitItem TutorialTrigger(int kind) => OKitItem.TutorialLeftRight + kind;
}
