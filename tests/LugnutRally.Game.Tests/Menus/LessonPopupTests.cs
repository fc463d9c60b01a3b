/*
 * Plays the menu's lesson sequence on the headless host: the welcome popup, the timed ride down
 * the map, the stars note, then the hand on the garage button. BackFromTheFirstRace stores the
 * state that starts it, and the tests press the popups' buttons and run frames or seconds before
 * they look at the result. The order matters, as the stars note comes up only after the scroll
 * time has passed. Further tests put the back key, a waiting daily reward and the garage's own
 * back button into the same menu. Settings and Global are static, so the class belongs to the
 * Serial collection.
 */
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus;
using LugnutRally.Game.Menus.Map;
using LugnutRally.Game.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Menus;

/// <summary>The welcome and stars popups of the menu's second visit, in the real menu scene.</summary>
[Collection("Serial")]
public sealed class LessonPopupTests
{
    /// <summary>
    /// Stage 1 with the map as destination is what brings up the welcome popup. The values are set
    /// inside the callback because the MenuHarness constructor first resets the statics and the
    /// store, so anything set before it would be lost, and the menu must find them when it opens.
    /// </summary>
    private static MenuHarness BackFromTheFirstRace(bool rewardWaiting = false)
    {
        var h = new MenuHarness(() =>
        {
            SettingsKeys.playedTutorial.Set(1);
            Global.menuDestination = MenuDestination.Map;
            if (rewardWaiting) SettingsKeys.dailyRewardUnclaimed.Set(1);
        }).OpenMenu();
        h.Host.Run(5);
        return h;
    }

    /// <summary>
    /// Fires the button's click event directly, with no pointer position or hit test, so a layout
    /// mistake does not show up here. A popup without a Card/Ok child fails with a null reference.
    /// </summary>
    private static void PressOk(GameObject popup) => popup.transform.Find("Card/Ok")!.gameObject.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void Welcome_then_the_ride_down_the_map_then_stars_then_the_garage_hand()
    {
        using var h = BackFromTheFirstRace();
        var ftue = MenuFTUEContainer.instance!;
        Assert.True(ftue.welcomeFTUE!.activeInHierarchy);
        Assert.False(ftue.starsFTUE!.activeSelf);
        // An empty string equals its own upper-case form, so the length check keeps a blank label
        // from passing. One label written wholly in capitals is enough.
        Assert.Contains(ftue.welcomeFTUE.GetComponentsInChildren<Text>(), t => t.text.Length > 0 && t.text == t.text.ToUpperInvariant());

        PressOk(ftue.welcomeFTUE);
        Assert.False(ftue.welcomeFTUE.activeSelf);
        var nodes = EngineObjectFind<SagaNodesManager>();
        Assert.True(nodes.FtueScrolling);
        // The half second on top of the scroll time leaves room for the stars note to appear after
        // the ride has ended.
        h.Host.RunSeconds(SagaNodesManager.TIME_TO_SCROLL_TO_BOTTOM + 0.5f);
        Assert.True(ftue.starsFTUE.activeInHierarchy);

        PressOk(ftue.starsFTUE);
        // A second press (a double tap, or the back key in the same frame) has nothing left to answer.
        PressOk(ftue.starsFTUE);
        h.Host.Run(3);
        Assert.False(ftue.starsFTUE.activeSelf);
        Assert.True(ftue.switchToGarageFTUEHand!.activeInHierarchy);
        // Stars OK was pressed twice, so a single recorded line proves that the second press did
        // not start the garage prompt again.
        Assert.Single(h.Audio.Lines, l => l.Contains("DX/FTUE/RaceResults/UpgradeStatsPrompt", StringComparison.Ordinal));
    }

    [Fact]
    public void The_back_key_answers_the_welcome_popup_as_its_ok_does()
    {
        using var h = BackFromTheFirstRace();
        var ftue = MenuFTUEContainer.instance!;
        Assert.True(ftue.welcomeFTUE!.activeInHierarchy);
        LugnutRally.Game.Menus.Panels.BackButtonHandler.Back();
        h.Host.Run(3);
        Assert.False(ftue.welcomeFTUE.activeSelf);
        Assert.True(EngineObjectFind<SagaNodesManager>().FtueScrolling);
    }

