/*
 * Swaps the level table inside the packaged design bundle for a damaged or shortened one and
 * checks which copy LevelsCSV ends up using. The order matters: PackLevels rewrites the zip on
 * disk, StartService then loads it, and ReadLevels comes last. Level counts tell the bundle's
 * table from the built-in one, and the error log shows whether a fallback took place.
 */
using System.IO.Compression;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.Tests.ContentDelivery;
using Xunit;

namespace LugnutRally.Game.Tests.DesignData;

/// <summary>A design table from the bundle that fails its check is replaced by the built-in copy, with one line saying so.</summary>
[Collection("Serial")]
public sealed class BundleTableFallbackTests : IDisposable
{
    private readonly ContentSandbox box = new();

    public void Dispose() => box.Dispose();

    private string BuiltInLevels => File.ReadAllText(Path.Combine(box.ContentDir, "LevelsCSV/Level_0.csv"));

    /// <summary>Replaces the level table inside the packaged design bundle.</summary>
    private void PackLevels(string text)
    {
        using var zip = ZipFile.Open(Path.Combine(box.PackagedDir, "design"), ZipArchiveMode.Update);
        ZipArchiveEntry old = zip.Entries.Single(e => e.FullName.EndsWith("Level_0.csv", StringComparison.Ordinal));
        string name = old.FullName;
        old.Delete();
        // Using declarations are disposed in reverse order, so the writer flushes its entry before
        // the archive is closed and saved.
        using var writer = new StreamWriter(zip.CreateEntry(name).Open());
        writer.Write(text);
    }

    private static string[] Lines(string text) => text.Replace("\r\n", "\n").Split('\n');

    [Theory]
    [InlineData("short row", 4)]
    [InlineData("NaN difficulty", 4)]
    [InlineData("two rows joined", 3)]
    [InlineData("header only", 0)]
    public void A_failing_level_table_in_the_bundle_gives_way_to_the_built_in_one(string damage, int badLine)
    {
        string[] lines = Lines(BuiltInLevels);
        int builtInLevels = lines.Skip(1).Count(l => !string.IsNullOrWhiteSpace(l));
        string[] cells = lines[3].Split(',');
        string packed = damage switch
        {
            "short row" => string.Join("\n", lines.Take(3).Append(string.Join(",", cells.Take(27))).Concat(lines.Skip(4))),
            "NaN difficulty" => string.Join("\n", lines.Take(3).Append(string.Join(",", cells.Take(1).Append("NaN").Concat(cells.Skip(2)))).Concat(lines.Skip(4))),
            "two rows joined" => string.Join("\n", lines.Take(2).Append(lines[2] + lines[3]).Concat(lines.Skip(4))),
            _ => lines[0] + "\n",
        };
        PackLevels(packed);

        box.StartService();
        LevelsCSV.ReadLevels(LevelsCSV.DefaultLevelTable, true);

        Assert.Equal(builtInLevels, LevelsCSV.numberOfLevels);
        string error = Assert.Single(box.Lines(LogLevel.Error));
        Assert.StartsWith("Design bundle's LevelsCSV/Level_0", error);
        Assert.Contains(badLine > 0 ? ", line " + badLine : "no rows", error);
        Assert.EndsWith("using the built-in LevelsCSV/Level_0 instead", error);
    }

    [Fact]
    public void A_sound_table_in_the_bundle_is_used_as_it_is()
    {
        string[] lines = Lines(BuiltInLevels);
        PackLevels(string.Join("\n", lines.Take(3)) + "\n");

        box.StartService();
        LevelsCSV.ReadLevels(LevelsCSV.DefaultLevelTable, true);

        // The header and two rows were packed, so a count of 2 shows that the bundle's table was
        // read and not the longer built-in one.
        Assert.Equal(2, LevelsCSV.numberOfLevels);
        Assert.Empty(box.Lines(LogLevel.Error));
    }
}
