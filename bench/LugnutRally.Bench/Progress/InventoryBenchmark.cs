/*
 * Times saving and loading a full profile through the game's static inventory and settings store,
 * backed by a SQLite file. Run saves in rounds, with Change setting new values before each one,
 * then closes the store and times loads of the file the last save left. Because the state is
 * static, order matters: each load round clears the inventory, opens the store, checks what was
 * read and closes the store before the next round.
 */
using System.Diagnostics;
using System.Globalization;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;

namespace LugnutRally.Bench.Progress;

/// <summary>
/// Save and load of a full player profile built from the game's own key table: every key of
/// 40 levels, 10 cars and the daily calendar, all changed before each save. The save is the
/// inventory's (<see cref="Inventory.SaveInventory"/>, which flushes the store); the load is what a
/// menu start does: open the file, load the inventory, count the stars and read every car's state.
/// Goals: save under 5 ms, load under 10 ms (median and p99).
/// </summary>
public static class InventoryBenchmark
{
    private const int Levels = 40;
    private const int Days = 7;
    private const int Warmup = 20;
    private const int Rounds = 300;

    public static void Run(string? folder = null)
    {
        // The process id keeps the default folders of benchmarks running at the same time apart.
        folder ??= Path.Combine(Path.GetTempPath(), "lugnut-bench-inventory-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, SettingsStore.FileName);
        // The wildcard also takes files SQLite may keep beside the database. Keys left from an
        // earlier run would upset the key count checked after each load.
        foreach (string f in Directory.GetFiles(folder, SettingsStore.FileName + "*")) File.Delete(f);
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        LevelsCSV.levelList = Enumerable.Range(0, Levels).Select(i => new LevelInfo { levelIndex = i }).ToList();

        var profile = SettingsKeys.Expand(Levels, SettingsKeys.AllCarKeys, Days).ToArray();
        var saves = new List<double>();
        SqliteSettingsBackend store = SettingsStore.UseDefaultFile(path);
        // The first save fills an empty file, so it stays outside the rounds, which then overwrite
        // keys that already exist.
        Change(profile, 0);
        if (!Inventory.SaveInventory()) throw new InvalidOperationException("first save failed");
        for (int round = 1; round <= Warmup + Rounds; round++)
        {
            // Done before the clock starts, so only the save is timed. The first 20 rounds run in
            // full but are not recorded.
            Change(profile, round);
            long start = Stopwatch.GetTimestamp();
            bool ok = Inventory.SaveInventory();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (!ok) throw new InvalidOperationException("save failed");
            if (round > Warmup) saves.Add(ms);
        }
        // Taken while the saved values are still in memory; each load is compared with them. The
        // store is then closed so that the load rounds open the file themselves.
        int expectedStars = Inventory.StarCount();
        int expectedLugnuts = Inventory.lugnuts;
        SettingsStore.Reset();
        store.Dispose();

        var loads = new List<double>();
        int checksum = 0;
        for (int round = 1; round <= Warmup + Rounds; round++)
        {
            // Cleared outside the timed stretch, so that the values checked below have to come
            // from the file.
            Inventory.ResetForTests();
            long start = Stopwatch.GetTimestamp();
            store = SettingsStore.UseDefaultFile(path);
            Inventory.LoadInventory();
            Inventory.SetDefaultLocks();
            int stars = Inventory.StarCount();
            foreach (string car in SettingsKeys.AllCarKeys)
            {
                checksum += Inventory.IsCharacterLocked(car) ? 1 : 0;
                checksum += Inventory.BlueprintCount(car) + SettingsKeys.carLevel.Get(car)
                    + SettingsKeys.carLevelSpeed.Get(car) + SettingsKeys.carLevelAccel.Get(car) + SettingsKeys.carLevelBoost.Get(car);
            }
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Checked after the clock has been read, so the check costs the figure nothing, and a
            // wrong load stops the run instead of counting as a fast one. The file must hold
            // exactly one entry per profile key.
            if (store.Count != profile.Length || stars != expectedStars || Inventory.lugnuts != expectedLugnuts)
                throw new InvalidOperationException($"load differs: {store.Count} keys, {stars} stars, {Inventory.lugnuts} lugnuts");
            SettingsStore.Reset();
            store.Dispose();
            if (round > Warmup) loads.Add(ms);
        }
        // Gives the sum a use, so the reads of each car's state cannot be dropped as dead work.
        GC.KeepAlive(checksum);

        Console.WriteLine($"inventory profile: {profile.Length} keys ({Levels} levels, {SettingsKeys.AllCarKeys.Count} cars, {Days} days), "
            + $"file {new FileInfo(path).Length / 1024} KB in {folder}");
        Print("save (all keys changed)", saves, goalMs: 5);
        Print("load (open, inventory, stars, cars)", loads, goalMs: 10);
        foreach (string f in Directory.GetFiles(folder, SettingsStore.FileName + "*")) File.Delete(f);
    }

    /// <summary>Gives every key of the profile a new value: inventory fields for the "currency_" keys, the table rows for the rest.</summary>
    private static void Change((SettingDefinition row, string key)[] profile, int round)
    {
        Inventory.lugnuts = 1000 + round;
        Inventory.lightningBolts = 120 + round;
        // The remainders keep these counts small yet different from the round before: the three
        // boosts are 4, 0, 1 in round 4 and 0, 1, 2 in round 5.
        Inventory.fuel = round % 11;
        Inventory.magnetBoosts = round % 5;
        Inventory.nosBoosts = (round + 1) % 5;
        Inventory.pickupBoosts = (round + 2) % 5;
        Inventory.stars = round;
        // Seconds and minutes follow the round, so round 125 gives 10:02:05 and stamps repeat only
        // after 3,600 rounds.
        string stamp = new DateTime(2026, 4, 2, 10, round / 60 % 60, round % 60, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture);
        for (int i = 0; i < profile.Length; i++)
        {
            (SettingDefinition row, string key) = profile[i];
            if (row.prefix.StartsWith("currency_", StringComparison.Ordinal)) continue;
            // Finished-level values stay within 0 to 3 and still change each round: entry 5 goes
            // from 2 in round 1 to 3 in round 2. Other integers move by 7 a round.
            if (row.kind == SettingKind.Int)
                SettingsStore.SetInt(key, row == SettingsKeys.finishedLevel ? (round + i) % 4 : round * 7 + i);
            else if (row.isDate)
                SettingsStore.SetString(key, stamp);
            else if (row == SettingsKeys.bundleURLs)
                SettingsStore.SetString(key, string.Concat(Enumerable.Repeat("/opt/lugnutrally/packaged/design ", 8)) + round);
            else
                SettingsStore.SetString(key, "design,okitsets,tutorialokitsets,audioother," + round + ",");
        }
    }

    private static void Print(string what, List<double> ms, double goalMs)
    {
        // Sorts the caller's list in place, so round order is lost, and needs at least one entry.
        ms.Sort();
        double median = ms[ms.Count / 2];
        // Nearest-rank percentile: 300 samples give rank 297, index 296, leaving three slower ones
        // above it.
        double p99 = ms[(int)Math.Ceiling(ms.Count * 0.99) - 1];
        string verdict = p99 < goalMs ? "within" : median < goalMs ? "median within, p99 over" : "OVER";
        Console.WriteLine($"  {what,-36} median {median,7:F3} ms   p99 {p99,7:F3} ms   max {ms[^1],7:F3} ms   goal {goalMs} ms: {verdict}");
    }
}
