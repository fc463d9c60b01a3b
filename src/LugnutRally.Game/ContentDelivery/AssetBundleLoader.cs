using System.Collections;
using System.Globalization;
using System.Text;
using LugnutRally.Game.Progress;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Scenes;
using LugnutRally.Engine.Storage;
using LugnutRally.Engine.Timing;

namespace LugnutRally.Game.ContentDelivery;

/// <summary>
/// The content bundle service: reads the packaged content list, checks it against the game's version,
/// fetches the bundles through the versioned download cache (tutorial bundles first), and reopens the
/// cached bundles when the list cannot be read. One per run, kept across scene loads. The lookups every
/// other system uses are in the other half of this class.
/// </summary>
public sealed partial class AssetBundleLoader : Behaviour
{
    public const string TemplatePath = "Prefabs/AssetBundleLoader";
    public const string ListAddressFormat = "{0}/zamo/api/listassets/{1}?deviceModel={2}";
    public const string TestListAddress = "https://content.invalid/lugnutrally/listassets/test";
    public const string MenuSceneName = "MainMenu";

    public bool bundleVersioncheckInProgress;
    public string zamoServer = "";
    public string zamoAppId = "lugnutrally";
    public string deviceModel = "";
    public Dictionary<string, ContentBundle> downloadedBundles = new(StringComparer.Ordinal);
    public List<ZAMOBundleData>? nonTutorialData;
    public List<ZAMOBundleData>? tutorialData;
    public ZAMOBundleData[]? allData;
    public Dictionary<string, Dictionary<string, SavedObject>> savedObjects = new(StringComparer.Ordinal);
    public bool forceNoOTA = true;
    public bool useTestGoogleCloudURL;
    public bool bundlesDownloaded;
    public bool tutorialBundlesDownloaded;
    public bool jsonDownloaded;
    public int finishedDownloads;
    public int totalDownloads;
    public int totalTutorialDownloads;
    public bool readyToPlayOffline;
    public bool displayNoInternetMessage;
    public bool displayWrongVersionMessage;
    public bool displayDownloadConfirmationMessage;
    public bool displayLoadingInsteadOfDownloading;
    public float nonTutorialLoadProgress;
    public string storeURLAndroid = "";
    public string storeURLiOS = "";
    public event OnLoadingComplete? onTutorialAssetsLoaded;
    public event OnLoadingComplete? onNonTutorialAssetsLoaded;
    public event OnLoadingComplete? onJSONLoaded;
    /// <summary>Every bundle is packaged with the game, so the whole list is fetched without asking.</summary>
    public long downloadSizeBeforeConfirmingWithUser = 1L << 30;
    public float timeToWaitBeforeReattemptingFailedDownloads = 5f;
    public WaitForSeconds? failedDownloadWait;
    public bool downloadNotificationsEnabled = true;

    private static AssetBundleLoader? instance;
    private bool subscribedToUnload;
    // Whether the non-tutorial bundles of the current list were started (the tutorial flag may be set from an earlier, failed check).
    private bool restStarted;
    // Bundles whose fetch keeps failing, with the number of failed attempts: the first failure is an error, the repeats are quiet.
    private readonly Dictionary<string, int> failingBundles = new(StringComparer.Ordinal);
    /// <summary>The longest wait between two attempts at a bundle that keeps failing.</summary>
    public float longestRetryWait = 300f;

    /// <summary>The live service; without one, a service with downloads switched off is created from the built-in template.</summary>
    public static AssetBundleLoader Instance
    {
        get
        {
            if (instance != null && IsAlive(instance)) return instance;
            instance = null;
            GameObject template = Resources.Load<GameObject>(TemplatePath) ?? RegisterTemplate();
            GameObject made = Instantiate(template);
            made.name = "AssetBundleLoader";
            var loader = made.GetComponent<AssetBundleLoader>()!;
            loader.forceNoOTA = true;
            return instance ?? loader;
        }
    }

    /// <summary>The live service or null, without creating one.</summary>
    public static AssetBundleLoader? Current => instance != null && IsAlive(instance) ? instance : null;

    /// <summary>
    /// Creates the service in the first scene, as its scene object would be. With <paramref name="forceNoOTA"/>
    /// false the version check starts at once; a second service destroys itself.
    /// </summary>
    public static AssetBundleLoader CreateInScene(bool forceNoOTA = false, Action<AssetBundleLoader>? configure = null)
    {
        var go = new GameObject("AssetBundleLoader");
        go.SetActive(false);
        var loader = go.AddComponent<AssetBundleLoader>();
        loader.forceNoOTA = forceNoOTA;
        configure?.Invoke(loader);
        go.SetActive(true);
        return Current ?? loader;
    }

