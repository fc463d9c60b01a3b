namespace LugnutRally.Game.Localisation;

/// <summary>A table file that cannot be read; the message is the one the log shows.</summary>
public sealed class LocTableException(string message) : Exception(message);

/// <summary>
/// Reads a text table: tab-separated, two leading columns for people (key and translator's note), then one
/// column per language in <see cref="Languages"/> order. Rows count from 1 over the kept lines.
/// </summary>
public static class LocTable
{
    public const int ColumnCount = LanguageFacts.Count + 2;

    /// <summary>Every row of <paramref name="text"/>; throws <see cref="LocTableException"/> at the first line with the wrong column count.</summary>
    public static List<LocManager.LanguageStrings> Parse(string text, Categories category) => Parse(text, category, null);

    /// <summary>As <see cref="Parse(string, Categories)"/>, also collecting each row's key (column 1) into <paramref name="keys"/>.</summary>
    public static List<LocManager.LanguageStrings> Parse(string text, Categories category, List<string>? keys)
    {
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        var rows = new List<LocManager.LanguageStrings>(lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // A lone blank is kept so that it fails the column check: a stray space is a fault, not a gap.
            if (line != " " && string.IsNullOrWhiteSpace(line)) continue;
            string[] cells = line.Split('\t');
            if (cells.Length != ColumnCount)
                throw new LocTableException("Error parsing '" + category + ".csv' line " + i + ": Incorrect number of columns (has "
                    + cells.Length + ", expected " + ColumnCount + "\n" + line);
            var strings = new string[LanguageFacts.Count];
            for (int j = 0; j < LanguageFacts.Count; j++)
            {
                // A cell cannot hold a line break, so the table writes one as the two characters \n.
                string cell = cells[j + 2];
                strings[j] = cell.Contains('\\') ? cell.Replace("\\n", "\n") : cell;
            }
            rows.Add(new LocManager.LanguageStrings(strings));
            keys?.Add(cells[0]);
        }
        return rows;
    }
}