    [Fact]
    public void The_stars_note_leaves_level_one_and_its_stars_in_view()
    {
        using var h = BackFromTheFirstRace();
        var ftue = MenuFTUEContainer.instance!;
        PressOk(ftue.welcomeFTUE!);
        h.Host.RunSeconds(SagaNodesManager.TIME_TO_SCROLL_TO_BOTTOM + 1.5f);
        Assert.True(ftue.starsFTUE!.activeInHierarchy);

        var card = ftue.starsFTUE.transform.Find("Card")!.gameObject.GetComponent<UIRect>()!.screenRect;
        // The first mission button's parent holds the whole level 1 node, with its stars as a
        // child, so both rectangles are checked against the note's card.
        var holder = EngineObjectFind<SagaNodesManager>().missionButtons[0].transform.parent!;
        var screen = new Rect(0f, 0f, h.Host.Runtime.Input.ScreenWidth, h.Host.Runtime.Input.ScreenHeight);
        foreach (var part in new[] { holder, holder.Find("Stars")! })
        {
            var r = part.gameObject.GetComponent<UIRect>()!.screenRect;
            // Two opposite corners inside the screen are enough for an upright rectangle to lie
            // wholly inside it.
            Assert.True(screen.Contains(r.min) && screen.Contains(r.max), $"{part.name} {r} is off the screen {screen}");
            Assert.False(card.Overlaps(r), $"the stars note {card} covers level 1's {part.name} {r}");
        }
    }

    [Fact]
    public void A_waiting_daily_reward_opens_only_after_the_stars_notes_ok()
    {
        using var h = BackFromTheFirstRace(rewardWaiting: true);
        var ftue = MenuFTUEContainer.instance!;
        // Asks the panel manager afresh on each call, so the same probe serves before, during and
        // after the lessons.
        bool DailyUp() => LugnutRally.Game.Menus.Panels.PanelManager.Instance!.IsScreenEnabled(LugnutRally.Game.Menus.Panels.PanelID.DailyRewards);
        Assert.True(ftue.welcomeFTUE!.activeInHierarchy);
        Assert.False(DailyUp());

        // Coming back from the background checks the calendar again: still not over a lesson, nor the ride between them.
        h.Host.Runtime.SetFocus(false);
        h.Host.Runtime.SetFocus(true);
        h.Host.Run(2);
        Assert.False(DailyUp());
        PressOk(ftue.welcomeFTUE);
        h.Host.Run(2);
        // This second return from the background falls in the gap where the welcome is closed and
        // the stars note is not yet up. A check that looked only for an open popup would let the
        // reward through here.
        h.Host.Runtime.SetFocus(false);
        h.Host.Runtime.SetFocus(true);
        h.Host.Run(2);
        Assert.False(DailyUp());
        h.Host.RunSeconds(SagaNodesManager.TIME_TO_SCROLL_TO_BOTTOM + 0.5f);
        Assert.True(ftue.starsFTUE!.activeInHierarchy);
        Assert.False(DailyUp());

        PressOk(ftue.starsFTUE);
        h.Host.Run(3);
        Assert.True(DailyUp());
        // The garage lesson's hand would point through the reward panel: it waits for it to close.
        h.Host.RunSeconds(1f);
        var hand = ftue.switchToGarageFTUEHand!;
        Assert.True(hand.activeInHierarchy);
        // The hand's object stays active while it waits and only its image is switched off.
        // Testing activeInHierarchy alone would therefore not tell a waiting hand from a visible
        // one.
        Assert.False(hand.GetComponent<Image>()!.enabled);
        LugnutRally.Game.Menus.Panels.PanelManager.Instance!.DisableScreen(LugnutRally.Game.Menus.Panels.PanelID.DailyRewards);
        h.Host.RunSeconds(1f);
        Assert.False(DailyUp());
        Assert.True(hand.GetComponent<Image>()!.enabled, LugnutRally.Game.Ui.FocusScope.Top?.gameObject.activeInHierarchy + " " + LugnutRally.Game.Ui.FocusScope.Top?.isActiveAndEnabled);
    }

