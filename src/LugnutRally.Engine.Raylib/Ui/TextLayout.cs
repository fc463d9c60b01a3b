using System.Numerics;
using System.Text;
using LugnutRally.Engine.UI;

namespace LugnutRally.Engine.Raylib.Ui;

/// <summary>
/// Breaks a text into lines for a box and places them by the nine-point alignment. Lines break at
/// new lines, at spaces, and between CJK characters (those scripts have no spaces); a word wider than
/// the box is broken between characters. Positions are from the box's upper left, y down.
/// </summary>
public static class TextLayout
{
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || measure(paragraph) <= maxWidth + 1e-3f) { lines.Add(paragraph); continue; }
            var line = new StringBuilder();
            foreach (var piece in Pieces(paragraph))
            {
                string rest = piece;
                if (line.Length > 0)
                {
                    if (measure((line + piece).TrimEnd()) <= maxWidth + 1e-3f) { line.Append(piece); continue; }
                    lines.Add(line.ToString().TrimEnd());
                    line.Clear();
                    rest = piece.TrimStart();
                }
                // A piece alone too wide goes character by character.
                while (rest.Length > 0 && measure(rest.TrimEnd()) > maxWidth + 1e-3f)
                {
                    int fit = FitPrefix(rest, maxWidth, measure);
                    lines.Add(rest[..fit]);
                    rest = rest[fit..];
                }
                line.Append(rest);
            }
            lines.Add(line.ToString().TrimEnd());
        }
        return lines;
    }

    private static int FitPrefix(string s, float maxWidth, Func<string, float> measure)
    {
        int fit = 0;
        var e = StringInfoRunes(s);
        foreach (int end in e)
        {
            if (measure(s[..end]) > maxWidth + 1e-3f) break;
            fit = end;
        }
        if (fit == 0) fit = e.FirstOrDefault(s.Length); // at least one character per line
        return fit;
    }

    private static List<int> StringInfoRunes(string s)
    {
        var ends = new List<int>();
        int i = 0;
        foreach (var r in s.EnumerateRunes()) { i += r.Utf16SequenceLength; ends.Add(i); }
        return ends;
    }

    /// <summary>Words with their trailing spaces, and single CJK characters.</summary>
    private static IEnumerable<string> Pieces(string paragraph)
    {
        var piece = new StringBuilder();
        bool inSpaces = false;
        foreach (var rune in paragraph.EnumerateRunes())
        {
            bool space = rune.Value == ' ';
            if (IsCjk(rune.Value))
            {
                if (piece.Length > 0 && !IsClosingPunctuation(rune.Value)) { yield return piece.ToString(); piece.Clear(); }
                piece.Append(rune.ToString());
                inSpaces = false;
                continue;
            }
            // A word starts after spaces, or after a CJK character.
            if (!space && (inSpaces || (piece.Length > 0 && IsCjk(char.ConvertToUtf32(piece.ToString(), LastRuneStart(piece))))) && !IsClosingPunctuation(rune.Value)) { yield return piece.ToString(); piece.Clear(); }
            piece.Append(rune.ToString());
            inSpaces = space;
        }
        if (piece.Length > 0) yield return piece.ToString();
    }

    private static int LastRuneStart(StringBuilder sb) => sb.Length >= 2 && char.IsLowSurrogate(sb[^1]) ? sb.Length - 2 : sb.Length - 1;

    public static bool IsCjk(int c) =>
        (c >= 0x3000 && c <= 0x30FF) || (c >= 0x3400 && c <= 0x4DBF) || (c >= 0x4E00 && c <= 0x9FFF) ||
        (c >= 0xAC00 && c <= 0xD7A3) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFFEF);

    private static bool IsClosingPunctuation(int c) => c is '。' or '、' or '，' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '》' or 'ー';

    /// <summary>Upper-left corners of the lines in a box (y down from the box's top).</summary>
    public static Vector2[] Place(IReadOnlyList<float> lineWidths, float lineHeight, float lineSpacing, Vector2 box, TextAnchor alignment)
    {
        int n = lineWidths.Count;
        float step = lineHeight * lineSpacing;
        float blockHeight = n == 0 ? 0f : (n - 1) * step + lineHeight;
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => 0f, 1 => (box.Y - blockHeight) / 2f, _ => box.Y - blockHeight };
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float x = column switch { 0 => 0f, 1 => (box.X - lineWidths[i]) / 2f, _ => box.X - lineWidths[i] };
            result[i] = new Vector2(x, top + i * step);
        }
        return result;
    }
}
