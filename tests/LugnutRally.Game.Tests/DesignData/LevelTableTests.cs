/*
 * Tests how LevelsCSV turns the level table into its static list: line ends, blank and short rows,
 * bad numbers, random columns and reloads. A test writes a small table into an otherwise empty
 * sandbox, then triggers the load through ReadLevels or simply by asking for a level or the count.
 * It checks the resulting records together with the logged errors, since a bad row is logged and
 * not thrown to the caller.
 */
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Tests.ContentDelivery;
using Xunit;

namespace LugnutRally.Game.Tests.DesignData;

[Collection("Serial")]
public sealed class LevelTableTests : IDisposable
{
    /// <summary>
    /// Starts without the shipped files, so a table exists only if the test writes it. The
    /// missing-table test depends on this.
    /// </summary>
    private readonly ContentSandbox box = new(copyShipped: false);

    /// <summary>
    /// Has the 28 columns a row needs, but its short names differ from the CSVPos names; cells are
    /// found by position, not by heading.
    /// </summary>
    private const string Header = "LevelName,Difficulty,GameMode,Milestone,EnviromentName,R1,R2,R3,RR1,RR2,RR3,RaceTime,X1,X2,X3,T1,T2,T3,EnemyCar,GL,GG,GM,GB,Owner,Fuel,GP,GF,Req";

    /// <summary>
    /// Builds a complete row of 28 cells. The order must follow CSVPos, and the run 10,20,30 is
    /// searched for by a test below, so a change here can break that test.
    /// </summary>
    private static string Row(string name, string difficulty = "50", string mode = "0", string milestone = "reachfinish", string raceTime = "60",
        string enemy = "3", string lugnuts = "10", string owner = "Character_Comet", string blueprints = "0") =>
        string.Join(",", name, difficulty, mode, milestone, "Game_Endless", "10", "20", "30", "4", "8", "12", raceTime, "1", "2", "3",
            "100", "200", "300", enemy, lugnuts, "0", "0", blueprints, owner, "1", "0", "0", "0");

    /// <summary>
    /// Joins with plain newlines and adds none at the end, so the last row ends with the file.
    /// </summary>
    private void WriteLevels(params string[] lines) => box.WriteContent("LevelsCSV/Level_0.csv", string.Join("\n", lines));

    public void Dispose() => box.Dispose();

    [Fact]
    public void Windows_line_ends_read_the_same_as_plain_ones()
    {
        WriteLevels(Header, Row("A"), Row("B", raceTime: "-1"));
        LevelsCSV.ReadLevels("Level_0", true);
        var plain = LevelsCSV.levelList!.Select(l => (l.name, l.finalRaceTime, l.untimed)).ToList();

        // This copy also ends in a line break, which the plain one does not; the empty piece after
        // it must not become a row.
        box.WriteContent("LevelsCSV/Level_0.csv", string.Join("\r\n", Header, Row("A"), Row("B", raceTime: "-1")) + "\r\n");
        // The file changed under the same path, so assets held from the first read are released
        // before the second, forced read.
        Engine.Content.Resources.UnloadUnusedAssets();
        LevelsCSV.ReadLevels("Level_0", true);

        Assert.Equal(plain, LevelsCSV.levelList!.Select(l => (l.name, l.finalRaceTime, l.untimed)));
        Assert.Empty(box.Lines(LogLevel.Error));
    }

