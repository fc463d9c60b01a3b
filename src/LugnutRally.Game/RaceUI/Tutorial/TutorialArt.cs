using System.Numerics;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Ui;
using static LugnutRally.Game.Ui.IconShapes;

namespace LugnutRally.Game.RaceUI.Tutorial;

/// <summary>What a prompt asks for, whatever the control.</summary>
public enum PromptGesture { Left, Right, Up, Down, Tap, Boost }

/// <summary>
/// The prompts' pictures in the icon set's style: a pointing hand for touch and mouse, a key cap for
/// the keyboard, the stick (or a face button) for a pad. Names: "Tutorial/" + kind + "/" + gesture.
/// </summary>
public static class TutorialArt
{
    public const string Prefix = "Tutorial/";
    private static readonly Vector4 White = Vector4.One;

    // Built once: a prompt shown mid-race must not build its picture's name.
    private static readonly string[,] Names = BuildNames();

    /// <summary>A key cap with nothing drawn on it, for a key whose name is written over it.</summary>
    public const string BlankCap = Prefix + "Keys/Cap";

    public static string SpriteName(ControlKind kind, PromptGesture g) => Names[(int)kind, (int)g];

    private static string[,] BuildNames()
    {
        var kinds = Enum.GetValues<ControlKind>();
        var gestures = Enum.GetValues<PromptGesture>();
        var names = new string[kinds.Length, gestures.Length];
        foreach (var k in kinds)
            foreach (var g in gestures)
                names[(int)k, (int)g] = Prefix + k + "/" + g;
        return names;
    }

    /// <summary>Registers the painter and paints every prompt picture ahead on worker threads (the task), so a prompt shown mid-race paints nothing.</summary>
    public static Task Register()
    {
        SpriteLibrary.AddProvider(Prefix, name => Layers(name) is { } l ? Icons.Paint(l, Icons.PaintSize) : null);
        var all = new string[Names.Length + 1];
        int n = 0;
        foreach (var name in Names) all[n++] = name;
        all[n] = BlankCap;
        return SpriteLibrary.PaintAhead(all);
    }

    public static Icons.Layer[]? Layers(string name)
    {
        if (name == BlankCap) return KeyCap(null);
        var parts = name[Prefix.Length..].Split('/');
        if (parts.Length != 2 || !Enum.TryParse(parts[0], out ControlKind kind) || !Enum.TryParse(parts[1], out PromptGesture g)) return null;
        return kind switch
        {
            ControlKind.Keys => KeyCap(g),
            ControlKind.Pad => g is PromptGesture.Tap or PromptGesture.Boost ? FaceButtons(g == PromptGesture.Tap) : Stick(g),
            _ => Hand(),
        };
    }

    private static Sdf Arrow(PromptGesture g, float s)
    {
        // An arrow pointing right, turned to the gesture.
        var right = Union(Line(-0.5f * s, 0, 0.35f * s, 0, 0.16f * s), Polygon(0.03f, 0.2f * s, 0.32f * s, 0.62f * s, 0f, 0.2f * s, -0.32f * s));
        float turn = g switch { PromptGesture.Up => 90f, PromptGesture.Left => 180f, PromptGesture.Down => 270f, _ => 0f };
        return Rotate(right, turn);
    }

    private static Icons.Layer[] Hand() =>
    [
        new(Union(Box(0f, -0.35f, 0.36f, 0.36f, 0.2f), Box(-0.12f, 0.25f, 0.12f, 0.42f, 0.12f), Box(-0.5f, -0.3f, 0.1f, 0.26f, 0.1f)), Theme.Hex(0xFFE0C0)),
        new(Box(-0.12f, 0.55f, 0.08f, 0.08f, 0.06f), Theme.Hex(0xFFF4EA), false),
        new(Box(0.02f, -0.78f, 0.38f, 0.1f, 0.05f), Theme.Color(ColorRole.Accent)),
    ];

    /// <summary>The gesture's arrow or the space bar; without a gesture a blank cap for a written key name.</summary>
    private static Icons.Layer[] KeyCap(PromptGesture? g)
    {
        // Taps are the space bar: a wide, low cap.
        bool bar = g == PromptGesture.Tap;
        var cap = bar ? Box(0, 0, 0.95f, 0.42f, 0.2f) : Box(0, 0, 0.8f, 0.8f, 0.22f);
        var face = bar ? Box(0, 0.06f, 0.82f, 0.28f, 0.14f) : Box(0, 0.08f, 0.64f, 0.6f, 0.16f);
        Icons.Layer[] layers = [new(cap, Theme.Color(ColorRole.Outline)), new(face, Theme.Color(ColorRole.SurfaceRaised), false)];
        if (g is not { } gesture || gesture == PromptGesture.Boost) return layers;
        var mark = bar ? Box(0, 0.06f, 0.5f, 0.05f, 0.04f) : Arrow(gesture, 0.8f);
        return [.. layers, new(mark, Theme.Color(ColorRole.Accent), false)];
    }

    private static Icons.Layer[] Stick(PromptGesture g)
    {
        var (dx, dy) = g switch { PromptGesture.Left => (-0.3f, 0f), PromptGesture.Right => (0.3f, 0f), PromptGesture.Up => (0f, 0.3f), _ => (0f, -0.3f) };
        return
        [
            new(Circle(0, 0, 0.9f), Theme.Color(ColorRole.Track)),
            new(Circle(dx, dy, 0.42f), Theme.Color(ColorRole.SurfaceRaised)),
            new(Circle(dx, dy, 0.28f), Theme.Color(ColorRole.Outline), false),
            new(Arrow(g, 0.5f), Theme.Color(ColorRole.Accent), false),
        ];
    }

    /// <summary>The pad's four face buttons, the one to press lit: south taps, west boosts.</summary>
    private static Icons.Layer[] FaceButtons(bool south)
    {
        var dim = Theme.Color(ColorRole.Disabled);
        var lit = Theme.Color(ColorRole.Accent);
        return
        [
            new(Circle(0, 0.55f, 0.3f), dim),
            new(Circle(0.55f, 0, 0.3f), dim),
            new(Circle(0, -0.55f, 0.3f), south ? lit : dim),
            new(Circle(-0.55f, 0, 0.3f), south ? dim : lit),
        ];
    }
}
