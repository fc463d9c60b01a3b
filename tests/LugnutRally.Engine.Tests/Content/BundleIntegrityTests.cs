/*
 * Checks that ContentBundle.Open and DownloadCache.Fetch turn down archives whose bytes fail their
 * checksum or exceed the given limits. Each test packs its own zip in a scratch folder, then
 * either spoils a byte in place or opens it with tight limits. The log sinks and the cache folder
 * are static state, so the constructor redirects them and Dispose puts them back.
 */
using System.IO.Compression;
using System.Text;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Tests.Storage;
using Xunit;

namespace LugnutRally.Engine.Tests.Content;

/// <summary>A bundle is only used when every entry matches its checksum and stays within its size limits.</summary>
[Collection("Serial")]
public sealed class BundleIntegrityTests : IDisposable
{
    private readonly ScratchFolder scratch = new();
    private readonly RecordingLogSink log = new();

    public BundleIntegrityTests()
    {
        Log.SetSinks(log);
        DownloadCache.CacheFolder = scratch.File("cache");
    }

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        DownloadCache.Reset();
        scratch.Dispose();
    }

    /// <summary>
    /// The level decides what a test can do: stored entries keep their text readable in the raw
    /// file, while compressed zeros give a tiny file that inflates to a large one.
    /// </summary>
    private string Zip(string name, CompressionLevel level, params (string Name, byte[] Bytes)[] entries)
    {
        string path = scratch.File(name);
        using var file = new FileStream(path, FileMode.Create);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (entryName, bytes) in entries)
        {
            using Stream s = zip.CreateEntry(entryName, level).Open();
            s.Write(bytes);
        }
        return path;
    }

    private static readonly byte[] Table = Encoding.UTF8.GetBytes("LevelName,Difficulty\nFirst,50\nSecond,75\n");

    /// <summary>Changes one byte of the stored text, leaving the archive's structure intact.</summary>
    private static void ChangeOneByte(string path)
    {
        byte[] all = File.ReadAllBytes(path);
        // This works only on archives written without compression. IndexOf gives -1 when the text
        // is absent, which the assertion below catches.
        int at = all.AsSpan().IndexOf("Second"u8);
        Assert.True(at > 0);
        all[at] = (byte)'X';
        File.WriteAllBytes(path, all);
    }

    /// <summary>
    /// CBF43926 is the standard CRC-32 check value for the ASCII digits 1 to 9.
    /// </summary>
    [Fact]
    public void The_checksum_is_the_zip_formats_crc32() =>
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));

    [Fact]
    public void A_changed_byte_makes_the_bundle_damaged_instead_of_different_text()
    {
        string path = Zip("design", CompressionLevel.NoCompression, ("LevelsCSV/Level_0.csv", Table));
        // Opening the untouched file first shows that the later refusal comes from the changed
        // byte, and disposing it releases the file for rewriting.
        using (ContentBundle? intact = ContentBundle.Open(path)) Assert.NotNull(intact);

        ChangeOneByte(path);

        Assert.Null(ContentBundle.Open(path));
        Assert.True(log.Contains("fails its checksum", LogLevel.Error));
    }

    [Fact]
    public void A_damaged_cached_copy_that_still_opens_as_a_zip_is_discarded_and_fetched_again()
    {
        string source = Zip("design", CompressionLevel.NoCompression, ("LevelsCSV/Level_0.csv", Table));
        using (DownloadCache.Fetch(source, 19)) { }
        // Only the cached copy is spoiled; the source stays good for the second fetch.
        string cached = Assert.Single(Directory.GetFiles(DownloadCache.CacheFolder, "*.bundle", SearchOption.AllDirectories));
        ChangeOneByte(cached);

        using ContentBundle bundle = DownloadCache.Fetch(source, 19)!;

        Assert.Contains("Second,75", bundle.LoadText("Level_0")!.Text);
        Assert.True(log.Contains("is damaged; fetching it again", LogLevel.Warning));
    }

    /// <summary>
    /// The first case packs 4,194,304 zero bytes into a few kilobytes, and an entryCap of 0 selects
    /// limits derived from that small file size. The second sets 4096 bytes against a cap of 1000,
    /// with the other two limits at 1,048,576 so they cannot be the cause.
    /// </summary>
    [Theory]
    [InlineData(4 << 20, 0, "more than the")]             // inflates far past what the list's size allows
    [InlineData(4096, 1000, "more than the 1000 allowed")] // one entry above the entry cap
    public void An_entry_beyond_the_size_limits_is_refused(int inflatedBytes, long entryCap, string reason)
    {
        string path = Zip("bomb", CompressionLevel.Optimal, ("LevelsCSV/Level_0.csv", new byte[inflatedBytes]));
        long listed = new FileInfo(path).Length;
        BundleLimits limits = entryCap > 0 ? new BundleLimits(1 << 20, entryCap, 1 << 20) : BundleLimits.ForListedSize(listed);

        Assert.Null(ContentBundle.Open(path, limits: limits));
        Assert.True(log.Contains(reason, LogLevel.Error));
        // The same archive opens without limits, so the limits alone caused the refusal.
        using (ContentBundle? unlimited = ContentBundle.Open(path)) Assert.NotNull(unlimited);
    }

    [Fact]
    public void The_cache_refuses_a_source_file_far_larger_than_listed()
    {
        // Stored uncompressed, the file is over 300,000 bytes against a first limit of 100,000,
        // while the 1,048,576 limits leave room.
        string source = Zip("design", CompressionLevel.NoCompression, ("a.txt", new byte[300_000]));
        Assert.Null(DownloadCache.Fetch(source, 1, limits: new BundleLimits(100_000, 1 << 20, 1 << 20)));
        Assert.False(DownloadCache.IsVersionCached(source, 1));
    }
}
