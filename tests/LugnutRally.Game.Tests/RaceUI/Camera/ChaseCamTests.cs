/*
 * Checks how the race camera answers its car's cues, speed, rotation and shakes, without a race
 * running around it. Make resets the shared statics, builds a host, a bare car and a camera, and
 * steps once; a test then changes the car or calls the camera, steps the host and reads back the
 * animator state, the field of view or the transforms. Car cues reach the camera through the link
 * Follow moves from car to car, while other tests call the camera directly. The level's game mode
 * and the sky camera's target are static, so the tests depend on that reset.
 */
using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI;
using Xunit;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.Tests.RaceUI;

/// <summary>
/// Tests in one xUnit collection run one after another, which these need because they write statics
/// such as Global.CurrentLevelInfo.
/// </summary>
[Collection("Serial")]
public sealed class ChaseCamTests
{
    /// <summary>A car outside a race (nothing drives it) with the race camera on it, past the pre-race view.</summary>
    private static (HeadlessHost host, Car car, ChaseCam chase) Make(int width = 540, int height = 960, GameMode mode = GameMode.Race)
    {
        // The resets come before the host, the car and the camera exist, so nothing left by an
        // earlier test reaches them. ResetStatics seeds GameRandom with 1, so the seed of 7 has to
        // follow it to hold.
        RaceHarness.ResetStatics();
        ChaseCam.ResetForTests();
        SkyboxCamera.ResetForTests();
        GameRandom.Seed(7);
        var host = new HeadlessHost(screenWidth: width, screenHeight: height);
        Global.CurrentLevelInfo.gameMode = mode;
        CameraTemplates.Register();
        var car = new GameObject("Car").AddComponent<Car>();
        var chase = ChaseCam.CreateFor(car) ?? throw new InvalidOperationException("no chase camera");
        // At 1 the blend out of the pre-race shot is complete, so the camera takes its own pose.
        // At 0 it would hold the intro's last frame, and this car has no intro.
        chase.introCamLerp = 1f;
        host.Step();
        return (host, car, chase);
    }

    /// <summary>
    /// Measured against the parent, so the rig's own travel with the car does not count and an
    /// animated move shows as a distance from CameraTemplates.FollowPosition.
    /// </summary>
    private static Vector3 CameraLocal(ChaseCam c) => c.cam!.transform.localPosition;

    /// <summary>
    /// Four of the cues pick their move by themselves; Move carries the name in its third argument,
    /// so the camera must pass that name on to the animator.
    /// </summary>
    [Theory]
    [InlineData(CarCameraCue.LaneChangedLeft, 0, null, "LaneChangeLeft")]
    [InlineData(CarCameraCue.LaneChangedRight, 0, null, "LaneChangeRight")]
    [InlineData(CarCameraCue.Jumped, 0, null, "Jump")]
    [InlineData(CarCameraCue.Crashed, 0, null, "EORFail")]
    [InlineData(CarCameraCue.Move, 0, "FinishMinigame", "FinishMinigame")]
    public void The_camera_plays_the_move_for_what_happened_to_its_car(CarCameraCue cue, int strength, string? move, string expected)
    {
        var (host, car, chase) = Make();
        car.CameraCue(cue, strength, move);
        host.Step();
        Assert.Equal(expected, chase.camAnim!.currentStateName);
    }

    [Fact]
    public void A_drift_gate_swings_the_camera_to_its_side_and_height()
    {
        // The cue goes through the car instead of calling SetDriftAnim on the camera, so the link
        // between the two is tested along with the choice of move.
        var (host, car, chase) = Make();
        car.CameraDriftCue(DriftState.DriftingRight, Height.Low);
        host.Step();
        Assert.Equal("DriftRightLow", chase.camAnim!.currentStateName);
    }

