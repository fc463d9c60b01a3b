using System.Numerics;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Ui;
using static LugnutRally.Game.Ui.IconShapes;

namespace LugnutRally.Game.RaceUI;

/// <summary>
/// The race screen's own pictures, painted in the icon set's style: the gauges' dials, needles and
/// rings, and the characters' portraits ("UI/CharacterIcons/" + car key).
/// </summary>
public static class HudArt
{
    public const string Prefix = "Hud/";
    public const string PortraitPrefix = "UI/CharacterIcons/";
    public const string Ring = Prefix + "Ring";
    public const string Disc = Prefix + "Disc";
    public const string Needle = Prefix + "Needle";
    public const string Dial = Prefix + "Dial";
    public const string RevDial = Prefix + "RevDial";
    public const string GearDial = Prefix + "GearDial";
    /// <summary>The colour-safe dials: the window is edged with white bars and the late zone is striped.</summary>
    public const string RevDialSafe = Prefix + "RevDialSafe";
    public const string GearDialSafe = Prefix + "GearDialSafe";
    public const int PaintSize = 256;

    private static readonly Vector4 White = Vector4.One;

    /// <summary>Registers the race screen's pictures; <paramref name="portraitColours"/> gives a car key's paint, trim and cabin.</summary>
    public static void Register(Func<string, (Vector4 paint, Vector4 trim, Vector4 cabin)?> portraitColours)
    {
        SpriteLibrary.AddProvider(Prefix, name => Layers(name) is { } l ? Icons.Paint(l, PaintSize) : null);
        SpriteLibrary.AddProvider(PortraitPrefix, name =>
            portraitColours(name[PortraitPrefix.Length..]) is { } c ? Icons.Paint(Portrait(c.paint, c.trim, c.cabin), PaintSize) : Icons.Paint(Portrait(Theme.Color(ColorRole.Disabled), White, Theme.Color(ColorRole.Outline)), PaintSize));
    }

    public static Icons.Layer[]? Layers(string name) => name switch
    {
        Ring => [new(IconShapes.Ring(0, 0, 0.86f, 0.22f), White)],
        Disc => [new(Circle(0, 0, 0.95f), White)],
        Needle => [new(Polygon(0.04f, -0.08f, 0f, 0f, 0.95f, 0.08f, 0f, 0f, -0.14f), White), new(Circle(0, 0, 0.16f), Theme.Color(ColorRole.Outline))],
        Dial => DialLayers(-120f, 120f, null, null),
        // The rev gauge sweeps 260 degrees; its green band is drawn where the glow turns green.
        RevDial => DialLayers(-130f, 130f, (0.59f, 0.72f), 0.72f),
        GearDial => DialLayers(-90f, 90f, (0.69f, 0.833f), 0.833f),
        RevDialSafe => DialLayers(-130f, 130f, (0.59f, 0.72f), 0.72f, patterned: true),
        GearDialSafe => DialLayers(-90f, 90f, (0.69f, 0.833f), 0.833f, patterned: true),
        _ => null,
    };

    /// <summary>The dial to show for the player's cue choice.</summary>
    public static string DialFor(string dial, bool colourSafe) => !colourSafe ? dial : dial switch
    {
        RevDial => RevDialSafe,
        GearDial => GearDialSafe,
        _ => dial,
    };

    /// <summary>A dial face: dark disc, ticks round the sweep, an optional green band and red beyond it.</summary>
    private static Icons.Layer[] DialLayers(float startDeg, float endDeg, (float from, float to)? green, float? redFrom, bool patterned = false)
    {
        var list = new List<Icons.Layer> { new(Circle(0, 0, 0.97f), Theme.Color(ColorRole.Track)) };
        // Angles count clockwise from straight up.
        float A(float t) => 90f - (startDeg + (endDeg - startDeg) * t);
        list.Add(new(Arc(0, 0, 0.78f, A(0f), A(1f), 0.1f), Theme.Color(ColorRole.SurfaceRaised), false));
        if (green is { } g) list.Add(new(Arc(0, 0, 0.78f, A(g.from), A(g.to), 0.16f), Theme.Color(ColorRole.Success), false));
        if (redFrom is { } r)
        {
            if (!patterned) list.Add(new(Arc(0, 0, 0.78f, A(r), A(1f), 0.16f), Theme.Color(ColorRole.Danger), false));
            else
            {
                // A thin rail crossed by rungs: "too late" reads as a ladder, not only as red.
                list.Add(new(Arc(0, 0, 0.78f, A(r), A(1f), 0.06f), Theme.Color(ColorRole.Danger), false));
                float span = MathF.Abs(endDeg - startDeg) * (1f - r);
                int rungs = Math.Max(3, (int)(span / 9f));
                for (int i = 0; i <= rungs; i++)
                {
                    float a = Rad(A(r + (1f - r) * i / rungs));
                    list.Add(new(Line(MathF.Cos(a) * 0.69f, MathF.Sin(a) * 0.69f, MathF.Cos(a) * 0.87f, MathF.Sin(a) * 0.87f, 0.035f), Theme.Color(ColorRole.Danger), false));
                }
            }
        }
        if (patterned && green is { } edges)
        {
            // Bright bars across both ends of the window, longer than the band itself.
            foreach (float t in new[] { edges.from, edges.to })
            {
                float a = Rad(A(t));
                list.Add(new(Line(MathF.Cos(a) * 0.58f, MathF.Sin(a) * 0.58f, MathF.Cos(a) * 0.95f, MathF.Sin(a) * 0.95f, 0.06f), White, false));
            }
        }
        var ticks = new List<Sdf>();
        for (int i = 0; i <= 10; i++)
        {
            float a = Rad(A(i / 10f));
            float inner = i % 5 == 0 ? 0.52f : 0.6f;
            ticks.Add(Line(MathF.Cos(a) * inner, MathF.Sin(a) * inner, MathF.Cos(a) * 0.68f, MathF.Sin(a) * 0.68f, i % 5 == 0 ? 0.07f : 0.045f));
        }
        list.Add(new(Union(ticks.ToArray()), White, false));
        return list.ToArray();
    }

    private static float Rad(float deg) => deg * MathF.PI / 180f;

    /// <summary>A character's face: its body in its paint, windscreen in its cabin colour, a trim stripe and two big eyes.</summary>
    public static Icons.Layer[] Portrait(Vector4 paint, Vector4 trim, Vector4 cabin)
    {
        var dark = Theme.Color(ColorRole.Outline);
        return
        [
            new(Circle(0, 0, 0.98f), Theme.Color(ColorRole.SurfaceRaised)),
            new(Box(0, -0.42f, 0.86f, 0.36f, 0.3f), paint),
            new(Box(0, 0.12f, 0.64f, 0.36f, 0.32f), paint),
            new(Box(0, 0.2f, 0.5f, 0.2f, 0.14f), cabin),
            new(Box(0, -0.36f, 0.86f, 0.06f, 0.04f), trim, false),
            new(Circle(-0.26f, 0.2f, 0.17f), White),
            new(Circle(0.26f, 0.2f, 0.17f), White),
            new(Circle(-0.22f, 0.18f, 0.08f), dark, false),
            new(Circle(0.3f, 0.18f, 0.08f), dark, false),
            new(Box(-0.62f, -0.5f, 0.12f, 0.07f, 0.05f), Theme.Hex(0xFFF8D0)),
            new(Box(0.62f, -0.5f, 0.12f, 0.07f, 0.05f), Theme.Hex(0xFFF8D0)),
            new(Box(0, -0.62f, 0.3f, 0.06f, 0.04f), dark, false),
        ];
    }
}
