/*
 * Checks through a headless host that a camera's projection ignores the scale of its parent and
 * that looking up the main camera allocates no memory.
 */
using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using Xunit;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Tests.Rendering;

[Collection("Serial")]
public class CameraTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(34.6f)]
    public void A_point_ahead_lands_mid_screen_whatever_the_cameras_scale(float parentScale)
    {
        _ = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var rig = new GameObject("rig");
        rig.transform.localScale = Vector3.One * parentScale;
        var cam = new GameObject("cam", rig.transform).AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, 0);
        // The eye and the point share x = 0 and y = 2, so the point must land at half of 540 by
        // 960, with Z as plain depth.
        var mid = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.Equal(270f, mid.X, 2);
        Assert.Equal(480f, mid.Y, 2);
        Assert.Equal(10f, mid.Z, 3);
        // A point one metre up at ten metres stays at the same height on screen.
        var up = cam.WorldToScreenPoint(new Vector3(0, 3, 10));
        // Half of a 60° view: 480 + 480 * 0.1 / 0.577 is about 563, so screen Y grows upward.
        float expected = 480f + 480f * (1f / 10f) / MathF.Tan(30f * MathUtil.Deg2Rad);
        Assert.Equal(expected, up.Y, 1);
    }

    [Fact]
    public void Asking_for_the_main_camera_allocates_nothing()
    {
        _ = new HeadlessHost();
        new GameObject("other").AddComponent<Camera>();
        var main = new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
        // This first lookup also keeps any one-time work out of the measured loop.
        Assert.Same(main, Camera.main);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _ = Camera.main;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
