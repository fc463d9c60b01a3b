using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.DesignData;

namespace LugnutRally.Game.Progress;

/// <summary>
/// Everything the player owns that can be counted, for the whole process. The banked amounts and
/// power-ups are saved under the "currency_" keys; per-car unlocks and blueprints live only in the
/// settings store. Adds never save (callers save with <see cref="SaveInventory"/> when done);
/// spends save themselves. The text labels some operations take name where an amount came from or
/// what it bought and have no effect.
/// </summary>
public static partial class Inventory
{
    public const string FirstCarKey = "Character_Comet";

    public static int lugnuts;
    public static int lightningBolts;
    /// <summary>Picked up in the race under way; lost if the race is abandoned.</summary>
    public static int temporaryLugnuts;
    public static int temporaryLightningBolts;
    public static int fuel;
    public static int maxFuel = 10;
    public static int minutesBetweenFuelFills = 3;
    public static int magnetBoosts;
    public static int pickupBoosts;
    public static int nosBoosts;
    /// <summary>Running total of stars ever gained; star gates use <see cref="StarCount"/>.</summary>
    public static int stars;
    /// <summary>The garage and currency bar of the loaded scene; nothing until a scene installs its own.</summary>
    public static IProgressDisplay display = new NullProgressDisplay();

    public static void LoadInventory()
    {
        fuel = Math.Max(0, SettingsKeys.currencyFuel.Get());
        lugnuts = SettingsKeys.currencyLugnuts.Get();
        lightningBolts = SettingsKeys.currencyLightningBolts.Get();
        magnetBoosts = SettingsKeys.currencyMagnetBoosts.Get();
        nosBoosts = SettingsKeys.currencyNosBoosts.Get();
        pickupBoosts = SettingsKeys.currencyPickupBoosts.Get();
        stars = SettingsKeys.currencyStars.Get();
    }

    /// <summary>Writes the counted fields and flushes the store, so a save survives a kill right after it.</summary>
    public static bool SaveInventory()
    {
        SettingsKeys.currencyFuel.Set(fuel);
        SettingsKeys.currencyLugnuts.Set(lugnuts);
        SettingsKeys.currencyLightningBolts.Set(lightningBolts);
        SettingsKeys.currencyMagnetBoosts.Set(magnetBoosts);
        SettingsKeys.currencyNosBoosts.Set(nosBoosts);
        SettingsKeys.currencyPickupBoosts.Set(pickupBoosts);
        SettingsKeys.currencyStars.Set(stars);
        return SettingsStore.Save();
    }

    // Cars

    /// <summary>The first car starts unlocked.</summary>
    public static void SetDefaultLocks()
    {
        if (SettingsKeys.carUnlocked.IsSet(FirstCarKey)) return;
        SettingsKeys.carUnlocked.Set(FirstCarKey, 1);
        SettingsStore.Save();
    }

    public static void UnlockCharacter(string charName)
    {
        SettingsKeys.carUnlocked.Set(charName, 1);
        // Usually paid for just before: the unlock must reach the disk as surely as the spend did.
        SettingsStore.Save();
    }

    public static bool IsCharacterLocked(string charName) => SettingsKeys.carUnlocked.Get(charName) == 0;

    public static int BlueprintCount(string carname) => SettingsKeys.blueprints.Get(carname);

    public static void AddBlueprints(string carName, int amount, string source = "")
    {
        Log.Info("Saving " + amount + " blueprints for " + carName);
        SettingsKeys.blueprints.Set(carName, BlueprintCount(carName) + amount);
        SettingsStore.Save();
    }

    /// <summary>No check: the caller checks, and spending more than held leaves a negative count.</summary>
    public static void SpendBlueprints(string carName, int amount, string item = "")
    {
        int remaining = BlueprintCount(carName) - amount;
        SettingsKeys.blueprints.Set(carName, remaining);
        SettingsStore.Save();
        Log.Info("Spent " + amount + " blueprints, " + remaining + " remaining");
    }

    /// <summary>
    /// Gives a deal's blueprints to one of its cars that is below star level 3. Only works in the menu
    /// scene (null elsewhere); "" when every car of the deal is at the top level.
    /// </summary>
    public static string? AddBlueprintsToRandomCar(string dealName, int amount)
    {
        if (!display.GarageExists)
        {
            Log.Error("Add blueprints to random car called from outside the menu scene, will not work!");
            return null;
        }
        string carKey = LevelsCSV.GetAwardedVehicle(dealName);
        if (!string.IsNullOrEmpty(carKey)) AddBlueprints(carKey, amount, dealName);
        return carKey;
    }

    // Currencies

    public static int LugnutCount() => Clamp((long)lugnuts + temporaryLugnuts);

    public static int LightningBoltCount() => Clamp((long)lightningBolts + temporaryLightningBolts);

    public static void AddLugnuts(int amount, string source = "")
    {
        lugnuts = Capped(lugnuts, amount, "lugnuts");
        UpdateDisplay();
    }

    public static void AddLightningBolts(int amount, string source = "")
    {
        lightningBolts = Capped(lightningBolts, amount, "lightning bolts");
        UpdateDisplay();
    }

    /// <summary>Takes only from the banked lugnuts; false (with a warning) when they are too few.</summary>
    public static bool SpendLugnuts(int spendAmount, string item = "", string source = "")
    {
        if (IsNegativeSpend(spendAmount, "lugnuts")) return false;
        if (lugnuts < spendAmount)
        {
            Log.Warning("User cannot afford this many lugnuts");
            UpdateDisplay();
            return false;
        }
        lugnuts -= spendAmount;
        SaveInventory();
        UpdateDisplay();
        return true;
    }

