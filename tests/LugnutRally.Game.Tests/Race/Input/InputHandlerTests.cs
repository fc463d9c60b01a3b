/*
 * Exercises the orbiting menu camera by scripting input on a headless host and reading back the
 * handler's target and current values. Each test calls Make, which clears the static state, builds
 * a camera with known ranges and speeds and steps one frame. Input is then queued for numbered
 * frames with At, Press or Swipe, and nothing happens until Run or Step plays those frames.
 * Targets are checked right after the input, while the eased distance and the camera transform are
 * checked after further frames.
 */
using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.Race;
using Xunit;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.Tests.Race;

/// <summary>
/// Tests in one xUnit collection run one after another, which these need because InputHandler,
/// DeviceInfo and GameLogic keep static state that each test resets.
/// </summary>
[Collection("Serial")]
public sealed class InputHandlerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Returns a handler whose limits and speeds are the numbers the assertions rest on: distance 2
    /// to 20 starting at 10, height 0.1 to 1 starting at 0.5, horizontal 0. The fields are set
    /// before the first Step so that its first frame already sees them.
    /// </summary>
    private static (HeadlessHost host, InputHandler handler) Make()
    {
        InputHandler.ResetForTests();
        DeviceInfo.Reset();
        var host = new HeadlessHost();
        var go = new GameObject("MenuCamera");
        go.AddComponent<Camera>();
        var handler = go.AddComponent<InputHandler>();
        handler.cameraDistance = new InputHandler.Range(2f, 20f);
        handler.cameraHeight = new InputHandler.Range(0.1f, 1f);
        handler.startingDistance = 10f;
        handler.startingHeight = 0.5f;
        handler.startingHorizontal = 0f;
        handler.horizontalSpeed = 0.5f;
        handler.zoomSpeed = 0.25f;
        host.Step();
        return (host, handler);
    }

    [Theory]
    [InlineData(true, -0.25f)] // fingers apart: zoom in
    [InlineData(false, 0.25f)]
    public void Pinching_steps_the_distance_each_frame_the_fingers_move(bool outward, float stepPerFrame)
    {
        var (host, handler) = Make();
        var c = new Vector2(270, 480);
        float start = handler.targetDistance;
        int f = host.Frame;
        host.At(f, s => { s.SetFinger(0, c - new Vector2(100, 0), true); s.SetFinger(1, c + new Vector2(100, 0), true); });
        for (int i = 1; i <= 4; i++)
        {
            // A fresh gap is declared on each pass, so each queued lambda keeps its own value,
            // such as 110, 120, 130 and 140 for the outward case.
            float gap = 100 + (outward ? 10 : -10) * i;
            host.At(f + i, s => { s.SetFinger(0, c - new Vector2(gap, 0), true); s.SetFinger(1, c + new Vector2(gap, 0), true); });
        }
        host.Run(5);
        // Frame f only puts the fingers down, so five frames hold four moves. Each is worth one
        // zoomSpeed of 0.25, however many pixels it covers, giving 1 unit nearer or farther in
        // all.
        Assert.Equal(start + 4 * stepPerFrame, handler.targetDistance, 3);
    }

    [Fact]
    public void Zoom_stays_within_the_allowed_distance()
    {
        var (host, handler) = Make();
        for (int i = 0; i < 100; i++) host.At(host.Frame + i, s => s.AddScroll(new Vector2(0, 1)));
        host.Run(100);
        // A hundred scroll ticks drive the target to the near limit of 2, where it must stop
        // exactly. The current distance trails the target, so it gets another second and a looser
        // comparison.
        Assert.Equal(2f, handler.targetDistance);
        host.RunSeconds(1f);
        Assert.Equal(2f, handler.currentDistance, 2);
    }

    [Fact]
    public void One_finger_orbits_by_its_movement()
    {
        var (host, handler) = Make();
        var c = new Vector2(270, 480);
        host.Press(host.Frame, c);
        host.At(host.Frame + 1, s => s.SetFinger(0, c + new Vector2(60, 20), true));
        host.Run(2);
        // The press frame only sets the reference point. The move of (60, 20) then gives -60/60 *
        // 0.5 = -0.5 horizontally and 0.5 - 20/60 * 0.5 = 0.333 vertically, so dragging right or
        // up lowers the angle values.
        Assert.Equal(-60 * Dt * 0.5f, handler.targetHorizontal, 4);
        Assert.Equal(0.5f - 20 * Dt * 0.5f, handler.targetVertical, 4);
    }

    [Fact]
    public void Left_alone_the_camera_circles_after_three_seconds_and_is_placed_on_its_orbit()
    {
        var (host, handler) = Make();
        // The two runs bracket the idle delay: nothing has turned at 2.5 seconds, and by 4.5
        // seconds the horizontal target has grown without input.
        host.RunSeconds(2.5f);
        Assert.Equal(0f, handler.targetHorizontal);
        host.RunSeconds(2f);
        Assert.True(handler.targetHorizontal > 0.05f);

        var cam = handler.mainCam!.transform;
        var expected = InputHandler.OrbitPosition(handler.horizontal, handler.vertical, handler.currentDistance);
        Assert.True(Vector3.Distance(expected, cam.position) < 1e-3f);
        // Without a target it looks at a point one unit up at the centre.
        Assert.True(MathUtil.Angle(cam.forward, Vector3.Normalize(new Vector3(0, 1, 0) - cam.position)) < 0.1f);
    }

    [Fact]
    public void Swipe_keys_and_pad_orbit_like_a_drag()
    {
        var (host, handler) = Make();
        host.At(host.Frame, s => s.SetHeld(VirtualButton.SwipeRight, true));
        host.At(host.Frame + 30, s => s.SetHeld(VirtualButton.SwipeRight, false));
        // Frame 30 carries the release, so 31 frames play the whole hold. The result is negative,
        // the same sign as a finger dragged to the right.
        host.Run(31);
        Assert.True(handler.targetHorizontal < -0.5f);
    }

    [Fact]
    public void Touches_over_the_interface_leave_the_camera_alone()
    {
        var (host, handler) = Make();
        // The flag is set by hand before the swipe, so a 200 pixel drag that would otherwise orbit
        // must leave the target at 0.
        handler.isMouseOverUI = true;
        host.Swipe(host.Frame, new Vector2(100, 100), new Vector2(300, 100));
        host.Run(8);
        Assert.Equal(0f, handler.targetHorizontal);
    }

    /// <summary>
    /// Only the first case shrinks the view, to the upper 70 percent of the screen. The SM-N910F
    /// model keeps the full viewport even with the mode on, yet still gets the closer camera
    /// checked below.
    /// </summary>
    [Theory]
    [InlineData("Pixel 7", true, 0f, 0.3f, 1f, 0.7f)]
    [InlineData("samsung SM-N910F", true, 0f, 0f, 1f, 1f)]
    [InlineData("Pixel 7", false, 0f, 0f, 1f, 1f)]
    public void Prerace_mode_moves_the_viewport(string model, bool on, float x, float y, float w, float h)
    {
        var (host, handler) = Make();
        DeviceInfo.Model = model;
        handler.SetPreraceMode(on);
        Assert.Equal(new Vector4(x, y, w, h), handler.mainCam!.rect);
        host.Step();
        DeviceInfo.Reset();
        // Closer in the pre-race view.
        float d = handler.currentDistance * (on ? 0.75f : 1f);
        var expected = InputHandler.OrbitPosition(handler.horizontal, handler.vertical, d);
        Assert.True(Vector3.Distance(expected, handler.mainCam.transform.position) < 1e-3f);
    }

    [Fact]
    public void Upgrade_mode_moves_the_viewport_and_back()
    {
        var (_, handler) = Make();
        handler.SetUpgradeScreenMode(true);
        Assert.Equal(new Vector4(0f, 0.55f, 1f, 0.4f), handler.mainCam!.rect);
        handler.SetUpgradeScreenMode(false);
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), handler.mainCam.rect);
    }

    [Fact]
    public void A_show_car_hands_its_look_at_point_to_the_menu_camera()
    {
        var (host, handler) = Make();
        GameLogic.ResetForTests();
        RaceSession.ResetForTests();
        var car = EngineObject.Instantiate(LugnutRally.Game.Authoring.CarTemplates.Get(LugnutRally.Game.GameState.CarName.Comet)).GetComponent<Car>()!;
        // The car is given no reference to the handler. This frame lets it set itself up and pass
        // on its look-at object, which must be the very same instance.
        host.Step();
        Assert.True(car.inMenu);
        Assert.NotNull(car.garageLookatObject);
        Assert.Same(car.garageLookatObject, handler.lookatTarget);
    }
}
