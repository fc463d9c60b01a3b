/*
 * Checks what becomes of objects the obstacle manager keeps track of: which ones it remembers, and
 * what removes them. Two tests switch laying off and feed bare objects in through AddToPool; the
 * other two lay a one-row kit and follow its items. Removals are asserted only after a host step
 * has followed the call that caused them.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ObstacleKits;

[Collection("Serial")]
public class ObjectRingTests
{
    [Fact]
    public void The_ring_tracks_the_last_hundred_objects_from_slot_1_and_forgets_older_ones_without_removing_them()
    {
        using var f = new ObstacleFixture(length: 4);
        f.Manager.disableObstacles = true;
        f.Manager.StartObstacleSpawn(f.Lanes[0][0]);
        var made = Enumerable.Range(0, 150).Select(i => new GameObject("O" + i)).ToArray();
        f.Manager.AddToPool(made[0]);
        // The first object lands in slot 1, not 0, so slot 0 is filled only once the index has
        // wrapped round.
        Assert.Same(made[0], f.Manager.objectPool![1]);
        foreach (var o in made.Skip(1)) f.Manager.AddToPool(o);
        Assert.Equal(100, f.Manager.objectPool.Length);
        // With 150 objects in 100 slots, O100 to O149 overwrite O0 to O49, leaving O50 to O149.
        Assert.Equal(made.Skip(50).ToHashSet<GameObject?>(), f.Manager.objectPool.ToHashSet());
        f.Manager.DestroyPool();
        f.Host.Step();
        Assert.All(made.Take(50), o => Assert.True(EngineObject.IsAlive(o)));
        Assert.All(made.Skip(50), o => Assert.False(EngineObject.IsAlive(o)));
    }

    [Fact]
    public void Objects_closer_than_100_units_to_a_finishing_car_are_removed()
    {
        using var f = new ObstacleFixture(length: 4);
        f.Manager.disableObstacles = true;
        f.Manager.StartObstacleSpawn(f.Lanes[0][0]);
        float[] distances = [0f, 50f, 99.9f, 100f, 150f];
        var made = distances.Select(d => new GameObject("At" + d) { transform = { position = new Vector3(0f, 0f, d) } }).ToArray();
        foreach (var o in made) f.Manager.AddToPool(o);
        // One tracked object is already destroyed when the sweep runs, so the sweep has to cope
        // with dead entries. The one at exactly 100 must survive.
        EngineObject.Destroy(made[1]);
        f.Host.Step();
        f.Manager.DestroyNearbyObstacles(Vector3.Zero);
        f.Host.Step();
        Assert.Equal([false, false, false, true, true], made.Select(EngineObject.IsAlive));
    }

    [Fact]
    public void Cleanup_removes_the_tracked_objects_and_drops_the_templates()
    {
        using var f = new ObstacleFixture();
        f.Manager.lowPriority = false;
        f.Lay(ObstacleFixture.Kit("Row", ("RnC", 100f, 0f)), f.Lanes[0][2]);
        Assert.Equal(3, f.Items().Count);
        f.Manager.Cleanup();
        f.Host.Step();
        Assert.Empty(f.Items());
        Assert.Null(f.Manager.objectPool);
        Assert.Null(f.Manager.SpawnObjectLookup(LugnutRally.Game.Track.ObstacleKits.OKitItem.Obstacle1));
    }

    [Fact]
    public void Items_on_a_stretch_of_track_that_is_hidden_go_with_it()
    {
        using var f = new ObstacleFixture();
        f.Manager.lowPriority = false;
        f.Lay(ObstacleFixture.Kit("Row", ("RnC", 100f, 0f)), f.Lanes[0][2]);
        // The row laid from node 2 hangs on node 3, so hiding that node in all three lanes covers
        // it.
        foreach (var lane in f.Lanes) lane[3].gameObject.SetActive(false);
        f.Host.Step();
        Assert.Empty(f.Items());
    }
}
