using LugnutRally.Engine.Content;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track.ObstacleKits;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ObstacleKits;

/// <summary>The shipped kits and kit sets: complete, readable, and harder with the level.</summary>
[Collection("Serial")]
public class KitContentTests
{
    // Laying finds a row at most about one node (8 units on our tracks) past the last one.
    private const float LongestStep = 7.5f;
    // Units of road a lane change needs, at the cars' top speeds.
    private const float LaneChangeRoom = 20f;

    private static IEnumerable<OkitSet> ShippedSets()
    {
        ItemTemplates.Register();
        LevelsCSV.Reset();
        int levels = LevelsCSV.numberOfLevels;
        Assert.True(levels >= 30, levels.ToString());
        for (int i = 0; i < levels; i++)
        {
            var set = Resources.Load<GameObject>("OkitSets/Level_" + i)?.GetComponent<OkitSet>();
            Assert.True(set != null, "no kit set for level " + i);
            yield return set!;
        }
    }

    [Fact]
    public void Every_level_has_a_set_whose_pools_are_all_filled_with_built_in_kits()
    {
        foreach (var set in ShippedSets())
        {
            foreach (var pool in new[] { set.startBufferKits, set.oneShotKits, set.genericKits, set.genericKitsMedium, set.genericKitsHard })
            {
                Assert.NotEmpty(pool);
                Assert.All(pool, k => Assert.True(k != null && k.IsComplete() && k.Rows > 0));
            }
            Assert.True(set.kitsUntilMedium < set.kitsUntilHard);
        }
    }

    [Fact]
    public void Later_levels_reach_their_harder_pools_no_later_than_earlier_ones()
    {
        var sets = ShippedSets().ToList();
        for (int i = 1; i < sets.Count; i++)
        {
            Assert.True(sets[i].kitsUntilMedium <= sets[i - 1].kitsUntilMedium, "level " + i);
            Assert.True(sets[i].kitsUntilHard <= sets[i - 1].kitsUntilHard, "level " + i);
            Assert.True(Blocking(sets[i].genericKitsHard) >= Blocking(sets[i - 1].genericKitsHard) - 0.05, "level " + i);
        }
        // The hard pool of the last world puts clearly more obstacles on the road than the tutorials' does.
        Assert.True(Blocking(sets[^1].genericKitsHard) > 2 * Blocking(sets[0].genericKitsHard));
        // The tutorials hold no rock, which ends a race.
        Assert.All(sets[0].genericKits.Concat(sets[0].genericKitsMedium).Concat(sets[1].genericKits), k =>
            Assert.DoesNotContain(OKitItem.Obstacle1, k!.lane1.Concat(k.lane2).Concat(k.lane3)));
    }

    [Fact]
    public void Moving_traffic_stays_out_of_the_two_easiest_bands_except_on_their_dodge_levels()
    {
        var sets = ShippedSets().ToList();
        var rows = LevelContent.BuiltInKits();
        OKitItem[] traffic = [OKitItem.Obstacle8, OKitItem.Obstacle9, OKitItem.Obstacle10];
        for (int i = 0; i < sets.Count; i++)
        {
            var row = rows[LevelsCSV.GetLevelInfo(i)!.name];
            if (row.band > 2 || row.theme == KitTheme.Traffic) continue;
            var s = sets[i];
            Assert.All(s.genericKits.Concat(s.genericKitsMedium).Concat(s.genericKitsHard), k =>
                Assert.False(k!.lane1.Concat(k.lane2).Concat(k.lane3).Any(traffic.Contains), "level " + i + " lays traffic"));
        }
    }

    public static TheoryData<int, FTUETriggerType> LessonPrompts() => new()
    {
        { 0, FTUETriggerType.LeftRight }, { 0, FTUETriggerType.SmashCrates }, { 0, FTUETriggerType.Objective },
        { 1, FTUETriggerType.BoostSmash }, { 1, FTUETriggerType.BoostSmashSpecial },
    };

    [Theory]
    [MemberData(nameof(LessonPrompts))]
    public void The_tutorials_lesson_kits_lay_the_triggers_of_their_prompts(int level, FTUETriggerType prompt)
    {
        var set = ShippedSets().ElementAt(level);
        Assert.True(set.HasTutorialTrigger((int)prompt), "level " + level + " " + prompt);
        Assert.All(set.tutorialKits, k => Assert.True(k != null && k.IsComplete()));
    }

