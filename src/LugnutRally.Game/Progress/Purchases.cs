using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;

namespace LugnutRally.Game.Progress;

public enum BoostType { Magnet = 0, PickupMultiplier = 1, FullBoost = 2 }

/// <summary>What a press on a pre-race power-up did.</summary>
public enum PowerupPress { NotEnoughGems, Bought, Selected, Deselected }

/// <summary>Everything bought with gems inside the game. Real money never passes through here.</summary>
public static class Purchases
{
    /// <summary>A lugnut bundle: the gems go first; nothing changes when they are too few.</summary>
    public static bool BuyCoins(CoinCost cost)
    {
        if (!Inventory.SpendLightningBolts(cost.gemCost, "coin bundle")) return false;
        Inventory.AddLugnuts(cost.coins, "coin bundle");
        Inventory.SaveInventory();
        return true;
    }

    /// <summary>A fuel refill for gems.</summary>
    public static bool RefillFuel(int gemPrice, int amount)
    {
        if (!Inventory.SpendLightningBolts(gemPrice, "fuel")) return false;
        Inventory.AddFuel(amount);
        return true;
    }

    /// <summary>A locked car for gems; an owned car, or too few gems, changes nothing.</summary>
    public static bool UnlockCar(string carKey, int gemCost)
    {
        if (!Inventory.IsCharacterLocked(carKey)) return false;
        if (!Inventory.SpendLightningBolts(gemCost, carKey)) return false;
        Inventory.UnlockCharacter(carKey);
        Inventory.SaveInventory();
        return true;
    }

    /// <summary>The platform store's purchase answer is only logged.</summary>
    public static void ReceiveVerification(string responseFromLibrary) => Log.Info("IAP Verification: " + responseFromLibrary);

    /// <summary>The power-up's price from design data, or <paramref name="fallback"/>.</summary>
    public static int PowerupGemCost(int fallback = 3)
    {
        if (!DesignValues.TryReadInt(DesignValues.PowerupGemCost, out int cost) || cost < 0) return fallback;
        Log.Info("Loaded cost " + cost);
        return cost;
    }
}

/// <summary>
/// The pre-race power-ups: owned counts in the inventory, the selection in <see cref="Global"/>. A
/// selected one is already taken from the inventory; deselecting or leaving the menu gives it back
/// and saves that at once.
/// </summary>
public static class PowerupChoice
{
    public static int Owned(BoostType type) => type switch
    {
        BoostType.Magnet => Inventory.MagnetBoostCount(),
        BoostType.PickupMultiplier => Inventory.MultiplierBoostCount(),
        _ => Inventory.NOSBoostCount(),
    };

    public static bool IsSelected(BoostType type) => type switch
    {
        BoostType.Magnet => Global.hasMagnet,
        BoostType.PickupMultiplier => Global.hasPickupMultiplier,
        _ => Global.hasStartingBoost,
    };

    private static void SetSelected(BoostType type, bool on)
    {
        switch (type)
        {
            case BoostType.Magnet: Global.hasMagnet = on; break;
            case BoostType.PickupMultiplier: Global.hasPickupMultiplier = on; break;
            default: Global.hasStartingBoost = on; break;
        }
    }

    private static void Add(BoostType type, int n)
    {
        switch (type)
        {
            case BoostType.Magnet: Inventory.AddMagnetBoosts(n, "pregame"); break;
            case BoostType.PickupMultiplier: Inventory.AddPickupBoosts(n, "pregame"); break;
            default: Inventory.AddNOSBoosts(n, "pregame"); break;
        }
    }

    private static bool SpendOne(BoostType type) => type switch
    {
        BoostType.Magnet => Inventory.SpendMagnetBoosts(1, "pregame"),
        BoostType.PickupMultiplier => Inventory.SpendPickupBoosts(1, "pregame"),
        _ => Inventory.SpendNOSBoosts(1, "pregame"),
    };

    /// <summary>
    /// One press: with none owned it buys one (not yet selected); otherwise it toggles the selection.
    /// A selected power-up can always be deselected, whatever the gems.
    /// </summary>
    public static PowerupPress Press(BoostType type, int gemCost)
    {
        if (IsSelected(type))
        {
            SetSelected(type, false);
            Add(type, 1);
            Inventory.SaveInventory();
            return PowerupPress.Deselected;
        }
        if (Owned(type) == 0)
        {
            if (!Inventory.SpendLightningBolts(gemCost, "pregame " + type)) return PowerupPress.NotEnoughGems;
            Add(type, 1);
            Inventory.SaveInventory();
            return PowerupPress.Bought;
        }
        if (!SpendOne(type)) return PowerupPress.NotEnoughGems;
        SetSelected(type, true);
        return PowerupPress.Selected;
    }

    /// <summary>Leaving the menu without racing: every selected power-up goes back.</summary>
    public static void RefundAll()
    {
        bool any = false;
        foreach (BoostType t in Enum.GetValues<BoostType>())
        {
            if (!IsSelected(t)) continue;
            SetSelected(t, false);
            Add(t, 1);
            any = true;
        }
        if (any) Inventory.SaveInventory();
    }
}
