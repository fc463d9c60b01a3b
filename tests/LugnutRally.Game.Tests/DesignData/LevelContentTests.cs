/*
 * Runs the level tables, the templates built from them and the content check against sandbox
 * content. One test inserts a level and registers the kit, boss and art templates, then loads them
 * by level index to see that later levels kept their own data one index further on; another pins
 * the values of the unedited content. The check tests damage one file, run ContentCheck and look
 * for an error at an exact file and line, or run it over the shipped content and expect none. File
 * edits have to come before registration or the check, since those read what is on disk.
 */
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.Race;
using LugnutRally.Game.Tests.ContentDelivery;
using LugnutRally.Game.Track.ArtKits;
using LugnutRally.Game.Track.ObstacleKits;
using Xunit;

namespace LugnutRally.Game.Tests.DesignData;

/// <summary>Each level's kits, world and boss come from content by level name, and the content check holds the files together.</summary>
[Collection("Serial")]
public sealed class LevelContentTests : IDisposable
{
    /// <summary>
    /// The default constructor is used here, not copyShipped: false, because the tests edit and
    /// load the real level files through ContentDir.
    /// </summary>
    private readonly ContentSandbox box = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// one case's damaged files don't reach the next.
    /// </summary>
    public void Dispose() => box.Dispose();

    /// <summary>
    /// Hands the file to change as a list in which index i is file line i + 1, index 0 being the
    /// header. Trailing newlines are cut first, so a row added at the end lands on the line right
    /// after the last row, and one newline is put back on writing.
    /// </summary>
    private void Edit(string relative, Func<List<string>, List<string>> change)
    {
        string path = Path.Combine(box.ContentDir, relative);
        var lines = File.ReadAllText(path).TrimEnd('\n').Split('\n').ToList();
        File.WriteAllText(path, string.Join("\n", change(lines)) + "\n");
    }

    /// <summary>
    /// Copies the row at index at, puts the name to in its first cell and inserts the copy in
    /// front, so the source row and the ones after it move down by one. A newTheme replaces the
    /// fourth cell; null leaves the copied theme.
    /// </summary>
    private static List<string> Renamed(List<string> lines, int at, string from, string to, string? newTheme = null)
    {
        string[] cells = lines[at].Split(',');
        cells[0] = to;
        if (newTheme != null) cells[3] = newTheme;
        lines.Insert(at, string.Join(",", cells));
        return lines;
    }

