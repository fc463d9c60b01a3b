using LugnutRally.Engine.Content;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Localisation;

/// <summary>
/// The scene's text table and language. Screens read texts by row: <c>LocManager.Text(TextRows.HudPaused)</c>.
/// The language is the saved choice, else the device's (saved on first start); it changes only through <see cref="LocNotifier"/>.
/// </summary>
public sealed class LocManager : Behaviour
{
    /// <summary>One row of a table: a text per language, indexed by <see cref="Languages"/>.</summary>
    public sealed class LanguageStrings(string[] strings)
    {
        public readonly string[] Strings = strings;
        public string Get(Languages language) => Strings[(int)language];
    }

    public const string CSVFolderPath = "Localisation/";
    public const string PlayerPrefsKey = "CurrentLanguage";
    /// <summary>The built-in font asked for when an Asian language is set; the host draws it with that language's CJK face.</summary>
    public const string ExtraSupportFontPath = "Fonts/arial";

    public Languages DefaultLanguage = Languages.English;
    public List<Languages> FontChangeLanguages = [Languages.SimplifiedChinese, Languages.TraditionalChinese, Languages.Japanese, Languages.Korean];
    public string RegularFont = "Default";
    public string? ExtraSupportFont;
    public List<Languages> LanguagesToUseDifferentSizes = [];
    public List<float> LanguageSizePercentages = [];
    public Dictionary<Categories, List<LanguageStrings>> AllText = new();
    public Languages CurrentLanguage = Languages.French;
    private List<LanguageStrings>? categoriesText;

    private static LocManager? instance;

    /// <summary>The live manager, or null outside a scene that holds one.</summary>
    public static LocManager? Instance => instance != null && IsAlive(instance) ? instance : null;

    /// <summary>Row <paramref name="csvLineNo"/> in the current language; "" when no manager is up or the row does not exist.</summary>
    public static string Text(int csvLineNo) => Instance?.Get(csvLineNo) ?? "";

    /// <summary>Builds a manager on a new object of the active scene (as a scene's own manager object would be).</summary>
    public static LocManager CreateInScene(Action<LocManager>? configure = null)
    {
        var go = new GameObject("LocManager");
        go.SetActive(false);
        var manager = go.AddComponent<LocManager>();
        configure?.Invoke(manager);
        go.SetActive(true);
        return manager;
    }

    public static void ResetForTests() => instance = null;

