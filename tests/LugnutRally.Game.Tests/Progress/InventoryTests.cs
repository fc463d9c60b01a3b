/*
 * Pins down how the player's inventory earns, spends, banks, saves, loads and wipes its
 * currencies, boosts, car locks, blueprints and stars. Lugnuts and gems have a banked part and an
 * unbanked part picked up during a race; totals shown count both, while spending and saving use
 * only the banked part. The inventory is static, so each test starts from the base class's reset
 * state and an empty in-memory store, and a recording display counts redraws. Theories that cover
 * several currencies go through the small Kind helpers at the end, which map a kind to its
 * members, store key and warning.
 */
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Progress;

[Collection("Serial")]
public sealed class InventoryTests : ProgressTestBase
{
    /// <summary>
    /// Lets one theory run the same rule over five currencies. Only Lugnuts and Gems have an
    /// unbanked part; a new kind needs its own case in the helpers below, because several of them
    /// send unknown kinds to the NOS branch.
    /// </summary>
    public enum Kind { Lugnuts, Gems, Magnets, PickupBoosts, NOSBoosts }

    private readonly RecordingProgressDisplay display = new();
    private int redraws => display.Redraws.Count;

    /// <summary>
    /// The display is attached after the base constructor's reset, so that reset cannot discard it.
    /// </summary>
    public InventoryTests() => Inventory.display = display;

    [Theory]
    // kind, banked, unbanked, spend, succeeds, banked after, display redraws
    [InlineData(Kind.Gems, 10, 5, 12, false, 10, 0)]     // the unbanked part can never be spent
    [InlineData(Kind.Gems, 10, 5, 10, true, 0, 1)]
    [InlineData(Kind.Gems, 0, 0, 0, true, 0, 1)]
    [InlineData(Kind.Lugnuts, 100, 50, 101, false, 100, 1)] // a failed lugnut spend still refreshes the bar
    [InlineData(Kind.Lugnuts, 100, 50, 100, true, 0, 1)]
    [InlineData(Kind.Lugnuts, 100, 0, 40, true, 60, 1)]
    [InlineData(Kind.Magnets, 2, 0, 3, false, 2, 0)]
    [InlineData(Kind.Magnets, 2, 0, 2, true, 0, 1)]
    [InlineData(Kind.PickupBoosts, 0, 0, 1, false, 0, 0)]
    [InlineData(Kind.PickupBoosts, 3, 0, 1, true, 2, 1)]
    [InlineData(Kind.NOSBoosts, 1, 0, 2, false, 1, 0)]
    [InlineData(Kind.NOSBoosts, 1, 0, 1, true, 0, 1)]
    public void Spending_takes_only_the_banked_amount_and_saves_only_on_success(
        Kind kind, int banked, int unbanked, int spend, bool succeeds, int bankedAfter, int expectedRedraws)
    {
        // The setup writes the amounts without causing a redraw or a save, so the counts checked
        // below belong to the spend alone.
        Set(kind, banked, unbanked);

        bool result = Spend(kind, spend);

        Assert.Equal(succeeds, result);
        Assert.Equal(bankedAfter, Banked(kind));
        Assert.Equal(unbanked, Unbanked(kind));
        Assert.Equal(expectedRedraws, redraws);
        string[] warnings = Messages(LogLevel.Warning).ToArray();
        if (succeeds)
        {
            Assert.Empty(warnings);
            Assert.Equal(1, Store.SaveCount);
            // The default of -1 tells a stored zero from a missing key: spending 10 of 10 gems
            // must really write 0.
            Assert.Equal(bankedAfter, SettingsStore.GetInt(Key(kind), -1));
        }
        else
        {
            Assert.Equal([FailureWarning(kind)], warnings);
            Assert.Equal(0, Store.SaveCount);
            // A refused spend must not even create the key, so nothing reaches the store in memory
            // either.
            Assert.False(SettingsStore.HasKey(Key(kind)));
        }
    }

    [Fact]
    public void Display_totals_include_the_race_pickups()
    {
        Inventory.lightningBolts = 10;
        Inventory.AddTemporaryLightningBolts(5);
        Inventory.lugnuts = 7;
        Inventory.AddTemporaryLugnuts(3);

        Assert.Equal(15, Inventory.LightningBoltCount());
        Assert.Equal(10, Inventory.LugnutCount());
        // Twelve is within the shown total of 15 but above the banked 10, so the spend is refused
        // and the total stays at 15.
        Assert.False(Inventory.SpendLightningBolts(12));
        Assert.Equal(15, Inventory.LightningBoltCount());
    }

