/*
 * Checks that a lane swipe is refused while the time scale is below 1 and obeyed at 1, for finger
 * swipes and for a key. StartRace runs a race to the go and adds a LaneDriver, which passes
 * recognised gestures to the player's car, and SwipeAndWait then plays one swipe through it.
 */
using System.Numerics;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using Xunit;

namespace LugnutRally.Game.Tests.Race;

[Collection("Serial")]
public sealed class LaneSwipeTests
{
    /// <summary>Feeds the player's lane gestures to the car once a frame.</summary>
    private sealed class LaneDriver : Behaviour
    {
        public TouchGestures? reader;
        public Car? car;

        protected override void Update()
        {
            var g = reader!.UpdateGestures();
            if (g == GestureTypes.SwipeLeft) car!.SwipeLane(Direction.Left);
            else if (g == GestureTypes.SwipeRight) car!.SwipeLane(Direction.Right);
        }
    }

    private static (RaceHarness h, Direction dir) StartRace()
    {
        var h = new RaceHarness();
        h.RunToGo();
        var car = h.Player;
        var go = new GameObject("LaneDriver");
        var driver = go.AddComponent<LaneDriver>();
        driver.reader = car.gameObject.AddComponent<TouchGestures>();
        driver.car = car;
        h.Host.Step();
        // A swipe needs a neighbouring lane, so the direction is left where the car's node has a
        // left neighbour and right otherwise.
        return (h, car.previousNode!.nodeLeft != null ? Direction.Left : Direction.Right);
    }

    private static void SwipeAndWait(RaceHarness h, Direction dir, bool viaKey)
    {
        var c = RaceHarness.ScreenCentre;
        if (viaKey) h.Host.Button(h.Host.Frame, dir == Direction.Left ? VirtualButton.SwipeLeft : VirtualButton.SwipeRight);
        else h.Host.Swipe(h.Host.Frame, c, c + new Vector2(dir == Direction.Left ? -200 : 200, 0));
        h.Host.Run(10);
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.1f, false)]
    [InlineData(0f, false)]
    [InlineData(0.05f, true)]
    public void A_lane_swipe_moves_no_lane_unless_time_runs_at_full_speed(float scale, bool viaKey)
    {
        var (h, dir) = StartRace();
        int lane = h.Player.previousNode!.lane;

        // The same swipe is made twice in one race. The second, at full speed, changes lane, which
        // shows that the time scale refused the first and not a missing lane or an unread gesture.
        Time.timeScale = scale;
        SwipeAndWait(h, dir, viaKey);
        Assert.Equal(lane, h.Player.previousNode!.lane);

        Time.timeScale = 1f;
        SwipeAndWait(h, dir, viaKey);
        Assert.NotEqual(lane, h.Player.previousNode!.lane);
    }
}
