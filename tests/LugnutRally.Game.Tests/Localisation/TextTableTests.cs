/*
 * Parses the shipped Loc_Menu.tsv and holds it against three things: the constants in TextRows,
 * the list of languages, and the C# sources under src. Row numbers are one-based while the parsed
 * lists are zero-based, so row n is read at index n - 1 throughout. Table() reads the file afresh
 * on each call, and the source scan needs the test output to lie somewhere below the solution
 * folder.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Tests.ContentDelivery;
using Xunit;

namespace LugnutRally.Game.Tests.Localisation;

/// <summary>The shipped text table against the row constants and the code that reads it.</summary>
public sealed class TextTableTests
{
    private static readonly string TablePath = Path.Combine(ContentSandbox.ShippedContent, "Localisation", "Loc_Menu.tsv");

    private static (List<LocManager.LanguageStrings> rows, List<string> keys) Table()
    {
        var keys = new List<string>();
        var rows = LocTable.Parse(File.ReadAllText(TablePath), Categories.Menu, keys);
        return (rows, keys);
    }

    /// <summary>
    /// Keeps the first character of each part and lowers the rest, so CAR_NAME_GUSTO becomes
    /// CarNameGusto. A key with a doubled or trailing underscore gives an empty part, and the slice
    /// throws.
    /// </summary>
    private static string ConstantName(string key) =>
        string.Concat(key.Split('_').Select(p => p[..1] + p[1..].ToLowerInvariant()));

    [Fact]
    public void Every_row_constant_points_at_the_row_with_its_key_and_every_row_has_one()
    {
        var (_, keys) = Table();
        // GetRawConstantValue throws on a field that is not a compile-time constant, so a public
        // static readonly field in TextRows would break this test.
        var constants = typeof(TextRows).GetFields(BindingFlags.Public | BindingFlags.Static)
            .ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);
        // Equal counts close the gap the loop leaves: the loop proves that each key has a
        // constant, the count that no constant is left over without a row.
        Assert.Equal(keys.Count, constants.Count);
        Assert.Equal(keys.Count, keys.Distinct().Count());
        for (int row = 1; row <= keys.Count; row++)
        {
            Assert.True(constants.TryGetValue(ConstantName(keys[row - 1]), out int value), "no constant for " + keys[row - 1]);
            Assert.Equal(row, value);
        }
    }

    [Fact]
    public void Every_row_is_translated_into_every_language()
    {
        var (rows, keys) = Table();
        Languages[] ownScript = [Languages.SimplifiedChinese, Languages.TraditionalChinese, Languages.Japanese, Languages.Korean, Languages.Russian];
        for (int i = 0; i < rows.Count; i++)
        {
            string english = rows[i].Get(Languages.English);
            foreach (Languages language in LanguageFacts.All)
                Assert.False(string.IsNullOrWhiteSpace(rows[i].Get(language)), keys[i] + " has no " + language + " text");
            // Languages with their own script cannot share an English word; the unit "MPH" and the like are the exceptions.
            if (!english.Any(char.IsLetter) || keys[i] is "SPEED_MPH" or "SPEED_KMH" or "COMMON_NEW" or "HUD_GO" or "GACHA_COST") continue;
            // Japanese is let off for DR_DAY alone; the other four languages are still compared
            // with the English on that row.
            foreach (Languages language in ownScript.Where(l => l != Languages.Japanese || keys[i] != "DR_DAY"))
                Assert.NotEqual(english, rows[i].Get(language));
        }
    }

    [Theory]
    [InlineData(TextRows.BlueprintFirstOther)]
    [InlineData(TextRows.BlueprintAllOther)]
    public void Blueprint_hints_carry_the_name_that_is_replaced_by_the_owner(int row)
    {
        var (rows, _) = Table();
        // The name must stand in the hint exactly as the car name row spells it in that language.
        // A translation that inflects or respells it would leave nothing for the replacement to
        // find.
        foreach (Languages language in LanguageFacts.All)
            Assert.Contains(rows[TextRows.CarNameGusto - 1].Get(language), rows[row - 1].Get(language));
    }

    [Theory]
    [InlineData(21, "EOR_CONTINUE")]
    [InlineData(23, "UPGRADE_MAXED")]
    [InlineData(35, "OBJ_COLLECT_LUGNUTS")]
    [InlineData(37, "OBJ_REACH_FINISH")]
    [InlineData(43, "OBJ_DODGE_OBSTACLES")]
    [InlineData(59, "ABILITY_HEADER_COMET")]
    [InlineData(69, "ABILITY_TEXT_COMET")]
    [InlineData(75, "REWARD_LUGNUTS_UNIT")]
    [InlineData(94, "EOR_ALL_OBJECTIVES")]
    [InlineData(105, "EOR_MYSTERY_BOX")]
    [InlineData(106, "EOR_CLAIM_REWARDS")]
    [InlineData(138, "BLUEPRINTS")]
    [InlineData(188, "OBJ_PERFECT_SHIFTS")]
    [InlineData(192, "BOSS_BEAT_JIVO")]
    [InlineData(198, "BOSS_BEAT_WARDEN")]
    [InlineData(397, "EOR_RACE_COMPLETE")]
    [InlineData(461, "CAR_NAME_GUSTO")]
    [InlineData(466, "CAR_NAME_WARDEN")]
    [InlineData(502, "DR_REWARD_COINS")]
    [InlineData(510, "DR_DAY")]
    public void Rows_other_screens_address_by_number_hold_their_texts(int row, string key)
    {
        // A row inserted or removed higher up shifts the ones below it, and a bare number would
        // then show another text without any error. Row 21, for example, is keys[20].
        Assert.Equal(key, Table().keys[row - 1]);
    }

    private static string SourceRoot()
    {
        // Climbs from the test binaries to the folder that holds the solution file. Throwing when
        // it is not found keeps the scan from passing without having read a single source file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LugnutRally.slnx"))) return Path.Combine(dir.FullName, "src");
        throw new DirectoryNotFoundException("source tree not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_row_the_code_reads_is_in_the_table()
    {
        int count = Table().rows.Count;
        var constants = typeof(TextRows).GetFields().Select(f => f.Name).ToHashSet();
        var byName = new Regex(@"TextRows\.(\w+)");
        // Catches literal numbers only, such as LocManager.Text(21), .Get(21) or TextID = 21; a
        // row held in a variable goes unchecked.
        var byNumber = new Regex(@"(?:LocManager\.Text|\.Get|CSVLineNo\s*=|TextID\s*=|LocIndex\s*=)\s*\(?\s*(\d+)\s*\)?");
        var faults = new List<string>();
        foreach (string file in Directory.EnumerateFiles(SourceRoot(), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj is left out, and so is the file that declares the constants.
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) || file.EndsWith("TextRows.cs", StringComparison.Ordinal)) continue;
            string text = File.ReadAllText(file);
            // This works on plain text, so a mention in a comment counts too, and so does a
            // TextRows member that is not a public field.
            foreach (Match m in byName.Matches(text))
                if (!constants.Contains(m.Groups[1].Value)) faults.Add(file + ": TextRows." + m.Groups[1].Value);
            // The number pattern accepts any .Get(number), so it is applied only to files that
            // mention the text classes. In those files an unrelated .Get(0) is reported as well,
            // since rows start at 1.
            if (!text.Contains("LocManager") && !text.Contains("UILocTextLabel")) continue;
            foreach (Match m in byNumber.Matches(text))
                if (int.Parse(m.Groups[1].Value) is var row && (row < 1 || row > count)) faults.Add(file + ": row " + row);
        }
        Assert.Empty(faults);
    }
}
