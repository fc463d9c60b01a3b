/*
 * Plays through the saga map, mission card, garage and celebrations in the real menu scene,
 * checking what the player would see after each step. Most tests enter through OpenMap, which
 * writes the save first, opens the menu and taps through to the map; the others build the harness
 * themselves to return straight to a celebration or a lesson. Input is scheduled for a coming
 * frame and takes effect once the host runs past it. Scenes, save and singletons are shared static
 * state, so each harness is disposed at the end of its test.
 */
using System.Numerics;
using LugnutRally.Engine.Input;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus;
using LugnutRally.Game.Menus.Map;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Menus.Showroom;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.Ui;
using Xunit;

namespace LugnutRally.Game.Tests.Menus.Map;

/// <summary>The map and the garage in the real menu scene, for a player past the lessons.</summary>
[Collection("Serial")]
public sealed class MapFlowTests
{
    /// <summary>
    /// The extra save step runs after the tutorial value is set, so it can add to or override it,
    /// and both are written before the menu opens. The 30 frames after the tap give the map time to
    /// come up.
    /// </summary>
    private static MenuHarness OpenMap(Action? save = null)
    {
        var h = new MenuHarness(() =>
        {
            SettingsKeys.playedTutorial.Set(6);
            save?.Invoke();
        }).OpenMenu();
        h.Menu.TapToPlay();
        h.Host.Run(30);
        return h;
    }

    /// <summary>
    /// Read afresh at each use, so after a race it gives the manager of the newly loaded menu scene
    /// and not the one from before.
    /// </summary>
    private static SagaNodesManager Map => SagaNodesManager.instance!;

    [Fact]
    public void Play_leads_to_the_map_where_the_chosen_car_races_level_one_and_one_star_opens_level_two()
    {
        using var h = OpenMap(() =>
        {
            Inventory.UnlockCharacter(CarKeys.Of(CarName.Gusto));
            // The after-race screens settle the race, as in the game.
            RaceSession.Installer = static s => s.Screens = LugnutRally.Game.Authoring.EndOfRaceScreensBuilder.Build(s);
        });
        Assert.True(Map.gameObject.activeInHierarchy);
        Assert.False(Map.missionButtons[0].locked);
        Assert.True(Map.missionButtons[1].locked);

        Map.Clicked(0);
        var details = MissionDetails.instance!;
        var garage = Engine.Objects.EngineObject.FindObjectOfType<Garage>(includeInactive: true)!;
        Assert.True(details.gameObject.activeSelf);
        // The pre-race view has to be open before the cars are stepped through. The loop that
        // follows ends when NextCar reaches Gusto, so it relies on that car being in the garage's
        // list.
        details.OnSwitchToPreRace();
        while (garage.cars.CurrentKey != CarKeys.Of(CarName.Gusto)) details.NextCar();
        // Stepping to the car is enough to store the choice; the race then reads it without a
        // separate confirmation.
        Assert.Equal(CarKeys.Of(CarName.Gusto), SettingsKeys.selectedCar.Get());
        details.StartRace();

        // The race scene loads over a number of frames, so the test waits for the player's car to
        // exist, with a limit that turns a stuck load into a failure.
        Assert.True(h.Host.RunUntil(() => Car.currentPlayer != null, 3000));
        Assert.Equal(CarKeys.Of(CarName.Gusto), Car.currentPlayer!.name);
        h.Host.RunSeconds(1f);
        // The star is set by hand before Finish, so the result that gets settled holds one star
        // without driving the race.
        Car.currentPlayer.starsEarned = 1;
        Car.currentPlayer.Finish(false);
        h.Host.RunSeconds(5f);
        LugnutRally.Game.RaceUI.EndOfRace.EndOfRaceScreens.instance!.ReturnToSagaMap();

        // The old map's instance may not be usable while scenes change, so the wait asks for both
        // an instance and an active object.
        Assert.True(h.Host.RunUntil(() => SagaNodesManager.instance is { } m && m.gameObject.activeInHierarchy, 3000));
        Assert.Equal(1, Map.missionButtons[0].status.levelStarCount);
        Assert.False(Map.missionButtons[1].locked);
        Assert.True(Map.missionButtons[2].locked);
    }

