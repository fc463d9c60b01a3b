namespace LugnutRally.Game.Localisation;

/// <summary>The game's languages; the value is the column among the table's language columns.</summary>
public enum Languages
{
    English = 0,
    BrazilianPortuguese = 1,
    SimplifiedChinese = 2,
    TraditionalChinese = 3,
    French = 4,
    Germany = 5,
    Italian = 6,
    Japanese = 7,
    Korean = 8,
    Russian = 9,
    Spanish = 10,
}

/// <summary>Groups of texts; each has its own table file ("Localisation/Loc_" + name).</summary>
public enum Categories
{
    Menu = 0,
}

public static class LanguageFacts
{
    public const int Count = 11;
    public static readonly Languages[] All = Enum.GetValues<Languages>();
    public static readonly Categories[] AllCategories = Enum.GetValues<Categories>();

    /// <summary>Chinese, Japanese and Korean: drawn with the wide-coverage font.</summary>
    public static bool IsAsian(Languages language) =>
        language is Languages.SimplifiedChinese or Languages.TraditionalChinese or Languages.Japanese or Languages.Korean;

    public static bool IsDefined(int value) => value >= 0 && value < Count;
}
