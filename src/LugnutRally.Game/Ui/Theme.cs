using System.Numerics;

namespace LugnutRally.Game.Ui;

/// <summary>What a colour is for; screens ask for a role, never a raw colour.</summary>
public enum ColorRole
{
    Background, Surface, SurfaceRaised, Primary, PrimaryDark, Secondary, SecondaryDark, Accent,
    Lugnut, Bolt, Fuel, Success, Warn, Danger,
    Text, TextMuted, TextOnPrimary, TextOnSecondary, TextOnSurface, TextOnDanger,
    Outline, Shadow, Dimmer, Focus, Disabled, DisabledText, Track,
}

/// <summary>What a text is for; each role has its size.</summary>
public enum TextRole { Display, Title, Button, Body, Caption, Counter }

/// <summary>
/// The one look of every screen: palette, shapes, type sizes, spacing, margins and motion, in the
/// portrait canvas's units (540 × 960 reference).
/// </summary>
public static class Theme
{
    public static readonly Vector2 ReferenceResolution = new(540f, 960f);

    private static readonly Vector4[] Palette = BuildPalette();

    private static Vector4[] BuildPalette()
    {
        var p = new Vector4[Enum.GetValues<ColorRole>().Length];
        p[(int)ColorRole.Background] = Hex(0x141B2E);
        p[(int)ColorRole.Surface] = Hex(0x243152);
        p[(int)ColorRole.SurfaceRaised] = Hex(0x30406A);
        p[(int)ColorRole.Primary] = Hex(0xFF8A1F);
        p[(int)ColorRole.PrimaryDark] = Hex(0xC25A00);
        p[(int)ColorRole.Secondary] = Hex(0x2FB8E0);
        p[(int)ColorRole.SecondaryDark] = Hex(0x1677A0);
        p[(int)ColorRole.Accent] = Hex(0xFFD23F);
        p[(int)ColorRole.Lugnut] = Hex(0xF5C542);
        p[(int)ColorRole.Bolt] = Hex(0x6FC3FF);
        p[(int)ColorRole.Fuel] = Hex(0x5ED46E);
        p[(int)ColorRole.Success] = Hex(0x3DDC84);
        p[(int)ColorRole.Warn] = Hex(0xFFB020);
        p[(int)ColorRole.Danger] = Hex(0xF0454F);
        p[(int)ColorRole.Text] = Hex(0xFFFFFF);
        p[(int)ColorRole.TextMuted] = Hex(0xAEB8D2);
        p[(int)ColorRole.TextOnPrimary] = Hex(0xFFFFFF);
        p[(int)ColorRole.TextOnSecondary] = Hex(0xFFFFFF);
        p[(int)ColorRole.TextOnSurface] = Hex(0xFFFFFF);
        p[(int)ColorRole.TextOnDanger] = Hex(0xFFFFFF);
        p[(int)ColorRole.Outline] = Hex(0x0D1222);
        p[(int)ColorRole.Shadow] = new Vector4(0f, 0f, 0f, 0.35f);
        p[(int)ColorRole.Dimmer] = new Vector4(0.02f, 0.03f, 0.08f, 0.7f);
        p[(int)ColorRole.Focus] = Hex(0xFFE45C);
        p[(int)ColorRole.Disabled] = Hex(0x5A6480);
        p[(int)ColorRole.DisabledText] = Hex(0xA4ABBF);
        p[(int)ColorRole.Track] = Hex(0x0F1526);
        return p;
    }

    public static Vector4 Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static Vector4 Color(ColorRole role) => Palette[(int)role];

    public static Vector4 Color(ColorRole role, float alpha)
    {
        var c = Palette[(int)role];
        c.W = alpha;
        return c;
    }

    public static float FontSize(TextRole role) => role switch
    {
        TextRole.Display => 64f,
        TextRole.Title => 40f,
        TextRole.Button => 30f,
        TextRole.Body => 24f,
        TextRole.Caption => 18f,
        _ => 28f,
    };

    /// <summary>Corner radii.</summary>
    public static class Radius
    {
        public const float Small = 10f, Medium = 18f, Large = 28f;
        /// <summary>Half the height: fully round ends.</summary>
        public const float Pill = 999f;
    }

    /// <summary>The dark outline every shape and icon shares.</summary>
    public const float OutlineWidth = 3f;
    public static readonly Vector2 ShadowOffset = new(0f, -6f);
    public const float ShadowSoftness = 6f;
    /// <summary>How far a button's darker lip shows below its face.</summary>
    public const float ButtonLip = 6f;

    /// <summary>Gaps between pieces.</summary>
    public static class Space
    {
        public const float XS = 4f, S = 8f, M = 16f, L = 24f, XL = 36f;
    }

    /// <summary>Keeps counters and buttons off the screen's edges (notches, rounded corners).</summary>
    public static class SafeMargin
    {
        public const float Side = 20f, Top = 28f, Bottom = 28f;
    }

    /// <summary>Standard sizes of the kit's pieces.</summary>
    public static class Size
    {
        public static readonly Vector2 Button = new(300f, 84f);
        public static readonly Vector2 SmallButton = new(200f, 64f);
        public const float IconButton = 76f;
        public const float PillHeight = 48f;
        public const float PillWidth = 150f;
        public const float ProgressHeight = 28f;
        public const float Star = 56f;
    }

    /// <summary>Seconds (real time: menus move while a race is frozen).</summary>
    public static class Motion
    {
        public const float Fast = 0.12f, Normal = 0.25f, Slow = 0.4f;
        public const float PressScale = 0.92f;
        public const float PopScale = 1.08f;
        public const float CountUp = 0.6f;
        public const float FocusPulse = 1.1f;
        public const float ToastShown = 2.2f;
        /// <summary>How far panels slide in from.</summary>
        public const float SlideDistance = 120f;
    }
}
