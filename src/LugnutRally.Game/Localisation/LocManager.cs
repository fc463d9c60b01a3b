namespace LugnutRally.Game.Localisation;

/// <summary>The text table's lookup by row number (a minimal stand-in until the table reader lands).</summary>
public sealed class LocManager
{
    private static LocManager? instance;
    private readonly Dictionary<int, string> rows = new();

    public static LocManager Instance => instance ??= new LocManager();

    /// <summary>The row's text in the current language; "" for a row the table does not have.</summary>
    public string Get(int row) => rows.TryGetValue(row, out var text) ? text : "";

    public static string Text(int row) => Instance.Get(row);

    /// <summary>Puts a row's text (tests and the gallery's stand-in rows).</summary>
    public void Set(int row, string text) => rows[row] = text;

    public static void Reset() => instance = null;
}
