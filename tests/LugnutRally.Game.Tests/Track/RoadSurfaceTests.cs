using System.Numerics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Physics;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Tests.Track.ArtKits;
using LugnutRally.Game.Track;
using Xunit;

namespace LugnutRally.Game.Tests.Track;

[Collection("Serial")]
public class RoadSurfaceTests
{
    public static TheoryData<KitShape, int> Shapes()
    {
        var data = new TheoryData<KitShape, int>();
        foreach (var shape in Enum.GetValues<KitShape>())
            for (int w = 0; w < ArtKitsThemes.All.Length; w++) data.Add(shape, w);
        return data;
    }

    /// <summary>A kit of <paramref name="world"/> placed and turned in the world, with a hills kit joined at its end.</summary>
    private static LugnutRally.Engine.Objects.GameObject JoinedKit(KitShape shape, int world, Vector3 at, float turn, out HeadlessHost host, out LugnutRally.Engine.Objects.Transform end)
    {
        RaceHarness.ResetStatics();
        host = new HeadlessHost();
        var theme = ArtKitsThemes.All[world];
        var kit = ArtKitsBuilder.Build("Kit_" + shape, shape, theme, template: false, asArtKit: false);
        var next = ArtKitsBuilder.Build("Kit_Next", KitShape.Hills, theme, template: false, asArtKit: false);
        kit.transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
        end = kit.transform.Find("EndPoint")!;
        next.transform.SetPositionAndRotation(end.position, end.rotation);
        return kit;
    }

    /// <summary>
    /// Probes over a kit joined to the next one, turned and lifted in the world: straight down, tilted as on
    /// a slope (so the ray starts over the row before or after the wheel's, or two rows off), at a wheel's
    /// height, a jump's and high in the air. The road's own answer is the full ray cast's, to the triangle,
    /// and it has one everywhere over the kit's asphalt at a car's tilts (a steeper ray, landing rows away, may
    /// be left to the full cast).
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_road_query_lands_where_a_full_ray_cast_lands(KitShape shape, int world)
    {
        var kit = JoinedKit(shape, world, new Vector3(40f, 3f, -25f), 0.7f, out var host, out _);
        host.Step();
        var surface = kit.GetComponentInChildren<RoadSurface>()!;
        var path = new KitPath(shape);
        int mask = 1 << Global.groundLayer;
        int compared = 0, uncovered = 0;
        float tilt = 12f * MathF.PI / 180f, steep = 25f * MathF.PI / 180f;
        foreach (float above in new[] { 0.4f, 2f, 6f })
            foreach (var (pitch, roll, covered) in new[] { (0f, 0f, true), (tilt, 0f, true), (-tilt, 0f, true), (0f, tilt, true), (tilt, -tilt, true), (steep, 0f, false), (-steep, steep, false) })
                for (float lateral = -6.5f; lateral <= 6.5f; lateral += 1.3f)
                {
                    int row = 0;
                    for (float s = 0.05f; s < path.length; s += 0.7f)
                    {
                        path.Frame(s, out _, out var forward, out var right, out _);
                        var local = path.SurfacePoint(s, lateral) + Vector3.UnitY * above;
                        var anchor = Vector3.Transform(local, kit.transform.localToWorldMatrix);
                        var down = Vector3.TransformNormal(-Vector3.UnitY, Matrix4x4.CreateFromAxisAngle(right, pitch) * Matrix4x4.CreateFromAxisAngle(forward, roll));
                        down = Vector3.Normalize(Vector3.TransformNormal(down, kit.transform.localToWorldMatrix));
                        var origin = anchor - down * 10f;
                        bool full = Physics.Raycast(origin, down, out var expected, 100f, mask);
                        if (surface.Raycast(origin, down, anchor, 100f, mask, ref row, out var hit))
                        {
                            compared++;
                            Assert.True(full, $"{shape} s {s} lateral {lateral}: the road answered where no ray lands");
                            Assert.Same(expected.collider, hit.collider);
                            Assert.Equal(expected.triangleIndex, hit.triangleIndex);
                            Assert.True(Vector3.Distance(expected.point, hit.point) < 1e-4f && Vector3.Distance(expected.normal, hit.normal) < 1e-4f,
                                $"{shape} s {s} lateral {lateral}: {hit.point} / {hit.normal} against {expected.point} / {expected.normal}");
                        }
                        else if (covered && full && ReferenceEquals(expected.collider, surface.road) && !path.IsGap(s)) uncovered++;
                        // Where a full cast lands on this road, the row learnt from it is where the next probe starts.
                        if (full && ReferenceEquals(expected.collider, surface.road)) row = surface.RowOf(expected.triangleIndex);
                    }
                }
        Assert.True(compared > 500, compared + " probes compared");
        Assert.Equal(0, uncovered);
    }

