using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Device;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Rewards;

/// <summary>
/// Drawing a box and crediting it. The contents reach the store in one save, received mark
/// included, before any reveal starts: a process killed during the reveal has lost nothing and
/// can be paid nothing twice.
/// </summary>
public static class GachaRewards
{
    public const int TopStarLevel = 3;

    /// <summary>Draws the six amounts of a zone into the record (the owner must be set). A bundle box has no zone row and keeps what its giver set.</summary>
    public static void Draw(LevelInfo info, GachaZoneType zone)
    {
        if (zone == GachaZoneType.Bundle) return;
        GachaDraw.GenerateGacha(info, zone);
    }

    /// <summary>
    /// Credits the record's box to the inventory and saves. Only the end-of-race box marks its level
    /// as received: in the menu the record is whichever level node was tapped last.
    /// </summary>
    public static GachaContents Credit(LevelInfo info, GachaZoneType zone)
    {
        string owner = info.gachaBlueprintOwner ?? "";
        if (info.gachaBlueprints > 0 && owner.Length > 0 && SettingsKeys.carLevel.Get(owner) >= TopStarLevel)
        {
            info.gachaBlueprints = 0;
            Log.Info("Blueprint recipient is already max level, so blueprint award has been supressed");
        }
        if (info.gachaBlueprints > 0 && owner.Length == 0)
        {
            Log.Warning("A mystery box holds blueprints without an owner; they are dropped");
            info.gachaBlueprints = 0;
        }
        var box = Snapshot(info);

        Inventory.AddLugnuts(box.Lugnuts, "gacha");
        Inventory.AddLightningBolts(box.Gems, "gacha");
        Inventory.AddMagnetBoosts(box.Magnets, "gacha");
        Inventory.AddNOSBoosts(box.FullBoosts, "gacha");
        Inventory.AddPickupBoosts(box.PickupMultipliers, "gacha");
        if (box.Blueprints > 0)
        {
            // Written with the rest below: a save of its own would let a kill split the box.
            SettingsKeys.blueprints.Set(owner, Inventory.BlueprintCount(owner) + box.Blueprints);
            if (Inventory.IsCharacterLocked(owner) && Inventory.BlueprintCount(owner) > 2)
            {
                Log.Info("Unlocking a new car, " + owner);
                SettingsKeys.carToUnlock.Set(owner);
            }
        }
        if (zone == GachaZoneType.EOR && info.levelIndex >= 0) SettingsKeys.receivedGachasLevel.Set(info.levelIndex, 1);
        Inventory.SaveInventory();
        return box;
    }

    public static GachaContents Snapshot(LevelInfo info) => new(
        Math.Max(0, info.gachaLugnuts), Math.Max(0, info.gachaLightning), Math.Max(0, info.gachaMagnets),
        Math.Max(0, info.gachaPickupMultiplier), Math.Max(0, info.gachaFullBoost), Math.Max(0, info.gachaBlueprints),
        info.gachaBlueprintOwner ?? "");

    /// <summary>The level gives a box (blueprints, magnets, gems or lugnuts).</summary>
    public static bool LevelHasBox(LevelInfo level) =>
        level.gachaBlueprints > 0 || level.gachaMagnets > 0 || level.gachaLightning > 0 || level.gachaLugnuts > 0;

    /// <summary>The end-of-race box is due: three stars, the level gives one, not received before.</summary>
    public static bool EndOfRaceBoxDue(LevelInfo level, int stars) =>
        stars == 3 && LevelHasBox(level) && SettingsKeys.receivedGachasLevel.Get(level.levelIndex) == 0;

    /// <summary>The owner of a store or daily box: any car of the garage list, locked or not.</summary>
    public static string RandomCar(IReadOnlyList<string>? cars = null)
    {
        cars ??= SettingsKeys.AllCarKeys;
        return cars.Count == 0 ? Inventory.FirstCarKey : cars[GameRandom.Range(0, cars.Count)];
    }

    /// <summary>What the inventory holds of a kind after the box (the reveal's total line).</summary>
    public static int TotalOf(GachaRewardType kind, string owner) => kind switch
    {
        GachaRewardType.Coin => Inventory.LugnutCount(),
        GachaRewardType.Gem => Inventory.LightningBoltCount(),
        GachaRewardType.MagnetBoost => Inventory.MagnetBoostCount(),
        GachaRewardType.PickupMultiplier => Inventory.MultiplierBoostCount(),
        GachaRewardType.Booster => Inventory.NOSBoostCount(),
        GachaRewardType.Blueprint => owner.Length > 0 ? Inventory.BlueprintCount(owner) : 0,
        _ => 0,
    };
}
