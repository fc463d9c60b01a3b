using System.IO.Compression;
using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Engine.Content;

/// <summary>
/// An open content bundle: a zip archive whose files are assets. Assets are found by path,
/// case-insensitively, with or without one of the text extensions; a bare name ("Vehicles") also
/// finds a file of that name in any folder (the first in archive order). Entries with unsafe names
/// are skipped when the bundle opens. The archive stays open until <see cref="Unload"/>.
/// </summary>
public sealed class ContentBundle : IDisposable
{
    private readonly ZipArchive archive;
    private readonly string[] assetNames;
    // Lower-case lookup keys → entry. Exact paths first, then paths without extension, then bare names.
    private readonly Dictionary<string, ZipArchiveEntry> byPath = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, ZipArchiveEntry> byName = new(StringComparer.OrdinalIgnoreCase);

    private ContentBundle(string name, string filePath, ZipArchive archive)
    {
        Name = name;
        FilePath = filePath;
        this.archive = archive;
        var names = new List<string>();
        foreach (ZipArchiveEntry entry in archive.Entries)
        {
            string entryName = entry.FullName;
            if (entryName.EndsWith('/')) continue; // folder entry
            if (!SafePath.IsSafeRelative(entryName, out string reason))
            {
                Log.Error("Bundle '" + filePath + "': skipped unsafe entry '" + SafePath.Printable(entryName) + "': " + reason);
                continue;
            }
            names.Add(entryName);
            byPath.TryAdd(entryName, entry);
            string withoutExt = StripTextExtension(entryName);
            if (withoutExt != entryName) byPath.TryAdd(withoutExt, entry);
            string fileName = entryName[(entryName.LastIndexOf('/') + 1)..];
            byName.TryAdd(fileName, entry);
            byName.TryAdd(StripTextExtension(fileName), entry);
        }
        assetNames = names.ToArray();
    }

    /// <summary>The bundle's name (its file name unless given when opened).</summary>
    public string Name { get; }
    public string FilePath { get; }
    public bool IsLoaded { get; private set; } = true;

    /// <summary>Opens a bundle file; null with a logged error when it is missing, truncated or not a zip.</summary>
    public static ContentBundle? Open(string filePath, string? name = null)
    {
        FileStream? stream = null;
        try
        {
            stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            return new ContentBundle(name ?? Path.GetFileName(filePath), filePath, archive);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException)
        {
            stream?.Dispose();
            Log.Error("Could not open bundle '" + filePath + "': " + e.Message);
            return null;
        }
    }

    /// <summary>Every asset path in the bundle, in archive order.</summary>
    public IReadOnlyList<string> GetAllAssetNames() => assetNames;

    public bool Contains(string name) => IsLoaded && Find(name) != null;

    /// <summary>The asset as text, or null when absent, unreadable or the bundle is unloaded.</summary>
    public TextAsset? LoadText(string name)
    {
        if (!IsLoaded)
        {
            Log.Warning("Bundle '" + Name + "' is unloaded; cannot load '" + SafePath.Printable(name) + "'");
            return null;
        }
        ZipArchiveEntry? entry = Find(name);
        if (entry == null) return null;
        try
        {
            using Stream input = entry.Open();
            using var buffer = new MemoryStream((int)Math.Min(entry.Length, 1 << 20));
            input.CopyTo(buffer);
            string entryName = entry.FullName[(entry.FullName.LastIndexOf('/') + 1)..];
            return new TextAsset(StripAnyExtension(entryName), buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Error("Bundle '" + FilePath + "': could not read '" + entry.FullName + "': " + e.Message);
            return null;
        }
    }

    /// <summary>Closes the archive; loaded assets stay usable, further loads return null.</summary>
    public void Unload()
    {
        if (!IsLoaded) return;
        IsLoaded = false;
        archive.Dispose();
    }

    public void Dispose() => Unload();

    public override string ToString() => Name + " (" + assetNames.Length + " assets" + (IsLoaded ? "" : ", unloaded") + ")";

    private ZipArchiveEntry? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (byPath.TryGetValue(name, out ZipArchiveEntry? entry)) return entry;
        if (!name.Contains('/') && byName.TryGetValue(name, out entry)) return entry;
        return null;
    }

    private static string StripTextExtension(string path)
    {
        foreach (string ext in Resources.TextExtensions)
            if (path.EndsWith(ext, StringComparison.OrdinalIgnoreCase) && path.Length > ext.Length) return path[..^ext.Length];
        return path;
    }

    private static string StripAnyExtension(string fileName)
    {
        int dot = fileName.LastIndexOf('.');
        return dot > 0 ? fileName[..dot] : fileName;
    }
}
