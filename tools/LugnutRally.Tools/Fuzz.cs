/*
 * Damages copies of seed files at random and pushes them through the readers, tallying whether an
 * input is accepted, refused, ends in an exception or hangs. Run points process-wide state
 * (content folder, data path, log sinks) at a scratch setup, asks Targets for the readers with
 * their seeds, and hands them one after another to RunTarget. RunTarget picks a seed file, has
 * Mutator damage it and runs the reader on a separate thread with a time limit. The readers share
 * the scratch folder and the static SettingsStore, so they must not overlap. The tallies decide
 * the exit code.
 */
using System.Diagnostics;
using System.Text;
using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Raylib.Text;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Tools;

/// <summary>
/// Feeds every reader of files the game takes from outside mutated copies of the shipped files and
/// counts what each does with them. A reader may accept or reject an input; it must never throw or
/// hang. Each input runs under a watchdog.
/// </summary>
public static class Fuzz
{
    /// <summary>What a reader did with one input: true accepted, false rejected (an exception is a fault).</summary>
    private delegate bool Reader(byte[] input);

    /// <summary>
    /// Name is what --reader is matched against, ignoring case. An empty Seeds array means the
    /// target is skipped. Binary limits the mutator to byte damage; otherwise about three rounds in
    /// four edit the input as text.
    /// </summary>
    private sealed record Target(string Name, byte[][] Seeds, Reader Read, bool Binary);

    /// <summary>
    /// An input ends in exactly one of the last four counters, so accepted + rejected + unhandled +
    /// hangs equals inputs. The loop's own thread updates them, not the reader's thread, so they
    /// need no lock.
    /// </summary>
    private sealed class Counts
    {
        public int inputs, accepted, rejected, unhandled, hangs;
    }

