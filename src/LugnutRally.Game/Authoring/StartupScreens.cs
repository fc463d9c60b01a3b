/*
 * Builds in code the interface shown around loading: the splash and interim scenes, the cover over
 * a level start, the content loading screen and the content popup. Each builder lays out its
 * pieces with Kit, adds the behaviour that runs them and fills in that behaviour's fields, leaving
 * later showing and hiding to it or to the caller. BuildSplash reuses BuildLoadScreen in its form
 * without a dimmer. BusySpin and PopIn animate the pieces on unscaled time, so they still move
 * when the time scale is zero.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Menus;
using LugnutRally.Game.Menus.Startup;
using LugnutRally.Game.Ui;
using static LugnutRally.Game.Localisation.TextRows;
using static LugnutRally.Game.Menus.Startup.OTAPopup;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The start-up scenes ("Splash", "Interum") and the screens the menu scene carries for content: the
/// loading screen, the content popup and the cover that fades over a level start.
/// </summary>
public static class StartupScreens
{
    public const string SplashName = "Splash";

    public static void BuildSplash(Engine.Scenes.Scene scene)
    {
        // Icons and the localisation manager come first, since the logos below ask for icons and
        // text rows as they are built.
        Icons.Register();
        Localisation.LocManager.CreateInScene();
        var canvas = Kit.Canvas("SplashCanvas", sortingOrder: 800);
        var root = canvas.transform;
        // The group sits on the canvas itself, so the loader's one alpha covers the backdrop, both
        // logos and the loading screen together.
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        Backdrop(root, "Background");
        var studio = Logo(root, "StudioLogo", SplashStudio, IconId.Car, ColorRole.Accent);
        var publisher = Logo(root, "PublisherLogo", SplashPublisher, IconId.Trophy, ColorRole.Lugnut);
        // Both logos are built at the same centre spot, so only one may be active at a time or
        // they would overlap. PopIn restarts on enable, so the publisher still pops when it is
        // switched on later.
        publisher.SetActive(false);
        var splash = canvas.gameObject.AddComponent<SplashScreenLoader>();
        splash.cg = group;
        splash.loadScreen = BuildLoadScreen(root, overlay: false);
        // The studio shows first, then the publisher.
        splash.wrenfieldLogo = studio;
        splash.halvardLogo = publisher;
    }

    /// <summary>
    /// Returns the holder rather than the badge, so switching it on or off takes badge, icon and
    /// name together, and PopIn scales them as one.
    /// </summary>
    private static GameObject Logo(Transform root, string name, int row, IconId icon, ColorRole colour)
    {
        var holder = Kit.Rect(root, name, Place.Centre(0f, 40f), new Vector2(460f, 360f));
        // The corner radius of 95 is half the 190 side, which rounds the square panel into a
        // circle.
        var badge = Kit.Panel(holder.transform, "Badge", Place.Centre(0f, 70f), new Vector2(190f, 190f), ColorRole.SurfaceRaised, 95f);
        Kit.Icon(badge.transform, "Icon", icon, Place.Centre(), 120f).color = Theme.Color(colour);
        Kit.Label(holder.transform, "Name", row, Place.Centre(0f, -90f), new Vector2(440f, 70f), TextRole.Title, colour, upperCase: true);
        holder.gameObject.AddComponent<PopIn>();
        return holder.gameObject;
    }

    /// <summary>A full-screen fill in the theme's background colour.</summary>
    public static Image Backdrop(Transform root, string name)
    {
        var bg = Kit.Stretch(root, name, -4f).gameObject.AddComponent<Image>();
        bg.color = Theme.Color(ColorRole.Background);
        bg.cornerRadius = 0f;
        return bg;
    }

    /// <summary>
    /// The canvas carries only a backdrop; InterimScene runs on an object of its own, outside the
    /// canvas.
    /// </summary>
    public static void BuildInterim(Engine.Scenes.Scene scene)
    {
        var canvas = Kit.Canvas("InterimCanvas");
        Backdrop(canvas.transform, "Background");
        new GameObject("InterimScene").AddComponent<InterimScene>();
    }

    /// <summary>The cover that fades in over a level start and out over the race; inactive until the start.</summary>
    public static GameObject BuildLoadingCover()
    {
        var canvas = Kit.Canvas("LoadingCover", sortingOrder: 900);
        var fill = Kit.Stretch(canvas.transform, "Cover", -4f);
        var img = fill.gameObject.AddComponent<Image>();
        img.color = Theme.Color(ColorRole.Background);
        img.cornerRadius = 0f;
        var group = fill.gameObject.AddComponent<CanvasGroup>();
        // The cover starts hidden twice over, by zero alpha and by the inactive canvas below: the
        // canvas has to be activated before a rise in alpha can show.
        group.alpha = 0f;
        var spinner = Kit.Icon(fill.transform, "Spinner", IconId.Lugnut, Place.Centre(), 110f);
        spinner.gameObject.AddComponent<BusySpin>();
        // The fader lives on the fill, a child of the returned canvas, so it gets no updates until
        // the caller activates that canvas.
        fill.gameObject.AddComponent<LoadingFader>().cg = group;
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    /// <summary>The content loading screen: busy lugnut, label, bar and percentage.</summary>
    /// <param name="overlay">Over the menu on a card and a dimmer; else along the bottom of the splash.</param>
    public static OtaLoadScreen BuildLoadScreen(Transform parent, bool overlay = true)
    {
        var root = Kit.Stretch(parent, "OtaLoadScreen");
        // Switched off before OtaLoadScreen is added, so the component does not wake with its
        // fields still empty. The screen is returned inactive.
        root.gameObject.SetActive(false);
        if (overlay) Kit.Dimmer(root.transform);
        // Both forms of the card measure 460 by 300, so the placements below serve either one. The
        // splash form drops outline, shadow and rounding and takes the background colour, which
        // makes it blend into the backdrop.
        var card = overlay
            ? Kit.Panel(root.transform, "Card", Place.Centre(0f, -40f), new Vector2(460f, 300f), ColorRole.Surface, Theme.Radius.Large)
            : Kit.Panel(root.transform, "Card", Place.Bottom(Theme.SafeMargin.Bottom + 150f), new Vector2(460f, 300f), ColorRole.Background, 0f, outline: false, shadow: false);
        var spinner = Kit.Icon(card.transform, "Spinner", IconId.Lugnut, Place.Top(-70f), 96f);
        spinner.gameObject.AddComponent<BusySpin>();
        var label = Kit.Label(card.transform, "Label", LoadLoading, Place.Centre(0f, -8f), new Vector2(420f, 50f), TextRole.Title, ColorRole.Text, upperCase: true);
        var bar = Kit.ProgressBar(card.transform, "Bar", Place.Bottom(78f), new Vector2(400f, 34f), ColorRole.Success, 0f);
        var percent = Kit.Text(card.transform, "Percent", Place.Bottom(34f), new Vector2(200f, 40f), TextRole.Counter, ColorRole.TextMuted);
        var screen = root.gameObject.AddComponent<OtaLoadScreen>();
        screen.downloadingText = label.GetComponent<Localisation.UILocTextLabel>();
        screen.loadPercentText = percent;
        screen.bar = bar;
        // The spinner is left out of this list, so hiding the listed pieces leaves it turning.
        screen.percentPieces = [bar.gameObject, percent.gameObject, label.gameObject];
        return screen;
    }

    /// <summary>The content popup: a mask and one card per message, each with its buttons.</summary>
    public static OTAPopup BuildPopup(Transform parent)
    {
        var root = Kit.Stretch(parent, "OTAPopup");
        var mask = Kit.Dimmer(root.transform, "Mask").gameObject;
        // Creation publishes the popup and hides the mask, so it wakes only once its cards are in.
        root.gameObject.SetActive(false);
        var popup = root.gameObject.AddComponent<OTAPopup>();
        popup.mask = mask;
        popup.appUpdateRequired = Card(root, popup, "AppUpdateRequired", OtaUpdateTitle, OtaUpdateText, OtaUpdateButton, -1, IconId.Globe);
        popup.offline = Card(root, popup, "Offline", OtaOfflineTitle, OtaOfflineText, CommonYes, -1, IconId.Globe);
        popup.offlineTutorial = Card(root, popup, "OfflineTutorial", OtaOfflineTitle, OtaOfflineTutorialText, CommonYes, OtaLater, IconId.Globe);
        popup.downloadRequiredTutorial = Card(root, popup, "DownloadRequiredTutorial", OtaDownloadTitle, OtaDownloadTutorialText, OtaDownloadButton, OtaLater, IconId.Box);
        popup.downloadRequired = Card(root, popup, "DownloadRequired", OtaDownloadTitle, OtaDownloadText, OtaDownloadButton, OtaLater, IconId.Box);
        // Waking the popup here leaves its cards hidden, as Card switches each one off before
        // returning it.
        root.gameObject.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Builds one message card and returns it inactive. A negative row for "no" means the card has
    /// no such button. The cards share the popup's three handlers, which receive nothing from here
    /// about the card they were called from, so the popup itself has to know which message is open.
    /// </summary>
    private static GameObject Card(UIRect root, OTAPopup popup, string name, int title, int body, int yes, int no, IconId icon)
    {
        var card = Kit.Card(root.transform, name, title, Place.Centre(), new Vector2(480f, 460f));
        Kit.Icon(card.transform, "Icon", icon, Place.Top(-136f), 84f);
        Kit.Label(card.transform, "Body", body, Place.Centre(0f, -20f), new Vector2(420f, 150f), TextRole.Body, ColorRole.TextMuted);
        if (no >= 0)
        {
            // With two buttons, No sits 112 left of centre and Yes 112 right; a lone Yes stays
            // centred at the same height.
            Kit.Button(card.transform, "No", no, Place.Bottom(Theme.Space.L + 36f, -112f), popup.NegativeButton, ButtonStyle.Secondary, null, Theme.Size.SmallButton);
            var y = Kit.Button(card.transform, "Yes", yes, Place.Bottom(Theme.Space.L + 36f, 112f), popup.AffirmativeButton, ButtonStyle.Primary, null, Theme.Size.SmallButton);
            y.GetComponent<Focusable>()!.preferred = true;
        }
        else
        {
            var y = Kit.Button(card.transform, "Yes", yes, Place.Bottom(Theme.Space.L + 36f), popup.AffirmativeButton, ButtonStyle.Primary, null, Theme.Size.SmallButton);
            y.GetComponent<Focusable>()!.preferred = true;
        }
        card.gameObject.AddComponent<FocusScope>().onBack = popup.BackButton;
        card.gameObject.AddComponent<PopIn>();
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}

/// <summary>Turns a busy indicator.</summary>
public sealed class BusySpin : Behaviour
{
    /// <summary>
    /// At 240 degrees a second a full turn takes 1.5 s; the sign sets the direction about Z.
    /// </summary>
    public float degreesPerSecond = -240f;
    private float angle;

    protected override void Update()
    {
        angle += degreesPerSecond * Time.unscaledDeltaTime;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }
}

/// <summary>Scales a piece up with a little overshoot each time it is shown.</summary>
public sealed class PopIn : Behaviour
{
    /// <summary>
    /// Progress of the pop from 0 to 1; at 1 the scale is settled and Update does nothing more.
    /// </summary>
    private float t;

    protected override void OnEnable()
    {
        t = 0f;
        // Applied at once, so a piece shown again does not flash at its old full size before the
        // first Update.
        Apply();
    }

    protected override void Update()
    {
        if (t >= 1f) return;
        // Theme.Motion.Normal is the length of the pop in seconds. The clamp ends it exactly at 1
        // however long the last frame was.
        t = MathF.Min(1f, t + Time.unscaledDeltaTime / Theme.Motion.Normal);
        Apply();
    }

    private void Apply()
    {
        // An ease-out from 0.8 to 1 plus a sine bump that is zero at both ends. At t = 0 the scale
        // is 0.8, at 0.5 it is 0.8 + 0.15 + 0.06 = 1.01, it peaks near 1.03 around t = 0.71 and
        // settles at 1.
        float s = 0.8f + 0.2f * (1f - (1f - t) * (1f - t)) + 0.06f * MathF.Sin(t * MathF.PI);
        transform.localScale = new Vector3(s, s, 1f);
    }
}
