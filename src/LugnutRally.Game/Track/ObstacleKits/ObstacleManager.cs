using LugnutRally.Game.Track;
using System.Collections;
using System.Numerics;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Engine.Core;
using LugnutRally.Game.Track.ArtKits;

namespace LugnutRally.Game.Track.ObstacleKits;

/// <summary>A pickup with a ground shadow; raised pickups switch it off.</summary>
public interface IPickupShadow
{
    GameObject? shadow { get; }
}

/// <summary>
/// Populates the race track: picks kits from the level's kit set and lays them row by row on the lane
/// graph a little ahead of the player car, settling each item on the ground.
/// </summary>
public sealed partial class ObstacleManager : Behaviour
{
    public static ObstacleManager? instance;

    public float distanceMultiplier = 1f;
    public bool lowPriority = true;
    public bool disableObstacles;
    public int groundLayer = 1 << Global.groundLayer;
    public float viewDistance = 500f;
    public OKit? testKit;
    public OKit? currentKit;

    public GameObject? obstacle1, obstacle2, obstacle3, obstacle4, obstacle5, obstacle6, obstacle7, obstacle8, obstacle9, obstacle10;
    public string obstacle8Path = "", obstacle9Path = "", obstacle10Path = "";
    public string obstacleCar8Bundle = "", obstacleCar9Bundle = "", obstacleCar10Bundle = "";
    public GameObject? pickup1, pickup2, pickup3, pickup4;
    public GameObject? jump1, jump2;
    /// <summary>The tutorial triggers, by prompt kind (<see cref="OKitItem.TutorialLeftRight"/> first).</summary>
    public GameObject?[] tutorialTriggers = [];

    public bool isBusy = true;
    public SplinePosition splinePos = new();
    public Waypoint? lastUsedWaypoint;
    public OkitSet? kitSet;
    public GameObject?[]? objectPool;
    public int poolIndex;
    public int poolSize = 100;
    public RaycastHit groundHit;
    public GameObject? objToSpawn;
    public int kitsSpawned;
    public bool oneshotSpawned;

    /// <summary>
    /// An endless run packs each new kit's rows a little closer than the last, down to this share of
    /// the level's spacing, so that sooner or later a crash ends it.
    /// </summary>
    public const float EndlessTightestSpacing = 0.4f;
    public const float EndlessSpacingStepPerKit = 0.05f;

    private const float SpawnLift = 2f;
    private const float GroundProbeLength = 100f;
    private const float NearbyDistance = 100f;
    private const string KitSetName = "OKitSets/Level_";
    private const string KitSetAsset = "OkitSets/Level_";

    private float levelSpacing = 1f;
    private Vector3 lastRowPosition;
    private float lastRowT;
    private Waypoint? lastRowNode;
    private bool hasLastRow;

    // Reused waits: the loop that keeps ahead of the player must not allocate as it idles.
    private readonly WaitForSeconds waitOneSecond = new(1f);
    private readonly WaitForSeconds waitTenth = new(0.1f);

    public static void ResetForTests() => instance = null;

    protected override void Awake()
    {
        instance = this;
        obstacle8 ??= LoadObstacle(obstacleCar8Bundle, obstacle8Path);
        obstacle9 ??= LoadObstacle(obstacleCar9Bundle, obstacle9Path);
        obstacle10 ??= LoadObstacle(obstacleCar10Bundle, obstacle10Path);
        ResetShaders();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        itemPool?.Close();
        itemPool = null;
    }

    // Items handed back while their kit was switched off are parked once the frame's updates are done.
    protected override void LateUpdate() => itemPool?.Settle();

    /// <summary>Laid items kept per template for reuse; made when the race's laying starts.</summary>
    public LaidItemPool? ItemPool => itemPool;
    private LaidItemPool? itemPool;

    private static GameObject? LoadObstacle(string bundle, string path) =>
        string.IsNullOrEmpty(path) ? null : AssetBundleLoader.Instance.LoadAsset(bundle, path, false) as GameObject;