    [Fact]
    public void The_keys_walk_the_focus_up_past_locked_nodes_and_the_map_follows_without_opening_them()
    {
        using var h = OpenMap();
        // Moving up the map lowers the content's Y, so following the focus upwards shows as a
        // value below this one.
        float start = Map.content!.anchoredPosition.Y;
        // The press is booked for the next frame, and running two frames carries the host past it.
        // With the loop below there are five presses in all.
        h.Host.Button(h.Host.Frame + 1, VirtualButton.SwipeUp);
        h.Host.Run(2);
        for (int i = 0; i < 4; i++)
        {
            h.Host.Button(h.Host.Frame + 1, VirtualButton.SwipeUp);
            h.Host.Run(3);
        }
        h.Host.RunSeconds(1f);

        var focused = FocusNavigator.instance!.current!.GetComponent<LevelButton>();
        Assert.NotNull(focused);
        // Level ids count from zero, so 3 is the fourth level. On this save it is still locked,
        // which shows that locked nodes can take the focus.
        Assert.True(focused!.levelID >= 3, "focus stayed on level " + (focused.levelID + 1));
        Assert.True(focused.locked);
        Assert.True(Map.content.anchoredPosition.Y < start - 100f, "the map did not follow the focus");
        AssertClearOfTheCounters(focused);

        // Return on a locked node must leave the mission card closed, although the node has the
        // focus.
        h.Host.Key(h.Host.Frame + 1, KeyCode.Return);
        h.Host.Run(3);
        Assert.False(BackTargets.On(BackTargets.Current.missionDetails));
    }

    /// <summary>
    /// Adding the content's offset to the node's position gives its height in the view, measured
    /// from the bottom. The node's full reach must fit between the insets: in a view 960 high with
    /// a top inset of 155, its upper edge may reach 805 at most.
    /// </summary>
    private static void AssertClearOfTheCounters(LevelButton node)
    {
        float y = SagaNodesManager.NodePosition(node.levelID).Y + Map.content!.anchoredPosition.Y;
        Assert.True(y + SagaNodesManager.NodeReachUp <= Map.viewHeight - Map.topInset, $"node {node.levelID + 1} at {y:F0} is under the counters");
        Assert.True(y - SagaNodesManager.NodeReachDown >= Map.bottomInset, $"node {node.levelID + 1} at {y:F0} is off the bottom");
    }

    [Fact]
    public void After_a_level_card_closes_the_first_key_press_lands_on_the_node_in_view_not_the_top_of_the_map()
    {
        // A result on the first level opens the second, so clicking index 1 below can bring up its
        // card.
        using var h = OpenMap(() => SettingsKeys.finishedLevel.Set(0, 3));
        Map.Clicked(1);
        h.Host.Run(3);
        MissionDetails.instance!.Close();
        h.Host.RunSeconds(1f);
        h.Host.Button(h.Host.Frame + 1, VirtualButton.SwipeUp);
        h.Host.Run(3);
        var focused = FocusNavigator.instance!.current?.GetComponent<LevelButton>();
        Assert.NotNull(focused);
        // The clicked node has id 1, so the first press may move the focus one node further up at
        // most. A larger id would mean the search had started from somewhere out of view.
        Assert.True(focused!.levelID <= 2, "the first press jumped to level " + (focused.levelID + 1));
        h.Host.RunSeconds(1f);
        AssertClearOfTheCounters(focused);
    }

    [Fact]
    public void A_node_greyed_for_a_lesson_stays_opaque_so_the_road_cannot_show_through()
    {
        using var h = OpenMap();
        // Level 0 is the one left bright, so the node at index 3 must be darkened.
        Map.FTUEDarkenAllButOneLevel(0, playParticles: false);
        var node = Map.missionButtons[3];
        Assert.True(node.darkened);
        // The grey look comes from the separate shade object while the face keeps full opacity.
        // Fading the face instead would let the road drawn beneath it show.
        Assert.Equal(1f, StageCover.Opacity(node.button!.face!.transform));
        Assert.True(node.shade!.activeInHierarchy);
        node.DarkenForFTUE(false);
        Assert.False(node.shade.activeSelf);
    }

    [Theory]
    [InlineData("wheel")]
    [InlineData("drag")]
    public void The_map_scrolls_by_wheel_and_by_drag(string how)
    {
        using var h = OpenMap();
        float start = Map.content!.anchoredPosition.Y;
        var middle = new Vector2(270f, 480f);
        if (how == "wheel")
        {
            // Ten frames of scrolling, each with the pointer set over the middle of the map so
            // that the wheel goes to it. The other branch drags 400 units downwards over ten
            // frames; both must move the content the same way.
            for (int i = 0; i < 10; i++) h.Host.At(h.Host.Frame + 1 + i, s => { s.SetMouse(middle, false); s.AddScroll(new Vector2(0f, 3f)); });
        }
        else h.Host.Swipe(h.Host.Frame + 1, middle, middle - new Vector2(0f, 400f), frames: 10);
        // Twenty frames cover the ten frames of input and leave some for the map to respond.
        h.Host.Run(20);

        // Up the map: the content slides down under the view.
        Assert.True(Map.content.anchoredPosition.Y < start - 100f, $"{start} -> {Map.content.anchoredPosition.Y}");
    }

