/*
 * Plays the tutorial through the real menu scene: the harness opens the menu at a given saved
 * stage, the tests press buttons or call their handlers, run the host for a while, and check the
 * pointing hands, popups and stage. In these tests stage 1 is the speed upgrade, 2 sends the
 * player to level two, 3 to level three, 4 is the level-up lesson, and 6 lies past them. Lessons
 * react over several frames, so the waits between an action and its checks matter. Each test
 * disposes its harness.
 */
using LugnutRally.Engine.Objects;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus;
using LugnutRally.Game.Menus.Map;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Menus.Showroom;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;
using Xunit;

namespace LugnutRally.Game.Tests.Menus.Showroom;

/// <summary>The map's and the garage's tutorial steps in the real menu scene.</summary>
[Collection("Serial")]
public sealed class LessonTests
{
    private static MenuHarness OpenMenu(int stage, Action? save = null)
    {
        // The stage and any extra progress are set in the harness's setup callback, before
        // OpenMenu, so the menu comes up already in that state.
        var h = new MenuHarness(() =>
        {
            SettingsKeys.playedTutorial.Set(stage);
            save?.Invoke();
        }).OpenMenu();
        h.Host.Run(5);
        return h;
    }

    /// <summary>
    /// Searched for on each use and among inactive objects too, so it is found even while its
    /// screen is closed.
    /// </summary>
    private static Garage Garage => EngineObject.FindObjectOfType<Garage>(includeInactive: true)!;

    private static CarUpgrades OpenUpgrades(MenuHarness h)
    {
        // The garage has to be open before its upgrade panel is enabled, and each gets 20 frames
        // to settle.
        h.Menu.OpenDestination(MenuDestination.Garage);
        h.Host.Run(20);
        PanelManager.Instance!.EnableScreen(PanelID.GarageUpgrades);
        h.Host.Run(20);
        return CarUpgrades.instance!;
    }

    private static bool Live(KitButton b) => b.button!.interactable;

    [Fact]
    public void The_speed_lesson_gives_the_first_step_moves_to_stage_two_and_hands_back_the_way_out()
    {
        using var h = OpenMenu(1);
        var up = OpenUpgrades(h);
        Assert.Equal(0, Inventory.LugnutCount());
        // With an empty wallet the speed button can be live only because of the lesson's gift. The
        // other two stay dead and the close button is hidden, so the player has nowhere else to
        // go.
        Assert.True(Live(up.rows[0].button));
        Assert.False(Live(up.rows[1].button));
        Assert.False(Live(up.rows[2].button));
        Assert.False(up.closeButton!.gameObject.activeSelf);

        up.UpgradeSpeed();

        Assert.Equal(2, SettingsKeys.playedTutorial.Get());
        Assert.Equal(1, SettingsKeys.upgradedSpeedFTUEComplete.Get());
        Assert.Equal(1, CarUpgradeRules.Step(Garage.cars.CurrentKey, UpgradeStat.Speed));
        Assert.True(up.closeButton.gameObject.activeSelf);
        Assert.True(MenuFTUEContainer.instance!.closeButtonFTUEHand!.activeSelf);
        Assert.False(MenuFTUEContainer.instance.upgradeSpeedFTUEHand!.activeSelf);
        // Past the lesson nothing is given away: the next step needs lugnuts.
        Assert.False(Live(up.rows[0].button));
    }

    /// <summary>
    /// An active hand may still be invisible or point at a hidden object. This checks all of it:
    /// the hand is active, aims at exactly this target, the target is on screen and the hand's
    /// image is enabled.
    /// </summary>
    private static void ShownOver(GameObject hand, Transform? target)
    {
        Assert.True(hand.activeSelf, hand.name + " is not out");
        Assert.NotNull(target);
        Assert.Same(target, hand.GetComponent<TutorialHand>()!.target);
        Assert.True(target!.gameObject.activeInHierarchy, hand.name + " points at something off screen");
        Assert.True(hand.GetComponent<LugnutRally.Engine.UI.Image>()!.enabled, hand.name + " is put away");
    }

