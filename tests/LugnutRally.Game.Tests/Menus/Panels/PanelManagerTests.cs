/*
 * Checks how the panel manager shows, hides and goes back between screens, and how it handles
 * requests that arrive in the middle of a transition. Each test builds a fresh harness, sends
 * requests through its manager and lets time run, then compares the history, the enabled screens
 * or a panel's alpha. Settling between requests keeps one transition from overlapping the next;
 * the tests about interruption leave that pause out or shorten it.
 */
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Menus.Panels;
using Xunit;
using static LugnutRally.Game.Menus.Panels.PanelID;

namespace LugnutRally.Game.Tests.Menus.Panels;

/// <summary>
/// The manager lives in static state that each harness resets, so these tests must not run in
/// parallel with others that use it. Classes that share a collection run one after another.
/// </summary>
[Collection("Serial")]
public class PanelManagerTests
{
    private static readonly PanelID[] Screens = [MainMenu, Shop, SagaMap, Garage, MainNav, Settings];

    /// <summary>
    /// The comparison is with the top entry, not the whole history. Showing SagaMap, Garage,
    /// Garage, SagaMap drops the repeated Garage but pushes SagaMap a second time, leaving three
    /// entries.
    /// </summary>
    [Theory]
    [InlineData(new[] { MainMenu, SagaMap, MainMenu }, new[] { MainMenu, SagaMap, MainMenu })]
    [InlineData(new[] { MainMenu, MainMenu }, new[] { MainMenu })]
    [InlineData(new[] { SagaMap, Garage, Garage, SagaMap }, new[] { SagaMap, Garage, SagaMap })]
    public void Showing_a_screen_pushes_it_unless_it_is_already_on_top(PanelID[] shown, PanelID[] history)
    {
        var h = new PanelHarness(Screens);
        foreach (var id in shown)
        {
            h.Manager.EnableScreen(id);
            h.Settle();
        }
        Assert.Equal(history, h.History);
    }

    [Fact]
    public void Navigating_back_hides_the_current_screen_and_shows_the_one_before()
    {
        var h = new PanelHarness(Screens);
        foreach (var id in new[] { MainMenu, SagaMap, Garage }) { h.Manager.EnableScreen(id); h.Settle(); }

        h.Manager.NavigateBack();
        h.Settle();

        Assert.False(h.Manager.IsScreenEnabled(Garage));
        Assert.True(h.Manager.IsScreenEnabled(SagaMap));
        Assert.Equal(new[] { MainMenu, SagaMap }, h.History);
    }

    /// <summary>
    /// With nothing shown the history stays empty, and with one screen shown that screen stays both
    /// enabled and in the history. Going back therefore never empties a history that had an entry.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Navigating_back_from_the_first_screen_keeps_it(int screensShown)
    {
        var h = new PanelHarness(Screens);
        if (screensShown > 0) { h.Manager.EnableScreen(MainMenu); h.Settle(); }

        h.Manager.NavigateBack();
        h.Settle();

        Assert.Equal(screensShown, h.History.Length);
        Assert.Equal(screensShown > 0, h.Manager.IsScreenEnabled(MainMenu));
    }

    /// <summary>
    /// MainMenu is in the history, so both screens above it are popped. Shop is not, so the manager
    /// falls back to Garage: it pops SagaMap in the first case, and with an empty history it shows
    /// Garage as the sole entry.
    /// </summary>
    [Theory]
    [InlineData(Shop, new[] { MainMenu, Garage, SagaMap }, Garage, new[] { MainMenu, Garage })]
    [InlineData(MainMenu, new[] { MainMenu, Garage, SagaMap }, MainMenu, new[] { MainMenu })]
    [InlineData(Shop, new PanelID[0], Garage, new[] { Garage })]
    public void Returning_to_a_screen_pops_to_it_or_to_the_garage(PanelID asked, PanelID[] before, PanelID shown, PanelID[] after)
    {
        var h = new PanelHarness(Screens);
        foreach (var id in before) { h.Manager.EnableScreen(id); h.Settle(); }

        h.Manager.ReturnToScreen(asked);
        h.Settle();

        Assert.True(h.Manager.IsScreenEnabled(shown));
        Assert.Equal(after, h.History);
    }

    [Fact]
    public void A_shown_panel_lands_visible_and_a_hidden_one_switches_off()
    {
        var h = new PanelHarness(Screens, initial: [MainMenu]);
        var panel = h.Panel(MainMenu);
        // The harness has stepped a single frame since loading, so the initial panel's opening is
        // still under way.
        Assert.True(panel.transitioning);
        h.Settle();
        Assert.False(panel.transitioning);
        Assert.Equal(1f, panel.canvasGroup!.alpha);
        Assert.True(panel.canvasGroup.interactable);

        h.Manager.DisableScreen(MainMenu);
        // One frame is too short for the fade to finish. The object has to stay active until the
        // fade ends, or the closing would not be seen.
        h.Host.Step();
        Assert.True(panel.gameObject.activeSelf);
        h.Settle();
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(0f, panel.canvasGroup.alpha);
    }

    [Fact]
    public void An_off_transition_on_a_hidden_panel_changes_nothing()
    {
        var h = new PanelHarness(Screens);
        h.Manager.DisableScreen(Shop);
        Assert.False(h.Panel(Shop).gameObject.activeSelf);
        Assert.False(h.Panel(Shop).transitioning);
        Assert.Empty(h.History);
    }

