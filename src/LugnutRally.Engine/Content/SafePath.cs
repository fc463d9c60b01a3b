using System.Text;
using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Engine.Content;

/// <summary>
/// The one gate for names that come from data (bundle names, asset paths, manifest entries, zip
/// entries, cache keys). A name is a relative path of plain segments separated by '/'; anything that
/// could climb out of the folder or mean something else on another system is refused.
/// </summary>
public static class SafePath
{
    /// <summary>Combines <paramref name="root"/> and a relative name from data; false (and an error log naming it) when the name is unsafe.</summary>
    public static bool TryCombine(string root, string relative, out string fullPath)
    {
        fullPath = "";
        if (!IsSafeRelative(relative, out string reason))
        {
            Log.Error("Rejected unsafe path '" + Printable(relative) + "': " + reason);
            return false;
        }
        string rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string candidate = Path.GetFullPath(Path.Combine(rootFull, relative));
        // Belt and braces: whatever the checks above missed, the result must still lie inside the root.
        if (!candidate.StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error("Rejected unsafe path '" + Printable(relative) + "': leaves its folder");
            return false;
        }
        fullPath = candidate;
        return true;
    }

    /// <summary>
    /// Whether <paramref name="path"/> still lies inside <paramref name="root"/> once every link on the way
    /// (the path's own folders and the file itself) is followed. The root may be a link itself: a data
    /// folder moved to another disk is the player's choice. Parts that do not exist yet count as plain.
    /// </summary>
    public static bool ResolvesInside(string root, string path)
    {
        string? realRoot = RealPath(root);
        string? real = RealPath(path);
        if (realRoot == null || real == null) return false;
        realRoot = Path.TrimEndingDirectorySeparator(realRoot);
        return real.StartsWith(realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>Whether <paramref name="path"/> lies under <paramref name="root"/> by name alone.</summary>
    public static bool IsLexicallyInside(string root, string path)
    {
        string r = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string p = Path.GetFullPath(path);
        return p.StartsWith(r + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>The path with every link resolved, or null when that fails (a loop, an unreadable folder).</summary>
    public static string? RealPath(string path)
    {
        const int MaxLinks = 40;
        try
        {
            string full = Path.GetFullPath(path);
            string current = Path.GetPathRoot(full) ?? "";
            var rest = new List<string>(full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
            int links = 0;
            for (int i = 0; i < rest.Count; i++)
            {
                string next = Path.Combine(current, rest[i]);
                string? target = new FileInfo(next).LinkTarget;
                if (target == null)
                {
                    current = next;
                    continue;
                }
                if (++links > MaxLinks) return null;
                // Start over from the link's target, followed by what was left of the path.
                string resolved = Path.GetFullPath(target, current);
                string resolvedRoot = Path.GetPathRoot(resolved) ?? "";
                var remaining = rest.GetRange(i + 1, rest.Count - i - 1);
                rest = new List<string>(resolved[resolvedRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
                rest.AddRange(remaining);
                current = resolvedRoot;
                i = -1;
            }
            return current;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The same checks without combining or logging.</summary>
    public static bool IsSafeRelative(string? relative, out string reason)
    {
        if (string.IsNullOrEmpty(relative)) { reason = "empty"; return false; }
        foreach (char c in relative)
        {
            if (c == '\0') { reason = "contains NUL"; return false; }
            if (char.IsControl(c)) { reason = "contains a control character"; return false; }
            // A backslash is a separator on Windows only, so it could hide "..\" from the segment check.
            if (c == '\\') { reason = "contains a backslash"; return false; }
            // Drive letters ("C:"), alternate data streams and URL schemes all need a colon.
            if (c == ':') { reason = "contains a colon"; return false; }
        }
        if (relative[0] == '/' || Path.IsPathRooted(relative)) { reason = "rooted"; return false; }
        foreach (string segment in relative.Split('/'))
        {
            if (segment.Length == 0) { reason = "empty segment"; return false; }
            // Windows drops trailing dots and blanks, so "..." and ".. " would act as "..".
            if (segment.TrimEnd('.', ' ').Length == 0) { reason = "'.' or '..' segment"; return false; }
        }
        reason = "";
        return true;
    }

    /// <summary>A name made safe for a log line (control characters escaped).</summary>
    public static string Printable(string? text)
    {
        if (text == null) return "(null)";
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