    [Fact]
    public void End_of_race_banks_the_pickups_without_changing_the_displayed_totals()
    {
        Inventory.lugnuts = 200;
        Inventory.lightningBolts = 4;
        Inventory.AddTemporaryLugnuts(35);
        Inventory.AddTemporaryLightningBolts(2);
        // Earlier setup calls may have redrawn the bar, so the list is emptied to leave just the
        // redraws made by the two awards.
        display.Redraws.Clear();
        var seen = display.Redraws;

        Inventory.AwardTemporaryLugnuts();
        Inventory.AwardTemporaryLightningBolts();

        Assert.Equal((235, 6), (Inventory.lugnuts, Inventory.lightningBolts));
        Assert.Equal((0, 0), (Inventory.temporaryLugnuts, Inventory.temporaryLightningBolts));
        Assert.Equal(2, seen.Count);
        // Both redraws must already show the final totals. After the first award lugnuts are 200 +
        // 35 banked while gems are still 4 + 2 unbanked, and the bar reads 235 and 6 either way,
        // so it never flickers.
        Assert.All(seen, shown => Assert.Equal((235, 6), shown));
    }

    [Fact]
    public void Restarting_drops_the_pickups_and_they_are_never_saved()
    {
        Inventory.lugnuts = 50;
        Inventory.AddTemporaryLugnuts(20);
        Inventory.AddTemporaryLightningBolts(3);
        Inventory.SaveInventory();
        // The save holds the banked 50, not the 70 on display, and the three gems from the race
        // are left out altogether.
        Assert.Equal(50, SettingsStore.GetInt("currency_lugnuts"));
        Assert.Equal(0, SettingsStore.GetInt("currency_lightningBolts"));

        Inventory.ClearTemporaryLugnuts();
        Inventory.ClearTemporaryLightningBolts();

        Assert.Equal((50, 0), (Inventory.LugnutCount(), Inventory.LightningBoltCount()));
    }

    [Fact]
    public void Adds_change_memory_only_until_the_inventory_is_saved()
    {
        Inventory.AddLugnuts(30);
        Inventory.AddLightningBolts(120);
        Inventory.AddMagnetBoosts(1);
        Inventory.AddPickupBoosts(2);
        Inventory.AddNOSBoosts(3);
        Inventory.AddStars(4);
        // Counting entries in the store shows that the adds wrote no key at all, not merely that
        // they skipped the save.
        Assert.Equal(0, Store.Count);
        Assert.Equal(5, redraws); // AddStars does not touch the bar

        Assert.True(Inventory.SaveInventory());
        // Memory is wiped between save and load, so the values compared below can come only from
        // the store.
        Inventory.ResetForTests();
        Inventory.LoadInventory();

        Assert.Equal((30, 120, 1, 2, 3, 4),
            (Inventory.lugnuts, Inventory.lightningBolts, Inventory.magnetBoosts, Inventory.pickupBoosts, Inventory.nosBoosts, Inventory.stars));
        // Still one save after the reload, which means that loading does not write back.
        Assert.Equal(1, Store.SaveCount);
    }

    [Theory]
    [InlineData(null, 10, 10)]   // absent: full tank
    [InlineData(null, 25, 25)]   // the design's capacity, whatever it is at load
    [InlineData(4, 10, 4)]
    [InlineData(0, 10, 0)]
    [InlineData(-3, 10, 0)]      // negative stored fuel loads as empty
    public void Fuel_loads_with_the_capacity_as_default_and_never_below_zero(int? stored, int maxFuel, int expected)
    {
        if (stored != null) SettingsStore.SetInt("currency_fuel", stored.Value);
        // The capacity has to be set before loading, because it supplies the default for an absent
        // fuel key.
        Inventory.maxFuel = maxFuel;

        Inventory.LoadInventory();

        Assert.Equal(expected, Inventory.fuel);
    }

    [Fact]
    public void A_fresh_install_has_only_the_first_car_unlocked_and_no_money()
    {
        Inventory.LoadInventory();
        Inventory.SetDefaultLocks();

        Assert.False(Inventory.IsCharacterLocked("Character_Comet"));
        // Comet is the first entry of the key list, so skipping one leaves the cars that must
        // start locked.
        Assert.All(SettingsKeys.AllCarKeys.Skip(1), car => Assert.True(Inventory.IsCharacterLocked(car)));
        Assert.Equal(0, Inventory.LugnutCount());
        Assert.Equal(0, Inventory.LightningBoltCount());
        Assert.Equal(1, Store.SaveCount);
    }

