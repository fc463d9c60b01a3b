/*
 * Pins the table of saved keys: how each pattern is spelled once filled in, which kind and default
 * it carries, and how its rows read and write the store. Rows are looked up by pattern or used
 * through the typed fields of SettingsKeys, and the results are compared with literal key names. A
 * changed spelling would lose the values already saved under the old one, so these literals must
 * only change on purpose.
 */
using LugnutRally.Engine.Storage;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Progress;

/// <summary>
/// Shares static store and inventory state with the other classes of the "Serial" collection, which
/// xUnit does not run in parallel with each other.
/// </summary>
[Collection("Serial")]
public sealed class SettingsKeysTests : ProgressTestBase
{
    [Fact]
    public void No_two_rows_of_a_full_profile_share_a_key()
    {
        // Fills the patterns in for 40 levels, all car keys and 30 days, so that clashes between a
        // fixed key and a filled-in one show up too.
        var keys = SettingsKeys.Expand(40, SettingsKeys.AllCarKeys, 30).ToList();

        var clashes = keys.GroupBy(k => k.key).Where(g => g.Count() > 1).Select(g => g.Key).ToArray();
        Assert.Empty(clashes);
        // Comes to 46 + 160 + 30 + 60 = 296: four patterns per level, one per day and six for each
        // of the ten cars. Adding a row means changing the matching term here.
        Assert.Equal(46 + 4 * 40 + 30 + 6 * 10, keys.Count); // fixed keys, level, day and car patterns
    }

    [Theory]
    [InlineData("finishedLevel_{level}", 12, "finishedLevel_12")]
    [InlineData("Received_gachas_level_{level}", 0, "Received_gachas_level_0")]
    [InlineData("Gate{level}Unlocked", 7, "Gate7Unlocked")]
    [InlineData("dailyReward_{day}", 3, "dailyReward_3")]
    public void Indexed_keys_are_spelled_as_saved(string pattern, int index, string expected)
    {
        // Single throws when the pattern is missing or stands in two rows, so the lookup is a
        // check in itself.
        SettingDefinition row = SettingsKeys.All.Single(r => r.pattern == pattern);

        Assert.Equal(expected, row.KeyFor(index));
    }

    [Theory]
    [InlineData("{car}", "Character_Comet")]
    [InlineData("Blueprints_{car}", "Blueprints_Character_Comet")]
    [InlineData("{car}_level", "Character_Comet_level")]
    [InlineData("{car}_level_speed", "Character_Comet_level_speed")]
    [InlineData("{car}_level_accel", "Character_Comet_level_accel")]
    [InlineData("{car}_level_boost", "Character_Comet_level_boost")]
    public void Car_keys_are_spelled_as_saved(string pattern, string expected)
    {
        SettingDefinition row = SettingsKeys.All.Single(r => r.pattern == pattern);

        // The bare "{car}" pattern gives the car key itself, and the others wrap text around the
        // same key.
        Assert.Equal(expected, row.KeyFor(SettingsKeys.CarKey(CarName.Comet)));
    }

    [Theory]
    [InlineData("currency_fuel", SettingKind.Int, "maxFuel")]
    [InlineData("finishedLevel_{level}", SettingKind.Int, "-1 (some readers use 0)")]
    [InlineData("{car}_level", SettingKind.Int, "1")]
    [InlineData("CurrentLanguage", SettingKind.Int, "-1")]
    [InlineData("carToUnlock", SettingKind.Text, "\"\"")]
    [InlineData("lastFuelTime", SettingKind.Text, "none")]
    [InlineData("bundleURLs", SettingKind.Text, "\"\"")]
    public void Rows_carry_their_kind_and_default(string pattern, SettingKind kind, string defaultText)
    {
        SettingDefinition row = SettingsKeys.All.Single(r => r.pattern == pattern);

        Assert.Equal((kind, defaultText), (row.kind, row.defaultText));
    }

    [Fact]
    public void Absent_keys_read_as_their_table_defaults()
    {
        // The fuel default is no constant but follows maxFuel, so an unusual 14 shows that the
        // current value is read.
        Inventory.maxFuel = 14;

        Assert.Equal(14, SettingsKeys.currencyFuel.Get());
        Assert.Equal(-1, SettingsKeys.finishedLevel.Get(5));
        // A default given by the caller wins over the table's -1 for this read.
        Assert.Equal(0, SettingsKeys.finishedLevel.Get(5, 0));
        Assert.Equal(1, SettingsKeys.carLevel.Get("Character_Jivo"));
        Assert.Equal(-1, SettingsKeys.currentLanguage.Get());
        Assert.Equal("", SettingsKeys.carToUnlock.Get());
        Assert.False(SettingsKeys.rewardTimerStart.IsSet);
    }

    [Fact]
    public void Writes_land_under_the_concrete_key_with_the_rows_kind()
    {
        SettingsKeys.gateUnlocked.Set(4, 1);
        SettingsKeys.carLevelBoost.Set("Character_Warden", 3);
        SettingsKeys.bundleNames.Set("design,okitsets,");

        // Reading back through literal keys matters: going through the same row would hide a
        // misspelled pattern, since the write and the read would agree on it.
        Assert.Equal(1, SettingsStore.GetInt("Gate4Unlocked"));
        Assert.Equal(3, SettingsStore.GetInt("Character_Warden_level_boost"));
        Assert.Equal("design,okitsets,", SettingsStore.GetString("bundleNames"));

        SettingsKeys.gateUnlocked.Delete(4);
        Assert.False(SettingsStore.HasKey("Gate4Unlocked"));
    }

    [Fact]
    public void A_fixed_key_takes_no_argument_and_a_car_pattern_no_index()
    {
        // An argument that does not fit the pattern throws instead of building a key nobody else
        // reads.
        Assert.Throws<InvalidOperationException>(() => SettingsKeys.playedTutorial.KeyFor("x"));
        Assert.Throws<InvalidOperationException>(() => SettingsKeys.blueprints.KeyFor(3));
    }

    [Fact]
    public void The_ten_car_keys_follow_the_character_names()
    {
        Assert.Equal(10, SettingsKeys.AllCarKeys.Count);
        // The first and last entries pin the order of the list as well as the names.
        Assert.Equal("Character_Comet", SettingsKeys.AllCarKeys[0]);
        Assert.Equal("Character_Odette", SettingsKeys.AllCarKeys[9]);
        Assert.Equal(Inventory.FirstCarKey, SettingsKeys.CarKey(CarName.Comet));
    }
}
