/*
 * Drives NoticeBanner by hand with time steps, checking the text Update returns and the Reveal
 * fraction it leaves behind. The cause is polled through a delegate, so changing the captured
 * variable changes what the next Update sees.
 */
using LugnutRally.Engine.Raylib.Ui;
using Xunit;

namespace LugnutRally.Host.Tests.Ui;

public class NoticeBannerTests
{
    [Fact]
    public void A_notice_shows_once_while_its_cause_lasts_and_again_only_after_it_cleared()
    {
        string? cause = null;
        var banner = new NoticeBanner(() => cause);
        Assert.Null(banner.Update(0.1f));

        cause = "not saving";
        Assert.Equal("not saving", banner.Update(0.1f));
        Assert.Equal("not saving", banner.Update(0.1f));
        Assert.True(banner.Reveal is > 0f and < 1f);
        // These steps add 8 seconds, enough to outlast the whole notice.
        for (int i = 0; i < 80; i++) banner.Update(0.1f);
        Assert.Null(banner.Update(0.1f)); // gone after its time, though saves still fail
        Assert.Equal(0f, banner.Reveal);

        // One update without a cause is enough to let the same text show again.
        cause = null;
        Assert.Null(banner.Update(0.1f));
        cause = "not saving";
        Assert.Equal("not saving", banner.Update(0.1f));
    }

    [Fact]
    public void The_banner_slides_in_holds_and_slides_out()
    {
        var banner = new NoticeBanner(() => "x");
        // A zero step starts the notice without advancing its slide.
        banner.Update(0f);
        Assert.Equal(0f, banner.Reveal);
        banner.Update(NoticeBanner.SlideSeconds);
        Assert.Equal(1f, banner.Reveal);
        banner.Update(NoticeBanner.HoldSeconds / 2);
        Assert.Equal(1f, banner.Reveal);
        banner.Update(NoticeBanner.HoldSeconds / 2 + NoticeBanner.SlideSeconds / 2);
        Assert.True(banner.Reveal is > 0f and < 1f);
    }
}