    [Fact]
    public void Blank_lines_take_no_index_and_a_short_row_is_dropped_with_its_row_number()
    {
        // Dropping the last cell leaves 27 of 28 columns, the smallest possible shortage.
        string shortRow = string.Join(",", Row("Short").Split(',').Take(27));
        // Line 6 of the file is row 5 (the header is row 0).
        WriteLevels(Header, Row("L0"), "   ", Row("L1"), "", shortRow, Row("L2"));

        // There is no ReadLevels call here: asking for the count loads the table.
        Assert.Equal(3, LevelsCSV.numberOfLevels);
        Assert.Equal(new[] { "L0", "L1", "L2" }, LevelsCSV.levelList!.Select(l => l.name));
        // The blank lines and the dropped row leave no gaps in the indices, though they do count
        // in the line number of the error.
        Assert.Equal(new[] { 0, 1, 2 }, LevelsCSV.levelList!.Select(l => l.levelIndex));
        Assert.Equal(new[] { "LevelsCSV/Level_0, line 6: CSV row 5: Incorrect number of columns (has 27, expected 28)" }, box.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_header_is_never_parsed_even_when_it_looks_like_data()
    {
        // The first line is a complete, valid row, so only its position can be the reason that it
        // is skipped.
        WriteLevels(Row("LooksLikeData"), Row("Real"));
        Assert.Equal("Real", Assert.Single(LevelsCSV.levelList ?? ReadAll()).name);
    }

    /// <summary>
    /// Passes false, which loads the table only if that has not happened yet, and returns the
    /// static list itself.
    /// </summary>
    private static List<LevelInfo> ReadAll()
    {
        LevelsCSV.ReadLevels("Level_0", false);
        return LevelsCSV.levelList!;
    }

    /// <summary>
    /// Difficulty is divided by 100, the enemy car is read only in mode 2, and only a race time
    /// below zero is untimed, so 0 still counts as timed.
    /// </summary>
    [Theory]
    [InlineData("75", "0", "60", 0.75f, -1, false)]
    [InlineData("50", "2", "60", 0.5f, 3, false)]
    [InlineData("50", "1", "-1", 0.5f, -1, true)]
    [InlineData("50", "0", "0", 0.5f, -1, false)]
    public void Row_fields_follow_the_parse_rules(string difficulty, string mode, string raceTime, float expectDifficulty, int expectEnemy, bool expectUntimed)
    {
        WriteLevels(Header, Row("X", difficulty: difficulty, mode: mode, raceTime: raceTime));
        LevelInfo info = LevelsCSV.GetLevelInfo(0)!;
        Assert.Equal(expectDifficulty, info.difficulty, 3);
        Assert.Equal(expectEnemy, info.enemyCarID);
        Assert.Equal(expectUntimed, info.untimed);
        // An index just past the last row gives null and no exception.
        Assert.Null(LevelsCSV.GetLevelInfo(1));
    }

    [Fact]
    public void A_bad_number_ends_the_read_there_and_keeps_the_rows_before()
    {
        // "Random" with a capital is not the keyword and does not parse as a number.
        WriteLevels(Header, Row("Good"), Row("Bad", lugnuts: "Random"), Row("After"));

        // Unlike a short row, which is skipped, a bad number stops the read: After is valid but
        // never gets in.
        Assert.Equal("Good", Assert.Single(ReadAll()).name);
        string error = Assert.Single(box.Lines(LogLevel.Error));
        Assert.Contains("LevelsCSV/Level_0, line 3", error);
        // Loaded counts as loaded: it is not read again.
        LevelsCSV.ReadLevels("Level_0", false);
        // A retry would log again and gain nothing; the list still has the one row from the first
        // attempt.
        Assert.Single(LevelsCSV.levelList!);
    }

    [Fact]
    public void Old_style_lone_carriage_returns_end_lines_too()
    {
        // Only carriage returns separate the lines; a reader splitting on newlines would see one
        // long header and no levels.
        box.WriteContent("LevelsCSV/Level_0.csv", string.Join("\r", Header, Row("A"), Row("B")) + "\r");
        Assert.Equal(new[] { "A", "B" }, ReadAll().Select(l => l.name));
        Assert.Empty(box.Lines(LogLevel.Error));
    }

    /// <summary>
    /// The first three parse to, or overflow into, something not finite: 1e39 is beyond the largest
    /// float, about 3.4e38. The others are ordinary numbers outside the permitted range.
    /// </summary>
    [Theory]
    [InlineData("NaN", "50", "Difficulty")]
    [InlineData("Infinity", "50", "Difficulty")]
    [InlineData("1e39", "50", "Difficulty")]
    [InlineData("-5", "50", "Difficulty")]
    [InlineData("50", "-10", "CurrencyReward1Star")]
    [InlineData("50", "7", "GameMode")]
    public void A_value_that_is_not_a_usable_number_rejects_its_row_naming_the_column(string difficulty, string cell, string column)
    {
        // Row has no parameter for the star rewards, so that cell is replaced in the finished
        // text. The pattern of three values occurs once in a row.
        string bad = column switch
        {
            "CurrencyReward1Star" => Row("Bad", difficulty: difficulty).Replace(",10,20,30,", "," + cell + ",20,30,"),
            "GameMode" => Row("Bad", difficulty: difficulty, mode: cell),
            _ => Row("Bad", difficulty: difficulty),
        };
        WriteLevels(Header, Row("Good"), bad);

        Assert.Equal("Good", Assert.Single(ReadAll()).name);
        string error = Assert.Single(box.Lines(LogLevel.Error));
        Assert.Contains("LevelsCSV/Level_0, line 3", error);
        // The test's header calls the reward column R1, so the name in the message can't come from
        // the file's own header.
        Assert.Contains("column " + column, error);
    }

    [Fact]
    public void Random_columns_draw_from_the_end_of_race_zone_on_every_reload()
    {
        // Supplies the zone the random cells draw from. Lugnuts come out as exactly 777 and
        // blueprints between 1 and 3, which is why the assertions below use a value and a range.
        box.WriteContent("LevelsCSV/GachaRewards.csv", "h\nEOR,100,1,777,0,2,3,0,0,0,100,100\n");
        box.WriteContent("LevelsCSV/Vehicles.csv", VehicleTableTests.Table(VehicleTableTests.Row("Character_Comet", firstDrop: "0")));
        WriteLevels(Header, Row("R", lugnuts: "random", blueprints: "random"));

        LevelInfo first = LevelsCSV.GetLevelInfo(0)!;
        Assert.Equal(777, first.gachaLugnuts);
        Assert.InRange(first.gachaBlueprints, 1, 3);

        LevelsCSV.ForceLevelReload();
        // A new draw may give the same numbers, so only a different object shows that the row was
        // parsed again.
        Assert.NotSame(first, LevelsCSV.GetLevelInfo(0));
    }

    [Fact]
    public void A_missing_table_logs_and_stays_empty()
    {
        // No table was written. Asking for the count tries to load it, logs the failure and gives
        // 0 without throwing.
        Assert.Equal(0, LevelsCSV.numberOfLevels);
        Assert.Contains("Can't load level CSV", box.Lines(LogLevel.Error));
    }
}
