/*
 * Plays the tutorial prompts inside a running race. StartRace wires a tutorial to plain objects
 * and runs to the start, a test opens a prompt by trigger, take-off or drift zone, and Gesture or
 * a button press answers it. An open prompt holds the race through Time.timeScale, so the tests
 * read the prompt's active flag, the time scale and sometimes the last audio snapshot. Time scale,
 * level info and the current control are static, which is why the class is in the serial
 * collection.
 */
using System.Numerics;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI;
using LugnutRally.Game.RaceUI.Tutorial;
using Xunit;

namespace LugnutRally.Game.Tests.RaceUI.Tutorial;

[Collection("Serial")]
public sealed class RaceTutorialTests
{
    /// <summary>
    /// Public because the public theory methods take it as a parameter.
    /// </summary>
    public enum Via { Touch, Key, Pad }

    private static (RaceHarness h, RaceTutorial t) StartRace(int level)
    {
        var h = new RaceHarness(setup: () => Global.CurrentLevelInfo.levelIndex = level);
        var go = new GameObject("Tutorial");
        // The object stays inactive until the prompts and the session are set, so the component
        // does not start with them null.
        go.SetActive(false);
        var t = go.AddComponent<RaceTutorial>();
        GameObject Prompt(string name) => new GameObject(name);
        t.ftuePanel = Prompt("Panel");
        t.ftueDirectionsLeftRight = Prompt("LR1");
        t.ftueDirectionsLeftRight2 = Prompt("LR2");
        t.ftueDirectionsDown = Prompt("Down");
        t.ftueDirectionsBoostSmash = Prompt("Smash");
        t.ftueSpecialCrate = Prompt("Special");
        t.ftueCompleteObjective = Prompt("Objective");
        t.ftueJump = Prompt("Jump");
        t.ftueMidAirSwipeLeft = Prompt("MidLeft");
        t.ftueMidAirSwipeRight = Prompt("MidRight");
        t.ftueBoost = Prompt("Boost");
        t.ftueOneStar = Prompt("OneStar");
        t.ftueDrift = Prompt("Drift");
        t.session = h.Session;
        go.SetActive(true);
        h.RunToGo();
        // Contacts are switched off so that another car cannot end or slow the race while a test
        // waits for its prompt.
        RaceHarness.WithoutCarContacts(h.Session.Cars);
        h.Host.Run(5);
        return (h, t);
    }

    /// <summary>
    /// Sends one gesture by the chosen device and runs eight frames, so that it has been read and
    /// answered when the call returns. In each switch the last arm is the swipe down, so any other
    /// gesture type is sent as that.
    /// </summary>
    private static void Gesture(RaceHarness h, GestureTypes g, Via via)
    {
        var c = RaceHarness.ScreenCentre;
        var b = g switch
        {
            GestureTypes.SwipeLeft => VirtualButton.SwipeLeft,
            GestureTypes.SwipeRight => VirtualButton.SwipeRight,
            GestureTypes.SwipeUp => VirtualButton.SwipeUp,
            _ => VirtualButton.SwipeDown,
        };
        var d = g switch
        {
            GestureTypes.SwipeLeft => new Vector2(-200, 0),
            GestureTypes.SwipeRight => new Vector2(200, 0),
            GestureTypes.SwipeUp => new Vector2(0, 200),
            _ => new Vector2(0, -200),
        };
        int f = h.Host.Frame;
        if (via == Via.Touch) h.Host.Swipe(f, c, c + d);
        else if (via == Via.Key)
        {
            // A key press is sent as the raw key together with its virtual button, the pad as the
            // button alone. That difference is what lets the game tell the two devices apart.
            var key = g switch { GestureTypes.SwipeLeft => KeyCode.LeftArrow, GestureTypes.SwipeRight => KeyCode.RightArrow, GestureTypes.SwipeUp => KeyCode.UpArrow, _ => KeyCode.DownArrow };
            h.Host.Key(f, key);
            h.Host.Button(f, b);
        }
        else h.Host.Button(f, b);
        h.Host.Run(8);
    }

    /// <summary>Puts the player in the middle lane, so both sideways swipes have somewhere to go.</summary>
    private static void Centre(RaceHarness h)
    {
        var car = h.Player;
        Time.timeScale = 1f;
        // Lane 2 is the middle. The car is steered directly, because on level 0 the tutorial still
        // blocks sideways swipes. Each try gets 20 frames at normal speed, since previousNode
        // changes only as the car drives on.
        for (int i = 0; i < 3 && car.previousNode!.lane != 2; i++)
        {
            car.SwipeLane(car.previousNode.lane < 2 ? Direction.Right : Direction.Left);
            h.Host.Run(20);
        }
    }

