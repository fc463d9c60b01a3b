using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.UI;

/// <summary>Nine reference points of a rectangle, for text alignment and layout groups.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Something drawn in a UI rectangle: an image or a text. Drawn while active and enabled.</summary>
public abstract class Graphic : Behaviour
{
    private Vector4 colorField = Vector4.One;
    private bool raycastField = true;
    private Vector4 tintField = Vector4.One;
    private string? swapField;

    /// <summary>
    /// Counts changes to what the draw item shows (a write of the value already there is none), so the layout
    /// reads a graphic again only when it changed.
    /// </summary>
    internal int lookVersion;

    private void Changed()
    {
        lookVersion++;
        attachedTransform?.UIChanged();
    }

    public Vector4 color { get => colorField; set => Set(ref colorField, value); }
    /// <summary>Whether touches land on it (and so on the controls above it).</summary>
    public bool raycastTarget { get => raycastField; set => Set(ref raycastField, value); }

    // Set by a button that uses this graphic to show its state.
    internal Vector4 tint { get => tintField; set => Set(ref tintField, value); }
    internal string? swapSprite { get => swapField; set => Set(ref swapField, value); }

    // Bit for bit (and strings by instance), so that a kept item holds exactly what a fresh one would.
    private protected void Set(ref float field, float value)
    {
        if (Bits.Same(field, value)) return;
        field = value;
        Changed();
    }

    private protected void Set(ref Vector2 field, Vector2 value)
    {
        if (Bits.Same(field, value)) return;
        field = value;
        Changed();
    }

    private protected void Set(ref Vector4 field, Vector4 value)
    {
        if (Bits.Same(field, value)) return;
        field = value;
        Changed();
    }

    private protected void Set(ref string? field, string? value)
    {
        if (ReferenceEquals(field, value)) return;
        field = value;
        Changed();
    }

    private protected void Set<T>(ref T field, T value) where T : struct, Enum
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private protected void Set(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        Changed();
    }

    private protected void Set(ref int field, int value)
    {
        if (field == value) return;
        field = value;
        Changed();
    }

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
    private string? spriteField, overrideField;
    private ImageType typeField;
    private FillMethod fillMethodField = FillMethod.Horizontal;
    private int fillOriginField;
    private bool clockwiseField = true, aspectField;
    private float fill = 1f;
    private float cornerField = -1f, outlineWidthField, shadowSoftnessField;
    private Vector4 outlineColorField = new(0f, 0f, 0f, 1f), shadowColorField = Vector4.Zero;
    private Vector2 shadowOffsetField;

    public string? sprite { get => spriteField; set => Set(ref spriteField, value); }
    /// <summary>Shown instead of <see cref="sprite"/> while set.</summary>
    public string? overrideSprite { get => overrideField; set => Set(ref overrideField, value); }
    public ImageType type { get => typeField; set => Set(ref typeField, value); }
    public FillMethod fillMethod { get => fillMethodField; set => Set(ref fillMethodField, value); }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: the start corner or edge, 0 bottom, then clockwise.</summary>
    public int fillOrigin { get => fillOriginField; set => Set(ref fillOriginField, value); }
    public bool fillClockwise { get => clockwiseField; set => Set(ref clockwiseField, value); }
    /// <summary>Fit the sprite inside the rectangle keeping its aspect (the host knows the sprite's size).</summary>
    public bool preserveAspect { get => aspectField; set => Set(ref aspectField, value); }

    // The look of a sprite-less panel, in canvas units; hosts that cannot draw one skip it.
    /// <summary>Corner radius; negative leaves the host's small default.</summary>
    public float cornerRadius { get => cornerField; set => Set(ref cornerField, value); }
    public float outlineWidth { get => outlineWidthField; set => Set(ref outlineWidthField, value); }
    public Vector4 outlineColor { get => outlineColorField; set => Set(ref outlineColorField, value); }
    /// <summary>Drop shadow offset (y up, so a shadow below is negative); a clear shadow colour draws none.</summary>
    public Vector2 shadowOffset { get => shadowOffsetField; set => Set(ref shadowOffsetField, value); }
    public Vector4 shadowColor { get => shadowColorField; set => Set(ref shadowColorField, value); }
    /// <summary>How far the shadow's edge fades out.</summary>
    public float shadowSoftness { get => shadowSoftnessField; set => Set(ref shadowSoftnessField, value); }

    public float fillAmount
    {
        get => fill;
        set => Set(ref fill, MathUtil.Clamp01(value));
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
    private float fontSizeField = 32f, minSizeField = 10f, maxSizeField = 40f, lineSpacingField = 1f;
    private TextAnchor alignmentField = TextAnchor.UpperLeft;
    private string fontField = "Default";
    private bool bestFitField, wrapField = true;

    public float fontSize { get => fontSizeField; set => Set(ref fontSizeField, value); }
    public TextAnchor alignment { get => alignmentField; set => Set(ref alignmentField, value); }
    public string font { get => fontField; set => Set(ref fontField!, value); }
    public bool bestFit { get => bestFitField; set => Set(ref bestFitField, value); }
    public float minSize { get => minSizeField; set => Set(ref minSizeField, value); }
    public float maxSize { get => maxSizeField; set => Set(ref maxSizeField, value); }
    public bool wrap { get => wrapField; set => Set(ref wrapField, value); }
    public float lineSpacing { get => lineSpacingField; set => Set(ref lineSpacingField, value); }

    // Best-fit cache: the inputs of the last fit.
    private string? fitText, fitFont;
    // Another measurer (the host's fonts arriving) measures differently.
    private ITextMeasurer? fitMeasurer;
    private float fitW = -1, fitH = -1, fitMin, fitMax, fitSpacing, fitResult;
    private bool fitWrap;

    public string text
    {
        get => textField;
        set => Set(ref textField!, value ?? "");
    }

    /// <summary>The size drawn at the last layout (canvas units).</summary>
    public float resolvedFontSize { get; private set; }

    internal float Resolve(Vector2 box, ITextMeasurer measurer)
    {
        if (!bestFit) return resolvedFontSize = fontSize;
        if (ReferenceEquals(fitText, textField) && ReferenceEquals(fitFont, font) && ReferenceEquals(fitMeasurer, measurer) && fitW == box.X && fitH == box.Y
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
        fitText = textField; fitFont = font; fitMeasurer = measurer; fitW = box.X; fitH = box.Y; fitMin = minSize; fitMax = maxSize; fitWrap = wrap; fitSpacing = lineSpacing;
        fitResult = best;
        return resolvedFontSize = best;
    }
}
