/*
 * Checks how obstacle kits and kit sets are read from JSON files in the override folder, and when
 * the built-in ones are used instead. The tests write their files through the fixture first, then
 * have the manager load, mostly through LoadSet, and only then look at the outcome. They judge it
 * by the identity of the loaded set or kit, which tells a built-in object from one read from a
 * file, and by the messages in the fixture's log. The level index is global, so the class runs in
 * the "Serial" collection, whose classes xUnit does not run in parallel with each other.
 */
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Track.ObstacleKits;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ObstacleKits;

/// <summary>Kit and kit-set files in the persistent folder's "OTA_Updates": overrides, bad files, unsafe names.</summary>
[Collection("Serial")]
public class KitFileTests
{
    /// <summary>
    /// Two rows: index 0 of each array is the first row, index 1 the second, so the arrays must
    /// have equal lengths. Zero leaves a lane empty. The asserts below show 9 read as Pickup1 and
    /// 15 as Obstacle9. A distance is a squared length, so 100 puts rows 10 units apart.
    /// </summary>
    private const string GoodKit = """
        { "distancesBetweenElements": [100, 100], "lane1": [9, 0], "lane2": [0, 15], "lane3": [13, 12],
          "lane1Height": [1, 0], "lane2Height": [0, 0], "lane3Height": [0, 0] }
        """;

    private static OkitSet LoadSet(ObstacleFixture f, int level = 4)
    {
        // The level index picks which set is loaded, so it must be in place before LoadKitSet
        // runs, and the test's files must be on disk by then too.
        Global.CurrentLevelInfo.levelIndex = level;
        f.Manager.LoadKitSet();
        return f.Manager.kitSet!;
    }

    [Fact]
    public void A_kit_set_file_with_kit_files_replaces_the_level_set()
    {
        using var f = new ObstacleFixture();
        // MyStart and MyGeneric get files below, while Easy_Swap gets none, so one load covers
        // both the file path and the fall back to the built-in kit.
        f.WriteOta("OKitSets/Level_4.txt", """{ "startBufferKits": ["MyStart"], "genericKits": ["MyGeneric", "Easy_Swap"] }""");
        f.WriteOta("OKits/MyStart.txt", GoodKit);
        // Only the first entry of lane 1 differs (2 instead of 9), so the asserts can tell which
        // file went into which pool: Obstacle2 here, Pickup1 in the start kit.
        f.WriteOta("OKits/MyGeneric.txt", GoodKit.Replace("[9, 0]", "[2, 0]"));
        var set = LoadSet(f);
        Assert.True(f.Logged("Updating Kit Set Level_4"));
        Assert.True(f.Logged("Updating Kit MyStart"));
        Assert.True(f.Logged("Using Kit Easy_Swap from resources"));
        Assert.Equal(OKitItem.Pickup1, set.startBufferKits.Single()!.lane1[0]);
        Assert.Equal(OKitItem.Obstacle9, set.startBufferKits.Single()!.lane2[1]);
        Assert.Equal(OKitItem.Obstacle2, set.genericKits[0]!.lane1[0]);
        // Same, not Equal: a kit taken from resources is the shared template itself and not a copy
        // of it.
        Assert.Same(KitTemplates.Get("Easy_Swap"), set.genericKits[1]);
        // A set from a file has no graded pools and no one-shots unless it names them.
        Assert.Empty(set.genericKitsMedium);
        Assert.Empty(set.genericKitsHard);
        Assert.Empty(set.oneShotKits);
        Assert.False(set.useExplicitOrder);
    }

    [Fact]
    public void Without_a_file_the_level_takes_its_built_in_set()
    {
        using var f = new ObstacleFixture();
        var set = LoadSet(f, 9);
        Assert.Same(Engine.Content.Resources.Load<GameObject>("OkitSets/Level_9")!.GetComponent<OkitSet>(), set);
        Assert.NotEmpty(set.genericKitsHard);
    }