    [Theory]
    [InlineData(Via.Touch)]
    [InlineData(Via.Key)]
    [InlineData(Via.Pad)]
    public void The_first_lane_prompt_waits_for_a_swipe_left_and_the_second_for_a_swipe_right(Via via)
    {
        var (h, t) = StartRace(0);
        Centre(h);
        int lane = h.Player.previousNode!.lane;

        // The slow motion is set by hand before the trigger, so that the later return to 1 can be
        // seen as the work of the right swipe.
        Time.timeScale = 0.1f;
        t.ShowTrigger(FTUETriggerType.LeftRight);
        // The wrong swipe comes first: it must neither close the prompt, nor speed up the race,
        // nor reach the car.
        Gesture(h, GestureTypes.SwipeRight, via);
        Assert.True(t.ftueDirectionsLeftRight!.activeSelf);
        Assert.Equal(0.1f, Time.timeScale);
        Assert.Equal(lane, h.Player.previousNode!.lane);

        Gesture(h, GestureTypes.SwipeLeft, via);
        Assert.False(t.ftueDirectionsLeftRight.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(lane - 1, h.Player.previousNode!.lane);
        // The last snapshot asked for tells which mix is playing, and the normal one must be back
        // once the prompt is answered.
        Assert.Equal("MasterSnapshot", h.Audio.Calls.Last(c => c.Name.EndsWith("Snapshot", StringComparison.Ordinal)).Name);

        h.Host.Run(30);
        Time.timeScale = 0.1f;
        // The same trigger opens the second prompt this time, because the tutorial remembers that
        // the first was shown.
        t.ShowTrigger(FTUETriggerType.LeftRight);
        Assert.True(t.ftueDirectionsLeftRight2!.activeSelf);
        Gesture(h, GestureTypes.SwipeLeft, via);
        Assert.True(t.ftueDirectionsLeftRight2.activeSelf);
        Gesture(h, GestureTypes.SwipeRight, via);
        Assert.False(t.ftueDirectionsLeftRight2.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(lane, h.Player.previousNode!.lane);
        Assert.False(t.ftuePanel!.activeSelf);
    }

    [Theory]
    [InlineData(GestureTypes.SwipeLeft)]
    [InlineData(GestureTypes.SwipeRight)]
    public void Before_the_first_lane_prompt_no_sideways_swipe_changes_lane(GestureTypes g)
    {
        var (h, _) = StartRace(0);
        // From the middle lane both swipes have room, so an unchanged lane means the swipe was
        // blocked, not that the road ended.
        Centre(h);
        int lane = h.Player.previousNode!.lane;
        Gesture(h, g, Via.Touch);
        Assert.Equal(lane, h.Player.previousNode!.lane);
    }

    [Theory]
    [InlineData(Via.Touch)]
    [InlineData(Via.Pad)]
    public void The_swipe_down_prompt_waits_for_a_swipe_down(Via via)
    {
        var (h, t) = StartRace(2);
        Time.timeScale = 0.1f;
        t.ShowTrigger(FTUETriggerType.SmashCrates);
        // A swipe in another direction leaves the prompt up, so closing it below is owed to the
        // swipe down alone.
        Gesture(h, GestureTypes.SwipeLeft, via);
        Assert.True(t.ftueDirectionsDown!.activeSelf);
        Gesture(h, GestureTypes.SwipeDown, via);
        Assert.False(t.ftueDirectionsDown.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(Via.Touch)]
    [InlineData(Via.Key)]
    public void The_objective_prompt_holds_the_race_until_the_finger_lifts_or_a_key_is_pressed(Via via)
    {
        var (h, t) = StartRace(0);
        Time.timeScale = 0.1f;
        t.ShowTrigger(FTUETriggerType.Objective);
        // Twenty frames without input show that the prompt does not close by itself.
        h.Host.Run(20);
        Assert.True(t.ftueCompleteObjective!.activeSelf);
        Assert.True(h.Player.trackDistance);
        if (via == Via.Touch) h.Host.Tap(h.Host.Frame, RaceHarness.ScreenCentre);
        else h.Host.Button(h.Host.Frame, VirtualButton.Tap);
        h.Host.Run(4);
        Assert.False(t.ftueCompleteObjective.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Two_take_offs_close_together_show_one_jump_prompt_and_a_third_jump_shows_none()
    {
        var (h, t) = StartRace(1);
        var car = h.Player;
        t.OnTakeOff(car);
        Assert.True(t.ftueJump!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        // Closed directly rather than by a swipe, so the test puts the time scale back itself; at
        // 0 the game clock would not move on.
        t.FTUE_Jump(false);
        Time.timeScale = 1f;
        // This take-off follows at once, so it is not counted. After 1.6 s the next one is, and
        // from a count of 2 on no further prompt opens.
        t.OnTakeOff(car);
        Assert.Equal(1, t.jumpFTUEsShown);

        h.Host.RunSeconds(1.6f);
        t.OnTakeOff(car);
        Assert.Equal(2, t.jumpFTUEsShown);
        t.FTUE_Jump(false);
        Time.timeScale = 1f;
        h.Host.RunSeconds(1.6f);
        t.OnTakeOff(car);
        Assert.Equal(2, t.jumpFTUEsShown);
        Assert.False(t.ftueJump.activeSelf);
    }

    [Fact]
    public void The_jump_prompt_waits_for_a_swipe_up_in_the_air()
    {
        var (h, t) = StartRace(0);
        var car = h.Player;
        // The jump itself leads to the take-off prompt, so this covers the path from car to
        // tutorial that a direct OnTakeOff call skips.
        car.SetJumping(0f, 1.2f);
        Assert.True(t.ftueJump!.activeSelf);
        Gesture(h, GestureTypes.SwipeLeft, Via.Pad);
        Assert.True(t.ftueJump.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        // The race stands at time scale 0 here, so gestures must still be read while game time is
        // stopped.
        Gesture(h, GestureTypes.SwipeUp, Via.Pad);
        Assert.False(t.ftueJump.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_jump_straight_after_a_tapped_drift_zone_still_takes_the_swipe_its_prompt_asks_for(int level)
    {
        var (h, t) = StartRace(level);
        var car = h.Player;
        // Four lane prompts shown means the lane lesson is over, so it cannot interfere with the
        // jump.
        t.shownDirFTUE = 4;
        // What a correct drift tap leaves behind until the car next lands.
        car.hasSuccessfullyTapped = true;
        car.SetJumping(0f, 1.2f);
        Assert.True(t.ftueJump!.activeSelf);
        Gesture(h, GestureTypes.SwipeUp, Via.Key);
        Assert.False(t.ftueJump.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // The closed prompt alone would not prove that the swipe got through. The completed jump
        // boost shows that the car took it too, despite the leftover tap flag.
        Assert.Equal(1, car.jumpBoostsCompleted);
    }

    [Theory]
    [InlineData(1, "MidRight")]
    [InlineData(3, "MidLeft")]
    public void The_mid_air_prompt_asks_for_the_way_towards_the_middle_and_a_sideways_swipe_closes_it(int lane, string shown)
    {
        var (h, t) = StartRace(0);
        t.shownDirFTUE = 4;
        // The lane of the next node, where the car is heading, decides the side: from lane 1 the
        // middle is to the right, from lane 3 to the left.
        h.Player.nextNode!.lane = lane;
        t.FTUE_MidAirLeftRight(true);
        var prompt = shown == "MidLeft" ? t.ftueMidAirSwipeLeft! : t.ftueMidAirSwipeRight!;
        Assert.True(prompt.activeSelf);
        Assert.Equal(0.05f, Time.timeScale);
        Gesture(h, lane == 3 ? GestureTypes.SwipeLeft : GestureTypes.SwipeRight, Via.Key);
        Assert.False(prompt.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_mid_air_prompt_heading_into_the_middle_lane_leaves_the_race_in_its_normal_mix()
    {
        var (h, t) = StartRace(0);
        // Heading for the middle lane there is no side to ask for. The voice line still plays, but
        // no prompt opens, and neither the time scale nor the mix may stay changed.
        h.Player.nextNode!.lane = 2;
        t.FTUE_MidAirLeftRight(true);
        Assert.False(t.MidAirShowing);
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains("DX/FTUE/Race1/MidAir", h.Audio.Events);
        Assert.Equal("MasterSnapshot", h.Audio.Calls.Last(c => c.Name.EndsWith("Snapshot", StringComparison.Ordinal)).Name);
        Assert.False(t.ftuePanel!.activeSelf);
    }

    [Theory]
    [InlineData(3f, false, 0f)]
    [InlineData(1f, false, 0.1f)]
    [InlineData(3f, true, 0.1f)]
    public void A_drift_zone_freezes_the_race_unless_it_follows_closely_or_after_a_failed_tap(float sinceLast, bool failed, float expected)
    {
        var (h, t) = StartRace(2);
        var car = h.Player;
        car.failedDrift = failed;
        // The second argument is the time of the previous drift zone. After 3 s the race stops
        // fully; after 1 s, or when the last tap failed, it only slows to 0.1.
        t.OnDriftZoneEntered(car, Time.time - sinceLast);
        Assert.True(t.IsDriftFTUEActive());
        Assert.Equal(expected, Time.timeScale);
        t.CloseDriftPrompt();
        Assert.False(t.IsDriftFTUEActive());
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(FTUETriggerType.BoostSmash)]
    [InlineData(FTUETriggerType.BoostSmashSpecial)]
    public void On_the_second_level_a_boost_smash_prompt_before_the_meter_prompt_is_released_by_the_boost_button(FTUETriggerType type)
    {
        var (h, t) = StartRace(1);
        var button = new GameObject("Boost").AddComponent<BoostButton>();
        button.session = h.Session;
        // The meter prompt has not been shown yet, and the boost button must release the smash
        // prompt all the same.
        Assert.False(button.shownFTUE);
        Time.timeScale = 0.1f;
        t.ShowTrigger(type);
        h.Host.Button(h.Host.Frame, VirtualButton.Boost);
        h.Host.Run(3);
        Assert.False(t.BoostSmashShowing || t.SpecialCrateShowing);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Two prompts hold the race at once. Answering the smash prompt must not restart time or
    /// restore the normal mix while the drift prompt is up; only closing that one brings the scale
    /// back to 1.
    /// </summary>
    [Fact]
    public void Answering_one_prompt_while_a_drift_prompt_is_up_keeps_the_race_held_for_the_drift_tap()
    {
        var (h, t) = StartRace(1);
        var button = new GameObject("Boost").AddComponent<BoostButton>();
        button.session = h.Session;
        Time.timeScale = 0.1f;
        t.ShowTrigger(FTUETriggerType.BoostSmash);
        t.OnDriftZoneEntered(h.Player, Time.time - 5f);
        h.Host.Button(h.Host.Frame, VirtualButton.Boost);
        h.Host.Run(3);
        Assert.False(t.BoostSmashShowing);
        Assert.True(t.IsDriftFTUEActive());
        Assert.Equal(0f, Time.timeScale);
        Assert.NotEqual("MasterSnapshot", h.Audio.Calls.Last(c => c.Name.EndsWith("Snapshot", StringComparison.Ordinal)).Name);
        t.CloseDriftPrompt();
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_first_full_boost_meter_freezes_the_race_until_the_ready_button_is_pressed(int level)
    {
        var (h, t) = StartRace(level);
        var button = new GameObject("Boost").AddComponent<BoostButton>();
        button.session = h.Session;
        button.targetFill = 1f;
        // The prompt may have to wait for the car, for example until a boost or jump is over, so
        // up to 2000 frames are allowed. The message below prints those states if it never opens.
        h.Host.RunUntil(() => t.BoostShowing, 2000);
        Assert.True(button.shownFTUE, $"pad {h.Player.boostPadActive} boosting {h.Player.isBoosting} jumping {h.Player.isJumping}");
        Assert.True(t.BoostShowing);
        Assert.Equal(0f, Time.timeScale);
        h.Host.Run(60);
        h.Host.Button(h.Host.Frame, VirtualButton.Boost);
        h.Host.Run(3);
        Assert.False(t.BoostShowing);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(4, false)]
    public void Until_the_lane_lesson_is_done_a_car_ahead_slows_the_player_instead_of_ending_the_race(int lanePromptsShown, bool raceGoesOn)
    {
        var (h, t) = StartRace(0);
        t.shownDirFTUE = lanePromptsShown;
        var ahead = h.Logic.currentCars!.First(c => c != h.Player);
        // One completed node more puts this car in front of the player, and at half the speed, so
        // the player is the one running into it.
        ahead.totalNodesCompleted = h.Player.totalNodesCompleted + 1;
        ahead.currentSpeed = 20f;
        h.Player.currentSpeed = 40f;
        h.Player.HitCar(ahead, h.Logic);
        Assert.Equal(raceGoesOn, h.Logic.isReady);
        // With fewer than four lane prompts shown, the hit brings the player down to the other
        // car's 20 or less and no fail reason is set. With four, the same hit ends the race.
        if (raceGoesOn)
        {
            Assert.True(h.Player.currentSpeed <= 20f, $"speed {h.Player.currentSpeed}");
            Assert.Empty(h.Screens.Of(nameof(LugnutRally.Game.Race.IRaceScreens.SetFailReason)));
        }
    }

    /// <summary>
    /// The key and the pad press the same virtual button, so only the raw key sent along by Gesture
    /// separates Keys from Pad.
    /// </summary>
    [Theory]
    [InlineData(Via.Touch, ControlKind.Touch)]
    [InlineData(Via.Key, ControlKind.Keys)]
    [InlineData(Via.Pad, ControlKind.Pad)]
    public void The_control_in_use_follows_the_last_device(Via via, ControlKind expected)
    {
        var (h, _) = StartRace(3);
        Gesture(h, GestureTypes.SwipeUp, via);
        Assert.Equal(expected, ControlDevice.Current);
    }
}
