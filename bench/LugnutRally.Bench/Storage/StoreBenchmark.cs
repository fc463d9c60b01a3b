/*
 * Times the settings store on one database file, in two phases that must run in this order. The
 * save phase opens a fresh store, fills it with a made-up profile and times repeated saves;
 * disposing it leaves the file that the load phase then opens again and again. The key count
 * returned by the fill ties the phases together, since each load must find that many keys. Both
 * phases discard their first rounds and hand the remaining times to a printer that compares them
 * with a goal in milliseconds; a missed goal is only printed, while a failed save or a wrong key
 * count throws.
 */
using System.Diagnostics;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Storage;

namespace LugnutRally.Bench.Storage;

/// <summary>
/// Save and load of a full player profile in the SQLite settings store. Goals: save under 5 ms,
/// load under 10 ms (median and p99 printed). The store goes to the given folder (default: temp),
/// which should be on the disk the game would use, since a save waits for the disk sync.
/// </summary>
public static class StoreBenchmark
{
    private const int Levels = 40;
    /// <summary>
    /// Must not exceed the length of the name array in FillProfile, which is indexed up to this
    /// count.
    /// </summary>
    private const int Cars = 10;
    /// <summary>
    /// Rounds run before timings are kept, so JIT compilation and cold caches stay out of the
    /// figures.
    /// </summary>
    private const int Warmup = 20;
    private const int Rounds = 300;

    public static void Run(string? folder = null)
    {
        folder ??= Path.Combine(Path.GetTempPath(), "lugnut-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "settings.db");
        // The wildcard also takes SQLite's side files, such as a journal or write-ahead log. Keys
        // left from an earlier store would break the count check in the load phase. Any
        // settings.db already in a folder passed by the caller is deleted too.
        foreach (string f in Directory.GetFiles(folder, "settings.db*")) File.Delete(f);
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });

        var saves = new List<double>();
        int keyCount;
        using (var store = SqliteSettingsBackend.Open(path))
        {
            keyCount = FillProfile(store, 0);
            // Creates the rows untimed, so the measured saves change existing keys rather than add
            // new ones.
            if (!store.Save()) throw new InvalidOperationException("first save failed");
            for (int round = 1; round <= Warmup + Rounds; round++)
            {
                // Filling stays outside the timed span; only Save is measured.
                FillProfile(store, round); // every key changes
                long start = Stopwatch.GetTimestamp();
                bool ok = store.Save();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (!ok) throw new InvalidOperationException("save failed");
                if (round > Warmup) saves.Add(ms);
            }
        }

        var loads = new List<double>();
        for (int round = 1; round <= Warmup + Rounds; round++)
        {
            long start = Stopwatch.GetTimestamp();
            var store = SqliteSettingsBackend.Open(path);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Checked after the clock stops, so a load that comes back incomplete can't pass as a
            // fast one.
            if (store.Count != keyCount) throw new InvalidOperationException("load lost keys: " + store.Count);
            store.Dispose();
            if (round > Warmup) loads.Add(ms);
        }

