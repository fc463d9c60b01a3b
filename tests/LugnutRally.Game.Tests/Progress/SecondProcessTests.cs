/*
 * Starts a separate probe program on a real store file and compares what it and this process see
 * there. The probe gets the file path and then a list of steps; RunProbe waits for it to end and
 * returns its output, while StartProbe alone is used where the test kills it midway. After a kill
 * the file is opened directly through SqliteSettingsBackend, so the asserts judge what is on disk
 * and not what the static Inventory holds. One process is finished or dead before the next one
 * opens the file.
 */
using System.Diagnostics;
using System.Globalization;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Progress;

/// <summary>
/// Progress written by one process and read by another through the real store file: what the
/// player earned is still there at the next launch, and only what the inventory saved.
/// </summary>
[Collection("Serial")]
public sealed class SecondProcessTests : ProgressTestBase
{
    private readonly ScratchFolder scratch = new();

    public override void Dispose()
    {
        // The base class cleans up first, while the scratch folder still exists.
        base.Dispose();
        scratch.Dispose();
    }

    [Fact]
    public void Inventory_changed_in_another_process_reads_back_here()
    {
        string path = scratch.File("settings.db");

        // The steps run up to these balances: 500 + 40 awarded - 90 spent = 450 lugnuts, 120 + 2
        // awarded = 122 gems, 2 - 1 = 1 magnet, 6 - 2 = 4 blueprints.
        string output = RunProbe(path,
            "add-lugnuts", "500", "add-gems", "120", "temp-lugnuts", "40", "temp-gems", "2", "award",
            "spend-lugnuts", "90", "add-magnets", "2", "spend-magnets", "1",
            "unlock", "Character_Gusto", "add-blueprints", "Character_Zinnia", "6", "spend-blueprints", "Character_Zinnia", "2",
            "temp-lugnuts", "77"); // picked up in an abandoned race: never banked, never saved
        Assert.Contains("spent=True", output);

        using SqliteSettingsBackend store = SettingsStore.UseDefaultFile(path);
        Inventory.LoadInventory();

        Assert.Equal((450, 122, 1), (Inventory.lugnuts, Inventory.lightningBolts, Inventory.magnetBoosts));
        // The last 77 were held only in the probe's memory, so this process must start with none;
        // had they been banked, lugnuts would read 527.
        Assert.Equal(0, Inventory.temporaryLugnuts);
        Assert.Equal(Inventory.maxFuel, Inventory.fuel);
        Assert.False(Inventory.IsCharacterLocked("Character_Comet")); // the default lock of the first launch
        Assert.False(Inventory.IsCharacterLocked("Character_Gusto"));
        Assert.True(Inventory.IsCharacterLocked("Character_Zinnia"));
        Assert.Equal(4, Inventory.BlueprintCount("Character_Zinnia"));
    }

    [Fact]
    public void Inventory_saved_here_reads_back_in_another_process()
    {
        string path = scratch.File("settings.db");
        using (SqliteSettingsBackend store = SettingsStore.UseDefaultFile(path))
        {
            Inventory.LoadInventory();
            Inventory.AddLightningBolts(35);
            Inventory.AddLugnuts(1234);
            Inventory.AddNOSBoosts(3);
            Inventory.AddPickupBoosts(1);
            Inventory.AddStars(7);
            Inventory.fuel = 6;
            // The unlock and the blueprints come after this save and are still expected in the
            // other process, so those two calls must not depend on a further SaveInventory.
            Assert.True(Inventory.SaveInventory());
            Inventory.UnlockCharacter("Character_Odette");
            Inventory.AddBlueprints("Character_Odette", 9);
            // The static store is reset before the block disposes its backend, and the probe opens
            // the file only after both.
            SettingsStore.Reset();
        }

        Dictionary<string, string> seen = Parse(RunProbe(path, "print"));

        Assert.Equal("1234", seen["lugnuts"]);
        Assert.Equal("35", seen["lightningBolts"]);
        Assert.Equal("3", seen["nosBoosts"]);
        Assert.Equal("1", seen["pickupBoosts"]);
        Assert.Equal("7", seen["stars"]);
        Assert.Equal("6", seen["fuel"]);
        Assert.Equal("False", seen["locked:Character_Odette"]);
        Assert.Equal("9", seen["blueprints:Character_Odette"]);
        // This car was never unlocked here, so it shows that unlocking Odette left the other locks
        // alone.
        Assert.Equal("True", seen["locked:Character_HarlanFalcon"]);
    }