    [Fact]
    public void No_pool_of_any_level_and_no_later_level_lays_a_tutorial_trigger()
    {
        var sets = ShippedSets().ToList();
        for (int i = 0; i < sets.Count; i++)
        {
            var s = sets[i];
            if (i > 1) Assert.Empty(s.tutorialKits);
            foreach (var k in s.startBufferKits.Concat(s.oneShotKits).Concat(s.genericKits).Concat(s.genericKitsMedium).Concat(s.genericKitsHard))
                Assert.DoesNotContain(k!.lane1.Concat(k.lane2).Concat(k.lane3), OKitItems.IsTutorialTrigger);
        }
        // The first race's left/right lesson is asked twice: the left swipe, then the right.
        Assert.Equal(2, sets[0].tutorialKits.Sum(k => k!.lane2.Count(c => c == OKitItem.TutorialLeftRight)));
    }

    // Obstacles per 100 units of road, over a pool.
    // A theme kit serves its level's objective (the dodge levels draw theirs in the hard pool too), not its difficulty.
    private static double Blocking(OKit?[] pool) =>
        pool.Where(k => !KitTemplates.Themes.Any(t => ReferenceEquals(KitTemplates.Get(t), k))).Average(k => 100.0 * Enumerable.Range(0, k!.Rows).Sum(i => Cells(k, i).Count(OKitItems.IsObstacle))
            / k.distancesBetweenElements.Take(k.Rows).Sum(d => Math.Sqrt(d)));

    private static OKitItem[] Cells(OKit k, int row) => [k.lane1[row], k.lane2[row], k.lane3[row]];

    public static TheoryData<string> Kits() => new(KitTemplates.All);

    [Theory]
    [MemberData(nameof(Kits))]
    public void Every_kit_leaves_a_way_through_that_a_car_can_steer(string name)
    {
        ItemTemplates.Register();
        var kit = KitTemplates.Get(name);
        Assert.NotNull(kit);
        float along = 0f, lastBlockedAt = float.NaN;
        bool[]? lastOpen = null;
        for (int i = 0; i < kit!.Rows; i++)
        {
            float step = MathF.Sqrt(kit.distancesBetweenElements[i]);
            Assert.True(step <= LongestStep, name + " row " + i + " steps " + step);
            along += step;
            var cells = Cells(kit, i);
            // Ramps are driven over; obstacles are not.
            bool[] open = cells.Select(c => !OKitItems.IsObstacle(c)).ToArray();
            Assert.True(open.Any(o => o), name + " row " + i + " blocks every lane");
            if (!open.All(o => o))
            {
                if (lastOpen != null)
                {
                    // Some open lane of this row lies within reach of an open lane of the last blocked row.
                    float room = along - lastBlockedAt;
                    bool reachable = Enumerable.Range(0, 3).Any(a => lastOpen[a] && Enumerable.Range(0, 3).Any(b => open[b] && Math.Abs(a - b) * LaneChangeRoom <= room));
                    Assert.True(reachable, name + " row " + i + ": no lane change fits in " + room + " units");
                }
                lastOpen = open;
                lastBlockedAt = along;
            }
            float[] heights = [kit.lane1Height[i], kit.lane2Height[i], kit.lane3Height[i]];
            for (int l = 0; l < 3; l++)
            {
                if (OKitItems.IsObstacle(cells[l]) || OKitItems.IsJump(cells[l]) || cells[l] == OKitItem.Pickup4) Assert.Equal(0f, heights[l]);
                if (cells[l] == OKitItem.None) Assert.Equal(0f, heights[l]);
            }
        }
        // Each kit opens with empty road, so it never crowds the end of the kit before it.
        Assert.True(Cells(kit, 0).All(c => c == OKitItem.None), name);
    }

    [Fact]
    public void Pickups_in_the_air_follow_a_ramp_in_their_lane()
    {
        ItemTemplates.Register();
        foreach (string name in KitTemplates.All)
        {
            var kit = KitTemplates.Get(name)!;
            for (int l = 0; l < 3; l++)
            {
                var lane = l switch { 0 => kit.lane1, 1 => kit.lane2, _ => kit.lane3 };
                var height = l switch { 0 => kit.lane1Height, 1 => kit.lane2Height, _ => kit.lane3Height };
                for (int i = 0; i < kit.Rows; i++)
                    if (height[i] > 1f)
                        Assert.True(lane.Take(i).Any(OKitItems.IsJump), name + " lane " + (l + 1) + " row " + i + " floats with no ramp before it");
            }
        }
    }
}
