/*
 * Checks the map's geometry without loading a scene: where the road's dots may lie between two
 * nodes, and which scroll offset brings a node into view. The dot tests build node shapes from the
 * map's own positions and test each dot against both ends. The scroll test runs many nodes and
 * starting offsets through Fit and checks the result against the visible band.
 */
using System.Numerics;
using LugnutRally.Game.Menus.Map;
using Xunit;

namespace LugnutRally.Game.Tests.Menus.Map;

public sealed class MapRoadTests
{
    /// <summary>
    /// Hits takes a radius, while the map states the dot's full width.
    /// </summary>
    private const float DotRadius = MapRoad.DotSize * 0.5f;

    /// <summary>Every pair of neighbours along the winding road, with each kind of node on either end.</summary>
    public static TheoryData<bool, bool, bool> Kinds => new()
    {
        { false, false, false },
        { false, true, true },
        { true, false, false },
        { false, false, true },
        { true, true, false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Road_dots_clear_every_face_and_star_row_and_each_stretch_has_some(bool fromBoss, bool toBoss, bool toGate)
    {
        for (int i = 0; i < 40; i++)
        {
            var a = new MapRoad.NodeShape(SagaNodesManager.NodePosition(i), fromBoss, false);
            var b = new MapRoad.NodeShape(SagaNodesManager.NodePosition(i + 1), toBoss, toGate);
            var dots = MapRoad.Dots(a, b);
            // A boss or a gate takes up more of the gap, so one dot is enough there; two plain
            // nodes must have at least two.
            Assert.True(dots.Count >= (toGate || fromBoss || toBoss ? 1 : 2), $"{dots.Count} dots between nodes {i + 1} and {i + 2}");
            foreach (var d in dots)
            {
                // Faces and stars never; a gate badge only where nothing else fits (the dot hides under it).
                Assert.False(MapRoad.Hits(a, d, DotRadius, withGate: false), $"a dot {d} runs into node {i + 1}");
                Assert.False(MapRoad.Hits(b, d, DotRadius, withGate: false), $"a dot {d} runs into node {i + 2}");
            }
            // Neighbouring centres at least one dot width apart means the dots can touch but not
            // overlap.
            for (int k = 1; k < dots.Count; k++)
                Assert.True(Vector2.Distance(dots[k - 1], dots[k]) >= MapRoad.DotSize, "dots overlap each other");
        }
    }

    [Fact]
    public void A_dot_in_the_star_row_above_a_node_counts_as_a_hit()
    {
        var node = new MapRoad.NodeShape(new Vector2(0f, 500f), false, false);
        // The star row reaches sideways, so a dot 40 units from its centre still hits, while one
        // 140 above the node's centre is clear.
        Assert.True(MapRoad.Hits(node, node.starRowCentre + new Vector2(40f, 0f), DotRadius));
        Assert.False(MapRoad.Hits(node, node.centre + new Vector2(0f, 140f), DotRadius));
    }

    private const float Top = 155f, Bottom = 28f;

    /// <summary>
    /// Content offsets are zero or negative, and nodeY + contentY is the node's height in the view.
    /// For a view of 960 the node's whole reach must lie between 28 and 805.
    /// </summary>
    private static bool InBand(float contentY, float nodeY, float viewH) =>
        nodeY + contentY - SagaNodesManager.NodeReachDown >= Bottom
        && nodeY + contentY + SagaNodesManager.NodeReachUp <= viewH - Top;

    [Theory]
    [InlineData(960f)]
    [InlineData(1200f)]
    [InlineData(1500f)]
    public void Scrolling_to_a_node_keeps_it_clear_of_the_counters_at_the_top_from_any_start(float viewH)
    {
        const int levels = 34;
        float contentH = levels * SagaNodesManager.NodeSpacing + SagaNodesManager.BottomMargin * 2f;
        for (int i = 0; i < levels; i++)
        {
            float nodeY = SagaNodesManager.NodePosition(i).Y;
            // The starts include both ends of the scroll and the node at the bottom edge, top edge
            // and middle of the view. Some, such as -contentH, lie beyond the lowest allowed
            // offset, -(contentH - viewH), so Fit must also bring them back into range.
            foreach (float from in new[] { 0f, -contentH, -nodeY, -nodeY + viewH, -nodeY + viewH * 0.5f })
            {
                float y = SagaNodesManager.Fit(from, nodeY, viewH, contentH, Top, Bottom);
                Assert.True(InBand(y, nodeY, viewH), $"node {i + 1} ends at {nodeY + y:F0} of a {viewH} view (from {from:F0})");
                Assert.InRange(y, -(contentH - viewH), 0f);
                // Already clear: the map stays put.
                if (InBand(from, nodeY, viewH) && from <= 0f && from >= -(contentH - viewH)) Assert.Equal(from, y);
            }
        }
    }
}
