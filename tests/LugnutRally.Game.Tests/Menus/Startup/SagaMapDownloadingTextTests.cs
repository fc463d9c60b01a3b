/*
 * Checks when the map's small download note shows its percentage. Each row names one situation,
 * which the test turns into service flags, an open loading screen or a covering popup; it then
 * runs the menu for two seconds and looks at the text. Only a running download with nothing over
 * it may show the note.
 */
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Menus.Startup;
using Xunit;

namespace LugnutRally.Game.Tests.Menus.Startup;

[Collection("Serial")]
public sealed class SagaMapDownloadingTextTests
{
    public enum State { Downloading, AllIn, NoList, WaitingForConsent, NothingToFetch, ListNotYetRead, LoadingScreenUp, CoveredByPopup }

    [Theory]
    [InlineData(State.Downloading, true)]
    [InlineData(State.AllIn, false)]
    [InlineData(State.NoList, false)]
    [InlineData(State.WaitingForConsent, false)]
    [InlineData(State.NothingToFetch, false)]
    [InlineData(State.ListNotYetRead, false)]
    [InlineData(State.LoadingScreenUp, false)]
    [InlineData(State.CoveredByPopup, false)]
    public void The_note_shows_only_while_a_download_runs_uncovered(State state, bool shown)
    {
        using var h = new MenuHarness().OpenMenu();
        var s = h.Service;
        s.forceNoOTA = false;
        // Each condition below is true for one State only, so a row differs from the plain
        // Downloading case in a single point and a failure names its cause.
        s.bundlesDownloaded = state == State.AllIn;
        s.displayNoInternetMessage = state == State.NoList;
        s.displayDownloadConfirmationMessage = state == State.WaitingForConsent;
        s.displayLoadingInsteadOfDownloading = state == State.NothingToFetch;
        s.jsonDownloaded = state != State.ListNotYetRead;
        s.nonTutorialLoadProgress = 0.5f;
        if (state == State.LoadingScreenUp) h.Menu.otaLoadScreen!.Open(false);
        var popup = new GameObject("Popup");
        popup.SetActive(state == State.CoveredByPopup);

        var note = new GameObject("Downloading");
        // The note stays inactive until its text and its exclusion list are filled in, so the
        // indicator never runs half set up.
        note.SetActive(false);
        var text = new GameObject("Percent", note.transform).AddComponent<Text>();
        var indicator = note.AddComponent<SagaMapDownloadingText>();
        indicator.percentText = text;
        indicator.exclusionObjects.Add(popup);
        note.SetActive(true);
        h.Host.RunSeconds(2f);

        // The indicator hides its text object and not the note itself, so the text's own active
        // flag is what counts.
        Assert.Equal(shown, text.gameObject.activeSelf);
        if (shown) Assert.Equal("50%", text.text);
    }
}
