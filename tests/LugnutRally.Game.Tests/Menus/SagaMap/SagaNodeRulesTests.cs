/*
 * Checks the rules that decide how a level's node looks and behaves on the map: locked or open,
 * its stars, its star gate, boss triggers, the third reward's label and the level's world. The
 * constructor installs a five-level table, and the tests then write stars and gate taps to
 * SettingsKeys before asking SagaNodeRules for a verdict. Level arguments are zero-based indexes,
 * so index 3 is the gated level and index 4 the boss.
 */
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus.Map;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Tests.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Menus.Map;

/// <summary>
/// The level table and the saved settings are static, so these tests must not run beside others
/// that change them; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Serial")]
public sealed class SagaNodeRulesTests : ProgressTestBase
{
    // Five levels: level 3 (index 3) has a gate of 4 stars, level index 4 is a boss race.
    public SagaNodeRulesTests()
    {
        GiveLevelTable(5);
        LevelsCSV.levelList![3].requiredStars = 4;
        LevelsCSV.levelList![4].gameMode = GameMode.BossRace;
        LevelsCSV.levelList![4].enemyCarID = 2;
    }

    /// <summary>
    /// Writes best stars from level 0 upwards and leaves later levels untouched, so a second call
    /// overwrites only the levels it lists.
    /// </summary>
    private static void Finished(params int[] stars)
    {
        for (int i = 0; i < stars.Length; i++) SettingsKeys.finishedLevel.Set(i, stars[i]);
    }

    [Fact]
    public void A_fresh_player_has_only_the_first_level_open()
    {
        var first = SagaNodeRules.Status(0);
        Assert.False(first.locked);
        Assert.Equal(NodeState.Unlocked, first.state);
        Assert.Equal(-1, first.starsUnlocked);
        for (int i = 1; i < 5; i++) Assert.True(SagaNodeRules.Status(i).locked, "level index " + i);
        Assert.Equal(0, SagaNodeRules.ActiveLevel(5));
    }

    /// <summary>
    /// A locked level reports no state at all, hence the null rows. Three stars make a node
    /// Completed, while two leave it Unlocked. A stored 0 counts the same as no star for opening
    /// the next level.
    /// </summary>
    [Theory]
    // best stars of levels 0..n, level asked, locked, stars shown, state
    [InlineData(new[] { 1 }, 1, false, 0, NodeState.Unlocked)]    // one star on level 1 opens level 2
    [InlineData(new[] { 0 }, 1, true, 0, null)]                   // finished without a star opens nothing
    [InlineData(new[] { 2, 3 }, 1, false, 3, NodeState.Completed)]
    [InlineData(new[] { 2 }, 0, false, 2, NodeState.Unlocked)]
    [InlineData(new[] { 3, 1 }, 2, false, 0, NodeState.Unlocked)]
    [InlineData(new[] { 3, 0 }, 2, true, 0, null)]
    public void A_level_opens_once_the_one_before_has_a_star(int[] best, int level, bool locked, int stars, NodeState? state)
    {
        Finished(best);
        var s = SagaNodeRules.Status(level);
        Assert.Equal(locked, s.locked);
        Assert.Equal(stars, s.levelStarCount);
        Assert.Equal(state, s.state);
    }

