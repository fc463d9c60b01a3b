using LugnutRally.Engine.Content;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;

namespace LugnutRally.Game.ContentDelivery;

/// <summary>A sound player that holds one clip; the audio players implement it so content can swap clips in.</summary>
public interface IAudioClipSlot
{
    object? clip { get; set; }
}

/// <summary>A sound player that picks among several clips (its own choice); content swaps in one of them.</summary>
public interface IRandomAudioClipSlot : IAudioClipSlot;

/// <summary>At start, replaces its renderer's material slots with materials looked up from bundles; a miss keeps the old one.</summary>
public sealed class LoadMaterialFromOTA : Behaviour
{
    public List<string> materialPaths = new();
    public List<string> materialBundles = new();

    protected override void Start()
    {
        var renderer = gameObject.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        // Our renderers carry one material: slot 0.
        Material?[] slots = [renderer.material];
        for (int i = 0; i < slots.Length && i < materialPaths.Count && i < materialBundles.Count; i++)
        {
            Log.Info(gameObject.name + " reloading material " + i);
            if (AssetBundleLoader.Instance.LoadAsset(materialBundles[i], materialPaths[i], false) is Material m) slots[i] = m;
            Log.Info("Material reloaded to: " + (slots[i]?.name ?? "none"));
        }
        renderer.material = slots[0];
    }
}

/// <summary>At start, sets its renderer's material slots to the built-in materials at the paths; a wrong path empties the slot.</summary>
public sealed class LoadMaterialFromResources : Behaviour
{
    public List<string> materialPaths = new();

    protected override void Start()
    {
        var renderer = gameObject.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        Material?[] slots = [renderer.material];
        for (int i = 0; i < slots.Length && i < materialPaths.Count; i++)
        {
            Log.Info(gameObject.name + " reloading material " + i);
            slots[i] = BundleAssets.LoadBuiltIn(materialPaths[i]) as Material;
            Log.Info("Material reloaded to: " + (slots[i]?.name ?? "none"));
        }
        renderer.material = slots[0];
    }
}

/// <summary>At start, gives the sound player on its object a clip from a bundle when it has none.</summary>
public sealed class ReloadAudioFromAssetBundle : Behaviour
{
    public string audioPath = "";
    public string audioBundle = "";

    protected override void Start()
    {
        var player = gameObject.GetComponent<IAudioClipSlot>();
        if (player == null || player.clip != null) return;
        player.clip = AssetBundleLoader.Instance.LoadAsset(audioBundle, audioPath, false);
    }
}

/// <summary>At start, gives the random-clip player on its object one clip, drawn uniformly from the lists, when it has none.</summary>
public sealed class ReloadRandomAudioFromAssetBundle : Behaviour
{
    public List<string> audioPaths = new();
    public List<string> audioBundles = new();

    protected override void Start()
    {
        var player = gameObject.GetComponent<IRandomAudioClipSlot>();
        int count = Math.Min(audioPaths.Count, audioBundles.Count);
        if (player == null || player.clip != null || count == 0) return;
        int i = GameRandom.Range(0, count);
        player.clip = AssetBundleLoader.Instance.LoadAsset(audioBundles[i], audioPaths[i], false);
    }
}

/// <summary>Settings-screen debug control: empties the download cache.</summary>
public sealed class ClearOTACacheButton : Behaviour
{
    protected override void Start()
    {
        if (AssetBundleLoader.Instance.forceNoOTA) Destroy(gameObject);
    }

    public void ClearOTACache()
    {
        AssetBundleLoader.Instance.ClearAllFiles();
        bool cleared = DownloadCache.ClearCache();
        Log.Info("Clearing cache: " + (cleared ? "True" : "False"));
    }
}

/// <summary>Settings-screen debug control kept for its label; it has no other behaviour.</summary>
public sealed class ToggleOTALocalLevels : Behaviour
{
    public string buttonText = "";

    protected override void Awake()
    {
        if (AssetBundleLoader.Instance.forceNoOTA)
        {
            Destroy(gameObject);
            return;
        }
        buttonText = "SWITCH TO LOCAL";
    }
}