    [Theory]
    // Each step: '+' shows, '-' hides, a number waits that many seconds first. The last request wins.
    [InlineData("+ 0.05 -", false)]
    [InlineData("+ -", false)]
    [InlineData("+ 0.05 - 0.05 +", true)]
    [InlineData("+ 1 - 0.05 +", true)]
    [InlineData("+ 0.05 +", true)]
    [InlineData("+ 1 - 0.05 -", false)]
    public void A_request_during_a_transition_turns_it_round(string steps, bool endsOpen)
    {
        var h = new PanelHarness(Screens);
        // Requests with no number between them land in the same frame, as in "+ -". In "+ 1 - 0.05
        // +" the panel is fully open, starts to close and is then called back, so it must end open
        // with alpha 1.
        foreach (var step in steps.Split(' '))
        {
            // The invariant culture makes "0.05" parse the same on a machine that writes decimals
            // with a comma.
            if (step == "+") h.Manager.EnableScreen(Shop);
            else if (step == "-") h.Manager.DisableScreen(Shop);
            else h.Host.RunSeconds(float.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
        }
        h.Settle();

        Assert.Equal(endsOpen, h.Manager.IsScreenEnabled(Shop));
        Assert.Equal(endsOpen ? 1f : 0f, h.Panel(Shop).canvasGroup!.alpha);
        Assert.False(h.Panel(Shop).transitioning);
    }

    [Fact]
    public void A_close_mid_opening_fades_out_from_where_the_opening_was()
    {
        var h = new PanelHarness(Screens);
        h.Manager.EnableScreen(Shop);
        h.Host.RunSeconds(0.08f);
        float reached = h.Panel(Shop).canvasGroup!.alpha;
        // Guards the test itself: if the opening had not started or had already ended by 0.08
        // seconds, the comparison below would prove nothing about an interrupted opening.
        Assert.InRange(reached, 0.05f, 0.95f);

        h.Manager.DisableScreen(Shop);
        h.Host.Step();

        // No jump to fully shown before it fades: it goes down from about where it was.
        Assert.True(h.Panel(Shop).canvasGroup!.alpha <= reached + 0.05f);
    }

    [Fact]
    public void A_custom_transition_name_still_counts_as_showing()
    {
        var h = new PanelHarness(Screens);
        var garage = h.Panel(Garage);
        // These lists make Garage bring MainNav along and send MainMenu away when it is shown.
        // They are set on the panel directly, before any request reads them.
        garage.otherPanelsToShow.Add(MainNav);
        garage.otherPanelsToNotShow.Add(MainMenu);
        h.Manager.EnableScreen(MainMenu);
        h.Settle();

        h.Manager.Transition(Garage, "Out");
        h.Settle();

        // "Out" is treated as showing Garage, so its lists apply too. MainMenu is switched off yet
        // keeps its place in the history, because hiding it this way does not pop it.
        Assert.Equal(new[] { MainMenu, Garage, MainNav }, h.History);
        Assert.True(h.Manager.IsScreenEnabled(MainNav));
        Assert.False(h.Manager.IsScreenEnabled(MainMenu));
    }

    [Fact]
    public void Enable_only_screens_shows_the_list_and_hides_the_other_active_panels()
    {
        var h = new PanelHarness(Screens);
        h.Manager.EnableScreen(MainMenu);
        h.Settle();

        h.Manager.EnableOnlyScreens([SagaMap, MainNav]);
        h.Settle();

        Assert.True(h.Manager.IsScreenEnabled(SagaMap));
        Assert.True(h.Manager.IsScreenEnabled(MainNav));
        Assert.False(h.Manager.IsScreenEnabled(MainMenu));
        Assert.False(h.Manager.IsScreenEnabled(Shop));
    }

    [Fact]
    public void An_empty_on_transition_name_plays_On()
    {
        // The hook blanks the name before the manager is added. By the time the harness is ready
        // the blank has been replaced by "On", which is then the state the animation plays.
        var h = new PanelHarness(Screens, extra: root => root.transform.Find("Shop")!.gameObject.GetComponent<Panel>()!.defaultOnTransition = "");
        Assert.Equal("On", h.Panel(Shop).defaultOnTransition);
        h.Manager.EnableScreen(Shop);
        Assert.Equal("On", h.Panel(Shop).anim!.GetCurrentStateName());
    }

    [Fact]
    public void Transition_on_an_empty_slot_warns_and_two_panels_with_one_id_log_an_error()
    {
        var sink = new RecordingLogSink();
        // The sink must be in place before the harness is built, since the duplicate id is
        // reported while the scene loads. The finally block takes it out again so that it does not
        // go on collecting from later tests.
        Log.AddSink(sink);
        try
        {
            var h = new PanelHarness([MainMenu], extra: root =>
            {
                var twin = Game.Ui.Kit.Stretch(root.transform, "Twin").gameObject;
                PanelTransitions.Make(twin, MainMenu);
            });
            // The harness was given MainMenu alone, so the slot for Shop is empty.
            h.Manager.Transition(Shop, "On");
            Assert.True(sink.Contains("Unable to transition Panel Shop", LogLevel.Warning));
            Assert.True(sink.Contains("Multiple panels share same ID: MainMenu, Twin", LogLevel.Error));
            // The later panel takes the slot: Twin is made after the harness's own MainMenu panel
            // and replaces it in the lookup.
            Assert.Equal("Twin", h.Panel(MainMenu).name);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void A_second_manager_in_the_scene_is_refused()
    {
        var h = new PanelHarness([MainMenu]);
        var second = new GameObject("Second");
        // The refusal comes out of AddComponent itself, and the first manager must remain the
        // static instance afterwards.
        Assert.Throws<InvalidOperationException>(() => second.AddComponent<PanelManager>());
        Assert.Same(h.Manager, PanelManager.Instance);
    }
}
