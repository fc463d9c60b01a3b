/*
 * Drives full races on the looped track without a display and checks road contact, banking, lane
 * changes, global speed and ramp jumps. Each test gets a harness already at "go" from Running,
 * then advances it in steps of 1/60 s, either through touch input on the host or by calling the
 * car directly. Car position is compared with the road mesh by raycast, while lane and progress
 * are read from the waypoint nodes the car is between. Time scale and global speed are static, so
 * the tests stay in the "Serial" collection.
 */
using System.Numerics;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;
using Xunit;

namespace LugnutRally.Game.Tests.Race;

/// <summary>Cars driving the "Game" loop headless.</summary>
[Collection("Serial")]
public class CarDrivingTests
{
    // A hair off the axis: a ray straight down through a mesh row's edge can slip between its triangles.
    private static readonly Vector3 Down = Vector3.Normalize(new Vector3(1e-4f, -1f, 2e-4f));

    /// <summary>
    /// Casts from 20 units above the point, up to 60 units down, against layer 8 only, so cars on
    /// other layers are not hit. A miss gives NaN; callers must test for it, because any comparison
    /// with NaN is false.
    /// </summary>
    internal static float RoadHeightUnder(Vector3 p)
        => Physics.Raycast(p + new Vector3(0, 20, 0), Down, out var hit, 60f, 1 << 8) ? hit.point.Y : float.NaN;

    private static RaceHarness Running()
    {
        var h = new RaceHarness();
        h.RunToGo();
        return h;
    }

    [Fact]
    public void A_whole_race_laps_the_loop_with_every_car_on_the_road()
    {
        var h = Running();
        var cars = h.Logic.currentCars!;
        // Contacts would push cars off their lines and blur the height gaps measured below.
        RaceHarness.WithoutCarContacts(cars);
        float worstGap = 0f, worstUnseenGap = 0f;
        int unseenFrames = 0;
        bool flew = false;
        var seen = new bool[cars.Length];
        for (int f = 0; f < 60 * 60; f++)
        {
            // The player weaves: a swipe every second and a half, alternating.
            if (f % 90 == 0) h.Player.SwipeLane(f / 90 % 2 == 0 ? Direction.Left : Direction.Right);
            // What each car reads this frame: a seen car probes the road, an unseen one rides its lane's curve.
            for (int i = 0; i < cars.Length; i++) seen[i] = cars[i].carRenderer!.isVisible;
            // Visibility was sampled before this step because it decides how the car finds its
            // height during the step; sampling afterwards could file the gap under the wrong
            // limit.
            h.Host.Step();
            for (int i = 0; i < cars.Length; i++)
            {
                var c = cars[i];
                var p = c.transform.position;
                float road = RoadHeightUnder(p);
                Assert.False(float.IsNaN(road), c.name + " left the road at " + p);
                // Heading for a mid-air node the car may leave the road, so its gap is not
                // measured; more than 1.5 units above the surface counts as having flown.
                if (c.nextNode!.midAirNode) { flew |= p.Y - road > 1.5f; continue; }
                if (c.previousNode!.midAirNode) continue;  // coming down onto the road
                if (seen[i]) worstGap = MathF.Max(worstGap, MathF.Abs(p.Y - road));
                else { worstUnseenGap = MathF.Max(worstUnseenGap, MathF.Abs(p.Y - road)); unseenFrames++; }
            }
        }
        Assert.True(worstGap < 0.25f, "a seen car drifted off the surface by " + worstGap);
        // Guards the next check: with no unseen frames worstUnseenGap would stay 0 and pass
        // without testing anything.
        Assert.True(unseenFrames > 0, "every car was always in view");
        // The limit is looser than the 0.25 for seen cars, since a lane's curve only approximates
        // the mesh.
        Assert.True(worstUnseenGap < 0.6f, "an unseen car left its lane's curve by " + worstUnseenGap);
        Assert.True(flew, "nobody flew off the ramp");
        Assert.All(cars, c => Assert.True(c.currentLap >= 3, c.name + " lap " + c.currentLap));
        // More than two laps' worth of nodes, which agrees with being on lap 3 or later.
        Assert.All(cars, c => Assert.True(c.CurrentProgress > 2 * GameTrack.NodesPerLane, c.name + " progress " + c.CurrentProgress));
        Assert.All(cars, c => Assert.True(c.currentDist > 1500f, c.name + " drove " + c.currentDist));
    }

