/*
 * Builds the game's interface in code: each builder creates an object under a parent, adds and
 * wires its components from the theme, and returns the part the caller drives later. Small
 * builders such as Rect, Skin, Text and Icon are combined into buttons, cards and pills, and those
 * into the currency bar and the confirm dialog. A screen starts with Canvas, which also sees to it
 * that a focus navigator exists. Theme colours and sizes are copied in at build time, and nothing
 * here applies them again later. Toasts and dialogs come back inactive, to be opened through their
 * own components.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Localisation;

namespace LugnutRally.Game.Ui;

/// <summary>Where a piece sits: an anchor in its parent (0..1 each way) and an offset from it, in canvas units.</summary>
public readonly record struct Place(Vector2 Anchor, Vector2 Offset)
{
    public static Place Centre(float x = 0f, float y = 0f) => new(new(0.5f, 0.5f), new(x, y));
    /// <summary>
    /// Takes y before x, unlike Centre and At. Offsets count up and to the right, so a piece hangs
    /// below the top edge with a negative y: Top(-20f, 30f) is 20 under the edge and 30 right of
    /// the middle. The builders here add half a piece's own size when it has to clear an edge.
    /// </summary>
    public static Place Top(float y = 0f, float x = 0f) => new(new(0.5f, 1f), new(x, y));
    /// <summary>
    /// Also y first; here a positive y lifts the piece into its parent.
    /// </summary>
    public static Place Bottom(float y = 0f, float x = 0f) => new(new(0.5f, 0f), new(x, y));
    public static Place At(float ax, float ay, float x = 0f, float y = 0f) => new(new(ax, ay), new(x, y));
}

/// <summary>The currency bar's three counters.</summary>
public sealed record CurrencyBar(UIRect Root, CountUpNumber Lugnuts, CountUpNumber Bolts, CountUpNumber Fuel);

/// <summary>
/// Builds every screen's pieces from the theme's roles. Player-visible words are rows of the text
/// table (a <see cref="UILocTextLabel"/> on the text); numbers are set by the counters.
/// </summary>
public static class Kit
{
    /// <summary>A portrait canvas (540 × 960 reference) kept whole on any window, with focus navigation in its scene.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UIRect>();
        var canvas = go.AddComponent<Canvas>();
        canvas.referenceResolution = Theme.ReferenceResolution;
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasFit>();
        // Called by hand once the reference resolution is set, so the canvas is already fitted
        // when the caller starts adding pieces.
        CanvasFit.Fit(canvas);
        // Every canvas asks for the navigator, but a living one is reused, so calling this for
        // each screen is cheap.
        EnsureFocus();
        return canvas;
    }

    /// <summary>The scene's focus navigator and its highlight (on a canvas above everything).</summary>
    public static FocusNavigator EnsureFocus()
    {
        // The static reference can outlive the engine object it points to, so a null check is not
        // enough; a destroyed navigator is replaced by a new one.
        if (FocusNavigator.instance is { } existing && EngineObject.IsAlive(existing)) return existing;
        var go = new GameObject("Focus");
        go.AddComponent<UIRect>();
        // Do not build this through the Canvas method: that ends by calling EnsureFocus, and with
        // no navigator in place yet the two would call each other without end.
        var canvas = go.AddComponent<Canvas>();
        canvas.referenceResolution = Theme.ReferenceResolution;
        // Screens must keep their sorting order below this, or they would cover the highlight.
        canvas.sortingOrder = 1000;
        go.AddComponent<CanvasFit>();
        var nav = go.AddComponent<FocusNavigator>();
        nav.canvas = canvas;
        var hl = UIRect.Create("Highlight", go.transform, Vector2.Zero, Vector2.Zero, new Vector2(100f));
        var ring = hl.gameObject.AddComponent<Image>();
        // A clear fill leaves just the outline showing as a ring, and with raycasts off it does
        // not catch taps meant for the control under it.
        ring.color = Vector4.Zero;
        ring.raycastTarget = false;
        ring.cornerRadius = Theme.Radius.Medium + 6f;
        ring.outlineWidth = 5f;
        ring.outlineColor = Theme.Color(ColorRole.Focus);
        // Starts hidden, since nothing has focus yet; the navigator gets both the rect and its
        // image below.
        hl.gameObject.SetActive(false);
        nav.highlight = hl;
        nav.ring = ring;
        return nav;
    }

    public static UIRect Rect(Transform parent, string name, Place place, Vector2 size) =>
        UIRect.Create(name, parent, place.Anchor, place.Offset, size);

    /// <summary>
    /// The inset applies to each side; a negative one reaches beyond the parent, as Dimmer uses.
    /// </summary>
    public static UIRect Stretch(Transform parent, string name, float inset = 0f) => UIRect.CreateStretched(name, parent, inset);

    /// <summary>A rounded box of a colour role, outlined and shadowed as the theme says.</summary>
    public static Image Panel(Transform parent, string name, Place place, Vector2 size, ColorRole fill = ColorRole.Surface,
        float radius = Theme.Radius.Medium, bool outline = true, bool shadow = true)
    {
        var r = Rect(parent, name, place, size);
        return Skin(r.gameObject.AddComponent<Image>(), fill, radius, outline, shadow);
    }

    /// <summary>
    /// Only switches things on: with outline or shadow false, those fields keep whatever the image
    /// already had, so reskinning an image does not clear them. Returns the same image so a builder
    /// can add the component and skin it in one expression.
    /// </summary>
    public static Image Skin(Image img, ColorRole fill, float radius, bool outline = true, bool shadow = true)
    {
        img.color = Theme.Color(fill);
        img.cornerRadius = radius;
        if (outline) { img.outlineWidth = Theme.OutlineWidth; img.outlineColor = Theme.Color(ColorRole.Outline); }
        if (shadow) { img.shadowOffset = Theme.ShadowOffset; img.shadowColor = Theme.Color(ColorRole.Shadow); img.shadowSoftness = Theme.ShadowSoftness; }
        return img;
    }

    /// <summary>A text of one row of the text table (row &lt; 0: filled in later, by <see cref="SetRow"/>).</summary>
    public static Text Label(Transform parent, string name, int row, Place place, Vector2 size, TextRole role = TextRole.Body,
        ColorRole color = ColorRole.Text, TextAnchor align = TextAnchor.MiddleCenter, bool upperCase = false)
    {
        var text = Text(parent, name, place, size, role, color, align);
        if (row >= 0) SetRow(text, row, upperCase);
        return text;
    }

    /// <summary>Shows a row of the text table on a text, now and whenever the language changes.</summary>
    public static UILocTextLabel SetRow(Text text, int row, bool upperCase = false)
    {
        // Reuses the label already on the text, so showing another row replaces the first instead
        // of leaving two components writing to one text.
        var label = text.GetComponent<UILocTextLabel>() ?? text.gameObject.AddComponent<UILocTextLabel>();
        label.CSVLineNo = row;
        label.forceUpperCase = upperCase;
        // The row and casing are set after the component was added, so the text has to be
        // refreshed by hand to show them at once.
        label.RefreshText();
        return label;
    }

    /// <summary>A text whose content is set by code (numbers); never for words.</summary>
    public static Text Text(Transform parent, string name, Place place, Vector2 size, TextRole role = TextRole.Body,
        ColorRole color = ColorRole.Text, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var r = Rect(parent, name, place, size);
        var t = r.gameObject.AddComponent<Text>();
        t.fontSize = Theme.FontSize(role);
        t.bestFit = true;
        t.maxSize = t.fontSize;
        // The role's size is the ceiling and the text may shrink to 12 to fit its box. A role
        // smaller than 12 uses its own size as the floor too, so the minimum cannot exceed the
        // maximum.
        t.minSize = MathF.Min(t.fontSize, 12f);
        t.alignment = align;
        t.color = Theme.Color(color);
        // Text often lies on a button; left as a raycast target it could take the tap instead.
        t.raycastTarget = false;
        return t;
    }

    public static Image Icon(Transform parent, string name, IconId icon, Place place, float size)
    {
        var r = Rect(parent, name, place, new Vector2(size));
        var img = r.gameObject.AddComponent<Image>();
        // Only the name is stored here; the pixels come from the provider that Icons.Register
        // installs.
        img.sprite = Icons.SpriteName(icon);
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// Danger borrows the outline colour for its lip. Secondary, Icon and any other style share the
    /// last case.
    /// </summary>
    private static (ColorRole Face, ColorRole Lip, ColorRole Text) StyleRoles(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (ColorRole.Primary, ColorRole.PrimaryDark, ColorRole.TextOnPrimary),
        ButtonStyle.Danger => (ColorRole.Danger, ColorRole.Outline, ColorRole.TextOnDanger),
        _ => (ColorRole.Secondary, ColorRole.SecondaryDark, ColorRole.TextOnSecondary),
    };

    /// <summary>
    /// A big button: face over a darker lip, label from a row (row &lt; 0: none), optional icon left of
    /// the label (or alone). Clicks run <paramref name="onClick"/>; focus navigation reaches it.
    /// </summary>
    public static KitButton Button(Transform parent, string name, int row, Place place, Action? onClick = null,
        ButtonStyle style = ButtonStyle.Primary, IconId? icon = null, Vector2? size = null)
    {
        // An explicit size wins; otherwise an icon button is a square and the rest take the
        // theme's button size.
        var sz = size ?? (style == ButtonStyle.Icon ? new Vector2(Theme.Size.IconButton) : Theme.Size.Button);
        var root = Rect(parent, name, place, sz);
        var go = root.gameObject;
        var roles = StyleRoles(style);
        // Half the height as radius turns a square icon button into a circle.
        float radius = style == ButtonStyle.Icon ? sz.Y * 0.5f : Theme.Radius.Medium;

        var lipRect = UIRect.CreateStretched("Lip", root.transform);
        // Lip and face are the same size, so it is this downward shift that shows a strip of lip
        // below the face. The lip is created first and therefore lies behind, and it carries the
        // shadow for both.
        lipRect.anchoredPosition = new Vector2(0f, -Theme.ButtonLip);
        var lip = Skin(lipRect.gameObject.AddComponent<Image>(), roles.Lip, radius, outline: true, shadow: true);
        var faceRect = UIRect.CreateStretched("Face", root.transform);
        var face = Skin(faceRect.gameObject.AddComponent<Image>(), roles.Face, radius, outline: true, shadow: false);
        // A soft top-half shine sells the face as raised.
        var shine = UIRect.Create("Shine", faceRect.transform, new Vector2(0f, 0.5f), Vector2.One, Vector2.Zero, new Vector2(-2f * Theme.Space.S, -Theme.Space.S));
        var shineImg = shine.gameObject.AddComponent<Image>();
        shineImg.color = new Vector4(1f, 1f, 1f, 0.16f);
        // The shine is inset by S from the face's sides, so its corner radius shrinks by the same
        // amount, but not below zero.
        shineImg.cornerRadius = MathF.Max(0f, radius - Theme.Space.S);
        shineImg.raycastTarget = false;

        var button = go.AddComponent<Button>();
        // The press tint goes to the face alone, so the lip keeps its colour.
        button.targetGraphic = face;
        button.pressedColor = new Vector4(0.85f, 0.85f, 0.85f, 1f);
        // A white tint changes nothing: the greyed look is left to ApplyLook, and a second tint
        // here would darken it further.
        button.disabledColor = Vector4.One;
        go.AddComponent<Focusable>();
        var kb = go.AddComponent<KitButton>();
        kb.style = style;
        kb.button = button;
        kb.face = face;
        kb.lip = lip;
        // The normal colours are kept on the component, so that the look can return to them after
        // the button was greyed out.
        kb.faceColor = face.color;
        kb.lipColor = lip.color;
        kb.labelColor = Theme.Color(roles.Text);
        if (onClick != null) button.onClick.AddListener(onClick);

        // An icon button gets no label, even if a row is passed.
        bool hasLabel = style != ButtonStyle.Icon;
        if (icon is { } id)
        {
            // On a button 100 high the icon is 56 beside a label and 62 alone.
            float iconSize = sz.Y * (hasLabel ? 0.56f : 0.62f);
            var iconPlace = hasLabel ? Place.At(0f, 0.5f, Theme.Space.L + iconSize * 0.5f, 0f) : Place.Centre();
            kb.icon = Icon(faceRect.transform, "Icon", id, iconPlace, iconSize);
        }
        if (hasLabel)
        {
            // The room taken by the icon and its margin; the 0.56 must match the factor used for
            // the icon size above.
            float left = icon != null ? sz.Y * 0.56f + Theme.Space.L : 0f;
            // Stretched over the face, then narrowed by left and shifted by half of it, so only
            // the left edge moves: with left at 60, the width drops by 60 and the centre goes 30
            // right, leaving the right edge in place. A further M on each side keeps words off the
            // rim.
            var labelRect = UIRect.Create("Label", faceRect.transform, Vector2.Zero, Vector2.One, new Vector2(left * 0.5f, 0f), new Vector2(-left - 2f * Theme.Space.M, -Theme.Space.S));
            var t = labelRect.gameObject.AddComponent<Text>();
            t.fontSize = Theme.FontSize(TextRole.Button);
            t.bestFit = true;
            t.maxSize = t.fontSize;
            t.minSize = 12f;
            t.alignment = TextAnchor.MiddleCenter;
            t.color = kb.labelColor;
            t.raycastTarget = false;
            // Without a row the text stays empty but exists, so kb.label can still be filled in by
            // code.
            if (row >= 0)
            {
                var label = labelRect.gameObject.AddComponent<UILocTextLabel>();
                label.CSVLineNo = row;
                label.forceUpperCase = true;
                label.RefreshText();
            }
            kb.label = t;
        }
        // Comes last, when the face, lip, icon, label and normal colours have been assigned.
        kb.ApplyLook(true);
        return kb;
    }

    /// <summary>
    /// With no size given, null is passed on and Button picks the theme's icon size.
    /// </summary>
    public static KitButton IconButton(Transform parent, string name, IconId icon, Place place, Action? onClick = null, float? size = null) =>
        Button(parent, name, -1, place, onClick, ButtonStyle.Icon, icon, size is { } s ? new Vector2(s) : null);

    /// <summary>Greys a button out (it stops taking taps and focus) or brings it back.</summary>
    public static void SetInteractable(KitButton b, bool on)
    {
        // Use this instead of setting interactable directly: the button's state and its look are
        // separate and have to change together.
        if (b.button != null) b.button.interactable = on;
        b.ApplyLook(on);
    }

    /// <summary>The name of a card's title band (a toast keeps clear of it).</summary>
    public const string TitleBandName = "TitleBand";

    /// <summary>A card with a title row across its top; returns the card (content goes below the title).</summary>
    public static Image Card(Transform parent, string name, int titleRow, Place place, Vector2 size)
    {
        var card = Panel(parent, name, place, size, ColorRole.Surface, Theme.Radius.Large);
        // The band is 60 high and its middle lies M + 30 below the card's top, which leaves a gap
        // of M above it and, through the width, on both sides.
        var band = Panel(card.transform, TitleBandName, Place.Top(-Theme.Space.M - 30f), new Vector2(size.X - 2f * Theme.Space.M, 60f), ColorRole.SurfaceRaised, Theme.Radius.Medium, outline: false, shadow: false);
        Label(band.transform, "Title", titleRow, Place.Centre(), new Vector2(size.X - 4f * Theme.Space.M, 52f), TextRole.Title, ColorRole.Text, upperCase: true);
        return card;
    }

    /// <summary>An icon and a counting number in a pill.</summary>
    public static CountUpNumber CounterPill(Transform parent, string name, IconId icon, Place place, long value, float width = Theme.Size.PillWidth)
    {
        var pill = Panel(parent, name, place, new Vector2(width, Theme.Size.PillHeight), ColorRole.Track, Theme.Radius.Pill);
        // The icon is 12 taller than the pill and so sticks out 6 above and below. Its middle is
        // 0.35 of its size from the pill's left end, so 0.15 of it also hangs over that end.
        float iconSize = Theme.Size.PillHeight + 12f;
        Icon(pill.transform, "Icon", icon, Place.At(0f, 0.5f, iconSize * 0.35f, 0f), iconSize);
        // Shifting by 0.35 of the icon and narrowing by 0.7 takes the icon's room from the left
        // only; the right edge stays M / 2 inside the pill.
        var text = Text(pill.transform, "Value", Place.At(0.5f, 0.5f, iconSize * 0.35f, 0f), new Vector2(width - iconSize * 0.7f - Theme.Space.M, Theme.Size.PillHeight - 8f), TextRole.Counter, ColorRole.Text);
        var counter = text.gameObject.AddComponent<CountUpNumber>();
        counter.text = text;
        counter.popTarget = pill.transform;
        // Set without animation, so a newly built screen shows its amount instead of counting up
        // to it.
        counter.SetValue(value, animate: false);
        return counter;
    }

    /// <summary>Lugnuts, bolts and fuel across the top, inside the safe margins.</summary>
    public static CurrencyBar CurrencyBar(Transform parent, long lugnuts, long bolts, long fuel, long fuelMax)
    {
        // Anchored to both top corners, so the bar follows its parent's width; the negative width
        // takes off a safe margin on each side.
        var bar = UIRect.Create("CurrencyBar", parent, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -Theme.SafeMargin.Top - Theme.Size.PillHeight * 0.5f),
            new Vector2(-2f * Theme.SafeMargin.Side, Theme.Size.PillHeight));
        float w = Theme.Size.PillWidth;
        // The extra 14 moves the pill in from the bar's left end, where its icon juts out.
        var l = CounterPill(bar.transform, "Lugnuts", IconId.Lugnut, Place.At(0f, 0.5f, w * 0.5f + 14f), lugnuts, w);
        var b = CounterPill(bar.transform, "Bolts", IconId.Bolt, Place.At(0.5f, 0.5f, 10f), bolts, w);
        var f = CounterPill(bar.transform, "Fuel", IconId.Fuel, Place.At(1f, 0.5f, -w * 0.5f), fuel, w);
        f.max = fuelMax;
        // CounterPill set the value before max was known, so it is set again now that the limit is
        // there.
        f.SetValue(fuel, animate: false);
        return new CurrencyBar(bar, l, b, f);
    }

    public static KitProgressBar ProgressBar(Transform parent, string name, Place place, Vector2 size, ColorRole fill = ColorRole.Success, float value = 0f)
    {
        var track = Panel(parent, name, place, size, ColorRole.Track, Theme.Radius.Pill, outline: true, shadow: false);
        // The inset is one more than the outline's width, so the fill does not cover the track's
        // outline.
        var fillRect = UIRect.CreateStretched("Fill", track.transform, Theme.OutlineWidth + 1f);
        var img = fillRect.gameObject.AddComponent<Image>();
        img.color = Theme.Color(fill);
        // A filled image is cut off at its amount rather than resized, so the rect can stay
        // stretched over the track.
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        img.cornerRadius = Theme.Radius.Pill;
        img.raycastTarget = false;
        var bar = track.gameObject.AddComponent<KitProgressBar>();
        bar.fill = img;
        bar.SetValue(value, animate: false);
        return bar;
    }

    public static StarRow Stars(Transform parent, string name, Place place, int total = 3, int earned = 0, float size = Theme.Size.Star)
    {
        float gap = Theme.Space.S;
        // Room for the stars and the gaps between them: three of 50 with a gap of 8 make 166, with
        // centres at 25, 83 and 141.
        var r = Rect(parent, name, place, new Vector2(total * size + (total - 1) * gap, size));
        var row = r.gameObject.AddComponent<StarRow>();
        row.stars = new Image[total];
        for (int i = 0; i < total; i++)
        {
            // The middle star of three sits a little higher, as trophies show them.
            float lift = total == 3 && i == 1 ? size * 0.15f : 0f;
            row.stars[i] = Icon(r.transform, "Star" + i, IconId.StarEmpty, Place.At(0f, 0.5f, size * 0.5f + i * (size + gap), lift), size);
        }
        // Every star is created empty; this fills in the earned ones, so the array must be
        // complete by now.
        row.SetStars(earned, animate: false);
        return row;
    }

    /// <summary>A dark veil over everything behind it that also swallows taps.</summary>
    public static Image Dimmer(Transform parent, string name = "Dimmer")
    {
        // Reaches 4 units past the parent on each side, so no bright line is left at the rim.
        var r = Stretch(parent, name, -4f);
        var img = r.gameObject.AddComponent<Image>();
        // The raycast target is deliberately not switched off as on the decorative images: it is
        // what stops taps from reaching the screen behind.
        img.color = Theme.Color(ColorRole.Dimmer);
        img.cornerRadius = 0f;
        return img;
    }

    /// <summary>A note near the top that shows a row for a moment (hidden until <see cref="Toast.Show"/>).</summary>
    public static Toast Toast(Transform parent, string name = "Toast", IconId icon = IconId.Check)
    {
        var panel = Panel(parent, name, Place.Top(-Theme.SafeMargin.Top - 110f), new Vector2(440f, 72f), ColorRole.SurfaceRaised, Theme.Radius.Pill);
        panel.raycastTarget = false;
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        // Together with the panel's own setting this lets taps through the note and its children
        // to the controls below.
        group.blocksRaycasts = false;
        Icon(panel.transform, "Icon", icon, Place.At(0f, 0.5f, 44f), 52f);
        var text = Label(panel.transform, "Message", -1, Place.At(0.5f, 0.5f, 30f), new Vector2(330f, 56f), TextRole.Body);
        var toast = panel.gameObject.AddComponent<Toast>();
        toast.message = text;
        toast.group = group;
        // Switched off only after everything is wired, so the toast is complete when first shown.
        panel.gameObject.SetActive(false);
        return toast;
    }

    /// <summary>A yes/no question over a dimmer (hidden until <see cref="ConfirmDialog.Open"/>); back answers no.</summary>
    public static ConfirmDialog Confirm(Transform parent, string name, int titleRow, int bodyRow, int yesRow, int noRow)
    {
        var root = Stretch(parent, name);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        // Made before the card, so it lies behind it and does not swallow taps on the buttons.
        Dimmer(root.transform);
        var card = Card(root.transform, "Card", titleRow, Place.Centre(), new Vector2(460f, 380f));
        Label(card.transform, "Body", bodyRow, Place.Centre(0f, 20f), new Vector2(400f, 130f), TextRole.Body, ColorRole.TextMuted);
        // Must exist before the buttons, because its No and Yes methods are handed to them as
        // click actions.
        var dialog = root.gameObject.AddComponent<ConfirmDialog>();
        root.gameObject.AddComponent<FocusScope>();
        dialog.group = group;
        dialog.card = card.transform;
        // Bottom takes y first, so the buttons share a height and sit 110 left and right of the
        // middle, with No on the left.
        Button(card.transform, "No", noRow, Place.Bottom(Theme.Space.L + 36f, -110f), dialog.No, ButtonStyle.Secondary, IconId.Close, Theme.Size.SmallButton);
        var yes = Button(card.transform, "Yes", yesRow, Place.Bottom(Theme.Space.L + 36f, 110f), dialog.Yes, ButtonStyle.Primary, IconId.Check, Theme.Size.SmallButton);
        // Marks Yes as the preferred focus. The lookup counts on Button adding a Focusable to each
        // button it builds.
        yes.GetComponent<Focusable>()!.preferred = true;
        root.gameObject.SetActive(false);
        return dialog;
    }

    /// <summary>The gallery's and tools' way to caption a piece directly (not for player-facing words).</summary>
    public static void SetCaption(Text text, string caption)
    {
        // A localised label left in place would write its row over the caption at the next
        // language change. It is destroyed immediately, so it is gone before the new text is set.
        if (text.GetComponent<UILocTextLabel>() is { } label) EngineObject.DestroyImmediate(label);
        text.text = caption;
    }
}
