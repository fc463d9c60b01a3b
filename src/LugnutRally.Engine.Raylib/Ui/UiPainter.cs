using System.Numerics;
using LugnutRally.Engine.Raylib.Engine;
using LugnutRally.Engine.Raylib.Rendering;
using LugnutRally.Engine.Raylib.Text;
using LugnutRally.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Ui;

/// <summary>
/// Draws the engine's UI over the 3D picture: every root canvas back to front, each from its flat
/// draw list (already laid out in screen pixels from the canvas's reference resolution, with the
/// fading groups' opacity in the colours). Images show their sprite from the content folder, or a
/// rounded panel of their colour when there is none; fills, turns and masks are honoured.
/// Texts wrap and align in their box with the system fonts in all the game's languages.
/// </summary>
public sealed class UiPainter : IDisposable
{
    private readonly FontLibrary fonts;
    private readonly TextureCache sprites = new("Sprite", repeat: false);
    private readonly List<Vector2> fan = new();
    private readonly Dictionary<(string Text, TextLanguage Language, float Em, float Width), (List<string> Lines, float[] Widths)> layouts = new();
    private bool clipping;
    private Rectangle clip;
    private uint lastTexture;

    /// <summary>Where the painter tallies what it submits (the window's frame report).</summary>
    public DrawCounters Counters { get; init; } = new();

    public UiPainter(FontLibrary fonts)
    {
        this.fonts = fonts;
        Measurer = new FontMeasurer(this);
    }

    /// <summary>The game's current language: texts whose font key names no language are drawn in its glyph shapes.</summary>
    public TextLanguage Language { get; set; } = TextLanguage.English;

    /// <summary>Measures with the real fonts, for the engine's best-fit texts (<see cref="UIWorld.TextMeasurer"/>).</summary>
    public ITextMeasurer Measurer { get; }

