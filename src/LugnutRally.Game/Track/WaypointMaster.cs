using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Scenes;

namespace LugnutRally.Game.Track;

public enum WaypointEditorState { Idle = 0, PlacingNode = 1, LinkingNode = 2, RemovingNode = 3 }

public enum LinkingState { Idle = 0, LinkingLeft = 1, LinkingRight = 2, LinkingForward = 3, LinkingBack = 4 }

/// <summary>The track's registry of nodes: start slots and the length of one lap.</summary>
public sealed class WaypointMaster : Behaviour
{
    public static WaypointMaster? instance;

    public WaypointEditorState currentState;
    public LinkingState linkingState;
    public List<Waypoint> startNodes = new();
    public int startNodeIndex;
    /// <summary>The slot the first car (the player) took; -1 until one is handed out.</summary>
    private int playerSlot = -1;
    public bool snapToVert;
    public int raceLength;
    public Waypoint[]? wayPoints;

    private const int MaxRaceLength = 999;

    public static void ResetForTests() => instance = null;

    protected override void Awake()
    {
        instance = this;
        var sceneName = SceneManager.GetActiveScene().name;
        if (sceneName == "Game" || sceneName == "Kestrel_Gulch")
        {
            FindStartNodes();
            FindRaceLength();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public int RaceLength() => raceLength;

    /// <summary>
    /// Hands out the next start slot: the front row first (right lane to left once the row is
    /// ordered), then the rows behind it in the same order, but never in the player's lane, so a
    /// three-lane grid holds eight cars in four rows.
    /// </summary>
    public Waypoint GetStartNode()
    {
        if (startNodes.Count == 0) throw new InvalidOperationException("The track has no start nodes");
        if (startNodeIndex == 0 && startNodes[0].nodeLeft == null) startNodes.Reverse();
        int n = startNodes.Count;
        // The first car is the player's. The chase camera hangs three nodes back, so a car in the
        // player's lane behind it would fill the bottom of the screen: that lane stays empty.
        if (playerSlot >= 0 && n > 1 && startNodeIndex % n == playerSlot % n) startNodeIndex++;
        int i = startNodeIndex++;
        if (playerSlot < 0) playerSlot = i;
        var node = startNodes[i % n];
        for (int row = i / n; row > 0; row--)
        {
            node = node.nodeBackward ?? throw new InvalidOperationException("Start node '" + startNodes[i % n].name + "' has no node " + (i / n) + " rows behind it");
            if (node.startNode) throw new InvalidOperationException("More cars than start slots: the grid reaches round to the start row");
        }
        return node;
    }

    /// <summary>How many nodes behind the start row a slot lies (0 for the front row).</summary>
    public static int RowsBehindStart(Waypoint slot)
    {
        int rows = 0;
        for (var n = slot; n != null && !n.startNode && rows < 1000; n = n.nodeForward) rows++;
        return rows;
    }

    /// <summary>Set-up for tracks built at run time.</summary>
    public void ForceAwake(List<Waypoint> newStartNodes, bool endlessMode)
    {
        if (endlessMode)
        {
            startNodes = newStartNodes;
            GetStartNode();
            // That slot stays empty; the first car to ask is still the player.
            playerSlot = -1;
        }
        else FindStartNodes();
        FindRaceLength();
    }

    public void FindStartNodes()
    {
        if (wayPoints == null || wayPoints.Length == 0) wayPoints = GetComponentsInChildren<Waypoint>(includeInactive: true);
        startNodes = new List<Waypoint>();
        foreach (var w in wayPoints)
            if (w.startNode) startNodes.Add(w);
    }

    public void FindRaceLength()
    {
        if (startNodes.Count == 0) throw new InvalidOperationException("The track has no start nodes");
        int count = 0;
        var node = startNodes[0].nodeForward;
        while (node != null && !node.startNode && count < MaxRaceLength)
        {
            count++;
            node = node.nodeForward;
        }
        raceLength = count + 1;
    }
}
