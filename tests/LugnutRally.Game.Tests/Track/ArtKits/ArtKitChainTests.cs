/*
 * Tests the endless track, which is built from a pool of twenty kits placed one after another and
 * reused as the player advances. The chain tests load a race through ArtKitHarness, then move cars
 * by hand: marking a kit's entry row as used makes the manager show, hide and place kits. Slot
 * translates the running number of a kit into its pool index. The template test needs no race; it
 * instantiates each theme and shape in an empty scene and probes the road under its nodes.
 */
using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Track;
using LugnutRally.Game.Track.ArtKits;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ArtKits;

[Collection("Serial")]
public class ArtKitChainTests
{
    /// <summary>
    /// Maps the k-th kit of the race to its pool slot. The first twenty map to themselves, then
    /// slots 1 to 19 repeat and slot 0 is left out: 20 gives 1, 38 gives 19 and 39 gives 1 again.
    /// </summary>
    private static int Slot(int k) => k < 20 ? k : 1 + (k - 1) % 19;

    /// <summary>What the player's car does when it passes onto a kit's entry row.</summary>
    private static void PlayerReaches(ArtKit kit)
    {
        var player = LugnutRally.Game.Race.Car.currentPlayer!;
        // Set before the row is marked used, so that whatever SetUsed triggers already finds the
        // player on this kit.
        player.previousNode = kit.startWaypoint;
        kit.startWaypoint!.SetUsed(true);
    }

    [Fact]
    public void The_race_starts_with_kits_0_to_7_shown_and_kit_8_placed_hidden()
    {
        var h = new ArtKitHarness("Game_Endless", 3);
        var pool = h.Pool;
        Assert.Equal(20, pool.Length);
        Assert.Equal(Enumerable.Range(0, 20), pool.Select(k => k.index));
        for (int i = 0; i < 8; i++) Assert.True(pool[i].IsInUse() && pool[i].gameObject.activeSelf, "kit " + i);
        Assert.False(pool[8].IsInUse());
        // Kit 8 is already joined to the chain while still hidden, so it can be shown later
        // without being placed first.
        Assert.Same(pool[7], pool[8].previousKit);
        // Each shown kit knows the kit joined behind it, so the next update leaves them be.
        for (int i = 0; i < 8; i++) Assert.Same(pool[i + 1], pool[i].nextKit);
        Assert.Null(pool[8].nextKit);
        // Slots 9 and up have not been placed yet, so they have no predecessor.
        for (int i = 9; i < 20; i++) Assert.Null(pool[i].previousKit);
        // The start row is three nodes into the first kit (room for three rows behind), and slot 0 went to the middle lane.
        var master = WaypointMaster.instance!;
        Assert.Same(pool[0].startWaypoint!.nodeForward!.nodeForward!.nodeForward!.nodeRight, master.startNodes[1]);
        Assert.Equal(2, h.Pool[0].startWaypoint!.nodeForward!.nodeForward!.nodeRight!.lane);
    }

    [Fact]
    public void Reaching_each_kit_keeps_the_chain_depth_plus_one_ahead_hides_two_behind_and_reuses_from_slot_1()
    {
        var h = new ArtKitHarness("Game_Endless", 3);
        var pool = h.Pool;
        int depth = Global.kitDepth;
        // Forty-five kits take the chain round the pool more than twice, so slots are reused while
        // the rules are checked.
        for (int k = 1; k <= 45; k++)
        {
            int cur = Slot(k);
            PlayerReaches(pool[cur]);
            for (int a = 0; a < depth; a++) Assert.True(pool[Slot(k + a)].IsInUse(), $"at kit {k}, kit {k + a} is shown");
            var last = pool[Slot(k + depth)];
            // One kit beyond the last shown one is placed ahead of time, its origin exactly on the
            // end point of the kit before it.
            var placed = pool[Slot(k + depth + 1)];
            Assert.Same(last, placed.previousKit);
            Assert.Equal(last.endPoint!.position, placed.transform.position);
            // Skipped for kit 1, where k - 2 would be -1 and no valid slot.
            if (k >= 2) Assert.False(pool[Slot(k - 2)].IsInUse(), $"at kit {k}, kit {k - 2} is hidden");
            // In use are the kit just left, the current one and the depth kits after it. With a
            // depth of 7, reaching kit 1 leaves kits 0 to 8 shown, which is nine.
            Assert.Equal(depth + 1 + (k >= 1 ? 1 : 0), pool.Count(p => p.IsInUse()));
        }
        // The 21st kit placed is slot 1 again, behind slot 19; slot 0 is never reused.
        Assert.Same(pool[19], pool[1].previousKit);
        Assert.False(pool[0].IsInUse());
    }

    [Fact]
    public void A_rival_reaching_a_kit_far_from_the_player_shows_it_but_moves_no_kit()
    {
        var h = new ArtKitHarness("Game_Endless", 3);
        var pool = h.Pool;
        // Kit 2 was hidden again when the player reached kit 4, so a rival arriving there has to
        // turn it back on.
        for (int k = 1; k <= 12; k++) PlayerReaches(pool[k]);
        // ToArray takes the positions now; a lazy query would read them after the rivals had moved
        // and compare them with themselves.
        var before = pool.Select(p => p.transform.position).ToArray();
        var inUse = pool.Select(p => p.IsInUse()).ToArray();
        // A rival far behind, then one far ahead, crosses an entry row.
        var rival = LugnutRally.Game.Race.GameLogic.instance!.currentCars![1];
        foreach (int k in new[] { 2, 19 })
        {
            rival.previousNode = pool[k].startWaypoint;
            pool[k].startWaypoint!.SetUsed(true);
        }
        Assert.Equal(before, pool.Select(p => p.transform.position));
        Assert.True(pool[2].IsInUse() && pool[19].IsInUse());
        for (int i = 0; i < pool.Length; i++) if (i != 2 && i != 19) Assert.Equal(inUse[i], pool[i].IsInUse());
    }

