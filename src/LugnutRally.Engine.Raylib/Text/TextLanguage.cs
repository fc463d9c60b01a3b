namespace LugnutRally.Engine.Raylib.Text;

/// <summary>The game's eleven text languages, as far as drawing text is concerned.</summary>
public enum TextLanguage
{
    English,
    French,
    Italian,
    German,
    Spanish,
    BrazilianPortuguese,
    Russian,
    Japanese,
    Korean,
    SimplifiedChinese,
    TraditionalChinese,
}

/// <summary>Which of the system's CJK faces a text is drawn with; the Han glyph shapes differ between them.</summary>
public enum CjkFace { SimplifiedChinese, TraditionalChinese, Japanese, Korean }

public static class TextLanguages
{
    public static readonly TextLanguage[] All = Enum.GetValues<TextLanguage>();

    /// <summary>The fontconfig language tag, used to ask for a face that covers the language.</summary>
    public static string FontconfigTag(TextLanguage language) => language switch
    {
        TextLanguage.English => "en",
        TextLanguage.French => "fr",
        TextLanguage.Italian => "it",
        TextLanguage.German => "de",
        TextLanguage.Spanish => "es",
        TextLanguage.BrazilianPortuguese => "pt",
        TextLanguage.Russian => "ru",
        TextLanguage.Japanese => "ja",
        TextLanguage.Korean => "ko",
        TextLanguage.SimplifiedChinese => "zh-cn",
        TextLanguage.TraditionalChinese => "zh-tw",
        _ => throw new ArgumentOutOfRangeException(nameof(language)),
    };

    /// <summary>The CJK face a language prefers for Han characters (non-CJK languages use Simplified Chinese shapes).</summary>
    public static CjkFace PreferredCjkFace(TextLanguage language) => language switch
    {
        TextLanguage.Japanese => CjkFace.Japanese,
        TextLanguage.Korean => CjkFace.Korean,
        TextLanguage.TraditionalChinese => CjkFace.TraditionalChinese,
        _ => CjkFace.SimplifiedChinese,
    };

    public static bool IsCjk(TextLanguage language) =>
        language is TextLanguage.Japanese or TextLanguage.Korean or TextLanguage.SimplifiedChinese or TextLanguage.TraditionalChinese;
}
