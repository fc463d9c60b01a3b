/*
 * Builds small tab-separated tables in memory and checks how LocTable.Parse turns them into rows.
 * Keys come back through the optional list, texts through Get on a row, and a malformed line ends
 * in a LocTableException.
 */
using LugnutRally.Game.Localisation;
using Xunit;

namespace LugnutRally.Game.Tests.Localisation;

public sealed class LocTableTests
{
    /// <summary>
    /// A row has LanguageFacts.Count + 2 columns: key, note, English, then the filler once for each
    /// remaining language. That total is the 13 quoted in the error message below.
    /// </summary>
    private static string Row(string key, string english, string other = "x") =>
        key + "\tnote\t" + english + string.Concat(Enumerable.Repeat("\t" + other, LanguageFacts.Count - 1));

    [Fact]
    public void Blank_lines_are_skipped_and_rows_count_from_one_over_the_kept_lines()
    {
        string text = Row("A", "first") + "\r\n\r\n   \n\t \n" + Row("B", "second") + "\n";
        var keys = new List<string>();
        var rows = LocTable.Parse(text, Categories.Menu, keys);
        Assert.Equal(["A", "B"], keys);
        Assert.Equal("second", rows[1].Get(Languages.English));
        Assert.Equal("x", rows[1].Get(Languages.Spanish));
    }

    [Theory]
    [InlineData(" ", 1, 1)]
    [InlineData("A\tnote\tonly three", 2, 3)]
    public void A_line_with_the_wrong_column_count_stops_the_read_naming_the_line_over_all_lines(string bad, int lineIndex, int found)
    {
        // The number in the message is a zero-based index over the raw text: A is 0, the added
        // empty line is 1, so the bad line is 2.
        string text = Row("A", "first") + "\n" + (lineIndex == 2 ? "\n" : "") + bad + "\n" + Row("B", "second");
        var e = Assert.Throws<LocTableException>(() => LocTable.Parse(text, Categories.Menu));
        Assert.Equal("Error parsing 'Menu.csv' line " + lineIndex + ": Incorrect number of columns (has " + found + ", expected 13\n" + bad, e.Message);
    }

    [Fact]
    public void A_written_line_break_becomes_a_real_one()
    {
        var rows = LocTable.Parse(Row("A", "REWARD\\nBOX"), Categories.Menu);
        Assert.Equal("REWARD\nBOX", rows[0].Get(Languages.English));
    }
}
