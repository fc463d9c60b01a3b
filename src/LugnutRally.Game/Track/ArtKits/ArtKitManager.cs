using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Game.Track.ArtKits;

/// <summary>
/// Builds a race track from art kits: a pool of kits chosen from the level's set, the next
/// <c>kitDepth</c> + 1 of them kept connected ahead of the cars, kits left behind hidden and
/// reused further on. Starts the obstacle kits on the first kit.
/// </summary>
public sealed class ArtKitManager : Behaviour
{
    public static ArtKitManager? instance;

    public const string EndlessSetPath = "OkitSets/Level_Endless";
    public const string LevelSetPrefix = "OkitSets/Level_";
    public const string TutorialSetBundle = "tutorialokitsets";
    public const string SetBundle = "okitsets";
    /// <summary>Kits left further than this from the player are removed at the end of the race.</summary>
    public const float CleanupDistance = 1500f;

    public int poolSize = 20;
    public ObstacleManager? obManager;
    public ArtKitSet? artKitSet;
    public ArtKit?[]? fullPool;
    public int kitsSpawned;
    public bool oneshotSpawned;
    public int explicitIndex = -1;

    private ArtKit? playerKit;
    private Waypoint? playerNode;

    /// <summary>Where the kit copies go; the scene root when unset.</summary>
    public Transform? kitParent;