    /// <summary>
    /// A traffic car rides its lane on the road's rows instead of a ray: along every lane (and between lanes,
    /// where a sidestep passes) of every kit of every world, turned and lifted in the world and joined to the
    /// next kit, the row's height and slope are a straight-down ray's, to the millimetre and the tenth of a
    /// degree; over a gap, off the asphalt and past the road's end it has no answer, so a ray is cast.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_rows_carry_a_lane_at_the_height_and_slope_a_ray_finds(KitShape shape, int world)
    {
        var kit = JoinedKit(shape, world, new Vector3(-30f, 2f, 55f), -1.1f, out var host, out var end);
        host.Step();
        var surface = kit.GetComponentInChildren<RoadSurface>()!;
        Assert.True(surface.asphaltQuads);
        var path = new KitPath(shape);
        var toWorld = kit.transform.localToWorldMatrix;
        int mask = 1 << Global.groundLayer;
        int compared = 0;
        float slope = MathF.Cos(0.1f * MathF.PI / 180f);
        for (float lateral = -KitPath.LaneWidth; lateral <= KitPath.LaneWidth; lateral += KitPath.LaneWidth / 2f)
        {
            int row = 0;
            // Inside the rows, off their edge lines, where a ray may land on either row.
            float rowLength = path.length / surface.Rows;
            for (float s = rowLength * 0.15f; s < path.length; s += rowLength * 0.3f)
            {
                // Where a car's centre stands: a little above the road, as it is placed before it is lifted.
                var at = Vector3.Transform(path.SurfacePoint(s, lateral) + Vector3.UnitY * 0.3f, toWorld);
                bool answered = surface.SurfaceAt(at, ref row, out var point, out var normal);
                Assert.Equal(!path.IsGap(s), answered);
                if (!answered) continue;
                Assert.True(Physics.Raycast(at + Vector3.UnitY * 10f, -Vector3.UnitY, out var ray, 100f, mask), $"{shape} s {s}: no road under the lane");
                Assert.Same(surface.road, ray.collider);
                Assert.True(MathF.Abs(point.Y - ray.point.Y) < 1e-3f && Vector2.Distance(new(point.X, point.Z), new(at.X, at.Z)) < 1e-3f,
                    $"{shape} s {s} lateral {lateral}: {point} against the ray's {ray.point}");
                Assert.True(Vector3.Dot(normal, ray.normal) > slope, $"{shape} s {s} lateral {lateral}: slope {normal} against {ray.normal}");
                compared++;
            }
            // Past the road's end (onto the next kit's road) the row walk runs out.
            var beyond = Vector3.Transform(path.SurfacePoint(path.length, lateral) + Vector3.UnitY * 0.3f, toWorld) + end.forward * 1f;
            Assert.False(surface.SurfaceAt(beyond, ref row, out _, out _));
        }
        Assert.True(compared > 100, compared + " points compared");
        // Off the asphalt (on the verge) there is no answer either.
        int r = 0;
        var verge = Vector3.Transform(path.SurfacePoint(path.length * 0.5f, KitPath.HalfRoad + 1f), toWorld);
        Assert.False(surface.SurfaceAt(verge, ref r, out _, out _));
    }

