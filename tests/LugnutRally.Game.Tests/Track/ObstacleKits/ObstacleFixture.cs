/*
 * Builds a small, repeatable world for obstacle tests and puts the shared state back afterwards.
 * The constructor resets the game's statics, loads a scene whose callback builds the road, and
 * then brings up an obstacle manager with its templates already assigned. Tests describe rows with
 * Kit, place them with Lay and read the result through Items. Because so much of the state is
 * static, only one fixture can be in use at a time, and it must be disposed before other tests
 * run.
 */
using System.Numerics;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Game.Tests.Track.ObstacleKits;

/// <summary>
/// A straight open three-lane road along +Z (lane 1 at x = −4, nodes every <c>spacing</c> units, 0.5 above
/// a flat ground box on the ground layer), an obstacle manager with the real item templates, a private
/// persistent folder and a log recorder.
/// </summary>
internal sealed class ObstacleFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Waypoint[][] Lanes;
    public readonly ObstacleManager Manager;
    public readonly RecordingLogSink LogSink = new();
    /// <summary>
    /// The GUID gives each fixture its own folder, so saved or downloaded files from one test can't
    /// reach another.
    /// </summary>
    public readonly string Persistent = Path.Combine(Path.GetTempPath(), "lr-okits-" + Guid.NewGuid().ToString("N"));
    public const float NodeHeight = 0.5f;

    public string OtaDir => Path.Combine(Persistent, "OTA_Updates");

    public ObstacleFixture(int length = 80, float spacing = 10f, Action<Waypoint[][]>? tweak = null)
    {
        // Statics are cleared before the host exists, so nothing created below sees values from an
        // earlier test. The fixed seed makes random choices repeat from run to run.
        Global.ResetForTests();
        Car.ResetForTests();
        GameLogic.ResetForTests();
        WaypointMaster.ResetForTests();
        ObstacleManager.ResetForTests();
        AssetBundleLoader.ResetForTests();
        LevelsCSV.Reset();
        GameRandom.Seed(1);
        Directory.CreateDirectory(Persistent);
        AppPaths.PersistentData = Persistent;
        Log.SetSinks(LogSink);

        Host = new HeadlessHost();
        // Filled in by the scene callback while LoadScene runs, which is why Lanes can be read
        // straight after that call.
        Waypoint[][]? lanes = null;
        Host.RegisterScene("OKitTest", _ => lanes = BuildRoad(length, spacing, tweak));
        Host.LoadScene("OKitTest");
        Lanes = lanes!;
        ItemTemplates.Register();
        var go = new GameObject("ObstacleManager");
        // The object stays inactive until AssignTo has filled in the templates, so the manager's
        // start-up code finds them when SetActive(true) wakes it.
        go.SetActive(false);
        Manager = go.AddComponent<ObstacleManager>();
        ItemTemplates.AssignTo(Manager);
        go.SetActive(true);
        Host.Step();
    }

    private static Waypoint[][] BuildRoad(int length, float spacing, Action<Waypoint[][]>? tweak)
    {
        var ground = new GameObject("Ground") { layer = Global.groundLayer };
        var box = ground.AddComponent<BoxCollider>();
        // A box 1 high centred at y = -0.5 has its top at y = 0. With 80 nodes 10 apart it is
        // centred at z = 400 and 1000 long, reaching from -100 to 900, which leaves 100 units
        // spare at both ends.
        box.center = new Vector3(0f, -0.5f, length * spacing * 0.5f);
        box.size = new Vector3(40f, 1f, length * spacing + 200f);
        var root = new GameObject("Track");
        // Waypoints wake only when the whole road is linked; activating the root earlier would
        // show them missing neighbours.
        root.SetActive(false);
        var lanes = new Waypoint[3][];
        for (int l = 0; l < 3; l++)
        {
            lanes[l] = new Waypoint[length];
            for (int i = 0; i < length; i++)
            {
                var n = new GameObject("N" + (l + 1) + "_" + i, root.transform);
                n.transform.position = new Vector3((l - 1) * 4f, NodeHeight, i * spacing);
                var w = n.AddComponent<Waypoint>();
                w.lane = l + 1;
                w.index = i;
                lanes[l][i] = w;
            }
        }
        // Linking needs a second pass because a node's forward and right neighbours don't exist
        // yet when it is created. Links off the road's ends and outer edges stay null.
        for (int l = 0; l < 3; l++)
            for (int i = 0; i < length; i++)
            {
                var w = lanes[l][i];
                w.nodeForward = i + 1 < length ? lanes[l][i + 1] : null;
                w.nodeBackward = i > 0 ? lanes[l][i - 1] : null;
                w.nodeLeft = l > 0 ? lanes[l - 1][i] : null;
                w.nodeRight = l < 2 ? lanes[l + 1][i] : null;
            }
        // Runs after linking and before activation, so a test can alter links or flags before any
        // waypoint wakes.
        tweak?.Invoke(lanes);
        root.SetActive(true);
        return lanes;
    }

    /// <summary>A player car that never runs (it only stands somewhere), registered as the current player.</summary>
    public Car Player(Vector3 at)
    {
        // Left inactive on purpose: the car has a position for others to measure from but doesn't
        // drive.
        var go = new GameObject("Player");
        go.SetActive(false);
        var car = go.AddComponent<Car>();
        go.transform.position = at;
        Car.currentPlayer = car;
        TrackLeader.current = car;
        return car;
    }

    /// <summary>A kit template from rows written as three cells ('.' empty, else an item letter) and a spacing.</summary>
    public static OKit Kit(string name, params (string cells, float spacing, float height)[] rows)
    {
        // A row's single height goes to all three lanes, and its spacing becomes one entry of
        // distancesBetweenElements. For example, ("R.C", 20, 0) puts Obstacle1 in lane 1, nothing
        // in lane 2 and Obstacle2 in lane 3.
        var go = GameObject.CreateTemplate(name);
        var kit = go.AddComponent<OKit>();
        int n = rows.Length;
        kit.distancesBetweenElements = rows.Select(r => r.spacing).ToArray();
        kit.lane1 = rows.Select(r => Item(r.cells[0])).ToArray();
        kit.lane2 = rows.Select(r => Item(r.cells[1])).ToArray();
        kit.lane3 = rows.Select(r => Item(r.cells[2])).ToArray();
        kit.lane1Height = rows.Select(r => r.height).ToArray();
        kit.lane2Height = rows.Select(r => r.height).ToArray();
        kit.lane3Height = rows.Select(r => r.height).ToArray();
        return kit;
    }

    public static OKitItem Item(char c) => c switch
    {
        '.' => OKitItem.None,
        'R' => OKitItem.Obstacle1,
        'C' => OKitItem.Obstacle2,
        'V' => OKitItem.Obstacle8,
        'U' => OKitItem.Obstacle10,
        'n' => OKitItem.Pickup1,
        'd' => OKitItem.Pickup4,
        'j' => OKitItem.Jump1,
        _ => throw new ArgumentException("no item letter " + c),
    };

    /// <summary>Starts spawning with laying switched off, then lays <paramref name="kit"/> from <paramref name="from"/> by hand.</summary>
    public void Lay(OKit kit, Waypoint from)
    {
        // Must be set before StartObstacleSpawn, or the manager would lay kits of its own beside
        // the test's. With lowPriority off, callers count a short kit's items directly after this
        // returns.
        Manager.disableObstacles = true;
        Manager.StartObstacleSpawn(from);
        Manager.testKit = kit;
        Manager.StartCoroutine(Manager.LayObstacles(from));
    }

    /// <summary>
    /// Recognises laid items by their RemoveWhenHidden component, which the item templates carry.
    /// Hidden items count, but those awaiting destruction or parked in the pool do not.
    /// </summary>
    public List<GameObject> Items() =>
        EngineObject.FindObjectsOfType<RemoveWhenHidden>(includeInactive: true).Select(r => r.gameObject).Where(g => !g.IsPendingDestroy && Manager.ItemPool?.IsParked(g) != true).ToList();

    /// <summary>
    /// Creates the subfolders named in the relative path first, since WriteAllText doesn't make
    /// them.
    /// </summary>
    public void WriteOta(string relative, string text)
    {
        string path = Path.Combine(OtaDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public bool Logged(string fragment, LogLevel? level = null) => LogSink.Contains(fragment, level);

    /// <summary>
    /// Undoes the static changes so the next test starts from defaults, and replaces the runtime so
    /// this one's objects don't linger. A folder that can't be deleted is ignored, so leftover
    /// files don't fail a test.
    /// </summary>
    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        AppPaths.Reset();
        Global.ResetForTests();
        Car.ResetForTests();
        ObstacleManager.ResetForTests();
        AssetBundleLoader.ResetForTests();
        LevelsCSV.Reset();
        GameRandom.Reset();
        Runtime.StartNew();
        try { Directory.Delete(Persistent, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
