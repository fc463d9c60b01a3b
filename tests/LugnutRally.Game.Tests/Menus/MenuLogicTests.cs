/*
 * Exercises MenuLogic in the real menu scene: what it opens on, the tutorial gems, starting a
 * level after its delay, choosing and returning boosts, and quitting. A scene test builds a
 * MenuHarness, stores any stage or destination in its callback, opens the menu and calls the
 * menu's methods, then reads Global, Inventory, SettingsKeys or the recorded sounds. OpenMenu puts
 * the recording audio in place before the first frame, so the opening music and voice are caught
 * too. Global and the settings store are static, which is why the class belongs to the Serial
 * collection.
 */
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus;
using LugnutRally.Game.Menus.Startup;
using LugnutRally.Game.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Menus;

[Collection("Serial")]
public sealed class MenuLogicTests
{
    /// <summary>
    /// With destination None the title stays up at each stage listed, and the stage only picks the
    /// voice line: 0 gets DX/FTUE/TitleScreen, while 1 and 4 get DX/TitleScreen. The other
    /// destinations hide the title and play the garage loop, with no title line.
    /// </summary>
    [Theory]
    // destination, tutorial stage, title still up, music, title voice line (null: none)
    [InlineData(MenuDestination.None, 0, true, "MX/GarageMusic/TitleIntroLoop", "DX/FTUE/TitleScreen")]
    [InlineData(MenuDestination.None, 4, true, "MX/GarageMusic/TitleIntroLoop", "DX/TitleScreen")]
    [InlineData(MenuDestination.None, 1, true, "MX/GarageMusic/TitleIntroLoop", "DX/TitleScreen")]
    [InlineData(MenuDestination.Map, 4, false, "MX/GarageMusic/GarageLoop", null)]
    [InlineData(MenuDestination.Upgrade, 4, false, "MX/GarageMusic/GarageLoop", null)]
    // The garage route hides the title too: else the title's music and voice play on every return to the garage.
    [InlineData(MenuDestination.Garage, 4, false, "MX/GarageMusic/GarageLoop", null)]
    // Stage 1 coming back from a race: the second-level tutorial takes over from the title.
    [InlineData(MenuDestination.Map, 1, false, "MX/GarageMusic/GarageLoop", null)]
    public void The_menu_opens_on_what_the_destination_says(MenuDestination destination, int stage, bool titleUp, string music, string? voice)
    {
        using var h = new MenuHarness(() =>
        {
            Global.menuDestination = destination;
            SettingsKeys.playedTutorial.Set(stage);
        });
        h.OpenMenu();

        Assert.Equal(titleUp, h.Menu.startScreen!.activeSelf);
        // Compares the full list of music calls, so title music that starts and is then replaced
        // by the garage loop fails as well.
        Assert.Equal([music], h.Audio.Of("PlayMusic").Select(c => (string)c.Args[0]!));
        // Only the title's lines: the upgrades panel greets the player with its own.
        Assert.Equal(voice == null ? [] : [voice], h.Audio.Of("PlayVO").Select(c => (string)c.Args[0]!).Where(v => v.EndsWith("TitleScreen", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(null, TutorialGemsExpected)]
    [InlineData(0, 0)]      // stored already: an earlier launch got them
    [InlineData(1, 0)]
    public void Only_a_first_launch_is_given_the_tutorial_gems(int? stage, int gems)
    {
        // A null stage skips the write and leaves the key absent, which is not the same as a
        // stored 0: the absent key earns the gems, the stored 0 earns none.
        using var h = new MenuHarness(() => { if (stage is { } st) SettingsKeys.playedTutorial.Set(st); });
        h.OpenMenu();
        Assert.Equal(gems, Inventory.LightningBoltCount());
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, so this compiles only while
    /// MenuLogic.TutorialGems is itself a const.
    /// </summary>
    private const int TutorialGemsExpected = MenuLogic.TutorialGems;

    [Fact]
    public void Reopening_the_menu_before_the_first_race_is_won_gives_the_tutorial_gems_only_once()
    {
        using var h = new MenuHarness();
        h.OpenMenu();
        Engine.Scenes.SceneManager.LoadScene(MenuLogic.SceneName);
        h.Host.Run(3);
        Inventory.LoadInventory();

        // The stage still reads 0 after both openings, so it is not progress in the tutorial that
        // holds back a second gift.
        Assert.Equal(0, SettingsKeys.playedTutorial.Get());
        Assert.Equal(MenuLogic.TutorialGems, Inventory.LightningBoltCount());
    }

    /// <summary>
    /// The rows fit the load delay plus 0.35 seconds for each unit of fuel: 0.525 + 5 × 0.35 =
    /// 2.275, and 0 + 10 × 0.35 = 3.5. A cost of zero leaves the load delay alone.
    /// </summary>
    [Theory]
    [InlineData(0.525f, 5, 2.275f)]
    [InlineData(0.525f, 0, 0.525f)]
    [InlineData(0f, 10, 3.5f)]
    public void The_start_delay_grows_with_the_fuel_cost(float loadDelay, int fuelCost, float seconds)
    {
        // No harness is built here to reset the statics on disposal, so the finally block must do
        // it, or the changed delay would carry over into later tests.
        Global.loadDelayTime = loadDelay;
        try
        {
            Assert.Equal(seconds, MenuLogic.StartDelay(new LevelInfo { fuelCost = fuelCost }), 4);
        }
        finally
        {
            Global.ResetForTests();
        }
    }

    [Fact]
    public void The_first_tap_starts_level_zero_through_the_interim_scene_once_the_delay_has_passed()
    {
        using var h = new MenuHarness();
        h.OpenMenu();
        h.Menu.TapToPlay();

        Assert.True(h.Menu.startedRace);
        Assert.Equal(0, Global.CurrentLevelInfo.levelIndex);
        Assert.Contains("PlayVO(DX/FTUE/Screen1)", h.Audio.Lines);
        Assert.Contains("PlayMusic(MX/GarageMusic/Transition)", h.Audio.Lines);
        float delay = MenuLogic.StartDelay(Global.CurrentLevelInfo);
        // Brackets the moment of the load. The menu must still be active 0.1 seconds before the
        // delay ends, and 0.15 seconds later, which is 0.05 past the end, the interim scene must
        // have taken over.
        h.Host.RunSeconds(delay - 0.1f);
        Assert.Equal(MenuLogic.SceneName, h.ActiveScene);
        h.Host.RunSeconds(0.15f);
        Assert.Equal(InterimScene.Name, h.ActiveScene);
        Assert.Equal(Global.CurrentLevelInfo.enviromentName, InterimScene.sceneToLoad);
    }

    [Fact]
    public void A_level_started_before_the_garage_was_ever_opened_races_the_saved_choice_not_a_random_car()
    {
        using var h = new MenuHarness();
        h.OpenMenu();
        // The null car is the precondition of this test: StartLevel itself has to fill it. The
        // store is empty, so the saved choice comes out as car 0.
        Assert.Null(Global.CurrentCarObject);
        Global.CurrentLevelInfo = new LevelInfo { levelIndex = 0 };
        h.Menu.StartLevel();
        Assert.Equal(LugnutRally.Game.Authoring.CarTemplates.Get((CarName)0).name, Global.CurrentCarObject?.name);
    }

    [Fact]
    public void A_second_start_while_the_load_is_pending_does_nothing()
    {
        using var h = new MenuHarness();
        h.OpenMenu();
        // Drops the sounds of opening the menu, so the count below covers just the two starts.
        h.Audio.Calls.Clear();
        Global.CurrentLevelInfo = new LevelInfo { levelIndex = 1 };
        h.Menu.StartLevel();
        Global.CurrentLevelInfo = new LevelInfo { levelIndex = 2 };
        h.Menu.StartLevel();

        Assert.Equal(1, h.Audio.Count("PlayVO"));
        // Level index 1 plays the Race2 intro. Hearing that line, and only that one, shows that
        // the first start went through and the second was ignored.
        Assert.Equal("DX/FTUE/Race2/Intro", h.Audio.Of("PlayVO").Single().Args[0]);
    }

    /// <summary>
    /// One star is enough to count as won, while zero or nothing stored is not. Stars of 3, 0, 2
    /// give level 1 although level 2 has been won, and 3, 2, 1 give level 3, the first with no
    /// entry.
    /// </summary>
    [Theory]
    // stars on the first levels, the level play leads to when there is no map
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 3, 2, 1 }, 3)]
    [InlineData(new[] { 3, 0, 2 }, 1)]
    public void The_next_level_is_the_first_one_not_yet_won(int[] stars, int expected)
    {
        using var h = new MenuHarness(() =>
        {
            for (int i = 0; i < stars.Length; i++) SettingsKeys.finishedLevel.Set(i, stars[i]);
        });
        Assert.Equal(expected, MenuLogic.NextUnfinishedLevel());
    }

    [Fact]
    public void After_the_tutorial_play_opens_the_saga_map_and_remembers_it()
    {
        using var h = new MenuHarness(() => SettingsKeys.playedTutorial.Set(4));
        h.OpenMenu();
        h.Menu.TapToPlay();
        h.Host.RunSeconds(0.5f);

        // At stage 4 the same tap that starts level zero for a new player must not start a race.
        Assert.False(h.Menu.startedRace);
        Assert.False(h.Menu.startScreen!.activeSelf);
        Assert.True(Game.Menus.Panels.PanelManager.Instance!.IsScreenEnabled(Game.Menus.Panels.PanelID.SagaMap));
        Assert.Equal(MenuDestination.Map, Global.menuDestination);
    }

    [Fact]
    public void The_endless_test_keeps_its_scene_through_the_level_table_re_read()
    {
        using var h = new MenuHarness();
        h.OpenMenu();
        h.Menu.LoadEndlessTest();
        // The delay is worked out from the level that LoadEndlessTest has just set, so it can only
        // be read after that call.
        h.Host.RunSeconds(MenuLogic.StartDelay(Global.CurrentLevelInfo) + 0.1f);

        Assert.Equal("Game_Endless", InterimScene.sceneToLoad);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Removing_a_boost_refunds_only_what_was_chosen(int boostId)
    {
        using var h = new MenuHarness();
        h.OpenMenu();
        int Owned() => boostId switch { 0 => Inventory.NOSBoostCount(), 1 => Inventory.MultiplierBoostCount(), _ => Inventory.MagnetBoostCount() };
        bool Chosen() => boostId switch { 0 => Global.hasStartingBoost, 1 => Global.hasPickupMultiplier, _ => Global.hasMagnet };

        // Nothing is chosen yet, so this removal must not give anything. After the add, the first
        // removal raises the count from 0 to 1 and clears the flag, and the next finds the flag
        // clear and leaves the count at 1.
        h.Menu.RemoveBoost(boostId);
        Assert.Equal(0, Owned());

        h.Menu.AddBoost(boostId);
        Assert.True(Chosen());
        h.Menu.RemoveBoost(boostId);
        h.Menu.RemoveBoost(boostId);
        Assert.False(Chosen());
        Assert.Equal(1, Owned());
    }

    [Fact]
    public void An_unknown_boost_is_logged_and_changes_nothing()
    {
        using var h = new MenuHarness();
        h.OpenMenu();
        h.Menu.AddBoost(7);
        h.Menu.RemoveBoost(7);

        // Two entries, one from the add and one from the remove, both with the same text.
        Assert.Equal(2, h.LogLines.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "Incorrect boost ID when clicking boost button in menu."));
        Assert.False(Global.hasStartingBoost || Global.hasPickupMultiplier || Global.hasMagnet);
        Assert.Equal(0, h.Audio.Count("SelectBoostVO"));
    }

    [Fact]
    public void Quitting_from_the_title_hands_back_the_chosen_boosts_and_asks_the_host_to_close()
    {
        using var h = new MenuHarness();
        h.OpenMenu();
        h.Menu.AddBoost(2);
        h.Menu.QuitGame();

        Assert.True(h.Host.Runtime.QuitRequested);
        Assert.False(Global.hasMagnet);
        // Reads the stored setting and not the inventory's count, because a refund held only in
        // memory would be gone once the game closes.
        Assert.Equal(1, SettingsKeys.currencyMagnetBoosts.Get());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Closing_the_window_hands_back_the_chosen_boost_once_and_saves_it(int boostId)
    {
        using var h = new MenuHarness();
        h.OpenMenu();
        h.Menu.AddBoost(boostId);
        h.Host.Runtime.NotifyQuit(); // what the host does when the window's close button is pressed
        // A repeated notice must not refund twice. The first one clears the chosen flag, so the
        // stored count stays at 1.
        h.Host.Runtime.NotifyQuit();

        Assert.False(Global.hasStartingBoost || Global.hasPickupMultiplier || Global.hasMagnet);
        var saved = boostId switch { 0 => SettingsKeys.currencyNosBoosts, 1 => SettingsKeys.currencyPickupBoosts, _ => SettingsKeys.currencyMagnetBoosts };
        Assert.Equal(1, saved.Get());
    }

    [Fact]
    public void The_back_button_on_the_title_asks_to_quit_and_again_takes_the_question_away()
    {
        using var h = new MenuHarness();
        h.OpenMenu();
        h.Host.RunSeconds(0.5f);
        Game.Menus.Panels.BackButtonHandler.Back();
        h.Host.RunSeconds(0.5f);
        Assert.True(h.Menu.quitConfirmation!.activeSelf);

        Game.Menus.Panels.BackButtonHandler.Back();
        h.Host.RunSeconds(0.5f);
        Assert.False(h.Menu.quitConfirmation.activeSelf);
        // Neither press may count as a yes: the question goes away, no quit is requested and the
        // title is still there.
        Assert.False(h.Host.Runtime.QuitRequested);
        Assert.True(h.Menu.startScreen!.activeSelf);
    }
}
