/*
 * Exercises ContentBundle from opening a zip to loading text by name, listing entries and
 * unloading, and then with files that are missing, cut short or damaged. Each test writes its own
 * archive into a scratch folder, mostly through BundleFixtures, and opens it from there. xUnit
 * builds a new instance for each case, so the cases use separate ScratchFolder objects. Failures
 * show up as a null bundle plus an error read back through scratch.Errors().
 */
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Tests.Storage;
using Xunit;

namespace LugnutRally.Engine.Tests.Content;

[Collection("Serial")]
public sealed class ContentBundleTests : IDisposable
{
    private readonly ScratchFolder scratch = new();

    public void Dispose() => scratch.Dispose();

    /// <summary>
    /// Folder, extension and letter case may each be left out or differ. The asset's name comes
    /// from the entry and not the request: "levelscsv/VEHICLES" yields "Vehicles".
    /// </summary>
    [Theory]
    [InlineData("LevelsCSV/Vehicles", "Vehicles", "name,speed\nComet,10\n")]
    [InlineData("LevelsCSV/Vehicles.csv", "Vehicles", "name,speed\nComet,10\n")]
    [InlineData("levelscsv/VEHICLES", "Vehicles", "name,speed\nComet,10\n")]
    [InlineData("Vehicles", "Vehicles", "name,speed\nComet,10\n")]
    [InlineData("vehicles.CSV", "Vehicles", "name,speed\nComet,10\n")]
    [InlineData("OtherDesignOTA/FuelMax", "FuelMax", "12")]
    [InlineData("Level_1", "Level_1", "{\"kits\":[]}")]
    [InlineData("Readme", "Readme", "no extension")]
    public void Assets_load_by_path_or_name_ignoring_case_and_extension(string request, string name, string text)
    {
        using ContentBundle bundle = ContentBundle.Open(BundleFixtures.WriteDesignBundle(scratch.File("design")))!;
        Assert.True(bundle.Contains(request));
        TextAsset asset = bundle.LoadText(request)!;
        Assert.Equal(name, asset.Name);
        Assert.Equal(text, asset.Text);
    }

    /// <summary>
    /// A wrong folder is not rescued by a matching file name, so "Other/Vehicles" finds nothing
    /// even though "Vehicles" alone would. A folder by itself is not an asset either.
    /// </summary>
    [Theory]
    [InlineData("LevelsCSV/Missing")]
    [InlineData("Other/Vehicles")]
    [InlineData("LevelsCSV")]
    [InlineData("")]
    public void Missing_assets_are_null(string request)
    {
        using ContentBundle bundle = ContentBundle.Open(BundleFixtures.WriteDesignBundle(scratch.File("design")))!;
        Assert.False(bundle.Contains(request));
        Assert.Null(bundle.LoadText(request));
    }

    [Fact]
    public void Lists_its_assets_in_order_and_stops_loading_once_unloaded()
    {
        ContentBundle bundle = ContentBundle.Open(BundleFixtures.WriteDesignBundle(scratch.File("design")))!;
        Assert.Equal("design", bundle.Name);
        // The expected order is the order in which the fixture wrote the entries, not
        // alphabetical.
        Assert.Equal(
            ["LevelsCSV/Vehicles.csv", "LevelsCSV/Level_0.csv", "OtherDesignOTA/FuelMax.txt", "OkitSets/Level_1.json", "Readme"],
            bundle.GetAllAssetNames());
        // Loaded before the unload, to show that text already handed out outlives the bundle.
        TextAsset kept = bundle.LoadText("FuelMax")!;

        bundle.Unload();
        Assert.False(bundle.IsLoaded);
        // After unloading, a request for an existing asset gives null and does not throw.
        Assert.Null(bundle.LoadText("FuelMax"));
        Assert.Equal("12", kept.Text);
    }

    [Fact]
    public void Entries_with_unsafe_names_are_skipped_and_logged()
    {
        // Four names could lead outside a target folder: by parent steps, a leading slash, a drive
        // letter or backslashes. The fifth is ordinary and must still load, since a bad name costs
        // only its own entry.
        string path = BundleFixtures.WriteZip(scratch.File("evil"),
            ("../../outside.txt", "escape"),
            ("/abs.txt", "rooted"),
            ("C:/win.txt", "drive"),
            ("dir\\..\\..\\x.txt", "backslash"),
            ("good/ok.txt", "fine"));
        using ContentBundle bundle = ContentBundle.Open(path)!;

        Assert.Equal(["good/ok.txt"], bundle.GetAllAssetNames());
        Assert.Null(bundle.LoadText("outside"));
        Assert.Equal("fine", bundle.LoadText("ok")!.Text);
        // One error for each of the four skipped entries.
        Assert.Equal(4, scratch.Errors().Count(e => e.Contains("unsafe entry")));
    }

    [Fact]
    public void Text_with_a_byte_order_mark_reads_without_it()
    {
        // The mark is part of the text, so it is stored as the UTF-8 bytes EF BB BF ahead of
        // "a,b".
        string path = BundleFixtures.WriteZip(scratch.File("bom"), ("t.csv", "\uFEFFa,b"));
        using ContentBundle bundle = ContentBundle.Open(path)!;
        Assert.Equal("a,b", bundle.LoadText("t")!.Text);
    }

    /// <summary>
    /// Missing has no case in the switch below, because leaving the path without a file is its
    /// whole setup.
    /// </summary>
    public enum BadFile { Missing, Truncated, NotAZip, Empty }

    [Theory]
    [InlineData(BadFile.Missing)]
    [InlineData(BadFile.Truncated)]
    [InlineData(BadFile.NotAZip)]
    [InlineData(BadFile.Empty)]
    public void A_bad_bundle_file_fails_to_open_with_a_logged_error(BadFile bad)
    {
        string path = scratch.File("broken");
        switch (bad)
        {
            case BadFile.Truncated:
                BundleFixtures.WriteDesignBundle(path);
                // A zip's end record takes 22 bytes here, so cutting 30 removes it together with
                // the last 8 bytes of the directory before it.
                using (var f = new FileStream(path, FileMode.Open)) f.SetLength(f.Length - 30);
                break;
            case BadFile.NotAZip:
                // The text starts with the same two letters as a zip signature, so a check of
                // those alone would let it through.
                File.WriteAllText(path, "PK but not really a zip archive at all");
                break;
            case BadFile.Empty:
                File.WriteAllBytes(path, []);
                break;
        }

        Assert.Null(ContentBundle.Open(path));
        Assert.Contains(scratch.Errors(), e => e.Contains(path));
    }

    [Fact]
    public void A_damaged_entry_makes_the_whole_bundle_damaged_with_a_logged_error()
    {
        // The second entry stays intact, which shows that one bad entry is enough to refuse the
        // bundle. The spoiled index is 30 + 5 + 2 = 37, the third byte of the first entry's data.
        string path = BundleFixtures.WriteZip(scratch.File("crc"), ("a.txt", new string('a', 5000)), ("b.txt", "intact"));
        byte[] bytes = File.ReadAllBytes(path);
        // The first entry's data starts after its 30-byte local header and name; spoil a byte in it.
        bytes[30 + "a.txt".Length + 2] ^= 0xFF;
        File.WriteAllBytes(path, bytes);

        // Half a bundle is not the bundle that was packed: it is refused, and the cache fetches it again.
        Assert.Null(ContentBundle.Open(path));
        // The error must name both the bundle and the entry, so the damage can be located.
        Assert.Contains(scratch.Errors(), e => e.Contains(path) && e.Contains("a.txt"));
    }
}
