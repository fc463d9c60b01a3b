/*
 * Checks that a traffic car handed out by the item pool can't be told from a newly instantiated
 * one. Each test lays a pooled car and a fresh copy on the same spot, then compares them straight
 * away and again after 30 frames. The comparison walks both object trees in step, using reflection
 * to read fields, so state left over from an earlier laying shows up by name. References inside a
 * car are matched by their place in its tree, since two copies can't share parts.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;
using LugnutRally.Game.Track.ObstacleKits;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ObstacleKits;

/// <summary>Traffic cars laid again from the pool in a running race, against a new copy laid beside them.</summary>
[Collection("Serial")]
public class TrafficReuseTests
{
    /// <summary>
    /// Stops early at the end of an open road, so the result may be fewer nodes ahead than asked
    /// for.
    /// </summary>
    private static Waypoint Ahead(Waypoint from, int nodes)
    {
        var n = from;
        for (int i = 0; i < nodes && n.nodeForward != null; i++) n = n.nodeForward;
        return n;
    }

    /// <summary>Lays <paramref name="template"/> on <paramref name="row"/> with the player far back, as a kit ahead would be.</summary>
    private static GameObject[] LayFarAhead(RaceHarness h, Waypoint row, params Func<GameObject>[] lay)
    {
        var p = h.Player;
        var home = p.transform.position;
        // The player is put 800 units back along Z for the one frame in which the new cars start,
        // then returned. A car's first frame therefore sees a distant player.
        p.transform.position = row.RealPosition() + new Vector3(0f, 0f, -800f);
        // ToArray does the laying here, once and in argument order, while the player is away. Left
        // lazy, the query would lay new cars each time it was enumerated.
        var made = lay.Select(l => l()).ToArray();
        // Two cars laid on one spot would bump into each other on their first frame.
        foreach (var go in made) go.GetComponent<BoxCollider>()!.enabled = false;
        // The colliders are still off when the cars are returned; a caller that wants a car to
        // collide must switch its box back on.
        h.Host.Step();
        p.transform.position = home;
        return made;
    }

    [Theory]
    [InlineData("OBS_Car_Van")]
    [InlineData("OBS_Car_Hatchback")]
    [InlineData("OBS_Car_Truck")]
    public void A_reused_traffic_car_comes_back_as_a_fresh_copy_would(string model)
    {
        var h = new RaceHarness();
        h.RunToGo();
        ItemTemplates.Register();
        var template = ItemTemplates.Get(model);
        var pool = new LaidItemPool(new GameObject("Pool").transform);
        var row = Ahead(h.Player.previousNode!, 14);

        var first = LayFarAhead(h, row, () => pool.Take(template, row.RealPosition(), Quaternion.Identity, row.transform))[0];
        var car = first.GetComponent<Car>()!;
        first.GetComponent<BoxCollider>()!.enabled = true;
        // Drive it, have it told to hold its lane, sidestep it and dodge it, then put its road away.
        h.Host.Run(90);
        // These calls dirty the car with values a fresh copy wouldn't have, such as a lane change
        // time of 99, so a field missed on reuse shows up in the comparison.
        car.GetComponent<CarAI>()!.DisableThinking(30f);
        car.lastLaneChangeTime = 99f;
        car.ObstacleCarDodge();
        Assert.True(car.currentSpeed > 1f);
        LaidItem.Remove(first);
        // The car is expected to be parked only once Settle has followed Remove.
        pool.Settle();
        Assert.True(pool.IsParked(first));

        // A different row, so the reused car must also take on a new position and parent.
        var again = Ahead(row, 20);
        var pair = LayFarAhead(h, again,
            () => pool.Take(template, again.RealPosition(), Quaternion.Identity, again.transform),
            () => EngineObject.Instantiate(template, again.RealPosition(), Quaternion.Identity, again.transform));
        // Without this check the test could pass by comparing two fresh copies.
        Assert.Same(first, pair[0]);
        SameCar(pair[1], pair[0]);
        // A second comparison after driving catches differences that affect behaviour but don't
        // show in the fields at first.
        h.Host.Run(30);
        SameCar(pair[1], pair[0]);
    }

    [Theory]
    [InlineData("OBS_Car_Van")]
    [InlineData("OBS_Car_Truck")]
    public void A_traffic_car_prepared_while_loading_is_laid_as_a_fresh_copy_and_its_first_laying_allocates_no_parts(string model)
    {
        var h = new RaceHarness();
        h.RunToGo();
        ItemTemplates.Register();
        var template = ItemTemplates.Get(model);
        var pool = new LaidItemPool(new GameObject("Pool").transform);
        pool.Fill(template, 1);
        // Counted after Fill, so the later difference is what the laying itself added: the fresh
        // copy's objects and none for the pooled car.
        int objects = h.Host.Runtime.ObjectCount;
        var row = Ahead(h.Player.previousNode!, 14);
        var pair = LayFarAhead(h, row,
            () => pool.Take(template, row.RealPosition(), Quaternion.Identity, row.transform),
            () => EngineObject.Instantiate(template, row.RealPosition(), Quaternion.Identity, row.transform));
        Assert.True(pool.IsParked(pair[0]) == false && pool.CopiesMade.Count == 0);
        // The fresh copy made its helper in its first Start; the prepared one had it already.
        Assert.Equal(objects + FreshParts(pair[1]), h.Host.Runtime.ObjectCount);
        SameCar(pair[1], pair[0]);
        h.Host.Run(30);
        SameCar(pair[1], pair[0]);
    }

    /// <summary>
    /// Every game object has exactly one Transform, so this counts the copy's objects, its root and
    /// inactive children included.
    /// </summary>
    private static int FreshParts(GameObject fresh) => fresh.GetComponentsInChildren<Transform>(includeInactive: true).Length;

    private static void SameCar(GameObject fresh, GameObject reused)
    {
        // The roots are compared in world space here, and sharing a parent makes their local
        // placement agree too. SameParts therefore skips placement for the root.
        Assert.True(reused.activeInHierarchy);
        Assert.Equal(fresh.transform.position, reused.transform.position);
        Assert.Equal(fresh.transform.rotation, reused.transform.rotation);
        Assert.Same(fresh.transform.parent, reused.transform.parent);
        SameParts(fresh, reused, fresh, reused);
    }

    /// <summary>Object by object and component by component (the pool's own marker aside): switches, placement, every field, running routines.</summary>
    private static void SameParts(GameObject fresh, GameObject reused, GameObject freshRoot, GameObject reusedRoot)
    {
        // The name sits on both sides of each tuple, so it can't cause a mismatch itself but tells
        // which part failed.
        string at = reused.name;
        Assert.Equal((at, fresh.activeSelf, fresh.tag, fresh.layer), (at, reused.activeSelf, reused.tag, reused.layer));
        if (fresh != freshRoot) Assert.Equal((at, fresh.transform.localPosition, fresh.transform.localRotation), (at, reused.transform.localPosition, reused.transform.localRotation));
        var a = Parts(fresh);
        var b = Parts(reused);
        // Matching types in the same order, and so in the same number, make it valid to index both
        // lists with i below.
        Assert.Equal(a.Select(c => c.GetType().Name), b.Select(c => c.GetType().Name));
        for (int i = 0; i < a.Count; i++)
        {
            foreach (var f in FieldsOf(a[i].GetType()))
                Assert.True(Equivalent(f.GetValue(a[i]), f.GetValue(b[i]), freshRoot, reusedRoot),
                    $"{at}: {a[i].GetType().Name}.{f.Name} is {Show(f.GetValue(b[i]))}, a fresh copy has {Show(f.GetValue(a[i]))}");
            if (a[i] is Behaviour ba)
                Assert.Equal((at, a[i].GetType().Name, ba.enabled, Running(ba)), (at, b[i].GetType().Name, ((Behaviour)b[i]).enabled, Running((Behaviour)b[i])));
        }
        // Checked before descending, so a missing child fails here with a clear message instead of
        // inside GetChild.
        Assert.Equal((at, fresh.transform.childCount), (at, reused.transform.childCount));
        for (int i = 0; i < fresh.transform.childCount; i++)
            SameParts(fresh.transform.GetChild(i).gameObject, reused.transform.GetChild(i).gameObject, freshRoot, reusedRoot);
    }

    /// <summary>
    /// Transforms are left out because placement, parent and children are compared separately.
    /// </summary>
    private static List<Component> Parts(GameObject go)
    {
        var list = new List<Component>();
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is not (LaidItem or Transform)) list.Add(go.GetComponentAt(i));
        return list;
    }

    /// <summary>
    /// Reads the engine's private list by name, so renaming that field breaks this at run time, not
    /// at compile time. Only the number of routines is compared, not how far each has got.
    /// </summary>
    private static int Running(Behaviour b) =>
        ((IList)typeof(Behaviour).GetField("routines", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(b)!).Count;

    /// <summary>Every field of the game's own types; the engine's public settings only (its bookkeeping differs per object).</summary>
    private static IEnumerable<FieldInfo> FieldsOf(Type t)
    {
        if (t.Assembly == typeof(EngineObject).Assembly)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public)) yield return f;
            yield break;
        }
        // Climbs the base types one at a time because GetFields on a derived type leaves out
        // private fields of its bases. DeclaredOnly keeps inherited fields from being returned
        // twice.
        for (var type = t; type != null && type != typeof(Behaviour) && type != typeof(Component) && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>Equal values; for objects, the same one, or each copy's own part at the same place in it.</summary>
    private static bool Equivalent(object? a, object? b, GameObject freshRoot, GameObject reusedRoot)
    {
        if (a == null || b == null) return a == null && b == null;
        if (ReferenceEquals(a, b)) return true;
        switch (a)
        {
            case EngineObject ea when b is EngineObject eb:
                // Parts match when type and path agree, for example "/0/1" in both trees. An
                // object outside its copy has a null path and fails, so things like shared meshes
                // must be the very same reference, as accepted above.
                return PathIn(ea, freshRoot) is { } pa && pa == PathIn(eb, reusedRoot) && ea.GetType() == eb.GetType();
            case Array xa when b is Array xb:
                if (xa.Length != xb.Length) return false;
                for (int i = 0; i < xa.Length; i++)
                    if (!Equivalent(xa.GetValue(i), xb.GetValue(i), freshRoot, reusedRoot)) return false;
                return true;
            case Delegate da when b is Delegate db:
                // Handlers are bound to each copy's own objects, so only their number can be
                // compared.
                return da.GetInvocationList().Length == db.GetInvocationList().Length;
            default:
                // Plain values compare as values; objects each copy made for itself (routines, waits) by kind.
                return a.GetType().IsValueType || a is string ? a.Equals(b) : a.GetType() == b.GetType();
        }
    }

    private static string? PathIn(EngineObject o, GameObject root)
    {
        // Engine objects that are neither game objects nor components have no place in a tree and
        // give null.
        var t = o switch { GameObject g => g.transform, Component c => c.transform, _ => null };
        var path = "";
        for (; t != null; t = t.parent)
        {
            if (t == root.transform) return path;
            // Indices are prepended while climbing: the second child of the root's first child
            // gives "/1", then "/0/1". The root itself gives an empty path, which is distinct from
            // null.
            path = "/" + t.GetSiblingIndex() + path;
        }
        return null;
    }

    private static string Show(object? v) => v switch
    {
        null => "null",
        Array arr => $"[{string.Join(", ", arr.Cast<object?>().Select(Show))}]",
        EngineObject e => e.GetType().Name + " " + e.name,
        _ => v.ToString() ?? "",
    };
}
