/*
 * Checks the curve that a lane node lays towards the next node: which four control points it
 * takes, how points on it are computed, and how a car looks ahead along it. GenereateSplineList
 * gathers the control points, SplinePositionAtPoint evaluates them, and NextSplinePos steps along
 * the result. The points are stored, so after a node moves the curves that use it must be
 * generated again before they are read.
 */
using System.Numerics;
using LugnutRally.Game.Track;
using Xunit;

namespace LugnutRally.Game.Tests.Track;

[Collection("Serial")]
public class WaypointTests
{
    [Fact]
    public void Catmull_rom_passes_through_its_middle_points()
    {
        var p0 = new Vector3(0, 0, 0); var p1 = new Vector3(1, 2, 3); var p2 = new Vector3(4, 1, 7); var p3 = new Vector3(9, 0, 8);
        Assert.Equal(p1, Waypoint.ReturnCatmullRom(0f, p0, p1, p2, p3));
        var end = Waypoint.ReturnCatmullRom(1f, p0, p1, p2, p3);
        // The start is compared exactly, but at 1 the terms are summed in floating point, so a
        // small tolerance is allowed.
        Assert.True(Vector3.Distance(p2, end) < 1e-5f);
    }

    [Fact]
    public void A_node_without_a_backward_link_leaves_along_the_line_to_the_next()
    {
        var (_, lanes) = LaneGraphFixture.Build(1, 5, loop: false);
        var first = lanes[0][0];
        // Moving the third node sideways bends the lane. With no node behind it, the first node
        // stands in as its own control point 0.
        first.nodeForward!.nodeForward!.transform.position = new Vector3(6, 0, 20);
        first.GenereateSplineList();
        Assert.Same(first, first.controlPointsList![0]);
        // Leaving the node, the curve heads at the next node (x stays ~0), not sideways toward the bend.
        var near = first.SplinePositionAtPoint(0.05f);
        // The lane lies at x = -4, so adding 4 leaves only the sideways drift.
        Assert.True(MathF.Abs(near.X + 4f) < 0.05f && near.Z > 0f, near.ToString());
    }

    [Fact]
    public void A_node_two_from_the_end_of_an_open_lane_uses_the_last_node_twice()
    {
        var (_, lanes) = LaneGraphFixture.Build(1, 5, loop: false);
        var n = lanes[0][3];
        n.GenereateSplineList();
        Assert.Same(lanes[0][4], n.controlPointsList![2]);
        Assert.Same(lanes[0][4], n.controlPointsList[3]);
        Assert.True(n.hasGeneratedList);
        var last = lanes[0][4];
        // The flag is cleared by hand first, so the check after the call shows that a node with
        // nothing ahead of it does not set it.
        last.hasGeneratedList = false;
        last.GenereateSplineList();
        Assert.False(last.hasGeneratedList);
    }

    [Fact]
    public void A_linear_node_runs_straight_and_extrapolates_past_one()
    {
        var (_, lanes) = LaneGraphFixture.Build(1, 5, loop: false);
        var n = lanes[0][1];
        // This node would be the fourth control point and would bend a curve; a linear node
        // ignores it. Nodes are 10 apart, so 1.5 from z = 10 gives 10 + 15 = 25.
        lanes[0][3].transform.position = new Vector3(30, 0, 30);
        n.linear = true;
        n.GenereateSplineList();
        var p = n.SplinePositionAtPoint(1.5f);
        Assert.Equal(new Vector3(-4, 0, 25), p);
    }

