/*
 * Follows DownloadCache through misses, hits, version changes, clearing and failed fetches, using
 * only local files. The constructor points the static cache folder into a scratch folder and packs
 * a source bundle in a separate one, so tests can alter either side alone. Most tests fetch a
 * version, change the source or the cached copy, and fetch again; the text of FuelMax then tells
 * which copy was read. Fetched bundles are disposed before those files are rewritten.
 */
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Tests.Storage;
using Xunit;

namespace LugnutRally.Engine.Tests.Content;

[Collection("Serial")]
public sealed class DownloadCacheTests : IDisposable
{
    private readonly ScratchFolder scratch = new();
    private readonly string source;

    public DownloadCacheTests()
    {
        DownloadCache.CacheFolder = scratch.File("cache");
        Directory.CreateDirectory(scratch.File("packaged"));
        source = BundleFixtures.WriteDesignBundle(scratch.File("packaged/design"));
    }

    public void Dispose()
    {
        // The cache folder is static, so it is reset here to keep it from reaching other tests.
        DownloadCache.Reset();
        scratch.Dispose();
    }

    [Fact]
    public void A_miss_copies_the_source_and_a_hit_does_not_read_it_again()
    {
        Assert.False(DownloadCache.IsVersionCached(source, 18));

        using (ContentBundle first = DownloadCache.Fetch(source, 18)!)
            Assert.Equal("12", first.LoadText("FuelMax")!.Text);
        Assert.True(DownloadCache.IsVersionCached(source, 18));
        Assert.False(DownloadCache.IsVersionCached(source, 19));

        // With the source gone, the second fetch can succeed only from the cached copy.
        File.Delete(source);
        using ContentBundle again = DownloadCache.Fetch(source, 18)!;
        Assert.Equal("design", again.Name);
        Assert.True(again.Contains("LevelsCSV/Vehicles"));
    }

    [Fact]
    public void File_addresses_and_plain_paths_share_one_cache_entry_per_address()
    {
        // The same file now has two addresses, the plain path and its file URL.
        string url = new Uri(source).AbsoluteUri;
        Assert.StartsWith("file://", url);
        using (ContentBundle viaUrl = DownloadCache.Fetch(url, 3)!)
            Assert.Equal("design", viaUrl.Name);
        Assert.True(DownloadCache.IsVersionCached(url, 3));
        // The cache key is the address as given, as the offline reload stores it.
        Assert.False(DownloadCache.IsVersionCached(source, 3));
    }

    [Fact]
    public void A_new_version_replaces_the_older_one()
    {
        using (DownloadCache.Fetch(source, 1)) { }
        // The source changes from 12 to 20, so the text shows that version 2 was copied anew and
        // not served from version 1's copy.
        BundleFixtures.WriteZip(source, ("OtherDesignOTA/FuelMax.txt", "20"));
        using (ContentBundle v2 = DownloadCache.Fetch(source, 2)!)
            Assert.Equal("20", v2.LoadText("FuelMax")!.Text);

        Assert.True(DownloadCache.IsVersionCached(source, 2));
        Assert.False(DownloadCache.IsVersionCached(source, 1));
    }

    [Fact]
    public void Clear_cache_forgets_every_version()
    {
        using (DownloadCache.Fetch(source, 5)) { }
        Assert.True(DownloadCache.ClearCache());
        Assert.False(DownloadCache.IsVersionCached(source, 5));
        // Clearing a cache that is already empty still counts as success.
        Assert.True(DownloadCache.ClearCache());
    }

    /// <summary>
    /// Web and FTP schemes, a relative path and a file URL naming another host are all turned down.
    /// Each gives null, logs an error and leaves nothing cached.
    /// </summary>
    [Theory]
    [InlineData("https://content.example/zamo/design")]
    [InlineData("http://localhost/design")]
    [InlineData("ftp://host/design")]
    [InlineData("relative/design")]
    [InlineData("file://remote-host/share/design")]
    public void Addresses_other_than_local_files_are_not_fetched(string url)
    {
        Assert.Null(DownloadCache.Fetch(url, 1));
        Assert.NotEmpty(scratch.Errors());
        Assert.False(DownloadCache.IsVersionCached(url, 1));
    }

    [Fact]
    public void A_source_that_is_not_a_bundle_is_never_cached()
    {
        File.WriteAllText(source, "<html>404</html>");
        Assert.Null(DownloadCache.Fetch(source, 7));
        Assert.False(DownloadCache.IsVersionCached(source, 7));
        // No file of any name may remain, which also rules out a partial copy. GetFiles throws if
        // the folder is absent, so the failed fetch must still leave the cache folder in place.
        Assert.Empty(Directory.GetFiles(DownloadCache.CacheFolder, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_damaged_cached_copy_is_fetched_again_from_the_source()
    {
        using (DownloadCache.Fetch(source, 4)) { }
        string cached = Assert.Single(Directory.GetFiles(DownloadCache.CacheFolder, "*.bundle", SearchOption.AllDirectories));
        // This is no longer a zip at all, while the source is untouched and can supply the copy
        // again.
        File.WriteAllText(cached, "garbage");

        using ContentBundle bundle = DownloadCache.Fetch(source, 4)!;
        Assert.Equal("12", bundle.LoadText("FuelMax")!.Text);
    }

    [Fact]
    public void A_missing_source_fails_with_a_logged_error()
    {
        string missing = scratch.File("packaged/none");
        Assert.Null(DownloadCache.Fetch(missing, 1));
        // The error must name the address, so a reader of the log knows which source is missing.
        Assert.Contains(scratch.Errors(), e => e.Contains(missing));
    }

    [Fact]
    public void A_source_that_stays_broken_is_an_error_once_until_it_works_again()
    {
        byte[] good = File.ReadAllBytes(source);
        File.WriteAllText(source, "<html>404</html>");
        // Four failures in a row may add no more than two errors in total, so repeats of the same
        // fault are kept out of the error log.
        for (int retry = 0; retry < 4; retry++) Assert.Null(DownloadCache.Fetch(source, 2));
        int afterRetries = scratch.Errors().Count();
        Assert.InRange(afterRetries, 1, 2); // the open and the fetch, said once

        File.WriteAllBytes(source, good);
        // A successful fetch ends the quiet period, so the next fault is reported afresh.
        using (ContentBundle? back = DownloadCache.Fetch(source, 2)) Assert.NotNull(back);
        File.WriteAllText(source, "<html>404</html>");
        // Version 3 is needed here: version 2 is now cached and would be a hit without the broken
        // source being read.
        Assert.Null(DownloadCache.Fetch(source, 3));
        Assert.True(scratch.Errors().Count() > afterRetries, "a fault after a recovery is news again");
    }
}
