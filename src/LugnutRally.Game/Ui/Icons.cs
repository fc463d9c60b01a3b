/*
 * Paints the game's icons from distance functions into square RGBA pictures and offers them to the
 * sprite library by name. Register installs a provider; asked for a name, it parses the name to an
 * id, Layers builds that icon's shapes and fills, and Paint measures each shape at every pixel
 * centre and blends the results back to front. RegisterAndPaintAhead does the same registration
 * and then has the whole set painted early. Theme colours are read while painting, so a finished
 * picture keeps the colours of that moment. The public Paint that takes layers lets other art go
 * through the same outline and blending.
 */
using System.Numerics;
using LugnutRally.Engine.UI;
using static LugnutRally.Game.Ui.IconShapes;

namespace LugnutRally.Game.Ui;

/// <summary>
/// Each value doubles as an index into the name table, so the members must run from zero without
/// gaps; Enum.GetNames returns names in value order, which keeps the two aligned. Member names are
/// part of the sprite names, so renaming one changes what callers must ask for. A new member needs
/// its own case in Layers, or it paints as a fully transparent square.
/// </summary>
public enum IconId
{
    Lugnut, Bolt, StarFilled, StarEmpty, Fuel, Lock, Boost, Timer, Pause, Gear, Back,
    Play, Close, Check, ArrowLeft, ArrowRight, Trophy, Box, Car, MapPin,
    SoundOn, SoundOff, MusicOn, MusicOff, Globe,
    Magnet, Multiplier, Blueprint,
}

/// <summary>
/// The icon set: each icon is a few filled shapes painted back to front, every shape ringed by the
/// same dark outline, so the set reads as one family. Painted from distance functions at any size
/// (the host mipmaps them), found by sprite name "Icon/&lt;name&gt;". Light icons are white so an
/// image colour can tint them.
/// </summary>
public static class Icons
{
    public const string Prefix = "Icon/";
    /// <summary>Pixels per side of the painted sprite; mipmaps take it down.</summary>
    public const int PaintSize = 256;
    /// <summary>The outline's width in icon units (the icon spans 2).</summary>
    public const float Stroke = 0.09f;
    /// <summary>
    /// Half the side of the painted view: 1 + 0.09 + 0.05 = 1.14 units. At 256 pixels, one pixel is
    /// 2.28 / 256, about 0.0089 units, so the outline is about 10 pixels wide and the spare margin
    /// beyond it about 5.
    /// </summary>
    private const float ViewHalf = 1f + Stroke + 0.05f;

    /// <summary>
    /// Built once, so looking up a sprite name allocates nothing.
    /// </summary>
    private static readonly string[] Names = Enum.GetNames<IconId>().Select(n => Prefix + n).ToArray();

    /// <summary>
    /// A plain array lookup: an id cast from a number outside the enum throws instead of giving a
    /// wrong name.
    /// </summary>
    public static string SpriteName(IconId id) => Names[(int)id];
    public static IReadOnlyList<string> SpriteNames => Names;

    /// <summary>
    /// The reverse of SpriteName. The prefix and the member name must both match in case.
    /// Enum.TryParse also accepts digits, so "Icon/3" gives StarEmpty, while "Icon/999" parses but
    /// is turned down by IsDefined; id then still holds the undefined value, so read it only when
    /// the result is true.
    /// </summary>
    public static bool TryParse(string spriteName, out IconId id)
    {
        // The && chain can stop at the prefix test before Enum.TryParse has assigned id, and an
        // out parameter must be set on every path.
        id = default;
        return spriteName.StartsWith(Prefix, StringComparison.Ordinal) && Enum.TryParse(spriteName.AsSpan(Prefix.Length), out id) && Enum.IsDefined(id);
    }

    /// <summary>Lets the host find the icons by name.</summary>
    public static void Register() => SpriteLibrary.AddProvider(Prefix, Painter);

    /// <summary>
    /// Gives null, not an empty picture, for a name that carries the prefix but is no icon.
    /// Painting ahead can run this on worker threads, so keep Layers and Paint free of scene
    /// objects and shared writable state.
    /// </summary>
    private static readonly Func<string, SpritePixels?> Painter = name => TryParse(name, out var id) ? Paint(id, PaintSize) : null;

    /// <summary>Registers the icons and paints them all on worker threads while the splash holds, so no screen waits for one.</summary>
    public static Task RegisterAndPaintAhead()
    {
        // PaintAhead is handed only names, so the provider that turns them into pixels has to be
        // in place first.
        Register();
        return SpriteLibrary.PaintAhead(Names);
    }

