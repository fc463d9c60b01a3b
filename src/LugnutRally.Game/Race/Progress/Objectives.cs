using LugnutRally.Game.GameState;

namespace LugnutRally.Game.Race;

/// <summary>Which counter measures each objective.</summary>
public static class Objectives
{
    public static bool IsDistance(MileStone m) => m is MileStone.Default or MileStone.ReachFinish;

    /// <summary>The objectives counted in whole actions (lugnuts to boost pickups); perfect shifts are the boss gauge's.</summary>
    public static bool IsCounter(MileStone m) => m >= MileStone.CollectLugnuts && m <= MileStone.CollectBoosts;

    /// <summary>Stars a measure earns against three targets: the highest target reached, 0 below the first.</summary>
    public static int StarsFor(float measure, int target1, int target2, int target3) =>
        measure >= target3 ? 3 : measure >= target2 ? 2 : measure >= target1 ? 1 : 0;
}