    [Theory]
    [InlineData(0.0f, 45f, 1.05f)]   // 3.5 units past the node: steps of 0.05 until √45 ≈ 6.7 units further on
    [InlineData(1.6f, 45f, 1.6f)]    // already at or past 1.5: no stepping
    [InlineData(0.2f, 1f, 0.2f)]     // the first point is far enough already
    public void Look_ahead_steps_until_far_enough(float from, float minDistance, float expected)
    {
        // The minimum distance is given squared. In the first case the point is 10t - 3.5 units
        // from the origin: t = 1.0 gives 6.5, short of 6.7, and t = 1.05 gives 7.0. In the third,
        // 0.2 is already 2 + 5 = 7 units away.
        var (_, lanes) = LaneGraphFixture.Build(1, 6, loop: false);
        var n = lanes[0][2];
        var origin = from == 0.0f ? n.RealPosition() + new Vector3(0, 0, 3.5f) : n.RealPosition() - new Vector3(0, 0, 5f);
        var r = n.NextSplinePos(origin, from, minDistance);
        Assert.Equal(expected, r.lerpValue, 3);
        Assert.Equal(n.SplinePositionAtPoint(r.lerpValue), r.position);
    }

    [Fact]
    public void Look_ahead_reuses_one_record_and_allocates_nothing()
    {
        var (_, lanes) = LaneGraphFixture.Build(1, 6, loop: false);
        var n = lanes[0][2];
        // This call comes before the measurement so that one-time allocations are not counted.
        // Each later call on the node returns the same object, so a caller must read a result
        // before asking for the next.
        var first = n.NextSplinePos(n.RealPosition(), 0f, 45f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        SplinePosition? last = null;
        for (int i = 0; i < 10_000; i++) last = n.NextSplinePos(n.RealPosition(), (i % 20) * 0.05f, 45f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, last);
    }

    [Fact]
    public void Regenerate_rebuilds_the_curves_behind_a_moved_node()
    {
        var (_, lanes) = LaneGraphFixture.Build(1, 8, loop: false);
        var lane = lanes[0];
        for (int i = 0; i < 8; i++) lane[i].GenereateSplineList();
        lane[6].transform.position = new Vector3(5, 0, 60);
        lane[6].RegenerateList();
        // Control points run from the node behind to the second node ahead, so node 6 is the last
        // point of node 4 and the third of node 5.
        Assert.Equal(new Vector3(5, 0, 60), lane[4].controlPointVectors![3]);
        Assert.Equal(new Vector3(5, 0, 60), lane[5].controlPointVectors![2]);
    }

    /// <summary>
    /// A node's curve point is ReturnCatmullRom's on its stored control points, to the bit: before and after
    /// a node ahead moves and the curves behind it are rebuilt, and for a copied node laid somewhere else.
    /// </summary>
    [Fact]
    public void A_curve_point_is_the_catmull_rom_of_the_stored_points_to_the_bit()
    {
        var (_, lanes) = LaneGraphFixture.Build(1, 8, loop: false);
        var lane = lanes[0];
        for (int i = 0; i < 8; i++) lane[i].GenereateSplineList();
        var random = new Random(7);
        // Compares without tolerance, with t up to 1.5 so that points past the next node are
        // covered too. Evaluating also leaves the result in the node's pos.
        void Same(Waypoint n)
        {
            var c = n.controlPointVectors!;
            for (int k = 0; k < 40; k++)
            {
                float t = (float)random.NextDouble() * 1.5f;
                var expected = Waypoint.ReturnCatmullRom(t, c[0], c[1], c[2], c[3]);
                var got = n.SplinePositionAtPoint(t);
                Assert.True(expected.Equals(got), $"t {t}: {got} against {expected}");
                Assert.Equal(expected, n.pos);
            }
        }
        // Nodes 1 to 5 each have one node behind and two ahead, so no control point is doubled.
        for (int i = 1; i < 6; i++) Same(lane[i]);
        lane[5].transform.position = new Vector3(7.3f, 1.1f, 52.9f);
        lane[5].RegenerateList();
        for (int i = 1; i < 6; i++) Same(lane[i]);
        var copy = LugnutRally.Engine.Objects.EngineObject.Instantiate(lane[3].gameObject).GetComponent<Waypoint>()!;
        copy.transform.position += new Vector3(0f, 3f, 0f);
        copy.GenereateSplineList();
        Same(copy);
        // The original is checked again after its copy was moved and rebuilt, which would show up
        // any curve data shared between the two.
        Same(lane[3]);
    }
}
