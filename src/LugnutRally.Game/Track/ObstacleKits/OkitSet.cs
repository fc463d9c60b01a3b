using LugnutRally.Engine.Objects;
using LugnutRally.Game.ContentDelivery;

namespace LugnutRally.Game.Track.ObstacleKits;

/// <summary>
/// A level's kits, by pool. Each list has a parallel path and bundle list, from which an empty entry is
/// filled when bundles are in use.
/// </summary>
public sealed class OkitSet : Behaviour
{
    public OKit?[] startBufferKits = [];
    public string[] startBufferKitsPaths = [];
    public string[] startBufferKitsBundles = [];
    public OKit?[] oneShotKits = [];
    public string[] oneShotKitsPaths = [];
    public string[] oneShotKitsBundles = [];
    public OKit?[] genericKits = [];
    public string[] genericKitsPaths = [];
    public string[] genericKitsBundles = [];
    public int kitsUntilMedium = 5;
    public OKit?[] genericKitsMedium = [];
    public string[] genericKitsMediumPaths = [];
    public string[] genericKitsMediumBundles = [];
    public int kitsUntilHard = 10;
    public OKit?[] genericKitsHard = [];
    public string[] genericKitsHardPaths = [];
    public string[] genericKitsHardBundles = [];
    /// <summary>A tutorial level's lesson kits, laid once each in order right after the start kit.</summary>
    public OKit?[] tutorialKits = [];
    public string[] tutorialKitsPaths = [];
    public string[] tutorialKitsBundles = [];
    public bool useExplicitOrder;
    public OKit?[] explicitOrderKits = [];
    public string[] explicitKitsPaths = [];
    public string[] explicitBundles = [];

    /// <summary>Fills empty entries from their bundles; with everything built in there is nothing to fill.</summary>
    public void Initialise()
    {
        var loader = AssetBundleLoader.Current;
        if (loader == null || loader.forceNoOTA) return;
        Fill(loader, startBufferKits, startBufferKitsPaths, startBufferKitsBundles);
        Fill(loader, oneShotKits, oneShotKitsPaths, oneShotKitsBundles);
        Fill(loader, genericKits, genericKitsPaths, genericKitsBundles);
        Fill(loader, genericKitsMedium, genericKitsMediumPaths, genericKitsMediumBundles);
        Fill(loader, genericKitsHard, genericKitsHardPaths, genericKitsHardBundles);
        Fill(loader, explicitOrderKits, explicitKitsPaths, explicitBundles);
        Fill(loader, tutorialKits, tutorialKitsPaths, tutorialKitsBundles);
    }

    /// <summary>Whether a lesson kit of this set lays a trigger of prompt kind <paramref name="kind"/>.</summary>
    public bool HasTutorialTrigger(int kind)
    {
        var item = OKitItems.TutorialTrigger(kind);
        return tutorialKits.Any(k => k != null && (k.lane1.Contains(item) || k.lane2.Contains(item) || k.lane3.Contains(item)));
    }

    private static void Fill(AssetBundleLoader loader, OKit?[] kits, string[] paths, string[] bundles)
    {
        for (int i = 0; i < kits.Length; i++)
        {
            if (kits[i] != null || i >= bundles.Length || i >= paths.Length || string.IsNullOrEmpty(bundles[i])) continue;
            kits[i] = (loader.LoadAsset(bundles[i], paths[i], false) as GameObject)?.GetComponent<OKit>();
        }
    }
}

/// <summary>The kit-set file's record: kit names for three of the pools.</summary>
public sealed class OkitSetData
{
    public string[] startBufferKits = [];
    public string[] oneShotKits = [];
    public string[] genericKits = [];

    public static OkitSetData GetKitData(OkitSet kit) => new()
    {
        startBufferKits = Names(kit.startBufferKits),
        oneShotKits = Names(kit.oneShotKits),
        genericKits = Names(kit.genericKits),
    };

    private static string[] Names(OKit?[] kits) => kits.Select(k => k?.gameObject.name ?? "").ToArray();
}