    /// <summary>
    /// Each case breaks one rule. The text must be a JSON object, all seven arrays must be there
    /// and be as long as lane1, and an item must be a whole number in range: 22, -1, 1.5 and the
    /// string "9" are refused, not converted or clamped.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not JSON")]
    [InlineData("[1, 2, 3]", "not a JSON object")]
    [InlineData("""{ "distancesBetweenElements": [1], "lane1": [9], "lane2": [0], "lane3": [0], "lane1Height": [0], "lane2Height": [0] }""", "no \"lane3Height\"")]
    [InlineData("""{ "distancesBetweenElements": [1], "lane1": [9, 9], "lane2": [0, 0], "lane3": [0, 0], "lane1Height": [0, 0], "lane2Height": [0, 0], "lane3Height": [0, 0] }""", "\"distancesBetweenElements\" has 1 entries, lane1 has 2")]
    [InlineData("""{ "distancesBetweenElements": [1], "lane1": [22], "lane2": [0], "lane3": [0], "lane1Height": [0], "lane2Height": [0], "lane3Height": [0] }""", "\"lane1\"[0] is 22")]
    [InlineData("""{ "distancesBetweenElements": [1], "lane1": [0], "lane2": [-1], "lane3": [0], "lane1Height": [0], "lane2Height": [0], "lane3Height": [0] }""", "\"lane2\"[0] is -1")]
    [InlineData("""{ "distancesBetweenElements": [1], "lane1": [0], "lane2": [0], "lane3": [1.5], "lane1Height": [0], "lane2Height": [0], "lane3Height": [0] }""", "\"lane3\"[0] is 1.5")]
    [InlineData("""{ "distancesBetweenElements": [1], "lane1": ["9"], "lane2": [0], "lane3": [0], "lane1Height": [0], "lane2Height": [0], "lane3Height": [0] }""", "\"lane1\"[0] is \"9\"")]
    [InlineData("""{ "distancesBetweenElements": ["far"], "lane1": [9], "lane2": [0], "lane3": [0], "lane1Height": [0], "lane2Height": [0], "lane3Height": [0] }""", "not a number")]
    [InlineData("""{ "distancesBetweenElements": 5, "lane1": [9], "lane2": [0], "lane3": [0], "lane1Height": [0], "lane2Height": [0], "lane3Height": [0] }""", "is not an array")]
    public void A_bad_kit_file_is_logged_by_name_and_the_built_in_kit_is_used(string content, string reason)
    {
        using var f = new ObstacleFixture();
        // The same bad content goes under a name that has a built-in kit and one that has none.
        // Easy_Swap stays usable in both lists, so the set itself is kept and only the single
        // entries are under test.
        f.WriteOta("OKitSets/Level_4.txt", """{ "startBufferKits": ["Easy_Swap"], "genericKits": ["Easy_Swap", "Nowhere"] }""");
        f.WriteOta("OKits/Easy_Swap.txt", content);
        f.WriteOta("OKits/Nowhere.txt", content);
        var set = LoadSet(f);
        // Easy_Swap is named twice in the set, so its error may be logged more than once; the
        // first entry is enough.
        var error = f.LogSink.Entries.First(e => e.Level == LogLevel.Error && e.Message.Contains("Easy_Swap.txt")).Message;
        Assert.Contains("skipped", error);
        Assert.Contains(reason, error);
        Assert.Same(KitTemplates.Get("Easy_Swap"), set.startBufferKits[0]);
        Assert.Same(KitTemplates.Get("Easy_Swap"), set.genericKits[0]);
        // No built-in kit of that name: the entry stays empty.
        Assert.Null(set.genericKits[1]);
        // Nowhere fails twice: its file is skipped, then the lookup among the built-in kits finds
        // nothing and logs an error of its own.
        Assert.True(f.Logged("Kit Nowhere does not exist in Assets/Resources/OKits/", LogLevel.Error));
    }

