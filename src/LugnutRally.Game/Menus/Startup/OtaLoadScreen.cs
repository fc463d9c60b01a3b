using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Menus.Startup;

/// <summary>
/// The content loading screen: the service's progress as a bar and a whole percentage that eases
/// towards it, "downloading" or "loading" as the service says, and a stall that lasts ten seconds
/// treated as a lost connection.
/// </summary>
public sealed class OtaLoadScreen : Behaviour
{
    public const float TIME_BEFORE_DISPLAYING_OFFLINE_MESSAGE = 10f;
    public static OtaLoadScreen? instance;

    public UILocTextLabel? downloadingText;
    public int downloadingLocIndex = TextRows.LoadDownloading;
    public int loadingLocIndex = TextRows.LoadLoading;
    public float loadPercent;
    public Text? loadPercentText;
    public KitProgressBar? bar;
    /// <summary>The pieces that only make sense once there is a percentage (the bar, the number, the label).</summary>
    public List<GameObject> percentPieces = new();
    public bool displayingLoading;
    public float timeSinceLastPercentChange;
    public int actualPercent;
    private int shownPercent = -1;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ResetForTests() => instance = null;

    public bool IsOpen => gameObject.activeSelf;

    /// <summary>With <paramref name="preJSON"/> only the busy look shows: there is no percentage before the list.</summary>
    public void Open(bool preJSON)
    {
        gameObject.SetActive(true);
        // Set both ways: a pre-list open that was cancelled must not leave the next download open without its numbers.
        ShowPercent(!preJSON);
    }

    public void Close()
    {
        ShowPercent(true);
        gameObject.SetActive(false);
    }

    public void CancelButtonPushed() => gameObject.SetActive(false);

    public bool PercentShown => percentPieces.Count == 0 || percentPieces[0].activeSelf;

    private void ShowPercent(bool on)
    {
        foreach (var piece in percentPieces) piece.SetActive(on);
    }

    protected override void OnEnable()
    {
        loadPercent = Progress;
        shownPercent = -1;
        timeSinceLastPercentChange = 0f;
        actualPercent = (int)(Progress * 100f);
        ShowNumber();
        UpdateLabel(force: true);
    }

    private static float Progress => AssetBundleLoader.Current is { } s ? Math.Clamp(s.nonTutorialLoadProgress, 0f, 1f) : 1f;

    protected override void Update()
    {
        UpdateLabel(force: false);
        float dt = Time.deltaTime;
        loadPercent = Ease(loadPercent, Progress, dt);
        ShowNumber();
        DetectStall(dt);
    }

    /// <summary>Moves a shown progress towards the real one, nine tenths of the gap a second.</summary>
    public static float Ease(float shown, float target, float dt) => shown + (target - shown) * (1f - MathF.Pow(0.1f, dt));

    /// <summary>A progress as the whole percentage players read ("100%" once under half a percent short).</summary>
    public static int WholePercent(float progress) => (int)MathF.Round(progress * 100f);

    private void ShowNumber()
    {
        int whole = WholePercent(loadPercent);
        bar?.SetValue(loadPercent, animate: false);
        if (whole == shownPercent || loadPercentText == null) return;
        shownPercent = whole;
        loadPercentText.text = NumberText.Get(whole) + "%";
    }

    private void UpdateLabel(bool force)
    {
        bool loading = AssetBundleLoader.Current?.displayLoadingInsteadOfDownloading ?? true;
        if (!force && loading == displayingLoading) return;
        displayingLoading = loading;
        if (downloadingText == null) return;
        downloadingText.CSVLineNo = loading ? loadingLocIndex : downloadingLocIndex;
        downloadingText.RefreshText();
    }

    private void DetectStall(float dt)
    {
        // A finished download sits at 100 for good: that is no lost connection.
        if (AssetBundleLoader.Current is not { } loader || loader.bundlesDownloaded) return;
        int percent = (int)(Progress * 100f);
        if (percent != actualPercent)
        {
            actualPercent = percent;
            timeSinceLastPercentChange = 0f;
            return;
        }
        if (timeSinceLastPercentChange >= TIME_BEFORE_DISPLAYING_OFFLINE_MESSAGE) return;
        timeSinceLastPercentChange += dt;
        if (timeSinceLastPercentChange <= TIME_BEFORE_DISPLAYING_OFFLINE_MESSAGE) return;
        if (AssetBundleLoader.Current is { } service) service.displayNoInternetMessage = true;
        OTAPopup.instance?.CheckForMessagesToDisplay(false, () => timeSinceLastPercentChange = 0f);
    }
}