    protected override void Awake()
    {
        instance = this;
        foreach (Categories category in LanguageFacts.AllCategories) AllText[category] = LoadTable(category);
        if (SettingsKeys.currentLanguage.Get(-1) < 0) GetDeviceLanguage();
        int saved = SettingsKeys.currentLanguage.Get((int)DefaultLanguage);
        SetLanguage(LanguageFacts.IsDefined(saved) ? (Languages)saved : DefaultLanguage);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static string TablePath(Categories category) => CSVFolderPath + "Loc_" + category;

    // A table in a bundle that is missing or cannot be read must not leave the game without words: the
    // error is logged and the built-in copy is used.
    private static List<LanguageStrings> LoadTable(Categories category)
    {
        string path = TablePath(category);
        var asset = AssetBundleLoader.Instance.LoadTutorialAsset(DesignCsv.Bundle, path, false) as TextAsset;
        if (asset == null)
        {
            Log.Error("Could not open CSV file Resources/" + path);
            return [];
        }
        try
        {
            return LocTable.Parse(asset.Text, category);
        }
        catch (LocTableException e)
        {
            Log.Error(e.Message);
        }
        if (BundleAssets.LoadBuiltIn(path) is TextAsset builtIn && !ReferenceEquals(builtIn, asset))
        {
            try
            {
                Log.Warning("Using the built-in text table '" + path + "'");
                return LocTable.Parse(builtIn.Text, category);
            }
            catch (LocTableException e)
            {
                Log.Error(e.Message);
            }
        }
        return [];
    }

    /// <summary>Looks up a row; false (and "") when the row does not exist.</summary>
    public bool Get(Categories category, int csvLineNo, out string output, out bool useExtraSupportFont, out float? overrideFontSizePercentage)
    {
        useExtraSupportFont = false;
        overrideFontSizePercentage = null;
        // Only one category exists, so the first table asked for serves every later lookup.
        categoriesText ??= AllText.TryGetValue(category, out var table) ? table : [];
        if (csvLineNo >= 1 && csvLineNo <= categoriesText.Count)
        {
            output = categoriesText[csvLineNo - 1].Get(CurrentLanguage) ?? "";
            useExtraSupportFont = FontChangeLanguages.Contains(CurrentLanguage);
            for (int j = 0; j < LanguagesToUseDifferentSizes.Count && j < LanguageSizePercentages.Count; j++)
                if (LanguagesToUseDifferentSizes[j] == CurrentLanguage) overrideFontSizePercentage = LanguageSizePercentages[j];
            return true;
        }
        output = "";
        return false;
    }

    public string Get(Categories category, int csvLineNo)
    {
        Get(category, csvLineNo, out string output, out _, out _);
        return output;
    }

    public string Get(int csvLineNo) => Get(Categories.Menu, csvLineNo);

    /// <summary>A language's own name in its own words, whatever the current language is.</summary>
    public string NameOf(Languages language)
    {
        categoriesText ??= AllText.TryGetValue(Categories.Menu, out var table) ? table : [];
        return TextRows.LanguageName >= 1 && TextRows.LanguageName <= categoriesText.Count
            ? categoriesText[TextRows.LanguageName - 1].Get(language) : language.ToString();
    }

    /// <summary>The number of rows of a category's table.</summary>
    public int RowCount(Categories category = Categories.Menu) => AllText.TryGetValue(category, out var t) ? t.Count : 0;

    public void SetLanguage(Languages language)
    {
        CurrentLanguage = language;
        if (LanguageFacts.IsAsian(language)) ExtraSupportFont ??= ExtraSupportFontPath;
        LocNotifier.instance?.RefreshAllLocalizedText();
        LocLogoManager.instance?.UnloadImages();
    }

    public void SaveLanguageSelection()
    {
        SettingsKeys.currentLanguage.Set((int)CurrentLanguage);
        SettingsStore.Save();
    }

    public bool IsAsianLanguage() => LanguageFacts.IsAsian(CurrentLanguage);

    /// <summary>
    /// The font key for the wide-coverage font in the current language: the host reads the part after '@'
    /// to pick that language's CJK face, so Han characters take Japanese, Korean or Chinese shapes as they should.
    /// </summary>
    public string? ExtraSupportFontKey => ExtraSupportFont == null ? null : ExtraSupportFont + "@" + CurrentLanguage;

    /// <summary>How much narrower the row must be drawn to take the English text's width: English length / current length.</summary>
    public float GetNonEnglishScale(int csvLineNo)
    {
        categoriesText ??= AllText.TryGetValue(Categories.Menu, out var table) ? table : [];
        if (csvLineNo < 1 || csvLineNo > categoriesText.Count) return 1f;
        LanguageStrings row = categoriesText[csvLineNo - 1];
        int current = row.Get(CurrentLanguage).Length;
        return current == 0 ? 1f : row.Get(Languages.English).Length / (float)current;
    }

    /// <summary>Saves the device's language as the chosen one.</summary>
    public void GetDeviceLanguage() => SettingsKeys.currentLanguage.Set((int)FromSystemLanguage(DeviceInfo.Language));

    public static Languages FromSystemLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.French => Languages.French,
        SystemLanguage.German => Languages.Germany,
        SystemLanguage.Italian => Languages.Italian,
        SystemLanguage.Japanese => Languages.Japanese,
        SystemLanguage.Korean => Languages.Korean,
        SystemLanguage.Portuguese => Languages.BrazilianPortuguese,
        SystemLanguage.Russian => Languages.Russian,
        SystemLanguage.Spanish => Languages.Spanish,
        SystemLanguage.ChineseSimplified => Languages.SimplifiedChinese,
        SystemLanguage.ChineseTraditional => Languages.TraditionalChinese,
        _ => Languages.English,
    };
}
