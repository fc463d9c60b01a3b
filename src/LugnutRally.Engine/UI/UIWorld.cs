using System.Numerics;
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
    // The frame the geometry above was worked out for, and its scale each way.
    internal int frameToken;
    internal float scaleX, scaleY;
    // What the looks below were read from: the graphic's change count, the text measurer's and the fading groups' part.
    internal int lookVersion, lookMeasurer;
    internal float lookAlpha;
    internal bool lookBlocks;

    /// <summary>The rectangle's four corners in screen pixels: lower left, lower right, upper right, upper left.</summary>
    public readonly void GetCorners(Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(localMin, toScreen);
        corners[1] = Vector2.Transform(localMin + new Vector2(localSize.X, 0), toScreen);
        corners[2] = Vector2.Transform(localMin + localSize, toScreen);
        corners[3] = Vector2.Transform(localMin + new Vector2(0, localSize.Y), toScreen);
    }
}

/// <summary>What one layout pass did: how much of the screens it had to work out again (for benchmarks and tests).</summary>
public struct UILayoutCounts
{
    /// <summary>Objects visited.</summary>
    public int nodes;
    /// <summary>Rectangles whose screen frame came out new.</summary>
    public int framesComposed;
    /// <summary>Draw items whose geometry was worked out again.</summary>
    public int itemsPlaced;
    /// <summary>Draw items whose looks were read again from their graphics.</summary>
    public int itemsRefreshed;
    /// <summary>Draw items in all.</summary>
    public int items;
    /// <summary>Unchanged subtrees whose items were kept as they were, without a walk.</summary>
    public int subtreesKept;

    public override readonly string ToString() =>
        $"{nodes} objects, {subtreesKept} subtrees kept, {framesComposed} frames composed, {itemsPlaced} items placed and {itemsRefreshed} refreshed of {items}";
}

/// <summary>
/// What one object holds for the layout, read from its components only when they change
/// (added, removed, started or stopped), not on every walk.
/// </summary>
internal sealed class UINode
{
    internal int componentStamp = -1;
    internal UIRect? rect;
    internal CanvasGroup? group;
    internal LayoutGroup? layout;
    internal bool mask;
    internal Selectable[] controls = [];
    internal int controlCount;
    internal Graphic[] graphics = [];
    internal int graphicCount;

    // The subtree as last laid out: where its items sit in which canvas, and what came from above. While the
    // subtree is unmarked and the same comes from above, those items are what a walk would write again.
    internal Canvas? laidCanvas;
    internal int laidGeneration, laidItemStart, laidItemCount;
    internal int laidParentToken;
    internal float laidAlpha;
    internal bool laidInteract, laidBlocks, laidClipped, laidByGroup;
    internal Rect laidClip;
    // Controls and layout groups read plain fields on every walk (a button's colours, a group's spacing):
    // a subtree holding one is walked every time.
    internal bool laidVolatile;

    /// <summary>
    /// Made as the parts are added (when the screen is built), so that a part first shown mid-race allocates
    /// nothing. An object without a node has no UI parts.
    /// </summary>
    internal static void Reserve(GameObject go, Component c)
    {
        if (c is not (UIRect or Graphic or Selectable or CanvasGroup or RectMask or LayoutGroup)) return;
        var node = go.uiNode ??= new UINode();
        go.transform.hasUI = true;
        if (c is Graphic) Grow(ref node.graphics);
        else if (c is Selectable) Grow(ref node.controls);
    }

    private static void Grow<T>(ref T[] list) => Array.Resize(ref list, list.Length + 1);

    internal void Read(GameObject go)
    {
        componentStamp = go.componentStamp;
        rect = null; group = null; layout = null; mask = false;
        Array.Clear(controls, 0, controlCount);
        Array.Clear(graphics, 0, graphicCount);
        controlCount = 0; graphicCount = 0;
        bool drawn = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UIRect r: rect ??= r; break;
                case Image or Text: drawn = true; break;
                case CanvasGroup g when g.running: group ??= g; break;
                case RectMask m when m.running: mask = true; break;
                case LayoutGroup l when l.running: layout ??= l; break;
            }
            if (comps[i] is Selectable { running: true } s) Append(ref controls, ref controlCount, s);
        }
        if (!drawn) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { running: true } g) Append(ref graphics, ref graphicCount, g);
    }

    private static void Append<T>(ref T[] list, ref int count, T item)
    {
        if (count == list.Length) Array.Resize(ref list, Math.Max(2, count * 2));
        list[count++] = item;
    }
}

