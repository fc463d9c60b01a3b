/*
 * Checks how Resources finds text under its content folder, keeps what it has loaded, and lets
 * registered objects take the place of files. The constructor points the static content folder at
 * a scratch folder and fills it with small files through Write. Loaded assets and registrations
 * are static too, so Dispose calls Reset to keep them from later tests.
 */
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Tests.Storage;
using Xunit;

namespace LugnutRally.Engine.Tests.Content;

[Collection("Serial")]
public sealed class ResourcesTests : IDisposable
{
    private readonly ScratchFolder scratch = new();

    public ResourcesTests()
    {
        Resources.ContentFolder = scratch.File("content");
        Write("LevelsCSV/Level_0.csv", "header\nrow");
        Write("LevelsCSV/Vehicles.tsv", "tabbed");
        Write("OtherDesignOTA/FuelMax", "10");
        Write("OkitSets/Level_2.json", "{}");
        // Two files answer to the request "Both"; the exact name must win over the one with an
        // extension.
        Write("Both", "exact");
        Write("Both.txt", "with extension");
    }

    public void Dispose()
    {
        Resources.Reset();
        scratch.Dispose();
    }

    private void Write(string relative, string text)
    {
        string path = Path.Combine(scratch.File("content"), relative);
        // WriteAllText does not create folders, so the parent is made first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Theory]
    [InlineData("LevelsCSV/Level_0", "Level_0", "header\nrow")]
    [InlineData("LevelsCSV/Vehicles", "Vehicles", "tabbed")]
    [InlineData("OtherDesignOTA/FuelMax", "FuelMax", "10")]
    [InlineData("OkitSets/Level_2", "Level_2", "{}")]
    [InlineData("OkitSets/Level_2.json", "Level_2", "{}")]
    [InlineData("Both", "Both", "exact")]
    public void Text_assets_are_read_from_the_content_folder_with_or_without_extension(string path, string name, string text)
    {
        TextAsset asset = Resources.LoadText(path)!;
        Assert.Equal(name, asset.Name);
        Assert.Equal(text, asset.Text);
        Assert.True(Resources.Exists(path));
        // Both load methods hand out the same instance, so they share one cached copy.
        Assert.Same(asset, Resources.Load<TextAsset>(path));
    }

    [Theory]
    [InlineData("LevelsCSV/Level_9")]
    [InlineData("LevelsCSV")]
    [InlineData("../outside")]
    [InlineData("")]
    public void Missing_or_unsafe_paths_load_as_null(string path)
    {
        // This sits just above the content folder, where "../outside" plus ".txt" would reach it.
        // A null result therefore shows a refusal and not merely a missing file.
        File.WriteAllText(scratch.File("outside.txt"), "must not be read");
        Assert.Null(Resources.LoadText(path));
        Assert.Null(Resources.Load<object>(path));
        Assert.False(Resources.Exists(path));
    }

    [Fact]
    public void Registered_objects_win_and_a_wrong_kind_loads_as_null()
    {
        var template = new object();
        Resources.Register("Prefabs/AssetBundleLoader", template);
        // A file exists at this path too. LoadText still gives null below, because the registered
        // object is not text and there is no fallback to the file.
        Resources.Register("LevelsCSV/Level_0", template);

        Assert.Same(template, Resources.Load<object>("Prefabs/AssetBundleLoader"));
        Assert.Null(Resources.Load<TextAsset>("Prefabs/AssetBundleLoader"));
        Assert.Null(Resources.LoadText("LevelsCSV/Level_0"));
        Assert.True(Resources.Exists("Prefabs/AssetBundleLoader"));

        // No file backs this path, so dropping the registration leaves nothing to find.
        Resources.Reset();
        Assert.False(Resources.Exists("Prefabs/AssetBundleLoader"));
    }

    [Fact]
    public void Unloading_releases_the_cached_copy_so_the_file_is_read_again()
    {
        TextAsset first = Resources.LoadText("OtherDesignOTA/FuelMax")!;
        Write("OtherDesignOTA/FuelMax", "15");
        // The file already says 15, but the cached asset is returned until it is unloaded.
        Assert.Same(first, Resources.LoadText("OtherDesignOTA/FuelMax"));

        Resources.UnloadAsset(first);
        Assert.Equal("15", Resources.LoadText("OtherDesignOTA/FuelMax")!.Text);
    }
}
