/*
 * Tests where LocManager gets its text table when content comes from packaged bundles. A test may
 * first damage the table inside the design bundle, then StartWithBundles starts the content
 * service and loads a scene with a manager, and the texts show which copy was used. The statics of
 * the localisation classes are reset before and after each test.
 */
using System.IO.Compression;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Tests.ContentDelivery;
using Xunit;

namespace LugnutRally.Game.Tests.Localisation;

[Collection("Serial")]
public sealed class BundledTableTests : IDisposable
{
    private readonly ContentSandbox box = new();

    public BundledTableTests() => LocFixture.ResetStatics();

    public void Dispose()
    {
        LocFixture.ResetStatics();
        box.Dispose();
    }

    /// <summary>
    /// Null removes the table from the bundle, while a text takes its place. The old entry must go
    /// first, because a zip archive can hold two entries of the same name.
    /// </summary>
    private void ReplaceInDesignBundle(string? text)
    {
        using var zip = ZipFile.Open(Path.Combine(box.PackagedDir, "design"), ZipArchiveMode.Update);
        zip.GetEntry("Localisation/Loc_Menu.tsv")!.Delete();
        if (text == null) return;
        using var writer = new StreamWriter(zip.CreateEntry("Localisation/Loc_Menu.tsv").Open());
        writer.Write(text);
    }

    private LocManager StartWithBundles()
    {
        // The service has to be running before the scene creates the manager, otherwise the table
        // would not come through the bundles.
        box.StartService();
        LocManager? manager = null;
        box.Host.RegisterScene("Words", _ => manager = LocManager.CreateInScene());
        box.Host.LoadScene("Words");
        // The scene callback sets the manager, so it is only returned after the host has run.
        box.Host.Run(2);
        return manager!;
    }

    [Fact]
    public void The_shipped_bundle_serves_the_table()
    {
        LocManager manager = StartWithBundles();
        manager.SetLanguage(Languages.Germany);
        Assert.Equal("PAUSE", manager.Get(TextRows.HudPaused));
        Assert.Empty(box.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("missing")]
    public void A_damaged_or_missing_table_in_the_bundle_falls_back_to_the_built_in_copy(string damage)
    {
        // Three cells stand where 13 columns are expected, so the table is rejected at its first
        // line, number 0.
        ReplaceInDesignBundle(damage == "damaged" ? "KEY\tnote\tonly three\n" : null);
        LocManager manager = StartWithBundles();
        manager.SetLanguage(Languages.English);
        Assert.Equal("PAUSED", manager.Get(TextRows.HudPaused));
        // The row count shows that the whole built-in table is in use and not just the one text.
        Assert.Equal(BuiltInRowCount(), manager.RowCount());
        if (damage == "damaged")
            Assert.Contains(box.Lines(LogLevel.Error), l => l.StartsWith("Error parsing 'Menu.csv' line 0: Incorrect number of columns (has 3, expected 13", StringComparison.Ordinal));
    }

    // The rows of the shipped table: every line but the blank ones.
    private static int BuiltInRowCount()
    {
        // Climbs from the test's output directory until a parent holds the shipped table.
        string dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "content", "Localisation", "Loc_Menu.tsv"))) dir = Path.GetDirectoryName(dir)!;
        // A line of exactly one blank counts as a row, in step with the game's parser; empty lines
        // don't.
        return File.ReadAllLines(Path.Combine(dir!, "content", "Localisation", "Loc_Menu.tsv")).Count(l => l.Trim().Length > 0 || l == " ");
    }
}