    /// <summary>
    /// Three flat rows, the first with a wall standing at its far end (as a ramp's side stripes stand). A ray
    /// from above the first row, steep enough to clear nothing but the wall's top half, meets the wall before
    /// the floor of the row its wheel is over: the wall is the hit, as a full ray cast finds.
    /// </summary>
    [Fact]
    public void A_wall_in_the_row_before_is_met_before_the_wheels_own_row()
    {
        RaceHarness.ResetStatics();
        var host = new HeadlessHost();
        var mesh = new LugnutRally.Engine.Rendering.MeshBuilder();
        var layout = new RoadSurface.Layout();
        var white = Vector4.One;
        for (int r = 0; r < 3; r++)
        {
            float z0 = 2f * r, z1 = z0 + 2f;
            layout.Edge(new Vector3(-4f, 0f, z0), new Vector3(4f, 0f, z0), mesh);
            mesh.AddQuad(new Vector3(-4f, 0f, z0), new Vector3(-4f, 0f, z1), new Vector3(4f, 0f, z1), new Vector3(4f, 0f, z0), white);
            if (r == 0) mesh.AddQuad(new Vector3(-4f, 0f, 1.9f), new Vector3(-4f, 3f, 1.9f), new Vector3(4f, 3f, 1.9f), new Vector3(4f, 0f, 1.9f), white);
        }
        layout.Edge(new Vector3(-4f, 0f, 6f), new Vector3(4f, 0f, 6f), mesh);
        var go = new LugnutRally.Engine.Objects.GameObject("Road") { layer = Global.groundLayer };
        var collider = go.AddComponent<MeshCollider>();
        collider.sharedMesh = mesh.Build("Road");
        var surface = layout.AddTo(go, collider);
        host.Step();

        var origin = new Vector3(0.3f, 10f, 0.3f);
        var down = Vector3.Normalize(new Vector3(0f, -5f, 1f));
        var anchor = origin + down * 10f;
        int mask = 1 << Global.groundLayer;
        Assert.True(Physics.Raycast(origin, down, out var expected, 100f, mask));
        Assert.InRange(expected.point.Z, 1.85f, 1.95f);
        int row = 1;
        Assert.True(surface.Raycast(origin, down, anchor, 100f, mask, ref row, out var hit));
        Assert.Equal(1, row);
        Assert.Equal(expected.triangleIndex, hit.triangleIndex);
        Assert.True(Vector3.Distance(expected.point, hit.point) < 1e-4f, $"{hit.point} against {expected.point}");
    }

    [Fact]
    public void A_triangle_maps_to_its_row_and_rows_over_a_gap_hold_none()
    {
        RaceHarness.ResetStatics();
        _ = new HeadlessHost();
        var kit = ArtKitsBuilder.Build("Probe_Jump", KitShape.Jump, ArtKitsThemes.VarnbyFlats, template: false, asArtKit: false);
        var surface = kit.GetComponentInChildren<RoadSurface>()!;
        var first = surface.rowFirstTriangle;
        var path = new KitPath(KitShape.Jump);
        Assert.Equal(surface.edgePoints.Length, first.Length);
        for (int r = 0; r < surface.Rows; r++)
        {
            float mid = (r + 0.5f) * path.length / surface.Rows;
            Assert.Equal(path.IsGap(mid), first[r + 1] == first[r]);
            for (int t = first[r]; t < first[r + 1]; t++) Assert.Equal(r, surface.RowOf(t));
        }
        Assert.Equal(-1, surface.RowOf(first[^1]));
        Assert.Equal(-1, surface.RowOf(-1));
    }

    /// <summary>
    /// The same seeded race twice, every probe a full ray cast in one and the road query in the other:
    /// every rival is in the same place and attitude on every frame, and every traffic car within 15 cm and a
    /// degree: it stands on the road straight under its place on the lane, while the ray met the road
    /// along its tilted up axis, a little further on down a steep drop. Over the world's kits, lane
    /// changes, hills, bends, kit joins and a ramp jump with its landing.
    /// </summary>
    [Theory]
    [InlineData("Game_Endless", 8)]
    [InlineData("Kestrel Gulch Endless", 17)]
    [InlineData("Cinder Strand", 24)]
    public void A_race_on_the_road_query_drives_as_on_ray_casts(string scene, int level)
    {
        const int Frames = 60 * 30;
        var cast = Drive(scene, level, Frames, castRays: true, out bool jumped, out bool running);
        var query = Drive(scene, level, Frames, castRays: false, out _, out _);
        Assert.True(jumped, "the player never jumped a gap");
        Assert.True(running, "the race ended before the last frame");
        Assert.Equal(cast.Count, query.Count);
        for (int f = 0; f < cast.Count; f++)
        {
            Assert.Equal(cast[f].Length, query[f].Length);
            for (int c = 0; c < cast[f].Length; c++)
            {
                var (p0, q0, traffic) = cast[f][c];
                var (p1, q1, _) = query[f][c];
                float near = traffic ? 0.15f : 1e-3f;
                // The cosine of half the angle between the two attitudes.
                float turned = traffic ? MathF.Cos(1f * MathF.PI / 360f) : 1f - 1e-5f;
                Assert.True(Vector3.Distance(p0, p1) < near, $"frame {f} car {c}: {p1} against {p0}");
                Assert.True(MathF.Abs(Quaternion.Dot(q0, q1)) > turned, $"frame {f} car {c}: turned {q1} against {q0}");
            }
        }
    }

