/*
 * Tests LocManager and the components that use it: choice and saving of the language, lookups by
 * row, label scaling and fonts, voice reloads and links. Most tests save a language or set the
 * device culture, add rows, write the table and start a scene through LocFixture. They then read
 * the labels, or switch language through LocNotifier and read them again. Saved settings and
 * cultures have to be set before Start, as the manager picks its language there.
 */
using System.Globalization;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.Localisation;
using Xunit;

namespace LugnutRally.Game.Tests.Localisation;

[Collection("Serial")]
public sealed class LocManagerTests : IDisposable
{
    /// <summary>
    /// Its constructor resets the statics and sets a British culture; a test that needs another
    /// culture overrides it afterwards.
    /// </summary>
    private readonly LocFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Portuguese of any region listed gives the Brazilian texts, and an unsupported language gives
    /// English. Chinese needs a region or script to choose between its two forms, so plain zh also
    /// ends in English.
    /// </summary>
    [Theory]
    [InlineData("pt-PT", Languages.BrazilianPortuguese)]
    [InlineData("pt-BR", Languages.BrazilianPortuguese)]
    [InlineData("el-GR", Languages.English)]
    [InlineData("de-AT", Languages.Germany)]
    [InlineData("zh-CN", Languages.SimplifiedChinese)]
    [InlineData("zh-Hant-TW", Languages.TraditionalChinese)]
    [InlineData("zh", Languages.English)]
    [InlineData("ja-JP", Languages.Japanese)]
    [InlineData("ru-RU", Languages.Russian)]
    public void First_start_saves_and_uses_the_device_language(string culture, Languages expected)
    {
        DeviceInfo.Culture = CultureInfo.GetCultureInfo(culture);
        fx.Add("Hello");
        fx.WriteTable();
        LocManager manager = fx.Start();
        Assert.Equal(expected, manager.CurrentLanguage);
        // The default of -1 is no language, so a choice that was used but not saved fails here.
        Assert.Equal((int)expected, SettingsStore.GetInt("CurrentLanguage", -1));
    }

    [Fact]
    public void A_saved_choice_wins_over_the_device_language()
    {
        // Korean and French differ from each other and from the English fallback, so the result
        // shows which source won.
        SettingsStore.SetInt("CurrentLanguage", (int)Languages.Korean);
        DeviceInfo.Culture = CultureInfo.GetCultureInfo("fr-FR");
        fx.Add("Hello");
        fx.WriteTable();
        Assert.Equal(Languages.Korean, fx.Start().CurrentLanguage);
    }

    [Fact]
    public void Rows_outside_the_table_read_empty_and_a_label_keeps_its_text()
    {
        int row = fx.Add("Hello", l => "Bonjour");
        fx.WriteTable();
        UILocTextLabel? outside = null, inside = null;
        LocManager manager = fx.Start(() =>
        {
            // Rows count from 1, so with a single row the numbers 0 and row + 1 are the nearest
            // ones outside.
            outside = LocFixture.Label(row + 1);
            inside = LocFixture.Label(row);
        });
        Assert.Equal("", manager.Get(0));
        Assert.Equal("", manager.Get(row + 1));
        Assert.False(manager.Get(Categories.Menu, row + 1, out string text, out _, out _));
        Assert.Equal("", text);
        // A failed lookup must not blank the label; it keeps the text set in the scene.
        Assert.Equal("before", outside!.LabelText!.text);
        Assert.Equal("Hello", inside!.LabelText!.text);
        Assert.Equal("Hello", LocManager.Text(row));
    }

    [Fact]
    public void Without_a_manager_texts_read_empty()
    {
        // No scene was started, so the static lookup has to cope with there being no instance.
        Assert.Null(LocManager.Instance);
        Assert.Equal("", LocManager.Text(1));
    }