    [Fact]
    public void Default_locks_leave_a_stored_first_car_flag_alone()
    {
        // A stored 0 means locked, and it differs from an absent flag: the default unlock applies
        // only when nothing is stored.
        SettingsStore.SetInt("Character_Comet", 0);

        Inventory.SetDefaultLocks();

        Assert.True(Inventory.IsCharacterLocked("Character_Comet"));
    }

    [Fact]
    public void Unlocking_a_car_reaches_the_disk_at_once()
    {
        // No flag has been stored for this car, and a missing flag reads as locked.
        Assert.True(Inventory.IsCharacterLocked("Character_Gusto"));

        Inventory.UnlockCharacter("Character_Gusto");

        Assert.False(Inventory.IsCharacterLocked("Character_Gusto"));
        Assert.Equal(1, SettingsStore.GetInt("Character_Gusto"));
        Assert.Equal(1, Store.SaveCount);
        Assert.False(Store.HasUnsavedChanges);
    }

    [Fact]
    public void Blueprints_add_and_spend_without_a_check_and_log_each_change()
    {
        Inventory.AddBlueprints("Character_HarlanFalcon", 3);
        Inventory.AddBlueprints("Character_HarlanFalcon", 2);
        // Three plus two minus seven gives -2. The count has no floor at zero, and the negative
        // number is stored as it is.
        Inventory.SpendBlueprints("Character_HarlanFalcon", 7);

        Assert.Equal(-2, Inventory.BlueprintCount("Character_HarlanFalcon"));
        Assert.Equal(-2, SettingsStore.GetInt("Blueprints_Character_HarlanFalcon"));
        Assert.Equal(0, Inventory.BlueprintCount("Character_Zinnia"));
        // The whole list is compared in order, so an extra or missing info line fails the test
        // too.
        Assert.Equal(
            ["Saving 3 blueprints for Character_HarlanFalcon", "Saving 2 blueprints for Character_HarlanFalcon", "Spent 7 blueprints, -2 remaining"],
            Messages(LogLevel.Info));
        Assert.False(Store.HasUnsavedChanges);
    }

    [Fact]
    public void Deal_award_outside_the_menu_scene_logs_and_gives_nothing()
    {
        // The deal exists in the table, so the null result comes from the missing garage and not
        // from a failed lookup.
        LevelsCSV.vehicleAwards = new() { ["starter"] = ["Character_Comet"] };

        Assert.Null(Inventory.AddBlueprintsToRandomCar("starter", 5));

        Assert.Equal(["Add blueprints to random car called from outside the menu scene, will not work!"], Messages(LogLevel.Error));
        Assert.Equal(0, Inventory.BlueprintCount("Character_Comet"));
    }

    [Theory]
    [InlineData(new[] { 3, 1, 3 }, "Character_HarlanFalcon")] // the only car below star level 3 always gets them
    [InlineData(new[] { 3, 3, 3 }, "")]
    public void Deal_award_gives_the_blueprints_to_a_car_below_the_top_level(int[] starLevels, string expected)
    {
        display.garageExists = true;
        string[] cars = ["Character_Comet", "Character_HarlanFalcon", "Character_Zinnia"];
        LevelsCSV.vehicleAwards = new() { ["weekly"] = cars };
        for (int i = 0; i < cars.Length; i++) SettingsKeys.carLevel.Set(cars[i], starLevels[i]);

        // The car is picked at random, so one round could pass by luck. Eight rounds of 4
        // blueprints must all reach the one eligible car, 32 in total; with every car at level 3
        // each round returns an empty string.
        for (int round = 0; round < 8; round++) Assert.Equal(expected, Inventory.AddBlueprintsToRandomCar("weekly", 4));

        foreach (string car in cars) Assert.Equal(car == expected ? 32 : 0, Inventory.BlueprintCount(car));
    }

    [Fact]
    public void Deal_award_of_an_unknown_deal_is_a_content_error()
    {
        // With the garage present the call gets as far as the deal lookup, which is the step that
        // must throw.
        display.garageExists = true;
        LevelsCSV.vehicleAwards = new();

        var e = Assert.Throws<KeyNotFoundException>(() => Inventory.AddBlueprintsToRandomCar("nosuchdeal", 1));
        Assert.Equal("Could not find deal 'nosuchdeal' in VehicleAwards CSV", e.Message);
    }

