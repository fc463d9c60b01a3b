/*
 * Checks how cars are given their starting nodes and how long a race is, on small lane graphs from
 * LaneGraphFixture indexed as lanes[lane][node]. FindStartNodes or ForceAwake must run before
 * GetStartNode, and each GetStartNode call moves on to another slot, so the order of calls is part
 * of what is tested.
 */
using LugnutRally.Game.Track;
using Xunit;

namespace LugnutRally.Game.Tests.Track;

[Collection("Serial")]
public class WaypointMasterTests
{
    [Fact]
    public void Start_slots_go_right_middle_left_then_the_rows_behind_leaving_the_players_lane_empty()
    {
        var (master, lanes) = LaneGraphFixture.Build(3, 20, loop: true, startIndex: 5);
        master.FindStartNodes();
        var slots = new List<Waypoint>();
        for (int i = 0; i < 8; i++) slots.Add(master.GetStartNode());
        // The start row is node 5. The first three calls take it from lane 2 down to lane 0, then
        // each row behind gives only lanes 1 and 0. Node 2 is therefore 5 - 2 = 3 rows behind.
        var expected = new[]
        {
            lanes[2][5], lanes[1][5], lanes[0][5],
            lanes[1][4], lanes[0][4],
            lanes[1][3], lanes[0][3],
            lanes[1][2],
        };
        Assert.Equal(expected, slots);
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 2, 2, 3 }, slots.Select(WaypointMaster.RowsBehindStart));
    }

    [Fact]
    public void Endless_set_up_uses_slot_zero_so_the_first_car_gets_the_middle()
    {
        var (master, lanes) = LaneGraphFixture.Build(3, 20, loop: true, startIndex: 5);
        master.ForceAwake(new List<Waypoint> { lanes[0][5], lanes[1][5], lanes[2][5] }, endlessMode: true);
        Assert.Same(lanes[1][5], master.GetStartNode());
        var behind = Enumerable.Range(0, 7).Select(_ => master.GetStartNode()).ToList();
        Assert.DoesNotContain(behind, w => w.lane == lanes[1][5].lane);
    }

    /// <summary>
    /// The start is node 2. A loop counts all 40 nodes, an open lane of 12 counts 12 - 2 = 10, and
    /// 2000 stops at the cap.
    /// </summary>
    [Theory]
    [InlineData(40, true, 40)]
    [InlineData(2000, false, 1000)]
    [InlineData(12, false, 10)]
    public void Race_length_counts_one_lap_or_at_most_a_thousand_nodes(int nodes, bool loop, int expected)
    {
        var (master, _) = LaneGraphFixture.Build(1, nodes, loop, startIndex: 2);
        master.FindStartNodes();
        master.FindRaceLength();
        Assert.Equal(expected, master.RaceLength());
    }

    [Fact]
    public void Only_the_race_scenes_measure_at_creation()
    {
        var (master, _) = LaneGraphFixture.Build(3, 10, loop: true, scene: "Game");
        Assert.Same(master, WaypointMaster.instance);
        Assert.Equal(3, master.startNodes.Count);
        Assert.Equal(10, master.raceLength);
        var (other, _) = LaneGraphFixture.Build(3, 10, loop: true, scene: "SomewhereElse");
        Assert.Empty(other.startNodes);
        Assert.Equal(0, other.raceLength);
    }
}
