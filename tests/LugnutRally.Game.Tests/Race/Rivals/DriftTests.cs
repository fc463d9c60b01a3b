/*
 * Exercises the drift rules by calling them directly on cars in a started race, without steering a
 * car through real track pieces. Running builds the race, Gate passes a car through a start,
 * change or end trigger, and TapThrough enters a zone, taps and leaves it. A drift therefore reads
 * as a start gate, some zones and an end gate, in that order, and the car's own counters carry the
 * result from one step to the next. Expected speeds are computed from the session's tuning values,
 * so they follow changes to the tuning.
 */
using LugnutRally.Engine.Objects;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using Xunit;

namespace LugnutRally.Game.Tests.Race.Rivals;

/// <summary>The drift rules on the player's car in a running race, with hand-made gates and zones.</summary>
[Collection("Serial")]
public class DriftTests
{
    /// <summary>
    /// The default level 5 is above level three, where taps outside a zone begin to count as
    /// misses; tests of that limit pass their own level.
    /// </summary>
    private static (RaceHarness h, Car car) Running(int level = 5, CarName player = CarName.Comet)
    {
        var h = new RaceHarness(player: player, setup: () => Global.CurrentLevelInfo.levelIndex = level);
        h.RunToGo();
        return (h, h.Player);
    }

    private static DriftZone Zone()
    {
        var go = new GameObject("Zone");
        return go.AddComponent<DriftZone>();
    }

    /// <summary>
    /// Calls Pass directly, so the trigger acts at once and no frame or collision is needed. The
    /// zones argument tells the car how many zones the drift holds, which is what a perfect drift
    /// is measured against.
    /// </summary>
    private static void Gate(Car car, DriftTrigger.DriftTriggerType type, DriftState dir = DriftState.None, int zones = 4)
    {
        var go = new GameObject("Gate");
        var t = go.AddComponent<DriftTrigger>();
        t.triggerType = type;
        t.driftDirection = dir;
        t.totalZones = zones;
        t.Pass(car);
    }

    /// <summary>
    /// Registering before the taps matters, because a tap counts for the zone the car is in. With
    /// taps at 0 the car crosses the zone and leaves it untapped.
    /// </summary>
    private static void TapThrough(Car car, DriftZone zone, int taps)
    {
        car.RegisterDriftZone(zone);
        for (int i = 0; i < taps; i++) car.DriftTap();
        car.RemoveDriftZone(zone);
    }

    /// <summary>
    /// Comet needs all four zones, so three pay nothing. Gusto can be paid with one zone missed,
    /// depending on a roll against abilityStat: 100 always wins and 0 loses.
    /// </summary>
    [Theory]
    [InlineData(4, CarName.Comet, 0f, true)]
    [InlineData(3, CarName.Comet, 0f, false)]
    [InlineData(3, CarName.Gusto, 100f, true)]   // Gusto's roll always wins at 100
    [InlineData(3, CarName.Gusto, 0f, false)]
    public void Every_zone_tapped_pays_the_perfect_drift_burst(int zonesTapped, CarName who, float ability, bool paid)
    {
        var (h, car) = Running(player: who);
        car.abilityStat = ability;
        // Any burst already running is cleared, so an active boost pad after the end gate can only
        // come from the drift.
        car.boostPadEndTime = 0f;
        car.SetBoostPadActive(false);
        Gate(car, DriftTrigger.DriftTriggerType.Start, DriftState.DriftingLeft);
        // The first zonesTapped zones get one tap each and the rest none: for 3, the taps are 1,
        // 1, 1, 0.
        for (int z = 0; z < 4; z++) TapThrough(car, Zone(), z < zonesTapped ? 1 : 0);
        Gate(car, DriftTrigger.DriftTriggerType.End);
        Assert.False(car.isDrifting);
        Assert.Equal(paid, car.boostPadActive);
        Assert.Equal(paid ? 1 : 0, h.Hud.Count("ShowPerfectDrift"));
        Assert.Equal(0, h.Hud.Count("ShowJumpQuality"));
        Assert.Equal(zonesTapped, car.driftZonesTapped);
        // This counter rises once for the whole drift, even with a zone missed, while
        // driftZonesTapped counts the single zones.
        Assert.Equal(1, car.driftZonesCompleted);
    }

    [Theory]
    [InlineData(DriftState.DriftingRight)]
    [InlineData(DriftState.DriftingLeft)]
    public void A_drift_started_after_the_finish_check_is_still_ended_by_its_end_gate(DriftState dir)
    {
        var (_, car) = Running();
        // The flag is set before the start gate, so the whole drift lies after the finish check,
        // and the end gate must still clear both the state and the direction.
        car.hasPassedFinishCheck = true;
        Gate(car, DriftTrigger.DriftTriggerType.Start, dir);
        Assert.True(car.isDrifting);
        Assert.Equal(dir, car.CurrentDriftState());
        Gate(car, DriftTrigger.DriftTriggerType.End);
        Assert.False(car.isDrifting);
        Assert.Equal(DriftState.None, car.CurrentDriftState());
    }

