/*
 * Tests how GachaZone fills its chances and amounts from GachaRewards.csv, and how GachaDraw turns
 * a zone into rewards. The sandbox starts without shipped content, so a test writes the tables it
 * needs before creating a zone, and a zone without a table line shows the defaults. Draws are made
 * predictable by chances of 100, 0 or -1 or by fixed seeds, and finished levels are supplied
 * through SettingsStore.
 */
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Tests.ContentDelivery;
using Xunit;

namespace LugnutRally.Game.Tests.DesignData;

[Collection("Serial")]
public sealed class GachaZoneTests : IDisposable
{
    private readonly ContentSandbox box = new(copyShipped: false);

    public void Dispose()
    {
        // The sandbox does not restore the random generator, so the seeding done by the draw test
        // is undone here.
        GameRandom.Reset();
        box.Dispose();
    }

    [Fact]
    public void Each_zone_reads_its_own_line_and_the_bundle_zone_keeps_the_defaults()
    {
        // Tens digits identify the row and units the column, so a mix-up shows in the value: 43 is
        // the third number of Store. The table has no line for the Bundle zone.
        box.WriteContent("LevelsCSV/GachaRewards.csv", "head\nEOR,1,2,3,4,5,6,7,8,9,10,11\nGems,21,22,23,24,25,26,27,28,29,30,31\nStore,41,42,43,44,45,46,47,48,49,50,51\nDaily,61,62,63,64,65,66,67,68,69,70,71\n");
        Assert.Equal(1, new GachaZone(GachaZoneType.EOR).coinProbability);
        Assert.Equal(31, new GachaZone(GachaZoneType.Gems).blueprintProbabilityPreUnlockLevel);
        Assert.Equal(43, new GachaZone(GachaZoneType.Store).fullCoinReward);
        Assert.Equal(66, new GachaZone(GachaZoneType.DailyReward).fullGemReward);
        var bundle = new GachaZone(GachaZoneType.Bundle);
        Assert.Equal((30f, 10, 100), (bundle.coinProbability, bundle.minCoinReward, bundle.fullCoinReward));
    }

    [Fact]
    public void A_short_or_bad_line_keeps_the_defaults_it_cannot_fill()
    {
        box.WriteContent("LevelsCSV/GachaRewards.csv", "head\nEOR,50,x,300\n");
        var zone = new GachaZone(GachaZoneType.EOR);
        // The chance 50 is read, x leaves the minimum at its default of 10, reading goes on to
        // 300, and the missing fourth number leaves the gem chance at 10.
        Assert.Equal((50f, 10, 300, 10f), (zone.coinProbability, zone.minCoinReward, zone.fullCoinReward, zone.gemProbability));
        Assert.Equal(2, box.Lines(LogLevel.Error).Count());
    }

    [Fact]
    public void Without_the_table_every_zone_has_the_initial_values()
    {
        var zone = new GachaZone(GachaZoneType.EOR);
        Assert.Equal((30f, 10f, 10f), (zone.coinProbability, zone.blueprintProbability, zone.blueprintProbabilityPreUnlockLevel));
    }

    [Theory]
    [InlineData(100f, 500)]
    [InlineData(-1f, 5)]
    public void Coin_draws_give_the_full_amount_when_the_roll_is_within_the_chance(float chance, int expected)
    {
        var zone = new GachaZone(GachaZoneType.Bundle) { coinProbability = chance, minCoinReward = 5, fullCoinReward = 500 };
        // A chance of 100 covers the rolls and -1 lies below a roll of 0, so the result must be
        // the same for all twenty seeds: the full amount or the minimum.
        for (int seed = 0; seed < 20; seed++)
        {
            GameRandom.Seed(seed);
            Assert.Equal(expected, GachaDraw.GenerateReward(zone, GachaRewardType.Coin, ""));
        }
    }

    [Fact]
    public void Finished_levels_are_counted_until_the_first_gap()
    {
        SettingsStore.SetInt("finishedLevel_0", 3);
        SettingsStore.SetInt("finishedLevel_1", 1);
        // Level 2 has no entry, so counting stops at 2 and this later finish is not added.
        SettingsStore.SetInt("finishedLevel_3", 2);
        Assert.Equal(2, GachaDraw.FinishedLevelsInARow());
    }

    [Fact]
    public void Blueprints_use_the_pre_unlock_chance_until_enough_levels_are_finished()
    {
        box.WriteContent("LevelsCSV/Vehicles.csv", VehicleTableTests.Table(VehicleTableTests.Row("Character_Comet", firstDrop: "2")));
        // With a first drop of 2, one finished level still uses the -1 chance and yields nothing;
        // the second switches to the chance of 100, which gives 1 to 3 blueprints.
        var zone = new GachaZone(GachaZoneType.Bundle) { blueprintProbability = 100, blueprintProbabilityPreUnlockLevel = -1 };
        SettingsStore.SetInt("finishedLevel_0", 1);
        Assert.Equal(0, GachaDraw.GenerateReward(zone, GachaRewardType.Blueprint, "Character_Comet"));
        SettingsStore.SetInt("finishedLevel_1", 1);
        Assert.InRange(GachaDraw.GenerateReward(zone, GachaRewardType.Blueprint, "Character_Comet"), 1, 3);
        Assert.Equal(0, GachaDraw.GenerateReward(zone, GachaRewardType.Blueprint, "Character_Unknown"));
    }

    [Fact]
    public void A_full_box_is_drawn_in_one_zone_into_the_level_record()
    {
        // The EOR row is all zeros, so a draw from the wrong zone would show. In the Gems row the
        // chances of 100 give the full 900 and 90, and one each of the three pickups.
        box.WriteContent("LevelsCSV/GachaRewards.csv", "head\nEOR,0,0,0,0,0,0,0,0,0,0,0\nGems,100,1,900,100,1,90,100,100,100,0,0\n");
        var info = new LevelInfo { gachaBlueprintOwner = "Character_Comet" };
        GachaDraw.GenerateGacha(info, GachaZoneType.Gems);
        Assert.Equal((900, 90, 1, 1, 1), (info.gachaLugnuts, info.gachaLightning, info.gachaMagnets, info.gachaPickupMultiplier, info.gachaFullBoost));
    }
}
