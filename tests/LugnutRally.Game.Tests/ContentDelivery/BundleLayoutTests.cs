/*
 * Checks how BundleLayout.Read turns the rows of the list file into bundle members, against a
 * small temporary folder. The constructor writes two tables there and Dispose deletes the folder;
 * each test adds its own list file. Unusable rows go into the faults list instead of stopping the
 * read.
 */
using LugnutRally.Game.ContentDelivery;
using Xunit;

namespace LugnutRally.Game.Tests.ContentDelivery;

[Collection("Serial")]
public sealed class BundleLayoutTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lr-layout-" + Guid.NewGuid().ToString("N"));

    public BundleLayoutTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "LevelsCSV"));
        File.WriteAllText(Path.Combine(dir, "LevelsCSV/Level_0.csv"), "h\n");
        File.WriteAllText(Path.Combine(dir, "LevelsCSV/Vehicles.csv"), "h\n");
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void An_overlong_row_is_a_fault_of_its_line_and_the_other_rows_still_read()
    {
        string huge = "okitsets,1.9,1080x1920," + new string('x', 4 << 20);
        File.WriteAllText(Path.Combine(dir, BundleLayout.ListFile), "fileName,assetVersion,screenSize,paths\n" + huge + "\ndesign,1.9,0320x0480,LevelsCSV\n");
        var faults = new List<(int line, string message)>();

        List<BundleLayout> rows = BundleLayout.Read(dir, faults);

        var (line, message) = Assert.Single(faults);
        Assert.Equal(2, line);
        Assert.Contains("characters long", message);
        BundleLayout design = Assert.Single(rows);
        // Naming a folder takes in the files inside it, here both tables.
        Assert.Equal(new[] { "LevelsCSV/Level_0.csv", "LevelsCSV/Vehicles.csv" }, design.members);
    }

    [Fact]
    public void Repeated_paths_count_once()
    {
        // A leading "-" takes a path out. Two thousand repeats give one member, and removing
        // Vehicles twice, though it was never added, changes nothing.
        string paths = string.Join(";", Enumerable.Repeat("LevelsCSV/Level_0", 2000)) + ";-LevelsCSV/Vehicles;-LevelsCSV/Vehicles";
        File.WriteAllText(Path.Combine(dir, BundleLayout.ListFile), "h\ndesign,1.9,0320x0480," + paths + "\n");
        BundleLayout design = Assert.Single(BundleLayout.Read(dir, new List<(int, string)>()));
        Assert.Equal(new[] { "LevelsCSV/Level_0.csv" }, design.members);
    }
}
