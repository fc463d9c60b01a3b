using System.Numerics;

namespace LugnutRally.Game.Ui;

/// <summary>A signed distance: negative inside, in icon units (the icon spans -1..1 each way, y up).</summary>
public delegate float Sdf(Vector2 p);

/// <summary>Distance functions the icons are built from; exact enough that edges stay sharp at any size.</summary>
public static class IconShapes
{
    public static Sdf Circle(float x, float y, float r) => p => Vector2.Distance(p, new(x, y)) - r;

    public static Sdf Ring(float x, float y, float r, float width) => p => MathF.Abs(Vector2.Distance(p, new(x, y)) - r) - width * 0.5f;

    public static Sdf Box(float x, float y, float halfW, float halfH, float round = 0f) => p =>
    {
        var q = Vector2.Abs(p - new Vector2(x, y)) - new Vector2(halfW - round, halfH - round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    };

    /// <summary>A stroke from a to b with round ends.</summary>
    public static Sdf Line(float ax, float ay, float bx, float by, float width) => p =>
    {
        var a = new Vector2(ax, ay);
        var ba = new Vector2(bx, by) - a;
        var pa = p - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, ba.LengthSquared()), 0f, 1f);
        return (pa - ba * h).Length() - width * 0.5f;
    };

    /// <summary>A stroke through the points with round joints.</summary>
    public static Sdf Polyline(float width, params float[] xy)
    {
        var parts = new List<Sdf>();
        for (int i = 0; i + 3 < xy.Length; i += 2) parts.Add(Line(xy[i], xy[i + 1], xy[i + 2], xy[i + 3], width));
        return Union([.. parts]);
    }

    /// <summary>An arc stroke of radius r from angle a0 to a1 (degrees, counter-clockwise from +x), round ends.</summary>
    public static Sdf Arc(float x, float y, float r, float a0, float a1, float width, int steps = 24)
    {
        var pts = new float[(steps + 1) * 2];
        for (int i = 0; i <= steps; i++)
        {
            float a = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f;
            pts[2 * i] = x + r * MathF.Cos(a);
            pts[2 * i + 1] = y + r * MathF.Sin(a);
        }
        return Polyline(width, pts);
    }

    /// <summary>A filled polygon (any winding), its corners rounded by <paramref name="round"/>.</summary>
    public static Sdf Polygon(float round, params float[] xy)
    {
        int n = xy.Length / 2;
        var v = new Vector2[n];
        for (int i = 0; i < n; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1f;
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d) - round;
        };
    }

    /// <summary>A regular star or polygon: <paramref name="points"/> tips at radius r, the notches at r * inner (1 for a plain polygon).</summary>
    public static Sdf Star(float x, float y, float r, float inner, int points, float round, float turnDegrees = 90f)
    {
        bool plain = inner >= 1f;
        int count = plain ? points : points * 2;
        var xy = new float[count * 2];
        for (int i = 0; i < count; i++)
        {
            float a = (turnDegrees + 360f * i / count) * MathF.PI / 180f;
            float rr = plain || i % 2 == 0 ? r : r * inner;
            xy[2 * i] = x + rr * MathF.Cos(a);
            xy[2 * i + 1] = y + rr * MathF.Sin(a);
        }
        return Polygon(round, xy);
    }

    public static Sdf Union(params Sdf[] parts) => p =>
    {
        float d = float.MaxValue;
        for (int i = 0; i < parts.Length; i++) d = MathF.Min(d, parts[i](p));
        return d;
    };

    /// <summary>The first shape with the others cut out of it.</summary>
    public static Sdf Cut(Sdf shape, params Sdf[] holes) => p =>
    {
        float d = shape(p);
        for (int i = 0; i < holes.Length; i++) d = MathF.Max(d, -holes[i](p));
        return d;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));

    public static Sdf Rotate(Sdf shape, float degrees, float cx = 0f, float cy = 0f)
    {
        float a = -degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        var centre = new Vector2(cx, cy);
        return p =>
        {
            var q = p - centre;
            return shape(centre + new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c));
        };
    }

    /// <summary>An ellipse outline (close to exact for the mild ellipses icons use).</summary>
    public static Sdf EllipseRing(float x, float y, float rx, float ry, float width) => p =>
    {
        var q = (p - new Vector2(x, y)) / new Vector2(rx, ry);
        float k = q.Length();
        float d = (k - 1f) * MathF.Min(rx, ry);
        return MathF.Abs(d) - width * 0.5f;
    };
}
