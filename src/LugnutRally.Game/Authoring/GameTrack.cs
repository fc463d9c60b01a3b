/*
 * Turns the formulas of GameTrackLayout into the objects of the race loop. Build places three
 * lanes of waypoints, links them into a closed grid, and only then lets BuildRoad sample the lane
 * curves through RoadRows, so the road follows the same path as the graph. BuildRoad makes two
 * meshes from those rows: one to drive on, with a collider, and one for paint, kerbs, walls and
 * banks. BuildScenery needs no nodes and works straight from GameTrackLayout and a seeded random
 * sequence.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Track;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// Lays the "Game" loop out as a three-lane graph and builds the road from it: the drivable
/// surface on the ground layer, kerbs, lane marks, split-lane walls, embankments and scenery.
/// </summary>
public static class GameTrack
{
    /// <summary>
    /// The loop is about 562.7 m long, so 70 nodes stand about 8.04 m apart. Changing the count
    /// also moves the start row (3 × 8.04 = 24.1 m) and the fineness of the road mesh, which takes
    /// RowsPerNode rows from each node.
    /// </summary>
    public const int NodesPerLane = 70;
    public const int StartRowIndex = 3;
    private const int RowsPerNode = 4;
    private const float Margin = 0.8f;

    public static float NodeSpacing => GameTrackLayout.Length / NodesPerLane;

    /// <summary>Builds the graph under <paramref name="parent"/> (which should be inactive until the caller is done).</summary>
    public static WaypointMaster Build(Transform parent)
    {
        var graphGo = new GameObject("Waypoints", parent);
        var master = graphGo.AddComponent<WaypointMaster>();
        var lanes = new Waypoint[GameTrackLayout.Lanes][];
        for (int l = 0; l < GameTrackLayout.Lanes; l++)
        {
            lanes[l] = new Waypoint[NodesPerLane];
            var laneGo = new GameObject("Lane" + (l + 1), graphGo.transform);
            // Lane numbers start at 1 and array indices at 0, so lanes[0] holds lane 1, the
            // leftmost.
            for (int i = 0; i < NodesPerLane; i++) lanes[l][i] = MakeNode(laneGo.transform, l + 1, i);
        }
        // Linking is a second pass because forward and right links point at nodes that exist only
        // once all lanes are filled.
        for (int l = 0; l < lanes.Length; l++)
            for (int i = 0; i < NodesPerLane; i++)
            {
                var n = lanes[l][i];
                // The modulo closes the loop: node 69 leads on to node 0, and node 0 back to (0 +
                // 69) % 70 = 69. Sideways there is no wrap, so the outer lanes keep a null
                // neighbour.
                n.nodeForward = lanes[l][(i + 1) % NodesPerLane];
                n.nodeBackward = lanes[l][(i + NodesPerLane - 1) % NodesPerLane];
                n.nodeLeft = l > 0 ? lanes[l - 1][i] : null;
                n.nodeRight = l < lanes.Length - 1 ? lanes[l + 1][i] : null;
            }

        BuildRoad(parent, lanes);
        BuildScenery(parent);
        return master;
    }

    /// <summary>
    /// Places one node at distance i * NodeSpacing on its lane and derives its flags from that same
    /// distance, so moving a feature in GameTrackLayout moves the flags with it.
    /// </summary>
    private static Waypoint MakeNode(Transform parent, int lane, int i)
    {
        float s = i * NodeSpacing;
        var go = new GameObject("Node_" + lane + "_" + i.ToString("000"), parent);
        var p = GameTrackLayout.LanePoint(s, GameTrackLayout.LaneOffset(lane));
        // LanePoint gives road height; this adds the jump's arc and is zero elsewhere. Node 47, at
        // 377.8 m, is about a fifth of the way through the flight, so it hangs about 3.95 m above
        // a road at height 0.
        p.Y += GameTrackLayout.PathHeight(s) - GameTrackLayout.SurfaceHeight(s);
        GameTrackLayout.Sample(s, out _, out var forward, out _, out _);
        // The heading from Sample has no vertical part, so nodes turn with the road but neither
        // pitch on the crest or ramp nor roll with the banking.
        go.transform.SetPositionAndRotation(p, MathUtil.LookRotation(forward, Vector3.UnitY));
        var w = go.AddComponent<Waypoint>();
        w.lane = lane;
        w.index = i;
        w.startNode = i == StartRowIndex;
        w.midAirNode = GameTrackLayout.IsMidAir(s);
        w.isSplitLane = GameTrackLayout.IsSplit(s);
        w.linear = GameTrackLayout.IsLinear(s);
        // Kept clear are the start row, the row just behind it (index 2) and the nodes in flight,
        // which are 47 to 50 with the present layout.
        w.noObstacles = w.startNode || i == StartRowIndex - 1 || w.midAirNode;
        return w;
    }

    /// <summary>Rows across the road, sampled along the lane curves; mid-air rows come down onto the road under the jump.</summary>
    private static (Vector3 left, Vector3 right, float s)[] RoadRows(Waypoint[][] lanes)
    {
        // One row more than the loop has: row 280 wraps to node 0 with t = 0 and repeats row 0,
        // which closes the mesh. Its distance is 0 again, so it serves only as the far end of the
        // last strip.
        int rows = NodesPerLane * RowsPerNode;
        var result = new (Vector3, Vector3, float)[rows + 1];
        float halfSpan = 1.5f * GameTrackLayout.LaneWidth + Margin;
        for (int r = 0; r <= rows; r++)
        {
            int i = (r / RowsPerNode) % NodesPerLane;
            float t = (r % RowsPerNode) / (float)RowsPerNode;
            // The middle lane gives the centre and the two outer lanes the slant, so the rows tilt
            // with the banking. The fixed indices, like the 1.5 lane widths in halfSpan, hold for
            // three lanes only.
            var c = lanes[1][i].SplinePositionAtPoint(t);
            var l = lanes[0][i].SplinePositionAtPoint(t);
            var rt = lanes[2][i].SplinePositionAtPoint(t);
            var across = Vector3.Normalize(rt - l);
            float s = (i + t) * NodeSpacing;
            // Takes off again what MakeNode added for the jump. Without it the road would climb
            // along the flight path instead of lying under it.
            var drop = new Vector3(0f, GameTrackLayout.PathHeight(s) - GameTrackLayout.SurfaceHeight(s), 0f);
            result[r] = (c - across * halfSpan - drop, c + across * halfSpan - drop, s);
        }
        return result;
    }

    private static void BuildRoad(Transform parent, Waypoint[][] lanes)
    {
        var rows = RoadRows(lanes);
        var asphalt = Material.Hex("#3C3F45");
        var splitTint = Material.Hex("#474A52");

        var road = new MeshBuilder();
        var layout = new RoadSurface.Layout();
        for (int r = 0; r < rows.Length - 1; r++)
        {
            var (l0, r0, s0) = rows[r];
            var (l1, r1, _) = rows[r + 1];
            // One edge is recorded for each row, before the strip that starts there is added to
            // the builder. The closing edge follows after the loop, giving 281 edges for 280
            // strips.
            layout.Edge(l0, r0, road);
            var col = GameTrackLayout.IsSplit(s0) ? splitTint : asphalt;
            // Each strip has four vertices of its own, so the split-lane tint begins and ends
            // sharply at a row instead of blending into the next strip.
            int a = road.AddVertex(l0, Vector3.UnitY, new Vector2(0, s0 * 0.1f), col);
            int b = road.AddVertex(l1, Vector3.UnitY, new Vector2(0, s0 * 0.1f + 0.4f), col);
            int c = road.AddVertex(r1, Vector3.UnitY, new Vector2(1, s0 * 0.1f + 0.4f), col);
            int d = road.AddVertex(r0, Vector3.UnitY, new Vector2(1, s0 * 0.1f), col);
            road.AddTriangle(a, b, c);
            road.AddTriangle(a, c, d);
        }
        if (rows.Length > 0) layout.Edge(rows[^1].left, rows[^1].right, road);
        var roadMesh = road.Build("Road");
        // The vertices were given straight-up normals, which are wrong on banked turns, the crest
        // and the ramp, so they are worked out again from the triangles.
        roadMesh.RecalculateNormals();
        var roadGo = new GameObject("Road", parent) { layer = Global.groundLayer };
        var collider = roadGo.AddComponent<MeshCollider>();
        collider.sharedMesh = roadMesh;
        layout.AddTo(roadGo, collider);
        var rr = roadGo.AddComponent<MeshRenderer>();
        rr.mesh = roadMesh;
        rr.material = new Material("Lit", "Asphalt");

        var marks = new MeshBuilder();
        var white = Material.Hex("#F4F4F4");
        var red = Material.Hex("#D7263D");
        var wall = Material.Hex("#E8E8E8");
        float halfSpan = 1.5f * GameTrackLayout.LaneWidth + Margin;
        for (int r = 0; r < rows.Length - 1; r++)
        {
            var (l0, r0, s0) = rows[r];
            var (l1, r1, _) = rows[r + 1];
            // Lifts the paint 4 cm off the asphalt; at equal height the two surfaces would flicker
            // through each other.
            var up = new Vector3(0f, 0.04f, 0f);
            var across0 = Vector3.Normalize(r0 - l0);
            var across1 = Vector3.Normalize(r1 - l1);
            // Kerbs, red and white by row, a step outside the road edge.
            var kerb = (r & 1) == 0 ? red : white;
            marks.AddQuad(l0 - across0 * 0.9f + up, l1 - across1 * 0.9f + up, l1 + up, l0 + up, kerb);
            marks.AddQuad(r0 + up, r1 + up, r1 + across1 * 0.9f + up, r0 + across0 * 0.9f + up, kerb);
            // Edge lines and the lane marks between the lanes (walls where the lanes are split).
            marks.AddQuad(l0 + across0 * 0.5f + up, l1 + across1 * 0.5f + up, l1 + across1 * 0.65f + up, l0 + across0 * 0.65f + up, white);
            marks.AddQuad(r0 - across0 * 0.65f + up, r1 - across1 * 0.65f + up, r1 - across1 * 0.5f + up, r0 - across0 * 0.5f + up, white);
            for (int k = 1; k <= 2; k++)
            {
                // Measured from the left edge, which lies 6.8 m left of the centre. The offsets
                // 4.8 and 8.8 therefore fall at -2 and +2 m, midway between lanes centred at -4, 0
                // and 4.
                float off = Margin + k * GameTrackLayout.LaneWidth;
                var m0 = l0 + across0 * off;
                var m1 = l1 + across1 * off;
                if (GameTrackLayout.IsSplit(s0))
                {
                    // A wall is three quads, two sides and a top, 0.3 m thick and 0.7 m high.
                    // Elsewhere a mark is drawn on even rows only, which gives dashes and gaps of
                    // about 2 m.
                    var h = new Vector3(0f, 0.7f, 0f);
                    marks.AddQuad(m0 - across0 * 0.15f, m0 - across0 * 0.15f + h, m1 - across1 * 0.15f + h, m1 - across1 * 0.15f, wall);
                    marks.AddQuad(m1 + across1 * 0.15f, m1 + across1 * 0.15f + h, m0 + across0 * 0.15f + h, m0 + across0 * 0.15f, wall);
                    marks.AddQuad(m0 - across0 * 0.15f + h, m0 + across0 * 0.15f + h, m1 + across1 * 0.15f + h, m1 - across1 * 0.15f + h, red);
                }
                else if ((r & 1) == 0)
                    marks.AddQuad(m0 - across0 * 0.1f + up, m1 - across1 * 0.1f + up, m1 + across1 * 0.1f + up, m0 + across0 * 0.1f + up, white);
            }
            // Embankments down to the grass, so the crest and the ramp stand on something.
            var g0 = new Vector3(0f, -0.3f, 0f);
            // The banks start at the kerb's outer edge, 6.8 + 0.9 = 7.7 m from the centre.
            // BankPivot in GameTrackLayout is the same distance, so the inner kerb keeps its
            // height in a banked turn; change these widths together.
            var lo0 = l0 - across0 * 0.9f; var lo1 = l1 - across1 * 0.9f;
            var ro0 = r0 + across0 * 0.9f; var ro1 = r1 + across1 * 0.9f;
            var bank = Material.Hex("#6B5B45");
            // The lower corners go straight down to -0.3, the height of the grass plane in
            // BuildScenery. The corner order is mirrored between left and right so that both banks
            // face outwards.
            marks.AddQuad(new Vector3(lo0.X, g0.Y, lo0.Z), new Vector3(lo1.X, g0.Y, lo1.Z), lo1, lo0, bank);
            marks.AddQuad(ro0, ro1, new Vector3(ro1.X, g0.Y, ro1.Z), new Vector3(ro0.X, g0.Y, ro0.Z), bank);
        }
        // Chequered start line across the front row.
        {
            // Starts 2 m before the start row, at about 22.1 m. The squares are laid out flat from
            // one sample, which fits because the road there is still straight, level and unbanked.
            // Twelve squares over 13.6 m are about 1.13 m each.
            float s = StartRowIndex * NodeSpacing - 2f;
            GameTrackLayout.Sample(s, out var c, out var f, out var right, out _);
            int squares = 12;
            float size = 2f * halfSpan / squares;
            for (int row = 0; row < 2; row++)
                for (int q = 0; q < squares; q++)
                {
                    var p0 = c + right * (-halfSpan + q * size) + f * (row * size) + new Vector3(0f, 0.05f, 0f);
                    var col = ((q + row) & 1) == 0 ? white : Material.Hex("#111111");
                    marks.AddQuad(p0, p0 + f * size, p0 + f * size + right * size, p0 + right * size, col);
                }
        }
        // This object gets a renderer and no collider, so kerbs, walls and banks are not part of
        // the surface in the road's collider.
        var marksGo = new GameObject("RoadMarks", parent);
        var mr = marksGo.AddComponent<MeshRenderer>();
        mr.mesh = marks.Build("RoadMarks");
        mr.material = new Material("Lit", "Paint");
    }

    private static void BuildScenery(Transform parent)
    {
        // The fixed seed repeats the same scenery on each build. Adding, removing or reordering a
        // draw shifts everything placed after it.
        var rng = new Random(7);
        var b = new MeshBuilder();
        var grass = Material.Hex("#5DA34A");
        // Centred on the loop, whose straights lie at x = 0 and x = 90 and run from z = 0 to 140.
        b.Plane(Matrix4x4.CreateTranslation(45f, -0.3f, 70f), new Vector2(420f, 480f), grass);

        float edge = 1.5f * GameTrackLayout.LaneWidth + Margin + 0.9f;
        var trunk = Material.Hex("#7A5230");
        var leaves = new[] { Material.Hex("#2E7D32"), Material.Hex("#388E3C"), Material.Hex("#1B5E20") };
        var postA = Material.Hex("#FFFFFF");
        var postB = Material.Hex("#E53935");
        var crate = Material.Hex("#C98B3C");
        float length = GameTrackLayout.Length;
        for (float s = 0f; s < length; s += 8f)
        {
            GameTrackLayout.Sample(s, out var c, out var f, out var right, out _);
            var yaw = MathUtil.LookRotation(f, Vector3.UnitY);
            // Marker posts on both sides, close enough to stream past at speed.
            foreach (float side in new[] { -1f, 1f })
            {
                // From the grass to a little above the road beside it (banked turns raise the outside).
                var p = GameTrackLayout.LanePoint(s, side * (edge + 1.5f));
                // Measured from the grass, so the top ends 1.3 m above the road beside it. Outside
                // the fully banked first turn p.Y is about 2.64, giving a 4.24 m post. On the
                // inside p.Y falls just below zero, and the clamp keeps the post at 1.6 m.
                float height = MathF.Max(p.Y, 0f) + 1.6f;
                p.Y = -0.3f;
                b.Box(Matrix4x4.CreateTranslation(p + new Vector3(0f, height * 0.5f, 0f)), new Vector3(0.2f, height, 0.2f), ((int)(s / 8f) & 1) == 0 ? postA : postB);
            }
            // Trees further out, a few crate stacks between them.
            for (int k = 0; k < 2; k++)
            {
                float side = rng.Next(2) == 0 ? -1f : 1f;
                // From 13.7 to 31.7 m off the centre line: at least 6 m beyond the kerb, yet well
                // short of the 45 m turn radius.
                float off = edge + 6f + (float)rng.NextDouble() * 18f;
                var p = c + right * (side * off) + f * ((float)rng.NextDouble() * 6f - 3f);
                p.Y = -0.3f;
                if (rng.NextDouble() < 0.8)
                {
                    float h = 3f + (float)rng.NextDouble() * 3f;
                    // Shapes are placed by their middle, so half the height is added to stand the
                    // trunk on the grass.
                    b.Cylinder(Matrix4x4.CreateTranslation(p + new Vector3(0f, h * 0.5f, 0f)), 0.3f, h, 6, trunk);
                    b.Sphere(Matrix4x4.CreateTranslation(p + new Vector3(0f, h + 1.2f, 0f)), 1.6f + (float)rng.NextDouble(), 5, 8, leaves[rng.Next(leaves.Length)]);
                }
                else
                {
                    var m = Matrix4x4.CreateFromQuaternion(yaw) * Matrix4x4.CreateTranslation(p + new Vector3(0f, 0.6f, 0f));
                    b.Box(m, new Vector3(1.2f, 1.2f, 1.2f), crate);
                    // The offset is multiplied in before m, so it counts in the lower crate's own
                    // axes and the stack turns with the road as one.
                    b.Box(Matrix4x4.CreateTranslation(0.8f, 1.2f, 0.3f) * m, new Vector3(1.1f, 1.1f, 1.1f), crate);
                }
            }
        }
        var go = new GameObject("Scenery", parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = b.Build("Scenery");
        r.material = new Material("Lit", "Scenery");
    }
}