        Console.WriteLine($"settings store: {keyCount} keys, file {new FileInfo(path).Length / 1024} KB in {folder}");
        Print("save (all keys changed)", saves, goalMs: 5);
        Print("load (open, check, read all)", loads, goalMs: 10);
        foreach (string f in Directory.GetFiles(folder, "settings.db*")) File.Delete(f);
    }

    /// <summary>A profile shaped like the game's: per-level, per-car and global keys.</summary>
    private static int FillProfile(ISettingsBackend store, int round)
    {
        // Counts Set calls, which equals the number of stored keys only while no key is written
        // twice. The total is 40 x 9 + 10 x 8 + 27 + 7 + 6 + 3 = 483.
        int n = 0;
        for (int level = 0; level < Levels; level++)
        {
            // Values derive from the round so that each differs from the round before: level 0
            // gets 1 in round 1 and 2 in round 2. A constant value here would leave its key
            // unchanged between saves.
            store.SetInt("finishedLevel_" + level, (round + level) % 4); n++;
            store.SetInt("Received_gachas_level_" + level, round & 1); n++;
            store.SetInt("Gate" + level + "Unlocked", (round + 1) & 1); n++;
            store.SetInt("bestTime_" + level, round * 10 + level); n++;
            store.SetInt("attempts_" + level, round); n++;
            store.SetInt("lugnutsBest_" + level, round + level); n++;
            store.SetInt("objective_" + level, round % 10); n++;
            store.SetString("lastPlayed_" + level, "2026-04-02T10:" + (round % 60).ToString("00") + ":00.0000000Z"); n++;
            store.SetInt("tutorialSeen_" + level, round & 1); n++;
        }
        string[] cars = ["Comet", "Gusto", "Blaze", "Nitro", "Dusty", "Rocket", "Bolt", "Turbo", "Sparky", "Chrome"];
        for (int c = 0; c < Cars; c++)
        {
            string key = "Character_" + cars[c];
            store.SetInt(key, round & 1); n++;
            store.SetInt("Blueprints_" + key, round + c); n++;
            store.SetInt(key + "_level", 1 + (round + c) % 3); n++;
            store.SetInt(key + "_level_speed", (round + c) % 5); n++;
            store.SetInt(key + "_level_accel", (round + c + 1) % 5); n++;
            store.SetInt(key + "_level_boost", (round + c + 2) % 5); n++;
            store.SetInt(key + "_races", round); n++;
            store.SetString(key + "_paint", "paint" + round); n++;
        }
        string[] others =
        [
            "currency_lugnuts", "currency_lightningBolts", "currency_fuel", "currency_magnetBoosts", "currency_nosBoosts",
            "currency_pickupBoosts", "currency_stars", "AllNodesComplete", "playedTutorial", "upgradedSpeedFTUEComplete",
            "hasShownUpgradeReminder", "CometBlueprintsFTUE", "GustoBlueprintsFTUE", "ShownBoostFTUE", "hasShownEORFtue",
            "hasFailedBefore", "shownRewardsFTUE", "bossFTUECount", "lastPlayedLevelIndex", "CurrentLanguage", "MusicMuted",
            "SFXMuted", "userAge", "ShownAgeGate", "readyToPlayOffline", "hasAgreedToDownload", "downloadPromptsSeen",
        ];
        foreach (string key in others) { store.SetInt(key, round); n++; }
        for (int day = 0; day < 7; day++) { store.SetInt("dailyReward_" + day, round & 1); n++; }
        string stamp = "2026-04-02T10:00:" + (round % 60).ToString("00") + ".0000000Z";
        foreach (string key in (string[])["lastFuelTime", "rewardTimerStart", "firstNotificationDate", "carToUnlock", "Region", "Reg"])
        {
            store.SetString(key, stamp); n++;
        }
        store.SetString("bundleNames", "design,okitsets,tutorialokitsets,audioother," + round + ","); n++;
        store.SetString("bundleVersions", "1.8,1.8,1.8,1.8," + round + ","); n++;
        store.SetString("bundleURLs", string.Concat(Enumerable.Repeat("/opt/lugnutrally/packaged/design ", 8)) + round); n++;
        return n;
    }

    private static void Print(string what, List<double> ms, double goalMs)
    {
        // Sorts the caller's list in place; the median, p99 and maximum below are read by
        // position, so the list must not be empty.
        ms.Sort();
        double median = ms[ms.Count / 2];
        // Nearest rank: 300 samples give rank 297, index 296, leaving three slower ones above it.
        double p99 = ms[(int)Math.Ceiling(ms.Count * 0.99) - 1];
        // With a goal of 5, a median of 4 and a p99 of 7 give the middle verdict; a time equal to
        // the goal counts as over.
        string verdict = p99 < goalMs ? "within" : median < goalMs ? "median within, p99 over" : "OVER";
        Console.WriteLine($"  {what,-30} median {median,7:F3} ms   p99 {p99,7:F3} ms   max {ms[^1],7:F3} ms   goal {goalMs} ms: {verdict}");
    }
}
