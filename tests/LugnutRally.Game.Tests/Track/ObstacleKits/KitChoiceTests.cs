/*
 * Checks the order in which ObstacleManager.ChooseNewKit draws from the pools of a kit set. The
 * first letter of a kit's name tells its pool, so a run of draws becomes a string such as SGGGM
 * that can be compared whole. Draws change the manager's kitsSpawned and oneshotSpawned, so a test
 * takes a new fixture or resets both before it counts from the first kit again.
 */
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Track.ObstacleKits;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ObstacleKits;

[Collection("Serial")]
public class KitChoiceTests
{
    private static OKit?[] Pool(string letter, int count) =>
        Enumerable.Range(0, count).Select(i => ObstacleFixture.Kit(letter + i, ("...", 1f, 0f))).ToArray<OKit?>();

    private static OkitSet Set(int starts, int oneShots, int generic, int medium, int hard, int untilMedium = 5, int untilHard = 10)
    {
        var set = GameObject.CreateTemplate("Set").AddComponent<OkitSet>();
        set.startBufferKits = Pool("S", starts);
        set.oneShotKits = Pool("O", oneShots);
        set.genericKits = Pool("G", generic);
        set.genericKitsMedium = Pool("M", medium);
        set.genericKitsHard = Pool("H", hard);
        set.kitsUntilMedium = untilMedium;
        set.kitsUntilHard = untilHard;
        return set;
    }

    /// <summary>
    /// Each step of the range is a real draw that moves the manager on, so calling this twice
    /// continues the run and doesn't repeat it.
    /// </summary>
    private static string Sequence(ObstacleManager m, int kits) =>
        string.Concat(Enumerable.Range(0, kits).Select(_ => m.ChooseNewKit()!.name[0]));

    /// <summary>
    /// A threshold is the number of the first kit from the harder pool. With 5 and 10, kit 1 is the
    /// start kit, 2 to 4 are generic, 5 to 9 medium and 10 to 14 hard. Two start kits in the pool
    /// still give a single S, and with both thresholds at 1 the start kit still comes first.
    /// </summary>
    [Theory]
    // start, one-shot, generic, medium, hard pool sizes; thresholds; the pools of kits 1 to 14
    [InlineData(2, 0, 3, 2, 2, 5, 10, "SGGGMMMMMHHHHH")]
    [InlineData(1, 0, 1, 0, 2, 5, 10, "SGGGGGGGGHHHHH")]   // no medium pool: generic until hard
    [InlineData(1, 0, 1, 2, 0, 5, 10, "SGGGMMMMMMMMMM")]   // no hard pool: medium stays
    [InlineData(1, 0, 2, 0, 0, 5, 10, "SGGGGGGGGGGGGG")]   // a set read from a file has neither
    [InlineData(1, 0, 1, 1, 1, 3, 6, "SGMMMHHHHHHHHH")]
    [InlineData(1, 0, 1, 1, 1, 1, 1, "SHHHHHHHHHHHHH")]
    public void Kits_come_from_the_start_generic_medium_and_hard_pools_by_number(
        int starts, int oneShots, int generic, int medium, int hard, int untilMedium, int untilHard, string expected)
    {
        using var f = new ObstacleFixture(length: 4);
        f.Manager.kitSet = Set(starts, oneShots, generic, medium, hard, untilMedium, untilHard);
        Assert.Equal(expected, Sequence(f.Manager, expected.Length));
        Assert.Equal(expected.Length, f.Manager.kitsSpawned);
        Assert.False(f.Manager.oneshotSpawned);
    }

    /// <summary>
    /// Medium begins at kit 6 in both cases. With a start kit, the lessons are kits 2 to 4 and only
    /// kit 5 is generic; without one, they are kits 1 to 3 and leave 4 and 5 generic.
    /// </summary>
    [Theory]
    [InlineData(1, "SLLLGMMMMM")]   // lessons count towards the harder pools
    [InlineData(0, "LLLGGMMMMM")]   // no start kit: the lessons open the road
    public void A_tutorial_sets_lessons_follow_the_start_kit_once_each_in_order(int starts, string expected)
    {
        using var f = new ObstacleFixture(length: 4);
        var set = Set(starts, 0, 1, 1, 0, untilMedium: 6);
        set.tutorialKits = Pool("L", 3);
        f.Manager.kitSet = set;
        var names = Enumerable.Range(0, expected.Length).Select(_ => f.Manager.ChooseNewKit()!.name).ToList();
        Assert.Equal(expected, string.Concat(names.Select(n => n[0])));
        Assert.Equal(["L0", "L1", "L2"], names.Where(n => n[0] == 'L'));
    }

    [Fact]
    public void Explicit_order_runs_through_the_list_then_repeats_the_last_kit()
    {
        using var f = new ObstacleFixture(length: 4);
        var set = Set(1, 1, 1, 1, 1);
        set.useExplicitOrder = true;
        set.explicitOrderKits = Pool("E", 3);
        f.Manager.kitSet = set;
        var names = Enumerable.Range(0, 6).Select(_ => f.Manager.ChooseNewKit()!.name).ToArray();
        Assert.Equal(["E0", "E1", "E2", "E2", "E2", "E2"], names);
        // Repeats of the last kit aren't counted, so six draws leave the number at 3. The other
        // pools are filled here and yet give nothing.
        Assert.Equal(3, f.Manager.kitsSpawned);
    }

    [Fact]
    public void A_one_shot_kit_comes_by_the_twelfth_kit_and_never_twice()
    {
        using var f = new ObstacleFixture(length: 4);
        var positions = new HashSet<int>();
        for (int seed = 0; seed < 300; seed++)
        {
            GameRandom.Seed(seed);
            // One manager serves all 300 seeds, so its count and its one-shot flag must go back to
            // the start, or later runs would carry on from the one before.
            f.Manager.kitsSpawned = 0;
            f.Manager.oneshotSpawned = false;
            f.Manager.kitSet = Set(1, 2, 2, 2, 2);
            string seq = Sequence(f.Manager, 30);
            Assert.Equal('S', seq[0]);
            Assert.Equal(1, seq.Count(c => c == 'O'));
            int at = seq.IndexOf('O');
            // Positions count from 0, so 1 to 11 are the second to the twelfth kit; the first is
            // the start kit.
            Assert.InRange(at, 1, 11);
            positions.Add(at);
            // The draw counts as a kit: the kits around the one-shot keep their numbers.
            Assert.Equal(30, f.Manager.kitsSpawned);
        }
        // Early one-shots are a one-in-ten draw, so over many races most positions turn up, the 12th the most.
        Assert.Contains(11, positions);
        // Eleven positions are possible, and eight of them must turn up over the 300 seeds.
        Assert.True(positions.Count >= 8, string.Join(",", positions));
    }

    [Fact]
    public void An_empty_one_shot_list_draws_nothing()
    {
        using var f = new ObstacleFixture(length: 4);
        f.Manager.kitSet = Set(1, 0, 1, 0, 0);
        // Twenty draws go well past the twelfth kit, by which a filled one-shot pool would have
        // given its kit.
        Sequence(f.Manager, 20);
        Assert.False(f.Manager.oneshotSpawned);
    }
}