    private GameObject?[] ObstacleTemplates => [obstacle1, obstacle2, obstacle3, obstacle4, obstacle5, obstacle6, obstacle7, obstacle8, obstacle9, obstacle10];

    public void ResetShaders()
    {
        var loader = AssetBundleLoader.Instance;
        if (loader.forceNoOTA) return;
        Log.Info("Resetting shaders!");
        foreach (var o in ObstacleTemplates)
            if (o != null) ObstacleMaterialHack(o);
        Log.Info("Reloading shaders, part 2");
        foreach (var o in ObstacleTemplates)
            if (o != null) loader.ReloadShaders(o);
        foreach (var p in new[] { pickup1, pickup2, pickup3, pickup4 })
            if (p != null && p.name != "Pickup_Gem_02") loader.ReloadShaders(p);
        if (jump1 != null) loader.ReloadShaders(jump1);
        if (jump2 != null) loader.ReloadShaders(jump2);
    }

    /// <summary>The bundled rock loses its material; it gets the world's rock material back on the template itself.</summary>
    public void ObstacleMaterialHack(GameObject obstacle)
    {
        if (Global.CurrentLevelInfo.enviromentName == "Game_Endless" || obstacle.name != "OBS_Rock02_1L_UB") return;
        Log.Info("Right type of obstacle for hack!");
        var t = obstacle.transform;
        if (t.childCount < 1 || t.GetChild(0).childCount < 1 || t.GetChild(0).GetChild(0).childCount < 2) return;
        var renderer = t.GetChild(0).GetChild(0).GetChild(1).gameObject.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        Log.Info("Got renderer for hack successfully:" + renderer);
        var materials = new List<Material?> { renderer.material };
        Log.Info("Got materials successfully: " + materials);
        var loaded = AssetBundleLoader.Instance.LoadTutorialAsset("tutorialother", "Varnby Flats/ArtAssets/Materials/VRN_Rock_1_MAT", false) as Material;
        materials[0] = loaded;
        Log.Info("Loaded material is: " + (loaded?.name ?? "null"));
        if (loaded == null) return;
        renderer.material = loaded;
        Log.Info("Set shared materials successfully!");
    }

    /// <summary>Called once per race by the track builder with the first node to populate from.</summary>
    public void StartObstacleSpawn(Waypoint startingPoint)
    {
        objectPool = new GameObject?[poolSize];
        itemPool ??= new LaidItemPool(transform);
        testKit = null;
        LoadKitSet();
        var level = Global.CurrentLevelInfo;
        distanceMultiplier = 1f + (level.difficulty - 0.5f) * -0.5f;
        levelSpacing = distanceMultiplier;
        // An endless road without obstacles would never end: it is laid like a race, tighter as it goes.
        if (level.gameMode == GameMode.BossRace || disableObstacles) return;
        // Nothing to lay without a kit set; the race runs on an empty road.
        if (kitSet == null) return;
        FillItemPool(kitSet);
        StartCoroutine(CheckForPlayerDistance());
        LayNextKit(startingPoint);
    }

    /// <summary>
    /// Parks, while the race loads, as many copies of each item as the road can hold at once (see
    /// <see cref="PoolSizing"/>), so laying during the race takes parked items and copies nothing.
    /// </summary>
    private void FillItemPool(OkitSet set)
    {
        var road = PoolSizing.RoadHeld(viewDistance, ArtKitManager.instance);
        float spacing = Global.CurrentLevelInfo.gameMode == GameMode.Endless ? levelSpacing * EndlessTightestSpacing : distanceMultiplier;
        itemPool!.Fill(PoolSizing.Wanted(set, SpawnObjectLookup, spacing, road));
        // The pool is the last big thing the race makes: the garbage of loading goes now, while the race
        // is still being set up, not in a collection halfway through it.
        GC.Collect();
    }