    /// <summary>
    /// Spanish and English are the two ends of the order, and stepping past either one arrives at
    /// the other. The remaining cases step inside the range.
    /// </summary>
    [Theory]
    [InlineData(Languages.Spanish, true, Languages.English)]
    [InlineData(Languages.English, false, Languages.Spanish)]
    [InlineData(Languages.BrazilianPortuguese, false, Languages.English)]
    [InlineData(Languages.Japanese, true, Languages.Korean)]
    public void Stepping_wraps_saves_and_reloads_the_voice_bank(Languages from, bool next, Languages expected)
    {
        SettingsStore.SetInt("CurrentLanguage", (int)from);
        fx.Add("Hello");
        fx.WriteTable();
        var voices = new RecordingVoiceBank();
        // Set after the fixture's reset, which would remove it, and before the start, so loads
        // during startup are counted too.
        VoiceBankHook.Loader = voices;
        LocManager manager = fx.Start();

        if (next) LocNotifier.instance!.ChangeToNextLanguage();
        else LocNotifier.instance!.ChangeToPreviousLanguage();

        Assert.Equal(expected, manager.CurrentLanguage);
        Assert.Equal((int)expected, SettingsStore.GetInt("CurrentLanguage", -1));
        // Exactly one load: starting the scene causes none and the step causes one.
        Assert.Equal(1, voices.loads);
    }

    [Fact]
    public void Choosing_a_language_refreshes_every_label_and_moves_the_highlight()
    {
        int row = fx.Add("Hello", l => l == Languages.Italian ? "Ciao" : "Hallo");
        fx.WriteTable();
        UILocTextLabel? hidden = null;
        var highlights = new List<Engine.Objects.GameObject?>();
        fx.Start(() =>
        {
            hidden = LocFixture.Label(row);
            var panel = new Engine.Objects.GameObject("Panel").AddComponent<LanguageButtonHighlights>();
            // The list is indexed by the language's number, so the highlights have to be added in
            // that order.
            foreach (Languages l in LanguageFacts.All) highlights.Add(new Engine.Objects.GameObject("Highlight " + l));
            panel.selectedHighlights = highlights;
        });
        // A hidden label must be refreshed as well, or it would show the old language when it
        // appears later.
        hidden!.gameObject.SetActive(false);

        LocNotifier.instance!.ChangeLanguage((int)Languages.Italian);

        Assert.Equal("Ciao", hidden.LabelText!.text);
        Assert.True(highlights[(int)Languages.Italian]!.activeSelf);
        // Also proves that the highlight of the language before was switched off.
        Assert.Equal(1, highlights.Count(h => h!.activeSelf));
    }

    /// <summary>
    /// The scale is the English length over the translated one, kept between 0.5 and 1. In the
    /// first case 11 / 26 is about 0.42 and is raised to 0.5; in the last 10 / 4 = 2.5 is cut to 1,
    /// so short texts are not stretched.
    /// </summary>
    [Theory]
    [InlineData("Radmuttern!", "Radmuttern, alle gesammelt", 0.5f)]
    [InlineData("Ten chars!", "Zwölf Zeich", 10f / 11f)]
    [InlineData("Ten chars!", "Zwölf Zeichen", 10f / 13f)]
    [InlineData("Ten chars!", "Kurz", 1f)]
    public void A_scaling_label_is_squeezed_once_to_the_English_width_but_not_below_half(string english, string german, float expected)
    {
        SettingsStore.SetInt("CurrentLanguage", (int)Languages.Germany);
        int row = fx.Add(english, l => l == Languages.Germany ? german : "Testo lungo, molto lungo");
        fx.WriteTable();
        UILocTextLabel? label = null;
        fx.Start(() =>
        {
            label = LocFixture.Label(row);
            label.allowScaling = true;
        });
        Assert.Equal(expected, label!.transform.localScale.X, 3);
        // With the pivot at the left edge, a left-aligned label shrinks without moving its start.
        Assert.Equal(0f, label.GetComponent<Engine.UI.UIRect>()!.pivot.X);
        Assert.False(label.LabelText!.wrap);

        LocNotifier.instance!.ChangeLanguage((int)Languages.Italian);
        // The Italian text has 24 characters and would call for another scale, but the label keeps
        // the one from its first squeeze while its text still changes.
        Assert.Equal(expected, label.transform.localScale.X, 3);
        Assert.Equal("Testo lungo, molto lungo", label.LabelText.text);
    }