    [Fact]
    public void A_failed_spend_in_another_process_changes_nothing_on_disk()
    {
        string path = scratch.File("settings.db");
        // The 5 temporary gems are saved without an award, so only 10 count in the next process.
        // If they had leaked into the balance, 15 would cover the spend of 12 below.
        RunProbe(path, "add-gems", "10", "temp-gems", "5", "save");

        string output = RunProbe(path, "spend-gems", "12", "print");

        Assert.Contains("spent=False", output);
        using SqliteSettingsBackend store = SqliteSettingsBackend.Open(path);
        // The fallback of -1 tells a missing key from a balance of 0.
        Assert.Equal(10, store.GetInt("currency_lightningBolts", -1));
    }

    /// <summary>
    /// Kills a process that moves gems into lugnuts one spend at a time. Every save holds both
    /// currencies together, so the sum on disk never changes and the moves only go forward.
    /// </summary>
    [Fact]
    public void Killed_between_or_during_spends_the_currencies_stay_consistent()
    {
        // The whole amount starts as gems, so lugnuts on disk equal the number of gems moved so
        // far.
        const int Total = 1_000_000;
        string path = scratch.File("settings.db");
        RunProbe(path, "add-gems", Total.ToString(CultureInfo.InvariantCulture), "save");
        // The fixed seed repeats the same delays in each run, though where a kill lands still
        // depends on the machine.
        var random = new Random(5150);
        int movedBefore = 0;
        var budget = Stopwatch.StartNew();

        // Stops after 12 kills or once 12 seconds have gone by, so a slow machine runs fewer
        // rounds instead of failing.
        for (int kill = 0; kill < 12 && budget.Elapsed < TimeSpan.FromSeconds(12); kill++)
        {
            using (Process probe = StartProbe(path, "transfer-loop"))
            {
                // Without this wait a short delay could kill the probe while it is still starting,
                // before it has moved anything.
                WaitForReady(probe);
                Thread.Sleep(random.Next(0, 30));
                probe.Kill(entireProcessTree: true);
                // Kill only asks for the end; the file is opened below once the process is really
                // gone.
                probe.WaitForExit();
            }

            using SqliteSettingsBackend store = SqliteSettingsBackend.Open(path);
            int lugnuts = store.GetInt("currency_lugnuts", -1);
            int gems = store.GetInt("currency_lightningBolts", -1);
            // A save that held only one half of a move would break this sum: one lugnut added
            // without its gem taken gives 1,000,001.
            Assert.Equal(Total, lugnuts + gems);
            // Strictly greater, so each round must have saved at least one move more, and a store
            // that fell back to an older state would fail.
            Assert.True(lugnuts > movedBefore, $"kill {kill}: {lugnuts} lugnuts after {movedBefore}");
            movedBefore = lugnuts;
        }
        // Reading the right sums is not enough: none of the kills may have left a file marked as
        // damaged beside the store.
        Assert.Empty(Directory.GetFiles(scratch.Path, "*.damaged-*"));
    }

