/*
 * Checks that the place and size SagaMapPanel.SignPlace gives a world's sign keep it inside the
 * map and off whatever is drawn around it. The theory takes one starting node, then walks that
 * node and its neighbours, testing the sign's rectangle against each node, its stars, its gate and
 * the dots of the road leading to it. The positions come straight from static layout functions, so
 * the test opens no menu.
 */
using System.Numerics;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.Menus.Map;
using Xunit;

namespace LugnutRally.Game.Tests.Menus.Map;

public sealed class MapSignTests
{
    private const float HalfView = 270f;

    /// <summary>
    /// Sizes are full widths and heights, so the centre distance is doubled instead of halving
    /// both. Widths of 180 and 112 clear each other from 146 apart, and touching edges do not count
    /// as overlap.
    /// </summary>
    private static bool Overlap(Vector2 aCentre, Vector2 aSize, Vector2 bCentre, Vector2 bSize) =>
        MathF.Abs(aCentre.X - bCentre.X) * 2f < aSize.X + bSize.X && MathF.Abs(aCentre.Y - bCentre.Y) * 2f < aSize.Y + bSize.Y;

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(23)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(30)]
    public void A_world_sign_stays_on_the_map_clear_of_the_nodes_their_stars_and_the_road(int firstNode)
    {
        var (centre, size) = SagaMapPanel.SignPlace(firstNode);
        Assert.True(size.X >= 180f, $"a sign {size.X} wide is too narrow for a world's name");
        Assert.True(MathF.Abs(centre.X) + size.X * 0.5f <= HalfView, $"the sign leaves the map: {centre} {size}");
        // The lower bound is clamped because node 0 has no predecessor: 0 checks nodes 0 and 1,
        // while 12 checks 11 to 13.
        for (int i = Math.Max(0, firstNode - 1); i <= firstNode + 1; i++)
        {
            var node = SagaNodesManager.NodePosition(i);
            // The largest node (a boss), its star row above and a star gate below.
            Assert.False(Overlap(centre, size, node, new Vector2(112f)), $"covers node {i + 1}");
            Assert.False(Overlap(centre, size, new MapRoad.NodeShape(node, true, false).starRowCentre, new Vector2(110f, 36f)), $"covers the stars of node {i + 1}");
            Assert.False(Overlap(centre, size, node - new Vector2(0f, 72f), new Vector2(96f, 40f)), $"covers the gate of node {i + 1}");
            if (i == 0) continue;
            var from = SagaNodesManager.NodePosition(i - 1);
            foreach (var dot in MapRoad.Dots(new(from, false, false), new(node, false, false)))
                Assert.False(Overlap(centre, size, dot, new Vector2(MapRoad.DotSize)), $"covers the road into node {i + 1}");
        }
    }
}
