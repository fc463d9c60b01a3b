/*
 * Exercises the upgrade shop's rules in CarUpgradeRules: the price of a step, buying it, the
 * tutorial's gift, the cap on each stat and the star level-up. The constructor swaps the static
 * LevelsCSV.vehicleList for one made-up car, Steps writes that car's saved progress, and each test
 * then calls the rules and reads back the wallet, the steps and the settings. Because this state
 * is static, the class runs in the Serial collection.
 */
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.Menus.Showroom;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Tests.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Menus.Showroom;

[Collection("Serial")]
public sealed class CarUpgradeRulesTests : ProgressTestBase
{
    private const string Car = "Character_Comet";

    // One car whose every price names its place: star level × 1000 + step × 10 (+1 accel, +2 ability).
    public CarUpgradeRulesTests()
    {
        var curve = new CarLevels { carName = Car };
        for (int level = 1; level <= 3; level++)
            for (int step = 0; step < CarLevels.Steps; step++)
            {
                int i = CarLevels.Index(level, step);
                curve.carSpeedsCost[i] = level * 1000 + step * 10;
                curve.carAccelsCost[i] = level * 1000 + step * 10 + 1;
                curve.carBoostsCost[i] = level * 1000 + step * 10 + 2;
                // Speeds depend on the step alone, so star level 1 at step 0 has 60, the value
                // behind the dial test at the end.
                curve.carSpeeds[i] = 60 + step;
            }
        LevelsCSV.vehicleList = [curve];
    }

    /// <summary>
    /// Writes the five saved values the rules read for the car. Blueprints go back to 0 unless
    /// given, but the wallet is not touched, so a test that needs lugnuts sets them itself.
    /// </summary>
    private static void Steps(int level, int speed, int accel, int ability, int blueprints = 0)
    {
        SettingsKeys.carLevel.Set(Car, level);
        SettingsKeys.carLevelSpeed.Set(Car, speed);
        SettingsKeys.carLevelAccel.Set(Car, accel);
        SettingsKeys.carLevelBoost.Set(Car, ability);
        SettingsKeys.blueprints.Set(Car, blueprints);
    }

    [Theory]
    // star level, step held, stat, price of the next step
    [InlineData(1, 0, UpgradeStat.Speed, 1010)]
    [InlineData(1, 3, UpgradeStat.Speed, 1040)]   // the fourth step reads the table's fifth column
    [InlineData(2, 1, UpgradeStat.Accel, 2021)]
    [InlineData(3, 2, UpgradeStat.Ability, 3032)]
    [InlineData(3, 4, UpgradeStat.Ability, 0)]    // maxed: nothing more to buy
    public void The_next_step_costs_the_curve_price_of_the_step_after_the_one_held(int level, int step, UpgradeStat stat, int price)
    {
        // All three stats hold the same step, so a price taken from the wrong stat shows in its
        // last digit. Level 2, step 1, Accel gives 2 × 1000 + (1 + 1) × 10 + 1 = 2021.
        Steps(level, step, step, step);
        Assert.Equal(price, CarUpgradeRules.NextCost(Car, stat));
    }

    [Theory]
    [InlineData(UpgradeStat.Speed)]
    [InlineData(UpgradeStat.Accel)]
    [InlineData(UpgradeStat.Ability)]
    public void A_bought_step_spends_the_price_and_is_saved(UpgradeStat stat)
    {
        Steps(1, 0, 0, 0);
        Inventory.lugnuts = 5000;

        Assert.Equal(UpgradeResult.Bought, CarUpgradeRules.TryUpgrade(Car, stat));

        // The numeric value of the stat equals the last digit of its price, so 5000 leaves 3990
        // for speed, 3989 for acceleration and 3988 for ability.
        Assert.Equal(5000 - 1010 - (int)stat, Inventory.lugnuts);
        Assert.Equal(1, CarUpgradeRules.Step(Car, stat));
        // The balance in memory and the saved one must agree after a purchase, or the spent
        // lugnuts would return on the next start.
        Assert.Equal(Inventory.lugnuts, SettingsKeys.currencyLugnuts.Get());
        // A lower bound, so additional saves do not fail the test.
        Assert.True(Store.SaveCount >= 2);
    }

