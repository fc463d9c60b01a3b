using System.Numerics;
using LugnutRally.Engine.Raylib.Text;
using LugnutRally.Engine.Raylib.Ui;
using LugnutRally.Engine.UI;
using Xunit;

namespace LugnutRally.Host.Tests.Ui;

public class TextLayoutTests
{
    // Every character ten pixels wide.
    private static float Measure(string s) => s.EnumerateRunes().Count() * 10f;

    [Theory]
    [InlineData("Ready set go", 60f, "Ready|set go")]
    [InlineData("Ready set go", 1000f, "Ready set go")]
    [InlineData("Ready\nset go", 1000f, "Ready|set go")]                 // new lines always break
    [InlineData("Supercalifragilistic", 50f, "Super|calif|ragil|istic")] // a word wider than the box
    [InlineData("各就各位，预备", 30f, "各就各|位，预|备")]                   // CJK breaks between characters
    [InlineData("位置について、よーい", 30f, "位置に|つい|て、|よーい")]           // a closing mark never starts a line
    [InlineData("Go 跑！", 30f, "Go|跑！")]
    [InlineData("", 50f, "")]
    public void LinesBreakToTheBox(string text, float width, string expected) =>
        Assert.Equal(expected.Split('|'), TextLayout.Wrap(text, width, Measure));

    [Fact]
    public void WithoutWrappingOnlyNewLinesBreak() =>
        Assert.Equal(["a long line that overflows", "b"], TextLayout.Wrap("a long line that overflows\nb", float.PositiveInfinity, Measure));

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 30f, 0f)]
    [InlineData(TextAnchor.UpperRight, 60f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 20f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, 20f)]
    [InlineData(TextAnchor.LowerRight, 60f, 40f)]
    public void LinesSitWhereTheAlignmentPutsThem(TextAnchor alignment, float x, float y)
    {
        // Two lines of 20 px in a 100 x 80 box, 40 and 20 px wide, spaced 1.0.
        var at = TextLayout.Place([40f, 20f], 20f, 1f, new Vector2(100, 80), alignment);
        Assert.Equal(new Vector2(x, y), at[0]);
        float secondX = alignment.ToString().EndsWith("Center", StringComparison.Ordinal) ? x + 10 : alignment.ToString().EndsWith("Right", StringComparison.Ordinal) ? x + 20 : x;
        Assert.Equal(new Vector2(secondX, y + 20), at[1]);
    }

    [Fact]
    public void LineSpacingSpreadsTheLinesAndStaysCentred()
    {
        var at = TextLayout.Place([10f, 10f, 10f], 20f, 1.5f, new Vector2(100, 100), TextAnchor.MiddleLeft);
        // Block: two gaps of 30 plus one line of 20 = 80 high, so it starts 10 down.
        Assert.Equal([10f, 40f, 70f], at.Select(p => p.Y));
    }

    [Theory]
    [InlineData("Default", TextLanguage.French, TextLanguage.French)]     // no language in the key: the game's
    [InlineData("Fonts/arial", TextLanguage.Korean, TextLanguage.Korean)]
    [InlineData("Default@ja", TextLanguage.English, TextLanguage.Japanese)]
    [InlineData("zh-tw", TextLanguage.English, TextLanguage.TraditionalChinese)]
    [InlineData("Title@SimplifiedChinese", TextLanguage.German, TextLanguage.SimplifiedChinese)]
    [InlineData("Body@pt-BR", TextLanguage.English, TextLanguage.BrazilianPortuguese)]
    [InlineData("Body@xx", TextLanguage.Russian, TextLanguage.Russian)]  // an unknown tag changes nothing
    [InlineData("", TextLanguage.Italian, TextLanguage.Italian)]
    public void FontKeysMayNameTheirLanguage(string key, TextLanguage current, TextLanguage expected) =>
        Assert.Equal(expected, FontKeys.LanguageFor(key, current));
}
