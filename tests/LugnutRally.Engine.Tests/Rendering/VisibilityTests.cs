/*
 * Pins down when a renderer reports itself visible. Scene builds a headless host with one camera
 * and one box, and the tests then change the box, the camera or the screen and step a frame.
 * Reading isVisible both returns the latest verdict and puts the renderer on the watch list of
 * RenderWorld, which judges watched renderers at the end of a frame. That is why SeenAfterAFrame
 * reads, steps and reads again.
 */
using System.Numerics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using Xunit;

namespace LugnutRally.Engine.Tests.Rendering;

/// <summary>A renderer is visible when a camera saw it at the last end of frame.</summary>
[Collection("Serial")]
public class VisibilityTests
{
    private sealed class World
    {
        public required HeadlessHost Host;
        public required Camera Camera;
        public required MeshRenderer Box;
        public RenderWorld Render => Host.Runtime.GetSystem<RenderWorld>();
    }

    /// <summary>A camera at the origin looking down +Z (60°, far plane 100) and a unit box at <paramref name="at"/>.</summary>
    private static World Scene(Vector3 at, int screenWidth = 540, int screenHeight = 960)
    {
        var host = new HeadlessHost(screenWidth: screenWidth, screenHeight: screenHeight);
        Camera? camera = null;
        MeshRenderer? box = null;
        // The callback runs during LoadScene, which is what fills the two locals before they are
        // returned as non-null.
        host.RegisterScene("View", _ =>
        {
            camera = new GameObject("Camera").AddComponent<Camera>();
            camera.farClipPlane = 100f;
            box = Box("Box", at);
        });
        host.LoadScene("View");
        return new World { Host = host, Camera = camera!, Box = box! };
    }

    private static MeshRenderer Box(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer>();
        // The box reaches 0.5 from its position along each axis; the edge cases below depend on
        // that.
        r.mesh = MeshBuilder.CreateBox(Vector3.One);
        r.material = new Material("Lit");
        return r;
    }

    /// <summary>Asked, one frame run, asked again: what the game's next frame reads.</summary>
    private static bool SeenAfterAFrame(World w)
    {
        // This read matters although its value is dropped: it puts the box on watch, so that the
        // coming end of frame judges it.
        _ = w.Box.isVisible;
        w.Host.Step();
        return w.Box.isVisible;
    }

    /// <summary>
    /// At depth d the view reaches 0.577 d up and, at 540 by 960, 0.325 d sideways. At the box's
    /// far face, d = 10.5, that is 6.06 and 3.41. The box at x = 3.5 begins at 3.0 and is seen,
    /// while the one at 4.5 begins at 4.0 and is not. Likewise y = 7 begins at 6.5, outside, and y
    /// = -6.2 has its top at -5.7, inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, false)]    // behind the camera
    [InlineData(0f, 0f, 150f, false)]    // beyond the far plane
    [InlineData(0f, 0f, 100.4f, true)]   // its near face still inside the far plane
    [InlineData(0f, 0f, 0f, true)]       // around the eye
    [InlineData(3.5f, 0f, 10f, true)]    // reaching into the side of a tall screen
    [InlineData(4.5f, 0f, 10f, false)]   // just past the side of a tall screen
    [InlineData(0f, 7f, 10f, false)]     // above the top
    [InlineData(0f, -6.2f, 10f, true)]   // its top corner inside the bottom plane
    public void Only_what_the_camera_can_see_is_visible(float x, float y, float z, bool seen)
        => Assert.Equal(seen, SeenAfterAFrame(Scene(new Vector3(x, y, z))));

    /// <summary>
    /// The same box fails on the tall screen, but at 1280 by 720 the half width at depth 10 is
    /// about 10.3, so x = 4.5 is well inside.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, true)]
    public void The_side_planes_follow_the_screens_shape(int width, int height, bool seen)
        => Assert.Equal(seen, SeenAfterAFrame(Scene(new Vector3(4.5f, 0f, 10f), width, height)));

    [Fact]
    public void Before_its_first_end_of_frame_a_renderer_counts_as_seen_wherever_it_is()
    {
        var w = Scene(new Vector3(0f, 0f, -10f));
        Assert.True(w.Box.isVisible);
        w.Host.Step();
        Assert.False(w.Box.isVisible);
    }

    /// <summary>
    /// The mask has one bit per layer: -1 sets them all, ~(1 &lt;&lt; 8) leaves out only layer 8,
    /// and 1 &lt;&lt; 8 admits only layer 8.
    /// </summary>
    [Theory]
    [InlineData(8, -1, true)]
    [InlineData(8, ~(1 << 8), false)]
    [InlineData(8, 1 << 8, true)]
    [InlineData(0, 1 << 8, false)]
    public void Only_cameras_that_draw_the_renderers_layer_see_it(int layer, int cullingMask, bool seen)
    {
        var w = Scene(new Vector3(0f, 0f, 10f));
        w.Box.gameObject.layer = layer;
        w.Camera.cullingMask = cullingMask;
        Assert.Equal(seen, SeenAfterAFrame(w));
    }

