using LugnutRally.Engine.Core;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Scenes;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.Menus.Startup;

/// <summary>
/// The first scene's logo card: the studio logo, then the publisher's, then the menu loads under it
/// and the card fades away over the menu.
/// </summary>
public sealed class SplashScreenLoader : Behaviour
{
    public const float SecondLogoAt = 2.05f;
    public const float MenuAt = 4.05f;

    public static int screenFullWidth, screenFullHeight;
    public static float screenFullDpi;

    public GameObject? halvardLogo, wrenfieldLogo;
    public CanvasGroup? cg;
    /// <summary>The content's progress under the logos (opened at start).</summary>
    public OtaLoadScreen? loadScreen;
    public string menuScene = "MainMenu";
    public float startTime;
    public bool hasLoaded;

    protected override void Start()
    {
        cg ??= GetComponent<CanvasGroup>();
        startTime = Time.unscaledTime;
        StartupTiming.SplashShown();
        DontDestroyOnLoad(gameObject);
        loadScreen?.Open(!(ContentDelivery.AssetBundleLoader.Current?.jsonDownloaded ?? true));
        screenFullWidth = Screen.width;
        screenFullHeight = Screen.height;
        screenFullDpi = Screen.dpi;
        // A phone this tall drew at half resolution; a desktop window keeps the size the player gave it.
    }

    public static void ResetForTests()
    {
        screenFullWidth = screenFullHeight = 0;
        screenFullDpi = 0f;
    }

    protected override void Update()
    {
        float t = Time.unscaledTime - startTime;
        // The numbers join the busy lugnut once the list says how much there is to fetch.
        if (loadScreen is { IsOpen: true, PercentShown: false } && ContentDelivery.AssetBundleLoader.Current is { jsonDownloaded: true }) loadScreen.Open(false);
        if (!hasLoaded && t > SecondLogoAt)
        {
            halvardLogo?.SetActive(true);
            wrenfieldLogo?.SetActive(false);
        }
        if (!hasLoaded && t > MenuAt)
        {
            hasLoaded = true;
            SceneManager.LoadScene(menuScene);
            return;
        }
        if (!hasLoaded || cg == null) return;
        cg.alpha -= 2f * Time.unscaledDeltaTime;
        if (cg.alpha < 0.01f) Destroy(gameObject);
    }
}
