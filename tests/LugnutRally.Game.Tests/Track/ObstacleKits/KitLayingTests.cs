/*
 * Checks how the obstacle manager turns kits into items on the road: row spacing, height, facing,
 * the node an item hangs on, and when the next kit may start. A typical test builds a fixture
 * track, makes a kit from row strings (one letter per lane, then squared distance and height),
 * lays it from a node and measures the items. With lowPriority on, rows come one per frame and the
 * host must be stepped; with it off, the kit is laid within the call. Tests that chain kits run
 * StartObstacleSpawn with disableObstacles set, which prepares the manager without laying, then
 * swap in their own set and start the coroutines by hand.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Track;
using LugnutRally.Game.Track.ObstacleKits;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ObstacleKits;

/// <summary>
/// The tests write to Global.CurrentLevelInfo, so they must not run beside other classes that do; a
/// shared xUnit collection runs its classes one after another.
/// </summary>
[Collection("Serial")]
public class KitLayingTests
{
    [Fact]
    public void One_row_is_laid_per_frame_and_the_kit_ends_on_its_last_node()
    {
        using var f = new ObstacleFixture();
        var kit = ObstacleFixture.Kit("Line", ("n..", 100f, 1f), ("n..", 100f, 1f), ("n..", 100f, 1f), ("n..", 100f, 1f), ("n..", 100f, 1f));
        f.Lay(kit, f.Lanes[0][2]);
        // The first row is laid inside the call; each further row waits for a frame of its own.
        Assert.Single(f.Items());
        var counts = new List<int>();
        for (int frame = 0; frame < 8; frame++)
        {
            f.Host.Step();
            counts.Add(f.Items().Count);
        }
        // The count may stand still for a frame but must never jump by two or fall.
        Assert.All(counts.Zip(counts.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
        Assert.Equal(5, counts[^1]);
        // Four counts below five fit a run such as 1, 2, 3, 4, 5, 5, 5, 5: no frame is wasted
        // between rows, and none brings a row early.
        Assert.Equal(4, counts.Count(c => c < 5));
        Assert.False(f.Manager.isBusy);
        // Five rows 10 units apart from node 2 (z = 20) end at z = 70, where node 6's curve meets node 7.
        Assert.InRange(f.Manager.lastUsedWaypoint!.index, 6, 7);
        // Lane numbers count from 1 while the fixture's array counts from 0, so Lanes[0] is lane
        // 1.
        Assert.Equal(1, f.Manager.lastUsedWaypoint.lane);
        var zs = f.Items().Select(i => i.transform.position.Z).OrderBy(z => z).ToArray();
        // The first row stands one spacing past the start node: 20 + √100 = 30. Places along a
        // curve are found in steps of 0.05 of a node, here 0.5 units, hence the tolerance of 0.6.
        for (int i = 0; i < zs.Length; i++) Assert.Equal(30f + i * 10f, zs[i], 0.6f);
    }

    [Fact]
    public void Without_low_priority_a_whole_kit_is_laid_at_once()
    {
        using var f = new ObstacleFixture();
        f.Manager.lowPriority = false;
        var kit = ObstacleFixture.Kit("Line", ("n..", 100f, 1f), ("n..", 100f, 1f), ("n..", 100f, 1f));
        f.Lay(kit, f.Lanes[0][2]);
        // No frame has been stepped since Lay, so all three rows come from the call itself.
        Assert.Equal(3, f.Items().Count);
        Assert.False(f.Manager.isBusy);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_three_lanes_of_a_row_stand_level_whatever_the_difficulty(float difficulty)
    {
        // Long nodes, so the first row stays on the start node's curve (crossing to the next drops the multiplier).
        using var f = new ObstacleFixture(length: 20, spacing: 20f);
        Global.CurrentLevelInfo.difficulty = difficulty;
        f.Manager.lowPriority = false;
        var kit = ObstacleFixture.Kit("Rows", ("nnn", 144f, 1f), ("nnn", 144f, 1f), ("nnn", 144f, 1f));
        f.Lay(kit, f.Lanes[0][2]);
        // Grouping by Z to a tenth makes a lane that stands ahead of or behind its neighbours a
        // row of its own, and the count of three then fails.
        var rows = f.Items().GroupBy(i => MathF.Round(i.transform.position.Z, 1)).ToList();
        Assert.Equal(3, rows.Count);
        // The three lanes are 4 units apart around X = 0, so each row must hold one item per lane.
        Assert.All(rows, r => Assert.Equal([-4f, 0f, 4f], r.Select(i => i.transform.position.X).OrderBy(x => x).Select(x => MathF.Round(x, 2))));
        // Harder levels pack the rows closer: spacing 12 × √multiplier (to the next 0.05 of a node).
        float spacing = MathF.Sqrt(144f * (1f + (difficulty - 0.5f) * -0.5f));
        var zs = rows.Select(r => r.Key).OrderBy(z => z).ToArray();
        // The start node 2 lies at 2 × 20 = 40, and a row may overshoot by one step of 0.05 × 20 =
        // 1 unit. At difficulty 0 the spacing is √(144 × 1.25) ≈ 13.42, so the first row must lie
        // between about 53.4 and 54.4.
        Assert.InRange(zs[0] - 40f - spacing, -0.01f, 1.01f);
    }

    /// <summary>
    /// The multiplier is 1 − (difficulty − 0.5) × 0.5, so difficulty 0 gives 1.25 and difficulty 1
    /// gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.25f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0.75f)]
    public void The_spacing_multiplier_follows_the_level_difficulty(float difficulty, float multiplier)
    {
        using var f = new ObstacleFixture(length: 4);
        Global.CurrentLevelInfo.difficulty = difficulty;
        // The multiplier is worked out even when nothing is laid, so a track of four nodes is
        // enough.
        f.Manager.disableObstacles = true;
        f.Manager.StartObstacleSpawn(f.Lanes[0][0]);
        Assert.Equal(multiplier, f.Manager.distanceMultiplier, 5);
    }

    [Fact]
    public void Items_settle_on_the_ground_at_their_height_attached_to_their_node_facing_the_oncoming_cars()
    {
        using var f = new ObstacleFixture();
        f.Manager.lowPriority = false;
        var kit = ObstacleFixture.Kit("Mixed", ("Rn.", 100f, 0f));
        // Kit gives one height to all lanes of a row. Raising only lane 2 afterwards shows that
        // each item takes the height of its own lane.
        kit.lane2Height[0] = 1f;
        f.Lay(kit, f.Lanes[0][2]);
        var rock = f.Items().Single(i => i.name.StartsWith("OBS_Rock02_1L_UB", StringComparison.Ordinal));
        var nut = f.Items().Single(i => i.name.StartsWith("Pickup_Lugnut_01", StringComparison.Ordinal));
        Assert.Equal(0f, rock.transform.position.Y, 3);
        Assert.Equal(1f, nut.transform.position.Y, 3);
        // Ten units on from node 2 is node 3, and each item hangs on the node of its own lane, not
        // on that of the lane the kit was started from.
        Assert.Same(f.Lanes[0][3], rock.transform.parent!.gameObject.GetComponent<Waypoint>());
        Assert.Same(f.Lanes[1][3], nut.transform.parent!.gameObject.GetComponent<Waypoint>());
        // The road runs along +Z, so the item's forward points back down it (−Z), at the cars.
        Assert.True(Vector3.Dot(rock.transform.forward, -Vector3.UnitZ) > 0.999f, rock.transform.forward.ToString());
        Assert.True(Vector3.Dot(rock.transform.up, Vector3.UnitY) > 0.999f);
    }

    [Theory]
    [InlineData(5, false)] // the last node built so far: nothing ahead yet
    [InlineData(4, true)]  // a kit's exit node, lying on the next kit's entry node
    public void An_item_on_a_node_with_no_way_ahead_to_read_still_faces_the_oncoming_cars(int node, bool exitOnEntry)
    {
        // The road runs along +X here (short enough to stay over the ground): an item left unturned would lie across it.
        using var f = new ObstacleFixture(length: 6, spacing: 3f, tweak: lanes =>
        {
            foreach (var lane in lanes)
            {
                foreach (var w in lane)
                {
                    var p = w.transform.position;
                    // A quarter turn about the Y axis: a node at (0, y, 30) goes to (30, y, 0), so
                    // the road that ran along +Z now runs along +X.
                    w.transform.position = new Vector3(p.Z, p.Y, -p.X);
                }
                // Runs after the whole lane is turned, since it copies node 5's final place. With
                // both nodes on one spot, the step from 4 to 5 has no length and gives no
                // direction.
                if (exitOnEntry) lane[4].transform.position = lane[5].transform.position;
            }
        });
        f.Manager.lowPriority = false;
        // √0.01 is 0.1 units, so the row stays on the node it starts from, which is the one under
        // test.
        f.Lay(ObstacleFixture.Kit("AtEnd", ("V..", 0.01f, 0f)), f.Lanes[0][node]);
        var van = f.Items().Single();
        Assert.Same(f.Lanes[0][node], van.transform.parent!.gameObject.GetComponent<Waypoint>());
        Assert.True(Vector3.Dot(van.transform.forward, -Vector3.UnitX) > 0.999f, van.transform.forward.ToString());
    }

    [Fact]
    public void An_item_over_no_ground_stays_where_it_was_made_unturned()
    {
        using var f = new ObstacleFixture();
        f.Manager.lowPriority = false;
        // A mask with only layer 20 leaves the fixture's ground out, so the search for ground
        // under the item finds nothing.
        f.Manager.groundLayer = 1 << 20;
        f.Lay(ObstacleFixture.Kit("One", ("R..", 100f, 0f)), f.Lanes[0][2]);
        var rock = f.Items().Single();
        // Items are made 2 units above their node and then brought down. With no ground to settle
        // on, both the height and the identity rotation stay as they were at creation.
        Assert.Equal(ObstacleFixture.NodeHeight + 2f, rock.transform.position.Y, 3);
        Assert.Equal(Quaternion.Identity, rock.transform.rotation);
    }

    /// <summary>
    /// The limit lies between the first two cases: at height 1 the shadow still shows, at 1.5 it is
    /// off.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.5f, false)]
    [InlineData(4f, false)]
    public void A_raised_pickup_casts_no_shadow(float height, bool shadowShown)
    {
        using var f = new ObstacleFixture();
        f.Manager.lowPriority = false;
        f.Lay(ObstacleFixture.Kit("Air", ("n..", 100f, height)), f.Lanes[0][2]);
        var nut = f.Items().Single();
        Assert.Equal(shadowShown, nut.GetComponent<PickupShadow>()!.shadow!.activeSelf);
        // Hiding the shadow must not change where the pickup itself hangs.
        Assert.Equal(height, nut.transform.position.Y, 3);
    }

    [Fact]
    public void On_split_lane_nodes_only_pickups_appear()
    {
        // Nodes 3 to 7 are marked in all three lanes. The rows fall 10, 20 and 30 units past node
        // 2, so on nodes 3, 4 and 5, all inside the marked stretch.
        using var f = new ObstacleFixture(tweak: lanes => { foreach (var lane in lanes) for (int i = 3; i < 8; i++) lane[i].isSplitLane = true; });
        f.Manager.lowPriority = false;
        // Of the nine letters, only the four pickups are left: n from the first row, both n from
        // the second and d from the third. R, j, V, C and U are dropped one by one; their rows
        // still stand.
        f.Lay(ObstacleFixture.Kit("Split", ("Rnj", 100f, 0f), ("nVn", 100f, 0f), ("dCU", 100f, 0f)), f.Lanes[0][2]);
        Assert.Equal(["Pickup_BoostPad_01 (Clone)", "Pickup_Lugnut_01 (Clone)", "Pickup_Lugnut_01 (Clone)", "Pickup_Lugnut_01 (Clone)"],
            f.Items().Select(i => i.name).OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void A_no_obstacles_node_moves_the_row_node_on_without_moving_the_row()
    {
        using var f = new ObstacleFixture(tweak: lanes => lanes[0][3].noObstacles = true);
        f.Manager.lowPriority = false;
        f.Lay(ObstacleFixture.Kit("Skip", ("n..", 25f, 1f)), f.Lanes[0][3]);
        f.Host.Run(3);
        var nut = f.Items().Single();
        // Five units past node 3 (z = 35) is on node 3's curve, yet the pickup hangs on node 4.
        Assert.Equal(35f, nut.transform.position.Z, 0.6f);
        Assert.Same(f.Lanes[0][4], nut.transform.parent!.gameObject.GetComponent<Waypoint>());
        Assert.Same(f.Lanes[0][4], f.Manager.lastUsedWaypoint);
    }

    [Fact]
    public void Laying_waits_for_the_track_ahead_to_be_built()
    {
        // Nodes 0 to 5 end at Z = 50. Four rows of 10 units from node 3 need to reach Z = 70, so
        // the kit cannot finish on this track.
        using var f = new ObstacleFixture(length: 6);
        var end = f.Lanes[0][5];
        f.Lay(ObstacleFixture.Kit("Long", ("n..", 100f, 1f), ("n..", 100f, 1f), ("n..", 100f, 1f), ("n..", 100f, 1f)), f.Lanes[0][3]);
        f.Host.Run(10);
        // The kit stays open while it waits, so the manager counts as busy and does not give up on
        // the rows still to come.
        Assert.True(f.Manager.isBusy);
        int laid = f.Items().Count;
        // Link one more row of nodes in front; the kit carries on along it.
        var more = Enumerable.Range(0, 3).Select(l =>
        {
            var go = new GameObject("Extra" + l);
            go.transform.position = new Vector3((l - 1) * 4f, ObstacleFixture.NodeHeight, 60f);
            return go.AddComponent<Waypoint>();
        }).ToArray();
        for (int l = 0; l < 3; l++)
        {
            // The links must go both ways and across the lanes, as on the rest of the track. The
            // array of new nodes is complete by now, so more[l + 1] can be read here.
            f.Lanes[l][5].nodeForward = more[l];
            more[l].nodeBackward = f.Lanes[l][5];
            more[l].nodeRight = l < 2 ? more[l + 1] : null;
            more[l].nodeLeft = l > 0 ? more[l - 1] : null;
            // The last two nodes made their lists when nothing followed node 5, so both are made
            // anew, and only after the links are set.
            f.Lanes[l][4].RegenerateList();
            f.Lanes[l][5].GenereateSplineList();
        }
        f.Host.Run(10);
        Assert.True(f.Items().Count > laid);
        Assert.NotSame(end, f.Manager.lastUsedWaypoint);
    }

    [Theory]
    [InlineData(GameMode.Endless, true)]
    [InlineData(GameMode.BossRace, false)]
    [InlineData(GameMode.Race, true)]
    public void Races_and_endless_runs_lay_kits_though_every_mode_loads_its_set(GameMode mode, bool lays)
    {
        using var f = new ObstacleFixture();
        Global.CurrentLevelInfo.gameMode = mode;
        Global.CurrentLevelInfo.levelIndex = 3;
        f.Manager.StartObstacleSpawn(f.Lanes[0][2]);
        f.Host.Run(40);
        Assert.NotNull(f.Manager.kitSet);
        // Only whether anything was laid is checked, not how much, because the kits come from the
        // level's own set.
        Assert.Equal(lays, f.Items().Count > 0);
    }

    [Theory]
    [InlineData(GameMode.Endless, true)]
    [InlineData(GameMode.Race, false)]
    public void An_endless_run_packs_each_kit_closer_than_the_last(GameMode mode, bool tighter)
    {
        using var f = new ObstacleFixture(length: 200);
        f.Player(Vector3.Zero);
        Global.CurrentLevelInfo.gameMode = mode;
        Global.CurrentLevelInfo.difficulty = 0f;
        var kit = ObstacleFixture.Kit("Pair", ("n..", 36f, 1f), ("n..", 36f, 1f));
        // The flag keeps StartObstacleSpawn from laying, but LayObstacles started by hand below
        // still does. That leaves the test in charge of when each kit begins.
        f.Manager.disableObstacles = true;
        f.Manager.StartObstacleSpawn(f.Lanes[0][0]);
        // Goes after StartObstacleSpawn, which loads the level's set and would overwrite this one.
        f.Manager.kitSet = SetOf(kit);
        var factors = new List<float>();
        var from = f.Lanes[0][0];
        for (int k = 0; k < 16; k++)
        {
            f.Manager.StartCoroutine(f.Manager.LayObstacles(from));
            // A kit is started only once the one before is done; the limit of 60 frames keeps a
            // kit that never ends from hanging the test.
            f.Host.RunUntil(() => !f.Manager.isBusy, 60);
            factors.Add(f.Manager.distanceMultiplier);
            from = f.Manager.lastUsedWaypoint!;
        }
        // Sixteen kits of two rows each; a missing row would mean the factors were read from
        // unfinished kits.
        Assert.Equal(32, f.Items().Count);
        // Difficulty 0 spaces rows by 1.25 of the kit's spacing.
        Assert.Equal(1.25f, factors[0], 3);
        if (tighter)
        {
            // Each factor must be below the last until the floor, the starting 1.25 times
            // EndlessTightestSpacing, where it may stay.
            Assert.All(factors.Zip(factors.Skip(1)), p => Assert.True(p.Second < p.First || p.Second == 1.25f * ObstacleManager.EndlessTightestSpacing, string.Join(" ", factors)));
            // Sixteen kits must be enough to get down to the floor.
            Assert.Equal(1.25f * ObstacleManager.EndlessTightestSpacing, factors[^1], 3);
        }
        else Assert.All(factors, x => Assert.Equal(1.25f, x, 3));
    }

    [Fact]
    public void Switched_off_obstacles_lay_nothing()
    {
        using var f = new ObstacleFixture();
        f.Manager.disableObstacles = true;
        f.Manager.StartObstacleSpawn(f.Lanes[0][2]);
        // Long enough for a kit begun late by a coroutine to show up as well.
        f.Host.Run(200);
        Assert.Empty(f.Items());
    }

    [Fact]
    public void A_race_without_a_level_takes_level_0_and_records_it()
    {
        using var f = new ObstacleFixture();
        // A precondition: a new fixture starts with no level chosen, which is -1.
        Assert.Equal(-1, Global.CurrentLevelInfo.levelIndex);
        f.Manager.StartObstacleSpawn(f.Lanes[0][2]);
        Assert.Equal(0, Global.CurrentLevelInfo.levelIndex);
        Assert.Same(Engine.Content.Resources.Load<GameObject>("OkitSets/Level_0")!.GetComponent<OkitSet>(), f.Manager.kitSet);
        // Either form of the message will do, with or without the location. The log writes paths
        // with forward slashes, so the expected path is converted.
        Assert.True(f.Logged("OblstacleKitManager.LoadKitSet() loading OKitSets/Level_0\n Location: " + f.OtaDir.Replace('\\', '/') + "/OKitSets/Level_0")
            || f.Logged("OblstacleKitManager.LoadKitSet() loading OKitSets/Level_0"));
    }

    [Fact]
    public void New_kits_follow_the_player_within_view_distance_at_most_once_a_second()
    {
        using var f = new ObstacleFixture(length: 200);
        var player = f.Player(new Vector3(0f, 0f, 0f));
        f.Manager.viewDistance = 60f;
        // One row 12 units on: each kit ends about a node further along.
        var kit = ObstacleFixture.Kit("Step", ("n..", 144f, 1f));
        f.Manager.disableObstacles = true;
        f.Manager.StartObstacleSpawn(f.Lanes[0][0]);
        f.Manager.kitSet = SetOf(kit);
        // StartObstacleSpawn was held back by the flag, so the distance check and the first kit
        // are started here by hand.
        f.Manager.StartCoroutine(f.Manager.CheckForPlayerDistance());
        f.Manager.StartCoroutine(f.Manager.LayObstacles(f.Lanes[0][0]));
        f.Host.Run(5);
        Assert.Single(f.Items());
        // At most one new kit a second, and only while the last one ends within view of the player.
        var counts = new List<int>();
        for (int s = 0; s < 12; s++)
        {
            f.Host.RunSeconds(1f);
            counts.Add(f.Items().Count);
        }
        Assert.All(counts.Zip(counts.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
        // Twelve seconds are more than the roughly six kits need to cover 60 units, so by the last
        // two counts laying must have stopped by itself.
        Assert.Equal(counts[^1], counts[^2]);
        float end = Vector3.Distance(player.transform.position, f.Manager.lastUsedWaypoint!.pos);
        // A kit starts while the last one ends inside 60 units, so the end lies past that, but by
        // no more than one kit's length.
        Assert.InRange(end, 60f, 60f + 15f);
        // Nothing lies beyond the view distance plus the last kit.
        Assert.All(f.Items(), i => Assert.True(i.transform.position.Z < 60f + 15f));
        // Driving on brings more; a finished player stops it.
        player.transform.position = new Vector3(0f, 0f, 40f);
        // Just over one second leaves time for one new kit and not for two.
        f.Host.RunSeconds(1.05f);
        int more = f.Items().Count;
        Assert.Equal(counts[^1] + 1, more);
        player.isFinished = true;
        f.Host.RunSeconds(5f);
        Assert.Equal(more, f.Items().Count);
    }

    [Fact]
    public void The_next_kit_carries_on_from_the_last_row_of_the_one_before()
    {
        // 8-unit nodes and 6-unit rows: a kit often ends past its last node, where a fresh start would double back.
        using var f = new ObstacleFixture(length: 120, spacing: 8f);
        f.Player(Vector3.Zero);
        var kit = ObstacleFixture.Kit("Steps", ("n..", 36f, 1f), ("n..", 36f, 1f), ("n..", 36f, 1f));
        f.Manager.disableObstacles = true;
        f.Manager.StartObstacleSpawn(f.Lanes[0][0]);
        f.Manager.kitSet = SetOf(kit);
        f.Manager.StartCoroutine(f.Manager.CheckForPlayerDistance());
        f.Manager.StartCoroutine(f.Manager.LayObstacles(f.Lanes[0][0]));
        // The first kit comes at once and at most one more each second, so about four seconds give
        // three kits or more.
        f.Host.RunSeconds(4.1f);
        var zs = f.Items().Select(i => i.transform.position.Z).OrderBy(z => z).ToArray();
        // Nine rows are three whole kits, so at least two joins between kits are among the gaps
        // measured next.
        Assert.True(zs.Length >= 9, zs.Length.ToString());
        // The rule is √36 = 6 units, plus up to one step of 0.05 × 8 = 0.4. A kit that started
        // again from its node instead of from the last row would give a gap outside this range.
        Assert.All(zs.Zip(zs.Skip(1)), p => Assert.InRange(p.Second - p.First, 5.9f, 6.5f));
    }

    [Fact]
    public void A_finished_player_stops_the_kit_being_laid()
    {
        using var f = new ObstacleFixture();
        var player = f.Player(Vector3.Zero);
        f.Lay(ObstacleFixture.Kit("Line", ("n..", 100f, 1f), ("n..", 100f, 1f), ("n..", 100f, 1f), ("n..", 100f, 1f)), f.Lanes[0][2]);
        // Stops halfway, with two of the four rows laid, so there is still something left to hold
        // back.
        f.Host.RunUntil(() => f.Items().Count == 2, 10);
        player.isFinished = true;
        f.Host.Run(10);
        Assert.Equal(2, f.Items().Count);
        // The kit never reaches its end, so the busy mark stays set.
        Assert.True(f.Manager.isBusy);
    }

    /// <summary>
    /// Both pools hold the same kit, so whichever one the manager draws from, the test knows what
    /// is laid.
    /// </summary>
    internal static OkitSet SetOf(OKit kit)
    {
        var set = GameObject.CreateTemplate("Set").AddComponent<OkitSet>();
        set.startBufferKits = [kit];
        set.genericKits = [kit];
        return set;
    }
}
