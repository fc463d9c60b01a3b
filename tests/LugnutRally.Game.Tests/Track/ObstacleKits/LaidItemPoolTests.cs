/*
 * Checks that laid items go back to the manager's pool when their track is hidden, and that a
 * reused item cannot be told from a new copy. Most tests lay a kit, change or hit its items, hide
 * and show the track, lay again and compare the two rounds. Wear spoils an item and SameShape
 * compares it with a fresh instance of the same template. The pool is there only once something
 * has been laid, so tests that fill it first lay an empty kit. Other tests cover items whose
 * effects are still out on the road, allocation while laying, and random rolls.
 */
using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track.ObstacleKits;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ObstacleKits;

[Collection("Serial")]
public class LaidItemPoolTests
{
    /// <summary>
    /// Items hang under the track's nodes, so switching the nodes off hides them as well. The frame
    /// in between lets them leave for the pool; the nodes then come back without them.
    /// </summary>
    private static void HideAndShowTrack(ObstacleFixture f)
    {
        foreach (var node in f.Lanes.SelectMany(l => l)) node.gameObject.SetActive(false);
        f.Host.Step();
        foreach (var node in f.Lanes.SelectMany(l => l)) node.gameObject.SetActive(true);
        f.Host.Step();
    }

    // Everything play can change on an item, all at once.
    private static void Wear(GameObject item)
    {
        foreach (var t in item.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            // The root is left alone, because laying sets its place and switches it on; only what
            // lies below it has to be restored by the pool.
            if (t == item.transform) continue;
            // Flipping, not just hiding, also turns on parts that are off in the template, so both
            // directions have to be undone.
            t.gameObject.SetActive(!t.gameObject.activeSelf);
            t.localPosition += new Vector3(3f, 1f, -2f);
        }
        foreach (var box in item.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            box.size *= 20f;
            box.enabled = false;
        }
        foreach (var p in item.GetComponentsInChildren<Pickup>(includeInactive: true))
        {
            p.isActive = false;
            p.Disable();
        }
        foreach (var o in item.GetComponentsInChildren<Obstacle>(includeInactive: true)) o.isActive = false;
        foreach (var e in item.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) e.Play(false);
    }

    /// <summary>
    /// Walks both trees in step, pairing children and components by index, and compares only state
    /// that play can change. Component types without a case, such as Transform, are passed over.
    /// The root's own position is not compared, since the caller places both items.
    /// </summary>
    private static void SameShape(GameObject fresh, GameObject reused)
    {
        Assert.Equal(fresh.activeSelf, reused.activeSelf);
        Assert.Equal(fresh.transform.childCount, reused.transform.childCount);
        for (int i = 0; i < fresh.ComponentCount; i++)
            switch (fresh.GetComponentAt(i), reused.GetComponentAt(i))
            {
                case (BoxCollider a, BoxCollider b):
                    Assert.Equal((a.size, a.center, a.enabled), (b.size, b.center, b.enabled));
                    break;
                case (Pickup a, Pickup b):
                    // The effect is compared only by being there or not, as each copy has an
                    // effect object of its own.
                    Assert.Equal((a.isActive, a.manager, a.pickupFX != null), (b.isActive, b.manager, b.pickupFX != null));
                    break;
                case (Obstacle a, Obstacle b):
                    Assert.Equal(a.isActive, b.isActive);
                    break;
                case (ParticleEmitter a, ParticleEmitter b):
                    Assert.Equal((a.isPlaying, a.particleCount), (b.isPlaying, b.particleCount));
                    break;
            }
        for (int i = 0; i < fresh.transform.childCount; i++)
        {
            Assert.Equal(fresh.transform.GetChild(i).localPosition, reused.transform.GetChild(i).localPosition);
            SameShape(fresh.transform.GetChild(i).gameObject, reused.transform.GetChild(i).gameObject);
        }
    }

