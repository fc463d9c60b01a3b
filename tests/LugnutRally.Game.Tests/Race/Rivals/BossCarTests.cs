/*
 * Checks that one rule, BossCar, decides which rival a boss level features, and that the map
 * portrait, the objective text and the car on the road agree with it. The rule takes the level's
 * enemy car unless the player drives it, in which case the next car in the list is used. The tests
 * try it on bare numbers, in a race built by RaceHarness, from the saved car choice alone, and
 * through the menus after the car is changed. A last test follows the boss's burst effects on and
 * off.
 */
using LugnutRally.Engine.Storage;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus;
using LugnutRally.Game.Tests.Menus;
using LugnutRally.Game.Menus.Map;
using LugnutRally.Game.Menus.Showroom;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI;
using Xunit;

namespace LugnutRally.Game.Tests.Race.Rivals;

/// <summary>The boss a level promises on the map and the race screen is the car the race puts on the road.</summary>
[Collection("Serial")]
public sealed class BossCarTests
{
    [Theory]
    // level's enemy car, player's car, the boss met
    [InlineData(3, CarName.Comet, CarName.Gusto)]      // the normal case
    [InlineData(3, CarName.Gusto, CarName.Jivo)]       // the player drives the boss's own car: the next one
    [InlineData(9, CarName.Odette, CarName.Comet)]     // the last car in the list wraps round
    [InlineData(99, CarName.Marlow, CarName.Comet)]    // an id no car has: the first car...
    [InlineData(99, CarName.Comet, CarName.Falcon)]    // ...that is not the player's
    [InlineData(-1, CarName.Comet, CarName.Falcon)]
    public void The_map_the_race_screen_and_the_race_name_the_same_boss(int enemyCarID, CarName player, CarName expected)
    {
        // The level is changed in the setup callback because the cars are already spawned when the
        // constructor returns; setting it afterwards would not affect the boss.
        var h = new RaceHarness(1, player, () =>
        {
            Global.CurrentLevelInfo.gameMode = GameMode.BossRace;
            Global.CurrentLevelInfo.levelIndex = 6;
            Global.CurrentLevelInfo.enemyCarID = enemyCarID;
        });
        var level = Global.CurrentLevelInfo;
        // Index 0 is the player, so the boss is the car at index 1.
        Assert.Equal(expected, h.Logic.currentCars![1].carIdentifier);
        Assert.Equal(expected, BossCar.Of(level, player));
        // The map reads the chosen car the race starts with.
        Assert.Equal(expected, BossCar.Of(level));
        Assert.Equal(HudArt.PortraitPrefix + CarKeys.Of(expected), LevelButton.BossPortrait(level));
        Assert.Equal(CarTexts.BossNameRow(expected), HUDController.ObjectiveRow(level, player));
    }

    /// <summary>
    /// Index works on plain list positions. With ten cars, enemy 3 against player 3 moves on to 4,
    /// and enemy 9 against player 9 passes the end and returns to 0. A lone car is returned even
    /// though it is the player's, and an empty list gives -1, which callers must not use as an
    /// index.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 10, 4)]
    [InlineData(9, 9, 10, 0)]
    [InlineData(5, -1, 10, 5)]   // the player's car is not in the list
    [InlineData(0, 0, 1, 0)]     // nobody else to race
    [InlineData(2, 0, 0, -1)]    // no cars at all
    public void The_rule_on_short_and_odd_lists(int enemyCarID, int player, int count, int expected) =>
        Assert.Equal(expected, BossCar.Index(enemyCarID, player, count));

    [Fact]
    public void The_saved_choice_names_the_boss_before_the_garage_has_loaded_a_car()
    {
        RaceHarness.ResetStatics();
        // A fresh in-memory store has no selected car, so the first check sees the level's own
        // enemy, Gusto. Once Gusto is saved as the player's choice, the same level moves on to
        // Jivo.
        SettingsStore.Use(new InMemorySettingsBackend());
        var level = new LevelInfo { gameMode = GameMode.BossRace, enemyCarID = (int)CarName.Gusto };
        Assert.Equal(CarName.Gusto, BossCar.Of(level));
        SettingsKeys.selectedCar.Set(CarKeys.Of(CarName.Gusto));
        Assert.Equal(CarName.Jivo, BossCar.Of(level));
    }