    public void LoadKitSet()
    {
        var level = Global.CurrentLevelInfo;
        if (level.levelIndex < 0) level.levelIndex = 0;
        int n = level.levelIndex;
        string systemPath = KitFiles.OtaRoot + "/" + KitSetName + n;
        Log.Info("OblstacleKitManager.LoadKitSet() loading " + KitSetName + n + "\n Location: " + systemPath);
        kitSet = null;
        if (KitFiles.TryGetPath(KitSetName + n + KitFiles.Extension, out string file) && KitFiles.ExistsInside(file))
            kitSet = LoadOTALevels(file);
        if (kitSet == null)
        {
            var loader = AssetBundleLoader.Instance;
            object? asset = !LevelsCSV.InTutorialBundles(n)
                ? loader.LoadAsset("okitsets", KitSetAsset + n, false)
                : loader.LoadTutorialAsset("tutorialokitsets", KitSetAsset + n, false);
            kitSet = (asset as GameObject)?.GetComponent<OkitSet>();
        }
        if (kitSet == null)
            kitSet = (AssetBundleLoader.Instance.LoadTutorialAsset("tutorialokitsets", KitSetAsset + "1", false) as GameObject)?.GetComponent<OkitSet>();
        if (kitSet == null)
        {
            Log.Error("No available kits");
            return;
        }
        kitSet.Initialise();
    }

    /// <summary>
    /// A kit set from a file in the OTA folder, or null when the file is unreadable or not usable
    /// (it must name at least one start-buffer and one generic kit that can be found).
    /// </summary>
    public OkitSet? LoadOTALevels(string systemPath)
    {
        string name = Path.GetFileNameWithoutExtension(systemPath);
        string? text = KitFiles.ReadInside(systemPath);
        if (text == null) return null;
        if (!KitFiles.TryParseKitSet(text, out OkitSetData data, out string error))
        {
            Log.Error("Kit set file '" + SafePath.Printable(systemPath) + "' skipped: " + error);
            return null;
        }
        var go = new GameObject(name);
        var set = go.AddComponent<OkitSet>();
        Log.Info("Updating Kit Set " + name);
        if (data.startBufferKits.Length > 0) set.startBufferKits = UpdateKitsFromOTA(data.startBufferKits);
        if (data.oneShotKits.Length > 0) set.oneShotKits = UpdateKitsFromOTA(data.oneShotKits);
        if (data.genericKits.Length > 0) set.genericKits = UpdateKitsFromOTA(data.genericKits);
        if (!set.startBufferKits.Any(k => k != null) || !set.genericKits.Any(k => k != null))
        {
            Log.Error("Kit set file '" + SafePath.Printable(systemPath) + "' skipped: it needs at least one start-buffer kit and one generic kit");
            Destroy(go);
            return null;
        }
        return set;
    }

