using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Menus.Map;

public enum StarGateType { NO_GATE = 0, GATE_NOT_ENOUGH_STARS = 1, GATE_NOT_TAPPED = 2 }

public enum NodeState { Disabled = 0, Unlocked = 1, Active = 2, Completed = 3, JustPlayed = 4 }

/// <summary>The map's three worlds, by the level's environment.</summary>
public enum MapWorld { Varnby = 0, Kestrel = 1, Cinder = 2 }

/// <summary>What one node shows, read fresh from the saved progress.</summary>
public readonly record struct SagaNodeStatus(
    int levelIndex, bool locked, int starsUnlocked, int levelStarCount, int requiredStars,
    StarGateType gate, bool boss, NodeState? state)
{
    public bool completed => levelStarCount >= 3;
}

/// <summary>
/// The node rules of the level map: a level opens when the one before has a star, a star gate
/// needs a star total and then one tap of its own. Everything comes from the store, never a cache.
/// </summary>
public static class SagaNodeRules
{
    public static SagaNodeStatus Status(int levelIndex)
    {
        LevelInfo level = LevelsCSV.GetLevelInfo(levelIndex) ?? new LevelInfo { levelIndex = levelIndex };
        int required = level.requiredStars;
        StarGateType gate = StarGateType.NO_GATE;
        if (required != 0 && SettingsKeys.gateUnlocked.Get(levelIndex) != 1)
            gate = Inventory.StarCount() < required ? StarGateType.GATE_NOT_ENOUGH_STARS : StarGateType.GATE_NOT_TAPPED;

        int starsUnlocked = SettingsKeys.finishedLevel.Get(levelIndex == 0 ? 0 : levelIndex - 1, -1);
        bool locked = levelIndex != 0 && starsUnlocked <= 0;
        int own = SettingsKeys.finishedLevel.Get(levelIndex, 0);
        int levelStars = locked ? 0 : Math.Clamp(own, 0, 3);
        NodeState? state = locked ? null : own == 3 ? NodeState.Completed : NodeState.Unlocked;
        return new SagaNodeStatus(levelIndex, locked, starsUnlocked, levelStars, required, gate, level.gameMode == GameMode.BossRace, state);
    }

    /// <summary>The animation trigger of a node's state (null: none), normal or boss.</summary>
    public static string? Trigger(NodeState? state, bool boss) => state switch
    {
        NodeState.Unlocked => boss ? "Boss_Unlocked" : "Unlocked",
        NodeState.Active => boss ? "Boss_Current" : "Current",
        NodeState.Completed => boss ? "Boss_Completed" : "CompletedTransition",
        NodeState.JustPlayed => boss ? "Boss_Completed" : "UnlockedTransition",
        _ => boss ? "Boss_Locked" : null,
    };

    /// <summary>A tap on a gate whose stars are collected opens it for good.</summary>
    public static bool OpenGate(int levelIndex)
    {
        if (Status(levelIndex).gate != StarGateType.GATE_NOT_TAPPED) return false;
        SettingsKeys.gateUnlocked.Set(levelIndex, 1);
        Engine.Storage.SettingsStore.Save();
        return true;
    }

    /// <summary>The highest open level: the map starts there.</summary>
    public static int ActiveLevel(int levelCount)
    {
        int active = 0;
        for (int i = 1; i < levelCount; i++)
        {
            if (SettingsKeys.finishedLevel.Get(i - 1, -1) <= 0) break;
            active = i;
        }
        return active;
    }

    public static MapWorld WorldOf(LevelInfo level)
    {
        string env = level.enviromentName;
        if (env.Contains("Kestrel", StringComparison.OrdinalIgnoreCase)) return MapWorld.Kestrel;
        if (env.Contains("Cinder", StringComparison.OrdinalIgnoreCase)) return MapWorld.Cinder;
        return MapWorld.Varnby;
    }

    /// <summary>The objective line of the mission details.</summary>
    public static int ObjectiveRow(LevelInfo level)
    {
        if (level.levelIndex == 0) return Localisation.TextRows.ObjTutorialFirst;
        if (level.levelIndex == 1) return Localisation.TextRows.ObjTutorialSecond;
        return level.mileStone switch
        {
            MileStone.CollectLugnuts => Localisation.TextRows.ObjCollectLugnuts,
            MileStone.JumpRamps => Localisation.TextRows.ObjJumpRamps,
            MileStone.DodgeCars => Localisation.TextRows.ObjDodgeCars,
            MileStone.CompleteDrifts => Localisation.TextRows.ObjCompleteDrifts,
            MileStone.SmashCrates => Localisation.TextRows.ObjSmashCrates,
            MileStone.Boosts => Localisation.TextRows.ObjUseBoosts,
            MileStone.DodgeObstacles => Localisation.TextRows.ObjDodgeObstacles,
            MileStone.CollectBoosts => Localisation.TextRows.ObjCollectBoosts,
            MileStone.PerfectShifts => Localisation.TextRows.ObjPerfectShifts,
            _ => Localisation.TextRows.ObjReachFinish,
        };
    }

    /// <summary>The third reward is a number only when the level's box is empty; else it reads "reward box".</summary>
    public static bool ThirdRewardIsBox(LevelInfo level) =>
        !(level.gachaBlueprints == 0 && level.gachaMagnets == 0 && level.gachaLightning == 0 && level.gachaLugnuts == 0 && level.reward3star != 0);
}