    [Theory]
    // stored best stars per level (null = never earned a star), level count, star count
    [InlineData(new string?[] { "3", null, "1" }, 3, 4)]
    [InlineData(new[] { "3", "2", "1" }, 2, 5)]   // levels past the table's end do not count
    [InlineData(new string?[] { null, null }, 2, 0)]
    [InlineData(new[] { "0", "3" }, 2, 3)]
    [InlineData(new string?[0], 0, 0)]
    public void Star_count_adds_the_best_stars_of_every_level_of_the_table(string?[] best, int levelCount, int expected)
    {
        GiveLevelTable(levelCount);
        // Results are stored even for levels beyond the table. With 3, 2 and 1 stars but two
        // levels, only 3 + 2 = 5 may be counted.
        for (int i = 0; i < best.Length; i++)
            if (best[i] != null) SettingsKeys.finishedLevel.Set(i, int.Parse(best[i]!));
        Inventory.stars = 99; // the running total plays no part

        Assert.Equal(expected, Inventory.StarCount());
    }

    [Fact]
    public void Star_count_reads_the_store_each_time()
    {
        GiveLevelTable(3);
        // Counting once before the change would expose a cached result, since the second count
        // must see the new stars.
        Assert.Equal(0, Inventory.StarCount());

        SettingsKeys.finishedLevel.Set(1, 2);

        Assert.Equal(2, Inventory.StarCount());
    }

    [Fact]
    public void Reset_data_empties_the_store_and_the_inventory_so_nothing_comes_back()
    {
        Inventory.lugnuts = 900;
        Inventory.magnetBoosts = 2;
        Inventory.AddTemporaryLugnuts(5);
        Inventory.SaveInventory();
        Inventory.UnlockCharacter("Character_Odette");
        SettingsKeys.playedTutorial.Set(4);

        Assert.True(Inventory.DeleteAllProgress());
        // If the wipe cleared the store but left the balance in memory, this save would bring the
        // 900 lugnuts back.
        Inventory.SaveInventory(); // a later save must not write the old balance back

        Assert.Equal((0, 0, 0), (Inventory.LugnutCount(), Inventory.magnetBoosts, Inventory.temporaryLugnuts));
        // Reading 0 rather than the -1 default shows that the later save wrote the key again, with
        // the emptied balance.
        Assert.Equal(0, SettingsStore.GetInt("currency_lugnuts", -1));
        Assert.True(Inventory.IsCharacterLocked("Character_Odette"));
        Assert.False(SettingsStore.HasKey("playedTutorial"));
        Assert.False(Store.HasUnsavedChanges);
    }

    [Fact]
    public void Reset_all_but_tutorial_keeps_only_the_tutorial_and_age_gate_marks()
    {
        Inventory.lightningBolts = 300;
        Inventory.SaveInventory();
        SettingsKeys.finishedLevel.Set(0, 3);
        SettingsKeys.playedTutorial.Set(2);

        Assert.True(Inventory.DeleteAllProgressButTutorial());

        // Two entries remain in all, so the level result and every saved currency are gone.
        Assert.Equal(2, Store.Count);
        // The tutorial mark is set to 6 whatever progress it held; the 2 stored above is not
        // carried over.
        Assert.Equal(6, SettingsStore.GetInt("playedTutorial"));
        Assert.Equal(1, SettingsStore.GetInt("ShownAgeGate"));
        Assert.Equal(0, Inventory.lightningBolts);
        Assert.False(Store.HasUnsavedChanges);
    }

