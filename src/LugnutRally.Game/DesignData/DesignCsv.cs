using System.Globalization;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.ContentDelivery;

namespace LugnutRally.Game.DesignData;

/// <summary>
/// The reading rules shared by every comma-separated design table: fetched from the "design" bundle
/// (built-in copy until the tutorial bundles are in), "\r\n" or "\n" line ends, header skipped, blank
/// lines skipped, no quoting, rows with the wrong cell count logged and dropped.
/// </summary>
public static class DesignCsv
{
    public const string Bundle = "design";

    private static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    /// <summary>The design text asset at <paramref name="assetPath"/>, or null when neither the bundle nor the built-in copies hold it.</summary>
    public static TextAsset? Fetch(string assetPath) =>
        AssetBundleLoader.Instance.LoadTutorialAsset(Bundle, assetPath, false) as TextAsset;

    /// <summary>Lines of a table. Only "\n" separates; a lone "\r" stays in its line.</summary>
    public static string[] SplitLines(string text) => text.Replace("\r\n", "\n").Split('\n');

    /// <summary>
    /// Calls <paramref name="onRow"/> with (row number counted from the header as 0, cells) for every
    /// accepted row. A row whose cells do not parse ends the read there (rows before it stay) with an
    /// error naming the file and line, so a bad table never takes the game down.
    /// </summary>
    public static void ReadTable(string text, int expectedCells, string assetPath, Action<int, string[]> onRow)
    {
        string[] lines = SplitLines(text);
        for (int i = 1; i < lines.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            string[] cells = lines[i].Split(',');
            if (cells.Length != expectedCells)
            {
                Log.Error("CSV row " + i + ": Incorrect number of columns (has " + cells.Length + ", expected " + expectedCells);
                continue;
            }
            try
            {
                onRow(i, cells);
            }
            catch (Exception e) when (e is FormatException or OverflowException or DuplicateKeyException)
            {
                Log.Error(assetPath + ", line " + (i + 1) + " (CSV row " + i + "): " + e.Message + " Reading stops at this row.");
                return;
            }
        }
    }

    /// <summary>A decimal integer; surrounding white space and a leading sign allowed.</summary>
    public static int ParseInt(string cell, string column)
    {
        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        throw new FormatException("'" + Printable(cell) + "' in column " + column + " is not a whole number.");
    }

    /// <summary>
    /// A number in the table's own format (a '.' decimal point). The shipped tables are written one way,
    /// so the player's regional settings must not change what they mean.
    /// </summary>
    public static float ParseFloat(string cell, string column)
    {
        if (float.TryParse(cell, NumberStyles.Any, EnUs, out float value) && float.IsFinite(value)) return value;
        throw new FormatException("'" + Printable(cell) + "' in column " + column + " is not a number.");
    }

    public static bool TryParseInt(string cell, out int value) =>
        int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryParseFloat(string cell, out float value) =>
        float.TryParse(cell, NumberStyles.Any, EnUs, out value) && float.IsFinite(value);

    internal static string Printable(string cell) => SafePath.Printable(cell.Length > 40 ? cell[..40] + "…" : cell);
}

/// <summary>A key that a keyed table holds twice; ends the read like a bad number.</summary>
public sealed class DuplicateKeyException(string message) : Exception(message);
