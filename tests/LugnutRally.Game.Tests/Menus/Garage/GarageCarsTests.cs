/*
 * Tests how the garage picks a car: stepping through the list, skipping cars that cannot be raced,
 * saving the choice and restoring it. GarageCars gets its car objects from a factory passed in by
 * the constructor, and asks bundlesReady whether the downloaded cars are there. Locks, settings
 * and Global.CurrentCarObject are static, hence the Serial collection. Two further tests cover the
 * car name rows and the forward-only tutorial stage.
 */
using LugnutRally.Engine.Objects;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus.Showroom;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Tests.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Menus.Showroom;

[Collection("Serial")]
public sealed class GarageCarsTests : ProgressTestBase
{
    private readonly Dictionary<int, GameObject> made = new();
    private bool bundles;
    private readonly GarageCars cars;

    public GarageCarsTests()
    {
        // The factory remembers what it made, so one index gives the same object each time and the
        // identity check below can hold. bundlesReady reads the field when it is called, so a test
        // may set bundles after construction.
        cars = new GarageCars(i => made.TryGetValue(i, out var t) ? t : made[i] = new GameObject(CarKeys.All[i])) { bundlesReady = () => bundles };
        Inventory.SetDefaultLocks();
    }

    [Fact]
    public void Stepping_wraps_both_ways()
    {
        // Indexes run from 0 to 9, so 9 is the last car.
        cars.currentCarIndex = 9;
        cars.NextCar();
        Assert.Equal(0, cars.currentCarIndex);
        cars.PrevCar();
        Assert.Equal(9, cars.currentCarIndex);
    }

    [Theory]
    [InlineData(false, new[] { 3, 0, 3 })]     // before the bundles only the two built-in cars can be raced
    [InlineData(true, new[] { 2, 3, 5, 0 })]
    public void Stepping_to_the_next_unlocked_car_skips_locked_and_missing_cars(bool bundlesIn, int[] walk)
    {
        bundles = bundlesIn;
        // Together with index 0, open by default, the unlocked cars are 2 (Zinnia), 3 (Gusto) and
        // 5 (Marlow). With the bundles in, the walk from 0 is 2, 3, 5 and round to 0. Without them
        // 2 and 5 drop out, which leaves 3, 0, 3.
        foreach (var car in new[] { CarName.Gusto, CarName.Zinnia, CarName.Marlow }) Inventory.UnlockCharacter(CarKeys.Of(car));
        if (!bundlesIn) Assert.False(cars.IsRaceable((int)CarName.Zinnia));

        var seen = new List<int>();
        for (int i = 0; i < walk.Length; i++) { cars.NextUnlockedCar(); seen.Add(cars.currentCarIndex); }

        Assert.Equal(walk, seen);
    }

    [Fact]
    public void The_chosen_car_is_saved_and_the_next_race_drives_it()
    {
        // ChooseCurrent refuses a locked car, so the unlock has to come first.
        Inventory.UnlockCharacter(CarKeys.Of(CarName.Gusto));
        cars.currentCarIndex = (int)CarName.Gusto;

        Assert.True(cars.ChooseCurrent());

        Assert.Equal("Character_Gusto", SettingsKeys.selectedCar.Get());
        Assert.Same(made[(int)CarName.Gusto], Global.CurrentCarObject);

        // A new run: nothing in memory, the saved choice comes back.
        Global.CurrentCarObject = null;
        // The new instance knows nothing of the earlier index and can learn the choice only from
        // the saved key.
        var again = new GarageCars(i => made.TryGetValue(i, out var t) ? t : made[i] = new GameObject(CarKeys.All[i]));
        again.LoadChoice();
        Assert.Equal((int)CarName.Gusto, again.currentCarIndex);
        Assert.Equal("Character_Gusto", Global.CurrentCarObject!.name);
    }

    [Fact]
    public void A_locked_car_cannot_be_chosen_and_a_saved_locked_car_falls_back_to_the_first()
    {
        cars.currentCarIndex = (int)CarName.Odette;
        Assert.False(cars.ChooseCurrent());
        Assert.Equal("", SettingsKeys.selectedCar.Get());

        // Written straight to the setting, because ChooseCurrent would not save a locked car.
        // LoadChoice therefore has to check the lock again.
        SettingsKeys.selectedCar.Set("Character_Odette");
        cars.LoadChoice();
        Assert.Equal(0, cars.currentCarIndex);
        Assert.Equal("Character_Comet", Global.CurrentCarObject!.name);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(-1, false)]
    [InlineData(2, false)]   // Zinnia needs the bundles
    [InlineData(3, true)]
    public void Setting_the_garage_to_a_car_checks_the_index(int index, bool ok)
    {
        cars.currentCarIndex = 0;
        // 10 is one past the last car and -1 lies below the first. Index 2 is in range but cannot
        // be raced yet, and it gets the same refusal and warning. A refusal leaves the current
        // index alone.
        Assert.Equal(ok, cars.SetCar(index));
        Assert.Equal(ok ? index : 0, cars.currentCarIndex);
        if (!ok) Assert.Contains("Attempting to set garage to use an invalid car!", Messages(Engine.Diagnostics.LogLevel.Warning));
    }

    [Theory]
    [InlineData("Character_Comet", 457)]
    [InlineData("Character_Odette", 464)]
    [InlineData("Character_Nobody", 458)]   // one row for an unknown key on every screen, and a name, not a header
    public void Every_car_key_has_one_name_row(string key, int row) => Assert.Equal(row, CarTexts.NameRow(key));

    [Theory]
    // stage held, stage asked, stage after
    [InlineData(4, 5, 5)]
    [InlineData(6, 5, 6)]   // a player past the level-up lesson is not set back
    [InlineData(5, 5, 5)]
    public void The_tutorial_stage_only_moves_forward(int held, int asked, int after)
    {
        SettingsKeys.playedTutorial.Set(held);
        // The result is the larger of the two stages, so asking for 5 while holding 6 keeps 6.
        TutorialStage.Advance(asked);
        Assert.Equal(after, SettingsKeys.playedTutorial.Get());
    }
}
