namespace LugnutRally.Engine.Raylib.Text;

/// <summary>
/// Texts name a font by key; the host has one family of system faces, so a key only says which
/// language's glyph shapes to use. A key that is a language ("ja", "zh-tw", "Japanese") or ends in
/// one after '@' ("Default@ko") picks that language; any other key ("Default", "Fonts/arial") uses
/// the game's current language.
/// </summary>
public static class FontKeys
{
    public static TextLanguage LanguageFor(string? fontKey, TextLanguage current)
    {
        if (string.IsNullOrEmpty(fontKey)) return current;
        int at = fontKey.LastIndexOf('@');
        string tag = at >= 0 ? fontKey[(at + 1)..] : fontKey;
        return Parse(tag) ?? current;
    }

    public static TextLanguage? Parse(string tag)
    {
        foreach (var language in TextLanguages.All)
            if (tag.Equals(TextLanguages.FontconfigTag(language), StringComparison.OrdinalIgnoreCase)
                || tag.Equals(language.ToString(), StringComparison.OrdinalIgnoreCase))
                return language;
        return tag.ToLowerInvariant() switch
        {
            "pt-br" => TextLanguage.BrazilianPortuguese,
            "zh-hans" or "zh" or "chinesesimplified" => TextLanguage.SimplifiedChinese,
            "zh-hant" or "chinesetraditional" => TextLanguage.TraditionalChinese,
            _ => null,
        };
    }
}