    [Theory]
    [InlineData(Kind.Lugnuts)]
    [InlineData(Kind.Gems)]
    [InlineData(Kind.Magnets)]
    [InlineData(Kind.PickupBoosts)]
    [InlineData(Kind.NOSBoosts)]
    public void A_negative_spend_is_refused_and_pays_nothing(Kind kind)
    {
        Set(kind, 10, 0);

        // Plain subtraction would turn this spend into a gift, 10 - (-5) = 15, and the
        // affordability check alone would let it through.
        Assert.False(Spend(kind, -5));

        Assert.Equal(10, Banked(kind));
        Assert.Equal(0, Store.SaveCount);
        Assert.Single(Messages(LogLevel.Warning), m => m.StartsWith("Refused a negative spend of -5", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Kind.Lugnuts, false)]
    [InlineData(Kind.Lugnuts, true)]
    [InlineData(Kind.Gems, false)]
    [InlineData(Kind.Gems, true)]
    [InlineData(Kind.Magnets, false)]
    [InlineData(Kind.PickupBoosts, false)]
    [InlineData(Kind.NOSBoosts, false)]
    public void Amounts_stop_at_the_int_limit_instead_of_wrapping_into_the_save(Kind kind, bool throughTheRace)
    {
        // Ten below the limit plus 25 would wrap to -2147483634 in plain int arithmetic; the
        // amount must stop at int.MaxValue instead.
        Set(kind, int.MaxValue - 10, 0);

        Add(kind, 25, throughTheRace);
        if (throughTheRace)
        {
            // The limit must hold for the shown total as well, where the banked amount and the 25
            // unbanked units are summed before any award.
            Assert.Equal(int.MaxValue, kind == Kind.Lugnuts ? Inventory.LugnutCount() : Inventory.LightningBoltCount());
            // Both awards are called for either kind; the currency that was not picked up has
            // nothing to bank and is unaffected.
            Inventory.AwardTemporaryLugnuts();
            Inventory.AwardTemporaryLightningBolts();
        }
        Inventory.SaveInventory();

        Assert.Equal(int.MaxValue, Banked(kind));
        Assert.Equal(int.MaxValue, SettingsStore.GetInt(Key(kind), -1));
        Assert.Contains(Messages(LogLevel.Warning), m => m.Contains("passes the limit"));
    }

    /// <summary>
    /// The guarded race cases come before the plain ones, since C# takes the first match and
    /// rejects a case already covered by an earlier one. Boosts have no race path, so the flag
    /// makes no difference to them.
    /// </summary>
    private static void Add(Kind kind, int amount, bool throughTheRace)
    {
        switch (kind)
        {
            case Kind.Lugnuts when throughTheRace: Inventory.AddTemporaryLugnuts(amount); break;
            case Kind.Gems when throughTheRace: Inventory.AddTemporaryLightningBolts(amount); break;
            case Kind.Lugnuts: Inventory.AddLugnuts(amount); break;
            case Kind.Gems: Inventory.AddLightningBolts(amount); break;
            case Kind.Magnets: Inventory.AddMagnetBoosts(amount); break;
            case Kind.PickupBoosts: Inventory.AddPickupBoosts(amount); break;
            default: Inventory.AddNOSBoosts(amount); break;
        }
    }

    /// <summary>
    /// Assigns the amounts directly instead of through the add methods, which would redraw the bar.
    /// For boosts the unbanked argument is ignored.
    /// </summary>
    private static void Set(Kind kind, int banked, int unbanked)
    {
        switch (kind)
        {
            case Kind.Lugnuts: Inventory.lugnuts = banked; Inventory.temporaryLugnuts = unbanked; break;
            case Kind.Gems: Inventory.lightningBolts = banked; Inventory.temporaryLightningBolts = unbanked; break;
            case Kind.Magnets: Inventory.magnetBoosts = banked; break;
            case Kind.PickupBoosts: Inventory.pickupBoosts = banked; break;
            case Kind.NOSBoosts: Inventory.nosBoosts = banked; break;
        }
    }

    private static bool Spend(Kind kind, int n) => kind switch
    {
        Kind.Lugnuts => Inventory.SpendLugnuts(n),
        Kind.Gems => Inventory.SpendLightningBolts(n),
        Kind.Magnets => Inventory.SpendMagnetBoosts(n),
        Kind.PickupBoosts => Inventory.SpendPickupBoosts(n),
        _ => Inventory.SpendNOSBoosts(n),
    };

    /// <summary>
    /// Lugnuts and gems are read from their fields because their count methods add the race pickups
    /// on top. Boosts have no such part, so their count methods serve.
    /// </summary>
    private static int Banked(Kind kind) => kind switch
    {
        Kind.Lugnuts => Inventory.lugnuts,
        Kind.Gems => Inventory.lightningBolts,
        Kind.Magnets => Inventory.MagnetBoostCount(),
        Kind.PickupBoosts => Inventory.MultiplierBoostCount(),
        _ => Inventory.NOSBoostCount(),
    };

    private static int Unbanked(Kind kind) => kind switch
    {
        Kind.Lugnuts => Inventory.temporaryLugnuts,
        Kind.Gems => Inventory.temporaryLightningBolts,
        _ => 0,
    };

    /// <summary>
    /// The keys are spelled out instead of taken from SettingsKeys, so changing a key there fails
    /// the tests rather than silently orphaning existing saves.
    /// </summary>
    private static string Key(Kind kind) => kind switch
    {
        Kind.Lugnuts => "currency_lugnuts",
        Kind.Gems => "currency_lightningBolts",
        Kind.Magnets => "currency_magnetBoosts",
        Kind.PickupBoosts => "currency_pickupBoosts",
        _ => "currency_nosBoosts",
    };

    /// <summary>
    /// The three boost kinds share one message, so the warning by itself does not tell which boost
    /// ran short.
    /// </summary>
    private static string FailureWarning(Kind kind) => kind switch
    {
        Kind.Lugnuts => "User cannot afford this many lugnuts",
        Kind.Gems => "User cannot afford this many lightning bolts",
        _ => "User cannot afford this many boosts",
    };
}
