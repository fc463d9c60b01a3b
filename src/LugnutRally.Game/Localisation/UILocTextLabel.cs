/*
 * Puts a table row into a Text component, with the font and width the current language needs.
 * RefreshText does the work, from Start and again from LocNotifier whenever LocManager sets a
 * language. It settles the font first, since some labels stop there, then the one-time squeeze,
 * then the text. hasBeenResized is shared by both ways of squeezing, so a label is narrowed at
 * most once.
 */
using System.Numerics;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.Localisation;

/// <summary>
/// A text filled from the table by row. Long translations may be squeezed once (<see cref="allowScaling"/>)
/// to the English text's width, never below half; Chinese, Japanese and Korean switch to the wide-coverage font.
/// </summary>
public class UILocTextLabel : UILabelBase
{
    public Categories Category = Categories.Menu;
    public int CSVLineNo = 1;
    public int originalTextSize;
    public bool hasBeenResized;
    public bool forceUpperCase;
    public bool allowScaling;
    public bool DoNotEvalText;
    public float DoNotEvalScale = 0.75f;
    public bool IsLanguagePanel;
    public bool OnlyChangeFontForAsianLanguage;
    public string? originalFont;

    /// <summary>The narrowest a label is squeezed to.</summary>
    public const float MinimumScale = 0.5f;

    protected override void Start() => RefreshText();

    public void RefreshText()
    {
        LabelText ??= GetComponent<Text>();
        if (LabelText == null) return;
        // Taken before the first swap below, so that leaving an Asian language can restore the
        // label's own font.
        originalFont ??= LabelText.font;
        LocManager? manager = LocManager.Instance;
        if (manager == null) return;

        bool asian = manager.IsAsianLanguage();
        if (asian && manager.ExtraSupportFontKey is { } extra && !IsLanguagePanel) LabelText.font = extra;
        else if (!asian && LabelText.font != originalFont && !IsLanguagePanel) LabelText.font = originalFont;

        if (OnlyChangeFontForAsianLanguage && !DoNotEvalText) return;

        // The first pass of such a label uses the fixed factor and looks up no row. English sets
        // the flag too, so a later language does not squeeze it.
        if (DoNotEvalText && !hasBeenResized)
        {
            if (manager.CurrentLanguage != Languages.English)
            {
                SetPivotFromAlignment();
                ScaleWidth(DoNotEvalScale);
            }
            hasBeenResized = true;
            return;
        }

        if (!manager.Get(Category, CSVLineNo, out string text, out _, out _)) return;
        text ??= "";
        if (!hasBeenResized) originalTextSize = (int)LabelText.fontSize;

        if (allowScaling && !hasBeenResized)
        {
            // The pivot must be set before the scale changes, because scaling shrinks the label
            // towards its pivot.
            SetPivotFromAlignment();
            LabelText.wrap = false;
            float ratio = manager.GetNonEnglishScale(CSVLineNo);
            // With 6 English letters, a translation of 8 gives 0.75 and one of 20 gives 0.3,
            // raised to 0.5; a shorter translation is not stretched.
            if (ratio < 1f) ScaleWidth(MathF.Max(ratio, MinimumScale));
            hasBeenResized = true;
        }

        LabelText.text = forceUpperCase ? text.ToUpperInvariant() : text;
    }

    private void ScaleWidth(float factor)
    {
        // Multiplies the present scale, so a second call would compound: 0.75 twice leaves 0.5625.
        Vector3 scale = transform.localScale;
        transform.localScale = new Vector3(scale.X * factor, scale.Y, scale.Z);
    }

    // Squeezing keeps the edge the text is aligned to in place; the rectangle itself does not move.
    private void SetPivotFromAlignment()
    {
        UIRect? rect = GetComponent<UIRect>();
        if (rect == null || LabelText == null) return;
        float? pivotX = LabelText.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => null,
        };
        // Centred text gives null and keeps its pivot.
        if (pivotX is not { } x || x == rect.pivot.X) return;
        float width = rect.rect.width;
        // Moving the pivot alone would shift the rectangle, so the position makes up for it: from
        // pivot 0.5 to 0 at width 200 and scale 1, X drops by 100.
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X + (x - rect.pivot.X) * width * transform.localScale.X, rect.anchoredPosition.Y);
        rect.pivot = new Vector2(x, rect.pivot.Y);
    }
}
