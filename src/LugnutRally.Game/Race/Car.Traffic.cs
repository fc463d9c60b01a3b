using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Track;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Game.Race;

/// <summary>Traffic cars: where they start, and the sidestep that keeps them out of what is ahead.</summary>
public sealed partial class Car
{
    /// <summary>A traffic car this close to the player (along a straight line) when placed would pop up in view: it is placed further on, or not at all.</summary>
    public const float TrafficMinPlayerDistance = 500f;

    /// <summary>The node <paramref name="a_distanceBack"/> units back from <paramref name="a_currentNode"/>, stopping short rather than overshooting.</summary>
    public static Waypoint FindBackwardOfsetForAI(float a_distanceBack, Waypoint a_currentNode)
    {
        var node = a_currentNode;
        while (node.nodeBackward is { } back)
        {
            float rest = a_distanceBack - Vector3.Distance(node.RealPosition(), back.RealPosition());
            if (rest <= 0f) break;
            a_distanceBack = rest;
            node = back;
        }
        return node;
    }

    /// <summary>Puts a traffic car laid under a node on its lane; false when it removed itself.</summary>
    private bool PlaceTraffic()
    {
        var row = transform.parent?.gameObject.GetComponent<Waypoint>();
        if (row == null) return false;
        previousNode = FindBackwardOfsetForAI(distanceToEndNode, row);
        nextNode = previousNode.nodeForward;
        var player = currentPlayer;
        if (player != null)
        {
            playersDistanceToEndNode = Vector3.Distance(player.transform.position, previousNode.RealPosition());
            if (playersDistanceToEndNode < TrafficMinPlayerDistance)
            {
                // Kits are laid about as far ahead as this rule asks, so removing every car that is
                // too close kept almost none: the car moves on along its lane, out of view, and is
                // removed only where the road built so far ends first.
                var ahead = TrafficNodeOutOfView(previousNode, player.transform.position, this);
                if (ahead == null)
                {
                    LaidItem.Remove(gameObject);
                    return false;
                }
                previousNode = ahead;
                nextNode = ahead.nodeForward;
                playersDistanceToEndNode = Vector3.Distance(player.transform.position, ahead.RealPosition());
            }
            // A player standing at the grid has no arrival time yet: it is reckoned at the speed the
            // player will drive, never by dividing by a standstill.
            float speed = player.currentSpeed > 1f ? player.currentSpeed : MathF.Max(player.maxSpeed, 1f);
            playerETAAtEndNode = playersDistanceToEndNode / speed;
            // Reckoned at the speed it will really drive, so it reaches its kit row with the player
            // and the kit's open lane stays open.
            distanceToEndNode = playerETAAtEndNode * TrafficCruise(player);
        }
        if (nextNode == null) return false;
        transform.SetParent(previousNode.transform, true);
        return true;
    }

    /// <summary>The first node from <paramref name="from"/> on along its lane at least the placing distance from <paramref name="player"/> that may carry traffic; null where the built road ends first.</summary>
    /// <remarks>Cars moved on together would meet on the same node: a node is taken only with its own
    /// lane free and another lane of its row open, so moved cars never wall off the road.</remarks>
    public static Waypoint? TrafficNodeOutOfView(Waypoint from, Vector3 player, Car? mover = null)
    {
        const int MaxNodes = 160;
        var n = from;
        for (int i = 0; i < MaxNodes && n != null; i++, n = n.nodeForward)
        {
            if (n.nodeForward == null) return null;
            if (n.noObstacles || n.midAirNode || Vector3.Distance(player, n.RealPosition()) < TrafficMinPlayerDistance) continue;
            if (mover == null) return n;
            if (mover.LaneBusy(n)) continue;
            if (mover.RowLeavesLaneOpen(n)) return n;
        }
        return null;
    }

    /// <summary>Another lane of <paramref name="n"/>'s row is free of cars and of the rocks and blocks laid near it.</summary>
    /// <remarks>A car parked beside a rock row would otherwise close the road: its own row
    /// looked open while the obstacle sat on the next row.</remarks>
    private bool RowLeavesLaneOpen(Waypoint n)
    {
        var at = n.RealPosition();
        for (var l = n.nodeLeft; l != null; l = l.nodeLeft)
            if (!LaneBusy(l) && !SomethingNear(l, at, TrafficClearance, false)) return true;
        for (var r = n.nodeRight; r != null; r = r.nodeRight)
            if (!LaneBusy(r) && !SomethingNear(r, at, TrafficClearance, false)) return true;
        return false;
    }