    [Fact]
    public void A_level_inserted_in_the_table_shifts_no_other_levels_kits_world_or_boss()
    {
        // A new race before Varnby_03 (as line 4, level 2): every later level moves on one index.
        Edit("LevelsCSV/Level_0.csv", l => Renamed(l, 3, "Varnby_03", "Varnby_Extra"));
        // The kit table gets the same extra level as the level table. Its theme differs from the
        // row it was copied from, otherwise index 2 and index 3 would give the same kits and a
        // wrong shift would go unseen.
        Edit("LevelsCSV/LevelKits.csv", l => Renamed(l, 3, "Varnby_03", "Varnby_Extra", newTheme: "Crates"));
        box.NewRun();

        KitSetTemplates.Register();
        BossSettingsTemplates.Register();
        ArtKitsCatalog.Register();

        // Loads the kit set template of a level index and returns its generic kit paths; a missing
        // template fails the test here with a null reference.
        string[] Generic(int index) => Resources.Load<GameObject>(KitSetTemplates.PathOf(index))!.GetComponent<OkitSet>()!.genericKitsPaths;
        Assert.Contains("OKits/Theme_Crate_Rows", Generic(2));
        Assert.Contains("OKits/Theme_Lugnut_Weave", Generic(3)); // Varnby_03, one further on
        // Index 6 was the first boss before the insertion. It is now the race that was at 5, so it
        // must have no boss settings, while the boss at 7 keeps its length of 30 and the last one,
        // moved from 33 to 34, keeps 45.
        Assert.Null(Resources.Load<GameObject>(BossSettingsTemplates.PathOf(6)));
        Assert.Equal(30f, Resources.Load<GameObject>(BossSettingsTemplates.PathOf(7))!.GetComponent<BossSettings>()!.bossGameLength);
        Assert.Equal(45f, Resources.Load<GameObject>(BossSettingsTemplates.PathOf(34))!.GetComponent<BossSettings>()!.bossGameLength);
        // Kestrel_01 moved from 12 to 13 and keeps its world.
        Assert.StartsWith("KGL_", ArtKitsCatalog.SetOf("Level_13")!.genericKits[0]!.name, StringComparison.Ordinal);
        // Index 12 now holds the level that was at 11, so it must show that level's art and not
        // the KGL_ art that index 12 had before.
        Assert.StartsWith("VRN_", ArtKitsCatalog.SetOf("Level_12")!.genericKits[0]!.name, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_levels_keep_their_kits_worlds_and_bosses()
    {
        // No edit comes before these calls, so the values below are those of the content as it
        // ships. A deliberate change to those levels has to be made here too.
        KitSetTemplates.Register();
        BossSettingsTemplates.Register();
        ArtKitsCatalog.Register();

        var first = Resources.Load<GameObject>(KitSetTemplates.PathOf(1))!.GetComponent<OkitSet>()!;
        Assert.Equal(["OKits/Start_Boost_Lane"], first.startBufferKitsPaths);
        Assert.Contains("OKits/Theme_Boost_Line", first.genericKitsPaths);
        Assert.Empty(ArtKitsCatalog.SetOf("Level_0")!.oneShotKits);
        Assert.Equal(5, ArtKitsCatalog.SetOf("Level_0")!.genericKits.Length);
        Assert.NotEmpty(ArtKitsCatalog.SetOf("Level_2")!.oneShotKits);
        // The four boss indices and the two arrays below run in the same order: index 22, for
        // example, is third and so has length 40 and gets the boost.
        var bosses = new[] { 6, 11, 22, 33 }.Select(i => Resources.Load<GameObject>(BossSettingsTemplates.PathOf(i))!.GetComponent<BossSettings>()!).ToArray();
        Assert.Equal(new[] { 30f, 35f, 40f, 45f }, bosses.Select(b => b.bossGameLength));
        Assert.Equal(new[] { false, false, true, true }, bosses.Select(b => b.bossGetsMinigameBoost));
        Assert.StartsWith("CDS_", ArtKitsCatalog.SetOf("Level_23")!.genericKits[0]!.name, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each value names one way of breaking the content; the switch in the test below carries it
    /// out.
    /// </summary>
    public enum Fault { LevelWithoutKits, KitsTwice, KitsForNoLevel, UnknownWorld, BossWithoutSettings, SettingsForARace, UnknownScene, NoKitSetFile }

    [Theory]
    [InlineData(Fault.LevelWithoutKits, "LevelsCSV/Level_0.csv", 6, "level 'Varnby_05' has no row in LevelsCSV/LevelKits.csv")]
    [InlineData(Fault.KitsTwice, "LevelsCSV/LevelKits.csv", 6, "level 'Varnby_04' is listed twice")]
    [InlineData(Fault.KitsForNoLevel, "LevelsCSV/LevelKits.csv", 36, "level 'Ghost_Level' is not in the level table")]
    [InlineData(Fault.UnknownWorld, "LevelsCSV/LevelKits.csv", 3, "column World: 'Atlantis' has no art kits")]
    [InlineData(Fault.BossWithoutSettings, "LevelsCSV/Level_0.csv", 24, "boss race 'Kestrel_Boss' has no row in LevelsCSV/BossSettings.csv")]
    [InlineData(Fault.SettingsForARace, "LevelsCSV/BossSettings.csv", 6, "level 'Varnby_03' is not a boss race")]
    [InlineData(Fault.UnknownScene, "LevelsCSV/Level_0.csv", 4, "column EnviromentName: 'Nowhere' is no scene of the game")]
    [InlineData(Fault.NoKitSetFile, "LevelsCSV/Level_0.csv", 9, "level 7 has no kit set file OkitSets/Level_7.prefab")]
    public void The_content_check_holds_levels_kits_bosses_and_scenes_together(Fault fault, string file, int line, string fragment)
    {
        switch (fault)
        {
            case Fault.LevelWithoutKits: Edit("LevelsCSV/LevelKits.csv", l => { l.RemoveAt(5); return l; }); break;
            case Fault.KitsTwice: Edit("LevelsCSV/LevelKits.csv", l => { l.Insert(4, l[4]); return l; }); break;
            case Fault.KitsForNoLevel: Edit("LevelsCSV/LevelKits.csv", l => { l.Add("Ghost_Level,Varnby Flats,0,None,6,12,Full,"); return l; }); break;
            case Fault.UnknownWorld: Edit("LevelsCSV/LevelKits.csv", l => { l[2] = l[2].Replace("Varnby Flats", "Atlantis", StringComparison.Ordinal); return l; }); break;
            // The comma in the prefix makes the whole first cell match, so a level whose name
            // merely begins the same would stay.
            case Fault.BossWithoutSettings: Edit("LevelsCSV/BossSettings.csv", l => { l.RemoveAll(x => x.StartsWith("Kestrel_Boss,", StringComparison.Ordinal)); return l; }); break;
            case Fault.SettingsForARace: Edit("LevelsCSV/BossSettings.csv", l => { l.Add("Varnby_03,30,0.9,0,5,1"); return l; }); break;
            case Fault.UnknownScene: Edit("LevelsCSV/Level_0.csv", l => { l[3] = l[3].Replace(",Game_Endless,", ",Nowhere,", StringComparison.Ordinal); return l; }); break;
            case Fault.NoKitSetFile: File.Delete(Path.Combine(box.ContentDir, "OkitSets/Level_7.prefab")); break;
        }
        // The check is given IsRegistered as its test for scene names, so the scenes have to be
        // registered before it runs; otherwise valid names would be reported too.
        var scenes = new HeadlessHost().Runtime.Scenes;
        GameScenes.RegisterAll(scenes);

        // Warnings are left out, so a finding that is only a warning can't satisfy the assertion.
        var errors = ContentCheck.Run(box.ContentDir, null, scenes.IsRegistered).Where(f => !f.isWarning).Select(f => f.ToString()).ToList();

        Assert.Contains(errors, e => e.StartsWith("error: " + file + ":" + line + ":", StringComparison.Ordinal) && e.Contains(fragment, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_environments_are_all_scenes_of_the_game()
    {
        var scenes = new HeadlessHost().Runtime.Scenes;
        GameScenes.RegisterAll(scenes);
        // Reads the shipped directory itself and not the sandbox's ContentDir.
        var faults = ContentCheck.Run(ContentSandbox.ShippedContent, null, scenes.IsRegistered);
        // Compares the messages and not a count, so a failure shows which errors were found.
        Assert.Empty(faults.Where(f => !f.isWarning).Select(f => f.ToString()));
    }
}
