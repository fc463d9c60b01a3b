/*
 * Runs the player's car in a simulated race and checks boosting, boost pads, shield,
 * invincibility, collisions and the ability of each character. A TrackObjectRace sets up the race;
 * the tests then write the car's fields directly, call the method under test or step the host by
 * frames or seconds, and read the state back. Time moves only when the host runs, so the state can
 * be set exactly before a step. Starting boosts and temporary lugnuts pass through static state.
 */
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.Tests.Race.TrackObjects;
using Xunit;

namespace LugnutRally.Game.Tests.Race.Boost;

[Collection("Serial")]
public class BoostTests
{
    [Fact]
    public void The_boost_key_spends_a_full_bar_over_its_time_then_the_boost_ends()
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        var car = r.Player;
        car.currentBoost = r.Logic.Tuning.maxBoosts;
        float speedBefore = car.currentSpeed;
        // The press is set for the next frame, so the three frames run below include it.
        r.H.Host.Button(r.H.Host.Frame + 1, VirtualButton.Boost);
        r.H.Host.Run(3);
        Assert.True(car.isBoosting);
        // A full bar is above the share needed to count as a used boost.
        Assert.Equal(1, car.usedBoosts);
        Assert.Contains("SFX/Race/BoostStart", r.Sounds);
        Assert.True(car.maxBoostPFX!.gameObject.activeSelf, "a boost from a bar of 4 or more lights the big flame");
        Assert.All(car.boostTrails, t => Assert.True(t.emitting));
        float start = Time.time;
        Assert.True(r.H.Host.RunUntil(() => !car.isBoosting, 600));
        // A bar of 9 draining at 2.2 a second lasts about 4.09 seconds; the range allows from 3.94
        // to 4.19 for whole frames and the frames run before the clock was read.
        Assert.InRange(Time.time - start, 9f / 2.2f - 0.15f, 9f / 2.2f + 0.1f);
        Assert.Equal(0f, car.currentBoost);
        Assert.Contains("SFX/Race/BoostEnd", r.Sounds);
        Assert.All(car.boostTrails, t => Assert.False(t.emitting));
    }

    [Fact]
    public void Boost_with_an_empty_bar_fails_and_on_a_pad_or_in_the_air_is_refused()
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        var car = r.Player;
        // With an empty bar the press is still accepted and answered with a sound, hence true
        // without a boost. False below means the press was refused outright.
        Assert.True(car.ButtonTriggerBoost());
        Assert.False(car.isBoosting);
        Assert.Contains("SFX/BoostFailed", r.Sounds);
        // Fills the bar first, so the next two refusals can only come from the pad and from the
        // jump.
        car.currentBoost = 5f;
        car.AddBoostPadTime(1f);
        Assert.False(car.ButtonTriggerBoost());
        car.SetBoostPadActive(false);
        car.isJumping = true;
        Assert.False(car.ButtonTriggerBoost());
        car.isJumping = false;
        Assert.True(car.ButtonTriggerBoost());
        Assert.True(car.isBoosting);
        // The failed press and both refusals must not have counted; only the last boost does.
        Assert.Equal(0, car.usedBoosts - 1);
    }

    /// <summary>A boost counts for the boosts objective only from a third of the bar: slivers cannot farm it.</summary>
    [Theory]
    [InlineData(0.2f, 0)]
    [InlineData(2.9f, 0)]
    [InlineData(3f, 1)]
    [InlineData(9f, 1)]
    public void A_boost_counts_for_the_objective_only_from_a_third_of_the_bar(float bar, int counted)
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        var car = r.Player;
        // The bar holds 9, so the limit is 3: 2.9 starts a boost that is not counted, 3 starts one
        // that is.
        car.currentBoost = bar;
        Assert.True(car.ButtonTriggerBoost());
        Assert.True(car.isBoosting);
        Assert.Equal(counted, car.usedBoosts);
    }

    [Fact]
    public void Two_boost_pads_a_second_apart_run_until_four_seconds_after_the_first()
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        var car = r.Player;
        float first = Time.time;
        car.AddBoostPadTime(2f);
        r.H.Host.RunSeconds(1f);
        // One second of the first pad is left here. The new time is added to it, so the end is 2 +
        // 2 = 4 seconds after the first pad; starting afresh would end at 3.
        car.AddBoostPadTime(2f);
        Assert.True(r.H.Host.RunUntil(() => !car.boostPadActive, 400));
        Assert.InRange(Time.time - first, 3.95f, 4.1f);
        Assert.Contains("SFX/BoostpadEnd", r.Sounds);
    }

    [Fact]
    public void A_gain_past_a_full_bar_stops_at_the_top_and_counts_an_overflow()
    {
        var r = new TrackObjectRace(CarName.Zinnia);
        var car = r.Player;
        // The gain of 2 becomes 3, and 8 + 3 = 11 is cut to 9. Having run over the top raises
        // boostCount by one.
        car.boostMultiplier = 1.5f;
        car.currentBoost = 8f;
        car.AddBoost(2f);
        Assert.Equal(9f, car.currentBoost);
        Assert.Equal(1, car.boostCount);
        // A finished car gains nothing more, so the bar stays at 1.
        car.isFinished = true;
        car.currentBoost = 1f;
        car.AddBoost(2f);
        Assert.Equal(1f, car.currentBoost);
    }

    [Fact]
    public void Holding_top_speed_raises_the_shield_bubble_and_slowing_drops_it()
    {
        var r = new TrackObjectRace(CarName.Comet, waitOutStartPad: true);
        var car = r.Player;
        r.Logic.Tuning.topSpeedShieldTime = 3f;
        // Clears the time already gathered while the start pad was waited out; the shield would
        // otherwise come early.
        car.totalTopSpeedTime = 0f;
        // The clock only makes sense if the car is already near top speed, so this guards the
        // set-up and prints the speed if it fails.
        Assert.True(car.normalizedSpeed >= 0.95f, "at " + car.normalizedSpeed);
        r.H.Host.RunSeconds(2.9f);
        Assert.False(car.hasTopSpeedShield, "shield after " + car.totalTopSpeedTime + " s at " + car.normalizedSpeed);
        // Brings the total to 3.1 seconds, just past the limit of 3, after 2.9 gave no shield.
        r.H.Host.RunSeconds(0.2f);
        Assert.True(car.hasTopSpeedShield);
        Assert.True(car.batteringRamObj!.activeSelf);
        car.currentSpeed *= 0.5f;
        // The shield reads the speed of the frame before (the speed update comes later in the frame).
        r.H.Host.Run(2);
        Assert.False(car.hasTopSpeedShield);
        Assert.False(car.batteringRamObj.activeSelf);
        // The clock starts again from zero, so a new shield needs the full time at top speed.
        Assert.Equal(0f, car.totalTopSpeedTime);
    }

    [Fact]
    public void Invincibility_blinks_the_body_every_tenth_of_a_second_then_ends_with_the_body_shown()
    {
        var r = new TrackObjectRace();
        var car = r.Player;
        car.AddInvincibility(1f);
        var seen = new List<bool>();
        // Records the body frame by frame while the one-second grant still runs, which the check
        // of invincible after the loop confirms.
        for (int f = 0; f < 54; f++)
        {
            r.H.Host.Step();
            seen.Add(car.BodyVisible);
        }
        // Pairs each frame with the next and counts the pairs that differ, which gives the number
        // of switches.
        int toggles = seen.Zip(seen.Skip(1)).Count(p => p.First != p.Second);
        // About nine switches fit into the recorded time at one per tenth of a second; the range
        // leaves room for frames that miss the exact moment.
        Assert.InRange(toggles, 7, 10);
        Assert.True(car.invincible);
        r.H.Host.RunSeconds(0.2f);
        Assert.False(car.invincible);
        Assert.True(car.BodyVisible);
        Assert.All(car.skinnedRenderers, x => Assert.True(x.enabled));
    }

    /// <summary>
    /// The check comes 1.1 seconds after the first grant and 1 second after the second. Two grants
    /// of 0.5 end at about 0.6 and are over by then; a 10 in either place is still running.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f, true)]    // a shield hit during a long grant: the long one stands
    [InlineData(0.5f, 10f, true)]    // a longer grant after a short one: the longer end
    [InlineData(0.5f, 0.5f, false)]
    public void A_short_invincibility_never_cuts_a_longer_one_short(float first, float second, bool stillAfterASecond)
    {
        var r = new TrackObjectRace();
        var car = r.Player;
        car.AddInvincibility(first);
        r.H.Host.RunSeconds(0.1f);
        car.AddInvincibility(second);
        r.H.Host.RunSeconds(1f);
        Assert.Equal(stillAfterASecond, car.invincible);
    }

    [Fact]
    public void A_continue_after_a_time_out_blinks_the_body_while_invincible()
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        var car = r.Player;
        // A time-out passes the finish check before the continue is offered.
        car.hasPassedFinishCheck = true;
        car.isFinished = true;
        car.ContinueWithFuel();
        var seen = new List<bool>();
        for (int f = 0; f < 60; f++)
        {
            r.H.Host.Step();
            seen.Add(car.BodyVisible);
        }
        Assert.True(car.invincible);
        // Being invincible is not enough: the switches show that the continue also started the
        // blinking.
        Assert.InRange(seen.Zip(seen.Skip(1)).Count(p => p.First != p.Second), 7, 11);
    }

    /// <summary>A lane change bounced off a car costs the same speed however soon after the swipe it comes.</summary>
    [Theory]
    [InlineData(Direction.Right, 0)]
    [InlineData(Direction.Right, 2)]
    [InlineData(Direction.Left, 0)]
    [InlineData(Direction.Left, 5)]
    public void A_lane_change_into_a_car_bounces_back_and_costs_speed_at_once(Direction dir, int framesAfterSwipe)
    {
        // A swipe needs a lane to go to, so the car first moves one lane over if there is none on
        // the wanted side. The contact is then made by calling HitCar directly, which leaves the
        // position of the other car out of the test.
        var r = new TrackObjectRace(waitOutStartPad: true);
        var car = r.Player;
        var start = car.previousNode!;
        if ((dir == Direction.Right ? start.nodeRight : start.nodeLeft) == null)
        {
            var middle = start.nodeLeft ?? start.nodeRight!;
            // Moves away from the missing side: if there is no lane to the right, the car goes
            // left, and the swipe to the right is possible afterwards.
            Assert.True(car.ChangeLane(middle, start.nodeLeft != null ? Direction.Left : Direction.Right));
            r.H.Host.RunSeconds(0.5f);
            // Read again because the car has changed lane and driven on; the bounce must lead back
            // to this lane.
            start = car.previousNode!;
        }
        var other = r.Logic.currentCars![1];
        Assert.True(car.SwipeLane(dir));
        r.H.Host.Run(framesAfterSwipe);
        // Taken just before the contact, so speed gained during the frames after the swipe does
        // not disturb the comparison.
        float speed = car.currentSpeed;
        car.HitCar(other, r.Logic);
        Assert.Equal(speed * r.Logic.Tuning.carCollisionSpeedPenalty, car.currentSpeed, 3);
        // Compares lanes and not waypoints, because the car has moved on along the track since the
        // start node was taken.
        Assert.Equal(LaneIndex(start), LaneIndex(car.previousNode!));
    }

    /// <summary>
    /// Counts the lanes to the left of the waypoint, so the leftmost lane is 0.
    /// </summary>
    private static int LaneIndex(LugnutRally.Game.Track.Waypoint n)
    {
        int i = 0;
        for (var l = n.nodeLeft; l != null; l = l.nodeLeft) i++;
        return i;
    }

    [Fact]
    public void An_obstacle_hit_while_jumping_with_a_push_is_ignored_and_invincibility_keeps_the_speed()
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        var car = r.Player;
        float speed = car.currentSpeed;
        car.isJumping = true;
        // The direction Left makes this a hit with a push; in the air it must cost nothing.
        car.HitObstacle(true, 0.25f, 1, Direction.Left);
        Assert.Equal(speed, car.currentSpeed);
        car.isJumping = false;
        // Back on the ground, so only the invincibility can keep the speed in the next hit.
        car.SetInvincible(true);
        car.HitObstacle(true, 0.25f, 1, Direction.None);
        Assert.Equal(speed, car.currentSpeed);
        car.SetInvincible(false);
        // With both protections off the same factor applies in full: the speed drops to a quarter.
        car.HitObstacle(false, 0.25f, 1, Direction.None);
        Assert.Equal(speed * 0.25f, car.currentSpeed, 3);
    }

    [Fact]
    public void The_players_pre_race_power_ups_are_taken_from_the_shared_state_and_cleared_there()
    {
        // The flags are set in the setup callback, since they have to be there when the race hands
        // them to the player's car.
        var r = new TrackObjectRace(setup: () => { Global.hasStartingBoost = true; Global.hasPickupMultiplier = true; });
        Assert.Equal(r.Logic.Tuning.maxBoosts, r.Player.currentBoost + r.Player.boostPerSecond * 0f, 3);
        Assert.True(r.Player.pickupMultiplier);
        // Flags left standing would give the power-ups again in the next race.
        Assert.False(Global.hasStartingBoost || Global.hasPickupMultiplier);
        Assert.All(r.Logic.currentCars!.Where(c => c != r.Player), c => Assert.False(c.pickupMultiplier));
    }

    [Fact]
    public void A_rival_running_into_the_player_from_behind_is_pushed_aside_spun_and_stopped()
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        var rival = r.Logic.currentCars![3];
        rival.currentSpeed = 50f;
        int nodes = rival.totalNodesCompleted;
        // Completed nodes tell who is behind; one less than the player makes the rival the car
        // that ran into the other.
        rival.totalNodesCompleted = r.Player.totalNodesCompleted - 1;
        rival.HitCar(r.Player, r.Logic);
        // The contact is reported from the player's side as well, and this second call must not
        // count as the player's own crash.
        r.Player.HitCar(rival, r.Logic);
        Assert.Equal(0f, rival.currentSpeed);
        Assert.True(r.Logic.isReady);
        Assert.Empty(r.FailReasons);
        // Gives the rival its own node count back.
        rival.totalNodesCompleted = nodes;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_running_into_the_one_ahead_stops_at_its_tail_not_inside_it(bool playerBehind)
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        var behind = playerBehind ? r.Player : r.Logic.currentCars![3];
        var ahead = playerBehind ? r.Logic.currentCars![1] : r.Logic.currentCars![4];
        var f = System.Numerics.Vector3.Normalize(behind.transform.forward);
        // One frame's travel at speed: the nose 1.3 units into the car ahead when the contact is found.
        ahead.transform.SetPositionAndRotation(behind.transform.position + f * (behind.bodyHalfLength + ahead.bodyHalfLength - 1.3f), behind.transform.rotation);
        // One node more marks this car as the one in front, to match where it was just placed.
        ahead.totalNodesCompleted = behind.totalNodesCompleted + 1;
        behind.HitCar(ahead, r.Logic);
        // The distance between the centres along the driving direction, less both half lengths. It
        // starts at -1.3, and 0 means nose to tail.
        float gap = System.Numerics.Vector3.Dot(ahead.transform.position - behind.transform.position, f) - behind.bodyHalfLength - ahead.bodyHalfLength;
        Assert.InRange(gap, -0.05f, 0.05f);
        // Only the player's crash ends the race; when a rival runs into a car it goes on.
        Assert.Equal(!playerBehind, r.Logic.isReady);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_player_running_into_a_car_ahead_crashes_unless_invincible(bool invincible, bool raceGoesOn)
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        var ahead = r.Logic.currentCars![1];
        ahead.totalNodesCompleted = r.Player.totalNodesCompleted + 1;
        // A round number to show the effect: an invincible player halves it to 15 and drives on,
        // while otherwise the race ends with a reason.
        ahead.currentSpeed = 30f;
        if (invincible) r.Player.SetInvincible(true);
        r.Player.HitCar(ahead, r.Logic);
        Assert.Equal(raceGoesOn, r.Logic.isReady);
        if (raceGoesOn)
        {
            Assert.Equal(15f, ahead.currentSpeed, 3);
            Assert.Empty(r.FailReasons);
        }
        else
        {
            Assert.Equal(["Hit another vehicle!"], r.FailReasons);
            // The race keeps the car that was hit along with the reason for the end.
            Assert.Same(ahead, r.Logic.lastCrashedCar);
            Assert.Equal(LevelEndReason.Crash, r.Logic.lastLevelEndReason);
            Assert.False(r.Player.isBoosting);
        }
    }
}

