using System.Numerics;
using LugnutRally.Engine.UI;
using Raylib_cs;

namespace LugnutRally.Engine.Raylib.Ui;

/// <summary>
/// The pure geometry behind drawing the engine's UI: screen pixels (origin bottom left, y up) to
/// window pixels (origin top left, y down), and the part of an image a fill amount shows, as a
/// fan of points in the image's own unit square (u right, v up; the first point is the fan's hub).
/// </summary>
public static class UiGeometry
{
    public static Vector2 ToWindow(Vector2 screen, float windowHeight) => new(screen.X, windowHeight - screen.Y);

    public static Rectangle ToWindow(Rect screen, float windowHeight) =>
        new(screen.x, windowHeight - screen.y - screen.height, screen.width, screen.height);

    /// <summary>
    /// Whether an item can put a pixel inside the window (screen pixels, origin bottom left) and its
    /// mask: images with their drop shadow, texts with room for lines that run past their box.
    /// A long scrolled screen lays out far more than it shows; what lies wholly outside is not sent.
    /// </summary>
    public static bool MayShow(in UIDrawItem item, Vector2 window)
    {
        var r = item.screenRect;
        Vector2 lo = r.min, hi = r.max;
        if (item.kind == UIDrawKind.Text)
        {
            float spill = MathF.Max(r.width, r.height) + item.fontSize * 4f;
            lo -= new Vector2(spill);
            hi += new Vector2(spill);
        }
        else if (item.shadowColor.W > 0f)
        {
            var grow = new Vector2(MathF.Max(0f, item.shadowSoftness));
            lo = Vector2.Min(lo, r.min + item.shadowOffset - grow);
            hi = Vector2.Max(hi, r.max + item.shadowOffset + grow);
        }
        // A pixel of slack for the rounding of edges to whole pixels.
        lo -= Vector2.One;
        hi += Vector2.One;
        if (hi.X <= 0f || hi.Y <= 0f || lo.X >= window.X || lo.Y >= window.Y) return false;
        if (!item.clipped) return true;
        var c = item.clipRect;
        return hi.X > c.xMin && lo.X < c.xMax && hi.Y > c.yMin && lo.Y < c.yMax;
    }

    /// <summary>
    /// How many straight pieces a rounded corner of this radius (window pixels) needs so that no
    /// piece strays more than a fifth of a pixel from the true arc. Every piece is a triangle the
    /// software GL sets up, and a screen of rounded panels with soft shadows is mostly corners.
    /// </summary>
    public static int CornerSegments(float radius)
    {
        const float tolerance = 0.2f;
        if (!(radius > tolerance)) return 4;
        float step = MathF.Acos(1f - tolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 4f / step), 4, 32);
    }

    /// <summary>A point of the unit square on a (possibly turned) rectangle given by its lower-left, lower-right and upper-left corners.</summary>
    public static Vector2 OnQuad(Vector2 unit, Vector2 lowerLeft, Vector2 lowerRight, Vector2 upperLeft) =>
        lowerLeft + (lowerRight - lowerLeft) * unit.X + (upperLeft - lowerLeft) * unit.Y;

    /// <summary>
    /// The visible part of a filled image as a fan (hub first) in the unit square. Empty when nothing shows.
    /// Origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial the start corner or edge,
    /// 0 bottom (bottom left for a quarter dial), then on clockwise.
    /// </summary>
    public static void FillFan(FillMethod method, float amount, int origin, bool clockwise, List<Vector2> fan)
    {
        fan.Clear();
        float a = Math.Clamp(amount, 0f, 1f);
        if (!(a > 0f)) return;
        switch (method)
        {
            case FillMethod.Horizontal:
                Box(fan, (origin & 1) == 0 ? 0f : 1f - a, 0f, (origin & 1) == 0 ? a : 1f, 1f);
                return;
            case FillMethod.Vertical:
                Box(fan, 0f, (origin & 1) == 0 ? 0f : 1f - a, 1f, (origin & 1) == 0 ? a : 1f);
                return;
        }
        int o = ((origin % 4) + 4) % 4;
        Vector2 hub;
        float start, sweep;
        switch (method)
        {
            case FillMethod.Radial90:
            {
                // Corners clockwise from the bottom left; the dial spans the quarter facing inwards.
                hub = o switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                float inward = o switch { 0 => 45f, 1 => -45f, 2 => -135f, _ => 135f };
                start = clockwise ? inward + 45f : inward - 45f;
                sweep = 90f * a;
                break;
            }
            case FillMethod.Radial180:
            {
                hub = o switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                float inward = o switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                start = clockwise ? inward + 90f : inward - 90f;
                sweep = 180f * a;
                break;
            }
            default:
            {
                hub = new(0.5f, 0.5f);
                // The hand starts pointing at the origin edge.
                start = o switch { 0 => -90f, 1 => 180f, 2 => 90f, _ => 0f };
                sweep = 360f * a;
                break;
            }
        }
        float sign = clockwise ? -1f : 1f;
        fan.Add(hub);
        fan.Add(Boundary(hub, start));
        // The square's corners the hand passes, in the order it passes them.
        Span<(float rel, Vector2 corner)> passed = stackalloc (float, Vector2)[4];
        int n = 0;
        foreach (var c in Corners)
        {
            var d = c - hub;
            if (d.LengthSquared() < 1e-10f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            float rel = Wrap360((angle - start) * sign);
            if (rel > 1e-3f && rel < sweep - 1e-3f) passed[n++] = (rel, c);
        }
        passed[..n].Sort(static (x, y) => x.rel.CompareTo(y.rel));
        for (int i = 0; i < n; i++) fan.Add(passed[i].corner);
        fan.Add(Boundary(hub, start + sign * sweep));
    }

    private static readonly Vector2[] Corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    private static void Box(List<Vector2> fan, float x0, float y0, float x1, float y1)
    {
        fan.Add(new(x0, y0));
        fan.Add(new(x1, y0));
        fan.Add(new(x1, y1));
        fan.Add(new(x0, y1));
    }

    private static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        return r < 0f ? r + 360f : r;
    }

    /// <summary>Where a ray from a point of the unit square at an angle (degrees, counter-clockwise from +u) leaves it.</summary>
    public static Vector2 Boundary(Vector2 from, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        if (MathF.Abs(dx) < 1e-6f) dx = 0f;
        if (MathF.Abs(dy) < 1e-6f) dy = 0f;
        float t = float.PositiveInfinity;
        if (dx != 0f) { float tx = ((dx > 0 ? 1f : 0f) - from.X) / dx; if (tx > 1e-6f) t = MathF.Min(t, tx); }
        if (dy != 0f) { float ty = ((dy > 0 ? 1f : 0f) - from.Y) / dy; if (ty > 1e-6f) t = MathF.Min(t, ty); }
        if (float.IsInfinity(t)) return from;
        var p = from + new Vector2(dx, dy) * t;
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }

    /// <summary>The unit-square part that shows a sprite of the given aspect (width / height) inside a box, centred.</summary>
    public static (Vector2 Min, Vector2 Max) PreserveAspect(Vector2 boxSize, float spriteAspect)
    {
        if (boxSize.X <= 0 || boxSize.Y <= 0 || !(spriteAspect > 0)) return (Vector2.Zero, Vector2.One);
        float boxAspect = boxSize.X / boxSize.Y;
        if (boxAspect > spriteAspect)
        {
            float w = spriteAspect / boxAspect;
            return (new((1 - w) / 2, 0), new((1 + w) / 2, 1));
        }
        float h = boxAspect / spriteAspect;
        return (new(0, (1 - h) / 2), new(1, (1 + h) / 2));
    }
}
