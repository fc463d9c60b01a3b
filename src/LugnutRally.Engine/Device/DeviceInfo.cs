using System.Globalization;
using System.Reflection;

namespace LugnutRally.Engine.Device;

/// <summary>The languages the platform can report; the localisation maps them onto its own list.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    French,
    German,
    Italian,
    Japanese,
    Korean,
    Portuguese,
    Russian,
    Spanish,
    /// <summary>Chinese without a script or region that tells simplified from traditional.</summary>
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Other,
}

/// <summary>
/// Facts about the machine. The host sets the screen; the rest comes from the system, and every
/// fact can be overridden (tests, a phone-like window). <see cref="Reset"/> restores the defaults.
/// </summary>
public static class DeviceInfo
{
    private static string? model;
    private static int? memoryMB;
    private static CultureInfo? culture;
    private static string? countryCode;
    private static string? appVersion;

    public static string Model
    {
        get => model ??= "Desktop " + RuntimeInformationDescription();
        set => model = value;
    }

    public static int MemoryMB
    {
        get => memoryMB ??= (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => memoryMB = value;
    }

    // A phone-like portrait window until the host reports the real one.
    public static int ScreenWidth { get; set; } = DefaultScreenWidth;
    public static int ScreenHeight { get; set; } = DefaultScreenHeight;
    public static float ScreenDpi { get; set; } = DefaultScreenDpi;

    public const int DefaultScreenWidth = 720;
    public const int DefaultScreenHeight = 1280;
    public const float DefaultScreenDpi = 96f;

    /// <summary>The culture the language and country are taken from. Default: the current UI culture.</summary>
    public static CultureInfo Culture
    {
        get => culture ?? CultureInfo.CurrentUICulture;
        set => culture = value;
    }

    public static SystemLanguage Language => LanguageOf(Culture);

    /// <summary>Two-letter upper-case country of the locale, or "" when the locale names none.</summary>
    public static string CountryCode
    {
        get => countryCode ?? CountryOf(CultureInfo.CurrentCulture);
        set => countryCode = value;
    }

    /// <summary>The game's version, e.g. "1.0.0": the entry assembly's informational version without build metadata.</summary>
    public static string AppVersion
    {
        get => appVersion ??= VersionOf(Assembly.GetEntryAssembly() ?? typeof(DeviceInfo).Assembly);
        set => appVersion = value;
    }

    public static void Reset()
    {
        model = null;
        memoryMB = null;
        culture = null;
        countryCode = null;
        appVersion = null;
        ScreenWidth = DefaultScreenWidth;
        ScreenHeight = DefaultScreenHeight;
        ScreenDpi = DefaultScreenDpi;
    }

    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture)) return SystemLanguage.Unknown;
        string name = culture.Name;
        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "es" => SystemLanguage.Spanish,
            "zh" => ChineseScript(name),
            _ => SystemLanguage.Other,
        };
    }

    public static string CountryOf(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture) || culture.IsNeutralCulture) return "";
        try
        {
            string code = new RegionInfo(culture.Name).TwoLetterISORegionName;
            return code.Length == 2 ? code.ToUpperInvariant() : "";
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    public static string VersionOf(Assembly assembly)
    {
        string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(version)) version = assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = version.IndexOf('+');
        return plus >= 0 ? version[..plus] : version;
    }

    private static SystemLanguage ChineseScript(string name)
    {
        // zh-Hans / zh-CN / zh-SG are simplified; zh-Hant / zh-TW / zh-HK / zh-MO traditional.
        if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseTraditional;
        if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseSimplified;
        string[] parts = name.Split('-');
        string region = parts.Length > 1 ? parts[^1].ToUpperInvariant() : "";
        return region switch
        {
            "CN" or "SG" => SystemLanguage.ChineseSimplified,
            "TW" or "HK" or "MO" => SystemLanguage.ChineseTraditional,
            _ => SystemLanguage.Chinese,
        };
    }

    private static string RuntimeInformationDescription() =>
        System.Runtime.InteropServices.RuntimeInformation.OSDescription;
}