    /// <summary>
    /// The cases run from text that does not parse, through lists of the wrong type or missing
    /// altogether, to a well-formed file whose names lead to no kit at all. Both the start list and
    /// the generic list are needed.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "startBufferKits": "Easy_Swap", "genericKits": ["Easy_Swap"] }""")]
    [InlineData("""{ "startBufferKits": ["Easy_Swap"], "genericKits": [3] }""")]
    [InlineData("""{ "genericKits": ["Easy_Swap"] }""")]
    [InlineData("""{ "startBufferKits": ["Easy_Swap"] }""")]
    [InlineData("""{ "startBufferKits": ["Missing_A"], "genericKits": ["Missing_B"] }""")]
    public void An_unusable_kit_set_file_is_logged_and_the_built_in_set_is_used(string content)
    {
        using var f = new ObstacleFixture();
        f.WriteOta("OKitSets/Level_4.txt", content);
        var set = LoadSet(f);
        // One and the same entry must name the file and say it was skipped; two separate messages
        // would not pass.
        Assert.Contains(f.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Level_4.txt") && e.Message.Contains("skipped"));
        Assert.Same(Engine.Content.Resources.Load<GameObject>("OkitSets/Level_4")!.GetComponent<OkitSet>(), set);
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../Outside")]
    [InlineData("Sub/Kit")]
    [InlineData("Sub\\Kit")]
    [InlineData("/etc/passwd")]
    [InlineData("C:Kit")]
    [InlineData("")]
    public void A_kit_name_that_could_leave_the_folder_is_logged_and_skipped(string name)
    {
        using var f = new ObstacleFixture();
        // Bait outside the kit folder: a good kit where a climbing name would land.
        f.WriteOta("Outside.txt", GoodKit);
        // This bait lies below the kit folder, so the "Sub/Kit" cases show that a name with a
        // separator is refused even where following it would stay inside.
        f.WriteOta("OKits/Sub/Kit.txt", GoodKit);
        // The name goes through the serializer so that a backslash is escaped. Pasted in raw,
        // "Sub\Kit" would be invalid JSON and the whole set would be refused instead of the one
        // name.
        f.WriteOta("OKitSets/Level_4.txt", "{ \"startBufferKits\": [\"Easy_Swap\"], \"genericKits\": [" + System.Text.Json.JsonSerializer.Serialize(name) + ", \"Easy_Swap\"] }");
        var set = LoadSet(f);
        Assert.Null(set.genericKits[0]);
        Assert.Same(KitTemplates.Get("Easy_Swap"), set.genericKits[1]);
        Assert.Contains(f.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Kit name '" + name + "' skipped"));
        // Compares the whole message, because for the empty name "Updating Kit " is the beginning
        // of any such message and a Contains would match another kit's line.
        Assert.DoesNotContain(f.LogSink.Entries, e => e.Message == "Updating Kit " + name);
    }

    [Fact]
    public void A_kit_file_that_is_a_link_out_of_the_folder_is_not_read()
    {
        using var f = new ObstacleFixture();
        string outside = Path.Combine(f.Persistent, "elsewhere.txt");
        // The target holds a good kit, so its content gives no reason to refuse it; only its place
        // outside the override folder does.
        File.WriteAllText(outside, GoodKit);
        // CreateSymbolicLink does not make parent folders, so the kit folder has to exist first.
        Directory.CreateDirectory(Path.Combine(f.OtaDir, "OKits"));
        File.CreateSymbolicLink(Path.Combine(f.OtaDir, "OKits", "Linked.txt"), outside);
        f.WriteOta("OKitSets/Level_4.txt", """{ "startBufferKits": ["Linked"], "genericKits": ["Easy_Swap"] }""");
        var set = LoadSet(f);
        Assert.False(f.Logged("Updating Kit Linked"));
        Assert.True(f.Logged("Kit Linked does not exist in Assets/Resources/OKits/"));
        // With no usable start kit the file is refused as a whole.
        Assert.Same(Engine.Content.Resources.Load<GameObject>("OkitSets/Level_4")!.GetComponent<OkitSet>(), set);
    }

    [Fact]
    public void An_OTA_folder_that_is_a_link_out_of_the_data_folder_is_not_read()
    {
        using var f = new ObstacleFixture();
        string outside = Path.Combine(Path.GetTempPath(), "lr-ota-outside-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(outside, "OKits"));
            Directory.CreateDirectory(Path.Combine(outside, "OKitSets"));
            File.WriteAllText(Path.Combine(outside, "OKits", "Foreign.txt"), GoodKit);
            File.WriteAllText(Path.Combine(outside, "OKitSets", "Level_4.txt"), """{ "startBufferKits": ["Foreign"], "genericKits": ["Foreign"] }""");
            // The link stands where the override folder would be, so nothing may go through
            // WriteOta before it: that path must still be free. The test's files go straight into
            // the outside folder.
            Directory.CreateSymbolicLink(f.OtaDir, outside);

            var set = LoadSet(f);

            Assert.False(f.Logged("Updating Kit Foreign"));
            Assert.Same(Engine.Content.Resources.Load<GameObject>("OkitSets/Level_4")!.GetComponent<OkitSet>(), set);
        }
        finally
        {
            // The outside folder belongs to this test and not to the fixture, so it is removed
            // here, also when an assert fails.
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void Laying_from_a_file_set_spawns_the_file_kits_items()
    {
        using var f = new ObstacleFixture();
        Global.CurrentLevelInfo.levelIndex = 4;
        // One kit serves as both start and generic kit, so the items are the same whichever list
        // is drawn from.
        f.WriteOta("OKitSets/Level_4.txt", """{ "startBufferKits": ["MyStart"], "genericKits": ["MyStart"] }""");
        f.WriteOta("OKits/MyStart.txt", GoodKit);
        // StartObstacleSpawn loads the set itself, so LoadSet is not needed here, but the level
        // index and both files must be ready.
        f.Manager.StartObstacleSpawn(f.Lanes[0][2]);
        f.Host.Run(5);
        // Row 0: a lugnut (lane 1) and a ramp (lane 3); row 1: obstacle 9 (lane 2) and a boost pad (lane 3).
        Assert.Equal(["Jump_Ramp_Small (Clone)", "OBS_Car_Hatchback", "Pickup_BoostPad_01 (Clone)", "Pickup_Lugnut_01 (Clone)"],
            f.Items().Select(i => i.name).OrderBy(n => n, StringComparer.Ordinal));
    }
}
