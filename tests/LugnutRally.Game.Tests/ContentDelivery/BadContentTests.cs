/*
 * Feeds the content service damaged input and checks that the game keeps running on its built-in
 * copies. Each test spoils the sandbox's packaged folder or saved settings before the service
 * starts, since the service reads them as it runs. It then advances frames or seconds and checks
 * the log, the loader's flags and what is still readable. The flags matter in combination:
 * bundlesDownloaded stays false when fetching failed, while others may still be raised so that
 * play can go on.
 */
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.DesignData;
using Xunit;

namespace LugnutRally.Game.Tests.ContentDelivery;

/// <summary>Broken lists and bundles: each gets a clear log line and the game goes on with the built-in copies.</summary>
[Collection("Serial")]
public sealed class BadContentTests : IDisposable
{
    /// <summary>
    /// Packaged files, cache and log belong to this sandbox, so damage done by one test does not
    /// reach the next.
    /// </summary>
    private readonly ContentSandbox box = new();

    public void Dispose() => box.Dispose();

    /// <summary>
    /// A well-formed entry for the rows that spoil only the meta block, so that the entry itself
    /// cannot be the cause of the rejection.
    /// </summary>
    private const string Entry = "{ \"fileName\": \"design\", \"assetVersion\": \"1.8\", \"url\": \"\", \"screenSize\": \"0320x0480\", \"fileSize\": 10 }";

    /// <summary>
    /// Each row pairs a list with a fragment of the reason it must be refused for, going from the
    /// outer shape inward to single fields. Types are strict: a fileSize of "10" is refused as a
    /// string and 1.5 as not whole. One bad entry rejects the whole list.
    /// </summary>
    [Theory]
    [InlineData("this is not json", "not JSON")]
    [InlineData("[1, 2]", "not an object")]
    [InlineData("{ \"meta\": {} }", "result is missing")]
    [InlineData("{ \"result\": \"yes\" }", "result is a string, not an object")]
    [InlineData("{ \"result\": { } }", "result.data is missing")]
    [InlineData("{ \"result\": { \"data\": {} } }", "result.data is an object, not an array")]
    [InlineData("{ \"result\": { \"data\": [ { \"fileName\": \"design\", \"assetVersion\": \"1.8\", \"screenSize\": \"0320x0480\", \"fileSize\": \"10\" } ] } }", "fileSize is a string, not a number")]
    [InlineData("{ \"result\": { \"data\": [ { \"fileName\": \"design\", \"assetVersion\": \"1.8\", \"screenSize\": \"0320x0480\", \"fileSize\": 1.5 } ] } }", "not a whole number of bytes")]
    [InlineData("{ \"result\": { \"data\": [ { \"fileName\": \"../design\", \"assetVersion\": \"1.8\", \"screenSize\": \"0320x0480\", \"fileSize\": 10 } ] } }", "not a plain bundle name")]
    [InlineData("{ \"result\": { \"data\": [ { \"fileName\": \"..\", \"assetVersion\": \"1.8\", \"screenSize\": \"0320x0480\", \"fileSize\": 10 } ] } }", "not a plain bundle name")]
    [InlineData("{ \"result\": { \"data\": [ { \"fileName\": \"/etc/passwd\", \"assetVersion\": \"1.8\", \"screenSize\": \"0320x0480\", \"fileSize\": 10 } ] } }", "rooted")]
    [InlineData("{ \"result\": { \"data\": [ { \"fileName\": \"C:evil\", \"assetVersion\": \"1.8\", \"screenSize\": \"0320x0480\", \"fileSize\": 10 } ] } }", "colon")]
    [InlineData("{ \"result\": { \"data\": [ { \"fileName\": \"design\", \"assetVersion\": \"beta\", \"screenSize\": \"0320x0480\", \"fileSize\": 10 } ] } }", "no usable version number")]
    [InlineData("{ \"result\": { \"meta\": { \"latestAppVersion\": 2 }, \"data\": [ " + Entry + " ] } }", "latestAppVersion is not a string")]
    [InlineData("{ \"result\": { \"meta\": { \"latestAppVersion\": \"new\" }, \"data\": [ " + Entry + " ] } }", "is not a version number")]
    [InlineData("{ \"result\": { \"data\": [ { \"fileName\": \"design\", \"assetVersion\": \"\\ud800\", \"screenSize\": \"0320x0480\", \"fileSize\": 10 } ] } }", "malformed text")]
    [InlineData("{ \"result\": { \"meta\": { \"latestAppVersion\": \"1.\\udfff\" }, \"data\": [ " + Entry + " ] } }", "malformed text")]
    public void An_invalid_list_fetches_nothing_and_lookups_use_the_built_in_copies(string manifest, string reason)
    {
        File.WriteAllText(Path.Combine(box.PackagedDir, "manifest"), manifest);
        AssetBundleLoader loader = box.StartService(frames: 30);

        // One line must hold both texts, so a rejection for some other reason does not pass.
        Assert.Contains(box.Lines(LogLevel.Warning), l => l.Contains("Content list rejected") && l.Contains(reason));
        Assert.Contains(box.Lines(LogLevel.Error), l => l.StartsWith("deserialization failed ", StringComparison.Ordinal));
        Assert.Empty(loader.downloadedBundles);
        Assert.Null(loader.allData);
        // These flags go up although nothing was fetched, while bundlesDownloaded stays false and
        // keeps lookups on the built-in copies.
        Assert.True(loader.jsonDownloaded && loader.tutorialBundlesDownloaded);
        Assert.False(loader.bundlesDownloaded);
        // Existence is tested first because enumerating a missing folder throws. An empty cache
        // folder is acceptable; a file in it is not.
        Assert.False(Directory.Exists(DownloadCache.CacheFolder) && Directory.EnumerateFiles(DownloadCache.CacheFolder, "*", SearchOption.AllDirectories).Any());
        Assert.True(LevelsCSV.numberOfLevels >= 30);
    }