    [Theory]
    [InlineData('R')] // rock
    [InlineData('C')] // crate with its reward burst
    [InlineData('n')] // lugnut with shadow and effect
    [InlineData('d')] // boost pad
    [InlineData('j')] // ramp
    public void A_reused_item_comes_back_as_a_fresh_copy_would(char letter)
    {
        using var f = new ObstacleFixture();
        f.Manager.lowPriority = false;
        // The item stands in lane 1 only, so each round has exactly one item to find.
        string row = letter + "..";
        var kit = ObstacleFixture.Kit("Row", (row, 100f, 0f));
        f.Lay(kit, f.Lanes[0][2]);
        f.Host.Step();
        var first = Assert.Single(f.Items());
        Wear(first);
        HideAndShowTrack(f);
        Assert.Empty(f.Items());

        // Starts the coroutine directly; the kit given to Lay is still the one in use, so the same
        // row is laid at the same node.
        f.Manager.StartCoroutine(f.Manager.LayObstacles(f.Lanes[0][2]));
        f.Host.Step();
        f.Host.Step();
        var again = Assert.Single(f.Items());
        Assert.Same(first, again);
        Assert.True(again.activeInHierarchy);

        // The reference: a new copy of the template beside it, woken and started.
        f.Manager.disableObstacles = true;
        // Uses the same template, place and parent as the reused item, so any difference found
        // comes from wear that was not undone.
        var fresh = EngineObject.Instantiate(f.Manager.SpawnObjectLookup(ObstacleFixture.Item(letter))!, again.transform.position, again.transform.rotation, again.transform.parent);
        f.Host.Step();
        SameShape(fresh, again);
    }

    [Fact]
    public void A_pickup_whose_effect_went_with_a_car_is_not_reused()
    {
        using var f = new ObstacleFixture();
        f.Manager.lowPriority = false;
        f.Lay(ObstacleFixture.Kit("Row", ("n..", 100f, 0f)), f.Lanes[0][2]);
        f.Host.Step();
        var first = Assert.Single(f.Items());
        var fx = first.GetComponent<Pickup>()!.pickupFX!;
        // Takes the effect off the item and clears the reference to it, as when it has gone off
        // with a car. The item can then no longer be made whole.
        fx.transform.SetParent(null, true);
        first.GetComponent<Pickup>()!.pickupFX = null;
        HideAndShowTrack(f);

        f.Manager.StartCoroutine(f.Manager.LayObstacles(f.Lanes[0][2]));
        f.Host.Step();
        var again = Assert.Single(f.Items());
        Assert.NotSame(first, again);
        // The incomplete item is destroyed and not kept in the pool; the copy that replaces it
        // brings an effect of its own.
        Assert.False(EngineObject.IsAlive(first));
        Assert.NotNull(again.GetComponent<Pickup>()!.pickupFX);
    }

    [Theory]
    [InlineData('R')] // broken by an unbreakable car: its debris stays on the road for 5 s
    [InlineData('C')] // smashed: debris on the road, the reward burst on the car
    [InlineData('n')] // collected: its burst rides on the car for 2.5 s
    public void An_item_whose_effect_is_out_waits_in_the_pool_and_is_laid_again_once_it_is_back(char letter)
    {
        // The collecting car runs (its burst rides on it) outside any race.
        GameStatics.Reset();
        using var f = new ObstacleFixture();
        f.Manager.lowPriority = false;
        f.Lay(ObstacleFixture.Kit("Row", (letter + "..", 100f, 0f)), f.Lanes[0][2]);
        f.Host.Step();
        var first = Assert.Single(f.Items());
        var template = f.Manager.SpawnObjectLookup(ObstacleFixture.Item(letter))!;
        var car = f.Player(first.transform.position);
        car.gameObject.tag = "Vehicle";
        var box = car.gameObject.AddComponent<BoxCollider>();
        car.AddInvincibility(100f);
        car.boostPadActive = true; // smashes crates
        // The car is switched on only after its tag, box and state are in place, so nothing runs
        // on a half-built one.
        car.gameObject.SetActive(true);
        f.Host.Step();
        var hit = first.GetComponents<Behaviour>().First(b => b is Obstacle or Pickup);
        // The trigger method is private and is called by reflection with the car's box, so the hit
        // does not depend on the physics step finding the overlap.
        hit.GetType().GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(hit, [box]);
        f.Host.Run(10);
        // Only ten frames after the hit, so the debris or burst is still out when the item leaves
        // the track.
        HideAndShowTrack(f);
        var pool = f.Manager.ItemPool!;
        Assert.True(pool.IsParked(first));
        // Parked, yet not counted as ready: an item whose effect is away belongs to the pool but
        // must not be handed out.
        Assert.Equal(0, pool.ParkedCount(template));

        // Longer than the 5 s the debris stays and the 2.5 s of the burst, so all three kinds have
        // their effect back.
        f.Host.RunSeconds(5.5f);
        Assert.Equal(1, pool.ParkedCount(template));
        f.Manager.StartCoroutine(f.Manager.LayObstacles(f.Lanes[0][2]));
        f.Host.Step();
        var again = Assert.Single(f.Items());
        Assert.Same(first, again);
        f.Manager.disableObstacles = true;
        var fresh = EngineObject.Instantiate(template, again.transform.position, again.transform.rotation, again.transform.parent);
        f.Host.Step();
        SameShape(fresh, again);
    }

