/*
 * Checks Car.CarAheadIn, which looks a car up through the lists of cars kept per node, against
 * WalkAhead, a slow reference that searches the cars and the rows' children directly. A whole race
 * compares the two frame by frame, a staged scene settles exact ties, and two more tests copy,
 * move and destroy cars and nodes to see that the lists keep up. FiledByNode checks those lists,
 * so a broken list shows up apart from a wrong lookup. Ties go to the car met first, so the order
 * in which WalkAhead visits cars is part of the expected result.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Tests.RaceUI.Hud;
using LugnutRally.Game.Race;
using LugnutRally.Game.Tests.Track.ArtKits;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.Track;
using Xunit;

namespace LugnutRally.Game.Tests.Race.Rivals;

/// <summary>What a car sees ahead on a lane, asked of the cars filed by node, against a walk over every car and every row's children.</summary>
[Collection("Serial")]
public class TrafficLookAheadTests
{
    /// <summary>
    /// Each car is asked about its own lane and the lanes directly beside it, at three reaches,
    /// after every stepped frame. The counts at the end keep the test from passing on a race where
    /// hardly any car had another ahead.
    /// </summary>
    [Theory]
    [InlineData(1, 900)]
    [InlineData(7, 900)]
    public void Every_car_sees_what_a_walk_over_all_cars_and_rows_sees_through_a_race_with_traffic(int seed, int frames)
    {
        var level = RaceAllocationTests.TrafficLevel();
        var h = new ArtKitHarness(level.enviromentName, level.levelIndex, seed, l =>
        {
            l.untimed = true;
            l.target1Star = l.target2Star = l.target3Star = int.MaxValue;
        });
        var player = h.RunToGoUnbreakable();
        float cruise = Car.TrafficCruise(player);
        // The middle term is the distance needed to brake from cruising speed to a standstill,
        // v²/2a: at speed 20 and braking 10 it would be 400/20 = 20 units.
        float reach = Car.TrafficFollowDistance + cruise * cruise / (2f * Car.TrafficBrake) + Car.TrafficClearance;
        float[] reaches = [Car.TrafficClearance, reach, 2f * reach];
        int asked = 0, seen = 0, seenHanging = 0;
        var lanes = new Waypoint?[3];
        for (int f = 0; f < frames; f++)
        {
            h.Host.Step();
            // The player swipes once every 60 frames, left at frame 0, right at 60, left at 120,
            // so it keeps changing the node it is filed under.
            if (f % 60 == 0) player.SwipeLane((f / 60 & 1) == 0 ? Direction.Left : Direction.Right);
            FiledByNode();
            foreach (var car in Car.Live.ToArray())
            {
                if (!car.gameObject.activeInHierarchy || car.previousNode is not { } node) continue;
                lanes[0] = node;
                lanes[1] = node.nodeLeft;
                lanes[2] = node.nodeRight;
                foreach (var lane in lanes)
                {
                    if (lane == null) continue;
                    foreach (float r in reaches)
                    {
                        bool was = WalkAhead(car, lane, r, out var wasAhead, out float wasGap);
                        bool now = car.CarAheadIn(lane, r, out var ahead, out float gap);
                        asked++;
                        // The gaps are compared with no tolerance. A miss must match too: the walk
                        // then reports a null car and float.MaxValue, so the lookup has to do the
                        // same.
                        Assert.True((was, wasAhead, wasGap) == (now, ahead, gap),
                            $"frame {f}: {car.name} on {lane.name} within {r}: walk {was} {wasAhead?.name} {wasGap}, filed {now} {ahead?.name} {gap}");
                        if (!now) continue;
                        seen++;
                        if (ahead!.isObstacleCar) seenHanging++;
                    }
                }
            }
        }
        Assert.False(player.isFinished);
        // The race must have had cars behind one another, traffic among them, for the comparison to mean anything.
        Assert.True(seen > 5000 && seenHanging > 2000, $"asked {asked}, a car ahead {seen} times, traffic {seenHanging}");
    }

    /// <summary>
    /// Where the two tied cars hang; each value pits a different pair of steps in the walk's order
    /// against each other.
    /// </summary>
    public enum OnOneSpot { TwoUnderItsRow, OneUnderTheRowBeside, RacerAndTraffic }

    [Theory]
    [InlineData(OnOneSpot.TwoUnderItsRow, false)]        // the first child of the row
    [InlineData(OnOneSpot.TwoUnderItsRow, true)]
    [InlineData(OnOneSpot.OneUnderTheRowBeside, false)]  // the row's own children before the row beside's
    [InlineData(OnOneSpot.OneUnderTheRowBeside, true)]
    [InlineData(OnOneSpot.RacerAndTraffic, false)]       // the racer before traffic
    [InlineData(OnOneSpot.RacerAndTraffic, true)]
    public void Of_two_cars_exactly_as_far_ahead_the_one_the_walk_meets_first_is_taken(OnOneSpot spot, bool filedBackwards)
    {
        var h = new RaceHarness();
        h.RunToGo();
        ItemTemplates.Register();
        var row = h.Player.previousNode!;
        for (int i = 0; i < 12 && row.nodeForward != null; i++) row = row.nodeForward;
        var behind = row.nodeBackward!;
        // No frame is stepped once the cars are laid, so they stay on the nodes and positions set
        // by hand below.
        Car Laid(Waypoint under) =>
            EngineObject.Instantiate(ItemTemplates.Get("OBS_Car_Van"), under.RealPosition(), Quaternion.Identity, under.transform).GetComponent<Car>()!;
        var asker = Laid(behind);
        asker.previousNode = behind;
        Car first, second;
        switch (spot)
        {
            // Tuple elements are evaluated left to right, so first becomes the earlier child of
            // the row.
            case OnOneSpot.TwoUnderItsRow: (first, second) = (Laid(row), Laid(row)); break;
            // The car under the row beside is created first yet expected to lose, so creation
            // order cannot pass for the walk's order.
            case OnOneSpot.OneUnderTheRowBeside: (second, first) = (Laid(row.nodeLeft ?? row.nodeRight!), Laid(row)); break;
            default: (first, second) = (h.Logic.currentCars![1], Laid(row)); break;
        }
        // Filed either way round: only the walk's order may pick.
        foreach (var c in filedBackwards ? new[] { second, first } : [first, second]) c.previousNode = row;
        // One shared position makes the gaps identical, leaving only the visiting order to decide.
        first.transform.position = second.transform.position = row.RealPosition();
        first.currentSpeed = 10f;
        second.currentSpeed = 20f;

        bool was = WalkAhead(asker, behind, 50f, out var wasAhead, out float wasGap);
        Assert.True(asker.CarAheadIn(behind, 50f, out var ahead, out float gap));
        Assert.True(was);
        // The walk's own choice is checked as well, so the two cannot agree on the wrong car.
        Assert.Same(first, wasAhead);
        Assert.Same(first, ahead);
        Assert.Equal(wasGap, gap);
    }

    [Fact]
    public void A_copy_is_filed_under_its_own_node_and_leaves_the_files_when_destroyed()
    {
        var h = new RaceHarness();
        h.RunToGo();
        var rival = h.Logic.currentCars![1];
        var copy = EngineObject.Instantiate(rival.gameObject).GetComponent<Car>()!;
        FiledByNode();
        // The node lies outside the copied object, so the copy still refers to the very same node
        // and both cars must be listed there.
        Assert.Same(rival.previousNode, copy.previousNode);
        var elsewhere = rival.previousNode!.nodeForward!;
        copy.previousNode = elsewhere;
        FiledByNode();
        Assert.Contains(rival, Car.CarsOn(rival.previousNode!)!);
        Assert.DoesNotContain(copy, Car.CarsOn(rival.previousNode!)!);
        EngineObject.Destroy(copy.gameObject);
        h.Host.Step();
        FiledByNode();
        Assert.DoesNotContain(copy, Car.Live);
        // Either result is right: a node without cars may have no list at all, and another car may
        // have reached this one during the step.
        Assert.True(Car.CarsOn(elsewhere) is null || !Car.CarsOn(elsewhere)!.Contains(copy));
    }

    [Fact]
    public void A_copied_node_carries_only_the_copies_of_the_cars_under_it()
    {
        var h = new RaceHarness();
        h.RunToGo();
        ItemTemplates.Register();
        var row = h.Player.previousNode!;
        for (int i = 0; i < 12 && row.nodeForward != null; i++) row = row.nodeForward;
        var rival = h.Logic.currentCars![1];
        rival.previousNode = row;
        // A racer is filed under the node but is no part of it: a copy of the node has no cars.
        var bare = EngineObject.Instantiate(row.gameObject).GetComponent<Waypoint>()!;
        // This copy is taken before the van is laid under the row, while the rival is listed there
        // without being its child.
        Assert.Null(Car.CarsOn(bare));
        var van = EngineObject.Instantiate(ItemTemplates.Get("OBS_Car_Van"), row.RealPosition(), Quaternion.Identity, row.transform).GetComponent<Car>()!;
        van.previousNode = row;
        var rowCopy = EngineObject.Instantiate(row.gameObject).GetComponent<Waypoint>()!;
        var vanCopy = rowCopy.GetComponentInChildren<Car>()!;
        FiledByNode();
        // The van is a child of the copied row, so its reference to that row is redirected to the
        // copy.
        Assert.Same(rowCopy, vanCopy.previousNode);
        Assert.Equal([vanCopy], Car.CarsOn(rowCopy)!);
        // The order counts here: the racer comes before the traffic car, as in the walk.
        Assert.Equal([rival, van], Car.CarsOn(row)!);

        // Emptied and refilled, each node reads its own cars only.
        van.previousNode = row.nodeForward;
        Assert.True(Car.CarsOn(row) is null || !Car.CarsOn(row)!.Contains(van));
        Assert.Equal([vanCopy], Car.CarsOn(rowCopy)!);
        EngineObject.Destroy(vanCopy.gameObject);
        h.Host.Step();
        FiledByNode();
        Assert.Null(Car.CarsOn(rowCopy));
    }

    /// <summary>Every live car is filed once, under the node it last passed, and nothing else is.</summary>
    private static void FiledByNode()
    {
        int filed = 0;
        foreach (var c in Car.Live)
        {
            if (c.previousNode is not { } n) continue;
            filed++;
            Assert.True(Car.CarsOn(n) is { } on && on.Count(x => x == c) == 1, $"{c.name} is not filed under {n.name}");
        }
        var nodes = Car.Live.Select(c => c.previousNode).Where(n => n != null).Distinct();
        // The loop showed each car listed once under its node, so equal totals rule out extra
        // entries on those nodes: with 5 cars, one stale entry would give 6. Distinct keeps a node
        // shared by two cars from being summed twice.
        Assert.Equal(filed, nodes.Sum(n => Car.CarsOn(n!)!.Count));
    }

    /// <summary>The look ahead as it was: every car near, then each node's racers and the children of its rows.</summary>
    private static bool WalkAhead(Car self, Waypoint lane, float reach, out Car ahead, out float gap)
    {
        ahead = null!;
        gap = float.MaxValue;
        var me = self.transform.position;
        // A little slack, so rounding cannot drop a car right at the limit: reach 50 gives
        // 2500.251 instead of 2500. Car.InReach makes the exact decision later.
        float r2 = reach * reach * 1.0001f + 1e-3f;
        var near = Car.Live.Where(c => c != self && !c.IsDestroyed && Vector3.DistanceSquared(c.transform.position, me) <= r2).ToList();
        if (near.Count == 0) return false;
        // The last node of a road has no next one to aim at, so the car's own facing stands in.
        var dir = lane.nodeForward is { } f ? f.RealPosition() - lane.RealPosition() : self.transform.forward;
        // Normalising a zero-length direction would give NaN.
        if (dir.LengthSquared() < 1e-6f) return false;
        dir = Vector3.Normalize(dir);
        var cars = self.Session.Logic?.currentCars;
        // Holds the rough distance from the car to the node about to be visited, negative for one
        // already passed. With the car 10 past its node, nodes 20 apart and reach 35, it runs -10,
        // 10, 30, 50, so three nodes are visited.
        float along = -Vector3.Distance(me, lane.RealPosition());
        for (var n = lane; n != null && along <= reach; n = n.nodeForward)
        {
            if (n.nodeForward is { } next) along += Vector3.Distance(n.RealPosition(), next.RealPosition());
            else along = float.MaxValue;
            // Racers come before the row's children, which is what lets a racer win a tie with
            // traffic.
            if (cars != null)
                foreach (var c in cars)
                    if (c != null && c != self && c.previousNode == n) Closer(c, n == lane, me, dir, reach, ref ahead, ref gap);
            if (!near.Any(c => c.previousNode == n)) continue;
            // A car can hang under the row beside the node it last passed, so the neighbours'
            // children are searched too, after the node's own; previousNode decides whether it
            // counts.
            foreach (var under in new[] { n, n.nodeLeft, n.nodeRight })
            {
                if (under == null) continue;
                var t = under.transform;
                for (int i = 0; i < t.childCount; i++)
                    if (t.GetChild(i).gameObject.GetComponent<Car>() is { } c && c != self && c.previousNode == n && c.gameObject.activeSelf)
                        Closer(c, n == lane, me, dir, reach, ref ahead, ref gap);
            }
        }
        return ahead != null;
    }

    /// <summary>
    /// Keeps the nearest car so far. The comparison is strict, so after a gap of 12 another 12
    /// changes nothing while 11 takes over; with &lt;= the last car met would win ties.
    /// </summary>
    private static void Closer(Car c, bool sameNode, Vector3 me, Vector3 dir, float reach, ref Car ahead, ref float gap)
    {
        if (Car.InReach(c, sameNode, me, dir, reach, out float along) && along < gap)
        {
            ahead = c;
            gap = along;
        }
    }
}
