/*
 * Exercises particle emitters, trails and primitive meshes without a window. The effect tests
 * build objects by hand, then step a headless host with a fixed 0.1 s frame, so ages and counts
 * follow from the number of frames run. The mesh tests need no host: they build geometry and test
 * the winding of its triangles with cross products. Allocation is measured only after a warm-up
 * pass.
 */
using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using Xunit;

namespace LugnutRally.Engine.Tests.Rendering;

[Collection("Serial")]
public class EffectsTests
{
    [Fact]
    public void Burst_particles_live_their_lifetime_then_die()
    {
        // With 0.1 s frames, three frames age the burst to 0.3 s, short of its 0.55 s lifetime,
        // and six frames to 0.6 s, past it.
        var host = new HeadlessHost(frameTime: 0.1f);
        var go = new GameObject("Dust");
        var e = go.AddComponent<ParticleEmitter>();
        e.playOnAwake = false;
        // With the rate at zero the burst is the only source, so the count can only be 10 or fall.
        e.emissionRate = 0f;
        e.burstCount = 10;
        e.startLifetime = 0.55f;
        e.startSpeed = 2f;
        e.gravityModifier = 1f;
        e.Play();
        Assert.Equal(10, e.particleCount);
        host.Run(3);
        Assert.Equal(10, e.particleCount);
        Assert.All(e.particles.ToArray(), p => Assert.True(p.velocity.Y < 2f)); // gravity pulls down
        host.Run(3);
        Assert.Equal(0, e.particleCount);
        // Playing describes the emitter and not its particles: it stays true with none left, and
        // IsAlive turns false here only after Stop.
        Assert.True(e.isPlaying);
        e.Stop();
        Assert.False(e.IsAlive());
    }

    [Fact]
    public void Playing_and_stopping_an_effect_with_child_emitters_allocates_nothing()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var root = new GameObject("Pickup burst");
        var top = root.AddComponent<ParticleEmitter>();
        var ring = new GameObject("Ring", root.transform).AddComponent<ParticleEmitter>();
        var spark = new GameObject("Spark", ring.transform).AddComponent<ParticleEmitter>();
        // The emitters are nested three deep, and only the top one is started below, so five
        // particles in the spark show that Play reaches grandchildren.
        foreach (var e in new[] { top, ring, spark })
        {
            e.playOnAwake = false;
            e.burstCount = 5;
            e.radius = 0.5f;
            e.startSpeed = new MinMax(1f, 3f);
        }
        host.Step();
        // First use makes the cached per-child callbacks once.
        top.Restart();
        top.Stop(clear: true);
        // The count starts after one full Restart and Stop, because the callbacks cached on first
        // use would otherwise be charged to the loop.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            top.Restart();
            host.Step();
            top.Stop(clear: true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        top.Play();
        Assert.Equal(5, spark.particleCount);
    }