    [Fact]
    public void The_stage_under_the_map_is_drawn_only_where_it_shows()
    {
        using var h = OpenMap();
        var stage = Engine.Objects.GameObject.Find("Camera_Menu")!.GetComponent<Engine.Rendering.Camera>()!;
        h.Host.RunSeconds(1f);
        Assert.False(stage.enabled, "the map covers the stage");

        Map.Clicked(0);
        h.Host.Run(3);
        Assert.False(stage.enabled, "the mission card sits over the map");

        // The pre-race screen shows the car on the stage.
        MissionDetails.instance!.OnSwitchToPreRace();
        h.Host.Run(3);
        Assert.True(stage.enabled);

        // The first Back leaves the pre-race view for the mission card, and the second closes the
        // card. Once the map covers everything again the stage camera must go off.
        MissionDetails.instance.Back();
        MissionDetails.instance.Back();
        h.Host.RunSeconds(1f);
        Assert.False(BackTargets.On(BackTargets.Current.missionDetails));
        Assert.False(stage.enabled);

        // Leaving the map brings the stage back as the map starts to fade.
        PanelManager.Instance!.DisableScreen(PanelID.SagaMap);
        // Two frames into the fade the map is still active but no longer hides the stage, so the
        // camera must already be on or the fade would reveal an undrawn background.
        h.Host.Run(2);
        Assert.True(Map.gameObject.activeInHierarchy);
        Assert.True(stage.enabled);
        h.Host.RunSeconds(1f);
        Assert.False(Map.gameObject.activeInHierarchy);
        Assert.True(stage.enabled);
    }

    [Fact]
    public void A_car_the_box_blueprints_unlocked_is_celebrated_on_return_and_paid_for_once_on_continue()
    {
        string car = CarKeys.Of(CarName.Gusto);
        using var h = new MenuHarness(() =>
        {
            // Everything the celebration depends on is saved before the menu opens: enough
            // blueprints and the key of the car to unlock. There is no tap to play here, as the
            // menu must go to the celebration by itself.
            SettingsKeys.playedTutorial.Set(6);
            Inventory.AddBlueprints(car, 3);
            SettingsKeys.carToUnlock.Set(car);
            // Yesterday's daily reward still waits on its panel.
            SettingsKeys.dailyRewardUnclaimed.Set(2);
        }).OpenMenu();
        h.Host.RunSeconds(1f);

        var celebration = UnlockCelebration.instance;
        Assert.NotNull(celebration);
        Assert.True(celebration!.gameObject.activeInHierarchy, "no celebration on return");
        Assert.False(MenuLogic.instance!.startScreen!.activeSelf);
        // The car is already unlocked while the celebration is showing; the blueprints are taken
        // later, on continue.
        Assert.False(Inventory.IsCharacterLocked(car));
        var garage = Engine.Objects.EngineObject.FindObjectOfType<Garage>(includeInactive: true)!;
        Assert.Equal(car, garage.cars.CurrentKey);
        Assert.Equal(car, garage.currentCar?.name);
        // The day's reward waits for the car's moment.
        Assert.False(PanelManager.Instance!.IsScreenEnabled(PanelID.DailyRewards));

        // Two presses in the same frame stand for an impatient player. The three blueprints must
        // end at 0, the pending car must be cleared, and the map and the waiting daily reward must
        // still come up as after one press.
        celebration.ContinueButton();
        celebration.ContinueButton();
        h.Host.RunSeconds(1f);
        Assert.Equal(0, Inventory.BlueprintCount(car));
        Assert.Equal("", SettingsKeys.carToUnlock.Get());
        Assert.True(Map.gameObject.activeInHierarchy);
        Assert.False(celebration.gameObject.activeInHierarchy);
        Assert.True(PanelManager.Instance.IsScreenEnabled(PanelID.DailyRewards));
    }