    [Fact]
    public void Laying_rows_from_pools_filled_while_loading_copies_nothing_and_wakes_each_item()
    {
        using var f = new ObstacleFixture();
        var kit = ObstacleFixture.Kit("Rows", ("RnC", 40f, 0f), ("jnd", 40f, 0f), ("nRn", 40f, 2f));
        f.Manager.lowPriority = false;
        // A row of three empty lanes lays nothing but gets the manager to make its pool, which
        // Fill needs.
        f.Lay(ObstacleFixture.Kit("Empty", ("...", 40f, 0f)), f.Lanes[0][2]);
        f.Host.Step();
        // Four of each is just enough: the kit uses four lugnuts, two rocks and one each of the
        // other three.
        foreach (char c in "RnCjd") f.Manager.ItemPool!.Fill(f.Manager.SpawnObjectLookup(ObstacleFixture.Item(c))!, 4);
        // Parked items are inactive, so they are found only with includeInactive. The set lets the
        // test check that each laid item was one of them.
        var filled = EngineObject.FindObjectsOfType<LaidItem>(includeInactive: true).Select(i => i.gameObject).ToHashSet();
        int objects = f.Host.Runtime.ObjectCount;

        f.Manager.testKit = kit;
        f.Manager.StartCoroutine(f.Manager.LayObstacles(f.Lanes[0][2]));
        f.Host.Step();
        f.Host.Step();
        var items = f.Items();
        Assert.Equal(9, items.Count);
        // The runtime's object count must not move: nothing was copied, and nothing destroyed
        // either.
        Assert.Equal(objects, f.Host.Runtime.ObjectCount);
        Assert.All(items, go => Assert.Contains(go, filled));
        Assert.All(items, go => Assert.True(go.activeInHierarchy));
        // The pickup's trans is compared with its transform to show that items which first went
        // through the pool were woken. OfType drops the nulls that come from obstacles.
        Assert.All(items.Select(go => go.GetComponent<Pickup>()).OfType<Pickup>(), p => Assert.Same(p.transform, p.trans));
    }