    [Theory]
    // stars collected elsewhere, gate already tapped, gate shown
    [InlineData(3, false, StarGateType.GATE_NOT_ENOUGH_STARS)]   // one short of the total
    [InlineData(4, false, StarGateType.GATE_NOT_TAPPED)]         // at the total: one more tap
    [InlineData(9, false, StarGateType.GATE_NOT_TAPPED)]
    [InlineData(4, true, StarGateType.NO_GATE)]
    public void A_star_gate_needs_its_total_and_then_a_tap(int stars, bool tapped, StarGateType expected)
    {
        // Three levels finished; the rest of the stars sit on levels 0..2.
        Finished(Math.Min(3, stars), Math.Max(1, Math.Min(3, stars - 3)), Math.Max(1, stars - 6));
        // Each of the three levels gets at least one star so that level 3 is not locked for want
        // of a star before it. That floor can overshoot: asking for 3 gives 3 + 1 + 1 = 5.
        int total = Inventory.StarCount();
        Assert.True(total >= stars, "fixture has " + total + " stars");
        // Takes the surplus off level 0, which holds three stars in these rows. For 3 wanted and 5
        // present it becomes 3 - 2 = 1, giving 1 + 1 + 1; for 9 the spread is already exact.
        if (total != stars) SettingsKeys.finishedLevel.Set(0, 3 - (total - stars));
        Assert.Equal(stars, Inventory.StarCount());
        if (tapped) SettingsKeys.gateUnlocked.Set(3, 1);

        Assert.Equal(expected, SagaNodeRules.Status(3).gate);
    }

    [Fact]
    public void Tapping_an_open_gate_opens_it_for_good_and_a_short_gate_stays_shut()
    {
        // Three stars in all, one short of the gate's four, so the tap must be refused and nothing
        // stored.
        Finished(1, 1, 1);
        Assert.False(SagaNodeRules.OpenGate(3));
        Assert.Equal(0, SettingsKeys.gateUnlocked.Get(3));

        // Raising level 0 to two stars brings the total to exactly four, which is enough.
        Finished(2, 1, 1);
        Assert.True(SagaNodeRules.OpenGate(3));
        Assert.Equal(1, SettingsKeys.gateUnlocked.Get(3));
        // The opened gate has to reach the store, not just memory, or it would be shut again after
        // a restart.
        Assert.True(Store.SaveCount > 0);
        Assert.Equal(StarGateType.NO_GATE, SagaNodeRules.Status(3).gate);
    }

    [Fact]
    public void A_boss_level_is_a_boss_node_with_boss_triggers()
    {
        var locked = SagaNodeRules.Status(4);
        Assert.True(locked.boss);
        Assert.Equal("Boss_Locked", SagaNodeRules.Trigger(locked.state, locked.boss));

        // A star on index 3 opens the boss at index 4, although the gate of index 3 was never
        // tapped here.
        Finished(1, 1, 1, 1);
        var open = SagaNodeRules.Status(4);
        Assert.False(open.locked);
        Assert.Equal("Boss_Unlocked", SagaNodeRules.Trigger(open.state, open.boss));
        Assert.Null(SagaNodeRules.Trigger(null, boss: false));
        Assert.False(SagaNodeRules.Status(2).boss);
    }

    /// <summary>
    /// The box counts as empty only when all four contents are zero, and even then a number is
    /// shown only if there is a three-star reward to show; with reward3 at 0 the text stays "reward
    /// box".
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 500, false)]   // empty box: the three-star reward is shown as a number
    [InlineData(0, 0, 0, 1, 500, true)]    // a blueprint in the box: "reward box"
    [InlineData(100, 0, 0, 0, 500, true)]
    [InlineData(0, 0, 0, 0, 0, true)]
    public void The_third_reward_reads_reward_box_unless_the_box_is_empty(int lugnuts, int gems, int magnets, int blueprints, int reward3, bool box)
    {
        var level = new LevelInfo { gachaLugnuts = lugnuts, gachaLightning = gems, gachaMagnets = magnets, gachaBlueprints = blueprints, reward3star = reward3 };
        Assert.Equal(box, SagaNodeRules.ThirdRewardIsBox(level));
    }

    /// <summary>
    /// The names come with underscores or spaces and with different endings. "Game_Endless"
    /// contains no world's name and still has to give Varnby.
    /// </summary>
    [Theory]
    [InlineData("Game_Endless", MapWorld.Varnby)]
    [InlineData("Kestrel Gulch Endless", MapWorld.Kestrel)]
    [InlineData("Cinder_Boss", MapWorld.Cinder)]
    public void Each_level_belongs_to_the_world_of_its_environment(string env, MapWorld world) =>
        Assert.Equal(world, SagaNodeRules.WorldOf(new LevelInfo { enviromentName = env }));
}
