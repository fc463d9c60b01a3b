/*
 * Scans the C# source as text for direct keyed calls on SettingsStore and fails with the path,
 * line number and text of each hit. The game's progress folder, the engine project and obj folders
 * are left out. A second test runs sample lines through the same pattern, so a pattern that had
 * stopped matching could not make the scan pass for nothing.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace LugnutRally.Game.Tests.Progress;

/// <summary>
/// Saved keys are spelled once, in the key table: game code outside the progress folder reads and
/// writes the store only through its rows, so a typo cannot split one value over two keys.
/// </summary>
public partial class SavedKeyAccessTests
{
    /// <summary>
    /// Save is not in the list because it names no key.
    /// </summary>
    [GeneratedRegex(@"SettingsStore\s*\.\s*(GetInt|SetInt|GetString|SetString|HasKey|DeleteKey)\s*\(")]
    private static partial Regex KeyedCall();

    [Fact]
    public void No_game_code_outside_the_progress_folder_names_a_saved_key_itself()
    {
        string src = SourceTree.Src();
        // The closing separator ends the prefix at this folder; without it a sibling such as
        // "ProgressBar" would be skipped too.
        string progress = Path.Combine(src, "LugnutRally.Game", "Progress") + Path.DirectorySeparatorChar;
        string engine = Path.Combine(src, "LugnutRally.Engine") + Path.DirectorySeparatorChar;
        var offenders = new List<string>();
        foreach (string file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.StartsWith(progress, StringComparison.Ordinal) || file.StartsWith(engine, StringComparison.Ordinal)) continue;
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            string[] lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (KeyedCall().IsMatch(lines[i])) offenders.Add(Path.GetRelativePath(src, file) + ":" + (i + 1) + ": " + lines[i].Trim());
        }
        Assert.Empty(offenders);
    }

    [Theory]
    [InlineData("SettingsStore.GetInt(\"finishedLevel_\" + i, -1)", true)]
    [InlineData("SettingsStore .SetString (key, v)", true)]
    [InlineData("SettingsStore.HasKey(k)", true)]
    [InlineData("SettingsKeys.finishedLevel.Get(i)", false)]
    [InlineData("SettingsStore.Save()", false)]
    public void The_scan_sees_keyed_calls_and_only_those(string line, bool keyed)
    {
        Assert.Equal(keyed, KeyedCall().IsMatch(line));
    }
}
