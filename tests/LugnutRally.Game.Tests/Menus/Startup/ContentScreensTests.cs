/*
 * Tests how the menu reports on downloadable content: which popup OTAPopup shows, when it lets the
 * caller go on, and how the loading screen notices a stalled download. Each test opens a menu,
 * sets flags on its Service by hand and then calls the popup or the loading screen.
 * CheckForMessagesToDisplay either shows a message or runs the continuation it was given, and the
 * counter named ran tells which happened.
 */
using LugnutRally.Game.Menus.Startup;
using LugnutRally.Game.Progress;
using Xunit;
using static LugnutRally.Game.Menus.Startup.OTAPopup;

namespace LugnutRally.Game.Tests.Menus.Startup;

[Collection("Serial")]
public sealed class ContentScreensTests
{
    /// <summary>The menu with the content service on but idle: the flags are the test's to set.</summary>
    private static MenuHarness OnlineMenu()
    {
        var h = new MenuHarness().OpenMenu();
        // The harness starts with the content service switched off, and in that state every check
        // passes straight through.
        h.Service.forceNoOTA = false;
        return h;
    }

    [Fact]
    public void With_the_service_off_the_check_runs_the_continuation_at_once_and_shows_nothing()
    {
        using var h = new MenuHarness().OpenMenu();
        // This flag would normally bring up the update message, so the silence below can only come
        // from the service being off.
        h.Service.displayWrongVersionMessage = true;
        int ran = 0;
        h.Popup.CheckForMessagesToDisplay(false, () => ran++);

        Assert.Equal(1, ran);
        Assert.Null(h.Popup.message);
        Assert.False(h.Popup.mask!.activeSelf);
    }

    /// <summary>
    /// The flags have an order of rank: a wrong version beats a missing list, which beats a waiting
    /// download. The tutorial flag only picks the variant of the message and calls for none by
    /// itself.
    /// </summary>
    [Theory]
    // wrong version, no list, download waiting, tutorial, message (null: none)
    [InlineData(true, true, true, false, OTAMessage.APP_UPDATE_REQUIRED)]
    [InlineData(false, true, true, false, OTAMessage.OFFLINE)]
    [InlineData(false, true, false, true, OTAMessage.OFFLINE_TUTORIAL)]
    [InlineData(false, false, true, false, OTAMessage.DOWNLOAD_REQUIRED)]
    [InlineData(false, false, true, true, OTAMessage.DOWNLOAD_REQUIRED_TUTORIAL)]
    [InlineData(false, false, false, true, null)]
    public void The_popup_shows_the_message_the_service_flags_call_for(bool wrongVersion, bool noList, bool downloadWaiting, bool tutorial, OTAMessage? expected)
    {
        using var h = OnlineMenu();
        h.Service.displayWrongVersionMessage = wrongVersion;
        h.Service.displayNoInternetMessage = noList;
        h.Service.displayDownloadConfirmationMessage = downloadWaiting;
        int ran = 0;
        h.Popup.CheckForMessagesToDisplay(tutorial, () => ran++);

        Assert.Equal(expected, h.Popup.message);
        // Message and continuation exclude each other: the caller goes on once when there is
        // nothing to show and not at all while a popup is up.
        Assert.Equal(expected == null ? 1 : 0, ran);
        Assert.Equal(expected != null, h.Popup.mask!.activeSelf);
        if (expected is { } m) Assert.True(h.Popup.MessageToGameObject(m)!.activeSelf);
    }

    [Fact]
    public void The_update_popup_stays_up_whatever_is_pressed()
    {
        using var h = OnlineMenu();
        h.Service.displayWrongVersionMessage = true;
        // The continuation may be null when the caller has nothing to run afterwards.
        h.Popup.CheckForMessagesToDisplay(false, null);
        h.Popup.AffirmativeButton();
        h.Popup.NegativeButton();
        h.Popup.BackButton();

        Assert.Equal(OTAMessage.APP_UPDATE_REQUIRED, h.Popup.message);
    }

    [Fact]
    public void A_check_while_the_version_check_runs_is_retried_until_it_ends()
    {
        using var h = OnlineMenu();
        h.Service.bundleVersioncheckInProgress = true;
        int ran = 0;
        h.Popup.CheckForMessagesToDisplay(false, () => ran++);
        h.Host.RunSeconds(0.5f);
        Assert.Equal(0, ran);

        h.Service.bundleVersioncheckInProgress = false;
        // The popup asks again by itself. A short wait after the flag clears is enough, and the
        // continuation runs once however many retries came before.
        h.Host.RunSeconds(0.15f);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Showing_the_same_download_offer_twice_counts_it_once()
    {
        using var h = OnlineMenu();
        h.Popup.SetMessage(OTAMessage.DOWNLOAD_REQUIRED_TUTORIAL);
        // The message is already showing, so repeating it must not raise the saved prompt count to
        // 2.
        h.Popup.SetMessage(OTAMessage.DOWNLOAD_REQUIRED_TUTORIAL);
        Assert.Equal(1, SettingsKeys.downloadPromptsSeen.Get());

        h.Popup.SetMessage(null);
        Assert.False(h.Popup.mask!.activeSelf);
        Assert.False(h.Popup.downloadRequiredTutorial!.activeSelf);
    }

    [Fact]
    public void The_loading_screen_shows_its_percentage_after_a_cancelled_pre_list_opening()
    {
        using var h = new MenuHarness().OpenMenu();
        var screen = h.Menu.otaLoadScreen!;
        screen.Open(true);
        Assert.False(screen.PercentShown);
        // The opening with true hides the percentage. Cancelling must not leave it hidden for the
        // next, ordinary opening.
        screen.CancelButtonPushed();
        screen.Open(false);

        Assert.True(screen.PercentShown);
    }

    [Theory]
    [InlineData(false, 11f, true)]   // stuck short of full for over ten seconds: a lost connection
    [InlineData(false, 9f, false)]
    [InlineData(true, 30f, false)]   // every bundle in: the bar rests at 100 and that is no stall
    public void A_stalled_download_is_treated_as_a_lost_connection(bool finished, float seconds, bool offline)
    {
        using var h = OnlineMenu();
        h.Service.bundlesDownloaded = finished;
        // The progress is set once and then stands still for the whole run. At 0.4 that becomes a
        // stall after ten seconds, so 9 passes and 11 does not; at 1 with all bundles in, even 30
        // seconds is fine.
        h.Service.nonTutorialLoadProgress = finished ? 1f : 0.4f;
        h.Menu.otaLoadScreen!.Open(false);
        h.Host.RunSeconds(seconds);

        // The offline message restarts the version check, which may clear the flag again at once.
        Assert.Equal(offline ? OTAMessage.OFFLINE : null, h.Popup.message);
    }

    [Fact]
    public void A_download_that_keeps_moving_never_raises_the_offline_message()
    {
        using var h = OnlineMenu();
        h.Service.bundlesDownloaded = false;
        h.Menu.otaLoadScreen!.Open(false);
        // Eight rounds of three seconds make 24 in all, well over the ten-second limit, but the
        // progress never rests longer than three. A timer that failed to restart on movement would
        // raise the message in the fourth round.
        for (int i = 0; i < 8; i++)
        {
            h.Service.nonTutorialLoadProgress = 0.1f * i;
            h.Host.RunSeconds(3f);
        }

        Assert.Null(h.Popup.message);
    }
}
