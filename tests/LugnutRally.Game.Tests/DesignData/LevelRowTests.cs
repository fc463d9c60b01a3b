/*
 * Feeds LevelRow.Parse single rows as cell arrays, without any file, and checks the LevelInfo that
 * comes back. Row builds a valid row in which a test changes only the cells it is about. Two
 * further tests cover the default level in Global and the mapping of gacha rewards onto
 * LevelInfo's fields.
 */
using LugnutRally.Game.DesignData;
using System.Globalization;
using LugnutRally.Game.GameState;
using Xunit;

namespace LugnutRally.Game.Tests.DesignData;

/// <summary>
/// Classes in the same xUnit collection don't run in parallel, which matters here because Global is
/// static state shared with other tests.
/// </summary>
[Collection("Serial")]
public class LevelRowTests
{
    /// <summary>
    /// Fills every column with "0" and then sets the text columns and the parameters by their
    /// CSVPos position. The defaults describe a race (mode 0) with enemy car 3, so a test of the
    /// enemy car has to choose the mode as well.
    /// </summary>
    private static string[] Row(string raceTime = "90", string gameMode = "0", string difficulty = "50", string enemy = "3", string lugnuts = "100")
    {
        var r = new string[LevelsCSV.LevelColumns];
        for (int i = 0; i < r.Length; i++) r[i] = "0";
        r[(int)CSVPos.LevelName] = "Level 1";
        r[(int)CSVPos.Difficulty] = difficulty;
        r[(int)CSVPos.GameMode] = gameMode;
        r[(int)CSVPos.Milestone] = "JumpRamps";
        r[(int)CSVPos.EnviromentName] = "Kestrel_Gulch";
        r[(int)CSVPos.RaceTime] = raceTime;
        r[(int)CSVPos.EnemyCar] = enemy;
        r[(int)CSVPos.GachaLugnuts] = lugnuts;
        r[(int)CSVPos.GachaOwner] = "Character_Comet";
        // The leading blank must be tolerated: a test below expects this cell to give a fuel cost
        // of 2.
        r[(int)CSVPos.FuelCost] = " 2";
        return r;
    }

    [Fact]
    public void A_race_scene_opened_directly_gets_the_default_level()
    {
        // Without the reset, a level chosen by an earlier test could still be current and the
        // default would not be seen.
        Global.ResetForTests();
        var l = Global.CurrentLevelInfo;
        Assert.Equal(("Default", 0.5f, GameMode.Race, MileStone.Default, 60, "Game", -1, 1), (l.name, l.difficulty, l.gameMode, l.mileStone, l.finalRaceTime, l.enviromentName, l.levelIndex, l.fuelCost));
        Assert.False(l.untimed);
        Assert.Equal(new[] { 100, 100, 100 }, Global.powerupCosts);
    }

    /// <summary>
    /// Zero is the boundary: it is a timed race of 0 seconds, and -1 is the untimed case. The
    /// parsed number stays in finalRaceTime either way.
    /// </summary>
    [Theory]
    [InlineData("-1", true, -1)]
    [InlineData("0", false, 0)]
    [InlineData("75", false, 75)]
    public void Race_time_below_zero_is_untimed(string raceTime, bool untimed, int seconds)
    {
        var l = LevelRow.Parse(Row(raceTime));
        Assert.Equal(untimed, l.untimed);
        Assert.Equal(seconds, l.finalRaceTime);
    }

    [Fact]
    public void A_row_fills_the_record_whatever_the_players_number_format()
    {
        // Kept so that the finally block can restore it even when an assertion throws; otherwise
        // later code on this thread would go on with German formats.
        var saved = CultureInfo.CurrentCulture;
        // A German system writes 62,5; the table's "62.5" must still read as 62.5.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var l = LevelRow.Parse(Row(difficulty: "62.5", gameMode: "2"));
            // The table holds a percentage and the record a fraction: 62.5 / 100 = 0.625.
            Assert.Equal(0.625f, l.difficulty, 5);
            Assert.Equal(GameMode.BossRace, l.gameMode);
            Assert.Equal(MileStone.JumpRamps, l.mileStone);
            Assert.Equal(3, l.enemyCarID);
            Assert.Equal(100, l.gachaLugnuts);
            Assert.Equal(2, l.fuelCost);
            Assert.Equal("Character_Comet", l.gachaBlueprintOwner);
            // Parse gets only the cells and can't know the row's place, so the index stays -1
            // until the table reader sets it.
            Assert.Equal(-1, l.levelIndex);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Only_boss_rows_read_the_enemy_car()
    {
        // The cell holds a valid 4, but mode 0 is not a boss race, so the result is -1.
        Assert.Equal(-1, LevelRow.Parse(Row(gameMode: "0", enemy: "4")).enemyCarID);
    }

    [Fact]
    public void Random_columns_are_drawn_and_the_keyword_is_lower_case_only()
    {
        // Gives 250 only for the right column together with the right owner, so the value below
        // proves that both arguments were passed on.
        static int Draw(CSVPos column, string owner) => column == CSVPos.GachaLugnuts && owner == "Character_Comet" ? 250 : -1;
        Assert.Equal(250, LevelRow.Parse(Row(lugnuts: "random"), Draw).gachaLugnuts);
        // With a capital the cell is treated as a number, so it throws even though a draw function
        // is present.
        Assert.Throws<FormatException>(() => LevelRow.Parse(Row(lugnuts: "Random"), Draw));
    }

    [Fact]
    public void Gacha_rewards_land_in_their_own_fields()
    {
        // Six different values are used so that two swapped fields would show.
        var l = new LevelInfo();
        l.SetGachaReward(coins: 1, gems: 2, magnets: 3, multipliers: 4, boosters: 5, blueprints: 6);
        Assert.Equal((1, 2, 3, 4, 5, 6), (l.gachaLugnuts, l.gachaLightning, l.gachaMagnets, l.gachaPickupMultiplier, l.gachaFullBoost, l.gachaBlueprints));
    }
}