    [Fact]
    public void The_spec_ratios_of_ten_English_characters()
    {
        // 10 against 25 characters would be 0.4 and is raised to the floor; 12 characters give about 0.83.
        int longRow = fx.Add("0123456789", l => new string('x', 25));
        int shortRow = fx.Add("0123456789", l => new string('y', 12));
        fx.WriteTable();
        SettingsStore.SetInt("CurrentLanguage", (int)Languages.Germany);
        UILocTextLabel? a = null, b = null;
        LocManager manager = fx.Start(() =>
        {
            a = LocFixture.Label(longRow); a.allowScaling = true;
            b = LocFixture.Label(shortRow); b.allowScaling = true;
        });
        // The manager returns the plain ratio of 10 / 25; the floor of 0.5 is applied by the
        // label.
        Assert.Equal(0.4f, manager.GetNonEnglishScale(longRow), 3);
        Assert.Equal(0.5f, a!.transform.localScale.X, 3);
        Assert.Equal(0.833f, b!.transform.localScale.X, 2);
    }

    [Fact]
    public void Squeezing_a_right_aligned_label_keeps_its_right_edge_where_it_was()
    {
        SettingsStore.SetInt("CurrentLanguage", (int)Languages.Russian);
        int row = fx.Add("Short", l => "Очень длинный текст");
        fx.WriteTable();
        UILocTextLabel? label = null;
        fx.Start(() =>
        {
            label = LocFixture.Label(row, 200f, Engine.UI.TextAnchor.MiddleRight);
            label.allowScaling = true;
        });
        var rect = label!.GetComponent<Engine.UI.UIRect>()!;
        Assert.Equal(1f, rect.pivot.X);
        // The label is 200 wide around the middle, so its right edge is at 100. With the pivot
        // moved to that edge, the position must become 100 too, or the squeezed text would jump.
        Assert.Equal(100f, rect.anchoredPosition.X, 3);
    }

    [Fact]
    public void Asian_languages_switch_to_the_support_font_and_others_get_the_original_back()
    {
        SettingsStore.SetInt("CurrentLanguage", (int)Languages.Japanese);
        int row = fx.Add("Go", l => l == Languages.Japanese ? "ゴー" : "Allez");
        fx.WriteTable();
        UILocTextLabel? label = null, panel = null;
        LocManager manager = fx.Start(() =>
        {
            label = LocFixture.Label(row, font: "Title");
            panel = LocFixture.Label(row, font: "Title");
            // A label on the language panel keeps its own font even in Japanese.
            panel.IsLanguagePanel = true;
        });
        Assert.Equal("Fonts/arial@Japanese", label!.LabelText!.font);
        Assert.Equal("Title", panel!.LabelText!.font);
        Assert.True(manager.Get(Categories.Menu, row, out _, out bool extra, out _));
        Assert.True(extra);

        // Goes from one support font straight to another, so the label must still remember Title
        // and not take the Japanese font for its original.
        LocNotifier.instance!.ChangeLanguage((int)Languages.Korean);
        Assert.Equal("Fonts/arial@Korean", label.LabelText.font);
        LocNotifier.instance!.ChangeLanguage((int)Languages.French);
        Assert.Equal("Title", label.LabelText.font);
        Assert.Equal("Allez", label.LabelText.text);
    }

