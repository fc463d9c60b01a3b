using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.UI;

/// <summary>Nine reference points of a rectangle, for text alignment and layout groups.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Something drawn in a UI rectangle: an image or a text. Drawn while active and enabled.</summary>
public abstract class Graphic : Behaviour
{
    public Vector4 color = Vector4.One;
    /// <summary>Whether touches land on it (and so on the controls above it).</summary>
    public bool raycastTarget = true;

    // Set by a button that uses this graphic to show its state.
    internal Vector4 tint = Vector4.One;
    internal string? swapSprite;

    public UIRect? rectTransform => GetComponent<UIRect>();

    /// <summary>Colour with the button tint, before fading groups.</summary>
    public Vector4 tintedColor => color * tint;

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        tint = Vector4.One;
        swapSprite = null;
    }
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>A sprite (by name; the host maps names to textures) tinted by a colour, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    public string? sprite;
    /// <summary>Shown instead of <see cref="sprite"/> while set.</summary>
    public string? overrideSprite;
    public ImageType type;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: the start corner or edge, 0 bottom, then clockwise.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    private float fill = 1f;
    /// <summary>Fit the sprite inside the rectangle keeping its aspect (the host knows the sprite's size).</summary>
    public bool preserveAspect;

    // The look of a sprite-less panel, in canvas units; hosts that cannot draw one skip it.
    /// <summary>Corner radius; negative leaves the host's small default.</summary>
    public float cornerRadius = -1f;
    public float outlineWidth;
    public Vector4 outlineColor = new(0f, 0f, 0f, 1f);
    /// <summary>Drop shadow offset (y up, so a shadow below is negative); a clear shadow colour draws none.</summary>
    public Vector2 shadowOffset;
    public Vector4 shadowColor = Vector4.Zero;
    /// <summary>How far the shadow's edge fades out.</summary>
    public float shadowSoftness;

    public float fillAmount
    {
        get => fill;
        set => fill = MathUtil.Clamp01(value);
    }

    /// <summary>The sprite to draw now: override, else a button's state sprite, else the sprite.</summary>
    public string? activeSprite => overrideSprite ?? swapSprite ?? sprite;
}

/// <summary>Measures text for fitting; the desktop host supplies one from its fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of the text in the units of <paramref name="fontSize"/>, wrapped at <paramref name="maxWidth"/> (infinity: no wrapping).</summary>
    Vector2 Measure(string text, string font, float fontSize, float maxWidth, float lineSpacing);
}

/// <summary>An estimate without fonts: a character is half an em wide, a line 1.2 em high; wraps at spaces.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float charWidth = 0.5f;
    public float lineHeight = 1.2f;

    public Vector2 Measure(string text, string font, float fontSize, float maxWidth, float lineSpacing)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float cw = charWidth * fontSize;
        float widest = 0f, lineW = 0f;
        int lines = 1;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n') { widest = MathF.Max(widest, lineW); lineW = 0f; lines++; i++; continue; }
            int end = i;
            while (end < text.Length && text[end] != ' ' && text[end] != '\n') end++;
            if (end == i) { lineW += cw; i++; continue; } // a space
            float wordW = (end - i) * cw;
            if (lineW > 0f && lineW + wordW > maxWidth + 1e-3f)
            {
                widest = MathF.Max(widest, TrimSpace(lineW, text, i, cw));
                lineW = 0f;
                lines++;
            }
            lineW += wordW;
            i = end;
        }
        widest = MathF.Max(widest, lineW);
        return new Vector2(widest, (lines - 1) * lineHeight * fontSize * lineSpacing + lineHeight * fontSize);
    }

    private static float TrimSpace(float w, string text, int nextWord, float cw) => nextWord > 0 && text[nextWord - 1] == ' ' ? w - cw : w;
}

/// <summary>
/// A text in a rectangle. <see cref="font"/> is a key the host maps to a font (the game picks it
/// per language). With <see cref="bestFit"/> the size is the largest whole size between
/// <see cref="minSize"/> and <see cref="maxSize"/> whose wrapped text fits the rectangle.
/// </summary>
public sealed class Text : Graphic
{
    private string textField = "";
    public float fontSize = 32f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public string font = "Default";
    public bool bestFit;
    public float minSize = 10f;
    public float maxSize = 40f;
    public bool wrap = true;
    public float lineSpacing = 1f;

    // Best-fit cache: the inputs of the last fit.
    private string? fitText, fitFont;
    private float fitW = -1, fitH = -1, fitMin, fitMax, fitSpacing, fitResult;
    private bool fitWrap;

    public string text
    {
        get => textField;
        set => textField = value ?? "";
    }

    /// <summary>The size drawn at the last layout (canvas units).</summary>
    public float resolvedFontSize { get; private set; }

    internal float Resolve(Vector2 box, ITextMeasurer measurer)
    {
        if (!bestFit) return resolvedFontSize = fontSize;
        if (ReferenceEquals(fitText, textField) && ReferenceEquals(fitFont, font) && fitW == box.X && fitH == box.Y
            && fitMin == minSize && fitMax == maxSize && fitWrap == wrap && fitSpacing == lineSpacing)
            return resolvedFontSize = fitResult;
        int lo = (int)MathF.Ceiling(MathF.Max(1f, minSize)), hi = (int)MathF.Floor(MathF.Max(minSize, maxSize));
        int best = lo;
        float maxW = wrap ? box.X : float.PositiveInfinity;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var m = measurer.Measure(textField, font, mid, maxW, lineSpacing);
            if (m.X <= box.X + 1e-3f && m.Y <= box.Y + 1e-3f) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        fitText = textField; fitFont = font; fitW = box.X; fitH = box.Y; fitMin = minSize; fitMax = maxSize; fitWrap = wrap; fitSpacing = lineSpacing;
        fitResult = best;
        return resolvedFontSize = best;
    }
}
