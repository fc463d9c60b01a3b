/*
 * Checks what a gacha box pays out and what its reveal reports. Each test builds a level record
 * with Record and fills its gacha fields by hand or through GachaRewards.Draw. Credit then pays
 * them into the saved settings and returns the box to show, while Snapshot reads the drawn amounts
 * without a Credit call. The settings keys and GameRandom are static state shared with other
 * tests, so the class belongs to the Serial collection.
 */
using LugnutRally.Engine.Device;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Rewards;
using LugnutRally.Game.Tests.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Rewards;

[Collection("Serial")]
public sealed class GachaRewardsTests : ProgressTestBase
{
    private static LevelInfo Record(int index = 4, string owner = "Character_Gusto") => new() { levelIndex = index, gachaBlueprintOwner = owner };

    [Theory]
    [InlineData(GachaZoneType.EOR, 1)]
    [InlineData(GachaZoneType.Gems, 0)]
    [InlineData(GachaZoneType.Store, 0)]
    [InlineData(GachaZoneType.DailyReward, 0)]
    public void Only_the_end_of_race_box_marks_its_level_received(GachaZoneType zone, int received)
    {
        // Record defaults to level index 4, the same index under which the received mark is read
        // back below.
        var info = Record();
        info.gachaLugnuts = 30;
        GachaRewards.Credit(info, zone);
        Assert.Equal(received, SettingsKeys.receivedGachasLevel.Get(4));
        Assert.Equal(30, SettingsKeys.currencyLugnuts.Get());
    }

    [Fact]
    public void A_blueprint_owner_at_the_top_star_level_gets_none_and_the_reveal_shows_none()
    {
        // At star level 3 the two blueprints offered must become zero both in the returned box and
        // in the inventory, while the magnet beside them is still paid.
        SettingsKeys.carLevel.Set("Character_Gusto", 3);
        var info = Record();
        info.gachaBlueprints = 2;
        info.gachaMagnets = 1;
        var box = GachaRewards.Credit(info, GachaZoneType.Gems);
        Assert.Equal(0, box.Blueprints);
        Assert.Equal([GachaRewardType.MagnetBoost], box.Kinds());
        Assert.Equal(0, Inventory.BlueprintCount("Character_Gusto"));
        // The match is ordinal, so the spelling must agree letter for letter with the logged
        // message.
        Assert.Contains(Messages(Engine.Diagnostics.LogLevel.Info), m => m.Contains("supressed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_third_blueprint_for_a_locked_car_queues_its_unlock()
    {
        // Two saved blueprints plus the one in the box make three, the count at which this test
        // expects the car in carToUnlock.
        SettingsKeys.blueprints.Set("Character_Gusto", 2);
        var info = Record();
        info.gachaBlueprints = 1;
        GachaRewards.Credit(info, GachaZoneType.Store);
        Assert.Equal(3, Inventory.BlueprintCount("Character_Gusto"));
        Assert.Equal("Character_Gusto", SettingsKeys.carToUnlock.Get());
    }

    [Fact]
    public void A_bundle_box_credits_exactly_what_its_giver_set_and_reveals_that()
    {
        var info = Record();
        info.SetGachaReward(coins: 70, gems: 3, magnets: 0, multipliers: 2, boosters: 1, blueprints: 0);
        // Draw must leave a Bundle record as its giver filled it; rolled amounts would break the
        // exact comparison below.
        GachaRewards.Draw(info, GachaZoneType.Bundle);
        var box = GachaRewards.Credit(info, GachaZoneType.Bundle);
        Assert.Equal(new GachaContents(70, 3, 0, 2, 1, 0, "Character_Gusto"), box);
        Assert.Equal((70, 3, 2, 1), (Inventory.lugnuts, Inventory.lightningBolts, Inventory.pickupBoosts, Inventory.nosBoosts));
        // Kinds leaves out zero amounts, here magnets and blueprints, and the comparison also
        // fixes the order of the rest.
        Assert.Equal([GachaRewardType.Coin, GachaRewardType.Gem, GachaRewardType.PickupMultiplier, GachaRewardType.Booster], box.Kinds());
    }

    /// <summary>The shipped zone rows drawn with a seeded random: lugnuts, gems, magnets, multipliers, full boosts, blueprints.</summary>
    [Theory]
    [InlineData(1, GachaZoneType.EOR, 250, 2, 0, 0, 0, 0)]
    [InlineData(2, GachaZoneType.Gems, 200, 5, 1, 1, 1, 0)]
    [InlineData(3, GachaZoneType.Store, 2000, 10, 0, 1, 0, 2)]
    [InlineData(4, GachaZoneType.DailyReward, 100, 3, 0, 1, 1, 0)]
    public void Seeded_zone_draws_give_these_boxes(int seed, GachaZoneType zone, int lugnuts, int gems, int magnets, int multipliers, int boosts, int blueprints)
    {
        var drawn = Drawn(seed, zone);
        Assert.Equal(new GachaContents(lugnuts, gems, magnets, multipliers, boosts, blueprints, "Character_Gusto"), drawn);
        var z = new GachaZone(zone);
        // The coin amount is one of the zone's two set rewards, with nothing in between.
        Assert.True(drawn.Lugnuts == z.minCoinReward || drawn.Lugnuts == z.fullCoinReward);
    }

    private GachaContents Drawn(int seed, GachaZoneType zone)
    {
        // Seeding directly before the draw makes the box repeatable. A change in the number or
        // order of random rolls inside Draw can change the expected rows.
        GameRandom.Seed(seed);
        var info = Record();
        GachaRewards.Draw(info, zone);
        return GachaRewards.Snapshot(info);
    }

    /// <summary>
    /// An owner without a name row gives -1.
    /// </summary>
    [Theory]
    [InlineData("Character_Comet", 457)]
    [InlineData("Character_Odette", 464)]
    [InlineData("Character_Gusto", 461)]
    [InlineData("Character_Nobody", -1)]
    public void Blueprint_hints_name_the_owner(string owner, int row) => Assert.Equal(row, GachaHandler.CarNameRow(owner));
}
