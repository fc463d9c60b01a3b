using LugnutRally.Game.Progress;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.GameState;

namespace LugnutRally.Game.DesignData;

/// <summary>
/// Mystery-box amounts drawn from a zone record. "Roll" is a uniform float in [0, 100]. The level
/// table's "random" columns are drawn from here when a row is read.
/// </summary>
public static class GachaDraw
{
    // One zone record per level row; created on the row's first "random" column.
    private static bool inLevelRow;
    private static GachaZone? rowZone;

    internal static void BeginLevelRow()
    {
        inLevelRow = true;
        rowZone = null;
    }

    internal static void EndLevelRow()
    {
        inLevelRow = false;
        rowZone = null;
    }

    /// <summary>The reward kind a "random" mystery-box column of the level table draws.</summary>
    public static GachaRewardType? RewardOf(CSVPos column) => column switch
    {
        CSVPos.GachaLugnuts => GachaRewardType.Coin,
        CSVPos.GachaLighting => GachaRewardType.Gem,
        CSVPos.GachaBoostsMagnet => GachaRewardType.MagnetBoost,
        CSVPos.GachaBlueprints => GachaRewardType.Blueprint,
        CSVPos.GachaPickupMultiplier => GachaRewardType.PickupMultiplier,
        CSVPos.GachaFullBoost => GachaRewardType.Booster,
        _ => null,
    };

    internal static int DrawLevelColumn(CSVPos column, string owner)
    {
        if (RewardOf(column) is not GachaRewardType reward) return 0;
        GachaZone zone = inLevelRow ? rowZone ??= new GachaZone(GachaZoneType.EOR) : new GachaZone(GachaZoneType.EOR);
        return GenerateReward(zone, reward, owner);
    }

    public static int GenerateReward(GachaZone zone, GachaRewardType reward, string blueprintOwner)
    {
        switch (reward)
        {
            case GachaRewardType.Coin:
                return Roll() <= zone.coinProbability ? zone.fullCoinReward : zone.minCoinReward;
            case GachaRewardType.Gem:
                return Roll() <= zone.gemProbability ? zone.fullGemReward : zone.minGemReward;
            case GachaRewardType.MagnetBoost:
                return Roll() <= zone.magnetProbability ? 1 : 0;
            case GachaRewardType.Booster:
                return Roll() <= zone.fullboostProbability ? 1 : 0;
            case GachaRewardType.PickupMultiplier:
                return Roll() <= zone.pickupBoostProbability ? 1 : 0;
            case GachaRewardType.Blueprint:
                return Blueprints(zone, blueprintOwner);
            default:
                return 0;
        }
    }

    /// <summary>Draws all six amounts into the record, in the order coin, gem, magnet, blueprint, multiplier, booster.</summary>
    public static void GenerateGacha(LevelInfo info, GachaZoneType zoneType)
    {
        var zone = new GachaZone(zoneType);
        info.gachaLugnuts = GenerateReward(zone, GachaRewardType.Coin, info.gachaBlueprintOwner);
        info.gachaLightning = GenerateReward(zone, GachaRewardType.Gem, info.gachaBlueprintOwner);
        info.gachaMagnets = GenerateReward(zone, GachaRewardType.MagnetBoost, info.gachaBlueprintOwner);
        info.gachaBlueprints = GenerateReward(zone, GachaRewardType.Blueprint, info.gachaBlueprintOwner);
        info.gachaPickupMultiplier = GenerateReward(zone, GachaRewardType.PickupMultiplier, info.gachaBlueprintOwner);
        info.gachaFullBoost = GenerateReward(zone, GachaRewardType.Booster, info.gachaBlueprintOwner);
    }

    /// <summary>Levels finished in a row from the first ("finishedLevel_" + i above 0); a gap ends the count.</summary>
    public static int FinishedLevelsInARow()
    {
        int count = 0;
        while (count < 100_000 && SettingsKeys.finishedLevel.Get(count) > 0) count++;
        return count;
    }

    private static int Blueprints(GachaZone zone, string owner)
    {
        CarLevels? levels = LevelsCSV.GetCarLevels(owner);
        if (levels == null)
        {
            // Without the owner's row there is no drop rule to apply; a box for an unknown car gives none.
            Log.Error("Mystery box blueprints for '" + owner + "': no such car in " + LevelsCSV.VehiclesPath);
            return 0;
        }
        float probability = FinishedLevelsInARow() < levels.blueprintFirstDropLevel
            ? zone.blueprintProbabilityPreUnlockLevel
            : zone.blueprintProbability;
        if (probability < Roll()) return 0;
        if (Roll() < 10) return 3;
        return Roll() < 50 ? 2 : 1;
    }

    private static float Roll() => GameRandom.Range(0f, 100f);
}