    [Fact]
    public void The_level_card_follows_a_car_changed_in_the_pre_race_screen()
    {
        using var h = new MenuHarness(() =>
        {
            // The save is prepared before the menu opens: Gusto is unlocked so it can be chosen,
            // Comet is the starting choice, and levels 0 to 5 are finished, which leaves the boss
            // level, 6, as the next one.
            SettingsKeys.playedTutorial.Set(6);
            Inventory.UnlockCharacter(CarKeys.Of(CarName.Gusto));
            SettingsKeys.selectedCar.Set(CarKeys.Of(CarName.Comet));
            for (int i = 0; i < 6; i++) SettingsKeys.finishedLevel.Set(i, 3);
        }).OpenMenu();
        h.Menu.TapToPlay();
        h.Host.Run(30);
        var level = LugnutRally.Game.DesignData.LevelsCSV.GetLevelInfo(6)!;
        // Confirms the premise taken from the level data: everything below depends on level 6
        // naming Gusto.
        Assert.Equal(CarName.Gusto, (CarName)level.enemyCarID);
        var details = Engine.Objects.EngineObject.FindObjectOfType<MissionDetails>(includeInactive: true)!;
        Global.CurrentLevelInfo = level;
        details.Open(level);
        Assert.True(details.gameObject.activeSelf);
        Assert.Equal(TextRows.BossBeatGusto, Row(details.objective!));

        // The car is changed on the pre-race screen, and going back with HidePreRace must rewrite
        // the objective on the card. The loop stops only at Gusto's key, so the garage list has to
        // contain that car.
        details.OnSwitchToPreRace();
        var garage = Engine.Objects.EngineObject.FindObjectOfType<Garage>(includeInactive: true)!;
        while (garage.cars.CurrentKey != CarKeys.Of(CarName.Gusto)) details.NextCar();
        details.HidePreRace();
        Assert.Equal(TextRows.BossBeatJivo, Row(details.objective!));
        var node = SagaNodesManager.instance!.missionButtons[6];
        // Init runs again so the node picks its portrait from the newly chosen car.
        node.Init();
        Assert.Equal(HudArt.PortraitPrefix + CarKeys.Of(CarName.Jivo), node.bossImage!.sprite);
    }

    [Fact]
    public void A_boss_burst_shows_its_flame_and_speed_lines_and_puts_them_away_after()
    {
        var h = new RaceHarness(1, CarName.Comet, () =>
        {
            Global.CurrentLevelInfo.gameMode = GameMode.BossRace;
            Global.CurrentLevelInfo.levelIndex = 6;
        });
        h.RunToGo();
        var boss = h.Logic.currentCars![1];
        // The burst comes by itself during the race, so the test waits for it, for up to 480
        // frames.
        Assert.True(h.Host.RunUntil(() => boss.boostPadActive, 60 * 8), "no burst");
        // The effects get one more frame to appear, but at the end of the burst they must already
        // be off when the flag is seen cleared.
        h.Host.Step();
        Assert.True(boss.boostFXObject!.activeSelf);
        Assert.All(boss.boostTrails, t => Assert.True(t.emitting));
        Assert.True(h.Host.RunUntil(() => !boss.boostPadActive, 60 * 3), "the burst never ended");
        Assert.False(boss.boostFXObject.activeSelf);
        Assert.All(boss.boostTrails, t => Assert.False(t.emitting));
    }

    /// <summary>
    /// Compares texts by their localisation row, so the checks do not depend on the wording or the
    /// language.
    /// </summary>
    private static int Row(Engine.UI.Text text) => text.GetComponent<UILocTextLabel>()!.CSVLineNo;
}