/// <summary>
/// Lays out every canvas at the end of the frame and builds its draw list (tree order, later on
/// top). Hosts read <see cref="Canvases"/> (back to front) and each canvas's
/// <see cref="Canvas.DrawItems"/>; touches are tested against the same lists.
/// A rectangle's frame is composed again only when its own placement or the frame above changed,
/// and a draw item is rewritten in place, its geometry only when its frame changed.
/// </summary>
public sealed class UIWorld : EngineSystem
{
    private readonly LiveList<Canvas> canvases = new(c => c.canvasSlot, (c, s) => c.canvasSlot = s);
    private readonly List<Canvas> sorted = new();
    private int joinCounter;
    private int stamp;
    // Frame tokens: every composed frame takes a new one, so equal tokens mean an equal frame.
    private int tokenCounter;
    // Set for a layout that trusts nothing it kept (the reference the kept state is checked against).
    private bool fromScratch;
    private UILayoutCounts counts;

    /// <summary>What the last layout pass did.</summary>
    public UILayoutCounts LastCounts => counts;

    /// <summary>Measures texts for best fit; the desktop host sets one that knows its fonts.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => measurer;
        set { measurer = value; measurerVersion++; }
    }
    private ITextMeasurer measurer = new ApproximateTextMeasurer();
    private int measurerVersion;
    // The measurer the kept subtrees were laid with: another one may fit their texts differently.
    private int laidMeasurerVersion = -1;
    private bool keepNothing;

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
    public void Layout() => Layout(false);

    /// <summary>With <paramref name="recomputeAll"/>, every object, frame and item is worked out afresh, ignoring what earlier layouts kept.</summary>
    internal void Layout(bool recomputeAll)
    {
        fromScratch = recomputeAll;
        keepNothing = recomputeAll || laidMeasurerVersion != measurerVersion;
        laidMeasurerVersion = measurerVersion;
        counts = default;
        canvases.Compact();
        stamp++;
        sorted.Clear();
        var input = Runtime.Current.Input;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c == null || !c.isActiveAndEnabled) continue;
            if (!c.isRootCanvas) { c.ClearItems(); continue; }
            int j = sorted.Count;
            sorted.Add(c);
            while (j > 0 && Before(c, sorted[j - 1])) { sorted[j] = sorted[j - 1]; j--; }
            sorted[j] = c;
        }
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            c.UpdateScale(input.ScreenWidth, input.ScreenHeight);
            if (recomputeAll || c.laidScale != c.scaleFactor || c.laidSize != c.size || c.frameToken == 0)
            {
                c.laidScale = c.scaleFactor;
                c.laidSize = c.size;
                c.frameToken = ++tokenCounter;
            }
            int before = c.itemCount;
            c.itemCount = 0;
            var frame = new Frame(Matrix3x2.CreateScale(c.scaleFactor), Vector2.Zero, c.size);
            Walk(c, c.transform, frame, c.frameToken, 1f, true, true, false, default, root: true, keepNothing);
            c.TrimItems(before);
            counts.items += c.itemCount;
        }
        fromScratch = false;
    }

    private static bool Before(Canvas a, Canvas b) => a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.joinOrder < b.joinOrder);

    private readonly struct Frame(Matrix3x2 m, Vector2 min, Vector2 size)
    {
        public readonly Matrix3x2 m = m;
        public readonly Vector2 min = min;
        public readonly Vector2 size = size;
    }

    /// <summary>Lays out <paramref name="t"/> and what is below it; true when that must be walked on every layout.</summary>
    private bool Walk(Canvas canvas, Transform t, in Frame parent, int parentToken, float alpha, bool interact, bool blocks, bool clipped, Rect clip, bool root, bool keepNone)
    {
        var go = t.gameObject;
        var node = go.uiNode;
        counts.nodes++;
        // Cleared before the parts are read: a change made during this walk (a control tinting its graphic) marks it again.
        t.uiDirty = false;
        if (t.uiMoved) { t.uiMoved = false; keepNone = true; }
        if (node == null)
        {
            // A plain object: its children sit in the frame above.
            bool anyVolatile = false;
            var plain = t.children;
            for (int i = 0; i < plain.Count; i++)
                if (plain[i].gameObject.activeInHierarchy && (keepNone || !Keep(canvas, plain[i], parentToken, alpha, interact, blocks, clipped, clip)))
                    anyVolatile |= Walk(canvas, plain[i], parent, parentToken, alpha, interact, blocks, clipped, clip, root: false, keepNone);
            return anyVolatile;
        }
        if (node.componentStamp != go.componentStamp || fromScratch) node.Read(go);
        node.laidCanvas = canvas;
        node.laidGeneration = canvas.itemsGeneration;
        node.laidItemStart = canvas.itemCount;
        node.laidParentToken = parentToken;
        node.laidAlpha = alpha;
        node.laidInteract = interact;
        node.laidBlocks = blocks;
        node.laidClipped = clipped;
        node.laidClip = clip;
        bool isVolatile = node.controlCount > 0 || node.layout != null;
        var rect = node.rect;

        Frame f;
        int token;
        if (rect == null) { f = parent; token = parentToken; }
        else
        {
            rect.parentToScreen = parent.m;
            rect.parentMin = parent.min;
            rect.parentSize = parent.size;
            if (root)
            {
                f = parent;
                token = parentToken;
                rect.toScreen = f.m;
                rect.rectMin = f.min;
                rect.rectSize = f.size;
                rect.laidParentToken = -1;
            }
            else
            {
                Vector2 pivotPoint, size;
                node.laidByGroup = rect.groupStamp == stamp;
                if (node.laidByGroup) { pivotPoint = rect.groupPivot; size = rect.groupSize; }
                else { pivotPoint = rect.PivotPoint(); size = rect.AnchoredSize(); }
                int local = t.localVersion;
                if (fromScratch || rect.laidParentToken != parentToken || rect.laidLocalVersion != local
                    || rect.laidPivotPoint != pivotPoint || rect.laidSize != size || rect.laidPivot != rect.pivot)
                {
                    var m = UIRect.LocalMatrix(pivotPoint, t) * parent.m;
                    var min = -size * rect.pivot;
                    // Scripts and clips often write a transform with the value it already has: a frame that comes out
                    // the same keeps its token, so nothing below it is worked out again.
                    // The pivot too: the items under it carry it.
                    bool same = !fromScratch && rect.frameToken != 0 && Bits.Same(m, rect.toScreen)
                                && Bits.Same(min, rect.rectMin) && Bits.Same(size, rect.rectSize) && Bits.Same(rect.pivot, rect.laidPivot);
                    rect.toScreen = m;
                    rect.rectMin = min;
                    rect.rectSize = size;
                    rect.laidParentToken = parentToken;
                    rect.laidLocalVersion = local;
                    rect.laidPivotPoint = pivotPoint;
                    rect.laidSize = size;
                    rect.laidPivot = rect.pivot;
                    if (!same) { rect.frameToken = ++tokenCounter; counts.framesComposed++; }
                }
                f = new Frame(rect.toScreen, rect.rectMin, rect.rectSize);
                token = rect.frameToken;
            }
            rect.layoutAnchoredPosition = rect.anchoredPosition;
            rect.layoutFrame = stamp;
        }

        var group = node.group;
        if (group != null)
        {
            if (group.ignoreParentGroups) { alpha = group.alpha; interact = group.interactable; blocks = group.blocksRaycasts; }
            else { alpha *= group.alpha; interact &= group.interactable; blocks &= group.blocksRaycasts; }
        }
        if (node.mask)
        {
            var b = UIRect.ScreenBounds(f.m, f.min, f.size);
            clip = clipped ? clip.Intersect(b) : b;
            clipped = true;
        }

        // Controls first, so the graphic they tint shows this frame's state.
        var controls = node.controls;
        for (int i = 0; i < node.controlCount; i++)
        {
            controls[i].groupsAllow = interact;
            controls[i].ApplyVisual();
        }
        var graphics = node.graphics;
        for (int i = 0; i < node.graphicCount; i++)
            AddItem(canvas, graphics[i], f, token, alpha, blocks, clipped, clip, rect?.pivot ?? new Vector2(0.5f));

        node.layout?.Arrange(f.min, f.size, stamp);

        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].gameObject.activeInHierarchy && (keepNone || !Keep(canvas, kids[i], token, alpha, interact, blocks, clipped, clip)))
                isVolatile |= Walk(canvas, kids[i], f, token, alpha, interact, blocks, clipped, clip, root: false, keepNone);
        node.laidItemCount = canvas.itemCount - node.laidItemStart;
        node.laidVolatile = isVolatile;
        return isVolatile;
    }

    /// <summary>
    /// Keeps an unmarked subtree's items where they are, when it gets the same from above as when it was laid
    /// out and its items are due at the place they already sit (items are rewritten in place, front to back, so
    /// nothing has written over them since).
    /// </summary>
    private bool Keep(Canvas canvas, Transform t, int parentToken, float alpha, bool interact, bool blocks, bool clipped, Rect clip)
    {
        var node = t.gameObject.uiNode;
        if (node == null || t.uiDirty || node.laidVolatile || !ReferenceEquals(node.laidCanvas, canvas)
            || node.laidGeneration != canvas.itemsGeneration || node.laidItemStart != canvas.itemCount
            || node.laidParentToken != parentToken || node.laidInteract != interact || node.laidBlocks != blocks || node.laidClipped != clipped
            || !Bits.Same(node.laidAlpha, alpha)
            || !Bits.Same(node.laidClip.min, clip.min) || !Bits.Same(node.laidClip.size, clip.size))
            return false;
        var rect = node.rect;
        if (rect != null)
        {
            // A layout group above may hand it another place, or stop placing it.
            bool byGroup = rect.groupStamp == stamp;
            if (byGroup != node.laidByGroup) return false;
            if (byGroup && (!Bits.Same(rect.groupPivot, rect.laidPivotPoint) || !Bits.Same(rect.groupSize, rect.laidSize))) return false;
        }
        canvas.itemCount += node.laidItemCount;
        counts.subtreesKept++;
        return true;
    }

    private void AddItem(Canvas canvas, Graphic g, in Frame f, int token, float alpha, bool blocks, bool clipped, Rect clip, Vector2 pivot)
    {
        ref var item = ref canvas.NextItem();
        if (fromScratch || !ReferenceEquals(item.graphic, g) || item.frameToken != token)
        {
            // Another graphic's leftovers (a text's fields under an image) must not show.
            if (fromScratch || !ReferenceEquals(item.graphic, g)) item = default;
            var m = f.m;
            // Most of a screen is neither turned nor skewed: scale and bounds then need no roots or angles.
            bool upright = m.M12 == 0f && m.M21 == 0f;
            item.scaleX = upright ? MathF.Abs(m.M11) : MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            item.scaleY = upright ? MathF.Abs(m.M22) : MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            item.graphic = g;
            item.kind = g is Text ? UIDrawKind.Text : UIDrawKind.Image;
            item.position = m.Translation;
            item.size = new Vector2(f.size.X * item.scaleX, f.size.Y * item.scaleY);
            item.pivot = pivot;
            item.rotation = upright ? (m.M11 < 0f ? 180f : 0f) : MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
            item.screenRect = upright ? UprightBounds(m, f.min, f.size) : UIRect.ScreenBounds(m, f.min, f.size);
            item.toScreen = m;
            item.localMin = f.min;
            item.localSize = f.size;
            item.frameToken = token;
            counts.itemsPlaced++;
        }
        // Same place, same graphic unchanged, same groups and clip above: everything below would come out the same.
        else if (item.lookVersion == g.lookVersion && item.lookMeasurer == measurerVersion && item.lookBlocks == blocks
                 && item.clipped == clipped && Bits.Same(item.lookAlpha, alpha)
                 && Bits.Same(item.clipRect.min, clip.min) && Bits.Same(item.clipRect.size, clip.size))
            return;
        counts.itemsRefreshed++;
        item.lookVersion = g.lookVersion;
        item.lookMeasurer = measurerVersion;
        item.lookAlpha = alpha;
        item.lookBlocks = blocks;
        float sx = item.scaleX, sy = item.scaleY;
        var col = g.tintedColor;
        col.W *= alpha;
        item.color = col;
        item.clipped = clipped;
        item.clipRect = clip;
        item.hittable = g.raycastTarget && blocks;
        if (g is Image img)
        {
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
