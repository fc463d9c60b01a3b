using System.Numerics;
using System.Runtime.InteropServices;
using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.UI;

public enum UIDrawKind { Image, Text }

/// <summary>
/// One thing for the host to draw, in screen pixels (origin bottom left, y up). The rectangle is
/// <see cref="size"/> around <see cref="position"/> at <see cref="pivot"/>, turned by
/// <see cref="rotation"/> degrees counter-clockwise about it; <see cref="screenRect"/> is its
/// axis-aligned bounds. <see cref="color"/> already carries the fading groups' opacity.
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind kind;
    public Graphic graphic;
    public Vector2 position;
    public Vector2 size;
    public Vector2 pivot;
    public float rotation;
    public Rect screenRect;
    public Vector4 color;
    /// <summary>When set, draw only inside <see cref="clipRect"/> (a mask above).</summary>
    public bool clipped;
    public Rect clipRect;

    // Images
    public string? sprite;
    public ImageType imageType;
    public FillMethod fillMethod;
    public float fillAmount;
    public int fillOrigin;
    public bool fillClockwise;
    public bool preserveAspect;
    /// <summary>Sprite-less panel look, in pixels (see <see cref="Image.cornerRadius"/>); radius negative for the host default.</summary>
    public float cornerRadius;
    public float outlineWidth;
    public Vector4 outlineColor;
    public Vector2 shadowOffset;
    public Vector4 shadowColor;
    public float shadowSoftness;

    // Texts
    public string? text;
    public string? font;
    /// <summary>Pixels.</summary>
    public float fontSize;
    public TextAnchor alignment;
    public bool wrap;
    public float lineSpacing;
    /// <summary>How much narrower than tall the glyphs are drawn: 1 unless the text is scaled in x alone (a squeezed label).</summary>
    public float textScaleX;

    internal Matrix3x2 toScreen;
    internal Vector2 localMin, localSize;
    internal bool hittable;

    /// <summary>The rectangle's four corners in screen pixels: lower left, lower right, upper right, upper left.</summary>
    public readonly void GetCorners(Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(localMin, toScreen);
        corners[1] = Vector2.Transform(localMin + new Vector2(localSize.X, 0), toScreen);
        corners[2] = Vector2.Transform(localMin + localSize, toScreen);
        corners[3] = Vector2.Transform(localMin + new Vector2(0, localSize.Y), toScreen);
    }
}

/// <summary>
/// Lays out every canvas at the end of the frame and builds its draw list (tree order, later on
/// top). Hosts read <see cref="Canvases"/> (back to front) and each canvas's
/// <see cref="Canvas.DrawItems"/>; touches are tested against the same lists.
/// </summary>
public sealed class UIWorld : EngineSystem
{
    private readonly LiveList<Canvas> canvases = new(c => c.canvasSlot, (c, s) => c.canvasSlot = s);
    private readonly List<Canvas> sorted = new();
    private int joinCounter;
    private int stamp;

    /// <summary>Measures texts for best fit; the desktop host sets one that knows its fonts.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    public override int Order => 50;

    /// <summary>Root canvases, back to front, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => sorted;

    internal void Add(Canvas c)
    {
        c.joinOrder = joinCounter++;
        canvases.Add(c);
    }

    internal void Remove(Canvas c)
    {
        canvases.Remove(c);
        sorted.Remove(c);
    }

    protected internal override void OnEndOfFrame() => Layout();

