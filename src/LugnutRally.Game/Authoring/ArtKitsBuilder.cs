/*
 * Builds one piece of road, with its driving nodes and surroundings, from a shape and a world
 * theme. Build makes a KitPath, and nodes, road, ground and markers all sample it by distance,
 * which keeps them lined up. Scenery steps add their geometry to the two mesh builders of one
 * KitDressing, and these become renderers only after the theme's own dressing has run. The steps
 * also share that dressing's random generator, so adding, removing or reordering draws changes the
 * look of whatever is drawn later.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Track;
using LugnutRally.Game.Track.ArtKits;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.Authoring;

/// <summary>Meshes a world adds around a kit's road: scenery (lit) and glowing bits (lava).</summary>
public sealed class KitDressing
{
    public readonly KitPath path;
    /// <summary>
    /// One sequence for the whole kit: the ground colours are offered it first, then the theme's
    /// dressing.
    /// </summary>
    public readonly Random rng;
    public readonly MeshBuilder scenery = new();
    public readonly MeshBuilder glow = new();

    public KitDressing(KitPath path, Random rng)
    {
        this.path = path;
        this.rng = rng;
    }

    /// <summary>A placement at distance <paramref name="s"/>, <paramref name="lateral"/> right of the centre, <paramref name="up"/> above the centre line's surface, facing along the road.</summary>
    public Matrix4x4 At(float s, float lateral, float up, float yawDegrees = 0f)
    {
        // The height comes from the centre line, so a cross slope at the lateral offset is not
        // included; RoadsideMarkers adds that itself.
        path.Frame(s, out var c, out var f, out var right, out _);
        var p = c + right * lateral + new Vector3(0f, up, 0f);
        // The right-hand quaternion acts first, so the yaw turns the piece about its own up axis
        // before it is faced along the road.
        var q = MathUtil.LookRotation(f, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        // Matrices here apply left to right: rotate, then move. Callers therefore put local
        // offsets on the left, as in CreateTranslation(0, 3.5, 0) * At(...), which shifts the
        // piece along its own axes.
        return Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
    }

    /// <summary>
    /// Scales one draw into the range: Next(2, 6) with a draw of 0.25 gives 3. It advances the
    /// shared generator.
    /// </summary>
    public float Next(float a, float b) => a + (float)rng.NextDouble() * (b - a);
}

/// <summary>
/// Builds one art kit: three lanes of nodes with entry and exit rows and the end point, the road on
/// the ground layer (asphalt, kerbs, lane marks, split-lane walls, ramp), the ground either side and
/// the world's scenery.
/// </summary>
public static class ArtKitsBuilder
{
    /// <summary>
    /// The count is not free to change alone: BuildNodes centres the lanes with (l - 1), and
    /// BuildRoad draws exactly two dividers.
    /// </summary>
    public const int Lanes = 3;
    private const float RoadRowStep = 2f;
    /// <summary>
    /// Width of the kerb strip. The ground and the roadside posts start from HalfRoad plus this, so
    /// they move out with it.
    /// </summary>
    private const float Kerb = 0.9f;

    /// <summary>The kit's root (a template when <paramref name="template"/>), with the ArtKit component when <paramref name="asArtKit"/>.</summary>
    public static GameObject Build(string name, KitShape shape, WorldTheme theme, bool template, bool asArtKit, Transform? parent = null, int seed = 0)
        => Build(name, shape, theme, template, asArtKit, out _, parent, seed);

    /// <summary>
    /// Also hands back the nodes as rows[row][lane], for callers that need them without an ArtKit
    /// component. The parent is used only for a live object; a template ignores it.
    /// </summary>
    public static GameObject Build(string name, KitShape shape, WorldTheme theme, bool template, bool asArtKit, out Waypoint[][] rows, Transform? parent = null, int seed = 0)
    {
        var path = new KitPath(shape);
        var root = template ? GameObject.CreateTemplate(name) : new GameObject(name, parent);
        rows = BuildNodes(root.transform, path, shape == KitShape.Start);

        var end = new GameObject("EndPoint", root.transform);
        end.transform.localPosition = path.EndPosition;
        end.transform.localRotation = path.EndRotation;

        BuildRoad(root.transform, path, theme);
        // A seed of 0 means "take it from the name", so kits of the same name, shape and theme
        // start from the same random sequence.
        var dressing = new KitDressing(path, new Random(seed != 0 ? seed : StableHash(name)));
        BuildGround(dressing, theme);
        RoadsideMarkers(dressing, theme);
        if (shape == KitShape.Start) StartGantry(dressing, theme);
        if (shape == KitShape.Drift) ArtKitsDrift.Build(root.transform, dressing);
        // Must run before the renderers are made below, since a mesh holds only what its builder
        // had when it was built.
        theme.dress(dressing);
        AddRenderer(root.transform, "Scenery", dressing.scenery, new Material("Lit", theme.prefix + "_Scenery"));
        // Only a theme or a jump's gap that put something in the glow builder gets this extra
        // object and material.
        if (dressing.glow.VertexCount > 0)
            AddRenderer(root.transform, "Glow", dressing.glow, new Material("Lit", theme.prefix + "_Glow") { emission = theme.glowEmission });
        root.AddComponent<PropMaster>();

        if (asArtKit)
        {
            var kit = root.AddComponent<ArtKit>();
            kit.endPoint = end.transform;
            // The first and last rows are both entered at lane index 0; the other lanes are
            // reached from there through nodeRight.
            kit.startWaypoint = rows[0][0];
            kit.endWaypoint = rows[^1][0];
        }
        return root;
    }

    /// <summary>Rows of nodes (row, lane), linked along and across the lanes.</summary>
    public static Waypoint[][] BuildNodes(Transform root, KitPath path, bool startKit)
    {
        var lanesGo = new GameObject("Lanes", root);
        int n = path.Segments;
        // Segments are the spaces between rows, so n of them need n + 1 rows: 4 segments give rows
        // 0 to 4.
        var rows = new Waypoint[n + 1][];
        var laneParents = new Transform[Lanes];
        for (int l = 0; l < Lanes; l++) laneParents[l] = new GameObject("Lane" + (l + 1), lanesGo.transform).transform;
        for (int r = 0; r <= n; r++)
        {
            rows[r] = new Waypoint[Lanes];
            float s = path.RowDistance(r);
            path.Frame(s, out _, out var forward, out _, out _);
            for (int l = 0; l < Lanes; l++)
            {
                var go = new GameObject("Node_" + (l + 1) + "_" + r.ToString("00"), laneParents[l]);
                // Lane index 0, 1 and 2 lie one lane width left, on the centre and one lane width
                // right.
                var p = path.SurfacePoint(s, (l - 1) * KitPath.LaneWidth);
                // Swaps the road's surface height for the path's height at this distance, keeping
                // any cross slope. Where the two heights agree the node stays on the road; where
                // they differ it follows the path instead.
                p.Y += path.PathHeight(s) - path.Surface(s);
                go.transform.localPosition = p;
                go.transform.localRotation = MathUtil.LookRotation(forward, Vector3.UnitY);
                var w = go.AddComponent<Waypoint>();
                // Lane numbers start at 1 while the array index starts at 0; the row index starts
                // at 0 in both.
                w.lane = l + 1;
                w.index = r;
                w.midAirNode = path.IsMidAirRow(r);
                w.isSplitLane = path.IsSplit(s);
                w.linear = path.IsRamp(s) || (path.shape is KitShape.Start or KitShape.Straight or KitShape.Split);
                // Nothing lies in a drift section: a sliding car cannot change lane round it.
                w.noObstacles = w.midAirNode || path.IsRamp(s) || (startKit && r <= 2) || (path.shape == KitShape.Jump && Math.Abs(s - KitPath.LandAt) < 0.1f)
                    || ArtKitsDrift.InSection(path, s);
                rows[r][l] = w;
            }
        }
        // Links need a second pass because a node points at the next row, which does not exist yet
        // while the first is running. Links at the kit's ends and outer lanes stay null.
        for (int r = 0; r <= n; r++)
            for (int l = 0; l < Lanes; l++)
            {
                var w = rows[r][l];
                w.nodeForward = r < n ? rows[r + 1][l] : null;
                w.nodeBackward = r > 0 ? rows[r - 1][l] : null;
                w.nodeLeft = l > 0 ? rows[r][l - 1] : null;
                w.nodeRight = l < Lanes - 1 ? rows[r][l + 1] : null;
            }
        return rows;
    }

    private static void BuildRoad(Transform root, KitPath path, WorldTheme theme)
    {
        // The road builder feeds both the visible mesh and the collider; the marks builder is only
        // drawn. What a car should touch belongs in the first.
        var road = new MeshBuilder();
        var marks = new MeshBuilder();
        // Rounds to whole steps and then stretches them to end exactly at the path's end: a length
        // of 41 gives 20 steps of 2.05. At least one step keeps the division valid on a very short
        // path.
        int steps = Math.Max(1, (int)MathF.Round(path.length / RoadRowStep));
        float ds = path.length / steps;
        float h = KitPath.HalfRoad;
        // Holds the paint just above the asphalt so that the two surfaces do not flicker through
        // each other.
        var lift = new Vector3(0f, 0.04f, 0f);
        var layout = new RoadSurface.Layout();
        for (int i = 0; i < steps; i++)
        {
            float s0 = i * ds, s1 = (i + 1) * ds;
            var l0 = path.SurfacePoint(s0, -h); var r0 = path.SurfacePoint(s0, h);
            // Called before this step's quads are added and before the gap test, so a gap step
            // reports its edge too. With the closing call after the loop, that makes steps + 1
            // edges.
            layout.Edge(l0, r0, road);
            // Tests the middle of the step, away from its ends, where rounding could put a shared
            // boundary on either side. The tests for split and ramp do the same.
            if (path.IsGap(s0 + ds * 0.5f)) continue;
            var l1 = path.SurfacePoint(s1, -h); var r1 = path.SurfacePoint(s1, h);
            bool split = path.IsSplit(s0 + ds * 0.5f);
            // The two asphalt shades swap after four steps: 0 to 3 take the first, 4 to 7 the
            // second.
            road.AddQuad(l0, l1, r1, r0, split ? theme.splitAsphalt : ((i / 4) & 1) == 0 ? theme.asphalt : theme.asphalt2);
            var a0 = Vector3.Normalize(r0 - l0);
            var a1 = Vector3.Normalize(r1 - l1);
            // Kerbs a step outside the asphalt, two colours by row so speed shows.
            var kerb = (i & 1) == 0 ? theme.kerbA : theme.kerbB;
            var k = new Vector3(0f, 0.08f, 0f);
            road.AddQuad(l0 - a0 * Kerb + k, l1 - a1 * Kerb + k, l1 + k, l0 + k, kerb);
            road.AddQuad(r0 + k, r1 + k, r1 + a1 * Kerb + k, r0 + a0 * Kerb + k, kerb);
            // Edge lines, and lane dashes (walls on the split stretch).
            marks.AddQuad(l0 + a0 * 0.5f + lift, l1 + a1 * 0.5f + lift, l1 + a1 * 0.7f + lift, l0 + a0 * 0.7f + lift, theme.line);
            marks.AddQuad(r0 - a0 * 0.7f + lift, r1 - a1 * 0.7f + lift, r1 - a1 * 0.5f + lift, r0 - a0 * 0.5f + lift, theme.line);
            for (int lane = 1; lane <= 2; lane++)
            {
                // Distance of the divider in from the left edge. It falls midway between two lanes
                // only while HalfRoad equals one and a half lane widths plus 0.8, so change those
                // together.
                float off = 0.8f + lane * KitPath.LaneWidth;
                var m0 = l0 + a0 * off; var m1 = l1 + a1 * off;
                if (split)
                {
                    var up = new Vector3(0f, 0.8f, 0f);
                    var w = 0.18f;
                    // Each wall is two sides and a top, 0.36 wide and 0.8 high. It goes into the
                    // marks, so it is seen but is not in the road's collider.
                    marks.AddQuad(m0 - a0 * w, m0 - a0 * w + up, m1 - a1 * w + up, m1 - a1 * w, theme.wall);
                    marks.AddQuad(m1 + a1 * w, m1 + a1 * w + up, m0 + a0 * w + up, m0 + a0 * w, theme.wall);
                    marks.AddQuad(m0 - a0 * w + up, m0 + a0 * w + up, m1 + a1 * w + up, m1 - a1 * w + up, (i & 1) == 0 ? theme.kerbA : theme.kerbB);
                }
                else if ((i % 3) != 2)
                    marks.AddQuad(m0 - a0 * 0.12f + lift, m1 - a1 * 0.12f + lift, m1 + a1 * 0.12f + lift, m0 + a0 * 0.12f + lift, theme.line);
            }
            // The ramp's sides: warning stripes down to the ground.
            if (path.IsRamp(s0 + ds * 0.5f))
            {
                // Taking the surface height off the kerb's outer edge gives the skirt's lower
                // corners, so the skirt is as tall as the ramp is high at that point and shrinks
                // to nothing where the surface is at zero.
                var g = new Vector3(0f, path.Surface(s0), 0f);
                var g1 = new Vector3(0f, path.Surface(s1), 0f);
                var stripe = (i & 1) == 0 ? Material.Hex("#FFC300") : Material.Hex("#1A1A1A");
                var lo0 = l0 - a0 * Kerb; var lo1 = l1 - a1 * Kerb;
                var ro0 = r0 + a0 * Kerb; var ro1 = r1 + a1 * Kerb;
                road.AddQuad(lo0 - g + k, lo1 - g1 + k, lo1 + k, lo0 + k, stripe);
                road.AddQuad(ro0 + k, ro1 + k, ro1 - g1 + k, ro0 - g + k, stripe);
            }
        }
        if (path.shape == KitShape.Start)
        {
            // Chequered line just ahead of the front row.
            float s = path.RowDistance(2) + 3f;
            int squares = 12;
            // Used both across and along the road, so the checks are square: twelve fill the width
            // and two rows give the line its depth.
            float size = 2f * h / squares;
            for (int row = 0; row < 2; row++)
                for (int q = 0; q < squares; q++)
                {
                    // Raised 0.05, a little over the 0.04 of the lane paint, so the checks cover
                    // the lines they cross.
                    var p0 = path.SurfacePoint(s + row * size, -h + q * size) + new Vector3(0f, 0.05f, 0f);
                    var p1 = path.SurfacePoint(s + (row + 1) * size, -h + q * size) + new Vector3(0f, 0.05f, 0f);
                    var p2 = path.SurfacePoint(s + (row + 1) * size, -h + (q + 1) * size) + new Vector3(0f, 0.05f, 0f);
                    var p3 = path.SurfacePoint(s + row * size, -h + (q + 1) * size) + new Vector3(0f, 0.05f, 0f);
                    marks.AddQuad(p0, p1, p2, p3, ((q + row) & 1) == 0 ? Material.Hex("#F4F4F4") : Material.Hex("#111111"));
                }
        }
        // Closes the layout with the far edge; it has to come before the mesh is built and the
        // layout is added to the road object.
        layout.Edge(path.SurfacePoint(path.length, -h), path.SurfacePoint(path.length, h), road);
        var roadMesh = road.Build("Road");
        // The ground layer marks this object as drivable ground; the same mesh serves its collider
        // and its renderer, so what is seen and what is touched agree.
        var roadGo = new GameObject("Road", root) { layer = Global.groundLayer };
        var collider = roadGo.AddComponent<MeshCollider>();
        collider.sharedMesh = roadMesh;
        layout.AddTo(roadGo, collider);
        var rr = roadGo.AddComponent<MeshRenderer>();
        rr.mesh = roadMesh;
        rr.material = new Material("Lit", theme.prefix + "_Asphalt");
        AddRenderer(root, "RoadMarks", marks, new Material("Lit", theme.prefix + "_Paint"));
    }

    /// <summary>Ground either side of the road, swept along it; under a jump's gap it falls into a ravine.</summary>
    private static void BuildGround(KitDressing d, WorldTheme theme)
    {
        var path = d.path;
        float edge = KitPath.HalfRoad + Kerb;
        // Distances from the centre line to the strips' edges, starting at the kerb's outer side.
        // Seven edges make six strips, narrow near the road and wide far off where detail matters
        // less.
        float[] cols = [edge, edge + 3f, edge + 9f, edge + 18f, edge + 30f, edge + 48f, 95f];
        int steps = Math.Max(1, (int)MathF.Round(path.length / 4f));
        float ds = path.length / steps;
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < steps; i++)
            {
                float s0 = i * ds, s1 = (i + 1) * ds;
                for (int c = 0; c < cols.Length - 1; c++)
                {
                    var a = GroundPoint(path, theme, s0, side * cols[c], c);
                    var b = GroundPoint(path, theme, s1, side * cols[c], c);
                    var e = GroundPoint(path, theme, s1, side * cols[c + 1], c + 1);
                    var f = GroundPoint(path, theme, s0, side * cols[c + 1], c + 1);
                    // Picked once per quad, at the strip's middle. The theme is handed the shared
                    // generator here, so the order of these loops is part of how a seed looks.
                    var colour = theme.ground(s0, side * (cols[c] + cols[c + 1]) * 0.5f, d.rng);
                    // The corners run the other way on the left side, because its columns go
                    // outwards to the left; both sides then have the same winding as the road and
                    // face up.
                    if (side < 0) d.scenery.AddQuad(f, e, b, a, colour);
                    else d.scenery.AddQuad(a, b, e, f, colour);
                }
            }
        if (path.shape == KitShape.Jump)
        {
            // Whatever lies at the bottom of the gap (water, a river, lava).
            float from = KitPath.RampTop, to = KitPath.LandAt;
            // A glowing filling goes to the emissive mesh, any other to the ordinary scenery.
            var target = theme.gapGlows ? d.glow : d.scenery;
            // Strips 4 long, kept 4 clear of the gap's start; the limit also stops the last one
            // from passing the gap's end.
            for (float s = from + 4f; s < to - 4f; s += 4f)
            {
                var p0 = path.SurfacePoint(s, -cols[^2]); var p1 = path.SurfacePoint(s + 4f, -cols[^2]);
                var p2 = path.SurfacePoint(s + 4f, cols[^2]); var p3 = path.SurfacePoint(s, cols[^2]);
                // Lies 0.8 above the ravine's deepest ground, so the bottom is covered and the
                // banks rise out of it.
                var dn = new Vector3(0f, -KitPath.GapDepth + 0.8f, 0f);
                target.AddQuad(p0 + dn, p1 + dn, p2 + dn, p3 + dn, theme.gapColour);
            }
        }
    }

    /// <summary>
    /// Gives one corner of the ground grid. Neighbouring quads ask for the same distance and column
    /// and get the same point, so the strips meet without cracks.
    /// </summary>
    private static Vector3 GroundPoint(KitPath path, WorldTheme theme, float s, float lateral, int col)
    {
        Vector3 p;
        // The innermost column follows the road's own surface, 0.02 lower, so the ground meets the
        // road's side without poking through it. The outer columns start from the centre line's
        // height and add the theme's relief.
        if (col == 0) p = path.SurfacePoint(s, lateral) - new Vector3(0f, 0.02f, 0f);
        else
        {
            path.Frame(s, out var c, out _, out var right, out _);
            p = c + right * lateral;
            p.Y = c.Y - 0.3f + theme.groundHeight(s, lateral);
        }
        // Inside a gap this replaces the height found above for all columns, so the theme's relief
        // has no effect there.
        if (path.IsGap(s))
            p.Y = path.Surface(s) - KitPath.GapDepth * GapBump(s);
        return p;
    }

    private static float GapBump(float s)
    {
        // Runs from 0 at the ramp's top to 1 at the landing. The sine is multiplied by 2.5 and cut
        // at 1, which makes steep banks and a flat floor: at 0.05 the depth is about 0.39 of the
        // full, and from about 0.13 to 0.87 it is full. Outside the gap the result would turn
        // negative, so callers check IsGap first.
        float u = (s - KitPath.RampTop) / (KitPath.LandAt - KitPath.RampTop);
        return MathF.Min(1f, MathF.Sin(MathF.PI * u) * 2.5f);
    }

    /// <summary>Marker posts on both sides and chevron boards on the outside of curves: they stream past at speed.</summary>
    private static void RoadsideMarkers(KitDressing d, WorldTheme theme)
    {
        var path = d.path;
        float edge = KitPath.HalfRoad + Kerb + 1.2f;
        // Rounds down, so a length of 40 gives five pairs of posts, at 2, 10, 18, 26 and 34.
        int count = (int)(path.length / 8f);
        for (int i = 0; i < count; i++)
        {
            float s = i * 8f + 2f;
            if (path.IsGap(s)) continue;
            foreach (float side in new[] { -1f, 1f })
            {
                var m = d.At(s, side * edge, 0f);
                // The edge's height relative to the centre, which At leaves out; without it posts
                // would float or sink on a banked road.
                float y = path.SurfacePoint(s, side * edge).Y - path.Surface(s);
                d.scenery.Box(Matrix4x4.CreateTranslation(0f, y + 0.6f, 0f) * m, new Vector3(0.22f, 1.4f, 0.22f), theme.post);
                d.scenery.Box(Matrix4x4.CreateTranslation(0f, y + 1.15f, 0f) * m, new Vector3(0.24f, 0.25f, 0.24f), (i & 1) == 0 ? theme.kerbA : theme.postTop);
            }
        }
        if (path.shape is KitShape.CurveLeft or KitShape.CurveRight)
        {
            // The outside of a right-hand curve is the left, hence -1, and the other way round.
            float outside = path.shape == KitShape.CurveRight ? -1f : 1f;
            // Boards stand every 12 and stop short of the last 8: a length of 40 gets two, at 12
            // and 24.
            for (float s = 12f; s < path.length - 8f; s += 12f)
            {
                var m = d.At(s, outside * (edge + 2.5f), 0f, outside > 0 ? -70f : 70f);
                d.scenery.Box(Matrix4x4.CreateTranslation(0f, 1.6f, 0f) * m, new Vector3(2.4f, 1.3f, 0.15f), Material.Hex("#FFC300"));
                // The arrow: two dark bars pointing into the turn.
                float dir = -outside;
                // The bars tilt in opposite directions and meet in a point; dir mirrors them for
                // the other curve. They are centred 0.09 in front of the board, which is 0.075
                // deep on that side, so they show on its face.
                d.scenery.Box(Matrix4x4.CreateRotationZ(0.6f * dir) * Matrix4x4.CreateTranslation(0f, 1.85f, -0.09f) * m, new Vector3(1.1f, 0.22f, 0.05f), Material.Hex("#151515"));
                d.scenery.Box(Matrix4x4.CreateRotationZ(-0.6f * dir) * Matrix4x4.CreateTranslation(0f, 1.35f, -0.09f) * m, new Vector3(1.1f, 0.22f, 0.05f), Material.Hex("#151515"));
                d.scenery.Box(Matrix4x4.CreateTranslation(0f, 0.5f, 0f) * m, new Vector3(0.15f, 1.1f, 0.15f), theme.post);
            }
        }
    }

    private static void StartGantry(KitDressing d, WorldTheme theme)
    {
        // One unit past the start of the chequered line, which BuildRoad lays 3 beyond the same
        // row; move the two together.
        float s = d.path.RowDistance(2) + 4f;
        float x = KitPath.HalfRoad + 2f;
        foreach (float side in new[] { -1f, 1f })
            d.scenery.Box(Matrix4x4.CreateTranslation(0f, 3.5f, 0f) * d.At(s, side * x, 0f), new Vector3(0.8f, 7f, 0.8f), theme.gantry);
        // The extra 0.8 is one post's width, so the beam ends flush with the outer faces of both
        // posts.
        d.scenery.Box(Matrix4x4.CreateTranslation(0f, 7.2f, 0f) * d.At(s, 0f, 0f), new Vector3(2f * x + 0.8f, 1.4f, 0.9f), theme.gantry);
        for (int q = 0; q < 10; q++)
        {
            // Centre of panel q. Ten equal panels fill the span between the post centres: with x
            // at 10 each is 2 wide, and the centres run from -9 to 9.
            float lat = -x + (q + 0.5f) * (2f * x / 10f);
            d.scenery.Box(Matrix4x4.CreateTranslation(0f, 7.2f, -0.5f) * d.At(s, lat, 0f), new Vector3(2f * x / 10f, 0.7f, 0.1f), (q & 1) == 0 ? Material.Hex("#F4F4F4") : Material.Hex("#111111"));
        }
    }

    /// <summary>
    /// Adds a drawn mesh with no collider. The mesh is built at this moment, so geometry added to
    /// the builder afterwards does not appear in it.
    /// </summary>
    private static void AddRenderer(Transform root, string name, MeshBuilder b, Material material)
    {
        var go = new GameObject(name, root);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = b.Build(name);
        r.material = material;
    }

    /// <summary>
    /// .NET's own string hash differs between runs, which would reshuffle the scenery each time;
    /// this one depends on the characters alone. "ab" goes from 17 to 624 to 19442.
    /// </summary>
    private static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        // Zero is the value Build reads as "no seed given", so the hash never returns it.
        return h == 0 ? 1 : h;
    }
}