    /// <summary>
    /// A car's turn is smoothed from the rotation it was left with the frame before: after every frame that
    /// rotation is, to the bit, the one its transform reads back, for the racers at the top of the scene and
    /// for the traffic riding under the lane nodes (whose rotation is kept relative to a turned node).
    /// </summary>
    [Fact]
    public void A_car_keeps_the_rotation_its_transform_reads_back()
    {
        // The populated race: rivals and traffic.
        var h = EndlessRace("Cinder Strand", 25, out _);
        int underNodes = 0, racers = 0;
        for (int f = 0; f < 600; f++)
        {
            h.Host.Step();
            foreach (var car in h.Host.Runtime.FindObjectsOfType<Car>(false))
            {
                if (car.previousNode == null || car.nextNode == null) continue;
                var read = car.transform.rotation;
                Assert.True(read.Equals(car.oldRotation), $"frame {f} {car.name}: kept {car.oldRotation}, reads {read}");
                if (car.transform.parent != null && car.transform.parent.rotation != Quaternion.Identity) underNodes++;
                else if (car.transform.parent == null) racers++;
            }
        }
        Assert.True(underNodes > 100 && racers > 100, $"{underNodes} traffic and {racers} racer frames checked");
    }

    /// <summary>A race at the go that only the test ends.</summary>
    private static ArtKitHarness EndlessRace(string scene, int level, out Car player)
    {
        // Untimed, with stars out of reach.
        var h = new ArtKitHarness(scene, level, tweak: l =>
        {
            l.untimed = true;
            l.target1Star = l.target2Star = l.target3Star = int.MaxValue;
        });
        player = h.RunToGo();
        // The player rides through everything, so nothing ends the race.
        player.AddInvincibility(1e6f);
        GameLogic.instance!.Tuning.topSpeedShieldTime = float.MaxValue;
        return h;
    }

    private static List<(Vector3, Quaternion, bool traffic)[]> Drive(string scene, int level, int frames, bool castRays, out bool jumped, out bool running)
    {
        var h = EndlessRace(scene, level, out var player);
        Car.castGroundRaysForAll = castRays;
        Global.globalSpeedMultiplier = 2f;
        var track = new List<(Vector3, Quaternion, bool)[]>(frames);
        jumped = false;
        try
        {
            for (int f = 0; f < frames; f++)
            {
                var cars = GameLogic.instance!.currentCars!;
                if (f % 45 == 0) cars[(f / 45) % cars.Length].SwipeLane(((f / 45) & 1) == 0 ? Direction.Left : Direction.Right);
                h.Host.Step();
                // Over a jump kit's gap the car flies on the lane curve and lands back on the probes.
                jumped |= player.nextNode is { midAirNode: true };
                var all = h.Host.Runtime.FindObjectsOfType<Car>(false);
                var row = new (Vector3, Quaternion, bool)[all.Count];
                for (int i = 0; i < all.Count; i++) row[i] = (all[i].transform.position, all[i].transform.rotation, all[i].isObstacleCar);
                track.Add(row);
            }
        }
        finally
        {
            running = GameLogic.instance is { isReady: true } && !player.isFinished;
            Car.castGroundRaysForAll = false;
            Global.globalSpeedMultiplier = 1f;
        }
        return track;
    }
}