    /// <summary>
    /// One coat of paint; its position in the array decides what it covers, the first being
    /// furthest back. Fill is straight alpha, not premultiplied. Outlined adds the dark ring
    /// outside the shape; details lying on an earlier fill pass false so they get no ring of their
    /// own.
    /// </summary>
    public readonly record struct Layer(Sdf Shape, Vector4 Fill, bool Outlined = true);

    private static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    private static Vector4 C(ColorRole r) => Theme.Color(r);
    /// <summary>
    /// Alpha is left alone. A factor above 1 may push a channel past 1, as the Multiplier's 1.08
    /// can; ToByte clamps it at the end.
    /// </summary>
    private static Vector4 Shade(Vector4 c, float f) => new(c.X * f, c.Y * f, c.Z * f, c.W);

    /// <summary>
    /// Builds new layers on each call, since the colours come from the theme. Where a shape is
    /// built and then clipped in one expression, "is var" serves only to name it: that pattern
    /// matches anything, so the null branch is not reached. In Polygon and Polyline calls the first
    /// number is the rounding or the width, and the rest are x, y pairs. An undefined id yields no
    /// layers.
    /// </summary>
    public static Layer[] Layers(IconId id) => id switch
    {
        IconId.Lugnut =>
        [
            new(Cut(Star(0, 0, 0.82f, 1f, 6, 0.08f, 0f), Circle(0, 0, 0.32f)), C(ColorRole.Lugnut)),
            new(Cut(Star(0, 0, 0.56f, 1f, 6, 0.04f, 0f), Circle(0, 0, 0.42f)), Shade(C(ColorRole.Lugnut), 0.8f), false),
        ],
        IconId.Bolt => [new(Polygon(0.04f, 0.18f, 0.86f, -0.5f, -0.06f, -0.04f, -0.06f, -0.2f, -0.86f, 0.5f, 0.12f, 0.04f, 0.12f), C(ColorRole.Bolt))],
        IconId.StarFilled =>
        [
            new(Star(0, -0.04f, 0.86f, 0.48f, 5, 0.06f), C(ColorRole.Accent)),
            new(Star(-0.1f, 0.04f, 0.34f, 0.48f, 5, 0.02f), Theme.Hex(0xFFF2A8), false),
        ],
        IconId.StarEmpty => [new(Star(0, -0.04f, 0.86f, 0.48f, 5, 0.06f), C(ColorRole.Disabled))],
        IconId.Fuel =>
        [
            new(Line(0.34f, 0.62f, 0.62f, 0.84f, 0.16f), C(ColorRole.Fuel)),
            new(Polygon(0.1f, -0.66f, -0.82f, 0.66f, -0.82f, 0.66f, 0.42f, 0.3f, 0.78f, -0.66f, 0.78f), C(ColorRole.Fuel)),
            new(Union(Line(-0.3f, -0.4f, 0.3f, 0.2f, 0.14f), Line(-0.3f, 0.2f, 0.3f, -0.4f, 0.14f)), Shade(C(ColorRole.Fuel), 0.6f), false),
        ],
        IconId.Lock =>
        [
            new(Arc(0, 0.18f, 0.4f, 0f, 180f, 0.18f), Theme.Hex(0xC9D1E4)),
            new(Box(0, -0.32f, 0.66f, 0.5f, 0.14f), C(ColorRole.Accent)),
            new(Union(Circle(0, -0.22f, 0.13f), Box(0, -0.42f, 0.06f, 0.16f)), Shade(C(ColorRole.Accent), 0.45f), false),
        ],
        IconId.Boost =>
        [
            new(Polygon(0.08f, 0f, 0.9f, 0.56f, -0.05f, 0.32f, -0.05f, 0.32f, -0.84f, -0.32f, -0.84f, -0.32f, -0.05f, -0.56f, -0.05f), C(ColorRole.Primary)),
            new(Polygon(0.04f, 0f, 0.5f, 0.26f, 0.06f, 0.12f, 0.06f, 0.12f, -0.6f, -0.12f, -0.6f, -0.12f, 0.06f, -0.26f, 0.06f), C(ColorRole.Accent), false),
        ],
        IconId.Timer =>
        [
            new(Box(0, 0.8f, 0.18f, 0.1f, 0.04f), White),
            new(Circle(0, -0.08f, 0.76f), White),
            new(Union(Line(0, -0.08f, 0, 0.4f, 0.13f), Line(0, -0.08f, 0.3f, -0.24f, 0.13f)), C(ColorRole.Outline), false),
        ],
        IconId.Pause => [new(Box(-0.3f, 0, 0.17f, 0.7f, 0.08f), White), new(Box(0.3f, 0, 0.17f, 0.7f, 0.08f), White)],
        IconId.Gear => [new(Cut(Union(Circle(0, 0, 0.58f), Teeth()), Circle(0, 0, 0.24f)), White)],
        IconId.Back =>
        [
            new(Union(Arc(0.08f, -0.08f, 0.5f, -90f, 90f, 0.22f), Line(0.08f, 0.42f, -0.3f, 0.42f, 0.22f), Line(0.08f, -0.58f, -0.4f, -0.58f, 0.22f),
                Polygon(0.04f, -0.76f, 0.42f, -0.2f, 0.82f, -0.2f, 0.02f)), White),
        ],
        IconId.Play => [new(Polygon(0.1f, -0.5f, 0.76f, 0.78f, 0f, -0.5f, -0.76f), White)],
        IconId.Close => [new(Union(Line(-0.56f, -0.56f, 0.56f, 0.56f, 0.26f), Line(-0.56f, 0.56f, 0.56f, -0.56f, 0.26f)), White)],
        IconId.Check => [new(Polyline(0.26f, -0.66f, 0.02f, -0.22f, -0.46f, 0.7f, 0.5f), White)],
        IconId.ArrowLeft => [new(Polyline(0.28f, 0.3f, 0.7f, -0.36f, 0f, 0.3f, -0.7f), White)],
        IconId.ArrowRight => [new(Polyline(0.28f, -0.3f, 0.7f, 0.36f, 0f, -0.3f, -0.7f), White)],
        IconId.Trophy =>
        [
            new(Union(Ring(-0.5f, 0.38f, 0.24f, 0.12f), Ring(0.5f, 0.38f, 0.24f, 0.12f)), C(ColorRole.Accent)),
            new(Box(0, -0.76f, 0.46f, 0.1f, 0.04f), Shade(C(ColorRole.Accent), 0.75f)),
            new(Box(0, -0.5f, 0.12f, 0.2f), Shade(C(ColorRole.Accent), 0.75f)),
            new(Union(Box(0, 0.56f, 0.48f, 0.28f, 0.04f), Circle(0, 0.1f, 0.48f)) is var cup ? Intersect(cup, Box(0, 0.1f, 0.6f, 0.74f)) : null!, C(ColorRole.Accent)),
            new(Star(0, 0.32f, 0.22f, 0.5f, 5, 0.01f), Theme.Hex(0xFFF2A8), false),
        ],
        IconId.Box =>
        [
            new(Box(0, -0.2f, 0.68f, 0.6f, 0.08f), Theme.Hex(0xA45CFF)),
            new(Box(0, 0.36f, 0.78f, 0.2f, 0.06f), Theme.Hex(0xC08BFF)),
            new(Box(0, -0.02f, 0.13f, 0.78f), C(ColorRole.Accent)),
            new(Union(Ring(-0.22f, 0.7f, 0.16f, 0.1f), Ring(0.22f, 0.7f, 0.16f, 0.1f)), C(ColorRole.Accent)),
        ],
        IconId.Car =>
        [
            new(Polygon(0.08f, -0.5f, 0.08f, -0.3f, 0.5f, 0.32f, 0.5f, 0.56f, 0.08f), Theme.Hex(0x9FE3FF)),
            new(Box(0, -0.08f, 0.88f, 0.28f, 0.14f), C(ColorRole.Danger)),
            new(Union(Circle(-0.48f, -0.36f, 0.2f), Circle(0.48f, -0.36f, 0.2f)), Theme.Hex(0x2A2F40)),
            new(Union(Circle(-0.48f, -0.36f, 0.07f), Circle(0.48f, -0.36f, 0.07f)), Theme.Hex(0xC9D1E4), false),
        ],
        IconId.MapPin =>
        [
            new(Cut(Union(Circle(0, 0.26f, 0.56f), Polygon(0.04f, -0.46f, 0f, 0.46f, 0f, 0f, -0.86f)), Circle(0, 0.26f, 0.22f)), C(ColorRole.Danger)),
        ],
        IconId.SoundOn => [Speaker(), new(Union(Arc(0.08f, 0, 0.34f, -50f, 50f, 0.14f), Arc(0.08f, 0, 0.64f, -50f, 50f, 0.14f)), White)],
        IconId.SoundOff => [Speaker(), new(Union(Line(0.34f, -0.28f, 0.84f, 0.28f, 0.16f), Line(0.34f, 0.28f, 0.84f, -0.28f, 0.16f)), C(ColorRole.Danger))],
        IconId.MusicOn => [Note()],
        IconId.MusicOff => [Note(), new(Line(-0.72f, 0.72f, 0.72f, -0.72f, 0.16f), C(ColorRole.Danger))],
        IconId.Globe =>
        [
            new(Circle(0, 0, 0.8f), C(ColorRole.Secondary)),
            new(Union(EllipseRing(0, 0, 0.34f, 0.8f, 0.09f), Line(0, -0.8f, 0, 0.8f, 0.09f), Line(-0.8f, 0, 0.8f, 0, 0.09f),
                Intersect(Union(Line(-0.8f, 0.42f, 0.8f, 0.42f, 0.09f), Line(-0.8f, -0.42f, 0.8f, -0.42f, 0.09f)), Circle(0, 0, 0.8f))), Theme.Hex(0xD8F4FF), false),
        ],
        IconId.Magnet =>
        [
            // A horseshoe opening upwards, silver poles on its tips.
            new(Arc(0, 0.04f, 0.52f, 180f, 360f, 0.36f), C(ColorRole.Danger)),
            new(Union(Box(-0.52f, 0.3f, 0.18f, 0.26f), Box(0.52f, 0.3f, 0.18f, 0.26f)), C(ColorRole.Danger)),
            new(Union(Box(-0.52f, 0.68f, 0.18f, 0.13f, 0.03f), Box(0.52f, 0.68f, 0.18f, 0.13f, 0.03f)), Theme.Hex(0xE4E9F5)),
            new(Arc(-0.04f, 0.0f, 0.52f, 215f, 250f, 0.08f), Theme.Hex(0xFF9A9A), false),
        ],
        IconId.Multiplier =>
        [
            new(Circle(0, 0, 0.84f), C(ColorRole.Accent)),
            new(Circle(-0.12f, 0.12f, 0.5f), Shade(C(ColorRole.Accent), 1.08f), false),
            new(Union(Line(-0.56f, -0.2f, -0.18f, 0.2f, 0.16f), Line(-0.56f, 0.2f, -0.18f, -0.2f, 0.16f)), White, false),
            new(Polyline(0.16f, 0.06f, 0.22f, 0.2f, 0.4f, 0.44f, 0.4f, 0.56f, 0.22f, 0.5f, 0.02f, 0.06f, -0.36f, 0.6f, -0.36f), White, false),
        ],
        IconId.Blueprint =>
        [
            // A sheet with a folded corner and a white car sketch.
            new(Polygon(0.06f, -0.66f, -0.82f, 0.66f, -0.82f, 0.66f, 0.5f, 0.34f, 0.82f, -0.66f, 0.82f), Theme.Hex(0x2F7BE0)),
            new(Polygon(0.02f, 0.34f, 0.82f, 0.34f, 0.5f, 0.66f, 0.5f), Theme.Hex(0x9CC8FF), false),
            new(Union(Line(-0.66f, 0.2f, 0.66f, 0.2f, 0.03f), Line(-0.66f, -0.4f, 0.66f, -0.4f, 0.03f), Line(-0.2f, -0.82f, -0.2f, 0.82f, 0.03f),
                Line(0.26f, -0.82f, 0.26f, 0.5f, 0.03f)) is var grid ? Intersect(grid, Box(0, 0, 0.6f, 0.76f)) : null!, Theme.Hex(0x5E9CF0), false),
            new(Union(Polyline(0.07f, -0.46f, -0.2f, -0.46f, 0.02f, -0.22f, 0.06f, -0.06f, 0.3f, 0.2f, 0.3f, 0.34f, 0.06f, 0.46f, 0.02f, 0.46f, -0.2f, -0.46f, -0.2f),
                Ring(-0.24f, -0.24f, 0.13f, 0.07f), Ring(0.26f, -0.24f, 0.13f, 0.07f)), White, false),
        ],
        _ => [],
    };

