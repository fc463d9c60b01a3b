/*
 * Checks the speed cap, acceleration, engine update and upgrade loading on a lone car, with no
 * scene or race running. NewCar builds that car with round numbers, and each test sets the flags
 * it needs and calls one calculation directly. Upgrade tests swap in a fake vehicle table whose
 * values reveal which index was asked for. Table, settings store and runtime are static, so NewCar
 * resets or restarts what it relies on and the table is put back in a finally block.
 */
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using Xunit;

namespace LugnutRally.Game.Tests.Race;

/// <summary>The speed model on a bare car (no race controller: the tuning defaults apply).</summary>
[Collection("Serial")]
public class CarSpeedTests
{
    /// <summary>
    /// The object's name matters: the stored upgrade levels are looked up under keys that begin
    /// with "Character_Test". The curve gives an acceleration of 10 at standstill and 2 at full
    /// speed.
    /// </summary>
    private static Car NewCar()
    {
        RaceHarness.ResetStatics();
        SettingsStore.Reset();
        LugnutRally.Engine.Hosting.Runtime.StartNew();
        var go = new GameObject("Character_Test");
        go.SetActive(false);
        var car = go.AddComponent<Car>();
        car.maxSpeed = 40f;
        car.accelCurve = new FloatCurve((0f, 10f), (1f, 2f));
        return car;
    }

    /// <summary>
    /// Slalom comes before the tap bonus, so three taps there add nothing, and a drifting rival's
    /// taps are ignored too: 40 × 1.1 = 44. Otherwise taps stack on the boost, as in 40 + 15 + 2 ×
    /// 10 = 75.
    /// </summary>
    [Theory]
    // boosting, drifting, slalom, pad, rival, taps, expected cap (maxSpeed 40, boost +15, pad +15, per tap +10 up to 4 taps)
    [InlineData(false, false, false, false, false, 0, 40f)]
    [InlineData(false, false, false, true, false, 0, 55f)]
    [InlineData(true, false, false, false, false, 0, 55f)]
    [InlineData(true, false, false, true, false, 0, 55f)]     // boosting on a pad: the boost only
    [InlineData(true, true, true, false, false, 3, 44f)]      // (40 + 15) × 0.8
    [InlineData(true, true, false, false, false, 2, 75f)]
    [InlineData(true, true, false, false, false, 9, 95f)]     // taps count up to four
    [InlineData(false, true, false, false, true, 3, 44f)]     // a drifting rival: × 1.1
    [InlineData(false, true, false, false, false, 3, 70f)]
    [InlineData(false, true, false, false, false, -2, 40f)]   // negative taps count as none
    public void Speed_cap_takes_the_first_rule_that_applies(bool boosting, bool drifting, bool slalom, bool pad, bool rival, int taps, float expected)
    {
        var car = NewCar();
        car.isBoosting = boosting;
        car.isDrifting = drifting;
        // Slalom takes precedence over drifting here, so a row with both flags set tests the
        // slalom state.
        car.currentDriftState = slalom ? DriftState.DrifingSlalom : drifting ? DriftState.DriftingLeft : DriftState.None;
        car.boostPadActive = pad;
        car.isAI = rival;
        car.drift_successfulTaps = taps;
        Assert.Equal(expected, car.MaxSpeed(), 4);
    }

    [Fact]
    public void A_boss_rival_scales_its_cap()
    {
        var car = NewCar();
        Global.CurrentLevelInfo.gameMode = GameMode.BossRace;
        new GameObject("Boss").AddComponent<BossSettings>().bossSpeedMultiplier = 1.5f;
        car.isAI = true;
        car.boostPadActive = true;
        car.isBoosting = true;
        // Boost and pad are both active but only one +15 counts, giving 55 × 1.5 = 82.5.
        Assert.Equal((40f + 15f) * 1.5f, car.MaxSpeed(), 4);
    }

    [Theory]
    [InlineData(false, false, 10f + 3f)]
    [InlineData(true, false, 10f + 3f + 20f + 3f)]
    [InlineData(false, true, 10f + 3f + 20f + 3f)]
    public void Acceleration_counts_the_upgrade_twice_when_boosting_or_on_a_pad(bool boosting, bool pad, float expected)
    {
        var car = NewCar();
        car.additionalAccelUpgrade = 3f;
        car.isBoosting = boosting;
        car.boostPadActive = pad;
        // At standstill the curve gives 10 and the upgrade 3. A boost or a pad adds 20 and the
        // upgrade once more: 13 + 23 = 36.
        Assert.Equal(expected, car.MaxAccel(), 4);
    }

