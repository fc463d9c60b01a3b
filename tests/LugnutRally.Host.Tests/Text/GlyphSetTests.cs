/*
 * Checks which code points GlyphSets selects for loading and which font face a text or character
 * goes to. ForLanguage combines a language's own characters with those found in the given texts,
 * leaving out control characters. CjkFaceFor looks at the script first and then the language, and
 * IsLatinOrCyrillic decides whether the Latin face is tried first.
 */
using LugnutRally.Engine.Raylib.Text;
using Xunit;

namespace LugnutRally.Host.Tests.Text;

public class GlyphSetTests
{
    [Theory]
    [InlineData(TextLanguage.English, "Az?~")]
    [InlineData(TextLanguage.French, "œŒçÇéÿ«»")]
    [InlineData(TextLanguage.Italian, "àèìòù")]
    [InlineData(TextLanguage.German, "äöüßÄÖÜ„")]
    [InlineData(TextLanguage.Spanish, "ñÑ¿¡á")]
    [InlineData(TextLanguage.BrazilianPortuguese, "ãõçâê")]
    [InlineData(TextLanguage.Russian, "АЯабяЁё")]
    [InlineData(TextLanguage.Japanese, "あんアンー。「」")]
    [InlineData(TextLanguage.Korean, "！？")]
    [InlineData(TextLanguage.SimplifiedChinese, "，。《》")]
    [InlineData(TextLanguage.TraditionalChinese, "，。「」")]
    public void EachLanguageLoadsItsOwnLettersAndTheReplacementMark(TextLanguage language, string letters)
    {
        // No texts are passed, so the letters must come from the language alone.
        var set = GlyphSets.ForLanguage(language);
        Assert.Contains('?', set);
        foreach (var rune in letters.EnumerateRunes()) Assert.Contains(rune.Value, set);
    }

    [Fact]
    public void CjkScriptsAreLoadedFromTheTextsNotWhole()
    {
        var korean = GlyphSets.ForLanguage(TextLanguage.Korean);
        Assert.DoesNotContain('한', korean);
        // Unicode has over eleven thousand precomposed Hangul syllables; the limit shows that they
        // aren't loaded as a block.
        Assert.True(korean.Count < 300);

        // Texts add characters whatever their script, so the Chinese 准 enters the Korean set too.
        var withText = GlyphSets.ForLanguage(TextLanguage.Korean, ["한국어 출발", "准备 🏁"]);
        Assert.Contains('한', withText);
        Assert.Contains('발', withText);
        Assert.Contains('准', withText);
        Assert.Contains(0x1F3C1, withText); // a character outside the basic plane arrives whole, not as surrogates
        Assert.DoesNotContain(0xD83C, withText);
    }

    [Fact]
    public void ControlCharactersAreNeverGlyphs()
    {
        // The characters are put into the text on purpose: the filter has to cover given texts as
        // well as the language's own set.
        var set = GlyphSets.ForLanguage(TextLanguage.English, ["a\nb\tc\u0085\uFEFF\u007F"]);
        Assert.DoesNotContain('\n', set);
        Assert.DoesNotContain('\t', set);
        Assert.DoesNotContain(0x85, set);
        Assert.DoesNotContain(0xFEFF, set);
        Assert.DoesNotContain(0x7F, set);
    }

    /// <summary>
    /// Kana and Hangul settle the face alone. Han characters are shared between languages, so the
    /// language decides, with Simplified Chinese for a language that isn't CJK. "Go!" has no CJK
    /// script, so the language decides there as well.
    /// </summary>
    [Theory]
    [InlineData("ゲーム", TextLanguage.SimplifiedChinese, CjkFace.Japanese)]   // kana decide, whatever the language
    [InlineData("한국어", TextLanguage.English, CjkFace.Korean)]
    [InlineData("各就各位", TextLanguage.TraditionalChinese, CjkFace.TraditionalChinese)]
    [InlineData("各就各位", TextLanguage.Japanese, CjkFace.Japanese)]
    [InlineData("各就各位", TextLanguage.Russian, CjkFace.SimplifiedChinese)]
    [InlineData("Go!", TextLanguage.Korean, CjkFace.Korean)]
    public void TheCjkFaceFollowsTheScriptThenTheLanguage(string text, TextLanguage language, CjkFace expected)
    {
        Assert.Equal(expected, GlyphSets.CjkFaceFor(text, language));
    }

    /// <summary>
    /// The dash and the euro sign count as Latin, but full-width punctuation such as ！ doesn't,
    /// even though it has an ASCII counterpart.
    /// </summary>
    [Theory]
    [InlineData('A', true)]
    [InlineData('ß', true)]
    [InlineData('Ж', true)]
    [InlineData('—', true)]
    [InlineData('€', true)]
    [InlineData('中', false)]
    [InlineData('。', false)]
    [InlineData('！', false)]
    public void LatinAndCyrillicCharactersGoToTheLatinFaceFirst(char c, bool latin)
    {
        Assert.Equal(latin, GlyphSets.IsLatinOrCyrillic(c));
    }
}
