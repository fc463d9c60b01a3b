using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Menus.Showroom;

public enum UpgradeStat { Speed = 0, Accel = 1, Ability = 2 }

/// <summary>How a buy went; anything but <see cref="Bought"/> and <see cref="TutorialGift"/> changed nothing.</summary>
public enum UpgradeResult { Bought, TutorialGift, Maxed, TooFewLugnuts, NoCurve }

/// <summary>
/// A car's upgrade rules, on the saved keys: star level 1..3, three stats of steps 0..4 within it.
/// Every spend goes through the inventory and is saved at once; a refused spend leaves the step alone.
/// </summary>
public static class CarUpgradeRules
{
    /// <summary>A stat is done for its star level at this step.</summary>
    public const int MaxStep = 4;
    public const int TopStarLevel = 3;
    public const int BlueprintsPerLevel = 3;

    public static int StarLevel(string car) => Math.Clamp(SettingsKeys.carLevel.Get(car), 1, TopStarLevel);

    public static int Step(string car, UpgradeStat stat) => Math.Clamp(Key(stat).Get(car), 0, MaxStep);

    public static bool IsMaxed(string car, UpgradeStat stat) => Key(stat).Get(car) > MaxStep - 1;

    /// <summary>The lugnut price of the stat's next step (0 when maxed or the car has no curve).</summary>
    public static int NextCost(string car, UpgradeStat stat)
    {
        if (IsMaxed(car, stat) || LevelsCSV.GetCarLevels(car) is not { } curve) return 0;
        int level = StarLevel(car), next = Step(car, stat) + 1;
        return stat switch
        {
            UpgradeStat.Speed => curve.SpeedCost(level, next),
            UpgradeStat.Accel => curve.AccelCost(level, next),
            _ => curve.BoostCost(level, next),
        };
    }

    public static bool CanLevelUp(int starLevel, int speedLevel, int accelLevel, int boostLevel, int blueprintCount) =>
        starLevel <= TopStarLevel - 1 && speedLevel >= MaxStep && accelLevel >= MaxStep && boostLevel > MaxStep - 1 && blueprintCount > BlueprintsPerLevel - 1;

    public static bool CanLevelUp(string car) => CanLevelUp(SettingsKeys.carLevel.Get(car), Key(UpgradeStat.Speed).Get(car),
        Key(UpgradeStat.Accel).Get(car), Key(UpgradeStat.Ability).Get(car), Inventory.BlueprintCount(car));

    /// <summary>
    /// Buys the stat's next step. The first garage lesson hands out its speed step even when the
    /// player cannot pay for it yet, so the lesson can never stall.
    /// </summary>
    public static UpgradeResult TryUpgrade(string car, UpgradeStat stat, bool tutorialGift = false)
    {
        if (IsMaxed(car, stat)) return UpgradeResult.Maxed;
        if (LevelsCSV.GetCarLevels(car) == null)
        {
            Log.Warning("No upgrade curve for " + car);
            return UpgradeResult.NoCurve;
        }
        int cost = NextCost(car, stat);
        UpgradeResult result = UpgradeResult.Bought;
        if (!Inventory.SpendLugnuts(cost, car + " " + stat))
        {
            if (!tutorialGift || stat != UpgradeStat.Speed) return UpgradeResult.TooFewLugnuts;
            result = UpgradeResult.TutorialGift;
        }
        int step = Step(car, stat) + 1;
        Key(stat).Set(car, step);
        if (stat == UpgradeStat.Speed) Log.Info("Upgrading speed to level " + step);
        SettingsStore.Save();
        return result;
    }

    /// <summary>Three blueprints raise the star level and start the three stats over; false when the rule does not hold.</summary>
    public static bool LevelUp(string car)
    {
        if (!CanLevelUp(car)) return false;
        Inventory.SpendBlueprints(car, BlueprintsPerLevel);
        SettingsKeys.carLevel.Set(car, StarLevel(car) + 1);
        foreach (UpgradeStat s in Enum.GetValues<UpgradeStat>()) Key(s).Set(car, 0);
        SettingsStore.Save();
        return true;
    }

    /// <summary>What the dial shows for a stat: the value and its fill 0..1.</summary>
    public static (float value, string text, float fill) Dial(string car, UpgradeStat stat)
    {
        if (LevelsCSV.GetCarLevels(car) is not { } curve) return (0f, "0", 0f);
        int level = StarLevel(car), step = Step(car, stat);
        // The dial shows progress within the star level, so a level-up empties it for the new climb.
        float fill = step / (float)MaxStep;
        switch (stat)
        {
            case UpgradeStat.Speed:
                int speed = curve.Speed(level, step);
                return (speed, ((int)(speed * 2.2f)).ToString(System.Globalization.CultureInfo.InvariantCulture), fill);
            case UpgradeStat.Accel:
                float accel = curve.Accel(level, step);
                return (accel, (accel * 100f + 100f).ToString("0", System.Globalization.CultureInfo.InvariantCulture), fill);
            default:
                float boost = curve.Boost(level, step);
                return (boost, boost.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), fill);
        }
    }

    private static CarIntSetting Key(UpgradeStat stat) => stat switch
    {
        UpgradeStat.Speed => SettingsKeys.carLevelSpeed,
        UpgradeStat.Accel => SettingsKeys.carLevelAccel,
        _ => SettingsKeys.carLevelBoost,
    };
}
