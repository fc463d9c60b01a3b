using System.Numerics;
using LugnutRally.Engine.Raylib.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Ui;

public enum FillMethod { Horizontal, Vertical, Radial360 }
public enum TextAlign { Left, Center, Right }

/// <summary>
/// Screen-space drawing for the UI tree: a reference-resolution canvas scaled to the window,
/// images with fill amounts, text, and the opacity that fading groups multiply down the tree.
/// Rectangles are in reference units with the origin at the bottom left, as the engine's UI has them.
/// </summary>
public sealed class UiPainter(FontLibrary fonts)
{
    public Vector2 Reference { get; private set; } = new(540, 960);
    public float Scale { get; private set; } = 1f;
    public Vector2 Offset { get; private set; }

    /// <summary>Fits the reference resolution into the window (the smaller ratio wins, centred).</summary>
    public void BeginCanvas(Vector2 referenceResolution)
    {
        Reference = referenceResolution;
        var window = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        (Scale, Offset) = CanvasFit(referenceResolution, window);
    }

    public static (float Scale, Vector2 Offset) CanvasFit(Vector2 reference, Vector2 window)
    {
        if (reference.X <= 0 || reference.Y <= 0) return (1f, Vector2.Zero);
        float scale = MathF.Min(window.X / reference.X, window.Y / reference.Y);
        return (scale, (window - reference * scale) / 2);
    }

    /// <summary>A reference-space rectangle (bottom-left origin) as window pixels (top-left origin).</summary>
    public Rectangle ToWindow(Rectangle r) =>
        new(Offset.X + r.X * Scale, Offset.Y + (Reference.Y - r.Y - r.Height) * Scale, r.Width * Scale, r.Height * Scale);

    public void Image(Rectangle rect, Color color, float opacity = 1f, Texture2D? texture = null,
        FillMethod method = FillMethod.Horizontal, float fillAmount = 1f, bool fillFromEnd = false)
    {
        var tint = Fade(color, opacity);
        if (tint.A == 0) return;
        var w = ToWindow(rect);
        float fill = Math.Clamp(fillAmount, 0f, 1f);
        if (fill <= 0f) return;
        if (method == FillMethod.Radial360)
        {
            var centre = new Vector2(w.X + w.Width / 2, w.Y + w.Height / 2);
            float radius = MathF.Min(w.Width, w.Height) / 2;
            // From twelve o'clock, clockwise as a countdown dial reads.
            RL.DrawCircleSector(centre, radius, -90f, -90f + 360f * fill, Math.Max(8, (int)(64 * fill)), tint);
            return;
        }
        var part = FillRect(w, method, fill, fillFromEnd);
        if (texture is { } t)
        {
            var uv = FillRect(new Rectangle(0, 0, t.Width, t.Height), method, fill, fillFromEnd);
            RL.DrawTexturePro(t, uv, part, Vector2.Zero, 0f, tint);
        }
        else RL.DrawRectangleRec(part, tint);
    }

    /// <summary>The part of a rectangle a fill amount shows (vertical fills grow upwards, as on screen).</summary>
    public static Rectangle FillRect(Rectangle r, FillMethod method, float fill, bool fromEnd)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            float width = r.Width * fill;
            return new Rectangle(fromEnd ? r.X + r.Width - width : r.X, r.Y, width, r.Height);
        }
        float height = r.Height * fill;
        return new Rectangle(r.X, fromEnd ? r.Y : r.Y + r.Height - height, r.Width, height);
    }

    public void Text(Rectangle rect, string text, float size, Color color, TextAlign align = TextAlign.Left, float opacity = 1f,
        TextLanguage language = TextLanguage.English)
    {
        var tint = Fade(color, opacity);
        if (tint.A == 0 || string.IsNullOrEmpty(text)) return;
        var w = ToWindow(rect);
        float em = size * Scale;
        var lines = text.Split('\n');
        float lineHeight = fonts.LineHeight(em);
        float y = w.Y + (w.Height - lines.Length * lineHeight) / 2;
        foreach (var line in lines)
        {
            float width = fonts.Measure(line, em, language).X;
            float x = align switch
            {
                TextAlign.Center => w.X + (w.Width - width) / 2,
                TextAlign.Right => w.X + w.Width - width,
                _ => w.X,
            };
            fonts.Draw(line, new Vector2(x, y), em, tint, language);
            y += lineHeight;
        }
    }

    public static Color Fade(Color c, float opacity) => new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * Math.Clamp(opacity, 0f, 1f)), 0, 255));
}
