using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.GameState;

namespace LugnutRally.Game.Track;

/// <summary>
/// One node of the lane graph. A car sits between the node it has passed and the next one and
/// follows this node's curve (Catmull-Rom through the previous, this, next and next-but-one node).
/// </summary>
public sealed class Waypoint : Behaviour
{
    public const float gizmboSize = 2.0f;

    public int lane;
    public bool startNode;
    public int index;
    public Waypoint? nodeForward;
    public Waypoint? nodeLeft;
    public Waypoint? nodeRight;
    public Waypoint? nodeBackward;
    public ForceDirection forcePlayerDirection;
    public bool midAirNode;
    public bool finishNode;
    public bool noObstacles;
    public bool isSplitLane;
    public bool linear;
    public IArtKitOwner? ownerKit { get; private set; }
    public bool isArtKitStartNode;
    public Vector3 pos;
    public Vector3 up = Vector3.UnitY;
    public bool hasGeneratedList;
    public Waypoint?[]? controlPointsList;
    public Vector3[]? controlPointVectors;
    public bool isLooping;
    public SplinePosition preAllocSplinePos = new();
    public Vector3 preAllocNewPos;
    /// <summary>The cars whose last passed node this is, filed by the cars themselves (null when none).</summary>
    internal Race.NodeCars? filedCars;

    private const float LookAheadStep = 0.05f;
    private const float LookAheadLimit = 1.5f;

    protected override void Awake()
    {
        pos = transform.position;
        up = transform.up;
        // A copied node must not share its result record with its template.
        preAllocSplinePos = new SplinePosition();
        // Laid items and passing traffic hang under the node they stand on.
        transform.ReserveChildren(4);
        if (startNode) GenereateSplineList();
    }

    protected override void OnEnable()
    {
        pos = transform.position;
        StorePositions();
    }

    public Vector3 RealPosition() => transform.position;

    public float DistanceForward() => nodeForward == null ? 0f : Vector3.Distance(pos, nodeForward.RealPosition());

    public void GenereateSplineList()
    {
        if (controlPointsList == null || controlPointsList.Length < 4) controlPointsList = new Waypoint?[4];
        controlPointsList[0] = nodeBackward ?? this;
        controlPointsList[1] = this;
        controlPointsList[2] = nodeForward ?? this;
        if (nodeForward == null) return;
        controlPointsList[3] = nodeForward.nodeForward ?? nodeForward;
        StorePositions();
        hasGeneratedList = true;
    }

    /// <summary>Rebuilds this node's curve and those of the four nodes behind it (after a kit was linked in front).</summary>
    public void RegenerateList()
    {
        GenereateSplineList();
        var n = nodeBackward;
        for (int i = 0; i < 4 && n != null; i++, n = n.nodeBackward) n.GenereateSplineList();
    }

    public void StorePositions()
    {
        if (controlPointVectors == null || controlPointVectors.Length < 4) controlPointVectors = new Vector3[4];
        if (controlPointsList == null) return;
        for (int i = 0; i < 4 && i < controlPointsList.Length; i++)
        {
            var p = controlPointsList[i];
            if (p != null) controlPointVectors[i] = p.RealPosition();
        }
        PrepareCurve(controlPointVectors);
    }

    // The curve's terms that do not depend on t, grouped as ReturnCatmullRom groups them, so a point
    // costs three multiply-adds and comes out to the bit as ReturnCatmullRom's.
    private Vector3[]? curveFrom;
    private Vector3 curveA, curveB, curveC, curveD;

    private void PrepareCurve(Vector3[] c)
    {
        curveFrom = c;
        Vector3 p0 = c[0], p1 = c[1], p2 = c[2], p3 = c[3];
        curveA = 2f * p1;
        curveB = p2 - p0;
        curveC = 2f * p0 - 5f * p1 + 4f * p2 - p3;
        curveD = 3f * p1 - p0 - 3f * p2 + p3;
    }

    public Vector3 SplinePositionAtPoint(float t)
    {
        if (!hasGeneratedList) GenereateSplineList();
        var c = controlPointVectors ?? throw new InvalidOperationException("Node '" + name + "' has no curve: no forward link and no stored control points");
        Vector3 result;
        if (linear) result = c[1] + (c[2] - c[1]) * t;
        else
        {
            if (!ReferenceEquals(c, curveFrom)) PrepareCurve(c);
            float t2 = t * t, t3 = t2 * t;
            result = 0.5f * (curveA + curveB * t + curveC * t2 + curveD * t3);
        }
        pos = result;
        return result;
    }

    public static Vector3 ReturnCatmullRom(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>
    /// The first point from <paramref name="currentLerpValue"/> on whose squared distance from
    /// <paramref name="currentPos"/> reaches <paramref name="minDistance"/>. Returns this node's
    /// reused record: read it before asking this node again.
    /// </summary>
    public SplinePosition NextSplinePos(Vector3 currentPos, float currentLerpValue, float minDistance)
    {
        float t = currentLerpValue;
        preAllocNewPos = SplinePositionAtPoint(t);
        while (t < LookAheadLimit && Vector3.DistanceSquared(preAllocNewPos, currentPos) < minDistance)
        {
            t += LookAheadStep;
            preAllocNewPos = SplinePositionAtPoint(t);
        }
        preAllocSplinePos.SetSplinePosition(preAllocNewPos, t);
        return preAllocSplinePos;
    }

    public void SetArtKitOwner(IArtKitOwner? newOwner, bool starterNode)
    {
        ownerKit = newOwner;
        isArtKitStartNode = starterNode;
    }

    public void SetUsed(bool newState)
    {
        if (newState)
        {
            if (isArtKitStartNode && ownerKit != null) ownerKit.SetEnabled(true);
        }
        else ownerKit?.SetEnabled(false);
    }
}