    [Theory]
    [InlineData(UpgradeStat.Speed, false)]
    [InlineData(UpgradeStat.Accel, false)]
    [InlineData(UpgradeStat.Ability, true)]   // the lesson's gift is for speed only
    public void Too_few_lugnuts_changes_nothing_and_says_why(UpgradeStat stat, bool tutorial)
    {
        Steps(1, 2, 2, 2);
        // One lugnut short of the cheapest next step: from step 2 the prices are 1030, 1031 and
        // 1032.
        Inventory.lugnuts = 1029;

        Assert.Equal(UpgradeResult.TooFewLugnuts, CarUpgradeRules.TryUpgrade(Car, stat, tutorial));

        Assert.Equal(1029, Inventory.lugnuts);
        Assert.Equal(2, CarUpgradeRules.Step(Car, stat));
        Assert.Contains("User cannot afford this many lugnuts", Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_lesson_grants_its_speed_step_even_when_it_cannot_be_paid()
    {
        Steps(1, 0, 0, 0);
        Assert.Equal(UpgradeResult.TutorialGift, CarUpgradeRules.TryUpgrade(Car, UpgradeStat.Speed, tutorialGift: true));
        Assert.Equal(1, CarUpgradeRules.Step(Car, UpgradeStat.Speed));
        // The gift neither charges the 1010 nor pushes the balance below zero.
        Assert.Equal(0, Inventory.lugnuts);
    }

    [Fact]
    public void A_stat_stops_at_its_last_step_and_takes_no_more_lugnuts()
    {
        // Step 3 is one below the cap, so the first purchase succeeds for 1040 and reaches step 4,
        // the last.
        Steps(1, 3, 0, 0);
        Inventory.lugnuts = 100000;
        Assert.Equal(UpgradeResult.Bought, CarUpgradeRules.TryUpgrade(Car, UpgradeStat.Speed));
        Assert.True(CarUpgradeRules.IsMaxed(Car, UpgradeStat.Speed));
        int left = Inventory.lugnuts;

        // The wallet still holds 98960, so the refusal can only come from the cap and not from the
        // price.
        Assert.Equal(UpgradeResult.Maxed, CarUpgradeRules.TryUpgrade(Car, UpgradeStat.Speed));

        Assert.Equal(left, Inventory.lugnuts);
        Assert.Equal(4, SettingsKeys.carLevelSpeed.Get(Car));
    }

    [Theory]
    // star level, speed, accel, ability, blueprints, can level up
    [InlineData(1, 4, 4, 4, 3, true)]    // exactly three blueprints
    [InlineData(1, 4, 4, 4, 2, false)]
    [InlineData(2, 4, 4, 4, 5, true)]
    [InlineData(3, 4, 4, 4, 9, false)]   // the top star level never levels up
    [InlineData(1, 3, 4, 4, 3, false)]
    [InlineData(1, 4, 3, 4, 3, false)]
    [InlineData(1, 4, 4, 3, 3, false)]
    public void The_level_up_rule(int level, int speed, int accel, int ability, int blueprints, bool can)
    {
        // The same case goes through both overloads: first with the bare numbers, then with the
        // values saved for the car. They must agree: all three stats at step 4, at least three
        // blueprints and a star level below 3. Surplus blueprints do no harm, as the case with
        // five shows.
        Assert.Equal(can, CarUpgradeRules.CanLevelUp(level, speed, accel, ability, blueprints));
        Steps(level, speed, accel, ability, blueprints);
        Assert.Equal(can, CarUpgradeRules.CanLevelUp(Car));
    }

    [Fact]
    public void A_level_up_at_the_exact_count_spends_three_blueprints_and_starts_the_stats_over()
    {
        Steps(1, 4, 4, 4, 3);

        Assert.True(CarUpgradeRules.LevelUp(Car));

        Assert.Equal(2, CarUpgradeRules.StarLevel(Car));
        Assert.Equal(0, Inventory.BlueprintCount(Car));
        foreach (UpgradeStat s in Enum.GetValues<UpgradeStat>())
        {
            Assert.Equal(0, CarUpgradeRules.Step(Car, s));
            Assert.Equal(0f, CarUpgradeRules.Dial(Car, s).fill);
        }
        // A second attempt fails because the stats are back at step 0 and the blueprints are gone;
        // it must leave the star level at 2.
        Assert.False(CarUpgradeRules.LevelUp(Car));
        Assert.Equal(2, CarUpgradeRules.StarLevel(Car));
    }

    [Fact]
    public void The_speed_dial_shows_the_top_speed_in_its_own_units()
    {
        Steps(1, 0, 0, 0);
        // The table value of 60 is shown as 132, which is 2.2 times as much, so the dial does not
        // print the raw number.
        Assert.Equal("132", CarUpgradeRules.Dial(Car, UpgradeStat.Speed).text);
    }
}
