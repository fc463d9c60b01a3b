using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Game.Progress;

/// <summary>
/// Fuel never stops play: reading the count fills the tank and spending takes nothing. The clock of
/// the next unit is kept for the countdown and the refill paths.
/// </summary>
public static partial class Inventory
{
    /// <summary>Fills the tank and returns the count.</summary>
    public static int FuelCount()
    {
        fuel = maxFuel;
        return fuel;
    }

    /// <summary>Always succeeds without taking anything.</summary>
    public static bool SpendFuel(int fuelSpend) => true;

    public static void AddFuel(int fuelToAdd)
    {
        fuel = Capped(fuel, fuelToAdd, "fuel");
        UpdateFuelTime();
        Log.Info("Fuel added, now = " + fuel);
        SaveInventory();
    }

    public static void UpdateFuelTime() => SettingsKeys.lastFuelTime.Set(Clock.ToText(Clock.UtcNow));

    /// <summary>
    /// Seconds until the next unit, within 0 and one whole interval. A clock set back before the last
    /// fill, or a missing or unreadable fill time, counts as a fill just now; a clock far ahead counts as due.
    /// </summary>
    public static int TimeUntilNextFuel()
    {
        long interval = Math.Max(0L, (long)minutesBetweenFuelFills * 60L);
        if (!Clock.TryParse(SettingsKeys.lastFuelTime.Get(), out DateTime last)) return (int)Math.Min(interval, int.MaxValue);
        double elapsed = Math.Truncate((Clock.UtcNow - last).TotalSeconds);
        if (elapsed < 0) elapsed = 0;
        double left = interval - elapsed;
        return (int)Math.Clamp(left, 0, Math.Min(interval, int.MaxValue));
    }
}
