/*
 * Follows the content service from its version check to open bundles, on first runs, cached runs
 * and runs without a manifest. StartService or a registered scene creates the loader, frames on
 * box.Host drive it, and tests read its flags, events and log. NewRun begins another game run
 * while the cache and saved settings remain, which is how the offline and cached cases are
 * reached. The order of stages is fixed: list read, tutorial bundles, then the rest.
 */
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.DesignData;
using Xunit;

namespace LugnutRally.Game.Tests.ContentDelivery;

/// <summary>The whole service path against the bundles the build packed: version check, fetch, events, saved lists, offline reload.</summary>
[Collection("Serial")]
public sealed class BundleServiceTests : IDisposable
{
    private readonly ContentSandbox box = new();

    public void Dispose() => box.Dispose();

    private string Manifest => Path.Combine(box.PackagedDir, "manifest");

    [Fact]
    public void First_run_fetches_every_bundle_tutorial_ones_first_and_saves_the_lists()
    {
        var events = new List<string>();
        AssetBundleLoader? loader = null;
        box.Host.RegisterScene("Splash", _ =>
        {
            // Handlers are attached in the callback given to CreateInScene, before the service has
            // run a frame, so that no early event is missed.
            loader = AssetBundleLoader.CreateInScene(false, l =>
            {
                l.onJSONLoaded += () => events.Add("json");
                l.onTutorialAssetsLoaded += () => events.Add("tutorial:" + l.downloadedBundles.Count);
                l.onNonTutorialAssetsLoaded += () => events.Add("all:" + l.downloadedBundles.Count);
            });
        });
        box.Host.LoadScene("Splash");
        // The number is a limit on frames: RunUntil gives false if the condition is not met by
        // then, and the test fails there.
        Assert.True(box.Host.RunUntil(() => loader!.bundlesDownloaded, 600));

        ZAMOBundleData[] all = loader!.allData!;
        int tutorial = all.Count(d => d.screenSize == BundleNames.TutorialScreenSize);
        // The count in each event is the number of bundles open when it fired. With 2 tutorial
        // bundles out of 5 the list would be "json", "tutorial:2", "all:5".
        Assert.Equal(new[] { "json", "tutorial:" + tutorial, "all:" + all.Length }, events);
        Assert.Equal(all.Length, loader.downloadedBundles.Count);
        Assert.True(loader.readyToPlayOffline);
        Assert.Equal(1, SettingsStore.GetInt("readyToPlayOffline"));
        // The separator follows every item, the last included, so names "a" and "b" are saved as
        // "a,b,". URLs end in a space instead of a comma.
        Assert.Equal(string.Concat(all.Select(d => d.fileName + ",")), SettingsStore.GetString("bundleNames"));
        Assert.Equal(string.Concat(all.Select(d => d.url + " ")), SettingsStore.GetString("bundleURLs"));
        Assert.All(all, d => Assert.Equal(Path.Combine(box.PackagedDir, d.fileName), d.url));
        Assert.True(box.Logged("Bundle 'design' version " + DesignVersion(all) + " fetched into the cache"));
        Assert.Empty(box.Lines(LogLevel.Error));
    }

    [Fact]
    public void Design_tables_come_from_the_design_bundle_once_it_is_open()
    {
        // Built-in copies gone: whatever is read now can only come from the bundle.
        Directory.Delete(box.ContentDir, recursive: true);
        // The folder is put back empty, so it exists but can supply no table.
        Directory.CreateDirectory(box.ContentDir);
        AssetBundleLoader loader = box.StartService();
        Assert.True(loader.tutorialBundlesDownloaded);
        Assert.True(LevelsCSV.numberOfLevels >= 30);
        Assert.Equal("Character_Comet", LevelsCSV.GetCarLevels(0).carName);
        Assert.Equal(new CoinCost(5000, 45), CoinCostsCSV.GetPurchaseInfo("lugnuts_medium"));
        // A bundle asset is found by its file name, whatever folder the path names.
        Assert.IsType<TextAsset>(loader.LoadTutorialAsset("design", "Anywhere/Vehicles", false));
    }