    /// <summary>Takes only from the banked gems; false (with a warning) when they are too few.</summary>
    public static bool SpendLightningBolts(int spendAmount, string item = "", string source = "")
    {
        if (IsNegativeSpend(spendAmount, "lightning bolts")) return false;
        if (lightningBolts < spendAmount)
        {
            Log.Warning("User cannot afford this many lightning bolts");
            return false;
        }
        lightningBolts -= spendAmount;
        UpdateDisplay();
        SaveInventory();
        return true;
    }

    public static void AddTemporaryLugnuts(int amount, string source = "")
    {
        temporaryLugnuts = Capped(temporaryLugnuts, amount, "lugnuts");
        UpdateDisplay();
    }

    public static void AddTemporaryLightningBolts(int amount, string source = "")
    {
        temporaryLightningBolts = Capped(temporaryLightningBolts, amount, "lightning bolts");
        UpdateDisplay();
    }

    /// <summary>Banks the race's lugnuts; the displayed total does not change.</summary>
    public static void AwardTemporaryLugnuts()
    {
        lugnuts = Capped(lugnuts, temporaryLugnuts, "lugnuts");
        temporaryLugnuts = 0;
        UpdateDisplay();
    }

    public static void AwardTemporaryLightningBolts()
    {
        lightningBolts = Capped(lightningBolts, temporaryLightningBolts, "lightning bolts");
        temporaryLightningBolts = 0;
        UpdateDisplay();
    }

    /// <summary>Drops the race's lugnuts (restart from the fail or pause screen).</summary>
    public static void ClearTemporaryLugnuts()
    {
        temporaryLugnuts = 0;
        UpdateDisplay();
    }

    public static void ClearTemporaryLightningBolts()
    {
        temporaryLightningBolts = 0;
        UpdateDisplay();
    }

    // Power-ups

    public static int MagnetBoostCount() => magnetBoosts;

    public static int MultiplierBoostCount() => pickupBoosts;

    public static int NOSBoostCount() => nosBoosts;

    public static void AddMagnetBoosts(int amount, string source = "")
    {
        magnetBoosts = Capped(magnetBoosts, amount, "boosts");
        UpdateDisplay();
    }

    public static void AddPickupBoosts(int amount, string source = "")
    {
        pickupBoosts = Capped(pickupBoosts, amount, "boosts");
        UpdateDisplay();
    }

    public static void AddNOSBoosts(int amount, string source = "")
    {
        nosBoosts = Capped(nosBoosts, amount, "boosts");
        UpdateDisplay();
    }

    public static bool SpendMagnetBoosts(int n, string source = "") => SpendBoosts(ref magnetBoosts, n);

    public static bool SpendPickupBoosts(int n, string source = "") => SpendBoosts(ref pickupBoosts, n);

    public static bool SpendNOSBoosts(int n, string source = "") => SpendBoosts(ref nosBoosts, n);

    private static bool SpendBoosts(ref int owned, int n)
    {
        if (IsNegativeSpend(n, "boosts")) return false;
        if (owned < n)
        {
            Log.Warning("User cannot afford this many boosts");
            return false;
        }
        owned -= n;
        SaveInventory();
        UpdateDisplay();
        return true;
    }

    // A negative spend would pay the player; a sum past the int range would wrap and be saved that way.

    private static bool IsNegativeSpend(int amount, string what)
    {
        if (amount >= 0) return false;
        Log.Warning("Refused a negative spend of " + amount + " " + what);
        return true;
    }

    private static int Capped(int held, int amount, string what)
    {
        long sum = (long)held + amount;
        if (sum is >= int.MinValue and <= int.MaxValue) return (int)sum;
        Log.Warning("Adding " + amount + " " + what + " to " + held + " passes the limit; keeping " + Clamp(sum));
        return Clamp(sum);
    }

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    // Stars

    public static void AddStars(int amount) => stars = Capped(stars, amount, "stars");

    /// <summary>The best stars of every level added up, read from the store each time.</summary>
    public static int StarCount()
    {
        int levels = LevelsCSV.numberOfLevels;
        int total = 0;
        for (int i = 0; i < levels; i++) total += SettingsKeys.finishedLevel.Get(i, 0);
        return total;
    }

    /// <summary>Asks the currency bar, when there is one, to show the current totals.</summary>
    public static void UpdateDisplay() => display.UpdateDisplay();

    // Resets (settings screen)

    /// <summary>
    /// Deletes every saved key and starts the inventory over from the defaults. The menu reloads
    /// its scene afterwards.
    /// </summary>
    public static bool DeleteAllProgress()
    {
        SettingsStore.DeleteAll();
        return StartOverFromStore();
    }

    /// <summary>Deletes every saved key but keeps the tutorial done and the age gate passed. The caller quits afterwards.</summary>
    public static bool DeleteAllProgressButTutorial()
    {
        SettingsStore.DeleteAll();
        SettingsKeys.playedTutorial.Set(6);
        SettingsKeys.shownAgeGate.Set(1);
        return StartOverFromStore();
    }

    // The fields must follow the emptied store: a later SaveInventory would otherwise write the
    // old balances back.
    private static bool StartOverFromStore()
    {
        bool saved = SettingsStore.Save();
        temporaryLugnuts = 0;
        temporaryLightningBolts = 0;
        LoadInventory();
        UpdateDisplay();
        return saved;
    }

    /// <summary>Back to the values a fresh process starts with (tests).</summary>
    public static void ResetForTests()
    {
        lugnuts = lightningBolts = temporaryLugnuts = temporaryLightningBolts = 0;
        fuel = 0;
        maxFuel = 10;
        minutesBetweenFuelFills = 3;
        magnetBoosts = pickupBoosts = nosBoosts = stars = 0;
        display = new NullProgressDisplay();
    }
}
