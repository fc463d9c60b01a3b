using System.Numerics;
using LugnutRally.Engine.Objects;

namespace LugnutRally.Engine.UI;

public struct RectOffset(float left, float right, float top, float bottom)
{
    public float left = left, right = right, top = top, bottom = bottom;
    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}

/// <summary>
/// Places its active children (those with a rectangle) in a row or column, in tree order: each
/// keeps its own size along the axis (or its layout element's preferred size) unless the group
/// shares out the spare room; across the axis it keeps its size or fills the group.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding;
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>Children fill the group across the axis.</summary>
    public bool childControlWidth, childControlHeight;
    /// <summary>Along the axis: spare room is shared out between the children.</summary>
    public bool childForceExpandWidth, childForceExpandHeight;

    protected abstract bool Horizontal { get; }

    private Vector2[] sizes = new Vector2[8];
    private UIRect?[] placed = new UIRect?[8];
    private int placedCount;

    /// <summary>Computes the children's places inside the group's rectangle (own frame: min, size) and hands them to the children.</summary>
    internal void Arrange(Vector2 min, Vector2 size, int stamp)
    {
        var kids = transform.Children;
        if (placed.Length < kids.Count)
        {
            int n = Math.Max(kids.Count, placed.Length * 2);
            Array.Resize(ref sizes, n); Array.Resize(ref placed, n);
        }
        placedCount = 0;
        int main = Horizontal ? 0 : 1, cross = 1 - main;
        float total = 0f, flexTotal = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            var go = kids[i].gameObject;
            if (!go.activeSelf) continue;
            var r = go.GetComponent<UIRect>();
            if (r == null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le is { isActiveAndEnabled: true, ignoreLayout: true }) continue;
            var s = r.sizeDelta;
            if (le is { isActiveAndEnabled: true })
            {
                if (le.preferredWidth >= 0) s.X = le.preferredWidth;
                if (le.preferredHeight >= 0) s.Y = le.preferredHeight;
                flexTotal += main == 0 ? le.flexibleWidth : le.flexibleHeight;
            }
            placed[placedCount] = r;
            sizes[placedCount] = s;
            total += Get(s, main);
            placedCount++;
        }
        if (placedCount == 0) return;
        total += spacing * (placedCount - 1);
        var inner = new Vector2(size.X - padding.horizontal, size.Y - padding.vertical);
        float spare = Get(inner, main) - total;
        bool expand = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool fillCross = cross == 0 ? childControlWidth || childForceExpandWidth : childControlHeight || childForceExpandHeight;
        if (spare > 0f && (expand || flexTotal > 0f))
        {
            for (int i = 0; i < placedCount; i++)
            {
                float share;
                if (flexTotal > 0f)
                {
                    var le = placed[i]!.gameObject.GetComponent<LayoutElement>();
                    float f = le is { isActiveAndEnabled: true } ? (main == 0 ? le.flexibleWidth : le.flexibleHeight) : 0f;
                    share = spare * f / flexTotal;
                }
                else share = spare / placedCount;
                sizes[i] = With(sizes[i], main, Get(sizes[i], main) + share);
            }
            spare = 0f;
        }
        // Alignment: column 0..2 is left/centre/right, row 0..2 is top/middle/bottom.
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float alignMain = main == 0 ? col * 0.5f : row * 0.5f;
        float alignCross = cross == 0 ? col * 0.5f : row * 0.5f;
        float cursor = MathF.Max(0f, spare) * alignMain;
        for (int i = 0; i < placedCount; i++)
        {
            var r = placed[i]!;
            var s = sizes[i];
            float crossAvail = Get(inner, cross);
            if (fillCross) s = With(s, cross, crossAvail);
            float crossOffset = (crossAvail - Get(s, cross)) * alignCross;
            // Distances from the group's top-left inner corner, x to the right, y downwards.
            float fromLeft, fromTop;
            if (main == 0) { fromLeft = cursor; fromTop = crossOffset; }
            else { fromLeft = crossOffset; fromTop = cursor; }
            var childMin = new Vector2(min.X + padding.left + fromLeft, min.Y + size.Y - padding.top - fromTop - s.Y);
            r.groupPivot = childMin + s * r.pivot;
            r.groupSize = s;
            r.groupStamp = stamp;
            cursor += Get(s, main) + spacing;
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        sizes = new Vector2[8]; placed = new UIRect?[8]; placedCount = 0;
    }
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => true;
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => false;
}
