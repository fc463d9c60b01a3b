/*
 * Lays out a sheet of kit pieces on one canvas and then animates it. Build creates everything in a
 * single pass with counters, stars and progress at zero, then hands the pieces to a GalleryShow
 * component added to the canvas object. From then on its Update drives the show by clock time:
 * first it sets the values, then, if the step asks for it, it turns on the focus highlight. The
 * step text comes from an environment variable read once at the end of Build.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The check scene for the screen kit: every piece and every icon on the portrait canvas. Captions
/// are set directly (it is a designer's sheet, not a player screen). The smoke run may set
/// LUGNUT_GALLERY_STEP to "modal" to open the confirm dialog, or "focus" to show the focus highlight.
/// </summary>
public static class UiGallery
{
    public const string Name = "UiGallery";
    public const string StepVariable = "LUGNUT_GALLERY_STEP";

    public static void Build(Engine.Scenes.Scene scene)
    {
        Icons.Register();
        var canvas = Kit.Canvas("GalleryCanvas");
        var root = canvas.transform;
        var bg = Kit.Stretch(root, "Background").gameObject.AddComponent<Image>();
        bg.color = Theme.Color(ColorRole.Background);
        bg.cornerRadius = 0f;

        var bar = Kit.CurrencyBar(root, 0, 0, 5, 5);

        var title = Kit.Text(root, "Title", Place.Top(-118f), new Vector2(500f, 60f), TextRole.Title, ColorRole.Accent);
        title.text = "SCREEN KIT";

        // Every icon with its name.
        var icons = Enum.GetValues<IconId>();
        // Seven columns 72 apart run from x = -216 to 216, centred on the canvas. Integer division
        // picks the row, so i = 9 lands in column 2 of row 1, at x = -72, y = -258, with its
        // caption at y = -296. The grid grows downwards as icon values are added.
        const int columns = 7;
        for (int i = 0; i < icons.Length; i++)
        {
            float x = -216f + (i % columns) * 72f, y = -180f - (i / columns) * 78f;
            Kit.Icon(root, icons[i].ToString(), icons[i], Place.Top(y, x), 54f);
            var cap = Kit.Text(root, icons[i] + "Caption", Place.Top(y - 38f, x), new Vector2(72f, 18f), TextRole.Caption, ColorRole.TextMuted);
            cap.maxSize = 12f;
            cap.text = icons[i].ToString();
        }

        var play = Kit.Button(root, "Play", -1, Place.Centre(-100f, -40f), null, ButtonStyle.Primary, IconId.Play, new Vector2(230f, 80f));
        Caption(play, "PLAY");
        var garage = Kit.Button(root, "Garage", -1, Place.Centre(136f, -40f), null, ButtonStyle.Secondary, IconId.Car, new Vector2(210f, 80f));
        Caption(garage, "GARAGE");
        var locked = Kit.Button(root, "Locked", -1, Place.Centre(-100f, -132f), null, ButtonStyle.Primary, IconId.Lock, new Vector2(230f, 80f));
        Caption(locked, "LOCKED");
        Kit.SetInteractable(locked, false);
        var quit = Kit.Button(root, "Quit", -1, Place.Centre(136f, -132f), null, ButtonStyle.Danger, IconId.Close, new Vector2(210f, 80f));
        Caption(quit, "QUIT");

        // Six buttons 82 apart starting at -205 end at +205, so the row is centred; another entry
        // needs a new start offset.
        IconId[] chrome = [IconId.Pause, IconId.Gear, IconId.Back, IconId.SoundOn, IconId.MusicOn, IconId.Globe];
        for (int i = 0; i < chrome.Length; i++)
            Kit.IconButton(root, "Icon" + chrome[i], chrome[i], Place.Centre(-205f + i * 82f, -212f), null, 60f);

        var card = Kit.Card(root, "Card", -1, Place.Bottom(122f), new Vector2(500f, 210f));
        // The title is reached by its child path, here and for the dialog below. The
        // null-forgiving marks check nothing at run time, so renaming a child in the kit makes
        // Build throw instead of leaving a caption blank.
        Kit.SetCaption(card.transform.Find("TitleBand/Title")!.gameObject.GetComponent<Text>()!, "RACE RESULTS");
        var stars = Kit.Stars(card.transform, "Stars", Place.Centre(-120f, 8f), 3, 0, 56f);
        var pill = Kit.CounterPill(card.transform, "Reward", IconId.Lugnut, Place.Centre(120f, 8f), 0, 180f);
        var progress = Kit.ProgressBar(card.transform, "Progress", Place.Bottom(36f), new Vector2(440f, 28f), ColorRole.Success, 0f);

        var toast = Kit.Toast(root);
        var dialog = Kit.Confirm(root, "Confirm", -1, -1, -1, -1);
        Kit.SetCaption(dialog.transform.Find("Card/TitleBand/Title")!.gameObject.GetComponent<Text>()!, "QUIT RACE?");
        Kit.SetCaption(dialog.transform.Find("Card/Body")!.gameObject.GetComponent<Text>()!, "Your lugnuts from this race will be lost.");
        Caption(dialog.transform.Find("Card/Yes")!.gameObject.GetComponent<KitButton>()!, "YES");
        Caption(dialog.transform.Find("Card/No")!.gameObject.GetComponent<KitButton>()!, "NO");
        // Wired here rather than beside the button because the handler captures the dialog, which
        // has to be created first.
        quit.button!.onClick.AddListener(() => dialog.Open(null));

        var show = root.gameObject.AddComponent<GalleryShow>();
        show.bar = bar;
        show.stars = stars;
        show.pill = pill;
        show.progress = progress;
        show.toast = toast;
        show.dialog = dialog;
        show.focusOn = play.GetComponent<Focusable>();
        // An unset variable becomes an empty string, which matches neither step, so just the timed
        // value changes and the toast run.
        show.step = Environment.GetEnvironmentVariable(StepVariable) ?? "";
    }

    private static void Caption(KitButton b, string caption) => Kit.SetCaption(b.label!, caption);
}

/// <summary>Runs the gallery's pieces: counters count up, stars pop in, the bar fills, a toast shows.</summary>
public sealed class GalleryShow : Behaviour
{
    public CurrencyBar? bar;
    public StarRow? stars;
    public CountUpNumber? pill;
    public KitProgressBar? progress;
    public Toast? toast;
    public ConfirmDialog? dialog;
    public Focusable? focusOn;
    public string step = "";
    /// <summary>
    /// Moves forwards only: 0 is waiting, 1 means the values were set, 2 means focus was placed.
    /// Without a focus step it stays at 1.
    /// </summary>
    private int stage;

    protected override void Update()
    {
        // Compared as an absolute time, with no start time subtracted. If the clock is already
        // past 0.8 at the first Update, both stages run in that same frame.
        float t = Time.unscaledTime;
        if (stage == 0 && t > 0.3f)
        {
            stage = 1;
            bar?.Lugnuts.SetValue(12500);
            bar?.Bolts.SetValue(340);
            pill?.SetValue(2750);
            progress?.SetValue(0.72f);
            stars?.SetStars(2);
            toast?.ShowText("Daily reward collected!");
            if (step == "modal") dialog?.Open(null);
        }
        // A missing navigator leaves the stage at 1, so the check is repeated every frame until
        // one exists.
        if (stage == 1 && t > 0.8f && (step == "focus" || step == "modal") && FocusNavigator.instance is { } nav)
        {
            stage = 2;
            nav.showing = true;
            // The modal step clears the current item instead of choosing the play button, which
            // lies outside the dialog; the check below then picks the dialog's Yes button.
            nav.SetCurrent(step == "modal" ? null : focusOn);
        }
        // Not limited to one run: in the modal step, Yes is selected again in any later frame that
        // finds nothing current. A child that cannot be found passes null and is looked for again
        // next frame.
        if (step == "modal" && FocusNavigator.instance is { current: null } n2 && stage == 2)
            n2.SetCurrent(dialog?.transform.Find("Card/Yes")?.gameObject.GetComponent<Focusable>());
    }
}
