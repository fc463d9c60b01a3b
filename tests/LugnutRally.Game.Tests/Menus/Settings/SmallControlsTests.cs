/*
 * Tests two small widgets on a headless host: the tab group made of UIToggleManager and
 * UIToggleButton, and a button that stays locked for a moment after it appears. Tabs builds a
 * scene with a given number of tabs, each with its own page, and returns it after one step with
 * the first tab chosen. The tab tests then switch by click or by index and compare the manager's
 * active button with the pages on show.
 */
using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Menus.Options;
using LugnutRally.Game.Tests.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Menus.Options;

[Collection("Serial")]
public sealed class SmallControlsTests : ProgressTestBase
{
    private static (HeadlessHost host, UIToggleManager manager, UIToggleButton[] tabs) Tabs(int count)
    {
        var host = new HeadlessHost();
        UIToggleManager? manager = null;
        var tabs = new UIToggleButton[count];
        // A fresh name for every call keeps the scenes of different tests apart.
        string scene = "Tabs" + Guid.NewGuid().ToString("N");
        host.RegisterScene(scene, _ =>
        {
            var root = new GameObject("Tabs");
            for (int i = 0; i < count; i++)
            {
                var tab = new GameObject("Tab" + i, root.transform).AddComponent<UIToggleButton>();
                tab.anim = tab.gameObject.AddComponent<Animator>();
                tab.screenGameOject = new GameObject("Page" + i);
                tabs[i] = tab;
            }
            // The manager is added and given its default tab while the root is inactive, so it
            // first becomes active with tabs[0] already set.
            root.SetActive(false);
            manager = root.AddComponent<UIToggleManager>();
            manager.defaultToggleButton = tabs[0];
            root.SetActive(true);
        });
        // The callback that fills manager and tabs belongs to the scene, so both are usable only
        // after the load and the step below.
        host.LoadScene(scene);
        host.Step();
        return (host, manager!, tabs);
    }

    private static bool Shown(UIToggleButton tab) => tab.screenGameOject!.activeSelf;

    [Fact]
    public void Clicking_a_tab_swaps_the_pages_and_clicking_the_active_one_does_nothing()
    {
        var (_, manager, tabs) = Tabs(3);
        Assert.True(Shown(tabs[0]) && !Shown(tabs[1]));

        // Clicking the tab that is already active must not switch it off; it is still the active
        // one afterwards.
        tabs[0].Toggle();
        Assert.Same(tabs[0], manager.activeButton);
        tabs[1].Toggle();

        Assert.Equal((false, true), (Shown(tabs[0]), Shown(tabs[1])));
        Assert.False(tabs[0].anim!.GetBool("ToggledOn"));
        Assert.Same(tabs[1], manager.activeButton);
    }

    [Fact]
    public void After_all_tabs_are_cleared_the_old_active_tab_can_be_chosen_again()
    {
        var (_, manager, tabs) = Tabs(3);

        // Clearing must also forget the active button. Otherwise the click on tabs[0] below would
        // count as a click on the active tab and do nothing.
        manager.DeregisterAllButtons(true);
        Assert.All(tabs, t => Assert.False(Shown(t)));
        tabs[0].Toggle();

        Assert.True(Shown(tabs[0]));
        Assert.Same(tabs[0], manager.activeButton);
    }

    /// <summary>
    /// With four tabs the valid indexes are 0 to 3, so 4 and -1 both leave tabs[0] in place.
    /// </summary>
    [Theory]
    // index asked for, tab shown afterwards (-1: the default stays)
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]    // the last tab can be chosen by index
    [InlineData(4, 0)]
    [InlineData(-1, 0)]   // a negative index is ignored, not thrown
    public void Choosing_a_tab_by_index(int index, int shown)
    {
        var (_, manager, tabs) = Tabs(4);

        manager.RegisterActiveButton(index);

        Assert.Same(tabs[shown], manager.activeButton);
        // Exactly one page may be visible, which also catches an old page left open under the new
        // one.
        Assert.Equal(1, tabs.Count(Shown));
    }

    [Fact]
    public void A_delayed_button_stays_locked_for_its_delay_after_every_showing()
    {
        var host = new HeadlessHost();
        EnableButtonAfterDelay? delayed = null;
        host.RegisterScene("Delay", _ =>
        {
            var go = new GameObject("B");
            delayed = go.AddComponent<EnableButtonAfterDelay>();
            delayed.button = go.AddComponent<Button>();
        });
        host.LoadScene("Delay");
        // The second round shows that hiding and showing the button starts the delay afresh rather
        // than only the first time.
        for (int round = 0; round < 2; round++)
        {
            delayed!.gameObject.SetActive(false);
            delayed.gameObject.SetActive(true);
            host.Step();
            // No delay is set, so the component's own default is measured: still locked after 0.9
            // seconds, free after 1.1.
            host.RunSeconds(0.9f);
            Assert.False(delayed!.button!.interactable);
            host.RunSeconds(0.2f);
            Assert.True(delayed.button.interactable);
        }
    }
}