    public void Draw(UIWorld world)
    {
        var canvases = world.Canvases;
        if (canvases.Count == 0) return;
        float windowHeight = RL.GetScreenHeight();
        var window = new Vector2(RL.GetScreenWidth(), windowHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        lastTexture = 0;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.isActiveAndEnabled) continue;
            var items = canvas.DrawItems;
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var item = ref items[i];
                if (item.color.W <= 0f && !(item.kind == UIDrawKind.Image && item.outlineColor.W > 0f && item.outlineWidth > 0f)) continue;
                if (!UiGeometry.MayShow(item, window)) continue;
                Clip(item, windowHeight);
                if (item.kind == UIDrawKind.Image) { Counters.Frame.UiImages++; DrawImage(item, windowHeight); }
                else { Counters.Frame.UiTexts++; DrawText(item, windowHeight); }
            }
        }
        if (clipping) { RL.EndScissorMode(); clipping = false; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (layouts.Count > 1024) layouts.Clear();
    }

    private void Clip(in UIDrawItem item, float windowHeight)
    {
        if (!item.clipped)
        {
            if (clipping) { RL.EndScissorMode(); clipping = false; Counters.Frame.UiBatchBreaks++; lastTexture = 0; }
            return;
        }
        var r = UiGeometry.ToWindow(item.clipRect, windowHeight);
        if (clipping && r.Equals(clip)) return;
        if (clipping) RL.EndScissorMode();
        Counters.Frame.UiBatchBreaks++;
        lastTexture = 0;
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        clipping = true;
        clip = r;
    }

    private void DrawImage(in UIDrawItem item, float windowHeight)
    {
        var color = EngineRenderer.ToColor(item.color);
        bool ringOnly = color.A == 0;
        if (ringOnly && !(item.outlineColor.W > 0f && item.outlineWidth > 0f)) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        item.GetCorners(corners);
        var ll = UiGeometry.ToWindow(corners[0], windowHeight);
        var lr = UiGeometry.ToWindow(corners[1], windowHeight);
        var ul = UiGeometry.ToWindow(corners[3], windowHeight);

        var texture = sprites.Get(item.sprite);
        UiGeometry.FillFan(item.fillMethod, item.fillAmount, item.fillOrigin, item.fillClockwise, fan);
        if (fan.Count < 3) return;
        Vector2 boxMin = Vector2.Zero, boxMax = Vector2.One;
        if (item.preserveAspect && texture is { } t && t.Height > 0)
            (boxMin, boxMax) = UiGeometry.PreserveAspect(item.size, t.Width / (float)t.Height);

        bool turned = MathF.Abs(item.rotation) > 0.01f;
        bool radial = (item.fillMethod is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360) && item.fillAmount < 1f;
        if (texture == null && !turned && !radial)
        {
            // A panel without a sprite: a rounded box of its colour, cut to the fill.
            Vector2 lo = fan[0], hi = fan[0];
            foreach (var p in fan) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
            var a = UiGeometry.OnQuad(lo, ll, lr, ul);
            var b = UiGeometry.OnQuad(hi, ll, lr, ul);
            var rect = new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            Bind(RL.GetShapesTexture().Id);
            DrawPanel(item, rect, color);
            return;
        }

        // Triangles go out as quads with the last corner twice, as Raylib's own shapes do: the batch
        // keeps a texture only across draws of the same mode.
        Bind(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            Vertex(fan[0], boxMin, boxMax, ll, lr, ul);
            Vertex(fan[i], boxMin, boxMax, ll, lr, ul);
            Vertex(fan[i + 1], boxMin, boxMax, ll, lr, ul);
            Vertex(fan[i + 1], boxMin, boxMax, ll, lr, ul);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A sprite-less panel: soft drop shadow, outline, then the face, each a rounded box.</summary>
    private static void DrawPanel(in UIDrawItem item, Rectangle rect, Color color)
    {
        float side = MathF.Min(rect.Width, rect.Height);
        if (side <= 0f) return;
        float radius = item.cornerRadius < 0f ? MathF.Min(12f, side * 0.25f) : MathF.Min(item.cornerRadius, side * 0.5f);
        if (item.shadowColor.W > 0f)
        {
            // Window y runs down, the engine's up: a shadow offset below (negative y) moves down the window.
            var shadow = Shift(rect, item.shadowOffset.X, -item.shadowOffset.Y);
            int layers = item.shadowSoftness > 0.5f ? 4 : 1;
            var sc = item.shadowColor;
            for (int i = layers - 1; i >= 0; i--)
            {
                float grow = layers == 1 ? 0f : item.shadowSoftness * i / (layers - 1);
                var c = EngineRenderer.ToColor(new System.Numerics.Vector4(sc.X, sc.Y, sc.Z, sc.W / layers * (layers == 1 ? 1f : 1.6f)));
                Rounded(Grow(shadow, grow), radius + grow, c);
            }
        }
        if (color.A == 0)
        {
            // A clear face with an outline is a ring (focus highlights).
            int segments = UiGeometry.CornerSegments(radius);
            float w = MathF.Min(item.outlineWidth, side * 0.5f);
            var inner = Grow(rect, -w * 0.5f);
            float innerSide = MathF.Min(inner.Width, inner.Height);
            if (innerSide > 0f) RL.DrawRectangleRoundedLinesEx(inner, MathF.Min(1f, 2f * MathF.Max(0f, radius - w * 0.5f) / innerSide), segments, w, EngineRenderer.ToColor(item.outlineColor));
            return;
        }
        if (item.outlineWidth > 0f && item.outlineColor.W > 0f)
        {
            Rounded(rect, radius, EngineRenderer.ToColor(item.outlineColor));
            float w = MathF.Min(item.outlineWidth, side * 0.5f);
            Rounded(Grow(rect, -w), MathF.Max(0f, radius - w), color);
            return;
        }
        Rounded(rect, radius, color);
    }

    private static void Rounded(Rectangle r, float radius, Color color)
    {
        float side = MathF.Min(r.Width, r.Height);
        if (side <= 0f) return;
        if (radius <= 0.5f) { RL.DrawRectangleRec(r, color); return; }
        int segments = UiGeometry.CornerSegments(radius);
        RL.DrawRectangleRounded(r, MathF.Min(1f, 2f * radius / side), segments, color);
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static Rectangle Shift(Rectangle r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    private static void Vertex(Vector2 unit, Vector2 boxMin, Vector2 boxMax, Vector2 ll, Vector2 lr, Vector2 ul)
    {
        // The sprite's own coordinates follow the fill; the place on screen follows the aspect box too.
        Rlgl.TexCoord2f(unit.X, 1f - unit.Y);
        var p = UiGeometry.OnQuad(boxMin + (boxMax - boxMin) * unit, ll, lr, ul);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Counts a change of texture, which ends the batch so far in its own GL draw.</summary>
    private void Bind(uint texture)
    {
        if (texture == lastTexture) return;
        Counters.Frame.UiBatchBreaks++;
        lastTexture = texture;
    }

    private void DrawText(in UIDrawItem item, float windowHeight)
    {
        if (string.IsNullOrEmpty(item.text) || item.fontSize < 1f) return;
        var color = EngineRenderer.ToColor(item.color);
        if (color.A == 0) return;
        var language = FontKeys.LanguageFor(item.font, Language);
        float em = item.fontSize;
        // A label squeezed in x alone lays out in its unsqueezed box and draws its glyphs narrower.
        float squash = item.textScaleX > 0f && MathF.Abs(item.textScaleX - 1f) > 1e-3f ? item.textScaleX : 1f;
        var box = new Vector2(item.size.X / squash, item.size.Y);
        var (lines, widths) = Layout(item.text, language, em, item.wrap ? box.X : float.PositiveInfinity);
        var offsets = TextLayout.Place(widths, fonts.LineHeight(em), item.lineSpacing, box, item.alignment);

        Span<Vector2> corners = stackalloc Vector2[4];
        item.GetCorners(corners);
        var ul = UiGeometry.ToWindow(corners[3], windowHeight);
        var across = UiGeometry.ToWindow(corners[2], windowHeight) - ul;
        var down = UiGeometry.ToWindow(corners[0], windowHeight) - ul;
        across = across.LengthSquared() > 0 ? Vector2.Normalize(across) : Vector2.UnitX;
        down = down.LengthSquared() > 0 ? Vector2.Normalize(down) : Vector2.UnitY;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            var at = ul + across * offsets[i].X * squash + down * offsets[i].Y;
            if (squash == 1f)
            {
                Bind(fonts.DrawRotated(lines[i], at, em, color, -item.rotation, language));
                continue;
            }
            Rlgl.PushMatrix();
            Rlgl.Translatef(at.X, at.Y, 0f);
            Rlgl.Rotatef(-item.rotation, 0f, 0f, 1f);
            Rlgl.Scalef(squash, 1f, 1f);
            Bind(fonts.DrawRotated(lines[i], Vector2.Zero, em, color, 0f, language));
            Rlgl.PopMatrix();
        }
    }

    private (List<string> Lines, float[] Widths) Layout(string text, TextLanguage language, float em, float width)
    {
        var key = (text, language, em, width);
        if (layouts.TryGetValue(key, out var cached)) return cached;
        var lines = TextLayout.Wrap(text, width, s => fonts.Measure(s, em, language).X);
        var widths = lines.Select(l => l.Length == 0 ? 0f : fonts.Measure(l, em, language).X).ToArray();
        return layouts[key] = (lines, widths);
    }

    private sealed class FontMeasurer(UiPainter painter) : ITextMeasurer
    {
        public Vector2 Measure(string text, string font, float fontSize, float maxWidth, float lineSpacing)
        {
            if (string.IsNullOrEmpty(text) || fontSize <= 0f) return Vector2.Zero;
            var language = FontKeys.LanguageFor(font, painter.Language);
            var (lines, widths) = painter.Layout(text, language, fontSize, maxWidth);
            float lineHeight = painter.fonts.LineHeight(fontSize);
            return new Vector2(widths.Length == 0 ? 0f : widths.Max(), (lines.Count - 1) * lineHeight * lineSpacing + lineHeight);
        }
    }

    public void Dispose() => sprites.Dispose();
}