    public static void ResetForTests() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (artKitSet == null) artKitSet = LoadLevelSet(Global.CurrentLevelInfo);
        if (artKitSet == null)
        {
            Log.Error("No art kit set for level " + Global.CurrentLevelInfo.levelIndex);
            return;
        }
        GeneratePool();
        UpdateTrack(0);
        var master = WaypointMaster.instance ?? GameObject.Find("/WaypointMaster")?.GetComponent<WaypointMaster>();
        if (master == null) Log.Error("No lane graph registry in the scene for the art kits");
        else master.ForceAwake(StartNodes(), true);
        StartObstacles();
    }

    /// <summary>The level's set: the endless set for endless and boss levels, else the level's own from the tutorial or the full bundle.</summary>
    public static ArtKitSet? LoadLevelSet(LevelInfo level)
    {
        var loader = AssetBundleLoader.Instance;
        object? found;
        if (level.gameMode is GameMode.Endless or GameMode.BossRace)
            found = loader.LoadAsset(SetBundle, EndlessSetPath, false);
        else if (level.levelIndex < 0)
            found = loader.LoadTutorialAsset(TutorialSetBundle, LevelSetPrefix + "0", false);
        else if (level.levelIndex > 5)
            found = loader.LoadAsset(SetBundle, LevelSetPrefix + level.levelIndex, false);
        else
            found = loader.LoadTutorialAsset(TutorialSetBundle, LevelSetPrefix + level.levelIndex, false);
        return (found as GameObject)?.GetComponent<ArtKitSet>();
    }

    /// <summary>The obstacle manager on this object populates the track from the first kit on.</summary>
    private void StartObstacles()
    {
        obManager = GetComponent<ObstacleManager>();
        var first = fullPool?[0]?.startWaypoint?.nodeForward;
        if (obManager != null && first != null) obManager.StartObstacleSpawn(first);
    }

    public void GeneratePool()
    {
        fullPool = new ArtKit?[poolSize];
        var loader = AssetBundleLoader.Instance;
        for (int i = 0; i < poolSize; i++)
        {
            var template = NewKit();
            if (template == null)
            {
                Log.Error("No art kit template for pool slot " + i);
                continue;
            }
            var copy = EngineObject.Instantiate(template, kitParent);
            loader.ReloadShaders(copy);
            var kit = copy.GetComponent<ArtKit>() ?? throw new InvalidOperationException("Could not find ArtKit component attached to '" + copy.name + "'");
            fullPool[i] = kit;
            WarmGround(kit);
            kit.SetIndex(i);
            kit.SetEnabled(false);
        }
    }

    /// <summary>
    /// Casts once onto the new kit's road so its ground collider builds its triangle tree now, at
    /// load, and not in the middle of the race when a car first drives onto it.
    /// </summary>
    private static void WarmGround(ArtKit kit)
    {
        // The nodes' control point lists too: every node but the exit row already has its final links.
        foreach (var node in kit.GetComponentsInChildren<Waypoint>(includeInactive: true))
            if (node.controlPointsList == null) node.GenereateSplineList();
        var w = kit.startWaypoint?.nodeForward;
        if (w == null) return;
        LugnutRally.Engine.Physics.Physics.Raycast(w.RealPosition() + Vector3.UnitY * 5f, -Vector3.UnitY, out _, 20f, 1 << Global.groundLayer);
    }

    /// <summary>The template of the next kit: a start kit first, then the explicit order or the one-shot / generic rule.</summary>
    public GameObject? NewKit()
    {
        var set = artKitSet;
        if (set == null) return null;
        int k = kitsSpawned;
        GameObject?[] list;
        string[] paths, bundles;
        int i;
        if (k == 0)
        {
            kitsSpawned = 1;
            (list, paths, bundles) = (set.startBufferKits, set.startBufferKitsPaths, set.startBufferKitsBundles);
            i = GameRandom.Range(0, list.Length);
        }
        else if (set.useExplicitOrder)
        {
            explicitIndex++;
            if (explicitIndex >= set.explicitKits.Length) explicitIndex = 0;
            (list, paths, bundles) = (set.explicitKits, set.explicitKitsPaths, set.explicitBundles);
            i = explicitIndex;
        }
        else
        {
            bool oneShot = false;
            if (!oneshotSpawned && set.oneShotKits.Length > 0)
                oneShot = k > 10 || GameRandom.Range(0, 10) == 1;
            kitsSpawned++;
            if (oneShot)
            {
                oneshotSpawned = true;
                (list, paths, bundles) = (set.oneShotKits, set.oneShotKitsPaths, set.oneShotKitsBundles);
            }
            else (list, paths, bundles) = (set.genericKits, set.genericKitsPaths, set.genericKitsBundles);
            i = GameRandom.Range(0, list.Length);
        }
        if (i >= list.Length) return null;
        return Lookup(list[i], i < paths.Length ? paths[i] : "", i < bundles.Length ? bundles[i] : "");
    }

    private static GameObject? Lookup(GameObject? own, string path, string bundle)
    {
        var loader = AssetBundleLoader.Instance;
        if (loader.forceNoOTA || string.IsNullOrEmpty(path)) return own;
        string env = Global.CurrentLevelInfo.enviromentName;
        bool tutorial = env is "Game_Endless" or "Tutorial_01" or "Tutorial_02";
        object? found = tutorial ? loader.LoadTutorialAsset(bundle, path, false) : loader.LoadAsset(bundle, path, false);
        if (found is GameObject go && go.GetComponent<ArtKit>() != null) return go;
        // A broken bundle entry must not leave a hole in the road.
        Log.Error("Art kit '" + path + "' from bundle '" + bundle + "' is not an art kit; using the built-in one");
        return own;
    }

    /// <summary>
    /// Hides the kit two behind <paramref name="currentIndex"/> and connects and shows the next
    /// <c>kitDepth</c> + 1 kits, wrapping to slot 1 (slot 0, the start, is never reused).
    /// </summary>
    public void UpdateTrack(int currentIndex)
    {
        var pool = fullPool;
        if (pool == null || currentIndex < 0 || currentIndex >= pool.Length) return;
        var current = pool[currentIndex];
        if (current == null) return;
        // Only the player's car moves the chain: a rival far ahead or behind would otherwise pull
        // reused kits out from under the player (the ring holds 20 kits; cars can spread wider).
        if (!ReachedByPlayer(current)) return;
        current.previousKit?.previousKit?.SetEnabledFromManager(false);
        int slot = currentIndex;
        for (int step = 0; step < Global.kitDepth + 1; step++)
        {
            int n = slot + 1;
            if (n >= pool.Length) n = 1;
            var kit = pool[slot];
            var next = pool[n];
            if (kit == null || next == null) return;
            // A kit already joined to the right one stays as it is: moving or re-showing it would
            // rebuild the curves under cars driving on it.
            if (kit.nextKit != next || !kit.IsInUse())
            {
                kit.SetEnabledFromManager(true);
                kit.ConnectKit(next);
            }
            slot = n;
        }
    }

    /// <summary>The player's car is on the kit (or there is no player car yet).</summary>
    private static bool ReachedByPlayer(ArtKit kit)
    {
        var player = TrackLeader.current;
        if (player == null) return true;
        var node = player.Node;
        return node == null || ReferenceEquals(KitOf(node), kit);
    }

    /// <summary>
    /// The chain follows the kit the player is on, however the car got there: a jump or a lane
    /// change can carry it onto a kit past its entry row, where no node hands the kit over.
    /// </summary>
    protected override void Update()
    {
        var node = TrackLeader.current?.Node;
        if (node == null || ReferenceEquals(node, playerNode)) return;
        playerNode = node;
        var kit = KitOf(node);
        if (kit == null || ReferenceEquals(kit, playerKit)) return;
        playerKit = kit;
        UpdateTrack(kit.index);
    }

    /// <summary>The kit a node belongs to: only entry and exit rows know their owner, the rows between lie under it.</summary>
    public static ArtKit? KitOf(Waypoint node) => node.ownerKit as ArtKit ?? node.GetComponentInParent<ArtKit>();

    /// <summary>
    /// Rows from the first kit's entry to the start row; the grid fills the rows behind it. Three, not two:
    /// the grid's slot behind the player stays empty, so a third row is needed.
    /// </summary>
    public int startRow = 3;

    /// <summary>The start row: <see cref="startRow"/> nodes into the first kit, leftmost lane first. A new list: the registry keeps it.</summary>
    public List<Waypoint> StartNodes()
    {
        var row = new List<Waypoint>(3);
        var first = fullPool?[0]?.startWaypoint;
        for (int i = 0; i < startRow && first != null; i++) first = first.nodeForward;
        for (var w = first; w != null; w = w.nodeRight) row.Add(w);
        return row;
    }

    /// <summary>End of the race: kits far from the player go, then the set and the pool are dropped.</summary>
    public void Cleanup()
    {
        var pool = fullPool;
        var player = TrackLeader.current;
        if (pool != null && player != null)
        {
            Vector3 p = player.Position;
            foreach (var kit in pool)
            {
                if (kit == null || !IsAlive(kit)) continue;
                var a = kit.startWaypoint;
                var b = kit.endWaypoint;
                if (a == null || b == null) continue;
                if (Vector3.Distance(a.RealPosition(), p) > CleanupDistance && Vector3.Distance(b.RealPosition(), p) > CleanupDistance)
                    Destroy(kit.gameObject);
            }
        }
        artKitSet = null;
        fullPool = null;
    }
}
