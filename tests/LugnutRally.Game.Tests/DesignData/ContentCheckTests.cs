/*
 * Checks the design data from two sides: ContentCheck must pass the shipped folders and pinpoint
 * faults planted in a copy, and the parsed tables must keep the game's progression rules. The
 * fault test edits sandbox files through Edit and ReplaceLine, runs the check on those folders and
 * matches its messages by file and line. The progression tests read levels and cars through
 * LevelsCSV without starting the content service, so no bundle is loaded in them.
 */
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Tests.ContentDelivery;
using Xunit;

namespace LugnutRally.Game.Tests.DesignData;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which the sandbox's
/// shared statics require.
/// </summary>
[Collection("Serial")]
public sealed class ContentCheckTests : IDisposable
{
    private readonly ContentSandbox box = new();

    public void Dispose() => box.Dispose();

    [Fact]
    public void The_shipped_content_and_bundles_pass()
    {
        var faults = ContentCheck.Run(ContentSandbox.ShippedContent, ContentSandbox.ShippedPackaged);
        // Warnings are left out here, and faults become strings so that a failure prints their
        // text.
        Assert.Empty(faults.Where(f => !f.isWarning).Select(f => f.ToString()));
        // Only kit and text files that other parts of the game still have to add may be missing.
        Assert.All(faults, f => Assert.Contains("names no content file yet", f.message));
    }

    private void Edit(string relative, Func<string, string> change)
    {
        string path = Path.Combine(box.ContentDir, relative);
        File.WriteAllText(path, change(File.ReadAllText(path)));
    }

    /// <summary>
    /// Takes the line number as the check reports it, counting from 1, and hands that line's cells
    /// to change, which may return fewer. Splitting on the line feed alone leaves a carriage
    /// return, if there is one, attached to the last cell.
    /// </summary>
    private static string ReplaceLine(string text, int lineNumber, Func<string[], string[]> change)
    {
        string[] lines = text.Split('\n');
        lines[lineNumber - 1] = string.Join(",", change(lines[lineNumber - 1].Split(',')));
        return string.Join("\n", lines);
    }

    [Fact]
    public void A_broken_copy_reports_each_fault_with_its_file_and_line()
    {
        // Level_0: line 3 loses a cell, line 4 gets a word for a number, line 5 an unknown blueprint owner,
        // line 8 (the first boss) a boss index past the car list.
        Edit("LevelsCSV/Level_0.csv", t =>
        {
            // Rows are altered in place and none is added or removed, so the later line numbers
            // still hold. Keeping 27 of 28 cells drops the last one.
            t = ReplaceLine(t, 3, c => c[..27]);
            t = ReplaceLine(t, 4, c => { c[(int)CSVPos.Difficulty] = "easy"; return c; });
            t = ReplaceLine(t, 5, c => { c[(int)CSVPos.GachaOwner] = "Character_Nobody"; return c; });
            // There are ten cars, with indexes 0 to 9, so 10 is the first index out of range.
            return ReplaceLine(t, 8, c => { c[(int)CSVPos.EnemyCar] = "10"; return c; });
        });
        Edit("LevelsCSV/VehiclesAwarded.csv", t => ReplaceLine(t, 2, c => { c[2] = "Character_Ghost"; return c; }));
        Edit("LevelsCSV/Vehicles.csv", t => ReplaceLine(t, 3, c => { c[(int)VehicleCSVPos.Speed2c] = "fast"; return c; }));
        Edit("IAPCosts/CoinBundleGemCosts.csv", t => ReplaceLine(t, 2, c => [c[0], c[1]]));
        Edit("OtherDesignOTA/ReviveCosts.txt", _ => "5,ten,20");
        File.Delete(Path.Combine(box.PackagedDir, "character_odette"));
        File.WriteAllText(Path.Combine(box.PackagedDir, "okitsets"), "not a zip");

        var errors = ContentCheck.Run(box.ContentDir, box.PackagedDir).Where(f => !f.isWarning).Select(f => f.ToString()).ToList();

        void Has(string file, int line, string fragment) =>
            Assert.Contains(errors, e => e.StartsWith("error: " + file + (line > 0 ? ":" + line + ":" : ":"), StringComparison.Ordinal) && e.Contains(fragment));
        Has("LevelsCSV/Level_0.csv", 3, "wrong number of columns: has 27, expected 28");
        Has("LevelsCSV/Level_0.csv", 4, "column Difficulty: 'easy' is not a number");
        Has("LevelsCSV/Level_0.csv", 5, "unknown car key 'Character_Nobody'");
        Has("LevelsCSV/Level_0.csv", 8, "boss index 10 is outside the car list");
        Has("LevelsCSV/VehiclesAwarded.csv", 2, "unknown car key 'Character_Ghost'");
        Has("LevelsCSV/Vehicles.csv", 3, "column Speed2c: 'fast' is not a whole number");
        Has("IAPCosts/CoinBundleGemCosts.csv", 2, "has 2, expected 3");
        Has("OtherDesignOTA/ReviveCosts.txt", 1, "'ten' is not a whole number");
        Has("packaged/manifest", 0, "names bundle 'character_odette', which the packaged folder lacks");
        Has("packaged/okitsets", 0, "does not open as a bundle");
        // The edited tables no longer match the packed design bundle either.
        Has("packaged/design", 0, "'LevelsCSV/Level_0.csv' differs from content/LevelsCSV/Level_0.csv");
    }

