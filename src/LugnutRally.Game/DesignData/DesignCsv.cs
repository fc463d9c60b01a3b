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

    /// <summary>Lines of a table: "\r\n", "\n" and a lone "\r" (old editors) all end a line.</summary>
    public static string[] SplitLines(string text) => text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');

    /// <summary>
    /// Reads the design table at <paramref name="assetPath"/>. A copy from the "design" bundle that fails its
    /// check (a row dropped, a value that does not parse, no rows at all) is not used: <paramref name="begin"/>
    /// empties the table and the built-in copy is read instead, with one error line naming the file and the
    /// first bad line. False when neither copy exists.
    /// </summary>
    public static bool Load(string assetPath, int expectedCells, Action begin, Action<int, string[]> onRow)
    {
        TextAsset? asset = Fetch(assetPath);
        if (asset == null) return false;
        var builtIn = BundleAssets.LoadBuiltIn(assetPath) as TextAsset;
        bool fromBundle = !ReferenceEquals(asset, builtIn);
        begin();
        string? fault = ReadTable(asset.Text, expectedCells, assetPath, onRow, logFaults: !fromBundle, out int rows);
        if (!fromBundle || builtIn == null) return true;
        fault ??= rows == 0 ? assetPath + ": no rows" : null;
        if (fault == null) return true;
        Log.Error("Design bundle's " + fault + "; using the built-in " + assetPath + " instead");
        begin();
        ReadTable(builtIn.Text, expectedCells, assetPath, onRow, logFaults: true, out _);
        return true;
    }

    /// <summary>
    /// Calls <paramref name="onRow"/> with (row number counted from the header as 0, cells) for every
    /// accepted row. A row whose cells do not parse ends the read there (rows before it stay) with an
    /// error naming the file and line, so a bad table never takes the game down.
    /// </summary>
    public static void ReadTable(string text, int expectedCells, string assetPath, Action<int, string[]> onRow) =>
        ReadTable(text, expectedCells, assetPath, onRow, logFaults: true, out _);

    /// <summary>As above; returns the first fault (file, line and what is wrong) or null when every row was taken.</summary>
    private static string? ReadTable(string text, int expectedCells, string assetPath, Action<int, string[]> onRow, bool logFaults, out int rows)
    {
        string[] lines = SplitLines(text);
        string? first = null;
        rows = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            string[] cells = lines[i].Split(',');
            if (cells.Length != expectedCells)
            {
                string message = assetPath + ", line " + (i + 1) + ": CSV row " + i + ": Incorrect number of columns (has " + cells.Length + ", expected " + expectedCells + ")";
                first ??= message;
                if (logFaults) Log.Error(message);
                continue;
            }
            try
            {
                onRow(i, cells);
                rows++;
            }
            catch (Exception e) when (e is FormatException or OverflowException or DuplicateKeyException)
            {
                string message = assetPath + ", line " + (i + 1) + " (CSV row " + i + "): " + e.Message;
                if (logFaults) Log.Error(message + " Reading stops at this row.");
                return first ?? message;
            }
        }
        return first;
    }

    /// <summary>A decimal integer; surrounding white space and a leading sign allowed.</summary>
    public static int ParseInt(string cell, string column)
    {
        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        throw new FormatException("'" + Printable(cell) + "' in column " + column + " is not a whole number.");
    }

    /// <summary>A decimal integer in [<paramref name="min"/>, <paramref name="max"/>]; anything else rejects the row.</summary>
    public static int ParseInt(string cell, string column, int min, int max = int.MaxValue)
    {
        int value = ParseInt(cell, column);
        if (value < min || value > max) throw new FormatException(value + " in column " + column + " is out of range (" + Range(min, max) + ").");
        return value;
    }

    /// <summary>A finite number in [<paramref name="min"/>, <paramref name="max"/>]; anything else rejects the row.</summary>
    public static float ParseFloat(string cell, string column, float min, float max)
    {
        float value = ParseFloat(cell, column);
        if (value < min || value > max) throw new FormatException("'" + Printable(cell) + "' in column " + column + " is out of range (" + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture) + ").");
        return value;
    }

    private static string Range(int min, int max) =>
        max == int.MaxValue ? min.ToString(CultureInfo.InvariantCulture) + " or more" : min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture);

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
