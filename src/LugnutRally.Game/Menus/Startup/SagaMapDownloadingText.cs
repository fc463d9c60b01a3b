using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Menus.Startup;

/// <summary>
/// The small "downloading" note on the saga map: its children show while the rest of the game is
/// still coming in, with an eased whole percentage, and hide whenever there is nothing to say or
/// something it must not cover is up.
/// </summary>
public sealed class SagaMapDownloadingText : Behaviour
{
    public Text? percentText;
    public List<GameObject> objectsToEnableWhileDownloading = new();
    public float loadPercent;
    public List<GameObject> exclusionObjects = new();
    private int shownPercent = -1;

    protected override void Start()
    {
        objectsToEnableWhileDownloading.Clear();
        for (int i = 0; i < transform.childCount; i++) objectsToEnableWhileDownloading.Add(transform.GetChild(i).gameObject);
        loadPercent = Progress;
    }

    private static float Progress => AssetBundleLoader.Current is { } s ? Math.Clamp(s.nonTutorialLoadProgress, 0f, 1f) : 1f;

    /// <summary>Whether there is a download worth telling about.</summary>
    public static bool Downloading(AssetBundleLoader? s) =>
        s != null && !s.bundlesDownloaded && !s.displayNoInternetMessage && !s.displayDownloadConfirmationMessage
        && !s.displayLoadingInsteadOfDownloading && s.jsonDownloaded && !(OtaLoadScreen.instance?.IsOpen ?? false);

    protected override void Update()
    {
        if (!Downloading(AssetBundleLoader.Current))
        {
            SetChildren(false);
            return;
        }
        SetChildren(!exclusionObjects.Any(o => o != null && IsAlive(o) && o.activeInHierarchy));
        loadPercent = OtaLoadScreen.Ease(loadPercent, Progress, Time.deltaTime);
        int whole = OtaLoadScreen.WholePercent(loadPercent);
        if (whole == shownPercent || percentText == null) return;
        shownPercent = whole;
        percentText.text = NumberText.Get(whole) + "%";
    }

    private void SetChildren(bool on)
    {
        foreach (var child in objectsToEnableWhileDownloading) child.SetActive(on);
    }
}