    [Fact]
    public void The_garage_hand_points_at_the_maps_garage_button_and_that_button_opens_the_garage()
    {
        using var h = BackFromTheFirstRace();
        var ftue = MenuFTUEContainer.instance!;
        PressOk(ftue.welcomeFTUE!);
        h.Host.RunSeconds(SagaNodesManager.TIME_TO_SCROLL_TO_BOTTOM + 0.5f);
        PressOk(ftue.starsFTUE!);
        h.Host.RunSeconds(0.5f);

        var hand = ftue.switchToGarageFTUEHand!.GetComponent<TutorialHand>()!;
        var target = Assert.IsType<Transform>(hand.target);
        var button = target.gameObject.GetComponent<Button>()!;
        // The hand must aim at the very button instance that the map's manager holds, not at a
        // lookalike elsewhere in the scene.
        Assert.Same(EngineObjectFind<SagaNodesManager>().garageButton!.button, button);
        Assert.True(button.gameObject.activeInHierarchy && button.interactable);
        var screen = new Rect(0f, 0f, h.Host.Runtime.Input.ScreenWidth, h.Host.Runtime.Input.ScreenHeight);
        var targetRect = target.gameObject.GetComponent<UIRect>()!.screenRect;
        var handRect = hand.gameObject.GetComponent<UIRect>()!.screenRect;
        foreach (var (what, r) in new[] { ("garage button", targetRect), ("hand", handRect) })
            Assert.True(screen.Contains(r.min) && screen.Contains(r.max), $"the {what} {r} is off the screen {screen}");
        Assert.True(hand.GetComponent<Image>()!.enabled);
        // Measured between the two centres in screen units. Both being on screen would not show
        // that the hand is near its button.
        Assert.True(System.Numerics.Vector2.Distance(handRect.center, targetRect.center) < 150f, $"the hand {handRect} is far from its button {targetRect}");

        button.onClick.Invoke();
        h.Host.RunSeconds(1f);
        var pm = LugnutRally.Game.Menus.Panels.PanelManager.Instance!;
        Assert.True(pm.IsScreenEnabled(LugnutRally.Game.Menus.Panels.PanelID.Garage));
        Assert.False(pm.IsScreenEnabled(LugnutRally.Game.Menus.Panels.PanelID.SagaMap));
        // Opening the garage does what the hand asked for, so the hand itself must be switched
        // off, not just its image.
        Assert.False(ftue.switchToGarageFTUEHand.activeSelf);
    }

    [Fact]
    public void The_garage_opened_from_the_map_has_a_back_button_to_the_map()
    {
        using var h = new MenuHarness(() =>
        {
            // Stage 6 replaces the stage 1 of the other tests, and this flow goes straight to the
            // garage button without answering any popup first.
            SettingsKeys.playedTutorial.Set(6);
            Global.menuDestination = MenuDestination.Map;
        }).OpenMenu();
        h.Host.RunSeconds(1f);
        var pm = LugnutRally.Game.Menus.Panels.PanelManager.Instance!;
        EngineObjectFind<SagaNodesManager>().garageButton!.button!.onClick.Invoke();
        h.Host.RunSeconds(1f);
        Assert.True(pm.IsScreenEnabled(LugnutRally.Game.Menus.Panels.PanelID.Garage));

        // The panels array is indexed by the numeric value of PanelID, so its order has to follow
        // the enum.
        var back = pm.panels[(int)LugnutRally.Game.Menus.Panels.PanelID.Garage]!.transform.Find("Back")!.gameObject.GetComponent<Button>()!;
        back.onClick.Invoke();
        h.Host.RunSeconds(1f);
        Assert.True(pm.IsScreenEnabled(LugnutRally.Game.Menus.Panels.PanelID.SagaMap));
        Assert.False(pm.IsScreenEnabled(LugnutRally.Game.Menus.Panels.PanelID.Garage));
    }

    /// <summary>
    /// Inactive objects are included so that a manager on a hidden panel is still found. If there
    /// is none, the caller fails with a null reference.
    /// </summary>
    private static T EngineObjectFind<T>() where T : LugnutRally.Engine.Objects.Component =>
        LugnutRally.Engine.Objects.EngineObject.FindObjectOfType<T>(includeInactive: true)!;
}