    [Fact]
    public void Second_run_without_the_manifest_reopens_the_cached_bundles()
    {
        AssetBundleLoader first = box.StartService();
        Assert.True(first.bundlesDownloaded);
        int count = first.downloadedBundles.Count;

        // Without the manifest the new run cannot learn of bundles from the list and must use the
        // lists saved by the first.
        File.Delete(Manifest);
        box.NewRun();
        AssetBundleLoader second = box.StartService();

        Assert.True(box.Logged("But ready to play offline, so playing anyway"));
        Assert.True(box.Logged("Bundle 'design' version " + DesignVersion(first.allData!) + " reopened from the cache"));
        // The first run did log fetches, so this relies on the log having been emptied since.
        Assert.False(box.Logged("fetched into the cache"));
        Assert.Equal(count, second.downloadedBundles.Count);
        Assert.True(second.bundlesDownloaded && second.tutorialBundlesDownloaded);
        // Entries rebuilt from the saved lists carry "offline" as their screen size, so tutorial
        // bundles cannot be told apart by that field here.
        Assert.All(second.allData!, d => Assert.Equal("offline", d.screenSize));
        Assert.IsType<TextAsset>(second.LoadAsset("design", "LevelsCSV/Level_0", false));
        Assert.False(box.Logged("Assets not yet downloaded"));
    }

    [Fact]
    public void Without_a_manifest_or_a_cache_the_game_plays_on_the_built_in_copies_and_retries()
    {
        File.Delete(Manifest);
        AssetBundleLoader loader = box.StartService(frames: 60);
        Assert.True(loader.displayNoInternetMessage);
        // The early flags go up so that play can begin; bundlesDownloaded stays false, which is
        // what makes LoadAsset warn and use the local copy.
        Assert.True(loader.jsonDownloaded && loader.tutorialBundlesDownloaded);
        Assert.False(loader.bundlesDownloaded);
        Assert.Empty(loader.downloadedBundles);
        Assert.IsType<TextAsset>(loader.LoadTutorialAsset("design", "LevelsCSV/Vehicles", false));
        Assert.IsType<TextAsset>(loader.LoadAsset("okitsets", "LevelsCSV/Level_0", false));
        Assert.True(box.Logged("Assets not yet downloaded, returning local asset 'LevelsCSV/Level_0'"));

        // The check repeats every 5 s until a list can be read.
        box.LogSink.Clear();
        box.Host.RunSeconds(5.5f);
        Assert.True(box.Logged("DoBundleVersionCheck starting"));
    }

    [Fact]
    public void A_newer_required_version_fetches_nothing()
    {
        // Matches the exact text, spaces included. If the packed manifest spelled this
        // differently, nothing would be replaced and the wrong-version check below would fail.
        File.WriteAllText(Manifest, File.ReadAllText(Manifest).Replace("\"latestAppVersion\": \"1.0\"", "\"latestAppVersion\": \"2.5\""));
        AssetBundleLoader loader = box.StartService();
        Assert.True(loader.displayWrongVersionMessage);
        Assert.Empty(loader.downloadedBundles);
        Assert.Contains("Error: please get the latest version to play!", box.Lines(LogLevel.Error));
    }

    [Fact]
    public void All_bundles_cached_means_loading_not_downloading_even_with_no_allowance()
    {
        box.StartService();
        box.NewRun();
        AssetBundleLoader loader = null!;
        // With an allowance of 0 a fetch of any size would need consent, so no prompt shows that
        // cached bundles do not count towards the download.
        box.Host.RegisterScene("Splash", _ => loader = AssetBundleLoader.CreateInScene(false, l => l.downloadSizeBeforeConfirmingWithUser = 0));
        box.Host.LoadScene("Splash");
        box.Host.Run(240);
        Assert.True(loader.displayLoadingInsteadOfDownloading);
        Assert.False(loader.displayDownloadConfirmationMessage);
        Assert.True(loader.bundlesDownloaded);
    }