    [Fact]
    public void The_shipped_levels_make_three_worlds_with_bosses_and_gates()
    {
        LevelsCSV.ReadLevels(LevelsCSV.DefaultLevelTable, true);
        List<LevelInfo> levels = LevelsCSV.levelList!;
        Assert.True(levels.Count >= 30);
        Assert.Equal(new[] { "Tutorial_01", "Tutorial_02" }, levels.Take(2).Select(l => l.name));
        // FindIndex gives -1 when nothing matches, so the lower bound also demands that a boss
        // race exists. The upper bound puts it among the first seven levels.
        Assert.InRange(levels.FindIndex(l => l.gameMode == GameMode.BossRace), 0, 6);
        Assert.True(levels.Count(l => l.gameMode == GameMode.Endless) >= 2);
        Assert.Contains(levels, l => l.gameMode == GameMode.Endless && l.enviromentName == "Game_Endless");
        Assert.Contains(levels, l => l.gameMode == GameMode.Endless && l.enviromentName == "Kestrel Gulch Endless");
        Assert.True(levels.Count(l => l.requiredStars > 0) >= 3);
        foreach (MileStone m in Enum.GetValues<MileStone>().Where(m => m != MileStone.Default))
            Assert.True(levels.Count(l => l.mileStone == m) >= 2, m + " is used fewer than twice");

        // Each world ends on a boss race; its environment names the world.
        string World(LevelInfo l) => l.enviromentName switch
        {
            "Tutorial_01" or "Tutorial_02" or "Game_Endless" or "Varnby_Boss" => "Varnby Flats",
            "Kestrel_Gulch" or "Kestrel Gulch Endless" => "Kestrel Gulch",
            "Cinder Strand" or "Cinder_Boss" => "Cinder Strand",
            _ => "unknown " + l.enviromentName,
        };
        // An environment that World does not list becomes an extra "unknown" entry, which fails
        // the comparison below; a new environment therefore has to be added to the switch.
        var worlds = levels.Select(World).ToList();
        Assert.Equal(new[] { "Varnby Flats", "Kestrel Gulch", "Cinder Strand" }, worlds.Distinct());
        // LastIndexOf finds the world's final level in table order, so adding a level after a boss
        // race breaks this check.
        foreach (string world in worlds.Distinct())
            Assert.Equal(GameMode.BossRace, levels[worlds.LastIndexOf(world)].gameMode);

        // The first race is generous: its third star needs a fraction of the distance a base car covers.
        LevelInfo first = levels[0];
        Assert.Equal(MileStone.ReachFinish, first.mileStone);
        // Speed times race time is the distance covered, and the target must be under half of it:
        // at speed 20 for 60 seconds that is 1200, so the target must stay below 600.
        Assert.True(first.target3Star < LevelsCSV.GetCarLevels(0).Speed(1, 0) * first.finalRaceTime / 2);
        // Rewards and difficulty rise from the first world to the last.
        Assert.True(levels[^2].reward3star > levels[2].reward3star && levels[^1].difficulty > levels[2].difficulty);
    }

    [Fact]
    public void The_shipped_cars_follow_the_garage_and_upgrades_cost_more_each_step()
    {
        Assert.Equal(BundleNames.CarKeys, Enumerable.Range(0, 10).Select(i => LevelsCSV.GetCarLevels(i).carName));
        foreach (string car in BundleNames.CarKeys)
        {
            CarLevels levels = LevelsCSV.GetCarLevels(car)!;
            // Steps 2 to 4 are compared with the step before, so cost and speed must rise strictly
            // from step 1 to step 4 within a star level. Nothing is compared across star levels.
            for (int star = 1; star <= 3; star++)
                for (int step = 2; step <= 4; step++)
                {
                    Assert.True(levels.SpeedCost(star, step) > levels.SpeedCost(star, step - 1));
                    Assert.True(levels.Speed(star, step) > levels.Speed(star, step - 1));
                }
            Assert.True(CarCostsCSV.GetCarCost(car) >= 0);
        }
    }
}