    private static Sdf Teeth()
    {
        var teeth = new Sdf[8];
        // Each tooth spans 0.52 to 0.88 from the centre, so its root sinks 0.06 into the gear's
        // 0.58 disc and the union shows no gap. Turns are counter-clockwise: i = 2 moves the top
        // tooth by 90 degrees to the left side.
        for (int i = 0; i < teeth.Length; i++) teeth[i] = Rotate(Box(0, 0.7f, 0.15f, 0.18f, 0.04f), 45f * i);
        return Union(teeth);
    }

    /// <summary>
    /// Shared by both sound icons. The body stays in the left half, leaving the right for the waves
    /// or the cross.
    /// </summary>
    private static Layer Speaker() => new(Polygon(0.06f, -0.78f, -0.26f, -0.46f, -0.26f, -0.04f, -0.64f, -0.04f, 0.64f, -0.46f, 0.26f, -0.78f, 0.26f), White);

    /// <summary>
    /// All parts go into one union so that the outline runs round the whole note and not between
    /// heads, stems and beam. Each stem's right edge lines up with its head's: -0.2 + 0.065 against
    /// -0.38 + 0.24.
    /// </summary>
    private static Layer Note() => new(Union(Circle(-0.38f, -0.5f, 0.24f), Circle(0.46f, -0.36f, 0.24f), Line(-0.2f, -0.5f, -0.2f, 0.58f, 0.13f),
        Line(0.64f, -0.36f, 0.64f, 0.72f, 0.13f), Polygon(0.02f, -0.26f, 0.5f, 0.7f, 0.78f, 0.7f, 0.58f, -0.26f, 0.3f)), White);

