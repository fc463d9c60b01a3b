using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Engine.Content;

/// <summary>
/// The two data folders the game knows: the read-only packaged data shipped beside the executable,
/// and the per-user persistent data (saves, download cache). Both can be redirected, so tests never
/// touch the real user folder.
/// </summary>
public static class AppPaths
{
    public const string GameFolderName = "LugnutRally";

    private static string? packagedData;
    private static string? persistentData;

    /// <summary>Read-only data packed with the game (bundles, manifest). Default: executable folder + "packaged".</summary>
    public static string PackagedData
    {
        get => packagedData ??= Path.Combine(AppContext.BaseDirectory, "packaged");
        set => packagedData = Path.GetFullPath(value);
    }

    /// <summary>Writable per-user data. Default: the user's data folder + "LugnutRally".</summary>
    public static string PersistentData
    {
        get => persistentData ??= Path.Combine(UserDataRoot(), GameFolderName);
        set => persistentData = Path.GetFullPath(value);
    }

    /// <summary>Back to the default folders (tests).</summary>
    public static void Reset()
    {
        packagedData = null;
        persistentData = null;
    }

    /// <summary>
    /// The user's data folder: XDG_DATA_HOME (when absolute) or ~/.local/share on Linux,
    /// LocalApplicationData elsewhere.
    /// </summary>
    public static string UserDataRoot()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // The XDG rules say a relative value is invalid and must be ignored.
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return xdg;
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share");
        }
        return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
    }

    /// <summary>Full path of a packaged file named by data (a bundle name from the manifest); false and an error log when the name is unsafe.</summary>
    public static bool TryGetPackagedPath(string name, out string fullPath) => SafePath.TryCombine(PackagedData, name, out fullPath);

    /// <summary>Full path under the persistent folder for a name from data; false and an error log when the name is unsafe or a link leads out.</summary>
    public static bool TryGetPersistentPath(string name, out string fullPath)
    {
        if (!SafePath.TryCombine(PersistentData, name, out fullPath)) return false;
        if (SafePath.ResolvesInside(PersistentData, fullPath)) return true;
        Log.Error("Rejected path '" + SafePath.Printable(name) + "': a link leads it out of the data folder");
        fullPath = "";
        return false;
    }

    /// <summary>Whether a local file exists; accepts plain paths and file:// addresses.</summary>
    public static bool FileExists(string pathOrUrl) =>
        LocalAddress.TryGetPath(pathOrUrl, out string path, logFailure: false) && File.Exists(path);

    /// <summary>The whole text of a local file (plain path or file:// address), or null with a logged error.</summary>
    public static string? ReadText(string pathOrUrl)
    {
        if (!LocalAddress.TryGetPath(pathOrUrl, out string path, logFailure: true)) return null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not read '" + path + "': " + e.Message);
            return null;
        }
    }
}