    [Fact]
    public void A_box_in_the_menu_that_gives_a_cars_third_blueprint_brings_the_menu_back_on_its_celebration()
    {
        string car = CarKeys.Of(CarName.Gusto);
        using var h = OpenMap();
        // The menu is already open when these are saved, so the celebration has to come from
        // finishing the box, which brings the menu back with the pending car in the save.
        Inventory.AddBlueprints(car, 3);
        SettingsKeys.carToUnlock.Set(car);
        var summary = new Engine.Objects.GameObject("Summary").AddComponent<LugnutRally.Game.Rewards.GachaSummary>();
        summary.Show(new LugnutRally.Game.Rewards.GachaContents(0, 0, 0, 0, 0, 3, car), menu: true);
        summary.FinishGacha();

        // Waits for the celebration to be active and not merely present; on a timeout the message
        // names the scene where the flow stopped.
        Assert.True(h.Host.RunUntil(() => UnlockCelebration.instance is { } c && c.gameObject.activeInHierarchy, 600),
            "stuck in scene " + h.ActiveScene);
        Assert.Equal(LugnutRally.Game.Authoring.MenuScene.Name, h.ActiveScene);
        Assert.False(Inventory.IsCharacterLocked(car));
    }

    [Fact]
    public void A_level_up_celebration_clears_the_garage_cards_off_the_car_and_puts_them_back_on_continue()
    {
        using var h = OpenMap();
        h.Menu.OpenDestination(MenuDestination.Garage);
        h.Host.RunSeconds(1f);
        var pm = PanelManager.Instance!;
        Assert.True(pm.IsScreenEnabled(PanelID.Garage));
        // The car on show is the one levelled up, so the celebration concerns the car that the
        // garage cards would cover.
        string car = Engine.Objects.EngineObject.FindObjectOfType<Garage>(includeInactive: true)!.cars.CurrentKey;
        pm.EnableScreen(PanelID.GarageUpgrades);
        h.Host.RunSeconds(1f);
        // Done with both the garage and its upgrades panel open, so the celebration has cards to
        // clear away and the garage panel to bring back on continue.
        LugnutRally.Game.Authoring.CheckSteps.MaxOutAndLevelUp(car);
        h.Host.RunSeconds(1f);
        Assert.True(UnlockCelebration.instance!.gameObject.activeInHierarchy);
        Assert.False(pm.IsScreenEnabled(PanelID.Garage));

        UnlockCelebration.instance.ContinueButton();
        h.Host.RunSeconds(1f);
        Assert.True(pm.IsScreenEnabled(PanelID.Garage));
        Assert.False(UnlockCelebration.instance.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Back_from_the_first_race_the_welcome_rides_the_map_down_to_level_one_then_the_stars_note_points_at_the_garage()
    {
        using var h = new MenuHarness(() =>
        {
            // A lower tutorial value than in OpenMap keeps the lessons active, and the first level
            // has one star, as after a first race. The destination makes the menu open on the map
            // without a tap.
            SettingsKeys.playedTutorial.Set(1);
            SettingsKeys.finishedLevel.Set(0, 1);
            Global.menuDestination = MenuDestination.Map;
        }).OpenMenu();
        h.Host.RunSeconds(1f);
        var ftue = MenuFTUEContainer.instance!;
        Assert.True(ftue.welcomeFTUE!.activeInHierarchy, "no welcome after the first race");
        // The ride begins at the far end of the map: the last index is levelCount - 1, and the
        // offset may differ by 1 unit.
        Assert.Equal(Map.ScrollFor(Map.levelCount - 1), Map.content!.anchoredPosition.Y, 1f);

        ftue.welcomeFTUE.GetComponentInChildren<KitButton>()!.button!.onClick.Invoke();
        // Eleven seconds must outlast the whole ride down, because the stars note is expected once
        // the map rests at level one.
        h.Host.RunSeconds(11f);
        Assert.False(ftue.welcomeFTUE.activeInHierarchy);
        Assert.Equal(Map.ScrollFor(0), Map.content.anchoredPosition.Y, 1f);
        Assert.True(ftue.starsFTUE!.activeInHierarchy);

        ftue.starsFTUE.GetComponentInChildren<KitButton>()!.button!.onClick.Invoke();
        h.Host.Run(5);
        Assert.False(ftue.starsFTUE.activeInHierarchy);
        // The hand pointing at the garage appears after the stars note has been dismissed, which
        // ends this chain of lessons.
        Assert.True(ftue.switchToGarageFTUEHand!.activeSelf);
    }
}
