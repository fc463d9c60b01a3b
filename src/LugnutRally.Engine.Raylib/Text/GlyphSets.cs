namespace LugnutRally.Engine.Raylib.Text;

/// <summary>
/// The characters to rasterise for a language: printable ASCII, the language's own letters and
/// punctuation, then whatever characters its texts actually contain (CJK scripts are far too
/// large to load whole).
/// </summary>
public static class GlyphSets
{
    // Shared by every language: the replacement mark must exist so a missing glyph shows as '?', never as nothing.
    private const string CommonPunctuation = "“”‘’«»–—…•€©®™°×·";

    private static readonly Dictionary<TextLanguage, string> LanguageLetters = new()
    {
        [TextLanguage.English] = "",
        [TextLanguage.French] = "àâæçéèêëîïôœùûüÿÀÂÆÇÉÈÊËÎÏÔŒÙÛÜŸ",
        [TextLanguage.Italian] = "àèéìíîòóùúÀÈÉÌÍÎÒÓÙÚ",
        [TextLanguage.German] = "äöüßÄÖÜẞ„‚",
        [TextLanguage.Spanish] = "áéíñóúüÁÉÍÑÓÚÜ¿¡ºª",
        [TextLanguage.BrazilianPortuguese] = "áâãàçéêíóôõúüÁÂÃÀÇÉÊÍÓÔÕÚÜºª",
        [TextLanguage.Russian] = "Ёё" + Range(0x0410, 0x044F) + "№",
        // Kana is small enough to load whole; kanji come from the texts.
        [TextLanguage.Japanese] = Range(0x3041, 0x3096) + Range(0x30A1, 0x30FC) + "。、「」『』・ー～！？（）：",
        // Hangul syllables (11,172) come from the texts; only the punctuation is preloaded.
        [TextLanguage.Korean] = "！？（）：～·",
        [TextLanguage.SimplifiedChinese] = "。，、！？：；（）“”《》—…·",
        [TextLanguage.TraditionalChinese] = "。，、！？：；（）「」『』《》—…·",
    };

    public static SortedSet<int> ForLanguage(TextLanguage language, IEnumerable<string>? texts = null)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        AddText(set, CommonPunctuation);
        AddText(set, LanguageLetters[language]);
        if (texts != null)
            foreach (var text in texts) AddText(set, text);
        return set;
    }

    /// <summary>Adds the drawable characters of a text (control characters and lone surrogates skipped).</summary>
    public static void AddText(ISet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (IsDrawable(rune.Value)) set.Add(rune.Value);
    }

    public static bool IsDrawable(int codepoint) =>
        codepoint >= 0x20 && codepoint != 0x7F && !(codepoint >= 0x80 && codepoint < 0xA0) && codepoint != 0xFEFF;

    /// <summary>True for the characters the Latin/Cyrillic face is expected to hold.</summary>
    public static bool IsLatinOrCyrillic(int codepoint) =>
        codepoint < 0x0530 || (codepoint >= 0x1E00 && codepoint < 0x2000) || (codepoint >= 0x2000 && codepoint < 0x2070) || codepoint == 0x20AC;

    /// <summary>Picks the CJK face a text needs: kana mean Japanese, hangul Korean, otherwise the language's preference.</summary>
    public static CjkFace CjkFaceFor(string text, TextLanguage language)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if ((c >= 0x3040 && c <= 0x30FF) || (c >= 0x31F0 && c <= 0x31FF)) return CjkFace.Japanese;
            if ((c >= 0xAC00 && c <= 0xD7A3) || (c >= 0x1100 && c <= 0x11FF) || (c >= 0x3130 && c <= 0x318F)) return CjkFace.Korean;
        }
        return TextLanguages.PreferredCjkFace(language);
    }

    private static string Range(int first, int last)
    {
        var chars = new char[last - first + 1];
        for (int c = first; c <= last; c++) chars[c - first] = (char)c;
        return new string(chars);
    }
}