    /// <summary>Lays everything out now (the frame does this at its end).</summary>
    public void Layout()
    {
        canvases.Compact();
        stamp++;
        sorted.Clear();
        var input = Runtime.Current.Input;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c == null || !c.isActiveAndEnabled) continue;
            if (!c.isRootCanvas) { c.items.Clear(); continue; }
            int j = sorted.Count;
            sorted.Add(c);
            while (j > 0 && Before(c, sorted[j - 1])) { sorted[j] = sorted[j - 1]; j--; }
            sorted[j] = c;
        }
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            c.UpdateScale(input.ScreenWidth, input.ScreenHeight);
            c.items.Clear();
            var frame = new Frame(Matrix3x2.CreateScale(c.scaleFactor), Vector2.Zero, c.size);
            Walk(c, c.transform, frame, 1f, true, true, false, default, root: true);
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.joinOrder < b.joinOrder);

    private readonly struct Frame(Matrix3x2 m, Vector2 min, Vector2 size)
    {
        public readonly Matrix3x2 m = m;
        public readonly Vector2 min = min;
        public readonly Vector2 size = size;
    }

    private void Walk(Canvas canvas, Transform t, in Frame parent, float alpha, bool interact, bool blocks, bool clipped, Rect clip, bool root)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        UIRect? rect = null;
        CanvasGroup? group = null;
        LayoutGroup? layout = null;
        bool mask = false, controls = false, graphics = false;
        var comps = go.components;
        // One look at each component; the sealed kinds first, as they are the cheap checks.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UIRect r: rect ??= r; break;
                case Image or Text: graphics = true; break;
                case CanvasGroup g when g.running: group ??= g; break;
                case RectMask m when m.running: mask = true; break;
                case Selectable: controls = true; break;
                case LayoutGroup l when l.running: layout ??= l; break;
            }
        }

        Frame f;
        if (rect == null) f = parent;
        else
        {
            rect.parentToScreen = parent.m;
            rect.parentMin = parent.min;
            rect.parentSize = parent.size;
            if (root)
            {
                f = parent;
            }
            else
            {
                Vector2 pivotPoint, size;
                if (rect.groupStamp == stamp) { pivotPoint = rect.groupPivot; size = rect.groupSize; }
                else { pivotPoint = rect.PivotPoint(); size = rect.AnchoredSize(); }
                var m = UIRect.LocalMatrix(pivotPoint, t) * parent.m;
                f = new Frame(m, -size * rect.pivot, size);
            }
            rect.toScreen = f.m;
            rect.rectMin = f.min;
            rect.rectSize = f.size;
            rect.layoutAnchoredPosition = rect.anchoredPosition;
            rect.layoutFrame = stamp;
        }

        if (group != null)
        {
            if (group.ignoreParentGroups) { alpha = group.alpha; interact = group.interactable; blocks = group.blocksRaycasts; }
            else { alpha *= group.alpha; interact &= group.interactable; blocks &= group.blocksRaycasts; }
        }
        if (mask)
        {
            var b = UIRect.ScreenBounds(f.m, f.min, f.size);
            clip = clipped ? clip.Intersect(b) : b;
            clipped = true;
        }

        // Controls first, so the graphic they tint shows this frame's state.
        if (controls)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable { running: true } s)
                {
                    s.groupsAllow = interact;
                    s.ApplyVisual();
                }
        if (graphics)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic { running: true } g) AddItem(canvas, g, f, alpha, blocks, clipped, clip, rect?.pivot ?? new Vector2(0.5f));

        layout?.Arrange(f.min, f.size, stamp);

        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Walk(canvas, kids[i], f, alpha, interact, blocks, clipped, clip, root: false);
    }

    private void AddItem(Canvas canvas, Graphic g, in Frame f, float alpha, bool blocks, bool clipped, Rect clip, Vector2 pivot)
    {
        var m = f.m;
        // Most of a screen is neither turned nor skewed: scale and bounds then need no roots or angles.
        bool upright = m.M12 == 0f && m.M21 == 0f;
        float sx = upright ? MathF.Abs(m.M11) : MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = upright ? MathF.Abs(m.M22) : MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var col = g.tintedColor;
        col.W *= alpha;
        // Filled in place: the item is large, and a copy into the list would cost as much as filling it.
        canvas.items.Add(default);
        ref var item = ref CollectionsMarshal.AsSpan(canvas.items)[^1];
        item.graphic = g;
        item.position = m.Translation;
        item.size = new Vector2(f.size.X * sx, f.size.Y * sy);
        item.pivot = pivot;
        item.rotation = upright ? (m.M11 < 0f ? 180f : 0f) : MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
        item.screenRect = upright ? UprightBounds(m, f.min, f.size) : UIRect.ScreenBounds(m, f.min, f.size);
        item.color = col;
        item.clipped = clipped;
        item.clipRect = clip;
        item.toScreen = m;
        item.localMin = f.min;
        item.localSize = f.size;
        item.hittable = g.raycastTarget && blocks;
        if (g is Image img)
        {
            item.kind = UIDrawKind.Image;
            item.sprite = img.activeSprite;
            item.imageType = img.type;
            item.fillMethod = img.fillMethod;
            item.fillAmount = img.type == ImageType.Filled ? img.fillAmount : 1f;
            item.fillOrigin = img.fillOrigin;
            item.fillClockwise = img.fillClockwise;
            item.preserveAspect = img.preserveAspect;
            item.cornerRadius = img.cornerRadius < 0f ? -1f : img.cornerRadius * sy;
            item.outlineWidth = img.outlineWidth * sy;
            item.outlineColor = img.outlineColor * new Vector4(1f, 1f, 1f, alpha);
            item.shadowOffset = img.shadowOffset * sy;
            item.shadowColor = img.shadowColor * new Vector4(1f, 1f, 1f, alpha);
            item.shadowSoftness = img.shadowSoftness * sy;
        }
        else if (g is Text txt)
        {
            item.kind = UIDrawKind.Text;
            item.text = txt.text;
            item.font = txt.font;
            item.fontSize = txt.Resolve(f.size, TextMeasurer) * sy;
            item.alignment = txt.alignment;
            item.wrap = txt.wrap;
            item.lineSpacing = txt.lineSpacing;
            item.textScaleX = sy > 0f ? sx / sy : 1f;
        }
    }

    private static Rect UprightBounds(in Matrix3x2 m, Vector2 min, Vector2 size)
    {
        var a = Vector2.Transform(min, m);
        var c = Vector2.Transform(min + size, m);
        return Rect.MinMax(Vector2.Min(a, c), Vector2.Max(a, c));
    }

    /// <summary>The topmost graphic that takes touches at a screen point (last drawn wins), or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (int c = sorted.Count - 1; c >= 0; c--)
        {
            var canvas = sorted[c];
            if (!canvas.isActiveAndEnabled) continue;
            var items = canvas.DrawItems;
            for (int i = items.Length - 1; i >= 0; i--)
            {
                ref readonly var it = ref items[i];
                if (!it.hittable || !it.graphic.isActiveAndEnabled) continue;
                if (it.clipped && !it.clipRect.Contains(screen)) continue;
                if (!it.screenRect.Contains(screen)) continue;
                if (!Matrix3x2.Invert(it.toScreen, out var inv)) continue;
                if (new Rect(it.localMin, it.localSize).Contains(Vector2.Transform(screen, inv))) return it.graphic;
            }
        }
        return null;
    }

    protected internal override void OnSceneUnloaded(Scenes.Scene scene) => canvases.Compact();
}