    [Fact]
    public void A_knock_shakes_the_camera_and_hiding_and_showing_switch_the_view()
    {
        // No frame is stepped between a cue and its check: the camera has to react inside the
        // CameraCue call itself.
        var (host, car, chase) = Make();
        car.CameraCue(CarCameraCue.Knocked, 2);
        Assert.True(chase.isShaking);
        car.CameraCue(CarCameraCue.Hidden);
        Assert.False(chase.cam!.enabled);
        car.CameraCue(CarCameraCue.Shown);
        Assert.True(chase.cam.enabled);
    }

    [Fact]
    public void A_camera_that_moves_to_another_car_stops_listening_to_the_first()
    {
        var (host, first, chase) = Make();
        var second = new GameObject("Second").AddComponent<Car>();
        // Follow must drop the first car as well as take the second. If the camera still listened
        // to the first, its Hidden cue would switch the view off and fail the next check.
        chase.Follow(second);
        first.CameraCue(CarCameraCue.Hidden);
        Assert.True(chase.cam!.enabled);
        second.CameraCue(CarCameraCue.Hidden);
        Assert.False(chase.cam.enabled);
    }

    /// <summary>
    /// The upright 4:3 rows are 10 degrees above the 540 by 960 ones at both speeds, 55 to 65 and
    /// 66 to 76, so the correction is added and does not scale with speed.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 55f)]
    [InlineData(540, 960, 1f, 66f)]
    [InlineData(540, 960, 1.3f, 78f)]
    [InlineData(600, 800, 0f, 65f)] // 4:3 upright: 10 degrees wider
    [InlineData(600, 800, 1f, 76f)]
    public void Field_of_view_settles_on_the_curve_for_the_speed(int width, int height, float speed, float expected)
    {
        var (host, car, chase) = Make(width, height);
        car.normalizedSpeed = speed;
        // Three seconds let the view settle before it is read; the comparison then rounds to one
        // decimal.
        host.RunSeconds(3f);
        Assert.Equal(expected, chase.cam!.fieldOfView, 1);
    }

    [Fact]
    public void A_faster_car_looks_further_away()
    {
        var (host, car, chase) = Make();
        // Projects the points one unit to either side of the car's centre and returns their
        // distance in pixels, so it takes in both the camera's distance and its field of view.
        float WidthOnScreen()
        {
            var t = car.transform;
            var a = chase.cam!.WorldToScreenPoint(t.position - t.right);
            var b = chase.cam.WorldToScreenPoint(t.position + t.right);
            return MathF.Abs(b.X - a.X);
        }
        car.normalizedSpeed = 0f;
        host.RunSeconds(2f);
        // Both slow figures are stored before the speed rises, because the later checks read the
        // same camera again.
        float slow = WidthOnScreen(), slowFov = chase.cam!.fieldOfView;
        car.normalizedSpeed = 1.5f;
        host.RunSeconds(2f);
        Assert.True(chase.cam.fieldOfView > slowFov + 10f);
        Assert.True(WidthOnScreen() < slow * 0.85f, "the car should shrink on screen at speed");
    }

    [Fact]
    public void Field_of_view_is_held_at_140_before_the_aspect_correction()
    {
        var (host, car, chase) = Make(600, 800);
        // The curve asks for 200 degrees at speed 0. Held at 140 and then widened by 10 for the
        // 4:3 screen, that gives 150; holding it after the correction would give 140, and not
        // holding it 210.
        chase.cameraFOVCurve = new FloatCurve((0f, 200f));
        host.RunSeconds(3f);
        Assert.Equal(150f, chase.cam!.fieldOfView, 2);
    }

    /// <summary>
    /// The first two rows close in on the switching point, which lies above 0.99 and no higher than
    /// 0.9925. The last shows that the lines stay on beyond a speed of 1.
    /// </summary>
    [Theory]
    [InlineData(0.99f, false)]
    [InlineData(0.9925f, true)]
    [InlineData(1.4f, true)]
    public void Speed_lines_show_near_top_speed(float speed, bool shown)
    {
        var (host, car, chase) = Make();
        car.normalizedSpeed = speed;
        host.Step();
        Assert.Equal(shown, chase.speedLinesObject!.activeSelf);
    }

