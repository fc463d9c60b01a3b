/*
 * Dispatches the developer commands: Main takes the first argument as the command, turns the rest
 * into an option dictionary and returns the chosen command's exit code. The check, bundles and
 * level commands are carried out here, while sim, sounds, record and fuzz go to their own classes.
 * In the commands handled here, 0 means success, 1 a failed run and 2 a wrong call or a missing
 * content folder. The bundles and level commands work through static paths and the static settings
 * store, which must be set up before anything reads them.
 */
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.DesignData;

namespace LugnutRally.Tools;

/// <summary>Designer and developer commands. The game itself reads no command line.</summary>
public static class Program
{
    /// <summary>
    /// With no arguments the command is "help". Command names are matched exactly, including case.
    /// </summary>
    public static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "help";
        // Options ignores words that belong to no option, so the N in "level N" is not in the
        // dictionary and is taken from args directly below.
        var options = Options(args.Skip(1).ToArray());
        switch (command)
        {
            case "check":
                return Check(options);
            case "bundles":
                return Bundles(options);
            case "sim":
                return Sim.Run(options);
            case "sounds":
                return FindContentFolder() is { } folder ? Sound.SoundsCommand.Run(options.GetValueOrDefault("content") ?? folder, options) : 2;
            case "record":
                return Sound.RecordCommand.Run(options);
            case "fuzz":
                return Fuzz.Run(options);
            case "level":
                return ChooseLevel(args.Length > 1 ? args[1] : "");
            default:
                Console.WriteLine("""
                    Usage: dotnet run --project tools/LugnutRally.Tools -- <command> [options]
                      check    [--content DIR] [--packaged DIR]
                               Loads every design table, the bundle list, each packaged bundle and the manifest,
                               and prints each fault with file and line. Exit code 1 when there are errors.
                      bundles  [--data DIR] [--no-manifest]
                               Runs the content bundle service once without a window, as the game's first scene
                               does, with its cache and settings in DIR (default: a folder under the system's temp).
                               Run it twice to see bundles fetched, then reopened from the cache; --no-manifest
                               hides the manifest to show the offline reload.
                      sim      [--level N[,N...]] [--idle] [--driver careful|greedy|both] [--seconds S]
                               [--seed N[,N...]] [--trace [LINES]]
                               Plays every level of the level table (or the ones named) headlessly with a scripted
                               driver (lane changes away from obstacles and toward pickups, ramps, crates, drift taps,
                               full-bar boosts, or with --driver greedy a boost whenever the bar holds anything; every
                               revive declined), or with none (--idle), and prints per level how
                               the race ended, its stars, the stars saved, time, distance and the objective counters.
                               Exit code 1 when a level that can end ends without a star (or, with --idle, gives three).
                               Several seeds or both drivers end with a table of stars per level and seed.
                               --trace prints the driver's last decisions for races that crashed or earned nothing.
                      sounds   [--content DIR] [--no-voices] [--verbose]
                               Renders every effect, music loop and voice line into content/Sound as OGG Vorbis
                               (needs sox, espeak-ng and vorbis-tools), measures each encoded file (length, peak,
                               RMS, clipping) and writes the audio event data and the sound banks' data.
                               Exit code 1 when a sound is silent, clipped or too short.
                      record   [--level N] [--out FILE.wav] [--seconds S] [--idle]
                               Races level N (default 0) headlessly with the scripted driver and the audio manager,
                               mixes every sound it plays from the real files into FILE.wav and prints the mix's
                               level and the events heard. Exit code 1 when the mix is near silent or clipped.
                      fuzz     [--count N] [--seed S] [--reader NAME] [--timeout SECONDS] [--content DIR]
                               Feeds every reader of outside files (tables, kits, kit sets, manifest, materials,
                               template references, audio events, zips, fonts, the store file) N mutated copies of
                               the shipped files (default 10000 each), each under a watchdog, and prints per reader
                               the inputs, accepted, rejected, unhandled and hangs. Exit code 1 on any unhandled
                               exception or hang.
                      level    N | off
                               Makes the game open straight on level N of the level table (its world's race scene),
                               until the saga map exists; "off" goes back to the default race.
                    """);
                // An unknown command prints the same text as "help" but returns 2, so a script can
                // notice a mistyped name.
                return command == "help" ? 0 : 2;
        }
    }

    /// <summary>Writes the start level into the player's settings store, where the race scene's debug start reads it.</summary>
    private static int ChooseLevel(string value)
    {
        // Must come first: the key's Delete and Set and the final Save work on the settings store
        // opened here.
        SettingsStore.UseDefaultFile();
        var key = LugnutRally.Game.Progress.SettingsKeys.debugLevelIndex;
        // "off" removes the key instead of storing a special index. Otherwise the index must lie
        // from 0 to numberOfLevels - 1: with 20 levels, 19 is accepted and 20 refused. A refused
        // value returns before Save.
        if (value == "off") key.Delete();
        else if (int.TryParse(value, out int level) && level >= 0 && level < LevelsCSV.numberOfLevels) key.Set(level);
        else
        {
            Console.Error.WriteLine("level: give a level index from 0 to " + (LevelsCSV.numberOfLevels - 1) + ", or off");
            return 2;
        }
        // The confirmation is printed only after a successful save, so a failed write ends with
        // code 1 and no message claiming the change.
        if (!SettingsStore.Save()) return 1;
        // int.Parse cannot fail here, because a value other than "off" has already passed TryParse
        // above.
        Console.WriteLine(value == "off" ? "The game opens on the default race." : "The game opens on level " + value + ": " + LevelsCSV.GetLevelInfo(int.Parse(value))?.name);
        return 0;
    }

    /// <summary>
    /// Maps option names, without their dashes, to values. Names are case-sensitive, a repeated
    /// option keeps its last value, and words that follow no option are skipped.
    /// </summary>
    private static Dictionary<string, string> Options(string[] args)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) continue;
            // The next word is the value unless it starts with two dashes. "--level 3 --idle
            // --seed -5" gives level 3, a bare idle flag and seed -5, since a single dash still
            // counts as a value.
            bool hasValue = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
            // Advancing i here consumes the value, so the loop does not look at it again. A bare
            // flag is still entered in the map, which lets callers test it with ContainsKey.
            map[args[i][2..]] = hasValue ? args[++i] : "";
        }
        return map;
    }

    /// <summary>
    /// Returns 2 when there is no content folder to check, 1 when at least one fault is an error,
    /// and 0 when there are only warnings or nothing at all.
    /// </summary>
    private static int Check(Dictionary<string, string> options)
    {
        string? content = options.GetValueOrDefault("content") ?? FindContentFolder();
        if (content == null)
        {
            Console.Error.WriteLine("No content folder found; pass --content DIR");
            return 2;
        }
        string packaged = options.GetValueOrDefault("packaged") ?? Path.Combine(AppContext.BaseDirectory, "packaged");
        Console.WriteLine("Checking " + content + " and " + packaged);
        // The environments of the level table must be scenes the game registers.
        var scenes = new LugnutRally.Engine.Headless.HeadlessHost().Runtime.Scenes;
        // Registration has to happen before the check runs, because the check is handed
        // IsRegistered as its test for scene names.
        LugnutRally.Game.GameScenes.RegisterAll(scenes);
        IReadOnlyList<ContentFault> faults = ContentCheck.Run(content, packaged, scenes.IsRegistered);
        foreach (ContentFault fault in faults) Console.WriteLine(fault);
        // Warnings are printed but do not fail the check: three faults of which one is a warning
        // give "2 errors, 1 warnings." and exit code 1.
        int errors = faults.Count(f => !f.isWarning);
        Console.WriteLine(errors == 0 ? "Content check passed (" + faults.Count + " warnings)." : errors + " errors, " + (faults.Count - errors) + " warnings.");
        return errors == 0 ? 0 : 1;
    }

    /// <summary>The repository's content/ folder, found upwards from the working folder.</summary>
    private static string? FindContentFolder()
    {
        // Climbs until the parent is null, at the root. A "content" folder without the bundle list
        // file is passed over and the search goes on above it.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BundleLayout.ListFile))) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Runs the bundle service against the packaged folder beside the program. The default data
    /// folder has a fixed name and is not deleted here, which is what lets a second run find the
    /// first one's cache.
    /// </summary>
    private static int Bundles(Dictionary<string, string> options)
    {
        string data = options.GetValueOrDefault("data") ?? Path.Combine(Path.GetTempPath(), "lugnutrally-bundles");
        string packaged = Path.Combine(AppContext.BaseDirectory, "packaged");
        string manifest = Path.Combine(packaged, "manifest");
        string hidden = manifest + ".hidden";
        // Both the flag and the file are required, so the finally block moves back only a manifest
        // that was really moved aside.
        bool hide = options.ContainsKey("no-manifest") && File.Exists(manifest);
        // Moved aside for this run only, as if the list could not be read.
        if (hide) File.Move(manifest, hidden, overwrite: true);
        try
        {
            return RunService(packaged, data);
        }
        finally
        {
            // In a finally block so that the manifest returns to its place even when the service
            // throws.
            if (hide) File.Move(hidden, manifest, overwrite: true);
        }
    }

    private static int RunService(string packaged, string data)
    {
        // Both paths are set before the store and the scene are created, because the settings and
        // the bundle cache are kept under the data folder.
        AppPaths.PackagedData = packaged;
        AppPaths.PersistentData = data;
        using var store = SettingsStore.UseDefaultFile();
        var host = new HeadlessHost();
        // The scene name must be registered before LoadScene asks for it; the factory creates the
        // loader that the code below reaches through AssetBundleLoader.Instance.
        host.RegisterScene("Splash", _ => AssetBundleLoader.CreateInScene(forceNoOTA: false));
        host.LoadScene("Splash");
        // Steps frames until the loader reports completion, for at most 600 frames. Running out
        // gives false and exit code 1, but the open bundles and the level count are still printed,
        // showing how far it got.
        bool done = host.RunUntil(() => AssetBundleLoader.Instance.bundlesDownloaded, maxFrames: 600);
        var loader = AssetBundleLoader.Instance;
        Log.Info("Bundles open: " + string.Join(", ", loader.downloadedBundles.Keys));
        // Read after the bundles have had their chance to open, so that the table can come from
        // the "design" bundle; the log line below names the source by whether that bundle is open.
        LevelsCSV.ReadLevels(LevelsCSV.DefaultLevelTable, true);
        Log.Info("Design tables: " + LevelsCSV.numberOfLevels + " levels, read from " +
                 (loader.downloadedBundles.ContainsKey(BundleNames.Design) ? "the \"design\" bundle" : "the built-in copies"));
        SettingsStore.Save();
        return done ? 0 : 1;
    }
}