    [Fact]
    public void A_download_larger_than_the_allowance_waits_for_consent()
    {
        AssetBundleLoader loader = null!;
        box.Host.RegisterScene("Splash", _ => loader = AssetBundleLoader.CreateInScene(false, l => l.downloadSizeBeforeConfirmingWithUser = 10));
        box.Host.LoadScene("Splash");
        // After 60 frames nothing is open: the service stays at the prompt until
        // OnDownloadOfferAccepted is called.
        box.Host.Run(60);
        Assert.True(loader.displayDownloadConfirmationMessage);
        Assert.Empty(loader.downloadedBundles);

        loader.OnDownloadOfferAccepted();
        Assert.True(box.Host.RunUntil(() => loader.bundlesDownloaded, 600));
        // Consent is saved in the settings, so it outlasts this loader.
        Assert.Equal(1, SettingsStore.GetInt("hasAgreedToDownload"));
    }

    [Fact]
    public void Switched_off_every_flag_says_done_and_lookups_take_the_built_in_copies()
    {
        AssetBundleLoader loader = box.StartService(forceNoOTA: true, frames: 5);
        Assert.True(loader.bundlesDownloaded && loader.tutorialBundlesDownloaded && loader.jsonDownloaded);
        Assert.Equal(1f, loader.nonTutorialLoadProgress);
        Assert.Empty(loader.downloadedBundles);
        // Cleared so that the next comparison covers the lookup alone: exactly one entry, with no
        // warning about assets not yet downloaded.
        box.LogSink.Clear();
        Assert.IsType<TextAsset>(loader.LoadAsset("design", "LevelsCSV/Vehicles", false));
        Assert.Equal(new[] { "Loading non-tutorial asset: LevelsCSV/Vehicles in bundle: design" }, box.LogSink.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_second_service_destroys_itself()
    {
        AssetBundleLoader first = box.StartService(forceNoOTA: true, frames: 2);
        AssetBundleLoader second = AssetBundleLoader.CreateInScene(forceNoOTA: true);
        // Gives a surplus service time to be destroyed before the live ones are counted.
        box.Host.Run(2);
        Assert.Same(first, second);
        Assert.Single(Engine.Objects.EngineObject.FindObjectsOfType<AssetBundleLoader>());
    }

    /// <summary>
    /// Dots and letters are dropped and the remaining digits read as one number, so "2.10" and
    /// "21.0" both give 210.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 123)]
    [InlineData("10b", 10)]
    [InlineData("2.10", 210)]
    [InlineData("21.0", 210)]
    public void Version_numbers_keep_the_digits_in_order(string version, int expected) =>
        Assert.Equal(expected, AssetBundleLoader.VersionStringToNumber(version));

    [Fact]
    public void Download_notifications_follow_consent_prompts_and_finished_levels()
    {
        // With one prompt seen, three finished levels leave notifications off and a fourth turns
        // them on; a second prompt turns them off again. The value 2 for the fourth level counts
        // as finished just as 1 does.
        SettingsStore.SetInt("downloadPromptsSeen", 1);
        for (int i = 0; i < 3; i++) SettingsStore.SetInt("finishedLevel_" + i, 1);
        Assert.False(box.StartService(forceNoOTA: true, frames: 1).downloadNotificationsEnabled);

        SettingsStore.SetInt("finishedLevel_3", 2);
        // The flag is checked on a newly started service, so each change of settings is followed
        // by a new run.
        box.NewRun();
        Assert.True(box.StartService(forceNoOTA: true, frames: 1).downloadNotificationsEnabled);

        SettingsStore.SetInt("downloadPromptsSeen", 2);
        box.NewRun();
        Assert.False(box.StartService(forceNoOTA: true, frames: 1).downloadNotificationsEnabled);
    }

    /// <summary>
    /// Single throws if "design" is missing or listed twice, so a faulty list fails here and not in
    /// the log comparison.
    /// </summary>
    private static int DesignVersion(ZAMOBundleData[] all) =>
        AssetBundleLoader.VersionStringToNumber(all.Single(d => d.fileName == "design").assetVersion);
}