    [Fact]
    public void An_empty_list_only_warns()
    {
        // Well-formed but without entries, so it passes the list checks and earns a warning only,
        // and the tutorial stage still counts as done.
        File.WriteAllText(Path.Combine(box.PackagedDir, "manifest"), "{ \"result\": { \"data\": [] } }");
        AssetBundleLoader loader = box.StartService(frames: 10);
        Assert.Contains("empty Data!!!!!!!!!", box.Lines(LogLevel.Warning));
        Assert.True(loader.tutorialBundlesDownloaded);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("not a zip")]
    [InlineData("missing")]
    public void A_broken_design_bundle_is_retried_while_the_game_reads_the_built_in_tables(string damage)
    {
        string design = Path.Combine(box.PackagedDir, "design");
        // A zip keeps its directory at the end, so the first 40 bytes look like a zip at the start
        // but cannot be opened.
        if (damage == "truncated") File.WriteAllBytes(design, File.ReadAllBytes(design)[..40]);
        else if (damage == "not a zip") File.WriteAllText(design, "LevelName,Difficulty\nnot,a zip\n");
        else File.Delete(design);

        AssetBundleLoader loader = box.StartService(frames: 120);

        Assert.Contains(box.Lines(LogLevel.Error), l => l.StartsWith("WWW error downloading file design: ", StringComparison.Ordinal));
        Assert.False(loader.downloadedBundles.ContainsKey("design"));
        // A missing design bundle holds back the tutorial stage, and with it the final stage and
        // the saved offline flag.
        Assert.False(loader.tutorialBundlesDownloaded);
        Assert.False(loader.bundlesDownloaded);
        Assert.Equal(0, SettingsStore.GetInt("readyToPlayOffline"));
        Assert.True(LevelsCSV.numberOfLevels >= 30);
        Assert.IsType<TextAsset>(loader.LoadAsset("design", "LevelsCSV/Vehicles", false));

        // A retry follows five seconds later; the failure was said once and is not repeated.
        box.LogSink.Clear();
        box.Host.RunSeconds(5.5f);
        // The repeated failure is still logged, but at Info level, so an error appears once and
        // not on each retry.
        Assert.Contains(box.Lines(LogLevel.Info), l => l.StartsWith("Cannot fetch", StringComparison.Ordinal) && l.Contains("design"));
        Assert.DoesNotContain(box.Lines(LogLevel.Error), l => l.StartsWith("Cannot fetch", StringComparison.Ordinal) && l.Contains("design"));
        Assert.DoesNotContain(box.Lines(LogLevel.Error), l => l.StartsWith("WWW error downloading file design: ", StringComparison.Ordinal));
    }

    [Fact]
    public void After_three_failed_retries_in_the_menu_the_whole_check_starts_again()
    {
        // Only this one bundle is missing, so the list itself is valid and the retries concern a
        // single file.
        File.Delete(Path.Combine(box.PackagedDir, "okitsets"));
        box.Host.RegisterScene(AssetBundleLoader.MenuSceneName, _ => AssetBundleLoader.CreateInScene(false));
        box.Host.LoadScene(AssetBundleLoader.MenuSceneName);
        // Retries come five seconds apart, so three take about 15 seconds; 22 leaves time for the
        // check to start again.
        box.Host.RunSeconds(22f);
        Assert.Contains("Failed to download asset bundle! Starting asset bundle load again.", box.Lines(LogLevel.Error));
        // At least two starts: the first check and the one begun after the retries gave up.
        Assert.True(box.LogSink.Entries.Count(e => e.Message.StartsWith("DoBundleVersionCheck starting", StringComparison.Ordinal)) >= 2);
    }

    [Fact]
    public void Saved_bundle_lists_that_point_outside_the_packaged_folder_are_not_followed()
    {
        // A full first run fills the cache and saves the lists. Removing the manifest afterwards
        // forces the next run to rely on the saved lists, which are then overwritten.
        box.StartService();
        File.Delete(Path.Combine(box.PackagedDir, "manifest"));
        // The three lists are matched by position, with names and versions ended by commas and
        // URLs by spaces. The "../escape" entry is dropped, while "design" stays usable because
        // its cached file is opened and not the saved URL.
        SettingsStore.SetString("bundleNames", "design,../escape,");
        SettingsStore.SetString("bundleVersions", "1.8,1.8,");
        SettingsStore.SetString("bundleURLs", "/tmp/elsewhere/design /tmp/escape ");
        box.NewRun();
        AssetBundleLoader loader = box.StartService();

        Assert.True(box.Logged("is unusable"));
        Assert.True(loader.downloadedBundles.TryGetValue("design", out ContentBundle? design));
        Assert.StartsWith(Path.Combine(DownloadCache.CacheFolder), design!.FilePath);
        Assert.True(loader.bundlesDownloaded);
    }

    [Fact]
    public void An_offline_reload_with_no_saved_lists_marks_both_flags_done()
    {
        // Claims that offline play is possible although no lists were ever saved. Both flags must
        // still go up with nothing open, or code waiting on them would wait on.
        SettingsStore.SetInt("readyToPlayOffline", 1);
        File.Delete(Path.Combine(box.PackagedDir, "manifest"));
        AssetBundleLoader loader = box.StartService(frames: 10);
        Assert.True(loader.bundlesDownloaded && loader.tutorialBundlesDownloaded);
        Assert.Empty(loader.downloadedBundles);
    }
}