    /// <summary>How far ahead and behind a lane must be clear for a traffic car to take it: a long car's length.</summary>
    public const float TrafficClearance = 10f;

    /// <summary>
    /// A car (<paramref name="carsOnly"/>) or also an active obstacle rides on <paramref name="lane"/>
    /// within <paramref name="reach"/> of <paramref name="at"/>.
    /// </summary>
    /// <remarks>Judged by where things are, not by the node they hang under: nodes lie far apart on
    /// some roads, so a car one node back may still be right at this one's tail.</remarks>
    private bool SomethingNear(Waypoint lane, Vector3 at, float reach, bool carsOnly)
    {
        // Cars and rows hang under the node they last passed, behind where they stand: the walk back
        // takes the first node out of reach too, the walk ahead stops at it.
        for (var n = lane; n != null; n = n.nodeBackward)
        {
            if (NearOn(n, at, reach, carsOnly)) return true;
            if (Vector3.Distance(n.RealPosition(), at) > reach) break;
        }
        for (var n = lane.nodeForward; n != null && Vector3.Distance(n.RealPosition(), at) <= reach; n = n.nodeForward)
            if (NearOn(n, at, reach, carsOnly)) return true;
        return false;
    }

    private bool NearOn(Waypoint n, Vector3 at, float reach, bool carsOnly)
    {
        var cars = Session.Logic?.currentCars;
        if (cars != null)
            foreach (var c in cars)
                if (c != null && c != this && c.previousNode == n && Vector3.Distance(c.transform.position, at) < reach) return true;
        var t = n.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var go = child.gameObject;
            if (!go.activeSelf || Vector3.Distance(child.position, at) >= reach) continue;
            if (go.GetComponent<Car>() is { } other && other != this) return true;
            if (!carsOnly && go.GetComponent<Obstacle>() is { isActive: true }) return true;
        }
        return false;
    }

    /// <summary>A lane a traffic car may step into: nobody level with it, a car's length clear ahead and behind, the player included, and nobody coming up behind too fast to react.</summary>
    public bool LaneClearForSidestep(Waypoint lane) => !LaneTaken(lane) && !SomethingNear(lane, transform.position, TrafficClearance, true) && !CarClosingIn(lane);

    /// <summary>Seconds a faster car coming up behind must have, beyond a car's length, before a traffic car pulls out in front of it.</summary>
    public const float TrafficPullOutTime = 1.2f;

    /// <summary>A racing car on <paramref name="lane"/> behind this one would close the last car's length within <see cref="TrafficPullOutTime"/>.</summary>
    /// <remarks>A car's length is no room at all to a player driving half as fast again: traffic
    /// stepping out that close is a cut-in nobody can swerve round.</remarks>
    private bool CarClosingIn(Waypoint lane)
    {
        var cars = Session.Logic?.currentCars;
        if (cars == null) return false;
        var me = transform.position;
        foreach (var c in cars)
        {
            if (c == null || c == this || c.previousNode == null) continue;
            float closing = c.currentSpeed - currentSpeed;
            if (closing <= 0f) continue;
            float reach = TrafficClearance + closing * TrafficPullOutTime;
            var them = c.transform.position;
            float d = Vector3.Distance(them, me);
            if (d > reach) continue;
            for (var n = lane; n != null; n = n.nodeBackward)
            {
                if (c.previousNode == n) return true;
                if (Vector3.Distance(n.RealPosition(), me) > reach) break;
            }
        }
        return false;
    }

    /// <summary>Another car drives on <paramref name="lane"/> within a long car's length either way (nodes lie closer than that on some roads).</summary>
    private bool LaneBusy(Waypoint lane)
    {
        const float Reach = 10f;
        if (TakenAt(lane)) return true;
        float along = 0f;
        for (var n = lane; n.nodeForward is { } f && along < Reach; n = f)
        {
            along += Vector3.Distance(n.RealPosition(), f.RealPosition());
            if (TakenAt(f)) return true;
        }
        along = 0f;
        for (var n = lane; n.nodeBackward is { } b && along < Reach; n = b)
        {
            along += Vector3.Distance(n.RealPosition(), b.RealPosition());
            if (TakenAt(b)) return true;
        }
        return false;
    }

    /// <summary>Traffic cruises at half the player's top speed.</summary>
    public static float TrafficCruise(Car player) => player.maxSpeed * 0.5f;

    /// <summary>How hard a traffic car brakes to stay behind a slower car (units per second, each second).</summary>
    public const float TrafficBrake = 60f;

    /// <summary>Centre to centre, how far a traffic car stays behind the car it follows: two long half-cars and a gap.</summary>
    public const float TrafficFollowDistance = 12f;

    /// <summary>A traffic car steps out past a slow car at most this often (seconds), so two blocked lanes never make it weave.</summary>
    public const float TrafficSidestepInterval = 1f;

    /// <summary>
    /// This frame's speed for a traffic car: its cruise, or no faster than it can brake to the speed of a
    /// slower car ahead in its lane within the gap left. Where a side lane is clear it steps out instead.
    /// </summary>
    private void DriveTraffic(float cruise, float dt)
    {
        float want = cruise;
        float reach = TrafficFollowDistance + cruise * cruise / (2f * TrafficBrake) + TrafficClearance;
        if (previousNode is { } lane && CarAheadIn(lane, reach, out var ahead, out float gap) && ahead.currentSpeed < cruise)
        {
            bool stepped = Time.time - lastLaneChangeTime >= TrafficSidestepInterval && SidestepPast(reach);
            if (!stepped)
            {
                float room = gap - TrafficFollowDistance;
                if (room <= 0f)
                {
                    // Already at its tail (the car ahead stopped dead, or cut in): match it at once.
                    currentSpeed = MathF.Min(currentSpeed, ahead.currentSpeed);
                    want = ahead.currentSpeed;
                }
                else want = MathF.Min(cruise, ahead.currentSpeed + MathF.Sqrt(2f * TrafficBrake * room));
            }
        }
        if (currentSpeed < want) currentSpeed = MathF.Min(currentSpeed + dt * 50f, want);
        else currentSpeed = MathF.Max(want, currentSpeed - dt * (want < cruise ? TrafficBrake : 10f));
    }

    /// <summary>Steps into a side lane clear beside the car and far enough ahead to get past (twice <paramref name="reach"/>).</summary>
    private bool SidestepPast(float reach)
    {
        var prev = previousNode!;
        var left = prev.nodeLeft is { } l && LaneClearForSidestep(l) && !CarAheadIn(l, 2f * reach, out _, out _) ? l : null;
        var right = prev.nodeRight is { } r && LaneClearForSidestep(r) && !CarAheadIn(r, 2f * reach, out _, out _) ? r : null;
        if (left == null && right == null) return false;
        bool goLeft = left != null && (right == null || GameRandom.Range(0, 2) == 0);
        return goLeft ? ChangeLane(left!, Direction.Left) : ChangeLane(right!, Direction.Right);
    }

    /// <summary>The nearest car (any kind) ahead of this one on <paramref name="lane"/> within <paramref name="reach"/>, and how far ahead it is along the road.</summary>
    internal bool CarAheadIn(Waypoint lane, float reach, out Car ahead, out float gap)
    {
        ahead = null!;
        gap = float.MaxValue;
        var me = transform.position;
        var dir = lane.nodeForward is { } f ? f.RealPosition() - lane.RealPosition() : transform.forward;
        if (dir.LengthSquared() < 1e-6f) return false;
        dir = Vector3.Normalize(dir);
        var cars = Session.Logic?.currentCars;
        var nodeAt = lane.RealPosition();
        // Measured along the lane, not as the crow flies: the road may bend back on itself.
        float along = -Vector3.Distance(me, nodeAt);
        for (var n = lane; n != null && along <= reach; n = n.nodeForward)
        {
            if (n.nodeForward is { } next)
            {
                var nextAt = next.RealPosition();
                along += Vector3.Distance(nodeAt, nextAt);
                nodeAt = nextAt;
            }
            else along = float.MaxValue;
            if (CarsOn(n) is not { } on) continue;
            bool first = n == lane;
            // Of two cars exactly as far off, the one met first is taken: an earlier node's, then on this
            // node the racers in grid order, then traffic by where it hangs among the node's rows.
            bool takenHere = false;
            int aheadOrder = 0;
            foreach (var c in on)
            {
                if (c == this) continue;
                int order = GridOrder(cars, c);
                // Traffic hangs under the node it last passed, which after a lane change is still the old
                // lane's: a car hanging under a row beside counts too.
                if (order == NotRacing && (!c.gameObject.activeSelf || !HangsBeside(c, n))) continue;
                if (!InReach(c, first, me, dir, reach, out float d) || d > gap) continue;
                if (d == gap && !(takenHere && MetBefore(c, order, ahead, aheadOrder, n))) continue;
                ahead = c;
                gap = d;
                takenHere = true;
                aheadOrder = order;
            }
        }
        return ahead != null;
    }

    private const int NotRacing = int.MaxValue;

    /// <summary>Where <paramref name="c"/> stands in <paramref name="cars"/>, or <see cref="NotRacing"/>.</summary>
    private static int GridOrder(Car[]? cars, Car c)
    {
        if (cars == null) return NotRacing;
        for (int i = 0; i < cars.Length; i++)
            if (ReferenceEquals(cars[i], c)) return i;
        return NotRacing;
    }

    /// <summary>On one node, a racer is met before traffic, racers in grid order, traffic in the rows' order.</summary>
    private static bool MetBefore(Car c, int order, Car other, int otherOrder, Waypoint n) =>
        order != otherOrder ? order < otherOrder : order == NotRacing && RowOrder(c, n) < RowOrder(other, n);

    private static bool HangsBeside(Car c, Waypoint n)
    {
        var under = c.transform.parent;
        return under != null && (under == n.transform || under == n.nodeLeft?.transform || under == n.nodeRight?.transform);
    }

    /// <summary>Where <paramref name="c"/> hangs among the rows of <paramref name="n"/>: its own row's children first, then the left row's, then the right's.</summary>
    private static int RowOrder(Car c, Waypoint n)
    {
        var t = c.transform;
        var under = t.parent!;
        int row = under == n.transform ? 0 : under == n.nodeLeft?.transform ? 1 : 2;
        int i = 0;
        while (i < under.childCount && under.GetChild(i) != t) i++;
        return row * 1_000_000 + i;
    }

    /// <summary>A car on this car's own node no further ahead than this along the lane is level with it, not in front.</summary>
    private const float LevelTolerance = 0.05f;

    /// <summary><paramref name="c"/> is ahead within <paramref name="reach"/>, <paramref name="along"/> off.</summary>
    /// <param name="sameNode">The car hangs under this car's own node and may be behind it; further nodes are ahead by the lane's order.</param>
    internal static bool InReach(Car c, bool sameNode, Vector3 me, Vector3 dir, float reach, out float along)
    {
        along = 0f;
        var at = c.transform.position;
        // Two cars on one spot differ by rounding (the one updated first this frame already sits on
        // the road, the other not yet): a bare sign test made one of them brake or swerve for the other.
        if (sameNode && Vector3.Dot(at - me, dir) <= LevelTolerance) return false;
        // Straight across a bend is never longer than along it: a car judged too near brakes early.
        along = Vector3.Distance(at, me);
        return along <= reach;
    }

    /// <summary>A lane counts as taken where a car drives on it level with this one (a node either way).</summary>
    public bool LaneTaken(Waypoint lane) => TakenAt(lane.nodeBackward) || TakenAt(lane) || TakenAt(lane.nodeForward);

    private bool TakenAt(Waypoint? n)
    {
        if (n == null) return false;
        var cars = Session.Logic?.currentCars;
        if (cars != null)
            foreach (var c in cars)
                if (c != null && c != this && c.previousNode == n) return true;
        // Traffic rides under the node it last passed.
        var t = n.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.GetComponent<Car>() is { } other && other != this && other.previousNode == n) return true;
        return false;
    }
}
