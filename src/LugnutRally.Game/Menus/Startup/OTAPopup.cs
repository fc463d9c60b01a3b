/*
 * Chooses which update, offline or download message to show from the content service's flags, and
 * acts on the player's answer. CheckForMessagesToDisplay picks at most one message and passes it
 * to SetMessage, which swaps the panels and runs the side effects of showing it. When nothing
 * needs saying, the caller's callback runs instead. That callback is kept so that the buttons can
 * repeat the check after the player answers.
 */
using System.Collections;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Menus.Startup;

/// <summary>
/// Tells the player about a required update, a missing connection or a download waiting for consent,
/// read from the content service's own flags, and lets them decide.
/// </summary>
public sealed class OTAPopup : Behaviour
{
    public enum OTAMessage
    {
        APP_UPDATE_REQUIRED = 0,
        OFFLINE = 1,
        OFFLINE_TUTORIAL = 2,
        DOWNLOAD_REQUIRED_TUTORIAL = 3,
        DOWNLOAD_REQUIRED = 4,
    }

    public const float RetryDelay = 0.1f;
    public static OTAPopup? instance;

    public GameObject? appUpdateRequired, downloadRequiredTutorial, downloadRequired, offlineTutorial, offline;
    public GameObject? mask;
    public float timeOfferredDownload;
    /// <summary>
    /// The message on show, or null for none. SetMessage compares against it, so change it there to
    /// keep panels and mask in step.
    /// </summary>
    public OTAMessage? message;
    public Action? lastOnNoMessageCallback;

    protected override void Awake()
    {
        instance = this;
        mask?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A newer popup may already have taken the static reference in its Awake, and that one
        // must stay.
        if (instance == this) instance = null;
    }

    public static void ResetForTests() => instance = null;

    public void DelayedCheckForMessagesToDisplay(bool loadingTutorial, Action? onNoMessages, float delay) =>
        StartCoroutine(DelayedCheck(loadingTutorial, onNoMessages, delay));

    private IEnumerator DelayedCheck(bool loadingTutorial, Action? onNoMessages, float delay)
    {
        yield return new WaitForSeconds(delay);
        CheckForMessagesToDisplay(loadingTutorial, onNoMessages);
    }

    public void CheckForMessagesToDisplay(bool loadingTutorial, Action? onNoMessages)
    {
        // Stored before any early return, because AffirmativeButton passes it to the next check.
        lastOnNoMessageCallback = onNoMessages;
        var service = AssetBundleLoader.Instance;
        if (service.forceNoOTA)
        {
            onNoMessages?.Invoke();
            return;
        }
        // While the version check runs, no message is chosen; the same request is repeated every
        // 0.1 s until it ends.
        if (service.bundleVersioncheckInProgress)
        {
            DelayedCheckForMessagesToDisplay(loadingTutorial, onNoMessages, RetryDelay);
            return;
        }
        OTAMessage chosen;
        // The order is the priority: a wrong version hides the offline message, which in turn
        // hides the download prompt. Offline and download each have a tutorial variant.
        if (service.displayWrongVersionMessage) chosen = OTAMessage.APP_UPDATE_REQUIRED;
        else if (service.displayNoInternetMessage) chosen = loadingTutorial ? OTAMessage.OFFLINE_TUTORIAL : OTAMessage.OFFLINE;
        else if (service.displayDownloadConfirmationMessage) chosen = loadingTutorial ? OTAMessage.DOWNLOAD_REQUIRED_TUTORIAL : OTAMessage.DOWNLOAD_REQUIRED;
        else
        {
            SetMessage(null);
            onNoMessages?.Invoke();
            return;
        }
        // The "or" belongs to the pattern, so the notification test applies to both tutorial
        // messages. With notifications off, the player goes on to the garage and the callback is
        // not invoked.
        if (chosen is OTAMessage.OFFLINE_TUTORIAL or OTAMessage.DOWNLOAD_REQUIRED_TUTORIAL && !service.downloadNotificationsEnabled)
        {
            MenuLogic.instance?.ProgressToGarageFromTapToPlayScreen();
            SetMessage(null);
            return;
        }
        SetMessage(chosen);
    }

