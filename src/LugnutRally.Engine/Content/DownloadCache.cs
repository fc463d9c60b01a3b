using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Engine.Content;

/// <summary>
/// The versioned download cache. A bundle address plus a version maps to one file:
/// <c>{CacheFolder}/{hash of address}/{version}.bundle</c>. Only local files and file:// addresses are
/// fetched (the game makes no network requests). A cache file appears only once it is complete and
/// opens as a bundle, so a crash mid-copy never leaves a cached version that cannot be read.
/// Main thread only.
/// </summary>
public static class DownloadCache
{
    private const string BundleExtension = ".bundle";
    private static string? cacheFolder;

    /// <summary>Default: persistent data + "DownloadCache".</summary>
    public static string CacheFolder
    {
        get => cacheFolder ?? Path.Combine(AppPaths.PersistentData, "DownloadCache");
        set => cacheFolder = Path.GetFullPath(value);
    }

    public static void Reset() => cacheFolder = null;

    public static bool IsVersionCached(string url, int version) =>
        TryGetCachePath(url, version, out string path) && File.Exists(path);

    /// <summary>Whether the exact version text is cached: "1.1.0", "1.10" and "11.0" are three versions.</summary>
    public static bool IsVersionCached(string url, string version) =>
        TryGetCachePath(url, version, out string path) && File.Exists(path);

    /// <summary>As <see cref="Fetch(string, int, string?, BundleLimits?)"/>, with one cache slot per exact version text.</summary>
    public static ContentBundle? Fetch(string url, string version, string? bundleName = null, BundleLimits? limits = null) =>
        TryGetCachePath(url, version, out string cached) ? FetchInto(cached, url, bundleName, limits) : null;

    /// <summary>
    /// The bundle at <paramref name="url"/> in version <paramref name="version"/>: from the cache when
    /// present (the source is not read), else copied from the local source into the cache first. Older
    /// cached versions of the same address are removed after a successful fetch. Null with a logged
    /// error on failure. A cached copy that fails its checks (checksums, <paramref name="limits"/>) is
    /// damaged: it is discarded and the source taken again.
    /// </summary>
    public static ContentBundle? Fetch(string url, int version, string? bundleName = null, BundleLimits? limits = null) =>
        TryGetCachePath(url, version, out string cached) ? FetchInto(cached, url, bundleName, limits) : null;

    private static ContentBundle? FetchInto(string cached, string url, string? bundleName, BundleLimits? limits)
    {
        string name = bundleName ?? NameFromAddress(url);

        if (File.Exists(cached))
        {
            ContentBundle? hit = ContentBundle.Open(cached, name, limits);
            if (hit != null) return hit;
            // A damaged cache entry is worth nothing; drop it and take the source again.
            Log.Warning("Cached bundle '" + cached + "' is damaged; fetching it again");
            TryDelete(cached);
        }

        if (!LocalAddress.TryGetPath(url, out string source)) return null;
        if (!File.Exists(source))
        {
            Log.ErrorOnChange(url, "Cannot fetch '" + url + "': file not found");
            return null;
        }

        long maxBytes = (limits ?? BundleLimits.Default).MaxFileBytes;
        string folder = Path.GetDirectoryName(cached)!;
        string temp = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".part");
        try
        {
            Directory.CreateDirectory(folder);
            using (var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (input.Length > maxBytes)
                {
                    Log.ErrorOnChange(url, "Cannot fetch '" + url + "': " + input.Length + " bytes, more than the " + maxBytes + " allowed");
                    output.Dispose();
                    TryDelete(temp);
                    return null;
                }
                input.CopyTo(output);
                output.Flush(flushToDisk: true);
            }
            // Check before committing, so a broken source never counts as cached.
            using (ContentBundle? probe = ContentBundle.Open(temp, name, limits, reportAs: url))
            {
                if (probe == null)
                {
                    Log.ErrorOnChange(url, "Cannot fetch '" + url + "': not a valid bundle");
                    TryDelete(temp);
                    return null;
                }
            }
            File.Move(temp, cached, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ErrorOnChange(url, "Cannot fetch '" + url + "' into the cache '" + cached + "': " + e.Message);
            TryDelete(temp);
            return null;
        }

        RemoveOtherVersions(folder, cached);
        Log.Recovered(url);
        Log.Recovered("open " + url);
        return ContentBundle.Open(cached, name, limits);
    }

