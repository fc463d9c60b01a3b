/*
 * Checks the geometry and colours that EffectsDrawing derives from particle emitters and trails,
 * without drawing anything. Host prepares the static engine runtime with an empty scene; a test
 * then adds its own object, sets it up and passes the component with an empty list to be filled.
 * Particles are checked for position, size and tint, trails for order, width and fade.
 */
using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Raylib.Rendering;
using LugnutRally.Engine.Rendering;
using Xunit;

namespace LugnutRally.Host.Tests.Rendering;

[Collection("Serial")] // the engine runtime is static
public class EffectsDrawingTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        // The scene adds nothing, so the only objects a test deals with are its own.
        host.RegisterScene("s", _ => { });
        host.LoadScene("s");
        return host;
    }

    [Theory]
    [InlineData(ParticleSpace.World, 0f)]  // world particles stay where they were born
    [InlineData(ParticleSpace.Local, 10f)] // local ones ride along with the object
    public void ParticlesAreDrawnInTheWorldTintedByTheirMaterial(ParticleSpace space, float expectedX)
    {
        // Called for its effect on the static runtime; the returned host isn't needed because no
        // frame is stepped.
        Host();
        var go = new GameObject("Smoke");
        var e = go.AddComponent<ParticleEmitter>();
        // With automatic play off and zero speed, the quads are the three emitted below, and none
        // drifts from its birthplace.
        e.playOnAwake = false;
        e.simulationSpace = space;
        e.startSpeed = 0f;
        e.startSize = 0.5f;
        e.startColor = new Vector4(1f, 1f, 1f, 0.5f);
        e.material = new Material("Particles/Alpha Blended") { color = new Vector4(1f, 0.5f, 0f, 1f) };
        // Emitting has to come before the move. The particles are born at x = 0, so only the ones
        // in local space end up at 10.
        e.Emit(3);
        go.transform.position = new Vector3(10, 0, 0);

        var quads = new List<ParticleQuad>();
        EffectsDrawing.Particles(e, quads);
        Assert.Equal(3, quads.Count);
        Assert.All(quads, q =>
        {
            Assert.Equal(expectedX, q.Position.X, 4);
            Assert.Equal(0.5f, q.Size);
            // Particle and material colours multiply: green is 1 × 0.5 × 255 = 127.5, rounded to
            // 128, and alpha comes out the same from 0.5 × 1.
            Assert.Equal((255, 128, 0, 128), (q.Color.R, q.Color.G, q.Color.B, q.Color.A));
        });
        Assert.False(EffectsDrawing.Additive(e.material));
    }

    [Theory]
    [InlineData("Particles/Additive", true)]
    [InlineData("Particles/Alpha Blended", false)]
    [InlineData(null, false)]
    public void BlendingFollowsTheMaterial(string? shader, bool additive) =>
        Assert.Equal(additive, EffectsDrawing.Additive(shader == null ? null : new Material(shader)));

    [Fact]
    public void ATrailRunsFromItsTailToTheObjectNarrowingAndFading()
    {
        var host = Host();
        var go = new GameObject("Orbiter");
        var t = go.AddComponent<TrailRenderer>();
        t.time = 1f;
        t.startWidth = 0.4f;
        t.endWidth = 0f;
        t.startColor = new Vector4(1, 1, 1, 1);
        t.endColor = new Vector4(1, 1, 1, 0);
        // Lays the trail along x in steps of 0.5, ending at 14.5, so a later point has a larger x.
        for (int i = 0; i < 30; i++)
        {
            go.transform.position = new Vector3(i * 0.5f, 0, 0);
            host.Step();
        }
        go.transform.position = new Vector3(15.2f, 0, 0); // moved since the last point was laid

        var ribbon = new List<RibbonPoint>();
        EffectsDrawing.Ribbon(t, ribbon);
        Assert.True(ribbon.Count > 2);
        // The last ribbon point is the object's present position, although no Step has run since
        // the move. It therefore has the full start width and alpha; ^2 below is the point before
        // it.
        Assert.Equal(new Vector3(15.2f, 0, 0), ribbon[^1].Position);
        Assert.Equal(0.4f, ribbon[^1].Width, 4);
        Assert.Equal(255, ribbon[^1].Color.A);
        Assert.True(ribbon[0].Width < ribbon[^2].Width, "the tail is narrower than the head");
        Assert.True(ribbon[0].Color.A < ribbon[^2].Color.A, "the tail fades");
        for (int i = 1; i < ribbon.Count; i++) Assert.True(ribbon[i].Position.X > ribbon[i - 1].Position.X, "oldest first");
    }
}
