/*
 * Tests the car tables that LevelsCSV, CarCostsCSV and CoinCostsCSV read: upgrade values, awarded
 * cars and prices. Row and Table build vehicle files whose cells reveal their own position, so an
 * accessor that picks the wrong cell returns a recognisable wrong number; the level table tests
 * use them as well. The lookups load their table on first use, and a missing file or repeated key
 * is logged, while an unknown key gives null or throws depending on the lookup.
 */
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.Tests.ContentDelivery;
using Xunit;

namespace LugnutRally.Game.Tests.DesignData;

[Collection("Serial")]
public sealed class VehicleTableTests : IDisposable
{
    private readonly ContentSandbox box = new(copyShipped: false);

    public void Dispose() => box.Dispose();

    /// <summary>A vehicle row whose value at array index i is i (speeds), i + 0.5 (accels), ... so every cell is traceable.</summary>
    public static string Row(string car, string firstDrop = "4", string? accel0 = null)
    {
        // The row comes to 110 cells: the key, six blocks of 18 and the first drop level. The
        // order of the blocks is the file format, so they can't be rearranged.
        var cells = new List<string> { car };
        cells.AddRange(Enumerable.Range(0, 18).Select(i => (100 + i).ToString()));
        // Only the first acceleration can be overridden. The invariant culture matters, because a
        // decimal comma would split the cell in two.
        cells.AddRange(Enumerable.Range(0, 18).Select(i => i == 0 && accel0 != null ? accel0 : (i + 0.5).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        cells.AddRange(Enumerable.Range(0, 18).Select(i => (i * 0.25).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The speed, acceleration and boost costs start at 1000, 2000 and 3000, so a cost read
        // from the wrong block shows in its thousands.
        for (int block = 1; block <= 3; block++) cells.AddRange(Enumerable.Range(0, 18).Select(i => (block * 1000 + i).ToString()));
        cells.Add(firstDrop);
        return string.Join(",", cells);
    }

    /// <summary>
    /// The first line is skipped by the readers, so its text doesn't matter but it has to be there.
    /// </summary>
    public static string Table(params string[] rows) => "header\n" + string.Join("\n", rows) + "\n";

    [Fact]
    public void Accessors_index_star_level_and_step_in_file_order()
    {
        box.WriteContent("LevelsCSV/Vehicles.csv", Table(Row("Character_Comet"), Row("Character_HarlanFalcon", firstDrop: "8")));

        CarLevels comet = LevelsCSV.GetCarLevels("Character_Comet")!;
        Assert.Equal(100, comet.Speed(1, 0));
        // The index is (star - 1) * 6 + step, with stars from 1 and steps from 0: star 2, step 4
        // gives 6 + 4 = 10, and so speed 110.
        Assert.Equal(100 + 6 + 4, comet.Speed(2, 4));
        Assert.Equal(17.5f, comet.Accel(3, 5));
        Assert.Equal(13 * 0.25f, comet.Boost(3, 1));
        Assert.Equal(1000 + 7, comet.SpeedCost(2, 1));
        Assert.Equal(2000 + 12, comet.AccelCost(3, 0));
        Assert.Equal(3000 + 3, comet.BoostCost(1, 3));
        Assert.Equal(8, LevelsCSV.GetCarLevels(1).blueprintFirstDropLevel);
        Assert.Null(LevelsCSV.GetCarLevels("Character_Nobody"));
        // Car keys are case-sensitive.
        Assert.Null(LevelsCSV.GetCarLevels("character_comet"));
        // Star 4 would need index 18, one past the 18 values of a block.
        Assert.Throws<ArgumentOutOfRangeException>(() => comet.Speed(4, 0));
        // A fresh record already has arrays of full length, not null ones.
        Assert.Equal(18, new CarLevels().carBoostsCost.Length);
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData(" 2 ", 2f)]
    [InlineData("1e1", 10f)]
    public void Acceleration_cells_take_any_number_style(string cell, float expected)
    {
        box.WriteContent("LevelsCSV/Vehicles.csv", Table(Row("Character_Comet", accel0: cell)));
        // Star 1, step 0 is index 0, the cell that accel0 replaced.
        Assert.Equal(expected, LevelsCSV.GetCarLevels(0).Accel(1, 0));
    }

    [Fact]
    public void A_deal_gives_a_car_below_star_level_three_or_nothing()
    {
        // The row One offers two cars that get star level 3 below, one without a saved level and
        // two empty cells.
        box.WriteContent("LevelsCSV/VehiclesAwarded.csv", "h\nAll,Character_A,Character_B,,,\nOne,Character_A,Character_B,Character_C,,\nSpaces, ,,,,\n");
        SettingsStore.SetInt("Character_A_level", 3);
        SettingsStore.SetInt("Character_B_level", 3);
        // With every car of the deal at level 3 there is nothing left to give, and the result is
        // an empty string, not null.
        Assert.Equal("", LevelsCSV.GetAwardedVehicle("All"));
        // Repeated because a single draw could hit the right car by luck; a maxed car or an empty
        // cell must not come up in any of the 20.
        for (int i = 0; i < 20; i++) Assert.Equal("Character_C", LevelsCSV.GetAwardedVehicle("One"));
        // A cell of spaces is a (strange) car key, not an empty cell.
        Assert.Equal(" ", LevelsCSV.GetAwardedVehicle("Spaces"));
        // An unknown deal throws, which keeps it apart from a known deal with nothing to give.
        var e = Assert.Throws<KeyNotFoundException>(() => LevelsCSV.GetAwardedVehicle("Nope"));
        Assert.Equal("Could not find deal 'Nope' in VehicleAwards CSV", e.Message);
    }

    [Theory]
    [InlineData("OtherDesignOTA/NewCarCosts.csv", "h\nCharacter_A,10\nCharacter_B,20\nCharacter_A,30\nCharacter_C,40\n")]
    [InlineData("IAPCosts/CoinBundleGemCosts.csv", "h\n100,1,small\n200,2,big\n300,3,small\n400,4,huge\n")]
    public void A_repeated_key_ends_the_read_at_the_second_occurrence(string file, string text)
    {
        box.WriteContent(file, text);
        // Both readers run in both cases, and the one whose file is absent logs an error of its
        // own; the check below therefore looks for one matching line and not for a single error.
        CarCostsCSV.ReadCarCosts();
        CoinCostsCSV.ReadCoinCosts();
        int count = file.Contains("NewCarCosts") ? CarCostsCSV.carCosts!.Count : CoinCostsCSV.coinCosts!.Count;
        Assert.Equal(2, count);
        Assert.Contains(box.Lines(LogLevel.Error), l => l.Contains("line 4") && l.Contains("twice"));
    }

    [Fact]
    public void Cost_lookups_and_their_missing_tables()
    {
        box.WriteContent("IAPCosts/CoinBundleGemCosts.csv", "h\n5000,20,lugnuts_medium\n");
        Assert.Equal(new CoinCost(5000, 20), CoinCostsCSV.GetPurchaseInfo("lugnuts_medium"));
        // With no table there is no entry either, so the lookup logs the missing file and then
        // throws.
        Assert.Throws<KeyNotFoundException>(() => CarCostsCSV.GetCarCost("Character_Comet"));
        Assert.Contains("Can't load OtherDesignOTA/NewCarCosts", box.Lines(LogLevel.Error));
        // Reading a missing table directly only logs; an exception here would fail the test.
        LevelsCSV.ReadVehicles();
        LevelsCSV.ReadVehicleAwards();
        Assert.Contains("Can't load LevelsCSV/Vehicles", box.Lines(LogLevel.Error));
        Assert.Contains("Can't load LevelsCSV/VehiclesAwarded", box.Lines(LogLevel.Error));
    }
}
