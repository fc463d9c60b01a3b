/*
 * Runs the content service against packaged files that are missing, cut short or restored, and
 * checks which state it ends in. The tests damage the sandbox's packaged folder or settings before
 * StartService, then repair the file and run more simulated time, or call NewRun to reopen the
 * game. Results are read from the loader's flags and from the recorded log, where the number of
 * lines matters as much as their text.
 */
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.ContentDelivery;
using Xunit;

namespace LugnutRally.Game.Tests.ContentDelivery;

/// <summary>The content service recovers from a list or bundle that comes back, and never trusts what it saved.</summary>
[Collection("Serial")]
public sealed class ServiceRecoveryTests : IDisposable
{
    private readonly ContentSandbox box = new();

    public void Dispose() => box.Dispose();

    private string Manifest => Path.Combine(box.PackagedDir, "manifest");

    [Fact]
    public void When_the_list_comes_back_every_bundle_is_fetched_not_only_the_tutorial_ones()
    {
        string list = File.ReadAllText(Manifest);
        File.Delete(Manifest);
        AssetBundleLoader loader = box.StartService(frames: 60);
        Assert.True(loader.displayNoInternetMessage);

        File.WriteAllText(Manifest, list);
        // Nothing tells the service that the file is back; it has to look again by itself within
        // these eight simulated seconds.
        box.Host.RunSeconds(8f);

        Assert.True(loader.bundlesDownloaded);
        Assert.Equal(loader.allData!.Length, loader.downloadedBundles.Count);
        Assert.Equal(1f, loader.nonTutorialLoadProgress);
    }

    [Fact]
    public void A_broken_bundle_is_retried_less_and_less_often_said_once_and_picked_up_when_it_comes_back()
    {
        string design = Path.Combine(box.PackagedDir, "design");
        byte[] good = File.ReadAllBytes(design);
        // The bundle is a zip, whose directory sits at the end of the file, so the first 40 bytes
        // alone cannot be opened.
        File.WriteAllBytes(design, good[..40]);
        box.Host.FrameTime = 0.5f;
        AssetBundleLoader loader = box.StartService(frames: 1200); // ten minutes

        Assert.Single(box.Lines(LogLevel.Error), l => l.StartsWith("WWW error downloading file design", StringComparison.Ordinal));
        // 5 s apart at first, then twice as long each time: a handful of attempts, not 120.
        int attempts = box.LogSink.Entries.Count(e => e.Message.StartsWith("Cannot fetch", StringComparison.Ordinal) && e.Message.Contains("design"));
        // Plain doubling puts attempts near 0, 5, 15, 35, 75, 155 and 315 seconds, seven within
        // the 600 simulated; the range leaves some slack around that.
        Assert.InRange(attempts, 4, 12);
        // Each retry is in the log file; only the first reaches the console as an error.
        Assert.Single(box.Lines(LogLevel.Error), l => l.StartsWith("Cannot fetch", StringComparison.Ordinal) && l.Contains("design"));

        File.WriteAllBytes(design, good);
        // Time moves on from 600 to 1000 seconds, past the attempt that doubling would place near
        // 635.
        box.Host.RunSeconds(400f);

        Assert.True(loader.downloadedBundles.ContainsKey("design"));
        Assert.True(loader.bundlesDownloaded);
        Assert.True(box.Logged("Bundle 'design' could be read again after"));
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10 is newer than 1.9 although it sorts lower as text. A
    /// missing part counts as zero, which makes 1.0 equal to 1.0.0, and an equal version is not too
    /// old.
    /// </summary>
    [Theory]
    [InlineData("1.0.9", "1.0.5", true)]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.0", "1.0.0", false)]
    [InlineData("1.9", "1.10", false)]
    [InlineData("2", "10.0", false)]
    public void The_required_version_is_compared_part_by_part(string required, string installed, bool tooOld)
    {
        // The sandbox constructor has already set 1.0.0, so this must come after it and before the
        // service starts.
        DeviceInfo.AppVersion = installed;
        File.WriteAllText(Manifest, File.ReadAllText(Manifest).Replace("\"latestAppVersion\": \"1.0\"", "\"latestAppVersion\": \"" + required + "\""));

        AssetBundleLoader loader = box.StartService();

        Assert.Equal(tooOld, loader.displayWrongVersionMessage);
        Assert.Equal(!tooOld, loader.bundlesDownloaded);
    }

    [Theory]
    [InlineData("/opt/Lugnut Rally/packaged/design /opt/Lugnut Rally/packaged/okitsets ")] // an install path with a blank
    [InlineData("/elsewhere/design /elsewhere/okitsets ")]                                 // addresses outside the packaged folder
    [InlineData("")]                                                                        // none saved
    public void The_offline_reopen_rebuilds_every_address_from_the_bundle_names(string savedUrls)
    {
        AssetBundleLoader first = box.StartService();
        int count = first.downloadedBundles.Count;
        SettingsStore.SetString("bundleURLs", savedUrls);
        File.Delete(Manifest);
        // Statics are renewed while settings and the persistent folder stay, so the second service
        // has what the first one saved, apart from the addresses overwritten above.
        box.NewRun();

        AssetBundleLoader second = box.StartService();

        Assert.Equal(count, second.downloadedBundles.Count);
        Assert.True(second.bundlesDownloaded);
        Assert.All(second.allData!, d => Assert.StartsWith(box.PackagedDir, d.url));
    }
}