    /// <summary>Paints the icon into a square of <paramref name="size"/> pixels.</summary>
    public static SpritePixels Paint(IconId id, int size) => Paint(Layers(id), size);

    /// <summary>Paints any layered picture in the icons' style (outline, margins), so other art of the game matches them.</summary>
    public static SpritePixels Paint(Layer[] layers, int size)
    {
        var outline = Theme.Color(ColorRole.Outline);
        var rgba = new byte[size * size * 4];
        // The outline reaches past the shapes; the view leaves room so nothing is cut at the square's edge.
        float unitsPerPixel = 2f * ViewHalf / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Samples the pixel's centre, hence the half. Rows run downwards while icon space
                // has y up, so y is subtracted: at 256 pixels, pixel (0, 0) looks at about
                // (-1.136, 1.136), the top left.
                var p = new Vector2(-ViewHalf + (x + 0.5f) * unitsPerPixel, ViewHalf - (y + 0.5f) * unitsPerPixel);
                // Straight-alpha "over", back to front; empty pixels keep the outline's colour so mipmaps do not grey the edges.
                Vector3 rgb = new(outline.X, outline.Y, outline.Z);
                float a = 0f;
                foreach (var layer in layers)
                {
                    float d = layer.Shape(p);
                    // Taking Stroke off the distance grows the shape by 0.09 units. The grown
                    // silhouette is painted whole and the fill then covers its middle, so only the
                    // outer ring stays visible; swapping these two steps would bury the fill.
                    if (layer.Outlined) Over(ref rgb, ref a, new(outline.X, outline.Y, outline.Z), Coverage(d - Stroke, unitsPerPixel) * outline.W);
                    Over(ref rgb, ref a, new(layer.Fill.X, layer.Fill.Y, layer.Fill.Z), Coverage(d, unitsPerPixel) * layer.Fill.W);
                }
                int o = (y * size + x) * 4;
                rgba[o] = ToByte(rgb.X);
                rgba[o + 1] = ToByte(rgb.Y);
                rgba[o + 2] = ToByte(rgb.Z);
                rgba[o + 3] = ToByte(a);
            }
        }
        return new SpritePixels(size, size, rgba);
    }

    /// <summary>
    /// Turns a distance into an edge one pixel wide: on the edge 0.5, a quarter pixel outside 0.25,
    /// half a pixel or more inside 1. This relies on the shape's value growing about one unit per
    /// unit travelled; a steeper or flatter function gives a harder or softer edge.
    /// </summary>
    private static float Coverage(float distance, float unitsPerPixel) => Math.Clamp(0.5f - distance / unitsPerPixel, 0f, 1f);

    /// <summary>
    /// Blends a source over the pixel so far, both with straight alpha; dividing by the new alpha
    /// undoes the weighting. Half cover over half cover gives 0.5 + 0.5 * 0.5 = 0.75, with the
    /// source making up two thirds of the colour.
    /// </summary>
    private static void Over(ref Vector3 rgb, ref float a, Vector3 src, float srcA)
    {
        // Leaving early keeps the starting outline colour in pixels no shape touches, and avoids
        // dividing by a zero alpha.
        if (srcA <= 0f) return;
        float outA = srcA + a * (1f - srcA);
        rgb = outA > 0f ? (src * srcA + rgb * a * (1f - srcA)) / outA : src;
        a = outA;
    }

    /// <summary>
    /// The clamp comes before the cast because a byte cast would wrap: 1.08 rounds to 275, which
    /// would become 19 instead of 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
