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

    /// <summary>
    /// The bundle at <paramref name="url"/> in version <paramref name="version"/>: from the cache when
    /// present (the source is not read), else copied from the local source into the cache first. Older
    /// cached versions of the same address are removed after a successful fetch. Null with a logged
    /// error on failure. A cached copy that fails its checks (checksums, <paramref name="limits"/>) is
    /// damaged: it is discarded and the source taken again.
    /// </summary>
    public static ContentBundle? Fetch(string url, int version, string? bundleName = null, BundleLimits? limits = null)
    {
        if (!TryGetCachePath(url, version, out string cached)) return null;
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
            Log.Error("Cannot fetch '" + url + "': file not found");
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
                    Log.Error("Cannot fetch '" + url + "': " + input.Length + " bytes, more than the " + maxBytes + " allowed");
                    output.Dispose();
                    TryDelete(temp);
                    return null;
                }
                input.CopyTo(output);
                output.Flush(flushToDisk: true);
            }
            // Check before committing, so a broken source never counts as cached.
            using (ContentBundle? probe = ContentBundle.Open(temp, name, limits))
            {
                if (probe == null)
                {
                    Log.Error("Cannot fetch '" + url + "': not a valid bundle");
                    TryDelete(temp);
                    return null;
                }
            }
            File.Move(temp, cached, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot fetch '" + url + "' into the cache '" + cached + "': " + e.Message);
            TryDelete(temp);
            return null;
        }

        RemoveOtherVersions(folder, cached);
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
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("Download cache: empty address");
            return false;
        }
        if (version < 0)
        {
            Log.Error("Download cache: negative version " + version + " for '" + SafePath.Printable(url) + "'");
            return false;
        }
        string key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)).AsSpan(0, 16));
        return SafePath.TryCombine(CacheFolder, key + "/" + version.ToString(CultureInfo.InvariantCulture) + BundleExtension, out path);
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
