using System.Numerics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Raylib.Engine;
using LugnutRally.Engine.Raylib.Rendering;
using LugnutRally.Engine.Rendering;
using Xunit;
using EngineCamera = LugnutRally.Engine.Rendering.Camera;

namespace LugnutRally.Host.Tests.Engine;

[Collection("Serial")] // the engine runtime is static
public class CameraDrawListTests
{
    private const float Aspect = 540f / 960f;

    /// <summary>A camera at the origin looking down +Z (60°, far plane 100) and the renderers the case places.</summary>
    private static (CameraDrawList List, Dictionary<string, MeshRenderer> Named) Draw(params (string Name, Vector3 At, Vector3 Size, Quaternion Turn, string Shader)[] things)
    {
        var named = new Dictionary<string, MeshRenderer>();
        EngineCamera? camera = null;
        var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        host.RegisterScene("Cull", _ =>
        {
            camera = new GameObject("Camera").AddComponent<EngineCamera>();
            camera.fieldOfView = 60f;
            camera.nearClipPlane = 0.3f;
            camera.farClipPlane = 100f;
            foreach (var (name, at, size, turn, shader) in things)
            {
                var go = new GameObject(name);
                go.transform.position = at;
                go.transform.rotation = turn;
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = MeshBuilder.CreateBox(size);
                r.material = new Material(shader);
                named[name] = r;
            }
        });
        host.LoadScene("Cull");
        // Asked before the frame, so the renderers are judged at its end as the game would have them.
        foreach (var r in named.Values) _ = r.isVisible;
        host.Step();
        var world = host.Runtime.GetSystem<RenderWorld>();
        var view = EngineRenderer.ViewOf(camera!, world.Settings);
        var frustum = ViewFrustum.Of(camera!, Aspect);
        var list = new CameraDrawList();
        list.Build(world.Renderers, camera!.cullingMask, view.Position, frustum, m => EngineRenderer.LocalBounds(m.vertices));
        return (list, named);
    }

    private static (string, Vector3, Vector3, Quaternion, string) Box(string name, Vector3 at, float size = 1f, string shader = "Lit") =>
        (name, at, new Vector3(size), Quaternion.Identity, shader);

    private static List<string> Names(List<DrawItem> items) => items.Select(i => i.Renderer.gameObject.name).ToList();

    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, false)]    // behind the camera
    [InlineData(0f, 0f, 150f, false)]    // beyond the far plane
    [InlineData(40f, 0f, 10f, false)]    // far off to the side
    [InlineData(0f, 0f, 100.4f, true)]   // its near face still inside the far plane
    [InlineData(0f, 0f, 0f, true)]       // around the eye
    public void OnlyWhatTheCameraCanSeeIsSubmitted(float x, float y, float z, bool drawn)
    {
        var (list, _) = Draw(Box("Thing", new Vector3(x, y, z)));
        Assert.Equal(drawn ? ["Thing"] : [], Names(list.Opaque));
        Assert.Equal(drawn ? 0 : 1, list.Culled);
    }

    [Fact]
    public void ALongPieceWhoseOriginIsBehindStillDrawsTheStretchInView()
    {
        // A track kit: placed 30 behind the eye, reaching 50 forward; and one wholly past the far plane.
        var (list, _) = Draw(
            ("Kit", new Vector3(0f, -1f, 5f), new Vector3(10f, 1f, 80f), Quaternion.Identity, "Lit"),
            ("FarKit", new Vector3(0f, -1f, 160f), new Vector3(10f, 1f, 80f), Quaternion.Identity, "Lit"));
        Assert.Equal(["Kit"], Names(list.Opaque));
        Assert.Equal(1, list.Culled);
    }

    [Fact]
    public void ATurnedPieceIsJudgedByItsTurnedBox()
    {
        // A thin 60-long plank beside the view: lying along x it reaches into view, turned along z it does not.
        var along = Quaternion.Identity;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var (list, _) = Draw(
            ("Across", new Vector3(-30f, 0f, 20f), new Vector3(60f, 0.2f, 0.2f), along, "Lit"),
            ("Beside", new Vector3(-30f, 0f, 20f), new Vector3(60f, 0.2f, 0.2f), turned, "Lit"));
        Assert.Equal(["Across"], Names(list.Opaque));
    }

    [Fact]
    public void OpaqueDrawsNearToFarTransparentFarToNearAndPiecesAtOnePlaceKeepTheirOrder()
    {
        var (list, _) = Draw(
            Box("Far", new Vector3(0f, 0f, 40f)),
            Box("Road", new Vector3(0f, 0f, 20f)),
            Box("Paint", new Vector3(0f, 0f, 20f)),
            Box("Near", new Vector3(0f, 0f, 5f)),
            Box("GlassNear", new Vector3(1f, 0f, 6f), shader: "Unlit/Transparent"),
            Box("GlassFar", new Vector3(1f, 0f, 30f), shader: "Unlit/Transparent"));
        Assert.Equal(["Near", "Road", "Paint", "Far"], Names(list.Opaque));
        Assert.Equal(["GlassFar", "GlassNear"], Names(list.Transparent));
    }

    [Fact]
    public void TheWindowDrawsExactlyWhatTheGameCallsVisible()
    {
        // Boxes of all sizes and turns scattered round a camera, many of them astride a plane.
        var rng = new Random(7);
        var things = new (string, Vector3, Vector3, Quaternion, string)[300];
        for (int i = 0; i < things.Length; i++)
        {
            var at = new Vector3(rng.NextSingle() * 80f - 40f, rng.NextSingle() * 50f - 25f, rng.NextSingle() * 170f - 40f);
            var size = new Vector3(0.2f + rng.NextSingle() * 12f, 0.2f + rng.NextSingle() * 4f, 0.2f + rng.NextSingle() * 30f);
            var turn = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6.3f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f);
            things[i] = ("T" + i, at, size, turn, "Lit");
        }
        var (list, named) = Draw(things);
        Assert.Equal(named.Values.Where(r => r.isVisible).Select(r => r.gameObject.name).Order(), Names(list.Opaque).Order());
        Assert.InRange(list.Culled, 60, 240); // plenty on both sides
    }

    [Fact]
    public void BoundsIgnoreStrayNaNVertices()
    {
        var b = EngineRenderer.LocalBounds([new(float.NaN, 0, 0), new(1, 2, 3), new(-1, 0, 1)]);
        Assert.Equal(new Vector3(0, 1, 2), b.center);
        Assert.Equal(new Vector3(1, 1, 1), b.extents);
    }
}