    [Fact]
    public void A_direction_switch_keeps_the_drift_and_its_taps()
    {
        var (h, car) = Running();
        Gate(car, DriftTrigger.DriftTriggerType.Start, DriftState.DriftingLeft);
        TapThrough(car, Zone(), 1);
        Gate(car, DriftTrigger.DriftTriggerType.Change, DriftState.DriftingRight);
        Assert.True(car.isDrifting);
        Assert.Equal(DriftState.DriftingRight, car.CurrentDriftState());
        // The tap made before the switch is still counted; a change gate that restarted the drift
        // would have reset it to 0.
        Assert.Equal(1, car.drift_successfulTaps);
        Assert.True(car.driftRightFX!.gameObject.activeSelf);
        Assert.False(car.driftLeftFX!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void A_tap_outside_a_zone_is_a_miss_from_level_three(int level, bool miss)
    {
        var (h, car) = Running(level);
        Gate(car, DriftTrigger.DriftTriggerType.Start, DriftState.DriftingRight);
        car.DriftTap();
        Assert.Equal(miss, car.failedDrift);
        Assert.Equal(miss ? 1 : 0, h.Hud.Count("PopupMissed"));
        var next = Zone();
        h.Host.Step();   // the zone takes its material and resting tint
        car.RegisterDriftZone(next);
        // A miss carries over: the next zone the car enters takes the fail colour at once, while
        // at level 1 it keeps its default.
        Assert.Equal(miss ? next.failColor : next.defaultColor, next.CurrentColor);
    }

    [Fact]
    public void Two_taps_in_one_zone_score_once_and_taps_past_four_stop_raising_the_cap()
    {
        var (_, car) = Running();
        Gate(car, DriftTrigger.DriftTriggerType.Start, DriftState.DriftingLeft);
        var tuning = car.Session.Tuning;
        TapThrough(car, Zone(), 2);
        Assert.Equal(1, car.drift_successfulTaps);
        // Five more zones bring the count to 1 + 5 = 6. The count keeps rising, but the speed
        // bonus stops at maxTickBonuses taps.
        for (int z = 0; z < 5; z++) TapThrough(car, Zone(), 1);
        Assert.Equal(6, car.drift_successfulTaps);
        // Both boost flags are cleared so that MaxSpeed contains nothing but the base speed and
        // the tap bonus.
        car.isBoosting = false;
        car.boostPadActive = false;
        Assert.Equal(car.maxSpeed + tuning.driftSpeedIncreasePerTap * tuning.maxTickBonuses, car.MaxSpeed(), 3);
    }

    [Fact]
    public void A_drift_ending_while_boosting_drops_the_tap_bonus_but_keeps_the_boost()
    {
        var (_, car) = Running();
        var tuning = car.Session.Tuning;
        Gate(car, DriftTrigger.DriftTriggerType.Start, DriftState.DriftingLeft);
        for (int z = 0; z < 2; z++) TapThrough(car, Zone(), 1);
        car.currentBoost = 5f;
        car.SetBoost(true);
        // During the drift the boost and the bonus for two taps add up; after the end gate only
        // the boost remains on top of the base speed.
        Assert.Equal(car.maxSpeed + tuning.boostSpeed + 2 * tuning.driftSpeedIncreasePerTap, car.MaxSpeed(), 3);
        Gate(car, DriftTrigger.DriftTriggerType.End);
        Assert.True(car.isBoosting);
        Assert.Equal(car.maxSpeed + tuning.boostSpeed, car.MaxSpeed(), 3);
    }

    [Fact]
    public void A_lane_change_asked_during_a_drift_is_refused()
    {
        var (_, car) = Running();
        var lane = car.previousNode;
        // Picks a side that has a lane, so the refusal can only be due to the drift. The same
        // swipe is accepted once the drift has ended.
        var dir = lane!.nodeLeft != null ? Direction.Left : Direction.Right;
        Gate(car, DriftTrigger.DriftTriggerType.Start, DriftState.DriftingLeft);
        Assert.False(car.SwipeLane(dir));
        Gate(car, DriftTrigger.DriftTriggerType.End);
        Assert.True(car.SwipeLane(dir));
    }

    [Fact]
    public void A_rival_through_the_zones_is_never_judged_and_smokes_from_the_start()
    {
        // Called only to start a race; the car under test is the first rival, at index 1.
        var (_, _) = Running();
        var rival = GameLogic.instance!.currentCars![1];
        Gate(rival, DriftTrigger.DriftTriggerType.Start, DriftState.DriftingLeft);
        Assert.True(rival.driftLeftFX!.gameObject.activeSelf);
        var zone = Zone();
        rival.RegisterDriftZone(zone);
        // The rival leaves the zone without a tap, and the zone must still not turn to its fail
        // colour.
        rival.RemoveDriftZone(zone);
        Assert.NotEqual(zone.failColor, zone.CurrentColor);
    }
}
