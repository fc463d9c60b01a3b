namespace LugnutRally.Game.ContentDelivery;

/// <summary>
/// Which content files each bundle holds, from content/Bundles.csv (fileName, assetVersion, screenSize,
/// paths). A path names a folder or a file (extension optional) under content/; a leading '-' takes files
/// out again. The build's packer reads the same file the same way.
/// </summary>
public sealed record BundleLayout(string fileName, string assetVersion, string screenSize, IReadOnlyList<string> members, IReadOnlyList<string> unmatchedPaths, int line)
{
    public const string ListFile = "Bundles.csv";
    /// <summary>A row names a few dozen paths; anything this long is a damaged file, not a bundle.</summary>
    public const int MaxLineLength = 64 * 1024;

    /// <summary>Every content file a bundle may hold, relative with '/' separators, in ordinal order.</summary>
    public static List<string> ContentFiles(string contentDir)
    {
        string root = Path.GetFullPath(contentDir);
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.EndsWith(".md", StringComparison.OrdinalIgnoreCase) && f != ListFile)
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
    }

    public static bool Matches(string file, string path)
    {
        path = path.Trim().TrimEnd('/');
        if (path.Length == 0) return false;
        if (file == path || file.StartsWith(path + "/", StringComparison.Ordinal)) return true;
        int dot = file.LastIndexOf('.');
        return dot > file.LastIndexOf('/') && file[..dot] == path;
    }

    /// <summary>The rows of the list; <paramref name="faults"/> gets (line, message) for rows that cannot be used.</summary>
    public static List<BundleLayout> Read(string contentDir, List<(int line, string message)> faults)
    {
        var result = new List<BundleLayout>();
        string listPath = Path.Combine(contentDir, ListFile);
        if (!File.Exists(listPath))
        {
            faults.Add((0, "missing"));
            return result;
        }
        List<string> files = ContentFiles(contentDir);
        string[] lines = File.ReadAllText(listPath).Replace("\r\n", "\n").Split('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            if (lines[i].Length > MaxLineLength)
            {
                faults.Add((i + 1, "is " + lines[i].Length + " characters long, more than the " + MaxLineLength + " a bundle row may have"));
                continue;
            }
            string[] cells = lines[i].Split(',');
            if (cells.Length != 4)
            {
                faults.Add((i + 1, "has " + cells.Length + " cells, expected 4"));
                continue;
            }
            // Each distinct path once, so a long list of repeats costs no more than its distinct paths.
            string[] paths = cells[3].Split(';').Distinct(StringComparer.Ordinal).ToArray();
            var include = paths.Where(p => !p.StartsWith('-')).ToList();
            var exclude = paths.Where(p => p.StartsWith('-')).Select(p => p[1..]).Distinct(StringComparer.Ordinal).ToList();
            var members = files.Where(f => include.Any(p => Matches(f, p)) && !exclude.Any(p => Matches(f, p))).ToList();
            var unmatched = include.Where(p => !files.Any(f => Matches(f, p))).ToList();
            result.Add(new BundleLayout(cells[0], cells[1], cells[2], members, unmatched, i + 1));
        }
        return result;
    }
}