    /// <summary>
    /// Returns 0 when nothing failed, 1 after an unhandled exception or a hang, and 2 when no
    /// content folder is found. A target skipped for lack of seeds does not count as a failure.
    /// </summary>
    public static int Run(Dictionary<string, string> options)
    {
        // A missing, unreadable, zero or negative count falls back to 10,000. The seed below may
        // be any int, negative ones included.
        int count = int.TryParse(options.GetValueOrDefault("count"), out int c) && c > 0 ? c : 10_000;
        int seed = int.TryParse(options.GetValueOrDefault("seed"), out int s) ? s : 1;
        // Parsed with the invariant culture, so "2.5" means two and a half seconds whatever the
        // machine's locale.
        double timeout = double.TryParse(options.GetValueOrDefault("timeout"), System.Globalization.CultureInfo.InvariantCulture, out double t) && t > 0 ? t : 10;
        string? only = options.GetValueOrDefault("reader");
        string? content = options.GetValueOrDefault("content") ?? FindContent();
        if (content == null)
        {
            Console.Error.WriteLine("No content folder found; pass --content DIR");
            return 2;
        }

        // The process id in the name keeps two runs at the same time out of each other's files.
        string scratch = Path.Combine(Path.GetTempPath(), "lugnutrally-fuzz-" + Environment.ProcessId);
        Directory.CreateDirectory(scratch);
        var host = new HeadlessHost();
        host.Runtime.RethrowExceptions = true;
        Resources.ContentFolder = content;
        // Moves persistent data into the scratch folder, which is deleted at the end, instead of
        // leaving the path at its previous value.
        AppPaths.PersistentData = Path.Combine(scratch, "data");
        Log.SetSinks(); // rejections are logged by design; thousands of them say nothing here
        // The templates that ".prefab" files name are built by the game's code.
        LugnutRally.Game.GameScenes.RegisterAll(host.Runtime.Scenes);
        try
        {
            // Needs the scratch folder to exist already, because the store's seed is a database
            // created there. Seeds are loaded for all the targets here, even when --reader selects
            // one.
            List<Target> targets = Targets(content, scratch);
            Console.WriteLine($"fuzz: {count} inputs per reader, seed {seed}, watchdog {timeout:0.#} s");
            Console.WriteLine($"{"reader",-12} {"inputs",7} {"accepted",9} {"rejected",9} {"unhandled",10} {"hangs",6}");
            bool failed = false;
            int index = 0;
            foreach (Target target in targets)
            {
                // Counted before the --reader filter, so a target gets the same random sequence
                // whether it runs alone or with the rest.
                index++;
                if (only != null && !string.Equals(only, target.Name, StringComparison.OrdinalIgnoreCase)) continue;
                // RunTarget could not pick from an empty array, so a target without seeds is
                // reported and passed over here.
                if (target.Seeds.Length == 0)
                {
                    Console.WriteLine($"{target.Name,-12} skipped: no seed files found");
                    continue;
                }
                var counts = new Counts();
                // The derived seed gives each target its own sequence: with --seed 1, "zips" is
                // target 12 and gets 7919 + 12 = 7931. Fault lines print this derived number,
                // while a repeat run takes the original --seed value.
                bool hung = RunTarget(target, count, seed * 7919 + index, TimeSpan.FromSeconds(timeout), counts);
                Console.WriteLine($"{target.Name,-12} {counts.inputs,7} {counts.accepted,9} {counts.rejected,9} {counts.unhandled,10} {counts.hangs,6}");
                failed |= counts.unhandled > 0 || counts.hangs > 0;
                // A hung reader still runs on its thread; nothing after it can be trusted to finish.
                if (hung) break;
            }
            Console.WriteLine(failed ? "fuzz: FAILED (unhandled exceptions or hangs above)" : "fuzz: every reader accepted or rejected every input");
            return failed ? 1 : 0;
        }
        finally
        {
            // Runs after a hang or an exception too. Deleting the scratch folder is best effort,
            // since a reader that is still running may hold a file open in it.
            Log.SetSinks(new ConsoleLogSink());
            SettingsStore.Reset();
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Runs one reader's inputs; true when one of them hung.</summary>
    private static bool RunTarget(Target target, int count, int seed, TimeSpan timeout, Counts counts)
    {
        // One generator chooses the seed file and drives the mutations, so input i can only be
        // rebuilt by generating inputs 0 to i - 1 first. An extra draw anywhere in this loop or in
        // Mutator changes the inputs that follow it.
        var random = new Random(seed);
        // Limits the detailed report to the first three exceptions per target; later ones are
        // still counted.
        int shown = 0;
        for (int i = 0; i < count; i++)
        {
            byte[] seedFile = target.Seeds[random.Next(target.Seeds.Length)];
            byte[] input = Mutator.Mutate(seedFile, random, target.Binary);
            counts.inputs++;
            // The reader's thread writes accepted and fault, and this thread reads them only after
            // Wait has returned true, when those writes are complete and visible.
            bool accepted = false;
            Exception? fault = null;
            // LongRunning asks for a dedicated thread, so a reader that never returns does not tie
            // up a thread pool worker.
            var task = Task.Factory.StartNew(() =>
            {
                // Caught inside the task, so Wait does not rethrow it wrapped in an
                // AggregateException and the original type and stack trace can be printed.
                try { accepted = target.Read(input); }
                catch (Exception e) { fault = e; }
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            // Wait only stops waiting; it does not end the reader. The method returns at once
            // because that reader may still be using the scratch files and static state, so inputs
            // can end up lower than count.
            if (!task.Wait(timeout))
            {
                counts.hangs++;
                Console.WriteLine($"  {target.Name}: input {i} (seed {seed}) ran past the watchdog");
                return true;
            }
            if (fault != null)
            {
                counts.unhandled++;
                if (shown++ < 3) Console.WriteLine($"  {target.Name}: input {i} (seed {seed}) threw {fault.GetType().Name}: {fault.Message}\n{fault.StackTrace}");
            }
            else if (accepted) counts.accepted++;
            else counts.rejected++;
        }
        return false;
    }

    /// <summary>
    /// The order of this list is part of the random seeding, because Run uses a target's position.
    /// Adding a target at the end leaves the sequences of the existing ones as they are.
    /// </summary>
    private static List<Target> Targets(string content, string scratch)
    {
        // Sorted by ordinal path because the file system promises no order, and the generator
        // picks seeds by index. A missing folder gives an empty array, which leads to a skip.
        byte[][] Files(string folder, string pattern) =>
            Directory.Exists(Path.Combine(content, folder))
                ? Directory.EnumerateFiles(Path.Combine(content, folder), pattern, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray()
                : [];
        byte[][] One(string relative) => File.Exists(Path.Combine(content, relative)) ? [File.ReadAllBytes(Path.Combine(content, relative))] : [];
        string packaged = Path.Combine(AppContext.BaseDirectory, "packaged");
        // Takes the files directly inside the packaged folder as bundles, except "manifest", which
        // has a reader of its own.
        byte[][] zips = Directory.Exists(packaged)
            ? Directory.EnumerateFiles(packaged).Where(f => Path.GetFileName(f) != "manifest").OrderBy(f => f, StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray()
            : [];
        byte[][] manifest = File.Exists(Path.Combine(packaged, "manifest")) ? [File.ReadAllBytes(Path.Combine(packaged, "manifest"))] : [];
        // Up to six real kit names, in a fixed order, go into the kit set seed; without the OKits
        // folder a single made-up name is used.
        string[] kitNames = Directory.Exists(Path.Combine(content, "OKits"))
            ? Directory.EnumerateFiles(Path.Combine(content, "OKits")).Select(f => Path.GetFileNameWithoutExtension(f)).OrderBy(n => n, StringComparer.Ordinal).Take(6).ToArray()
            : ["Kit_1"];
        // Assembled as text, with the names inserted unescaped. Kits A and B give startBufferKits
        // ["A"], an empty oneShotKits and genericKits ["A", "B"].
        byte[] kitSet = Encoding.UTF8.GetBytes("{ \"startBufferKits\": [\"" + kitNames[0] + "\"], \"oneShotKits\": [], \"genericKits\": [\"" + string.Join("\", \"", kitNames) + "\"] }");

        // The lambdas turn different ways of refusing into one bool: a false from a TryParse
        // method, a null from the material and template readers, or a non-empty problem list from
        // the audio table.
        return
        [
            Table("levels", One("LevelsCSV/Level_0.csv"), "LevelsCSV/Level_0", LevelsCSV.LevelColumns, cells => _ = LevelRow.Parse(cells)),
            Table("vehicles", One("LevelsCSV/Vehicles.csv"), LevelsCSV.VehiclesPath, LevelsCSV.VehicleColumns, cells => CarLevels.FromRow(cells)),
            Table("carcosts", One("OtherDesignOTA/NewCarCosts.csv"), CarCostsCSV.Path, CarCostsCSV.Columns, cells => DesignCsv.ParseInt(cells[1], "GemCost", 0)),
            Table("coincosts", One("IAPCosts/CoinBundleGemCosts.csv"), CoinCostsCSV.Path, CoinCostsCSV.Columns, cells => DesignCsv.ParseInt(cells[0], "Coins", 0)),
            new("values", Files("OtherDesignOTA", "*.txt"), input => DesignValues.TryParseIntList(Text(input), out _, out _), false),
            new("kits", Files("OKits", "*.txt"), input => KitFiles.TryParseKit(Text(input), out _, out _), false),
            new("kitsets", [kitSet], input => KitFiles.TryParseKitSet(Text(input), out _, out _), false),
            new("manifest", manifest, ReadManifest, false),
            new("materials", Files("", "*.mat"), input => BundleAssets.ReadMaterial(Text(input), "fuzz", "fuzz.mat") != null, false),
            new("templates", Files("", "*.prefab"), input => BundleAssets.ReadTemplateReference(Text(input), "fuzz.prefab") != null, false),
            new("audio", [Encoding.UTF8.GetBytes(AudioSeed)], input => AudioEventTable.FromJson(Text(input), "fuzz.json").Problems.Count == 0, false),
            new("zips", zips, input => ReadZip(input, scratch), true),
            new("fonts", FontSeeds(), ReadFont, true),
            new("store", StoreSeeds(scratch), input => ReadStore(input, scratch), true),
        ];
    }

    /// <summary>
    /// Builds a target for a CSV table. The input counts as accepted when at least one row gets
    /// through the row parser; rows is raised after the parser returns, so a row that throws is not
    /// counted.
    /// </summary>
    private static Target Table(string name, byte[][] seeds, string path, int columns, Action<string[]> row) =>
        new(name, seeds, input =>
        {
            int rows = 0;
            DesignCsv.ReadTable(Text(input), columns, path, (_, cells) => { row(cells); rows++; });
            return rows > 0;
        }, false);

    // The reader the game uses: UTF-8 with the byte-order mark dropped.
    private static string Text(byte[] input) => new TextAsset("fuzz", input).Text;

    /// <summary>
    /// ManifestException is the parser's way of refusing. Another exception type passes through and
    /// is counted as unhandled.
    /// </summary>
    private static bool ReadManifest(byte[] input)
    {
        try
        {
            ContentManifest.Parse(Text(input));
            return true;
        }
        catch (ManifestException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes the input to disk because ContentBundle.Open takes a path. The same file is
    /// overwritten for the next input, so the bundle has to be disposed before this returns, which
    /// the using declaration does.
    /// </summary>
    private static bool ReadZip(byte[] input, string scratch)
    {
        string path = Path.Combine(scratch, "fuzz.bundle");
        File.WriteAllBytes(path, input);
        using ContentBundle? bundle = ContentBundle.Open(path, "fuzz", BundleLimits.ForListedSize(input.Length));
        if (bundle == null) return false;
        // Loading the listed assets reaches damage inside entries of an archive that still opens.
        // The results are ignored, so accepted here means opened and walked through without an
        // exception.
        foreach (string name in bundle.GetAllAssetNames()) BundleAssets.Load(bundle, name);
        return true;
    }

    /// <summary>
    /// Seeds come from the machine's installed fonts, so the same --seed can give different font
    /// inputs on another machine. Where neither folder exists the result is empty and the target is
    /// skipped.
    /// </summary>
    private static byte[][] FontSeeds()
    {
        // Small standalone fonts only: each input is read whole.
        string[] folders = ["/usr/share/fonts", "/usr/local/share/fonts"];
        return folders.Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.ttf", SearchOption.AllDirectories))
            .Select(f => new FileInfo(f)).Where(f => f.Length < 400_000).OrderBy(f => f.FullName, StringComparer.Ordinal).Take(3)
            .Select(f => File.ReadAllBytes(f.FullName)).ToArray();
    }

    private static bool ReadFont(byte[] input)
    {
        try
        {
            int faces = SfntFont.FaceCount(input);
            // For a collection the last face is used, for example index 2 of 3, because the two
            // readers below take a single face.
            byte[] face = SfntFont.IsCollection(input) ? SfntFont.ExtractFace(input, faces - 1) : input;
            SfntFont.ReadCharacterMap(face, 0);
            SfntFont.ReadMetrics(face, 0);
            // Reaching this point counts as accepted. InvalidDataException and
            // ArgumentOutOfRangeException count as a refusal, while something like
            // IndexOutOfRangeException escapes to RunTarget as a fault.
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>
    /// Creates a real database through the game's own settings code, so the mutations start from a
    /// valid file. The bytes are read only after the using block has closed the store.
    /// </summary>
    private static byte[][] StoreSeeds(string scratch)
    {
        string path = Path.Combine(scratch, "seed.db");
        using (var store = SqliteSettingsBackend.Open(path))
        {
            SettingsStore.Use(store);
            // ReadStore looks for this key and value to tell whether data survived, so the two
            // must be changed together.
            SettingsStore.SetInt("lugnuts", 1500);
            SettingsStore.SetInt("Character_Comet_level", 2);
            SettingsStore.SetString("bundleNames", "design,okitsets,");
            SettingsStore.SetString("lastDailyReward", "2026-04-02T00:00:00Z");
            SettingsStore.Save();
            SettingsStore.Reset();
        }
        return [File.ReadAllBytes(path)];
    }

    /// <summary>The store opened on a damaged file: it must start (on what it can keep) and save, never throw.</summary>
    private static bool ReadStore(byte[] input, string scratch)
    {
        string folder = Path.Combine(scratch, "store");
        // Starts from an empty folder, so nothing the previous input's store left beside its file
        // can influence this one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, SettingsStore.FileName);
        File.WriteAllBytes(path, input);
        using var store = SqliteSettingsBackend.Open(path);
        SettingsStore.Use(store);
        try
        {
            // Decides between accepted and rejected: true when the seed's value outlived the
            // damage, false when the store started without it. Neither is a fault; only an
            // exception or a hang is.
            bool kept = store.GetInt("lugnuts", -1) == 1500;
            // Writing and saving after the read exercises the write path on a damaged file as
            // well. The result of Save does not affect the verdict.
            store.SetInt("fuzz", 1);
            store.Save();
            return kept;
        }
        finally
        {
            // This finally block runs before the using declaration disposes the store, so
            // SettingsStore is reset while the store is still open.
            SettingsStore.Reset();
        }
    }

    /// <summary>
    /// Looks beside the program first, then upwards from the working folder to the root. A
    /// "content" folder only counts if it holds the bundle list file, so an unrelated folder of
    /// that name is passed over; null means none was found.
    /// </summary>
    private static string? FindContent()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, BundleLayout.ListFile))) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BundleLayout.ListFile))) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Combines a nested bus, a snapshot, loops, a parameter curve and a stop event that names
    /// another event, so damage can break references and ranges as well as the JSON syntax.
    /// </summary>
    private const string AudioSeed = """
        {
          "buses": [ { "name": "Master", "volume": "MasterVolume" }, { "name": "SFX", "parent": "Master", "volume": "SFXVolume" } ],
          "snapshots": [ { "name": "Pause", "values": { "SFXVolume": -80 } } ],
          "events": [
            { "name": "SFX/Pickup_Lugnut", "sound": "pickup.wav", "volume": 0.8, "bus": "SFX" },
            { "name": "MX/Race", "sound": "race.ogg", "loop": true, "fadeOut": 1.5 },
            { "name": "SFX/Engine", "sound": "engine.wav", "loop": true, "parameters": [ { "name": "RPM", "target": "pitch", "in": [0, 1], "out": [0.8, 1.6] } ] },
            { "name": "MX/Stop", "action": "stop", "targets": [ "MX/Race" ] }
          ]
        }
        """;
}

/// <summary>The damage a user's machine does to files: flipped bits, cut-off copies, odd escapes and numbers, other line ends, deep nesting.</summary>
internal static class Mutator
{
    /// <summary>
    /// Entries with a doubled backslash are inserted as JSON escape text, the single-backslash ones
    /// as the character itself. Among the numbers, -2147483649 and 2147483648 lie one past either
    /// end of int, and 1e999 is beyond double.
    /// </summary>
    private static readonly string[] Insertions =
    [
        "\\ud800", "\\udfff", "\\u0000", "\\\"", "\u0000", "\uFEFF", "\uFFFE", "\"", ",", ";", "\n", "\r", "{", "[", "]", "}",
        "NaN", "Infinity", "-Infinity", "1e999", "-1e999", "99999999999999999999", "-2147483649", "2147483648", "1e-400", "0x10", "random", "Random", "",
    ];

    /// <summary>
    /// Stacks one to three rounds of damage, each working on the last one's result. The seed array
    /// itself is not modified, because the helpers work on copies, so it can be reused for later
    /// inputs. Text targets get byte damage in about one round of four.
    /// </summary>
    public static byte[] Mutate(byte[] seed, Random random, bool binary)
    {
        byte[] data = seed;
        int rounds = 1 + random.Next(3);
        for (int r = 0; r < rounds; r++)
            data = binary || random.Next(4) == 0 ? MutateBytes(data, random) : MutateText(data, random);
        return data;
    }

    private static byte[] MutateBytes(byte[] data, Random random)
    {
        // An earlier round can leave nothing, for example a cut at 0, and the cases below need at
        // least one byte to index.
        if (data.Length == 0) return [(byte)random.Next(256)];
        var copy = (byte[])data.Clone();
        switch (random.Next(5))
        {
            case 0: // bit flips
                // One to eight flips; two may hit the same bit and cancel out.
                for (int i = 0, n = 1 + random.Next(8); i < n; i++) copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
                return copy;
            case 1: // cut short
                // The new length runs from 0 to Length - 1, so at least one byte is lost.
                return copy[..random.Next(copy.Length)];
            case 2: // bytes overwritten with extremes
                for (int i = 0, n = 1 + random.Next(4); i < n; i++)
                {
                    int at = random.Next(copy.Length);
                    // Overwrites up to four neighbouring bytes, stopping at the end of the data.
                    // Each becomes 0xFF or 0x00 by its own draw, so mixed patterns occur too.
                    for (int k = 0; k < 4 && at + k < copy.Length; k++) copy[at + k] = random.Next(2) == 0 ? (byte)0xFF : (byte)0x00;
                }
                return copy;
            case 3: // a run repeated
            {
                // A run is 1 to 64 bytes, clipped at the end: in 100 bytes, a start at 90 allows
                // at most 10. It is inserted 1 to 50 times, so one round adds at most 3,200 bytes.
                int at = random.Next(copy.Length), len = Math.Min(copy.Length - at, 1 + random.Next(64));
                var grown = new List<byte>(copy);
                var run = copy.AsSpan(at, len).ToArray();
                for (int i = 0, n = 1 + random.Next(50); i < n; i++) grown.InsertRange(at, run);
                return grown.ToArray();
            }
            default: // a run removed
            {
                // Uses the same clipping as the repeated run; a one-byte input becomes empty.
                int at = random.Next(copy.Length), len = Math.Min(copy.Length - at, 1 + random.Next(64));
                return [.. copy.AsSpan(0, at), .. copy.AsSpan(at + len)];
            }
        }
    }

    private static byte[] MutateText(byte[] data, Random random)
    {
        // Bytes that are not valid UTF-8, perhaps from an earlier byte round, decode to
        // replacement characters, so a text round does not carry them over unchanged.
        string text = Encoding.UTF8.GetString(data);
        // The upper bound includes text.Length, so insertions can also land at the very end. The
        // removal case steps back one in that situation: for length 5 and position 5 it removes
        // index 4.
        int at = text.Length == 0 ? 0 : random.Next(text.Length + 1);
        // The line-end cases reduce CRLF to LF first, so a file with mixed endings comes out
        // uniform. The nesting case draws its opening and closing bracket counts separately, so
        // they rarely balance. The repeat case picks one insertion and repeats it up to 200 times.
        string result = random.Next(6) switch
        {
            0 => text.Insert(at, Insertions[random.Next(Insertions.Length)]),
            1 => ReplaceNumber(text, random),
            2 => random.Next(3) switch
            {
                0 => text.Replace("\r\n", "\n").Replace('\n', '\r'),
                1 => text.Replace("\r\n", "\n").Replace("\n", "\r\n"),
                _ => text.Replace("\n", ""),
            },
            3 => text.Insert(at, new string('[', 1 + random.Next(2000)) + new string(']', random.Next(2000))),
            4 => text.Insert(at, string.Concat(Enumerable.Repeat(Insertions[random.Next(Insertions.Length)], 1 + random.Next(200)))),
            _ => text.Length == 0 ? text : text.Remove(at == text.Length ? at - 1 : at, 1),
        };
        return Encoding.UTF8.GetBytes(result);
    }

    /// <summary>One number of the text replaced by a value no reader should take at face value.</summary>
    private static string ReplaceNumber(string text, Random random)
    {
        // Collects the first digit of each digit run. "12.5" has two, at 0 and 3: starting at 0
        // replaces all of "12.5", starting at 3 only the 5, which can give "12.NaN". A minus sign
        // stays in place, so -80 can become --1.
        var starts = new List<int>();
        for (int i = 0; i < text.Length; i++)
            if (char.IsAsciiDigit(text[i]) && (i == 0 || !char.IsAsciiDigit(text[i - 1]))) starts.Add(i);
        if (starts.Count == 0) return text;
        int start = starts[random.Next(starts.Count)], end = start;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '.')) end++;
        // These sit at or past common limits: the ends of int, 4294967296 as one more than the
        // largest uint, 1e39 too large for float but not for double, and 1e999 too large for both.
        string[] values = ["NaN", "Infinity", "-Infinity", "1e39", "1e999", "-1", "-2147483648", "2147483647", "99999999999999999999", "0", "4294967296", "1.5"];
        return text[..start] + values[random.Next(values.Length)] + text[end..];
    }
}
