/*
 * Plants symbolic links at several depths and checks what DownloadCache and AppPaths do with paths
 * that cross them. The constructor makes a data folder and an outside folder side by side, points
 * AppPaths at the first, resets the cache and packs a source bundle. Tests ask CacheSlot where a
 * version would be stored, put a link on the way there, then fetch. A refusal is a null or false
 * result, and the cache test also compares the outside folder before and after.
 */
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Tests.Storage;
using Xunit;

namespace LugnutRally.Engine.Tests.Content;

/// <summary>
/// Links planted in the data folder must not let the cache write, replace, delete or read anything
/// outside it; the data folder itself may be a link (moved to another disk by the player).
/// </summary>
[Collection("Serial")]
public sealed class DataFolderLinkTests : IDisposable
{
    private readonly ScratchFolder scratch = new();
    private readonly string data;
    private readonly string outside;
    private readonly string source;

    public DataFolderLinkTests()
    {
        data = scratch.File("data");
        outside = scratch.File("outside");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(outside);
        AppPaths.PersistentData = data;
        DownloadCache.Reset();
        Directory.CreateDirectory(scratch.File("packaged"));
        source = BundleFixtures.WriteDesignBundle(scratch.File("packaged/design"));
    }

    public void Dispose()
    {
        // Both classes hold static state, so it is reset before the scratch folder behind it is
        // disposed.
        DownloadCache.Reset();
        AppPaths.Reset();
        scratch.Dispose();
    }

    /// <summary>
    /// Fails the test if the version has no slot, so callers can use the path unchecked.
    /// </summary>
    private string CacheSlot(string version)
    {
        Assert.True(DownloadCache.TryGetCachePath(source, version, out string path));
        return path;
    }

    /// <summary>
    /// The three depths of a slot's path: the cache root, the folder for one source address, and
    /// the bundle file itself.
    /// </summary>
    public enum Planted { CacheFolder, AddressFolder, CachedFile }

    [Theory]
    [InlineData(Planted.CacheFolder)]
    [InlineData(Planted.AddressFolder)]
    [InlineData(Planted.CachedFile)]
    public void A_link_in_the_cache_that_leads_out_is_refused_and_nothing_outside_changes(Planted planted)
    {
        // Asking for the path must not create folders, since the first case needs the cache
        // folder's place free for its link.
        string slot = CacheSlot("7");
        string foreign = Path.Combine(outside, "foreign.bundle");
        // A valid bundle, so a fetch that followed the link would open it and return 666 instead
        // of failing. A broken file here could be refused for the wrong reason.
        BundleFixtures.WriteZip(foreign, ("OtherDesignOTA/FuelMax.txt", "666"));
        File.WriteAllText(Path.Combine(outside, "precious.bundle"), "someone's file");
        switch (planted)
        {
            case Planted.CacheFolder:
                Directory.CreateSymbolicLink(DownloadCache.CacheFolder, outside);
                break;
            case Planted.AddressFolder:
                Directory.CreateDirectory(DownloadCache.CacheFolder);
                // The cache folder is made for real first, so this link is the only one on the
                // path.
                Directory.CreateSymbolicLink(Path.GetDirectoryName(slot)!, outside);
                break;
            case Planted.CachedFile:
                Directory.CreateDirectory(Path.GetDirectoryName(slot)!);
                File.CreateSymbolicLink(slot, foreign);
                break;
        }
        // Taken after planting, so the files set up above count as the starting state.
        string[] before = Directory.GetFiles(outside);

        Assert.False(DownloadCache.IsVersionCached(source, "7"));
        Assert.Null(DownloadCache.Fetch(source, "7", "design"));
        // The number form has its own slot; a linked folder refuses it too.
        if (planted != Planted.CachedFile) Assert.Null(DownloadCache.Fetch(source, 7, "design"));
        // Clearing would otherwise run inside the outside folder, so it reports failure instead.
        if (planted == Planted.CacheFolder) Assert.False(DownloadCache.ClearCache());

        Assert.Equal(before, Directory.GetFiles(outside));
        Assert.Equal("someone's file", File.ReadAllText(Path.Combine(outside, "precious.bundle")));
        Assert.Contains(scratch.Errors(), e => e.Contains("through a link"));
    }

    [Fact]
    public void A_data_folder_that_is_itself_a_link_works_as_usual()
    {
        string real = scratch.File("real-data");
        Directory.CreateDirectory(real);
        string linked = scratch.File("linked-data");
        Directory.CreateSymbolicLink(linked, real);
        AppPaths.PersistentData = linked;

        // The link sits at the data folder itself, not beneath it, so fetching, caching and path
        // lookup must all succeed without an error.
        using (ContentBundle? bundle = DownloadCache.Fetch(source, "1.0", "design"))
            Assert.NotNull(bundle);
        Assert.True(DownloadCache.IsVersionCached(source, "1.0"));
        Assert.True(AppPaths.TryGetPersistentPath("OTA_Updates/OKits/A.txt", out _));
        Assert.Empty(scratch.Errors());
    }

    [Fact]
    public void A_persistent_path_through_a_link_out_is_refused()
    {
        // The link is the first step below the data folder, which makes the whole path beneath it
        // refused. A sibling path with no link is accepted although nothing exists there.
        Directory.CreateSymbolicLink(Path.Combine(data, "OTA_Updates"), outside);
        Assert.False(AppPaths.TryGetPersistentPath("OTA_Updates/OKits/A.txt", out _));
        Assert.True(AppPaths.TryGetPersistentPath("elsewhere/A.txt", out _));
    }

    [Fact]
    public void Every_exact_version_text_has_a_cache_slot_of_its_own()
    {
        // With the dots dropped, "1.1.0", "1.10", "11.0" and "110" would all become "110", so
        // slots must depend on the exact text. "../x" and "a/b" must not steer the path, and the
        // empty version has no slot, so it is filtered out and checked separately.
        string[] versions = ["1.1.0", "1.10", "11.0", "110", "1.0.9", "../x", "a/b", "", "v1"];
        var slots = versions.Where(v => v.Length > 0).Select(CacheSlot).ToArray();
        Assert.Equal(slots.Length, slots.Distinct().Count());
        // The trailing separator keeps a neighbouring folder whose name merely begins the same way
        // from passing.
        Assert.All(slots, s => Assert.StartsWith(DownloadCache.CacheFolder + Path.DirectorySeparatorChar, s));
        Assert.False(DownloadCache.TryGetCachePath(source, "", out _));

        using (DownloadCache.Fetch(source, "1.10", "design")) { }
        Assert.True(DownloadCache.IsVersionCached(source, "1.10"));
        Assert.False(DownloadCache.IsVersionCached(source, "1.1.0"));
        Assert.False(DownloadCache.IsVersionCached(source, "11.0"));
    }
}