    [Fact]
    public void The_rig_sits_on_the_car_and_turns_a_quarter_of_the_way_each_frame()
    {
        var (host, car, chase) = Make();
        car.transform.SetPositionAndRotation(new Vector3(10f, 2f, 50f), Quaternion.Identity);
        host.Step();
        Assert.Equal(car.transform.position, chase.transform.position);

        // Each step closes a quarter of the remaining angle: 40 / 4 = 10 after the first, then 30
        // / 4 = 7.5 more, which makes 17.5.
        car.transform.rotation = MathUtil.Euler(0f, 40f, 0f);
        host.Step();
        Assert.Equal(10f, chase.CurrentEulers().Y, 1);
        host.Step();
        Assert.Equal(17.5f, chase.CurrentEulers().Y, 1);
        // Position is not eased like the turn: after a jump of more than 30 units the rig must be
        // exactly on the car one step later.
        car.transform.position = new Vector3(-3f, 0f, 80f);
        host.Step();
        Assert.Equal(car.transform.position, chase.CurrentPos());
    }

    [Fact]
    public void A_shake_fades_out_and_leaves_the_rig_on_the_car()
    {
        var (host, car, chase) = Make();
        car.transform.position = new Vector3(0f, 0f, 20f);
        // Preset 2 lasts one second. The 57 steps must end while it still runs, and the 0.2
        // seconds after them must carry it past its end.
        chase.Shake(2);
        float early = 0f, late = 0f;
        for (int i = 0; i < 57; i++)
        {
            host.Step();
            float off = Vector3.Distance(chase.transform.position, car.transform.position);
            // Peaks over a span of frames are compared, not single frames, since a shaking rig can
            // pass close to the car at any moment. Steps 0 to 19 make the early peak and 46 to 56
            // the late one.
            if (i < 20) early = MathF.Max(early, off);
            else if (i > 45) late = MathF.Max(late, off);
        }
        Assert.True(chase.isShaking);
        Assert.True(early > 0.1f, "the shake never moved the rig");
        Assert.True(late < early * 0.4f, $"no decay: early {early}, late {late}");
        host.RunSeconds(0.2f);
        Assert.False(chase.isShaking);
        Assert.Equal(car.transform.position, chase.transform.position);
    }

    [Fact]
    public void Overlapping_shakes_allocate_nothing()
    {
        var (host, car, chase) = Make();
        car.transform.position = new Vector3(0f, 0f, 20f);
        // This step runs before the count starts, so whatever the first frame after the car's move
        // allocates stays out of it.
        host.Step();
        // A crate's shake, a rock broken under it, a knock: each runs in a motion made with the camera.
        long before = GC.GetAllocatedBytesForCurrentThread();
        chase.Shake(3);
        host.Step();
        chase.Shake(2);
        host.Step();
        chase.Shake(1);
        host.Step();
        // The count covers the host's steps as well as the shakes, so a single byte allocated on
        // this thread in those three frames fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(chase.isShaking);
    }

    /// <summary>
    /// Magnitudes run from 0 to 5, and 3 and 4 share one preset. The time column is in seconds, so
    /// magnitude 1 is over in half the time of the others.
    /// </summary>
    [Theory]
    [InlineData(0, 0.2f, 1f, 0.2f)]
    [InlineData(1, 0.6f, 0.5f, 0.15f)]
    [InlineData(2, 1f, 1f, 0.1f)]
    [InlineData(3, 1.2f, 1f, 0.1f)]
    [InlineData(4, 1.2f, 1f, 0.1f)]
    [InlineData(5, 1.5f, 1f, 0.1f)]
    public void Shake_presets(int magnitude, float strength, float time, float frequency)
    {
        Assert.Equal((strength, time, frequency), ChaseCam.ShakePreset(magnitude));
    }

    /// <summary>
    /// The values just past either end of the 0 to 5 range: ShakePreset returns null for them, and
    /// Shake must then start nothing instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    public void Shake_outside_the_presets_does_nothing(int magnitude)
    {
        var (host, _, chase) = Make();
        chase.Shake(magnitude);
        host.Step();
        Assert.False(chase.isShaking);
        Assert.Null(ChaseCam.ShakePreset(magnitude));
    }