    /// <summary>Forgets the live service (tests that start a fresh runtime).</summary>
    public static void ResetForTests() => instance = null;

    private static GameObject RegisterTemplate()
    {
        GameObject template = GameObject.CreateTemplate("AssetBundleLoader");
        template.AddComponent<AssetBundleLoader>();
        Resources.Register(TemplatePath, template);
        return template;
    }

    protected override void Awake()
    {
        if (instance != null && IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        bundlesDownloaded = false;
        tutorialBundlesDownloaded = false;
        jsonDownloaded = forceNoOTA;
        downloadedBundles = new Dictionary<string, ContentBundle>(StringComparer.Ordinal);
        DontDestroyOnLoad(gameObject);
        SceneManager.sceneUnloaded += OnSceneUnloaded;
        subscribedToUnload = true;
        readyToPlayOffline = SettingsKeys.readyToPlayOffline.Get() == 1;
        nonTutorialLoadProgress = 0;
        failedDownloadWait = new WaitForSeconds(timeToWaitBeforeReattemptingFailedDownloads);
        downloadNotificationsEnabled = ComputeDownloadNotificationsEnabled();
        deviceModel = "Xbox%20One";
        if (forceNoOTA)
        {
            Log.Info("Force no OTA enabled- skipping OTA download");
            bundlesDownloaded = true;
            tutorialBundlesDownloaded = true;
            nonTutorialLoadProgress = 1;
        }
        else
        {
            StartBundleVersionCheck();
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedToUnload) SceneManager.sceneUnloaded -= OnSceneUnloaded;
        subscribedToUnload = false;
        foreach (ContentBundle bundle in downloadedBundles.Values) bundle.Unload();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void OnSceneUnloaded(Scene scene) => ClearSavedObjects();

    private static bool ComputeDownloadNotificationsEnabled()
    {
        if (SettingsKeys.hasAgreedToDownload.Get() == 1) return true;
        int promptsSeen = SettingsKeys.downloadPromptsSeen.Get();
        if (promptsSeen == 0) return true;
        if (promptsSeen != 1) return false;
        int inARow = 0;
        while (inARow < 4 && SettingsKeys.finishedLevel.Get(inARow) > 0) inARow++;
        return inARow >= 4;
    }

    // ---- Version check ----

    public string GetAssetBundleManifestLocation() => AppPaths.PackagedData + "/manifest";

    public string GetAssetBundleInfoCallURL() =>
        string.Format(CultureInfo.InvariantCulture, ListAddressFormat, zamoServer, zamoAppId, deviceModel);

    public void StartBundleVersionCheck() => StartCoroutine(DoBundleVersionCheck());

    public void RetryDownload() => StartBundleVersionCheck();

    private IEnumerator DoBundleVersionCheck()
    {
        if (bundleVersioncheckInProgress)
        {
            Log.Error("MULTIPLE bundleVersioncheck called");
            yield break;
        }
        bundleVersioncheckInProgress = true;
        displayLoadingInsteadOfDownloading = false;

        // The server form of the address is built for completeness; the list is read from the packaged file.
        string url = useTestGoogleCloudURL ? TestListAddress : GetAssetBundleInfoCallURL();
        url = GetAssetBundleManifestLocation();
        Log.Info("DoBundleVersionCheck starting yield return www, url=" + url);
        yield return null;
        string? text = ReadList(url, out string error);
        Log.Info("DoBundleVersionCheck done with yield return www, fullUrl = " + url);

        bool offline = false;
        if (text == null)
        {
            Log.Error(error);
            if (readyToPlayOffline)
            {
                Log.Info("But ready to play offline, so playing anyway");
                offline = true;
                bundlesDownloaded = true;
                tutorialBundlesDownloaded = true;
            }
            else
            {
                displayNoInternetMessage = true;
                StartCoroutine(DelayedVersionCheck());
            }
        }
        else
        {
            displayNoInternetMessage = false;
            Log.Info(text);
            try
            {
                if (!GetVersionNumbers(text)) Log.Error("deserialization failed " + url);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("deserialization exception " + url + " exception=" + e);
            }
        }

        if (!jsonDownloaded)
        {
            jsonDownloaded = true;
            onJSONLoaded?.Invoke();
        }
        if (totalTutorialDownloads == 0)
        {
            Log.Info("No tutorial downloads or downloads prevented, counting tutorials as downloaded.");
            tutorialBundlesDownloaded = true;
            if (!displayNoInternetMessage) onTutorialAssetsLoaded?.Invoke();
        }
        if (offline) LoadFilesOffline();
        bundleVersioncheckInProgress = false;
    }

    private IEnumerator DelayedVersionCheck()
    {
        yield return failedDownloadWait;
        yield return DoBundleVersionCheck();
    }

    /// <summary>The list's text, or null with the reason (missing, unreadable, not a local file).</summary>
    private static string? ReadList(string address, out string error)
    {
        error = "";
        if (!LocalAddress.TryGetPath(address, out string path, logFailure: false))
        {
            error = "Content list address '" + SafePath.Printable(address) + "' is not a local file";
            return null;
        }
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "Could not read the content list '" + path + "': " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// Reads the list and starts the fetch. False when the list is invalid (logged, nothing changed, nothing
    /// fetched), true otherwise, also when it stops on a newer required version or an empty list.
    /// </summary>
    public bool GetVersionNumbers(string json)
    {
        ContentManifest manifest;
        try
        {
            manifest = ContentManifest.Parse(json);
        }
        catch (ManifestException e)
        {
            Log.Warning("Content list rejected (" + e.Message + "): " + Shorten(json));
            return false;
        }

        if (manifest.latestAppVersion != null)
        {
            // The list reader has already refused a latest version that is not a version number.
            _ = ContentManifest.TryParseAppVersion(manifest.latestAppVersion, out int[] latest);
            if (!ContentManifest.TryParseAppVersion(DeviceInfo.AppVersion, out int[] installed))
            {
                Log.Warning("Content list rejected: the game's version '" + DeviceInfo.AppVersion + "' is not a version number");
                return false;
            }
            if (ContentManifest.CompareAppVersions(installed, latest) < 0)
            {
                displayWrongVersionMessage = true;
                Log.Error("Error: please get the latest version to play!");
                return true;
            }
        }
        if (manifest.data.Count == 0)
        {
            Log.Warning("empty Data!!!!!!!!!");
            return true;
        }

        var tutorial = new List<ZAMOBundleData>();
        var rest = new List<ZAMOBundleData>();
        var all = new ZAMOBundleData[manifest.data.Count];
        for (int i = 0; i < all.Length; i++)
        {
            ZAMOBundleData entry = manifest.data[i];
            // Every bundle is read from the packaged folder, whatever address the list gives.
            if (!AppPaths.TryGetPackagedPath(entry.fileName, out string local)) return false;
            entry.url = local;
            all[i] = entry;
            (entry.screenSize == BundleNames.TutorialScreenSize ? tutorial : rest).Add(entry);
        }
        tutorialData = tutorial;
        nonTutorialData = rest;
        allData = all;
        totalDownloads = all.Length;
        totalTutorialDownloads = tutorial.Count;
        // Counted since this list was read, so a retried check starts from zero again, and fetches the rest again.
        finishedDownloads = 0;
        restStarted = false;

        long toFetch = 0;
        foreach (ZAMOBundleData entry in all)
            if (!DownloadCache.IsVersionCached(entry.url, CacheVersion(entry.fileName, VersionStringToNumber(entry.assetVersion)))) toFetch += entry.fileSize;
        if (toFetch == 0) displayLoadingInsteadOfDownloading = true;
        if (downloadSizeBeforeConfirmingWithUser >= toFetch)
        {
            displayDownloadConfirmationMessage = false;
            StartFetch();
        }
        else
        {
            displayDownloadConfirmationMessage = true;
        }
        return true;
    }

    private static string Shorten(string text) => text.Length > 400 ? text[..400] + "…" : text;

    private void StartFetch()
    {
        if (tutorialData is { Count: > 0 })
        {
            foreach (ZAMOBundleData entry in tutorialData) StartDownload(entry, offline: false);
            return;
        }
        tutorialBundlesDownloaded = true;
        onTutorialAssetsLoaded?.Invoke();
        restStarted = true;
        foreach (ZAMOBundleData entry in nonTutorialData ?? []) StartDownload(entry, offline: false);
    }

    private void StartDownload(ZAMOBundleData entry, bool offline) =>
        StartCoroutine(DownloadFile(entry.fileName, VersionStringToNumber(entry.assetVersion), entry.url, false, offline, 0));

    public void OnDownloadOfferAccepted()
    {
        Log.Info("Download offer accepted!");
        displayDownloadConfirmationMessage = false;
        SettingsKeys.hasAgreedToDownload.Set(1);
        SettingsStore.Save();
        downloadNotificationsEnabled = true;
        StartFetch();
    }

    // ---- Bundle fetch ----

    public IEnumerator DownloadFile(string filename, int versionNumber, string url, bool forceDownload, bool offlineDownload, int downloadAttempts)
    {
        bundlesDownloaded = false;
        if (downloadedBundles.Remove(filename, out ContentBundle? open)) open.Unload();
        string cacheVersion = CacheVersion(filename, versionNumber);
        bool cached = DownloadCache.IsVersionCached(url, cacheVersion);
        if (!cached)
        {
            readyToPlayOffline = false;
            SettingsKeys.readyToPlayOffline.Set(0);
        }
        yield return null;
        BundleLimits limits = LimitsFor(filename);
        ContentBundle? bundle = forceDownload ? DownloadCache.FetchDirect(url, filename, limits) : DownloadCache.Fetch(url, cacheVersion, filename, limits);
        if (bundle == null)
        {
            if (downloadAttempts >= 3 && SceneManager.GetActiveScene().name == MenuSceneName)
            {
                Log.Error("Failed to download asset bundle! Starting asset bundle load again.");
                RetryDownload();
                yield break;
            }
            // A bundle that stays broken is tried less and less often, and said once, not every few seconds.
            int failures = failingBundles.GetValueOrDefault(filename) + 1;
            failingBundles[filename] = failures;
            if (failures == 1)
                Log.Error("WWW error downloading file " + filename + ": could not fetch '" + url + "' at version " + versionNumber + "; retrying less often until it can be read");
            StartCoroutine(DelayedDownloadFile(filename, versionNumber, url, forceDownload, downloadAttempts + 1));
            yield break;
        }
        if (failingBundles.Remove(filename, out int failed))
            Log.Info("Bundle '" + filename + "' could be read again after " + failed + " failed attempts");
        Log.Info("Bundle '" + filename + "' version " + versionNumber + (forceDownload ? " opened from its source" : cached ? " reopened from the cache" : " fetched into the cache"));
        downloadedBundles[filename] = bundle;
        nonTutorialLoadProgress = totalDownloads > 0 ? Math.Min(1f, finishedDownloads / (float)totalDownloads) : 1f;
        yield return null;

        foreach (string entry in BundleAssets.MaterialEntries(bundle).ToArray())
        {
            var material = BundleAssets.LoadMaterialEntry(bundle, entry);
            string? shader = material == null ? null : Shaders.Find(material.shaderName);
            if (shader == null) Log.Error("Invalid Shader!");
            else material!.shaderName = shader;
            yield return null;
        }

        finishedDownloads++;
        nonTutorialLoadProgress = totalDownloads > 0 ? Math.Min(1f, finishedDownloads / (float)totalDownloads) : 1f;
        if (finishedDownloads == totalTutorialDownloads)
        {
            if (!tutorialBundlesDownloaded)
            {
                Log.Info("All tutorial bundles downloaded.");
                tutorialBundlesDownloaded = true;
                onTutorialAssetsLoaded?.Invoke();
            }
            if (!offlineDownload && !restStarted)
            {
                restStarted = true;
                foreach (ZAMOBundleData entry in nonTutorialData ?? []) StartDownload(entry, offline: false);
            }
        }
        if (finishedDownloads == totalDownloads)
        {
            readyToPlayOffline = true;
            SettingsKeys.readyToPlayOffline.Set(1);
            if (!offlineDownload && allData != null)
            {
                var names = new StringBuilder();
                var versions = new StringBuilder();
                var urls = new StringBuilder();
                foreach (ZAMOBundleData entry in allData)
                {
                    names.Append(entry.fileName).Append(',');
                    versions.Append(entry.assetVersion).Append(',');
                    urls.Append(entry.url).Append(' ');
                }
                SettingsKeys.bundleNames.Set(names.ToString());
                SettingsKeys.bundleVersions.Set(versions.ToString());
                SettingsKeys.bundleURLs.Set(urls.ToString());
            }
            SettingsStore.Save();
            // An offline reload ends here too: its bundles are open and lookups may use them.
            bundlesDownloaded = true;
            onNonTutorialAssetsLoaded?.Invoke();
        }
    }

    /// <summary>Size limits from the list's size of the bundle; defaults when the list gives none (offline).</summary>
    internal BundleLimits LimitsFor(string fileName)
    {
        foreach (ZAMOBundleData entry in allData ?? [])
            if (entry != null && string.Equals(entry.fileName, fileName, StringComparison.Ordinal)) return BundleLimits.ForListedSize(entry.fileSize);
        return BundleLimits.Default;
    }

    public IEnumerator DelayedDownloadFile(string filename, int versionNumber, string url, bool forceDownload, int downloadAttempts)
    {
        yield return RetryWait(downloadAttempts);
        StartCoroutine(DownloadFile(filename, versionNumber, url, forceDownload, false, downloadAttempts));
    }

    /// <summary>
    /// The prepared wait for the first three retries (the menu starts the whole check again after them);
    /// beyond, where retries never end, twice as long each time up to <see cref="longestRetryWait"/>.
    /// </summary>
    internal WaitForSeconds RetryWait(int attempts)
    {
        const int steady = 3;
        if (attempts <= steady || failedDownloadWait == null) return failedDownloadWait ?? new WaitForSeconds(timeToWaitBeforeReattemptingFailedDownloads);
        double seconds = timeToWaitBeforeReattemptingFailedDownloads * Math.Pow(2, Math.Min(attempts - steady, 16));
        return new WaitForSeconds((float)Math.Min(seconds, Math.Max(longestRetryWait, timeToWaitBeforeReattemptingFailedDownloads)));
    }

    /// <summary>Reopens the bundles of the last complete list from the download cache.</summary>
    public void LoadFilesOffline()
    {
        string[] names = SettingsKeys.bundleNames.Get().Split(',', StringSplitOptions.RemoveEmptyEntries);
        string[] versions = SettingsKeys.bundleVersions.Get().Split(',', StringSplitOptions.RemoveEmptyEntries);
        string[] urls = SettingsKeys.bundleURLs.Get().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        allData = new ZAMOBundleData[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            allData[i] = new ZAMOBundleData
            {
                fileName = names[i], assetVersion = i < versions.Length ? versions[i] : "", url = i < urls.Length ? urls[i] : "",
                screenSize = "offline", status = "liv", fileSize = 0,
            };
        }
        // The saved lists live in the player's store: an entry that would not make a list entry is skipped
        // and not counted, so the reload still completes with the others.
        var usable = new List<(string name, int version, string url)>();
        // Addresses are rebuilt from the names: a saved one may be split at a blank in the install path, or point elsewhere.
        int count = Math.Min(names.Length, versions.Length);
        for (int i = 0; i < count; i++)
        {
            if (!ContentManifest.IsSafeBundleName(names[i], out string reason) || !TryVersionStringToNumber(versions[i], out int version))
            {
                Log.Error("Saved bundle entry " + i + " ('" + SafePath.Printable(names[i]) + "') is unusable" + (reason.Length > 0 ? ": " + reason : "") + "; skipping it");
                continue;
            }
            // Bundles only ever come from the packaged folder; a saved address elsewhere is not followed.
            if (!AppPaths.TryGetPackagedPath(names[i], out string local)) continue;
            allData[i].url = local;
            usable.Add((names[i], version, local));
        }
        totalDownloads = usable.Count;
        totalTutorialDownloads = usable.Count;
        finishedDownloads = 0;
        if (usable.Count > 0) Log.Info("Reopening " + usable.Count + " cached bundles offline");
        foreach (var (name, version, url) in usable) StartCoroutine(DownloadFile(name, version, url, false, true, 0));
    }

    /// <summary>The digits of the version, in order, as one integer ("1.2.3" → 123, "10b" → 10); 0 when there are none.</summary>
    public static int VersionStringToNumber(string versionString) =>
        TryVersionStringToNumber(versionString, out int number) ? number : 0;

    public static bool TryVersionStringToNumber(string? versionString, out int number)
    {
        number = 0;
        if (versionString == null) return false;
        var digits = new StringBuilder();
        foreach (char c in versionString)
            if (c is >= '0' and <= '9') digits.Append(c);
        return digits.Length > 0 && int.TryParse(digits.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>
    /// The cache slot of a bundle: its exact version text from the list, since the number form gives
    /// "1.1.0", "1.10" and "11.0" the same slot.
    /// </summary>
    private string CacheVersion(string filename, int versionNumber)
    {
        foreach (ZAMOBundleData entry in allData ?? [])
            if (string.Equals(entry.fileName, filename, StringComparison.Ordinal) && !string.IsNullOrEmpty(entry.assetVersion)
                && TryVersionStringToNumber(entry.assetVersion, out int number) && number == versionNumber)
                return entry.assetVersion;
        return versionNumber.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Unloads every open bundle; the map keeps its (now unloaded) entries.</summary>
    public void ClearAllFiles()
    {
        foreach (ContentBundle bundle in downloadedBundles.Values) bundle.Unload();
        ClearSavedObjects();
    }
}
