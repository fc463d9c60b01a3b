using LugnutRally.Engine.Core;
using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;

namespace LugnutRally.Engine.UI;

/// <summary>An axis-aligned rectangle: x, y is the lower left corner (y up).</summary>
public struct Rect(float x, float y, float width, float height)
{
    public float x = x, y = y, width = width, height = height;

    public Rect(Vector2 min, Vector2 size) : this(min.X, min.Y, size.X, size.Y) { }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public readonly bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public readonly bool Overlaps(Rect o) => o.xMax > x && o.x < xMax && o.yMax > y && o.y < yMax;

    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public readonly Rect Intersect(Rect o)
    {
        var mn = Vector2.Max(min, o.min);
        var mx = Vector2.Max(mn, Vector2.Min(max, o.max));
        return MinMax(mn, mx);
    }

    public override readonly string ToString() => $"({x:0.##}, {y:0.##}, {width:0.##} x {height:0.##})";
}

/// <summary>
/// A screen rectangle placed inside its parent's: anchors are fractions of the parent's rectangle,
/// the pivot a fraction of this one; <see cref="anchoredPosition"/> moves the pivot from the anchor
/// point and <see cref="sizeDelta"/> adds to the anchored span. Units are the canvas's reference
/// pixels. The object's transform adds its local scale (x, y) and Z rotation about the pivot, and
/// its local position (x, y) as an offset in the parent's units (what transition clips slide).
/// Results are those of the last layout (each frame's end, or on demand).
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 anchorMinField = new(0.5f, 0.5f), anchorMaxField = new(0.5f, 0.5f), pivotField = new(0.5f, 0.5f);
    private Vector2 anchoredField, sizeDeltaField = new(100f, 100f);

    public Vector2 anchorMin { get => anchorMinField; set => Set(ref anchorMinField, value); }
    public Vector2 anchorMax { get => anchorMaxField; set => Set(ref anchorMaxField, value); }
    public Vector2 pivot { get => pivotField; set => Set(ref pivotField, value); }
    public Vector2 anchoredPosition { get => anchoredField; set => Set(ref anchoredField, value); }
    public Vector2 sizeDelta { get => sizeDeltaField; set => Set(ref sizeDeltaField, value); }

    // The layout keeps what it drew for an unchanged subtree: a change here must reach it.
    private void Set(ref Vector2 field, Vector2 value)
    {
        if (Bits.Same(field, value)) return;
        field = value;
        attachedTransform?.UIChanged();
    }

    // Last layout: own frame to screen pixels, own rectangle in that frame, and the parent's frame.
    internal Matrix3x2 toScreen = Matrix3x2.Identity;
    internal Vector2 rectMin, rectSize;
    internal Matrix3x2 parentToScreen = Matrix3x2.Identity;
    internal Vector2 parentMin, parentSize;
    internal Vector2 layoutAnchoredPosition;
    internal int layoutFrame = -1;
    // Set by a layout group above for the layout pass with the same stamp.
    internal Vector2 groupPivot, groupSize;
    internal int groupStamp = -1;
    // What the frame above was last composed from: recomposed only when one of them changes. The token names the
    // resulting frame (unique in its UI world) so children and draw items can tell it changed.
    internal int laidParentToken = -1;
    internal int laidLocalVersion;
    internal Vector2 laidPivotPoint, laidSize, laidPivot;
    internal int frameToken;

    /// <summary>This rectangle in its own frame (canvas units, the pivot at the origin).</summary>
    public Rect rect { get { EnsureLaidOut(); return new Rect(rectMin, rectSize); } }

    /// <summary>Axis-aligned screen bounds in pixels.</summary>
    public Rect screenRect
    {
        get
        {
            EnsureLaidOut();
            return ScreenBounds(toScreen, rectMin, rectSize);
        }
    }

    /// <summary>The pivot in screen pixels (origin bottom left); setting it moves <see cref="anchoredPosition"/>.</summary>
    public Vector2 position
    {
        get { EnsureLaidOut(); return Vector2.Transform(Vector2.Zero, toScreen); }
        set
        {
            EnsureLaidOut();
            if (!Matrix3x2.Invert(parentToScreen, out var inv)) return;
            var p = Vector2.Transform(value, inv);
            anchoredPosition = p - AnchorReference() - Offset(transform);
            toScreen = LocalMatrix(PivotPoint(), transform) * parentToScreen;
            // Written outside the layout: the next one composes afresh, and what was composed under the old token
            // must not pass for this frame.
            laidParentToken = -1;
            frameToken = 0;
            transform.UIChanged();
        }
    }

    /// <summary>The anchors span the parent and the edges sit on it.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * inset);
    }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        EnsureLaidOut();
        if (!Matrix3x2.Invert(toScreen, out var inv)) return false;
        var p = Vector2.Transform(screen, inv);
        return new Rect(rectMin, rectSize).Contains(p);
    }

    /// <summary>A screen point in this rectangle's own frame (canvas units, pivot at the origin).</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screen)
    {
        EnsureLaidOut();
        return Matrix3x2.Invert(toScreen, out var inv) ? Vector2.Transform(screen, inv) : Vector2.Zero;
    }

    /// <summary>Adds a rectangle object under <paramref name="parent"/>.</summary>
    public static UIRect Create(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<UIRect>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.anchoredPosition = anchoredPosition;
        r.sizeDelta = sizeDelta;
        r.pivot = pivot ?? new Vector2(0.5f);
        return r;
    }

    /// <summary>A fixed-size rectangle anchored at one point of the parent (0..1 each way).</summary>
    public static UIRect Create(string name, Transform? parent, Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
        => Create(name, parent, anchor, anchor, anchoredPosition, size);

    /// <summary>A rectangle filling its parent.</summary>
    public static UIRect CreateStretched(string name, Transform? parent, float inset = 0f)
    {
        var r = Create(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        r.Stretch(inset);
        return r;
    }

    internal Vector2 AnchorReference() => parentMin + (anchorMin + (anchorMax - anchorMin) * pivot) * parentSize;

    internal Vector2 PivotPoint() => AnchorReference() + anchoredPosition;

    internal Vector2 AnchoredSize() => (anchorMax - anchorMin) * parentSize + sizeDelta;

    internal static Matrix3x2 LocalMatrix(Vector2 pivotPoint, Transform t)
    {
        var s = t.localScale;
        var q = t.localRotation;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (q.Z != 0f || q.X != 0f || q.Y != 0f)
        {
            float angle = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            m *= Matrix3x2.CreateRotation(angle);
        }
        return m * Matrix3x2.CreateTranslation(pivotPoint + Offset(t));
    }

    internal static Vector2 Offset(Transform t)
    {
        var p = t.localPosition;
        return new Vector2(p.X, p.Y);
    }

    internal static Rect ScreenBounds(in Matrix3x2 m, Vector2 min, Vector2 size)
    {
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(min + new Vector2(size.X, 0), m);
        var c = Vector2.Transform(min + size, m);
        var d = Vector2.Transform(min + new Vector2(0, size.Y), m);
        return Rect.MinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private void EnsureLaidOut()
    {
        if (layoutFrame < 0) Runtime.Current.GetSystem<UIWorld>().Layout();
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        layoutFrame = -1;
        laidParentToken = -1;
        frameToken = 0;
    }
}
