/*
 * Runs a separate probe process on one settings file, kills it after a short random delay, then
 * opens the store here and checks that all values belong to the same save. The file is kept
 * between rounds, so the counter may only stay or rise. Rounds end after 30 kills or once the 15 s
 * budget is spent.
 */
using System.Diagnostics;
using LugnutRally.Engine.Storage;
using Xunit;

namespace LugnutRally.Engine.Tests.Storage;

/// <summary>
/// Kills a process that saves in a loop at random moments and checks that the store always holds
/// one complete save: every key present and equal to the same counter, never going backwards.
/// </summary>
[Collection("Serial")]
public sealed class KillDuringSaveTests : IDisposable
{
    private const int KeyCount = 40;
    private const int Kills = 30;
    private readonly ScratchFolder scratch = new();

    public void Dispose() => scratch.Dispose();

    [Fact]
    public void Killed_mid_save_the_store_holds_exactly_one_completed_save()
    {
        string path = scratch.File("settings.db");
        var random = new Random(20260402);
        int previous = 0;
        var budget = Stopwatch.StartNew();

        for (int kill = 0; kill < Kills && budget.Elapsed < TimeSpan.FromSeconds(15); kill++)
        {
            using (Process probe = StartProbe(path))
            {
                WaitForReady(probe);
                // The upper bound is exclusive, so the delay is 0 to 39 ms.
                Thread.Sleep(random.Next(0, 40));
                probe.Kill(entireProcessTree: true);
                // Kill does not wait for the end, and the file must be let go before it is opened
                // here.
                probe.WaitForExit();
            }

            using var store = SqliteSettingsBackend.Open(path);
            int counter = store.GetInt("counter", -1);
            // A missing counter reads as -1 and fails; at least 1 is needed even in the first
            // round with no delay.
            Assert.True(counter >= Math.Max(previous, 1), $"kill {kill}: counter {counter} after {previous}");
            for (int i = 0; i < KeyCount; i++)
            {
                Assert.Equal(counter, store.GetInt("int_" + i, -1));
                string text = store.GetString("text_" + i, "");
                Assert.StartsWith(counter + ":", text);
                // Indexes 0, 8, 16, 24 and 32 carry 3000 characters after the prefix, the others
                // none.
                Assert.Equal(i % 8 == 0 ? 3000 : 0, text.Length - (counter + ":").Length);
            }
            // One counter, 40 numbers and 40 texts make 81 keys.
            Assert.Equal(1 + 2 * KeyCount, store.Count);
            previous = counter;
        }

        Assert.Empty(Directory.GetFiles(scratch.Path, "*.damaged-*"));
        Assert.Empty(scratch.Errors());
    }

    private static Process StartProbe(string path)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "LugnutRally.StoreProbe.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(probe);
        info.ArgumentList.Add(path);
        info.ArgumentList.Add(KeyCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the store probe");
    }

    private static void WaitForReady(Process probe)
    {
        Task<string?> line = probe.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result != "ready")
        {
            // The error stream is read to its end only once the probe has exited, since on a
            // running process that read would block.
            string errors = probe.HasExited ? probe.StandardError.ReadToEnd() : "(still running)";
            throw new Xunit.Sdk.XunitException("store probe did not get ready: " + line.Status + " " + errors);
        }
    }
}