    [Fact]
    public void Laying_rows_from_warm_pools_allocates_nothing()
    {
        using var f = new ObstacleFixture();
        var kit = ObstacleFixture.Kit("Rows", ("RnC", 40f, 0f), ("jnd", 40f, 0f), ("nRn", 40f, 2f), ("CdR", 40f, 0f));
        f.Manager.lowPriority = false;
        // This first round makes the 12 copies, four rows of three; hiding the track then puts
        // them in the pool for the measured round.
        f.Lay(kit, f.Lanes[0][2]);
        f.Host.Step();
        Assert.Equal(12, f.Items().Count);
        HideAndShowTrack(f);

        f.Manager.lowPriority = true;
        // The coroutine is created before the byte count is read, since making its enumerator
        // allocates; only the frames that lay rows are measured.
        f.Manager.StartCoroutine(f.Manager.LayObstacles(f.Lanes[0][2]));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) f.Host.Step();
        // Read before the asserts, because collecting the items allocates too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(12, f.Items().Count);
        Assert.Equal(0, allocated);
    }

    // An obstacle that stays only by chance, laid in 12 rows of three: which stay, and the dice after.
    private static (string kept, int next) LayChancyRows(bool filledWhileLoading)
    {
        using var f = new ObstacleFixture();
        f.Manager.lowPriority = false;
        var template = GameObject.CreateTemplate("ChancyRock");
        template.AddComponent<BoxCollider>().isTrigger = true;
        template.AddComponent<Obstacle>().spawnProbability = 0.5f;
        template.AddComponent<LugnutRally.Game.Authoring.RemoveWhenHidden>();
        // The letter R leads to this field, so it must be replaced before the pool is filled or a
        // row is laid.
        f.Manager.obstacle1 = template;
        var kit = ObstacleFixture.Kit("Chancy", Enumerable.Repeat(("RRR", 30f, 0f), 12).ToArray());
        f.Lay(ObstacleFixture.Kit("Empty", ("...", 30f, 0f)), f.Lanes[0][2]);
        f.Host.Step();
        // Seeded after the set-up and before Fill, so both variants start from the same point and
        // a roll made while filling would show up as a difference.
        GameRandom.Seed(7);
        // 12 rows of three need 36 items, so the pooled variant never has to make a copy.
        if (filledWhileLoading) f.Manager.ItemPool!.Fill(template, 36);
        f.Manager.testKit = kit;
        f.Manager.StartCoroutine(f.Manager.LayObstacles(f.Lanes[0][2]));
        f.Host.Step();
        f.Host.Step();
        var kept = f.Items().Where(g => g.name.StartsWith("ChancyRock", StringComparison.Ordinal))
            .Select(g => g.transform.position).OrderBy(p => p.Z).ThenBy(p => p.X).Select(p => $"{p.X:F0},{p.Z:F0}");
        // One more draw tells where the random sequence stands; it matches only if both variants
        // used up the same number of rolls.
        return (string.Join(" ", kept), GameRandom.Range(0, 1_000_000));
    }

    [Fact]
    public void Items_woken_in_the_pool_while_loading_roll_for_their_place_as_new_copies_would()
    {
        var fresh = LayChancyRows(filledWhileLoading: false);
        var pooled = LayChancyRows(filledWhileLoading: true);
        int kept = fresh.kept.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        // With none or all 36 kept, chance would have played no visible part and the comparison
        // below would prove little.
        Assert.InRange(kept, 1, 35);
        Assert.Equal(fresh, pooled);
    }

    [Theory]
    [InlineData(false, true)]  // the camera looks away from the debris: nobody sees it go
    [InlineData(true, false)]  // the camera looks at it: it stays its 5 s, and a new rock is copied
    public void A_rock_needed_again_takes_back_its_debris_only_when_nobody_sees_it(bool facingDebris, bool reused)
    {
        GameStatics.Reset();
        using var f = new ObstacleFixture();
        f.Manager.lowPriority = false;
        f.Lay(ObstacleFixture.Kit("Row", ("R..", 100f, 0f)), f.Lanes[0][2]);
        f.Host.Step();
        var rock = Assert.Single(f.Items());
        var camera = new GameObject("Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        // The camera looks along +Z, so from 30 units behind the rock it has the debris ahead, and
        // from 30 units beyond it has the debris at its back.
        camera.transform.position = rock.transform.position + new Vector3(0f, 3f, facingDebris ? -30f : 30f);
        camera.transform.rotation = Quaternion.Identity; // looking along +Z
        var car = f.Player(rock.transform.position);
        car.gameObject.tag = "Vehicle";
        var box = car.gameObject.AddComponent<BoxCollider>();
        car.AddInvincibility(100f);
        car.gameObject.SetActive(true);
        f.Host.Step();
        var obstacle = rock.GetComponent<Obstacle>()!;
        typeof(Obstacle).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(obstacle, [box]);
        var debris = obstacle.smashPfx!;
        f.Host.Run(10);
        // The debris must still be out and loose on the road at this point, or there would be
        // nothing to take back.
        Assert.True(debris.activeSelf);
        Assert.Null(debris.transform.parent);

        int copies = f.Manager.ItemPool!.CopiesMade.Values.Sum();
        // Laid far down the track, at node 20, and without hiding the track first: the broken rock
        // is already free to be used again, apart from its debris.
        f.Manager.StartCoroutine(f.Manager.LayObstacles(f.Lanes[0][20]));
        f.Host.Step();
        var laid = Assert.Single(f.Items());
        Assert.Equal(reused, ReferenceEquals(laid, rock));
        // Taking the debris back means both switching it off and hanging it under its rock again;
        // when it is in view, this must not have happened.
        Assert.Equal(reused, !debris.activeSelf && debris.transform.parent == rock.transform);
        // A reused rock leaves the number of copies as it was, while a rock whose debris is in
        // view costs exactly one new copy.
        Assert.Equal(copies + (reused ? 0 : 1), f.Manager.ItemPool.CopiesMade.Values.Sum());
    }
}
