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

    /// <summary>
    /// Opens a bundle file; null with a logged error when it is missing, truncated, not a zip, larger
    /// than <paramref name="limits"/> allow, or when an entry fails its CRC-32 (a damaged bundle).
    /// </summary>
    public static ContentBundle? Open(string filePath, string? name = null, BundleLimits? limits = null, string? reportAs = null)
    {
        BundleLimits caps = limits ?? BundleLimits.Default;
        FileStream? stream = null;
        try
        {
            stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > caps.MaxFileBytes)
                throw new InvalidDataException("the file has " + stream.Length + " bytes, more than the " + caps.MaxFileBytes + " allowed");
            var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            try
            {
                Verify(archive, caps);
            }
            catch
            {
                archive.Dispose();
                throw;
            }
            return new ContentBundle(name ?? Path.GetFileName(filePath), filePath, archive);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            stream?.Dispose();
            string subject = reportAs ?? filePath;
            Log.ErrorOnChange("open " + subject, "Could not open bundle '" + subject + "': " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Reads every entry once: sizes within the limits and each entry's bytes matching its CRC-32, so a
    /// changed byte is a damaged bundle rather than different content.
    /// </summary>
    private static void Verify(ZipArchive archive, BundleLimits caps)
    {
        long total = 0;
        byte[] buffer = new byte[81920];
        foreach (ZipArchiveEntry entry in archive.Entries)
        {
            if (entry.FullName.EndsWith('/')) continue;
            string shown = SafePath.Printable(entry.FullName);
            if (entry.Length > caps.MaxEntryBytes)
                throw new InvalidDataException("entry '" + shown + "' claims " + entry.Length + " bytes, more than the " + caps.MaxEntryBytes + " allowed");
            total += entry.Length;
            if (total > caps.MaxInflatedBytes)
                throw new InvalidDataException("its entries hold more than the " + caps.MaxInflatedBytes + " bytes allowed");
            uint crc = 0;
            long read = 0;
            try
            {
                using Stream input = entry.Open();
                int n;
                while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
                {
                    read += n;
                    // Stop at once when an entry inflates past what it declared.
                    if (read > entry.Length) throw new InvalidDataException("it inflates past its declared " + entry.Length + " bytes");
                    crc = Crc32.Append(crc, buffer.AsSpan(0, n));
                }
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                throw new InvalidDataException("entry '" + shown + "' cannot be read: " + e.Message, e);
            }
            if (read != entry.Length) throw new InvalidDataException("entry '" + shown + "' holds " + read + " bytes, not the declared " + entry.Length);
            if (crc != entry.Crc32) throw new InvalidDataException("entry '" + shown + "' fails its checksum (damaged)");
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
            // The size was checked when the bundle opened; never read past it.
            var bytes = new byte[entry.Length];
            input.ReadExactly(bytes);
            if (input.ReadByte() >= 0) throw new InvalidDataException("the entry is longer than it declares");
            string entryName = entry.FullName[(entry.FullName.LastIndexOf('/') + 1)..];
            return new TextAsset(StripAnyExtension(entryName), bytes);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException)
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