    [Fact]
    public void A_switched_off_camera_sees_nothing()
    {
        var w = Scene(new Vector3(0f, 0f, 10f));
        w.Camera.enabled = false;
        Assert.False(SeenAfterAFrame(w));
        // The component is switched on again first, so the next check rests on the inactive object
        // alone.
        w.Camera.enabled = true;
        w.Camera.gameObject.SetActive(false);
        Assert.False(SeenAfterAFrame(w));
        w.Camera.gameObject.SetActive(true);
        Assert.True(SeenAfterAFrame(w));
    }

    [Fact]
    public void Any_one_of_two_cameras_is_enough()
    {
        var w = Scene(new Vector3(0f, 0f, -10f));
        var back = new GameObject("Back").AddComponent<Camera>();
        // Half a turn about Y makes this camera look down -Z, where the box is; the scene's own
        // camera faces away from it.
        back.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.True(SeenAfterAFrame(w));
        back.enabled = false;
        Assert.False(SeenAfterAFrame(w));
    }

    [Fact]
    public void A_renderer_that_moves_out_of_view_turns_unseen_at_the_next_end_of_frame()
    {
        var w = Scene(new Vector3(0f, 0f, 10f));
        Assert.True(SeenAfterAFrame(w));
        w.Box.transform.position = new Vector3(0f, 0f, -10f);
        // Moving the box does not touch the stored verdict; only the next end of frame replaces
        // it.
        Assert.True(w.Box.isVisible); // still what the screen last showed
        w.Host.Step();
        Assert.False(w.Box.isVisible);
        // The camera turning round (as a chase camera does in LateUpdate) brings it back.
        w.Camera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        w.Host.Step();
        Assert.True(w.Box.isVisible);
    }

    [Fact]
    public void A_renderer_with_nothing_to_draw_is_never_visible()
    {
        var w = Scene(new Vector3(0f, 0f, 10f));
        Assert.True(SeenAfterAFrame(w));
        w.Box.material = null;
        // No frame has run since the material was removed, so the getter itself must check that
        // there is something to draw.
        Assert.False(w.Box.isVisible);
        w.Box.material = new Material("Lit");
        w.Box.enabled = false;
        Assert.False(w.Box.isVisible);
        w.Host.Step();
        Assert.False(w.Box.isVisible);
        // The switched-off box was read just before the step, yet it does not stay on the watch
        // list.
        Assert.Equal(0, w.Render.WatchedCount);
    }

    [Fact]
    public void Renderers_nobody_asks_about_stop_being_judged_and_count_as_new_when_asked_again()
    {
        var w = Scene(new Vector3(0f, 0f, -10f));
        var other = Box("Other", new Vector3(0f, 0f, 10f));
        Assert.False(SeenAfterAFrame(w));
        _ = other.isVisible;
        Assert.Equal(2, w.Render.WatchedCount);
        // Only the first box is read here, which keeps it on watch while the other goes unread for
        // UnwatchAfterFrames + 2 frames and drops off.
        for (int f = 0; f <= RenderWorld.UnwatchAfterFrames + 1; f++)
        {
            _ = w.Box.isVisible;
            w.Host.Step();
        }
        Assert.Equal(1, w.Render.WatchedCount);
        EngineObject.Destroy(w.Box.gameObject);
        w.Host.Step();
        Assert.Equal(0, w.Render.WatchedCount);
        // Asked again after a long silence: judged afresh, not by what it was many frames ago.
        other.transform.position = new Vector3(0f, 0f, -10f);
        // Reading it puts it back on watch, with the answer a new renderer gives, until the step
        // below judges its place behind the camera.
        Assert.True(other.isVisible);
        w.Host.Step();
        Assert.False(other.isVisible);
    }

    [Fact]
    public void Asking_and_judging_allocate_nothing()
    {
        var w = Scene(new Vector3(0f, 0f, 10f));
        var boxes = new MeshRenderer[40];
        // The row runs from x = -20 at z = 10 to x = 19 at z = 49, so it holds boxes both inside
        // and outside the view.
        for (int i = 0; i < boxes.Length; i++) boxes[i] = Box("B" + i, new Vector3(i - 20f, 0f, 10f + i));
        _ = new GameObject("Second").AddComponent<Camera>();
        void Frame()
        {
            foreach (var b in boxes) _ = b.isVisible;
            // Judging is called directly, not through a host step, so the count covers only
            // reading and judging.
            w.Render.OnEndOfFrame();
        }
        // The first pass puts all 40 boxes on watch, so growth of the list falls outside the
        // measurement.
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The scene's own box is never read in this test and so is not counted.
        Assert.Equal(boxes.Length, w.Render.WatchedCount);
    }
}