    /// <summary>Opens the bundle straight from its local source, bypassing the cache.</summary>
    public static ContentBundle? FetchDirect(string url, string? bundleName = null, BundleLimits? limits = null)
    {
        if (!LocalAddress.TryGetPath(url, out string source)) return null;
        return ContentBundle.Open(source, bundleName ?? NameFromAddress(url), limits);
    }

    /// <summary>Deletes every cached bundle; false (logged) when something could not be deleted.</summary>
    public static bool ClearCache()
    {
        string folder = CacheFolder;
        if (!Directory.Exists(folder)) return true;
        if (SafePath.IsLexicallyInside(AppPaths.PersistentData, folder) && !SafePath.ResolvesInside(AppPaths.PersistentData, folder))
        {
            Log.Error("Download cache '" + folder + "' leads out of the data folder through a link; not clearing it");
            return false;
        }
        try
        {
            Directory.Delete(folder, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not clear the download cache '" + folder + "': " + e.Message);
            return false;
        }
    }

    /// <summary>Cache file for (address, version). The address is hashed, so no part of it becomes a path.</summary>
    internal static bool TryGetCachePath(string url, int version, out string path)
    {
        path = "";
        if (version < 0)
        {
            Log.Error("Download cache: negative version " + version + " for '" + SafePath.Printable(url) + "'");
            return false;
        }
        return TryGetSlot(url, version.ToString(CultureInfo.InvariantCulture), out path);
    }

    internal static bool TryGetCachePath(string url, string version, out string path)
    {
        path = "";
        if (string.IsNullOrEmpty(version))
        {
            Log.Error("Download cache: empty version for '" + SafePath.Printable(url) + "'");
            return false;
        }
        // Plain version texts stay readable in the folder; anything else is hashed, never trusted as a name.
        bool plain = version.Length <= 64 && version[0] != '.' && version.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');
        string slot = plain ? "v" + version : "h" + Hash(version);
        return TryGetSlot(url, slot, out path);
    }

    private static bool TryGetSlot(string url, string slot, out string path)
    {
        path = "";
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("Download cache: empty address");
            return false;
        }
        return SafePath.TryCombine(CacheFolder, Hash(url) + "/" + slot + BundleExtension, out path) && StaysInDataFolder(path);
    }

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)).AsSpan(0, 16));

    /// <summary>
    /// A link in the cache (its folder, an address folder, a cached file) must not lead out of the data
    /// folder: the cache writes, replaces and deletes there.
    /// </summary>
    private static bool StaysInDataFolder(string path)
    {
        string root = SafePath.IsLexicallyInside(AppPaths.PersistentData, CacheFolder) ? AppPaths.PersistentData : CacheFolder;
        if (SafePath.ResolvesInside(root, path)) return true;
        Log.Error("Download cache: '" + SafePath.Printable(path) + "' leads out of '" + root + "' through a link; refused");
        return false;
    }

    private static string NameFromAddress(string url)
    {
        string trimmed = url.TrimEnd('/');
        int cut = Math.Max(trimmed.LastIndexOf('/'), trimmed.LastIndexOf('\\'));
        return cut >= 0 ? trimmed[(cut + 1)..] : trimmed;
    }

    private static void RemoveOtherVersions(string folder, string keep)
    {
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, "*" + BundleExtension))
                if (!string.Equals(file, keep, StringComparison.Ordinal)) TryDelete(file);
            // Copies cut short by a crash are never used; drop them too.
            foreach (string file in Directory.EnumerateFiles(folder, "*.part")) TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not tidy old versions in '" + folder + "': " + e.Message);
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not delete '" + file + "': " + e.Message);
        }
    }
}