    [Fact]
    public void Upper_case_labels_and_per_language_sizes()
    {
        SettingsStore.SetInt("CurrentLanguage", (int)Languages.Germany);
        int row = fx.Add("street", l => "straße");
        fx.WriteTable();
        UILocTextLabel? label = null;
        LocManager manager = fx.Start(() =>
        {
            label = LocFixture.Label(row);
            label.forceUpperCase = true;
        });
        // The two arrays are read in parallel. Germany is listed twice with different sizes, and
        // the later entry, 0.9, is the one that counts.
        manager.LanguagesToUseDifferentSizes = [Languages.Germany, Languages.Germany];
        manager.LanguageSizePercentages = [0.8f, 0.9f];
        // Upper-casing may leave the ß as it is, so the replacement accepts either spelling.
        Assert.Equal("STRASSE", label!.LabelText!.text.Replace("ß", "SS"));
        Assert.True(manager.Get(Categories.Menu, row, out _, out _, out float? size));
        Assert.Equal(0.9f, size);
    }

    [Fact]
    public void A_label_on_an_object_without_text_logs_the_object_name()
    {
        fx.Add("Hello");
        fx.WriteTable();
        // The label sits on an object without a Text component; the error is logged and the scene
        // still starts.
        fx.Start(() => new Engine.Objects.GameObject("NoText").AddComponent<UILocTextLabel>());
        Assert.Contains("Could not find Text component attached to 'NoText'", fx.Box.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_missing_table_is_logged_and_lookups_read_empty()
    {
        // Nothing was written and the sandbox has no shipped files, so there is no table to find,
        // yet a usable manager must result.
        LocManager manager = fx.Start();
        Assert.Contains("Could not open CSV file Resources/Localisation/Loc_Menu", fx.Box.Lines(LogLevel.Error));
        Assert.Equal(0, manager.RowCount());
        Assert.Equal("", manager.Get(1));
    }

    [Fact]
    public void A_damaged_built_in_table_is_logged_and_does_not_stop_the_scene()
    {
        fx.Add("Hello");
        fx.WriteTable(string.Join("\t", fx.Rows[0]) + "\n \n");
        LocManager manager = fx.Start();
        Assert.Contains(fx.Box.Lines(LogLevel.Error), l => l.StartsWith("Error parsing 'Menu.csv' line 1: Incorrect number of columns (has 1, expected 13", StringComparison.Ordinal));
        Assert.Same(manager, LocManager.Instance);
        // Even the good first row reads empty: a damaged table is rejected as a whole.
        Assert.Equal("", manager.Get(1));
    }

    [Fact]
    public void Links_take_the_row_or_fall_back_to_the_default()
    {
        int first = fx.Add("ignored");
        int empty = fx.Add("", l => "");
        int link = fx.Add("https://example.invalid/en", l => "https://example.invalid/" + l);
        fx.WriteTable();
        LocalisedURLOpener? a = null, b = null, c = null;
        fx.Start(() =>
        {
            var go = new Engine.Objects.GameObject("Links");
            // One opener per row on the same object; the callbacks hand each one out to its
            // variable.
            foreach (var (row, set) in new (int, Action<LocalisedURLOpener>)[] { (first, o => a = o), (empty, o => b = o), (link, o => c = o) })
            {
                var opener = go.AddComponent<LocalisedURLOpener>();
                opener.CSVLineNo = row;
                opener.defaultUrlToOpen = "default";
                set(opener);
            }
        });
        // Rows 1 and 2 both leave the default in place, though row 1 has a text and row 2 is
        // empty; only the third supplies its own address.
        Assert.Equal("default", a!.urlToOpen);
        Assert.Equal("default", b!.urlToOpen);
        Assert.Equal("https://example.invalid/en", c!.urlToOpen);
    }

    /// <summary>
    /// Counts the loads and does nothing else, so the tests need no voice files.
    /// </summary>
    private sealed class RecordingVoiceBank : IVoiceBankLoader
    {
        public int loads;
        public void LoadVO() => loads++;
    }
}