    [Fact]
    public void Connected_kits_meet_exit_row_to_entry_row_with_symmetric_links()
    {
        var h = new ArtKitHarness("Cinder Strand", 25);
        var pool = h.Pool;
        for (int k = 1; k <= 30; k++)
        {
            PlayerReaches(pool[Slot(k)]);
            var a = pool[Slot(k)];
            var b = pool[Slot(k + 1)];
            Waypoint? exit = a.endWaypoint, entry = b.startWaypoint;
            int lanes = 0;
            // Walks both rows from left to right in step and stops when either runs out. Three
            // lanes counted and both ends null together prove that the rows are equally wide.
            for (; exit != null && entry != null; exit = exit.nodeRight, entry = entry.nodeRight, lanes++)
            {
                Assert.Same(entry, exit.nodeForward);
                Assert.Same(exit, entry.nodeBackward);
                Assert.True(Vector3.Distance(exit.RealPosition(), entry.RealPosition()) < 1e-3f, $"kit {k}: exit and entry lane {lanes + 1} apart by {Vector3.Distance(exit.RealPosition(), entry.RealPosition())}");
                // For unit directions this allows a bend of about 2.6 degrees at the joint.
                Assert.True(Vector3.Dot(exit.transform.forward, entry.transform.forward) > 0.999f);
            }
            Assert.Equal(3, lanes);
            Assert.Null(exit);
            Assert.Null(entry);
        }
    }

    [Fact]
    public void Every_kit_template_keeps_its_nodes_on_its_road_and_starts_and_ends_level()
    {
        var rt = Runtime();
        LugnutRally.Game.Authoring.ArtKitsCatalog.Register();
        foreach (var theme in LugnutRally.Game.Authoring.ArtKitsThemes.All)
            foreach (var shape in LugnutRally.Game.Authoring.ArtKitsCatalog.Shapes)
            {
                var kit = EngineObject.Instantiate(LugnutRally.Game.Authoring.ArtKitsCatalog.Kit(theme, shape));
                var art = kit.GetComponent<ArtKit>()!;
                Assert.NotNull(art.endPoint);
                Assert.Equal(0f, art.endPoint!.up.Y - 1f, 3);
                foreach (var w in kit.GetComponentsInChildren<Waypoint>(true))
                {
                    // Probed a hair inside the kit: the entry and exit rows sit on its edges.
                    var inward = w.transform.forward * (w.nodeForward == null || w.nodeForward.midAirNode ? -0.05f : 0.05f);
                    // The ray starts 3 units above the node and reaches 40 down, hitting the
                    // ground layer alone.
                    bool hit = LugnutRally.Engine.Physics.Physics.Raycast(w.RealPosition() + inward + Vector3.UnitY * 3f, -Vector3.UnitY, out var ground, 40f, 1 << Global.groundLayer);
                    // In the air over the gap, except the landing node, which is back on the road.
                    if (w.midAirNode && w.nodeForward is { midAirNode: true })
                    {
                        // Finding no ground is fine in mid-air; ground that is found must lie more
                        // than half a unit below the node.
                        if (hit) Assert.True(ground.point.Y < w.RealPosition().Y - 0.5f, kit.name + " " + w.name + " flies above the road");
                        continue;
                    }
                    Assert.True(hit, kit.name + " " + w.name + " has no road under it");
                    Assert.True(MathF.Abs(ground.point.Y - w.RealPosition().Y) < 0.12f, kit.name + " " + w.name + " is " + (w.RealPosition().Y - ground.point.Y) + " off the road");
                }
                Assert.All(RowOf(art.startWaypoint), w => Assert.True(w.linear && w.isArtKitStartNode && ReferenceEquals(w.ownerKit, art)));
                Assert.All(RowOf(art.endWaypoint), w => Assert.True(w.linear && !w.isArtKitStartNode && ReferenceEquals(w.ownerKit, art)));
                // Removed at once, so the next kit's rays cannot hit the road of this one.
                EngineObject.DestroyImmediate(kit);
            }
        _ = rt;
    }

    /// <summary>
    /// Collects a row by following nodeRight, so it must be given the leftmost node; a row of other
    /// than three lanes fails here.
    /// </summary>
    private static List<Waypoint> RowOf(Waypoint? left)
    {
        var list = new List<Waypoint>();
        for (var w = left; w != null; w = w.nodeRight) list.Add(w);
        Assert.Equal(3, list.Count);
        return list;
    }

    private static LugnutRally.Engine.Hosting.Runtime Runtime()
    {
        RaceHarness.ResetStatics();
        var rt = LugnutRally.Engine.Hosting.Runtime.StartNew();
        rt.Scenes.Register("KitTest", _ => { });
        rt.Scenes.LoadImmediately("KitTest");
        return rt;
    }
}