    public void SetMessage(OTAMessage? newMessage)
    {
        // Repeating the current message does nothing, so a recheck neither counts the prompt again
        // nor starts another retry.
        if (newMessage == message) return;
        // The mask is switched on only when coming from no message; going from one message to
        // another leaves it on and swaps just the panels.
        if (message is { } current) MessageToGameObject(current)?.SetActive(false);
        else mask?.SetActive(true);
        message = newMessage;
        if (newMessage is not { } shown)
        {
            mask?.SetActive(false);
            return;
        }
        MessageToGameObject(shown)?.SetActive(true);
        switch (shown)
        {
            case OTAMessage.DOWNLOAD_REQUIRED_TUTORIAL:
                SettingsKeys.downloadPromptsSeen.Set(SettingsKeys.downloadPromptsSeen.Get() + 1);
                timeOfferredDownload = Time.realtimeSinceStartup;
                break;
            case OTAMessage.DOWNLOAD_REQUIRED:
                timeOfferredDownload = Time.realtimeSinceStartup;
                break;
            case OTAMessage.OFFLINE or OTAMessage.OFFLINE_TUTORIAL:
                // Showing either offline message itself starts a download retry, before the player
                // presses anything.
                AssetBundleLoader.Instance.RetryDownload();
                break;
        }
    }

    public GameObject? MessageToGameObject(OTAMessage m) => m switch
    {
        OTAMessage.APP_UPDATE_REQUIRED => appUpdateRequired,
        OTAMessage.OFFLINE => offline,
        OTAMessage.OFFLINE_TUTORIAL => offlineTutorial,
        OTAMessage.DOWNLOAD_REQUIRED_TUTORIAL => downloadRequiredTutorial,
        _ => downloadRequired,
    };

    public void AffirmativeButton()
    {
        switch (message)
        {
            case OTAMessage.OFFLINE:
                SetMessage(null);
                if (OtaLoadScreen.instance is { IsOpen: true } screen) screen.Close();
                break;
            case OTAMessage.OFFLINE_TUTORIAL:
                // Clearing first matters: if the check 0.5 s later still finds no connection,
                // SetMessage sees a change, shows the panel again and retries again.
                SetMessage(null);
                DelayedCheckForMessagesToDisplay(true, lastOnNoMessageCallback, 0.5f);
                break;
            case OTAMessage.DOWNLOAD_REQUIRED_TUTORIAL:
                // Acceptance is reported before the recheck, since the recheck reads the service's
                // flags to decide what follows.
                AssetBundleLoader.Instance.OnDownloadOfferAccepted();
                CheckForMessagesToDisplay(true, lastOnNoMessageCallback);
                break;
            case OTAMessage.DOWNLOAD_REQUIRED:
                AssetBundleLoader.Instance.OnDownloadOfferAccepted();
                CheckForMessagesToDisplay(false, lastOnNoMessageCallback);
                break;
        }
    }

    public void NegativeButton()
    {
        // The required update and the plain offline message have no case here, so a refusal leaves
        // them on screen.
        switch (message)
        {
            case OTAMessage.OFFLINE_TUTORIAL or OTAMessage.DOWNLOAD_REQUIRED_TUTORIAL:
                MenuLogic.instance?.ProgressToGarageFromTapToPlayScreen();
                SetMessage(null);
                break;
            case OTAMessage.DOWNLOAD_REQUIRED:
                SetMessage(null);
                break;
        }
    }

    public void BackButton()
    {
        // Back on the tutorial's offline message counts as trying again, not as skipping to the
        // garage.
        if (message == OTAMessage.OFFLINE_TUTORIAL) AffirmativeButton();
        else NegativeButton();
    }

    /// <summary>Does nothing: the desktop game has no store page to open.</summary>
    public void OpenAppStoreURL() { }
}