    /// <summary>
    /// Pairs the animator state a move should reach with the call that starts it. These moves end
    /// by themselves; the drift moves hold until told otherwise and have their own test.
    /// </summary>
    public static TheoryData<string, Action<ChaseCam>> OneShotMoves => new()
    {
        { "LaneChangeLeft", c => c.ChangeLaneLeft() },
        { "LaneChangeRight", c => c.ChangeLaneRight() },
        { "Jump", c => c.TriggerJump() },
        { "Brake", c => c.Brake() },
        { "FinishMinigame", c => c.SetTrigger("FinishMinigame") },
        { "Dragrace", c => c.SetTrigger("Dragrace") },
    };

    [Theory]
    [MemberData(nameof(OneShotMoves))]
    public void A_move_plays_and_ends_back_on_follow(string name, Action<ChaseCam> play)
    {
        var (host, _, chase) = Make();
        // A second of rest first puts the camera exactly on its follow position, the point the
        // distances below are measured from.
        host.RunSeconds(1f);
        Assert.Equal(CameraTemplates.FollowPosition, CameraLocal(chase));

        play(chase);
        Assert.Equal(name, chase.camAnim!.currentStateName);
        // Keeps the furthest distance seen over 180 steps, because the move has to be back on
        // follow by the last one and the final position alone would not show that it ever left.
        float away = 0f;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            away = MathF.Max(away, Vector3.Distance(CameraLocal(chase), CameraTemplates.FollowPosition));
        }
        Assert.True(away > 0.3f, name + " never moved the camera");
        Assert.Equal("Default", chase.camAnim.currentStateName);
        Assert.True(Vector3.Distance(CameraLocal(chase), CameraTemplates.FollowPosition) < 1e-3f);
    }

    [Fact]
    public void A_drift_move_holds_until_the_default_move()
    {
        var (host, _, chase) = Make();
        chase.SetDriftAnim(DriftState.DriftingLeft, Height.High);
        host.RunSeconds(3f);
        Assert.Equal("DriftLeftHigh", chase.camAnim!.currentStateName);
        Assert.True(CameraLocal(chase).Y > CameraTemplates.FollowPosition.Y + 1f);

        // DriftState.None with a low height maps to the Default move, and that is what releases
        // the held drift.
        chase.SetDriftAnim(DriftState.None, Height.Low);
        host.RunSeconds(2f);
        Assert.Equal("Default", chase.camAnim.currentStateName);
        Assert.True(Vector3.Distance(CameraLocal(chase), CameraTemplates.FollowPosition) < 1e-3f);
    }

    /// <summary>
    /// A null means that no move fits, as for a slalom or a drift without a height. Invincibility
    /// leaves a real drift's move unchanged, but with neither direction nor height it selects
    /// Shake.
    /// </summary>
    [Theory]
    [InlineData(DriftState.DriftingRight, Height.Low, false, "DriftRightLow")]
    [InlineData(DriftState.DriftingRight, Height.Medium, false, "DriftRightMid")]
    [InlineData(DriftState.DriftingRight, Height.High, false, "DriftRightHigh")]
    [InlineData(DriftState.DriftingLeft, Height.Low, false, "DriftLeftLow")]
    [InlineData(DriftState.DriftingLeft, Height.Medium, true, "DriftLeftMid")]
    [InlineData(DriftState.DriftingLeft, Height.High, false, "DriftLeftHigh")]
    [InlineData(DriftState.None, Height.Low, false, "Default")]
    [InlineData(DriftState.None, Height.None, true, "Shake")]
    [InlineData(DriftState.DrifingSlalom, Height.Low, false, null)]
    [InlineData(DriftState.DriftingLeft, Height.None, false, null)]
    public void Drift_states_pick_their_move(DriftState dir, Height height, bool invincible, string? expected)
    {
        Assert.Equal(expected, ChaseCam.DriftMoveName(dir, height, invincible));
    }

    [Fact]
    public void The_template_has_every_move_the_race_asks_for()
    {
        var (_, _, chase) = Make();
        string[] names =
        [
            "Default", "EORFail", "Brake", "LaneChangeLeft", "LaneChangeRight", "Rev", "Jump", "FinishMinigame", "Dragrace", "Shake",
            "DriftLeftLow", "DriftLeftMid", "DriftLeftHigh", "DriftRightLow", "DriftRightMid", "DriftRightHigh",
        ];
        // The name doubles as the failure message, so a missing trigger is reported by name.
        Assert.All(names, n => Assert.True(chase.camAnim!.HasTrigger(n), n));
        Assert.Equal("MainCamera", chase.cam!.gameObject.tag);
    }

    [Fact]
    public void Jumps_can_leave_the_camera_alone()
    {
        var (host, _, chase) = Make();
        // The flag makes TriggerJump leave the animator in Default; with it on, the same call
        // reaches the Jump state, as the one-shot moves show.
        chase.useJumpCameraAnimation = false;
        chase.TriggerJump();
        host.Step();
        Assert.Equal("Default", chase.camAnim!.currentStateName);
    }

    [Fact]
    public void Boss_race_punches_in_on_boost_and_widens_slowly()
    {
        // Boosting pulls the view in to 62 degrees. Once it ends, 75 to 78 after 30 seconds means
        // a gain of 13 to 16, roughly half a degree a second, and 32 seconds more bring it to 92.
        var (host, car, chase) = Make(mode: GameMode.BossRace);
        car.isBoosting = true;
        host.RunSeconds(4f);
        Assert.Equal(62f, chase.cam!.fieldOfView, 1);
        car.isBoosting = false;
        host.RunSeconds(30f);
        Assert.InRange(chase.cam.fieldOfView, 75f, 78f);
        host.RunSeconds(32f);
        Assert.Equal(92f, chase.cam.fieldOfView, 1);
    }

    [Fact]
    public void The_sky_camera_turns_and_zooms_with_the_race_camera()
    {
        var (host, car, chase) = Make();
        var sky = new GameObject("Sky");
        sky.AddComponent<Camera>();
        // Nothing here hands the race camera to the sky camera; the component has to find it and
        // store it in the static targetCam, which Make clears beforehand.
        var skyCam = sky.AddComponent<SkyboxCamera>();
        host.Step();
        car.transform.rotation = MathUtil.Euler(0f, 30f, 0f);
        car.normalizedSpeed = 1f;
        host.RunSeconds(2f);
        Assert.Same(chase.cam, SkyboxCamera.targetCam);
        Assert.True(MathUtil.Angle(chase.cam!.transform.rotation, sky.transform.rotation) < 0.5f);
        Assert.Equal(chase.cam.fieldOfView, skyCam.cam!.fieldOfView, 0);
    }

    /// <summary>The rig turns towards a boss on its right (the clamp limits each frame's turn) and never away.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(12f, 12f)]
    [InlineData(25f, 25f)]
    [InlineData(-12f, 0f)]
    [InlineData(60f, 60f)]
    public void In_a_boss_race_the_rig_turns_to_keep_the_boss_in_view(float bossBearing, float expectedYaw)
    {
        var (host, car, chase) = Make(mode: GameMode.BossRace);
        var boss = new GameObject("Boss");
        float rad = bossBearing * MathUtil.Deg2Rad;
        // Turns the bearing into a point 40 units out, with 0 straight ahead on Z and positive
        // angles to the right: 60 degrees gives about (34.6, 0, 20).
        boss.transform.position = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * 40f;
        chase.otherCar = boss.transform;
        host.RunSeconds(2f);
        // Euler angles may come back as 0 to 360, so DeltaAngle makes the yaw signed: 359 counts
        // as -1 and stays within the 2 degrees allowed around 0.
        float yaw = MathUtil.DeltaAngle(0f, chase.transform.eulerAngles.Y);
        Assert.True(MathF.Abs(yaw - expectedYaw) < 2f, "rig yaw " + yaw + " for a boss at " + bossBearing);
    }
}
