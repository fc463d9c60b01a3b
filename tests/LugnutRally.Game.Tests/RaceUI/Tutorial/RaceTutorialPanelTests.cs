using LugnutRally.Engine.UI;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI.Tutorial;
using Xunit;

namespace LugnutRally.Game.Tests.RaceUI.Tutorial;

/// <summary>The race's prompt layer is the tutorial panel, shown and hidden through the panel system.</summary>
[Collection("Serial")]
public sealed class RaceTutorialPanelTests
{
    [Fact]
    public void A_prompt_fades_the_tutorial_panel_in_and_a_prompt_right_after_another_still_shows()
    {
        var h = new RaceHarness(setup: () => RaceSession.Installer += s => HudScreen.Install(s));
        h.RunToGo();
        var t = RaceTutorial.instance!;
        var pm = PanelManager.Instance!;
        Assert.Same(t.ftuePanel, pm.panels[(int)PanelID.FTUE]!.gameObject);
        Assert.False(pm.IsScreenEnabled(PanelID.FTUE));

        t.FTUE_Down(true);
        Assert.True(pm.IsScreenEnabled(PanelID.FTUE));
        h.Host.Run(40);
        Assert.True(t.ftuePanel!.GetComponent<CanvasGroup>()!.alpha > 0.9f);

        // Closed and the next one opened within the fade: the second must not be lost.
        t.FTUE_Down(false);
        Assert.False(pm.IsScreenEnabled(PanelID.FTUE));
        h.Host.Run(2);
        t.FTUE_Jump(true);
        h.Host.Run(40);
        Assert.True(pm.IsScreenEnabled(PanelID.FTUE));
        Assert.True(t.ftueJump!.activeInHierarchy);
        Assert.True(t.ftuePanel.GetComponent<CanvasGroup>()!.alpha > 0.9f);
    }
}