    [Fact]
    public void Cars_lean_into_banked_curves_and_climb_the_crest()
    {
        var h = Running();
        float most = 0f, highest = 0f;
        for (int f = 0; f < 60 * 20; f++)
        {
            h.Host.Step();
            var car = h.Player;
            most = MathF.Max(most, MathUtil_AngleFromUp(car.upAxis));
            // Mid-air stretches are left out so that the height of a jump does not pass for
            // climbing the crest.
            if (!car.nextNode!.midAirNode) highest = MathF.Max(highest, car.transform.position.Y);
        }
        Assert.True(most > 5f, "never banked: " + most);
        Assert.True(highest > 2.5f, "never climbed: " + highest);
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos returns NaN;
    /// the clamp prevents that. The result is in degrees, 0 for a level car.
    /// </summary>
    private static float MathUtil_AngleFromUp(Vector3 up) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(up), Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void A_lane_change_keeps_progress_and_moves_the_car_across()
    {
        var h = Running();
        // The rival alongside at the start would bounce the car back.
        RaceHarness.WithoutCarContacts(h.Logic.currentCars!);
        h.Host.Run(30);
        var car = h.Player;
        var from = car.previousNode!;
        Assert.NotNull(from.nodeLeft);
        float progress = car.CurrentProgress;
        Assert.True(car.SwipeLane(Direction.Left));
        // Neighbouring nodes count as equally far along the track, so the switch must not gain or
        // lose any progress, hence the exact comparison.
        Assert.Equal(progress, car.CurrentProgress);
        // The node changes at once, while the body takes some of the next 60 frames to slide
        // across.
        Assert.Equal(from.nodeLeft, car.previousNode);
        Assert.Equal(LaneState.ChangingLeft, car.laneState);
        h.Host.Run(60);
        Assert.Equal(LaneState.Default, car.laneState);
        Assert.Equal(from.lane - 1, car.previousNode!.lane);
        var node = car.previousNode;
        // Removes the part of the offset that runs along the lane by projecting the car onto the
        // line between the node and its successor. What remains is the distance to that line,
        // including any height difference.
        var lateral = Vector3.Distance(car.transform.position, node.RealPosition() + Vector3.Normalize(node.nodeForward!.RealPosition() - node.RealPosition()) * Vector3.Dot(car.transform.position - node.RealPosition(), Vector3.Normalize(node.nodeForward.RealPosition() - node.RealPosition())));
        Assert.True(lateral < 0.6f, "still " + lateral + " off the new lane");
    }

    [Fact]
    public void Swipes_across_the_screen_change_lane_and_a_tap_does_not()
    {
        var h = Running();
        var car = h.Player;
        Assert.NotNull(h.Player.chaseCam);
        h.Host.Run(10);
        int lane = car.previousNode!.lane;
        var c = RaceHarness.ScreenCentre;
        h.Host.Swipe(h.Host.Frame, c, c + new System.Numerics.Vector2(-200, 10), frames: 4);
        h.Host.Run(8);
        // Lane numbers fall towards the left, so a left swipe gives lane - 1 and the right swipe
        // below restores the original.
        Assert.Equal(lane - 1, car.previousNode!.lane);
        h.Host.Tap(h.Host.Frame, c);
        h.Host.Run(4);
        Assert.Equal(lane - 1, car.previousNode!.lane);
        h.Host.Swipe(h.Host.Frame, c, c + new System.Numerics.Vector2(200, -10), frames: 4);
        h.Host.Run(8);
        Assert.Equal(lane, car.previousNode!.lane);
    }

    [Fact]
    public void A_swipe_in_slow_motion_moves_no_lane()
    {
        var h = Running();
        var car = h.Player;
        h.Host.Run(10);
        int lane = car.previousNode!.lane;
        Time.timeScale = 0.05f;
        var c = RaceHarness.ScreenCentre;
        h.Host.Swipe(h.Host.Frame, c, c + new System.Numerics.Vector2(-200, 0), frames: 4);
        h.Host.Run(8);
        // Nearly the same swipe and the same wait change lane at normal speed in the test above,
        // so the time scale is what makes the difference here.
        Assert.Equal(lane, car.previousNode!.lane);
    }

    [Fact]
    public void A_lane_change_within_five_hundredths_of_a_second_is_refused()
    {
        var h = Running();
        var car = h.Player;
        h.Host.Run(20);
        Assert.True(car.SwipeLane(Direction.Left));
        h.Host.Run(2);  // 0.033 s
        Assert.False(car.SwipeLane(Direction.Right));
        h.Host.Run(2);  // 0.067 s
        Assert.True(car.SwipeLane(Direction.Right));
    }

    [Fact]
    public void No_lane_change_starts_from_or_ends_on_a_split_lane_node()
    {
        var h = Running();
        var car = h.Player;
        Assert.True(h.Host.RunUntil(() => car.previousNode!.isSplitLane, 60 * 30));
        var before = car.previousNode;
        h.Host.Run(10);
        // Prefers the left when a left neighbour exists, so that the refusal comes from the split
        // lane and not from a missing node.
        Assert.False(car.SwipeLane(car.previousNode!.nodeLeft != null ? Direction.Left : Direction.Right));
        Assert.Equal(before!.lane, car.previousNode!.lane);
        // From an ordinary node onto a split one is refused too.
        var plain = WaypointMaster.instance!.startNodes[1];
        var split = plain;
        while (!split.isSplitLane) split = split.nodeForward!;
        var car2 = h.Logic.currentCars![5];
        // Places the car one node before the split and one lane to its left, so the split lane
        // lies to its right.
        car2.previousNode = split.nodeBackward!.nodeLeft;
        // Puts the last change far in the past, otherwise the 0.05 s lockout could cause the
        // refusal instead of the split node.
        car2.lastLaneChangeTime = -10f;
        Assert.False(car2.ChangeLane(split, Direction.Right));
    }

    [Fact]
    public void Five_times_the_global_speed_moves_five_times_as_far()
    {
        var h = Running();
        h.Host.Run(120);
        var car = h.Player;
        float speed = car.currentSpeed;
        float d0 = car.currentDist;
        h.Host.Step();
        // One frame lasts 1/60 s, so the distance gained is the speed divided by 60.
        Assert.Equal(speed / 60f, car.currentDist - d0, 3);
        Global.globalSpeedMultiplier = 5f;
        speed = car.currentSpeed;
        float d1 = car.currentDist;
        h.Host.Step();
        Assert.Equal(5f * speed / 60f, car.currentDist - d1, 3);
        // The multiplier scales the distance covered but not the speed itself, which only drifts
        // by a frame of normal acceleration.
        Assert.InRange(car.currentSpeed, speed - 1f, speed + 1f);
    }

    [Fact]
    public void A_ramped_car_stays_on_the_road_until_it_falls_away_then_flies_and_lands()
    {
        var h = Running();
        var car = h.Player;
        // The crest of the front straight: climb first, then the road drops.
        Assert.True(h.Host.RunUntil(() => car.transform.position.Y > 1.2f && car.previousNode!.lane > 0, 60 * 30));
        car.SetJumping(0.3f, 1f);
        // Advancing by zero lets the animator take up the new state without any time passing.
        car.carAnimator!.Advance(0f);
        Assert.Equal("RampTakeOff", car.carAnimator.GetCurrentStateName());
        bool flew = false;
        for (int f = 0; f < 600 && car.isJumping; f++)
        {
            float roadBefore = car.oldRoadHeight;
            h.Host.Step();
            // A fallVelocity of zero means the car is still riding the surface. In that phase the
            // ground may only rise or stay level; the first drop has to start the flight.
            if (car.fallVelocity == 0f) Assert.True(car.groundPos.Y >= roadBefore - 1e-3f, "still on the ramp while the road drops");
            else
            {
                flew = true;
                Assert.True(car.transform.position.Y >= RoadHeightUnder(car.transform.position) - 0.05f);
            }
        }
        // Without this the loop could pass with a car that never left the ground.
        Assert.True(flew);
        Assert.False(car.isJumping);
        Assert.Equal("Landing", car.carAnimator!.GetCurrentStateName());
    }

    [Fact]
    public void A_swipe_up_on_the_ramp_boosts_the_jump_once_and_not_in_the_air()
    {
        var h = Running();
        var car = h.Player;
        Assert.True(h.Host.RunUntil(() => car.transform.position.Y > 1.2f, 60 * 30));
        car.SetJumping(0.3f, 1.2f);
        var c = RaceHarness.ScreenCentre;
        // Screen Y grows upwards, so +200 is a swipe up.
        h.Host.Swipe(h.Host.Frame, c, c + new System.Numerics.Vector2(0, 200), frames: 3);
        h.Host.Run(5);
        Assert.Equal(1, car.jumpBoostsCompleted);
        Assert.True(car.hasSuccessfullyTapped);
        // A second boost in the same jump must leave the count at one.
        car.JumpBoost();
        Assert.Equal(1, car.jumpBoostsCompleted);
        Assert.True(h.Host.RunUntil(() => !car.isJumping, 600));
        // Landing clears the tap flag but keeps the count, and a boost on flat road adds nothing
        // to it.
        Assert.False(car.hasSuccessfullyTapped);
        car.JumpBoost();
        Assert.Equal(1, car.jumpBoostsCompleted);
    }

    [Fact]
    public void An_airborne_car_does_not_fall_while_time_stands_still()
    {
        var h = Running();
        var car = h.Player;
        Assert.True(h.Host.RunUntil(() => car.transform.position.Y > 1.2f, 60 * 30));
        car.SetJumping(0.3f, 1f);
        // Waits for real flight, since on the ramp there would be no fall to freeze.
        Assert.True(h.Host.RunUntil(() => car.fallVelocity != 0f, 600));
        h.Host.Step();
        float y = car.jumpY, v = car.fallVelocity;
        Time.timeScale = 0f;
        h.Host.Run(30);
        // Exact equality is intended: with a zero time step neither height nor velocity may change
        // at all.
        Assert.Equal(y, car.jumpY);
        Assert.Equal(v, car.fallVelocity);
        Assert.True(car.isJumping);
    }
}
