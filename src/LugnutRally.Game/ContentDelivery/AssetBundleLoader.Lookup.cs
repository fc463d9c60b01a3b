using System.Collections;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;

namespace LugnutRally.Game.ContentDelivery;

// The asset lookup: every replaceable asset is fetched through LoadTutorialAsset or LoadAsset, from the
// open bundle when the service allows it, else from the built-in copy under the same path.
public sealed partial class AssetBundleLoader
{
    /// <summary>For content that may be needed before every bundle is in: the bundle once the tutorial bundles are open.</summary>
    public object? LoadTutorialAsset(string bundleName, string assetPath, bool useSavedObjects)
    {
        bool fromBundle = !forceNoOTA && tutorialBundlesDownloaded && downloadedBundles.ContainsKey(bundleName);
        return LoadAssetInternal(bundleName, assetPath, !fromBundle, useSavedObjects);
    }

    /// <summary>For content expected only once every bundle is in.</summary>
    public object? LoadAsset(string bundleName, string assetPath, bool useSavedObjects)
    {
        Log.Info("Loading non-tutorial asset: " + assetPath + " in bundle: " + bundleName);
        bool forceResources;
        if (forceNoOTA)
        {
            forceResources = true;
        }
        else if (!bundlesDownloaded)
        {
            Log.Warning("Assets not yet downloaded, returning local asset '" + assetPath + "'");
            forceResources = true;
        }
        else if (!downloadedBundles.ContainsKey(bundleName))
        {
            Log.Error("Error: asset bundles don't contain asset, can't be loaded!");
            forceResources = true;
        }
        else
        {
            forceResources = false;
        }
        return LoadAssetInternal(bundleName, assetPath, forceResources, useSavedObjects);
    }

    public object? LoadAssetInternal(string bundleName, string assetPath, bool forceResources, bool useSavedObjects)
    {
        bundleName ??= "";
        assetPath ??= "";
        if (useSavedObjects && savedObjects.TryGetValue(bundleName, out var byPath) && byPath.TryGetValue(assetPath, out SavedObject saved)
            && IsStillAlive(saved.savedObject))
        {
            Log.Info("Using cached version of '" + assetPath + "'!");
            return saved.savedObject;
        }

        object? asset = null;
        bool fromResources = false;
        if (!forceResources && downloadedBundles.TryGetValue(bundleName, out ContentBundle? bundle))
        {
            // Inside a bundle an asset is found by its file name alone.
            string name = assetPath[(Math.Max(assetPath.LastIndexOf('/'), assetPath.LastIndexOf('\\')) + 1)..];
            asset = BundleAssets.Load(bundle, name);
        }
        if (asset == null)
        {
            asset = BundleAssets.LoadBuiltIn(assetPath);
            fromResources = true;
        }
        if (asset != null)
        {
            if (useSavedObjects)
            {
                if (!savedObjects.TryGetValue(bundleName, out var map))
                    savedObjects[bundleName] = map = new Dictionary<string, SavedObject>(StringComparer.Ordinal);
                map[assetPath] = new SavedObject(asset, fromResources);
            }
            return asset;
        }
        Log.Error("File '" + bundleName + "': '" + assetPath + "' not found in resources or bundle!");
        return null;
    }

    private static bool IsStillAlive(object asset) => asset is not EngineObject o || IsAlive(o);

    /// <summary>Releases cached built-in assets and empties the cache; runs at every scene unload.</summary>
    public void ClearSavedObjects()
    {
        foreach (var byPath in savedObjects.Values)
            foreach (SavedObject saved in byPath.Values)
                if (saved.fromResources) Resources.UnloadAsset(saved.savedObject);
        savedObjects = new Dictionary<string, Dictionary<string, SavedObject>>(StringComparer.Ordinal);
        GC.Collect();
    }

    /// <summary>
    /// Frees what was looked up from a bundle and reopens it from the cache, so the next lookup gets fresh
    /// copies. No lookup in that bundle may run until <paramref name="onComplete"/> is called.
    /// </summary>
    public void UnloadBundle(string bundleName, Action? onComplete)
    {
        if (string.IsNullOrEmpty(bundleName))
        {
            onComplete?.Invoke();
            return;
        }
        StartCoroutine(UnloadBundleRoutine(bundleName, onComplete));
    }

    private IEnumerator UnloadBundleRoutine(string bundleName, Action? onComplete)
    {
        savedObjects.Remove(bundleName);
        if (!downloadedBundles.TryGetValue(bundleName, out ContentBundle? open))
        {
            onComplete?.Invoke();
            yield break;
        }
        open.Unload();
        foreach (ZAMOBundleData entry in allData ?? [])
        {
            if (!string.Equals(entry.fileName, bundleName, StringComparison.Ordinal)) continue;
            yield return null;
            ContentBundle? reopened = DownloadCache.Fetch(entry.url, CacheVersion(bundleName, VersionStringToNumber(entry.assetVersion)), bundleName, BundleLimits.ForListedSize(entry.fileSize));
            if (reopened != null) downloadedBundles[bundleName] = reopened;
            else
            {
                // Lookups of this bundle fall back to the built-in copies rather than meet a closed archive.
                Log.Error("Could not reopen bundle '" + bundleName + "'; its assets now come from the built-in copies");
                downloadedBundles.Remove(bundleName);
            }
        }
        onComplete?.Invoke();
    }

    public void UnloadAllBundlesExcept(List<string> bundleNames)
    {
        foreach (ZAMOBundleData entry in allData ?? [])
            if (!bundleNames.Contains(entry.fileName)) UnloadBundle(entry.fileName, null);
    }

    /// <summary>Re-binds the materials of every renderer under <paramref name="root"/> (inactive ones included) to the running engine's shaders.</summary>
    public void ReloadShaders(GameObject? root)
    {
        if (forceNoOTA || root == null) return;
        foreach (MeshRenderer renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            ReloadShaders(new List<Material?> { renderer.material });
    }

    public void ReloadShaders(List<Material?> materials)
    {
        if (forceNoOTA) return;
        foreach (Material? material in materials)
        {
            if (material == null) return;
            if (string.IsNullOrEmpty(material.shaderName))
            {
                Log.Error("Invalid shader: " + material.name);
                return;
            }
            string? shader = Shaders.Find(material.shaderName);
            if (shader == null)
            {
                Log.Error("Can't find shader: " + material.shaderName);
                return;
            }
            material.shaderName = shader;
            material.version++;
        }
    }

    public void PrintLoadedBundles()
    {
        Log.Info("-----------Printing loaded bundles!---------");
        foreach (var pair in downloadedBundles) Log.Info("Bundle name: " + pair.Key + "   Bundle: " + pair.Value);
    }
}