    [Fact]
    public void Copies_of_an_emitter_with_the_same_seed_scatter_alike()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var template = GameObject.CreateTemplate("Dust");
        var e = template.AddComponent<ParticleEmitter>();
        e.playOnAwake = false;
        e.burstCount = 8;
        e.radius = 1f;
        e.startSpeed = new MinMax(1f, 4f);
        // Both copies come from one template and no seed is set on either, so they share whatever
        // the template carries.
        var a = EngineObject.Instantiate(template).GetComponent<ParticleEmitter>()!;
        var b = EngineObject.Instantiate(template).GetComponent<ParticleEmitter>()!;
        host.Step();
        a.Play();
        b.Play();
        // No frame runs between the two Play calls and these snapshots, so the particles are
        // compared as they were born, before any motion.
        var pa = a.particles.ToArray();
        Assert.Equal(pa, b.particles.ToArray());
        // Scattered, not all on one spot, at speeds inside the range.
        Assert.True(pa.Select(p => p.position).Distinct().Count() > 4);
        // The small margin allows for float rounding when a direction is scaled by a speed and its
        // length is measured again.
        Assert.All(pa, p => Assert.InRange(p.velocity.Length(), 1f - 1e-4f, 4f + 1e-4f));
    }

    [Fact]
    public void Rate_emission_stops_after_duration_when_not_looping_and_never_passes_the_cap()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var e = new GameObject("Sparks").AddComponent<ParticleEmitter>();
        e.loop = false;
        e.duration = 0.5f;
        // At 100 per second a 0.1 s frame adds 10, so three frames reach the cap of 30. Running on
        // to the 0.5 s duration would give 50 without the cap, and the 10 s lifetime keeps deaths
        // from hiding an overrun.
        e.emissionRate = 100f;
        e.startLifetime = 10f;
        e.maxParticles = 30;
        host.Run(3);
        Assert.Equal(30, e.particleCount);
        host.Run(3);
        Assert.False(e.isPlaying);
        Assert.Equal(30, e.particleCount);
        e.Clear();
        Assert.Equal(0, e.particleCount);
    }

    [Fact]
    public void Trail_keeps_recent_points_and_clears()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var go = new GameObject("Wheel");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        for (int i = 0; i < 10; i++)
        {
            go.transform.position = new Vector3(0, 0, i);
            host.Step();
        }
        // After the last step the points at z = 9, 8, 7 and 6 are 0, 0.1, 0.2 and 0.3 s old; z = 5
        // is 0.4 s old and past the 0.35 s limit. Index 0 is the oldest.
        Assert.Equal(4, trail.positionCount);
        Assert.Equal(new Vector3(0, 0, 6), trail.GetPosition(0));
        Assert.Equal(new Vector3(0, 0, 9), trail.GetPosition(3));
        Assert.True(trail.AgeFraction(0) > trail.AgeFraction(3));
        host.Step(); // standing still adds nothing
        Assert.Equal(3, trail.positionCount);
        trail.Clear();
        trail.emitting = false;
        go.transform.position = new Vector3(5, 0, 0);
        host.Step();
        Assert.Equal(0, trail.positionCount);
    }

    /// <summary>
    /// A new name here needs its own case in the switch below, since an unmatched name is built as
    /// a sphere.
    /// </summary>
    public static TheoryData<string> Primitives => new() { "box", "rotated box", "cylinder", "sphere" };

    // Front faces wind clockwise seen from the front: Cross(b - a, c - a) must point out of a closed primitive.
    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_triangles_face_outward(string kind)
    {
        var centre = new Vector3(1, 2, 3);
        var m = Matrix4x4.CreateTranslation(centre);
        var b = new MeshBuilder();
        switch (kind)
        {
            case "box": b.Box(centre, new Vector3(2, 1, 3), Vector4.One); break;
            // Rotation comes first in the product, so the box turns about its own middle and is
            // then moved to the centre.
            case "rotated box": b.Box(Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, 0.2f) * m, new Vector3(2, 1, 3), Vector4.One); break;
            case "cylinder": b.Cylinder(m, 1f, 2f, 12, Vector4.One); break;
            default: b.Sphere(m, 1f, 8, 12, Vector4.One); break;
        }
        var mesh = b.Build();
        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            var p0 = mesh.vertices[mesh.triangles[i]];
            var p1 = mesh.vertices[mesh.triangles[i + 1]];
            var p2 = mesh.vertices[mesh.triangles[i + 2]];
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            if (n.LengthSquared() < 1e-10f) continue; // the sphere's poles have empty triangles
            // The line from the centre to the triangle's middle points outward because these
            // shapes are convex and surround that centre. Only the sign of the dot product
            // matters, so nothing is normalised.
            var outward = (p0 + p1 + p2) / 3f - centre;
            Assert.True(Vector3.Dot(n, outward) > 0f, $"{kind} triangle {i / 3} faces inward");
            // Stored normals agree with the winding.
            Assert.True(Vector3.Dot(n, mesh.normals[mesh.triangles[i]]) > 0f, $"{kind} triangle {i / 3} normal disagrees");
        }
    }

    [Fact]
    public void Plane_faces_up()
    {
        var mesh = MeshBuilder.CreatePlane(new Vector2(2, 2));
        var t = mesh.triangles;
        var n = Vector3.Cross(mesh.vertices[t[1]] - mesh.vertices[t[0]], mesh.vertices[t[2]] - mesh.vertices[t[0]]);
        Assert.True(n.Y > 0f);
    }
}
