using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Engine.Content;

/// <summary>
/// Built-in resources by path: objects registered by code (templates) and text assets read from the
/// packaged content folder. "LevelsCSV/Level_0" finds "LevelsCSV/Level_0" itself or the same name
/// with one of <see cref="TextExtensions"/>. Registered objects win over files. Main thread only.
/// </summary>
public static class Resources
{
    /// <summary>Extensions tried, in order, after the exact name.</summary>
    public static readonly IReadOnlyList<string> TextExtensions = [".csv", ".txt", ".json", ".tsv"];

    private static readonly Dictionary<string, object> registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, TextAsset> loadedText = new(StringComparer.Ordinal);
    private static string? contentFolder;

    /// <summary>The packaged content folder. Default: executable folder + "content".</summary>
    public static string ContentFolder
    {
        get => contentFolder ??= Path.Combine(AppContext.BaseDirectory, "content");
        set
        {
            contentFolder = Path.GetFullPath(value);
            loadedText.Clear();
        }
    }

    public static void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(asset);
        registered[path] = asset;
    }

    public static bool Unregister(string path) => registered.Remove(path);

    /// <summary>The asset at <paramref name="path"/> if it is a <typeparamref name="T"/>; null when missing or of another kind.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (registered.TryGetValue(path, out object? obj)) return obj as T;
        // Only text assets live in files, so other kinds need not touch the disk.
        if (!typeof(T).IsAssignableFrom(typeof(TextAsset))) return null;
        return LoadText(path) as T;
    }

    /// <summary>Any asset at the path, or null.</summary>
    public static object? Load(string path) => Load<object>(path);

    /// <summary>The text asset at the path (registered or from the content folder), or null. Repeated loads return the same object until it is unloaded.</summary>
    public static TextAsset? LoadText(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (registered.TryGetValue(path, out object? obj)) return obj as TextAsset;
        if (loadedText.TryGetValue(path, out TextAsset? cached)) return cached;
        string? file = FindFile(path);
        if (file == null) return null;
        try
        {
            var asset = new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
            loadedText[path] = asset;
            return asset;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not read resource '" + file + "': " + e.Message);
            return null;
        }
    }

    public static bool Exists(string path) =>
        !string.IsNullOrEmpty(path) && (registered.ContainsKey(path) || loadedText.ContainsKey(path) || FindFile(path) != null);

    /// <summary>Releases one loaded text asset; registered objects stay (they belong to code).</summary>
    public static void UnloadAsset(object asset)
    {
        foreach (var pair in loadedText)
        {
            if (ReferenceEquals(pair.Value, asset))
            {
                loadedText.Remove(pair.Key);
                return;
            }
        }
    }

    /// <summary>Releases every loaded text asset; the next load reads the file again.</summary>
    public static void UnloadUnusedAssets() => loadedText.Clear();

    /// <summary>Empties the registry and the loaded assets and restores the default folder (tests).</summary>
    public static void Reset()
    {
        registered.Clear();
        loadedText.Clear();
        contentFolder = null;
    }

    private static string? FindFile(string path)
    {
        if (!SafePath.TryCombine(ContentFolder, path, out string full)) return null;
        if (File.Exists(full)) return full;
        foreach (string ext in TextExtensions)
        {
            string candidate = full + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