    /// <summary>
    /// Kills a race process while its end-of-race mystery box is being revealed. The box was credited
    /// and saved before the reveal began: it is all there after the kill, and the next run of the
    /// same level gives it no second time.
    /// </summary>
    [Fact]
    public void Killed_during_the_box_reveal_the_box_is_kept_and_never_paid_twice()
    {
        string path = scratch.File("settings.db");
        RunProbe(path, "add-lugnuts", "100", "add-gems", "7", "save");
        var random = new Random(77);
        for (int kill = 0; kill < 3; kill++)
        {
            // The step's arguments are level 6, 250 lugnuts and 12 gems, as the sums and the key
            // below show.
            using (Process probe = StartProbe(path, "eor-box", "6", "250", "12"))
            {
                string first = WaitForLine(probe);
                // Only the first round finds the box unpaid. Later rounds run on the same file and
                // must report the mark left by the first.
                if (kill == 0) Assert.Equal("ready", first);
                else Assert.Equal("received-before", first);
                Thread.Sleep(random.Next(0, 40));
                // The probe may have ended by itself during the delay, in which case there is
                // nothing to kill.
                if (!probe.HasExited) probe.Kill(entireProcessTree: true);
                probe.WaitForExit();
            }

            using SqliteSettingsBackend store = SqliteSettingsBackend.Open(path);
            // The totals stay at 350 and 19 in all three rounds; a second payout would show 600
            // and 31.
            Assert.Equal(100 + 250, store.GetInt("currency_lugnuts", -1));
            Assert.Equal(7 + 12, store.GetInt("currency_lightningBolts", -1));
            Assert.Equal(1, store.GetInt("Received_gachas_level_6", 0));
        }
    }

    /// <summary>
    /// Returns the probe's next output line, or throws after 30 seconds or when the output ends,
    /// which reads as null. The error stream is read only if the probe has exited, because
    /// ReadToEnd on a running process would block until it closes the stream.
    /// </summary>
    private static string WaitForLine(Process probe)
    {
        Task<string?> line = probe.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result == null)
            throw new Xunit.Sdk.XunitException("the progress probe said nothing: " + (probe.HasExited ? probe.StandardError.ReadToEnd() : "(still running)"));
        return line.Result;
    }

    /// <summary>
    /// Like WaitForLine, but accepts only the word "ready", and within 20 seconds; other text
    /// counts as a failed start.
    /// </summary>
    private static void WaitForReady(Process probe)
    {
        Task<string?> line = probe.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result != "ready")
            throw new Xunit.Sdk.XunitException("the progress probe did not get ready: " + (probe.HasExited ? probe.StandardError.ReadToEnd() : "(still running)"));
    }

    /// <summary>
    /// Turns "name=value" lines into a dictionary and drops lines without an equals sign. Splitting
    /// into two parts at most keeps further equals signs in the value: "a=b=c" gives "b=c". A name
    /// printed twice makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Parse(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.Contains('='))
            .Select(l => l.Split('=', 2))
            .ToDictionary(p => p[0], p => p[1]);

    /// <summary>
    /// Runs the probe to its end and returns its standard output; a non-zero exit code or more than
    /// 30 seconds fails the test.
    /// </summary>
    private static string RunProbe(string path, params string[] steps)
    {
        using Process probe = StartProbe(path, steps);
        // Both streams are drained while the probe runs. Waiting first could hang, since a process
        // blocks once a redirected pipe is full.
        Task<string> output = probe.StandardOutput.ReadToEndAsync();
        Task<string> errors = probe.StandardError.ReadToEndAsync();
        if (!probe.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            probe.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException("the progress probe did not finish");
        }
        // The message is built even on success, so both reads have been waited for by the time the
        // output is returned.
        Assert.True(probe.ExitCode == 0, "progress probe failed (" + probe.ExitCode + "): " + errors.Result + output.Result);
        return output.Result;
    }

    /// <summary>
    /// Starts the probe and leaves it running; the caller has to wait for it or kill it, and
    /// dispose it.
    /// </summary>
    private static Process StartProbe(string path, params string[] steps)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The probe is expected beside the test assembly. ArgumentList passes each entry as one
        // argument, so a path with spaces needs no quoting.
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LugnutRally.ProgressProbe.dll"));
        info.ArgumentList.Add(path);
        foreach (string step in steps) info.ArgumentList.Add(step);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the progress probe");
    }
}