    [Fact]
    public void The_garage_lesson_points_at_Upgrade_first_then_at_the_speed_step_once_the_panel_is_open()
    {
        using var h = OpenMenu(1, () => SettingsKeys.finishedLevel.Set(0, 1));
        h.Menu.TapToPlay();
        h.Host.Run(30);
        var ftue = MenuFTUEContainer.instance!;
        // Presses the popup's button through its onClick, found by the child path Card/Ok.
        // Renaming either node makes this fail with a null reference.
        static void Ok(GameObject popup) => popup.transform.Find("Card/Ok")!.gameObject.GetComponent<LugnutRally.Engine.UI.Button>()!.onClick.Invoke();
        Ok(ftue.welcomeFTUE!);
        // Long enough for the map's welcome ride, which the last test shows to end between 5 and
        // 10.5 seconds, before the stars popup can be answered.
        h.Host.RunSeconds(11f);
        Ok(ftue.starsFTUE!);
        h.Host.Run(5);
        // The day's reward waits for the map lessons and comes now; taken, it leaves the lesson in view.
        PanelManager.Instance!.DisableScreen(PanelID.DailyRewards);
        SagaNodesManager.instance!.garageButton!.button!.onClick.Invoke();
        h.Host.Run(30);

        var garage = Garage;
        // One hand at a time: the one that led to the garage is gone, and the speed hand waits
        // until the upgrade panel is open.
        Assert.False(ftue.switchToGarageFTUEHand!.activeSelf);
        Assert.False(ftue.upgradeSpeedFTUEHand!.activeSelf);
        ShownOver(ftue.upgradesFTUEHand!, garage.upgradeButton!.transform);

        garage.upgradeButton.button!.onClick.Invoke();
        h.Host.Run(30);

        var up = CarUpgrades.instance!;
        Assert.True(up.gameObject.activeInHierarchy);
        Assert.False(ftue.upgradesFTUEHand!.activeSelf);
        ShownOver(ftue.upgradeSpeedFTUEHand!, up.rows[0].button.transform);
        // Opening the panel does not advance the tutorial; the purchase below does.
        Assert.Equal(1, SettingsKeys.playedTutorial.Get());

        up.rows[0].button.button!.onClick.Invoke();
        h.Host.Run(5);
        Assert.Equal(2, SettingsKeys.playedTutorial.Get());
        ShownOver(ftue.closeButtonFTUEHand!, up.closeButton!.transform);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void Past_the_upgrade_lesson_the_garage_points_nowhere_and_keeps_the_stage(int stage)
    {
        using var h = OpenMenu(stage);
        h.Menu.OpenDestination(MenuDestination.Garage);
        h.Host.Run(20);
        // Called once more by hand, so that entering the garage again is also shown to bring out
        // no hand.
        h.Menu.OnSwitchedToGarage();
        Garage.upgradeButton!.button!.onClick.Invoke();
        h.Host.Run(20);
        var ftue = MenuFTUEContainer.instance!;
        Assert.True(CarUpgrades.instance!.gameObject.activeInHierarchy);
        Assert.False(ftue.upgradesFTUEHand!.activeSelf);
        Assert.False(ftue.upgradeSpeedFTUEHand!.activeSelf);
        Assert.False(ftue.playButtonFTUEHand!.activeSelf);
        Assert.Equal(stage, SettingsKeys.playedTutorial.Get());
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 5)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    public void A_level_up_and_its_celebration_finish_the_level_up_lesson_but_never_set_a_stage_back(int stage, int after)
    {
        using var h = OpenMenu(stage);
        h.Menu.OpenDestination(MenuDestination.Garage);
        h.Host.Run(20);
        string car = Garage.cars.CurrentKey;
        // Maxes each stat with ordinary purchases, adding 5000 lugnuts before each try. A price
        // above that would only take more passes, as the unspent lugnuts pile up.
        foreach (UpgradeStat s in Enum.GetValues<UpgradeStat>())
            while (!CarUpgradeRules.IsMaxed(car, s)) { Inventory.AddLugnuts(5000); CarUpgradeRules.TryUpgrade(car, s); }
        // Three blueprints is the exact number a level-up needs.
        Inventory.AddBlueprints(car, 3);
        var up = OpenUpgrades(h);
        var hand = MenuFTUEContainer.instance!.levelUpFTUEHand!;
        // At stage 4 alone the hand comes out and the close button is hidden. At other stages the
        // same level-up is on offer, but the player may leave.
        Assert.Equal(stage == 4, hand.activeSelf);
        Assert.Equal(stage != 4, up.closeButton!.gameObject.activeSelf);

        up.LevelUp();
        h.Host.Run(20);
        UnlockCelebration.instance!.ContinueButton();
        h.Host.Run(20);

        // Only stage 4 moves on, to 5. At stage 3 a level-up must not jump over the lessons in
        // between, so the stage stays 3.
        Assert.Equal(after, SettingsKeys.playedTutorial.Get());
        Assert.Equal(2, CarUpgradeRules.StarLevel(car));
        Assert.False(hand.activeSelf);
        Assert.True(up.closeButton.gameObject.activeSelf);
    }

    [Fact]
    public void The_no_coins_popup_comes_once_nothing_is_affordable_after_a_purchase_and_not_again_for_a_while()
    {
        using var h = OpenMenu(6);
        var up = OpenUpgrades(h);
        var popup = up.noCoinsPopup!;
        // Never bought anything here: an empty wallet on arrival is no reminder.
        Assert.False(popup.gameObject.activeSelf);

        // Exactly the price of the next step, so the purchase empties the wallet and nothing
        // further can be afforded.
        Inventory.AddLugnuts(CarUpgradeRules.NextCost(Garage.cars.CurrentKey, UpgradeStat.Speed));
        up.UpgradeSpeed();
        h.Host.Run(10);
        Assert.Equal(0, Inventory.LugnutCount());
        Assert.True(popup.gameObject.activeSelf);

        popup.No();
        h.Host.Run(40);
        // The buttons are evaluated again with the wallet still empty, the condition that raised
        // the popup before; having just been dismissed, it must stay away.
        up.UpdateButtons();
        h.Host.Run(2);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void At_stage_two_the_map_points_at_level_two_and_a_tap_on_it_starts_the_race_without_the_mission_card()
    {
        // Index 0 is level one, so marking it finished makes level two the next to play.
        using var h = OpenMenu(2, () => SettingsKeys.finishedLevel.Set(0, 1));
        h.Menu.TapToPlay();
        h.Host.Run(30);
        var map = SagaNodesManager.instance!;
        Assert.True(map.gameObject.activeInHierarchy);
        Assert.True(map.missionButtons[0].darkened);
        Assert.False(map.missionButtons[1].darkened);
        var hand = MenuFTUEContainer.instance!.levelTwoPlayFTUEHand!;
        Assert.True(hand.activeSelf);
        Assert.Same(map.missionButtons[1].transform, hand.GetComponent<TutorialHand>()!.target);

        // A tap on a darkened level must do nothing at all: no mission card and no race.
        map.Clicked(0);
        Assert.False(BackTargets.On(BackTargets.Current.missionDetails));
        Assert.False(h.Menu.startedRace);

        map.Clicked(1);
        Assert.True(h.Menu.startedRace);
        // Level indexes are zero-based, so level two is 1.
        Assert.Equal(1, Global.CurrentLevelInfo.levelIndex);
        Assert.False(BackTargets.On(BackTargets.Current.missionDetails));
        Assert.False(hand.activeSelf);
    }

    [Fact]
    public void At_stage_three_only_level_three_stays_bright_on_the_map()
    {
        using var h = OpenMenu(3, () => { SettingsKeys.finishedLevel.Set(0, 1); SettingsKeys.finishedLevel.Set(1, 1); });
        h.Menu.TapToPlay();
        h.Host.Run(30);
        var map = SagaNodesManager.instance!;
        // Index 2 is level three; the check covers the first four buttons.
        for (int i = 0; i < 4; i++) Assert.Equal(i != 2, map.missionButtons[i].darkened);
    }

    [Fact]
    public void The_welcome_ride_runs_from_the_last_level_down_to_the_first_then_opens_the_stars_lesson()
    {
        using var h = OpenMenu(6);
        h.Menu.TapToPlay();
        h.Host.Run(30);
        var map = SagaNodesManager.instance!;
        var ftue = MenuFTUEContainer.instance!;
        // A plain inactive object takes the popup's place, so its becoming active shows that the
        // ride opened the lesson.
        ftue.starsFTUE = new GameObject("Stars");
        ftue.starsFTUE.SetActive(false);

        map.FTUEScrollToBottom();
        h.Host.Run(1);
        Assert.True(map.missionButtons.TrueForAll(b => b.darkened));
        float top = map.content!.anchoredPosition.Y;
        // The ride starts at the last button. One frame has already passed, so a difference of up
        // to 1 is allowed.
        Assert.Equal(map.ScrollFor(map.missionButtons.Count - 1), top, 1f);
        h.Host.RunSeconds(5f);
        Assert.True(map.FtueScrolling);
        Assert.False(ftue.starsFTUE.activeSelf);
        // With the 5 seconds above, about 10.5 seconds have passed: the ride must still be going
        // at the first check and be over by this one.
        h.Host.RunSeconds(5.5f);
        Assert.False(map.FtueScrolling);
        Assert.Equal(map.ScrollFor(0), map.content.anchoredPosition.Y, 1f);
        Assert.True(ftue.starsFTUE.activeSelf);
    }
}