    [Fact]
    public void Speed_grows_to_the_cap_sheds_four_times_as_fast_and_a_finished_car_coasts()
    {
        var car = NewCar();
        var rt = LugnutRally.Engine.Hosting.Runtime.Current;
        // Sets the frame time to 0.1 s, which each UpdateEngine call below uses as its step.
        rt.Tick(0.1f);
        car.currentSpeed = 39.9f;
        car.normalizedSpeed = 39.9f / 40f;
        // The curve gives about 2 here, so the step would reach roughly 40.1 without the clamp.
        car.UpdateEngine();
        Assert.Equal(40f, car.currentSpeed);  // clamped at the cap
        car.currentSpeed = 50f;
        car.normalizedSpeed = 1.25f;
        car.UpdateEngine();
        // Beyond normalized speed 1 the curve stays at its last value, 2. Four times that over 0.1
        // s removes 0.8, leaving 49.2.
        Assert.Equal(50f - 4f * 2f * 0.1f, car.currentSpeed, 4);
        car.isFinished = true;
        car.UpdateEngine();
        // A finished car keeps 95% of its speed per update: 49.2 × 0.95 = 46.74.
        Assert.Equal((50f - 0.8f) * 0.95f, car.currentSpeed, 4);
    }

    /// <summary>
    /// Each value is a fixed base plus the index, or half the index for acceleration, so a result
    /// shows which table entry was used.
    /// </summary>
    private sealed class Curve : ICarUpgradeCurve
    {
        public readonly List<int> asked = new();
        public int Speed(int s, int u) { asked.Add(Car.UpgradeIndex(s, u)); return 100 + Car.UpgradeIndex(s, u); }
        public float Accel(int s, int u) => 0.5f * Car.UpgradeIndex(s, u);
        public float Boost(int s, int u) => 2.75f + Car.UpgradeIndex(s, u);
    }

    /// <summary>
    /// Star levels start at 1, so the index is (star - 1) × 6 + step: star 2, step 3 gives 6 + 3 =
    /// 9.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 3, 9)]
    [InlineData(3, 5, 17)]
    public void Upgrade_index_is_star_level_times_six_plus_step(int star, int step, int index)
        => Assert.Equal(index, Car.UpgradeIndex(star, step));

    [Theory]
    [InlineData(CarName.Comet, 2.2f + 9f, 1f, 11f)]     // the boost column drives the drain rate
    [InlineData(CarName.Falcon, 2.2f, 2.75f + 9f, 11f)] // ... or the gain factor
    [InlineData(CarName.Jivo, 2.2f, 1f, 11.75f)]        // ... or is the ability value as it stands
    public void Upgrade_levels_come_from_the_settings_store(CarName who, float perSecond, float multiplier, float ability)
    {
        var car = NewCar();
        car.carIdentifier = who;
        car.carIndex = 0;
        var curve = new Curve();
        // Only index 0 has a row. The table is static, so the finally block must restore it for
        // later tests.
        Car.VehicleTable = i => i == 0 ? curve : null;
        try
        {
            foreach (var (k, v) in new Dictionary<string, int> { ["Character_Test_level"] = 2, ["Character_Test_level_speed"] = 3, ["Character_Test_level_accel"] = 1, ["Character_Test_level_boost"] = 3 })
                SettingsStore.SetInt(k, v);
            car.LoadCarLevels();
            Assert.Equal(109f, car.maxSpeed);           // entry 9 of the speed row
            // Star 2 with acceleration step 1 is index 7, and half of that is 3.5.
            Assert.Equal(3.5f, car.additionalAccelUpgrade);
            // For Comet the drain rate is the boost value itself, 2.75 + 9 = 11.75, which replaces
            // the figure from its data row.
            if (who == CarName.Comet) perSecond = 2.75f + 9f;
            Assert.Equal(perSecond, car.boostPerSecond, 4);
            Assert.Equal(multiplier, car.boostMultiplier, 4);
            Assert.Equal(ability, car.abilityStat, 4);
        }
        finally { Car.ResetVehicleTable(); }
    }

    [Fact]
    public void Without_a_vehicle_row_the_template_stats_stay()
    {
        var car = NewCar();
        car.LoadCarLevels();
        Assert.Equal(40f, car.maxSpeed);
        car.carIndex = 999;
        car.LoadCarLevels();
        Assert.Equal(40f, car.maxSpeed);
        // With debug values on, the levels come from the car's own fields: star 3, step 2 is index
        // 14, so the speed is 114 although nothing is stored.
        car.useDebugValues = true;
        car.carIndex = 0;
        car.starLevel = 3;
        car.level_speed = 2;
        Car.VehicleTable = _ => new Curve();
        try
        {
            car.LoadCarLevels();
            Assert.Equal(114f, car.maxSpeed);
        }
        finally { Car.ResetVehicleTable(); }
    }
}
