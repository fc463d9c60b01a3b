using LugnutRally.Engine.Content;

namespace LugnutRally.Engine.Raylib;

/// <summary>Asset names from data to files in the content folder; names that could leave the folder never match.</summary>
public static class ContentFiles
{
    /// <summary>The file for <paramref name="name"/> itself, or with the first of <paramref name="extensions"/> that exists.</summary>
    public static string? Find(string folder, string? name, IEnumerable<string> extensions)
    {
        if (string.IsNullOrEmpty(name) || !SafePath.IsSafeRelative(name, out _)) return null;
        var exact = Path.Combine(folder, name);
        if (File.Exists(exact)) return exact;
        foreach (var ext in extensions)
        {
            var path = exact + ext;
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