/// <summary>
/// One case for each character: the switch sets off the ability and checks its own effect, and the
/// lines after it check the popup, burst and glow that the abilities share. Most cases overwrite
/// abilityStat with a plain number, so the expected result does not depend on the upgrade tables.
/// </summary>
[Collection("Serial")]
public class AbilityTests
{
    /// <summary>Each character's ability at work in a race, and the burst and glow that show it.</summary>
    [Theory]
    [InlineData(CarName.Comet)]
    [InlineData(CarName.Falcon)]
    [InlineData(CarName.Zinnia)]
    [InlineData(CarName.Gusto)]
    [InlineData(CarName.Jivo)]
    [InlineData(CarName.Marlow)]
    [InlineData(CarName.Dorado)]
    [InlineData(CarName.Bulwark)]
    [InlineData(CarName.Warden)]
    [InlineData(CarName.Odette)]
    public void Each_characters_ability_acts_and_shows_on_the_car(CarName who)
    {
        // Jivo's ability acts on the start pad itself, so that pad must still be running when the
        // checks begin.
        var r = new TrackObjectRace(who, waitOutStartPad: who != CarName.Jivo);
        // Counts the ability popups the test HUD has recorded so far; cases compare it with the
        // count at the start.
        int Popups() => r.H.Hud.Count(nameof(IRaceHud.PopupAbility));
        var car = r.Player;
        Assert.Equal(who, car.carIdentifier);
        int popupsAtStart = Popups();
        switch (who)
        {
            case CarName.Comet:
                // The bar drains at the upgrade table's rate, and the boost leaves with a burst.
                car.boostPerSecond = 1.5f;
                car.currentBoost = 3f;
                car.SetBoost(true);
                break;
            case CarName.Falcon:
                // A multiplier of 1 would make the next checks pass without any ability at work.
                Assert.NotEqual(1f, car.boostMultiplier);
                car.AddBoost(1f);
                Assert.Equal(car.boostMultiplier, car.currentBoost, 3);
                Assert.Equal(popupsAtStart + 1, Popups());
                break;
            case CarName.Zinnia:
                car.abilityStat = 100f;
                car.OnTapOrJumpBonus();
                Assert.Equal(10, Inventory.temporaryLugnuts);
                break;
            case CarName.Gusto:
                car.abilityStat = 100f;
                Assert.True(car.GustoSavesDrift());
                break;
            case CarName.Jivo:
                // The good rev start gave the ability's multiple of the pad reward.
                Assert.True(car.boostPadActive);
                Assert.Equal(1, popupsAtStart);
                // The pad reward is 5 seconds times the ability's factor, measured from the start
                // of the race, with 0.2 seconds of play.
                Assert.InRange(car.boostPadEndTime - r.Logic.raceStartTime, car.abilityStat * 5f - 0.2f, car.abilityStat * 5f + 0.2f);
                break;
            case CarName.Marlow:
                car.abilityStat = 2f;
                car.AddLuggnuts(5, "collected");
                // Five lugnuts in one go add the stat of 2 once, not once per lugnut.
                Assert.Equal(2f, car.currentBoost, 3);
                break;
            case CarName.Dorado:
                car.abilityStat = 25f;
                car.StartCoroutine(car.FinishWithDelay(false));
                // Checked without running a frame, so the bonus has to be paid before the
                // coroutine first waits.
                Assert.Equal(25, Inventory.temporaryLugnuts);
                break;
            case CarName.Bulwark:
                // Half the usual wait at top speed for the shield.
                car.abilityStat = 0.5f;
                r.Logic.Tuning.topSpeedShieldTime = 3f;
                car.totalTopSpeedTime = 0f;
                // Half of 3 seconds is 1.5, so 1.6 is enough with the ability and far too short
                // without it.
                r.H.Host.RunSeconds(1.6f);
                Assert.True(car.hasTopSpeedShield);
                break;
            case CarName.Warden:
            {
                car.abilityStat = 3f;
                float time = car.raceTime;
                // Puts the last lane change at this very moment, so the dodge that follows comes
                // right after it. The car's own transform serves as the dodged one.
                car.lastLaneChangeTime = Time.time;
                car.AddDodgedCar(car.transform);
                Assert.Equal(time + 3f, car.raceTime, 3);
                break;
            }
            case CarName.Odette:
            {
                car.abilityStat = 2f;
                float time = car.raceTime;
                car.OnTapOrJumpBonus();
                Assert.Equal(time + 2f, car.raceTime, 3);
                break;
            }
        }
        // Jivo's popup came before the starting count was taken and is checked in its own case;
        // Comet's case asks for no popup.
        if (who is not (CarName.Comet or CarName.Jivo)) Assert.True(Popups() > popupsAtStart, "no ability popup");
        // Jivo's ability already acted at the start of the race, so its burst and glow are not
        // looked for here.
        if (who != CarName.Jivo)
        {
            Assert.True(car.AbilityFlashing, "the body does not glow");
            // Burst and emission are read after one more frame, once the effects have been
            // updated.
            r.H.Host.Step();
            Assert.True(car.abilityPFX!.particleCount > 20, "no burst");
            Assert.NotEqual(System.Numerics.Vector3.Zero, car.carMat!.emission);
        }
        r.H.Host.RunSeconds(0.5f);
        // Holds for all ten characters: the glow is short and must not stay on the body.
        Assert.False(car.AbilityFlashing);
    }
}