    public OKit?[] UpdateKitsFromOTA(string[] names)
    {
        var kits = new OKit?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            string k = names[i];
            if (!KitFiles.IsPlainKitName(k, out string reason))
            {
                Log.Error("Kit name '" + SafePath.Printable(k) + "' skipped: " + reason);
                continue;
            }
            if (KitFiles.TryGetPath(KitFiles.KitFolder + k + KitFiles.Extension, out string file) && KitFiles.ExistsInside(file))
            {
                Log.Info("Updating Kit " + k);
                string? text = KitFiles.ReadInside(file);
                string error = "";
                if (text != null && KitFiles.TryParseKit(text, out OKitData data, out error))
                {
                    var go = new GameObject(k);
                    var kit = go.AddComponent<OKit>();
                    kit.SetKitData(data);
                    kits[i] = kit;
                    continue;
                }
                if (text != null) Log.Error("Kit file '" + SafePath.Printable(file) + "' skipped: " + error);
            }
            Log.Info("Using Kit " + k + " from resources");
            kits[i] = Resources.Load<GameObject>(KitFiles.KitFolder + k)?.GetComponent<OKit>();
            if (kits[i] == null) Log.Error("Kit " + k + " does not exist in Assets/Resources/OKits/");
        }
        return kits;
    }

    public OKit? ChooseNewKit()
    {
        var set = kitSet!;
        int k = kitsSpawned;
        if (set.useExplicitOrder && set.explicitOrderKits.Length > 0)
        {
            int last = set.explicitOrderKits.Length - 1;
            if (k > last)
                return set.explicitOrderKits[last];
            kitsSpawned = k + 1;
            return set.explicitOrderKits[k];
        }
        if (k == 0 && set.startBufferKits.Length > 0)
        {
            kitsSpawned = 1;
            return Pick(set.startBufferKits);
        }
        // A tutorial level's lessons come next, once each and in their order.
        int lesson = k - (set.startBufferKits.Length > 0 ? 1 : 0);
        if (lesson >= 0 && lesson < set.tutorialKits.Length)
        {
            kitsSpawned = k + 1;
            return set.tutorialKits[lesson];
        }
        bool counted = false;
        if (!oneshotSpawned && set.oneShotKits.Length > 0)
        {
            kitsSpawned++;
            counted = true;
            if (k > 10 || GameRandom.Range(0, 10) == 1)
            {
                oneshotSpawned = true;
                return Pick(set.oneShotKits);
            }
        }
        if (!counted) kitsSpawned++;
        int number = k + 1;
        if (number >= set.kitsUntilHard && set.genericKitsHard.Length > 0) return Pick(set.genericKitsHard);
        if (number >= set.kitsUntilMedium && set.genericKitsMedium.Length > 0) return Pick(set.genericKitsMedium);
        return set.genericKits.Length > 0 ? Pick(set.genericKits) : null;
    }

    /// <summary>The spacing factor of an endless run's <paramref name="kitNumber"/>th kit (1 = the first).</summary>
    public static float EndlessSpacing(float levelSpacing, int kitNumber) =>
        levelSpacing * Math.Max(EndlessTightestSpacing, 1f - EndlessSpacingStepPerKit * Math.Max(0, kitNumber - 1));

    private static OKit? Pick(OKit?[] kits) => kits[GameRandom.Range(0, kits.Length)];

    /// <summary>Lays one kit from <paramref name="startingPoint"/>, a row a frame when <see cref="lowPriority"/>.</summary>
    public IEnumerator LayObstacles(Waypoint startingPoint) => new KitLaying(this).From(startingPoint);

    // Neighbour lanes lie level with lane 1, so the row's own curve parameter on the neighbour node
    // puts the item in the same cross-section of the road, whatever the level's spacing multiplier.
    internal void SpawnInLane(OKitItem item, Waypoint? rowNeighbour, Waypoint? attachTo, float rowT, float height)
    {
        if (rowNeighbour == null || attachTo == null) return;
        Vector3 p = rowNeighbour.SplinePositionAtPoint(rowT);
        SpawnItem(p + Vector3.UnitY * SpawnLift, item, attachTo, rowT, height);
    }

    internal void SpawnItem(Vector3 position, OKitItem item, Waypoint node, float lerp, float height)
    {
        var copy = SpawnObject(position, item, node);
        if (copy == null) return;
        AlignToGround(copy, node, lerp, height);
        AddToPool(copy);
        if (height > 1f && copy.GetComponent<IPickupShadow>() is { shadow: { } shadow }) shadow.SetActive(false);
    }

    public GameObject? SpawnObject(Vector3 position, OKitItem item, Waypoint newWP)
    {
        objToSpawn = SpawnObjectLookup(item);
        if (newWP.isSplitLane && OKitItems.BlocksLane(item)) return null;
        if (objToSpawn == null) return null;
        return itemPool != null
            ? itemPool.Take(objToSpawn, position, Quaternion.Identity, newWP.transform)
            : Instantiate(objToSpawn, position, Quaternion.Identity, newWP.transform);
    }

    public GameObject? SpawnObjectLookup(OKitItem item) => item switch
    {
        OKitItem.Obstacle1 => obstacle1,
        OKitItem.Obstacle2 => obstacle2,
        OKitItem.Obstacle3 => obstacle3,
        OKitItem.Obstacle4 => obstacle4,
        OKitItem.Obstacle5 => obstacle5,
        OKitItem.Obstacle6 => obstacle6,
        OKitItem.Obstacle7 => obstacle7,
        OKitItem.Obstacle8 => obstacle8,
        OKitItem.Obstacle9 => obstacle9,
        OKitItem.Obstacle10 => obstacle10,
        OKitItem.Pickup1 => pickup1,
        OKitItem.Pickup2 => pickup2,
        OKitItem.Pickup3 => pickup3,
        OKitItem.Pickup4 => pickup4,
        OKitItem.Jump1 => jump1,
        OKitItem.Jump2 => jump2,
        _ when OKitItems.IsTutorialTrigger(item) && item - OKitItem.TutorialLeftRight < tutorialTriggers.Length
            => tutorialTriggers[item - OKitItem.TutorialLeftRight],
        _ => null,
    };

    public void AlignToGround(GameObject obj, Waypoint waypoint, float splineLerpPos, float height)
    {
        var t = obj.transform;
        if (!Physics.Raycast(t.position, -Vector3.UnitY, out groundHit, GroundProbeLength, groundLayer)) return;
        t.position = groundHit.point + groundHit.normal * height;
        t.rotation = MathUtil.FromToRotation(Vector3.UnitY, groundHit.normal);
        // The heading runs from the node ahead back to this one. Where that says nothing (the last
        // node built so far, or a kit's exit node, which lies on the next kit's entry node) it is
        // taken from the node behind or from the pair ahead. Left unturned, a parked van on a road
        // that does not run along +Z would lie across two lanes.
        if (!Heading(waypoint.nodeForward, waypoint, out Vector3 back)
            && !Heading(waypoint, waypoint.nodeBackward, out back)
            && !Heading(waypoint.nodeForward?.nodeForward, waypoint.nodeForward, out back)) return;
        float heading = MathF.Atan2(back.X, back.Z) * MathUtil.Rad2Deg;
        t.Rotate(new Vector3(0f, heading, 0f));
    }

    /// <summary>The flat direction from <paramref name="ahead"/> back to <paramref name="behind"/>; false when they are missing or level.</summary>
    private static bool Heading(Waypoint? ahead, Waypoint? behind, out Vector3 back)
    {
        back = default;
        if (ahead == null || behind == null) return false;
        back = behind.RealPosition() - ahead.RealPosition();
        return back.X * back.X + back.Z * back.Z >= 1e-8f;
    }

    public void AddToPool(GameObject obj)
    {
        if (objectPool == null || objectPool.Length == 0) return;
        poolIndex = (poolIndex + 1) % objectPool.Length;
        objectPool[poolIndex] = obj;
    }

    public void DestroyPool()
    {
        if (objectPool == null) return;
        for (int i = 0; i < objectPool.Length; i++)
        {
            if (IsAlive(objectPool[i])) Destroy(objectPool[i]);
            objectPool[i] = null;
        }
        itemPool?.Close();
        itemPool = null;
    }

    public void DestroyNearbyObstacles(Vector3 testPoint)
    {
        if (objectPool == null) return;
        foreach (var o in objectPool)
            if (IsAlive(o) && o!.activeInHierarchy && Vector3.Distance(o.transform.position, testPoint) < NearbyDistance) LaidItem.Remove(o);
    }

    public void Cleanup()
    {
        DestroyPool();
        objectPool = null;
        obstacle1 = obstacle2 = obstacle3 = obstacle4 = obstacle5 = obstacle6 = obstacle7 = obstacle8 = obstacle9 = obstacle10 = null;
        pickup1 = pickup2 = pickup3 = pickup4 = null;
        jump1 = jump2 = null;
    }

    public IEnumerator CheckForPlayerDistance()
    {
        while (TrackLeader.current == null && lastUsedWaypoint == null) yield return waitTenth;
        while (true)
        {
            yield return waitOneSecond;
            var player = TrackLeader.current;
            if (lastUsedWaypoint != null && !isBusy && player != null && !player.Finished
                && Vector3.Distance(player.Position, lastUsedWaypoint.pos) < viewDistance)
                LayNextKit(lastUsedWaypoint);
        }
    }
}
