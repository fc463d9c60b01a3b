/*
 * Builds a private directory tree under the temp folder and points the engine's static state at
 * it. The constructor makes the folders, fills them from the shipped copies if asked, installs the
 * log recorder, and ends in NewRun, which a test can call again to act out a restart over the same
 * files. Tests edit files first, then call StartService, which drives frames through the current
 * Host. The loader, paths, tables and log sinks are process-wide statics, so two live sandboxes
 * would overwrite each other's setup.
 */
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.DesignData;

namespace LugnutRally.Game.Tests.ContentDelivery;

/// <summary>
/// Temporary content, packaged and persistent folders, a fresh runtime and settings store, and a log
/// recorder; everything the content tests change is put back on dispose.
/// </summary>
public sealed class ContentSandbox : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "lr-content-" + Guid.NewGuid().ToString("N"));
    public string ContentDir => Path.Combine(Root, "content");
    public string PackagedDir => Path.Combine(Root, "packaged");
    public string PersistentDir => Path.Combine(Root, "persistent");
    public readonly RecordingLogSink LogSink = new();
    public HeadlessHost Host { get; private set; }

    /// <summary>The content and bundles the build put next to the test assembly.</summary>
    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");
    public static string ShippedPackaged => Path.Combine(AppContext.BaseDirectory, "packaged");

    public ContentSandbox(bool copyShipped = true)
    {
        Directory.CreateDirectory(ContentDir);
        Directory.CreateDirectory(PackagedDir);
        Directory.CreateDirectory(PersistentDir);
        if (copyShipped)
        {
            CopyTree(ShippedContent, ContentDir);
            CopyTree(ShippedPackaged, PackagedDir);
        }
        Log.SetSinks(LogSink);
        // Settings are cleared here and not in NewRun, so what one run saves is still there for
        // the next run in the same test.
        SettingsStore.Reset();
        Host = NewRun();
    }

    /// <summary>A new "run" of the game: fresh runtime and statics, same folders and settings.</summary>
    public HeadlessHost NewRun()
    {
        Host = new HeadlessHost();
        AssetBundleLoader.ResetForTests();
        Resources.Reset();
        // The folders are assigned after Reset, so nothing Reset does can undo them.
        Resources.ContentFolder = ContentDir;
        AppPaths.PackagedData = PackagedDir;
        AppPaths.PersistentData = PersistentDir;
        DownloadCache.Reset();
        LevelsCSV.Reset();
        CarCostsCSV.Reset();
        CoinCostsCSV.Reset();
        Shaders.Reset();
        DeviceInfo.AppVersion = "1.0.0";
        LogSink.Clear();
        return Host;
    }

    /// <summary>Starts the service as the first scene does and runs until it settles.</summary>
    public AssetBundleLoader StartService(bool forceNoOTA = false, int frames = 240)
    {
        AssetBundleLoader? loader = null;
        // The scene callback fills in loader, so the null-forgiving return relies on the scene
        // having been built by the time Run comes back.
        Host.RegisterScene("Splash", _ => loader = AssetBundleLoader.CreateInScene(forceNoOTA));
        Host.LoadScene("Splash");
        Host.Run(frames);
        return loader!;
    }

    public void WriteContent(string relative, string text)
    {
        string path = Path.Combine(ContentDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public IEnumerable<string> Lines(LogLevel level) => LogSink.Entries.Where(e => e.Level == level).Select(e => e.Message);
    public bool Logged(string fragment) => LogSink.Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        AssetBundleLoader.ResetForTests();
        Resources.Reset();
        AppPaths.Reset();
        DownloadCache.Reset();
        DeviceInfo.Reset();
        SettingsStore.Reset();
        LevelsCSV.Reset();
        CarCostsCSV.Reset();
        CoinCostsCSV.Reset();
        Log.SetSinks(new ConsoleLogSink());
        Runtime.StartNew();
        // A file still held open or protected leaves the folder behind instead of failing the
        // test; the GUID in its name keeps leftovers from colliding with later sandboxes.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path below the source is kept, so from/LevelsCSV/Level_0.csv lands in
            // to/LevelsCSV/Level_0.csv. Empty directories are not carried over, because the walk
            // yields files.
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
