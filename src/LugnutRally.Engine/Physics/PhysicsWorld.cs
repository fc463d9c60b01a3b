using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Physics;

/// <summary>
/// Colliders by layer for ray casts, and the contact pass. Once a frame, before Update,
/// every pair of overlapping colliders where at least one has a body is found; pairs new
/// this frame raise OnTriggerEnter (a trigger on either side) or OnCollisionEnter (two
/// solid colliders), pairs gone raise OnTriggerExit. Notifications go to the behaviours of
/// each collider's object and of its body's object, in the order the pairs were found.
/// A collider that is disabled or destroyed simply leaves its pairs; no exit is raised.
/// Mesh colliders take part in ray casts only.
/// </summary>
public sealed class PhysicsWorld : EngineSystem, IPlacementWatcher
{
    public const int LayerCount = 32;

    private readonly List<Collider>[] byLayer = new List<Collider>[LayerCount];
    private readonly List<Collider> movers = new();
    private readonly List<Collider> all = new();
    private int nextId = 1;

    // This frame's and last frame's touching pairs, each in the order found, with a small hash table beside
    // it for look-ups that is emptied by a stamp rather than cleared.
    private PairList contacts = new();
    private PairList previous = new();
    private readonly Dictionary<int, Collider> byId = new();
    private readonly List<(Collider a, Collider b, bool enter, bool trigger)> events = new();
    private readonly Collision collision = new();

    // Transforms that moved (or whose colliders changed shape or layer) since the last contact pass:
    // only their colliders' boxes are refreshed, so the still ones cost nothing frame after frame.
    private readonly List<Transform> moved = new();
    private readonly List<Collider> refreshScratch = new();
    // Each watched transform's colliders, so a move refreshes them without a walk over the object's components.
    private readonly Stack<ColliderWatch> spareWatches = new();
    // A car's box touches a few items, triggers and cars at once; the pair tables are sized ahead for this many each.
    private const int PairRoomPerMover = 6;

    // Colliders with a body are swept along X among themselves every frame; the still ones (no body)
    // wait in a grid and are only looked up around each mover.
    private readonly List<Collider> sweep = new();
    private float[] sweepMin = new float[64];
    private Bounds[] sweepBounds = new Bounds[64];
    private Rigidbody?[] sweepBodies = new Rigidbody?[64];
    private readonly StillGrid still = new();

    // Pairs as found, then put in the order one sweep along X over every collider would meet them.
    private FoundPair[] found = new FoundPair[64];
    private int foundCount;

    public PhysicsWorld()
    {
        // Roomy from the start: a kit shown again mid-race re-registers its road, and a list grown then allocates on that frame.
        for (int i = 0; i < LayerCount; i++) byLayer[i] = new List<Collider>(64);
    }

    public override int Order => -100;
    public int ColliderCount => all.Count;

    internal void Add(Collider c)
    {
        c.id = nextId++;
        byId[c.id] = c;
        c.registeredLayer = c.gameObject.layer & (LayerCount - 1);
        c.layerSlot = byLayer[c.registeredLayer].Count;
        byLayer[c.registeredLayer].Add(c);
        all.Add(c);
        var t = c.transform;
        if (t.watcher is not ColliderWatch w || w.world != this)
        {
            w = spareWatches.Count > 0 ? spareWatches.Pop() : new ColliderWatch();
            w.world = this;
            w.transform = t;
            t.watcher = w;
        }
        w.colliders.Add(c);
        c.watch = w;
        // Who answers its contacts is worked out now, as it joins, rather than at its first contact mid-race.
        ReceiversOf(c);
        // Its box is taken at the next contact pass, wherever the object has gone by then.
        PlacementChanged(t);
        // Meshes (the road) answer rays only: in the sweep their track-long boxes would pair with everything.
        if (c is MeshCollider) return;
        if (c.body != null)
        {
            movers.Add(c);
            sweep.Add(c);
            // Room for the pairs the movers may touch, so a crowded frame mid-race does not grow the tables.
            int pairs = PairRoomPerMover * movers.Count + 64;
            contacts.Reserve(pairs);
            previous.Reserve(pairs);
            if (found.Length < pairs) Array.Resize(ref found, pairs);
            // Every pair of a frame may start or end at once.
            events.EnsureCapacity(2 * pairs);
            // Grown with the colliders, as they are made, so the contact pass itself never allocates.
            if (sweepBounds.Length < sweep.Capacity)
            {
                sweepBounds = new Bounds[sweep.Capacity];
                sweepBodies = new Rigidbody?[sweep.Capacity];
                sweepMin = new float[sweep.Capacity];
            }
        }
        else still.Reserve();
    }

    internal void Remove(Collider c)
    {
        if (c.registeredLayer < 0) return;
        var list = byLayer[c.registeredLayer];
        int i = c.layerSlot < list.Count && list[c.layerSlot] == c ? c.layerSlot : list.IndexOf(c);
        if (i >= 0)
        {
            int last = list.Count - 1;
            list[i] = list[last];
            list[i].layerSlot = i;
            list.RemoveAt(last);
        }
        all.Remove(c);
        if (c.body != null)
        {
            sweep.Remove(c);
            movers.Remove(c);
        }
        else if (c is not MeshCollider)
        {
            still.Remove(c);
            still.Release();
        }
        byId.Remove(c.id);
        var w = c.watch;
        c.watch = null;
        if (w != null && w.colliders.Remove(c) && w.colliders.Count == 0)
        {
            if (ReferenceEquals(w.transform!.watcher, w)) w.transform.watcher = null;
            w.transform = null;
            w.world = null;
            spareWatches.Push(w);
        }
        c.registeredLayer = -1;
        c.layerSlot = -1;
    }

    void IPlacementWatcher.PlacementChanged(Transform t) => PlacementChanged(t);

    internal void PlacementChanged(Transform t)
    {
        if (t.placementQueued) return;
        t.placementQueued = true;
        moved.Add(t);
    }

    /// <summary>Keeps a collider in the right layer list after its object's layer changed.</summary>
    private void Relayer(Collider c)
    {
        int layer = c.gameObject.layer & (LayerCount - 1);
        if (layer == c.registeredLayer) return;
        var body = c.body;
        Remove(c);
        c.body = body;
        Add(c);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false)
    {
        hit = default;
        return Cast(origin, direction, ref hit, maxDistance, layerMask, hitTriggers, null, -1);
    }

    /// <summary>
    /// A ray cast that tries <paramref name="previous"/>'s collider and triangle first: a probe repeated
    /// frame after frame (a wheel on the road) usually hits the same triangle, and a known hit shortens
    /// the search through every other collider. The result is the same as without the hint.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, in RaycastHit previous)
    {
        hit = default;
        var hint = previous.collider;
        bool usable = hint != null && !hint.IsDestroyed && hint.registeredLayer >= 0 && (layerMask & (1 << hint.registeredLayer)) != 0 && !hint.isTrigger;
        return Cast(origin, direction, ref hit, maxDistance, layerMask, false, usable ? hint : null, previous.triangleIndex);
    }

    private bool Cast(Vector3 origin, Vector3 direction, ref RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, Collider? hint, int hintTriangle)
    {
        float len = direction.Length();
        if (len < 1e-12f) return false;
        var ray = new Ray(origin, direction / len);
        float best = maxDistance;
        bool found = false;
        // The hint only bounds the search (a little loosely, so the hinted collider is found again below,
        // where it competes with the others exactly as it would without a hint).
        if (hint != null && hint.RaycastHint(ray, best, hintTriangle, out float hd))
            best = MathF.Min(best, hd * 1.0001f + 1e-4f);
        for (int layer = 0; layer < LayerCount; layer++)
        {
            if ((layerMask & (1 << layer)) == 0) continue;
            var list = byLayer[layer];
            if (list.Count == 0) continue;
            // The box around the ray as far as the best hit so far: most colliders fail this cheaper test.
            var end = ray.GetPoint(float.IsFinite(best) ? best : 1e6f);
            var segMin = Vector3.Min(ray.origin, end);
            var segMax = Vector3.Max(ray.origin, end);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.isTrigger && !hitTriggers) continue;
                var b = c.bounds;
                var bmin = b.center - b.extents;
                var bmax = b.center + b.extents;
                if (segMin.X > bmax.X || segMax.X < bmin.X || segMin.Y > bmax.Y || segMax.Y < bmin.Y || segMin.Z > bmax.Z || segMax.Z < bmin.Z) continue;
                if (!Geometry.RayBox(ray.origin, ray.direction, bmin, bmax, best, out _, out _)) continue;
                // The hinted collider is asked again, so ties between colliders go as they would without a hint.
                if (c.Raycast(ray, best, ReferenceEquals(c, hint) ? hintTriangle : -1, out float d, out var n, out int tri) && d <= best)
                {
                    best = d;
                    hit = new RaycastHit { collider = c, distance = d, normal = n, point = ray.GetPoint(d), triangleIndex = tri };
                    found = true;
                    end = ray.GetPoint(best);
                    segMin = Vector3.Min(ray.origin, end);
                    segMax = Vector3.Max(ray.origin, end);
                }
            }
        }
        return found;
    }

    /// <summary>Every collider on the mask whose box overlaps the given world box.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = -1)
    {
        results.Clear();
        var ax = Vector3.Transform(Vector3.UnitX, orientation);
        var ay = Vector3.Transform(Vector3.UnitY, orientation);
        var az = Vector3.Transform(Vector3.UnitZ, orientation);
        var e = Vector3.Abs(ax * halfExtents.X) + Vector3.Abs(ay * halfExtents.Y) + Vector3.Abs(az * halfExtents.Z);
        var query = new LugnutRally.Engine.Core.Bounds { center = center, extents = e };
        for (int layer = 0; layer < LayerCount; layer++)
        {
            if ((layerMask & (1 << layer)) == 0) continue;
            foreach (var c in byLayer[layer])
            {
                if (!c.bounds.Intersects(query)) continue;
                if (c is BoxCollider bc)
                {
                    bc.GetBox(out var cb, out var hb, out var b0, out var b1, out var b2);
                    if (!Geometry.BoxesOverlap(center, halfExtents, ax, ay, az, cb, hb, b0, b1, b2)) continue;
                }
                results.Add(c);
            }
        }
        return results.Count;
    }

    protected internal override void OnPhysics()
    {
        RefreshMoved();
        FindContacts();
        Dispatch();
    }

    /// <summary>New boxes for the colliders of every transform that moved; still colliders change cells in the grid.</summary>
    private void RefreshMoved()
    {
        // A relayered collider is told of again as it re-registers: the list may grow while it is read.
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.placementQueued = false;
            if (t.watcher is not ColliderWatch w || w.world != this || t.IsDestroyed) continue;
            var cs = w.colliders;
            int layer = t.gameObject.layer & (LayerCount - 1);
            bool relayered = false;
            for (int k = 0; k < cs.Count; k++) relayered |= cs[k].registeredLayer != layer;
            if (relayered)
            {
                RefreshRelayered(t);
                continue;
            }
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                c.Refresh();
                if (c.body == null && c is not MeshCollider) still.Place(c);
            }
        }
        moved.Clear();
    }

    // Re-registering hands out new ids, which order ties between pairs: they go in the object's component order.
    private void RefreshRelayered(Transform t)
    {
        refreshScratch.Clear();
        var comps = t.gameObject.components;
        for (int k = 0; k < comps.Count; k++)
            if (comps[k] is Collider { registeredLayer: >= 0 } c) refreshScratch.Add(c);
        for (int k = 0; k < refreshScratch.Count; k++)
        {
            var c = refreshScratch[k];
            if (c.registeredLayer != (c.gameObject.layer & (LayerCount - 1))) { Relayer(c); continue; }
            c.Refresh();
            if (c.body == null && c is not MeshCollider) still.Place(c);
        }
    }

    private void FindContacts()
    {
        (previous, contacts) = (contacts, previous);
        contacts.Clear();
        events.Clear();
        if (movers.Count == 0)
        {
            for (int i = 0; i < previous.Count; i++) QueueExit(previous.Found[i]);
            return;
        }

        foundCount = 0;
        // Movers swept among themselves along the ground axis they spread out on most (a straight run of
        // the track lines them up along it); the list stays nearly sorted from frame to frame, so
        // insertion sort is cheap. The order of the pairs is put right afterwards.
        int n = sweep.Count;
        var minOnAxis = sweepMin;
        var order = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sweep);
        bool alongZ = SpreadsAlongZ(order);
        for (int i = 0; i < n; i++)
        {
            ref readonly var cb = ref order[i].cachedBounds;
            minOnAxis[i] = alongZ ? cb.center.Z - cb.extents.Z : cb.center.X - cb.extents.X;
        }
        InsertionSortByMin(order, minOnAxis);
        // The sweep reads boxes and bodies side by side in arrays, not through each collider object.
        var boxes = sweepBounds;
        var bodies = sweepBodies;
        for (int i = 0; i < n; i++)
        {
            var c = order[i];
            boxes[i] = c.cachedBounds;
            bodies[i] = c.body;
        }
        for (int i = 0; i < n; i++)
        {
            var ab = boxes[i];
            var abody = bodies[i];
            float max = alongZ ? ab.center.Z + ab.extents.Z : ab.center.X + ab.extents.X;
            for (int j = i + 1; j < n; j++)
            {
                if (minOnAxis[j] > max) break;
                if (ReferenceEquals(abody, bodies[j])) continue;
                if (!Geometry.BoundsMeet(ab, boxes[j])) continue;
                if (NarrowOverlap(order[i], order[j])) AddFound(order[i], order[j]);
            }
        }
        // Each mover against the still colliders around it.
        for (int i = 0; i < n; i++)
        {
            var a = order[i];
            still.Query(a, this);
        }
        SortFound();
        for (int i = 0; i < foundCount; i++) contacts.Add(found[i].key);
        // Enters in the order found, then exits in the order they were found last frame.
        for (int i = 0; i < contacts.Count; i++)
        {
            long key = contacts.Found[i];
            if (previous.Contains(key)) continue;
            int ia = (int)(key >> 32), ib = (int)(key & 0xffffffff);
            var a = byId[ia];
            var b = byId[ib];
            events.Add((a, b, true, a.isTrigger || b.isTrigger));
        }
        for (int i = 0; i < previous.Count; i++)
            if (!contacts.Contains(previous.Found[i])) QueueExit(previous.Found[i]);
    }

    /// <summary>A mover and a still collider whose world boxes meet: kept when their shapes do.</summary>
    internal void Candidate(Collider mover, Collider other)
    {
        if (NarrowOverlap(mover, other)) AddFound(mover, other);
    }

    private void AddFound(Collider a, Collider b)
    {
        if (foundCount == found.Length) Array.Resize(ref found, foundCount * 2);
        // The pair is filed under the collider a sweep over all of them would reach first.
        ulong ka = SweepKey(a.cachedBounds.center.X - a.cachedBounds.extents.X, a.id);
        ulong kb = SweepKey(b.cachedBounds.center.X - b.cachedBounds.extents.X, b.id);
        found[foundCount++] = ka <= kb
            ? new FoundPair { key = Key(a.id, b.id), first = ka, second = kb }
            : new FoundPair { key = Key(a.id, b.id), first = kb, second = ka };
    }

    private static bool SpreadsAlongZ(ReadOnlySpan<Collider> colliders)
    {
        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
        for (int i = 0; i < colliders.Length; i++)
        {
            var c = colliders[i].cachedBounds.center;
            x0 = MathF.Min(x0, c.X); x1 = MathF.Max(x1, c.X);
            z0 = MathF.Min(z0, c.Z); z1 = MathF.Max(z1, c.Z);
        }
        return z1 - z0 > x1 - x0;
    }

    private struct FoundPair
    {
        public long key;
        // Sweep keys of the collider met first and of the other: compared as two numbers, not four fields.
        public ulong first, second;
    }

    /// <summary>
    /// A collider's place in a sweep along X as one number: its left edge in the order of
    /// <see cref="float.CompareTo(float)"/> (NaN first, -0 equal to +0) in the high half, its id in the low.
    /// </summary>
    internal static ulong SweepKey(float minX, int id)
    {
        uint order;
        if (float.IsNaN(minX)) order = 0;
        else
        {
            // Adding +0 turns -0 into +0, so the two tie as CompareTo has them.
            uint bits = BitConverter.SingleToUInt32Bits(minX + 0f);
            order = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        }
        return ((ulong)order << 32) | (uint)id;
    }

    private static int CompareSweep(in FoundPair x, in FoundPair y)
    {
        if (x.first != y.first) return x.first < y.first ? -1 : 1;
        return x.second.CompareTo(y.second);
    }

    // One delegate for good: the library's sort makes one from a comparer on every call.
    private static readonly Comparison<FoundPair> SweepOrder = (x, y) => CompareSweep(x, y);

    // Below this many pairs an insertion sort with the comparison written in beats the library's sort through a delegate.
    private const int InsertionSortLimit = 48;

    // Pairs come in the order of a sweep along X over every collider, left edges first, as events always have.
    // The order is total (ids break every tie), so any sort gives the same list.
    private void SortFound()
    {
        if (foundCount <= 1) return;
        if (foundCount > InsertionSortLimit)
        {
            found.AsSpan(0, foundCount).Sort(SweepOrder);
            return;
        }
        var f = found;
        for (int i = 1; i < foundCount; i++)
        {
            if (CompareSweep(f[i - 1], f[i]) <= 0) continue;
            var item = f[i];
            int j = i - 1;
            do
            {
                f[j + 1] = f[j];
                j--;
            }
            while (j >= 0 && CompareSweep(f[j], item) > 0);
            f[j + 1] = item;
        }
    }

    /// <summary>
    /// Pair keys in the order found, with an open-addressed table for <see cref="Contains"/> whose slots count
    /// as empty unless stamped with the current fill; grown, never shrunk.
    /// </summary>
    private sealed class PairList
    {
        public long[] Found = new long[64];
        public int Count;
        private long[] slots = new long[256];
        private int[] stamps = new int[256];
        private int stamp = 1;

        /// <summary>Grows the tables ahead (between frames) to hold at least <paramref name="pairs"/> pairs.</summary>
        public void Reserve(int pairs)
        {
            if (Found.Length >= pairs) return;
            int size = Found.Length;
            while (size < pairs) size *= 2;
            Grow(size);
        }

        private void Grow(int size)
        {
            Array.Resize(ref Found, size);
            slots = new long[size * 4];
            stamps = new int[size * 4];
            // A fresh stamp table: every slot is empty until refilled.
            stamp = 1;
            for (int i = 0; i < Count; i++) Insert(Found[i]);
        }

        public void Clear()
        {
            Count = 0;
            if (++stamp == int.MaxValue)
            {
                Array.Clear(stamps);
                stamp = 1;
            }
        }

        public void Add(long key)
        {
            if (Count == Found.Length) Grow(Count * 2);
            Found[Count++] = key;
            Insert(key);
        }

        private int Home(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 40) & (slots.Length - 1);

        private void Insert(long key)
        {
            int mask = slots.Length - 1;
            int i = Home(key);
            while (stamps[i] == stamp)
            {
                if (slots[i] == key) return;
                i = (i + 1) & mask;
            }
            stamps[i] = stamp;
            slots[i] = key;
        }

        public bool Contains(long key)
        {
            if (Count == 0) return false;
            int mask = slots.Length - 1;
            for (int i = Home(key); stamps[i] == stamp; i = (i + 1) & mask)
                if (slots[i] == key) return true;
            return false;
        }
    }

    private void QueueExit(long key)
    {
        int ia = (int)(key >> 32), ib = (int)(key & 0xffffffff);
        if (!byId.TryGetValue(ia, out var a) || !byId.TryGetValue(ib, out var b)) return;
        bool trigger = a.isTrigger || b.isTrigger;
        if (trigger) events.Add((a, b, false, true));
    }

    private static bool NarrowOverlap(Collider a, Collider b)
    {
        if (a is BoxCollider ba && b is BoxCollider bb)
        {
            return Geometry.BoxesOverlap(ba.passBox, bb.passBox);
        }
        // Meshes (the road) answer rays only; their boxes span the track and would touch everything.
        return false;
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static void InsertionSortByMin(Span<Collider> list, float[] minX)
    {
        for (int i = 1; i < list.Length; i++)
        {
            float key = minX[i];
            if (minX[i - 1] <= key) continue;
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && minX[j] > key)
            {
                list[j + 1] = list[j];
                minX[j + 1] = minX[j];
                j--;
            }
            list[j + 1] = item;
            minX[j + 1] = key;
        }
    }

    private void Dispatch()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var (a, b, enter, trigger) = events[i];
            if (trigger)
            {
                Notify(a, b, enter);
                Notify(b, a, enter);
            }
            else if (enter)
            {
                Collide(a, b);
                Collide(b, a);
            }
        }
        events.Clear();
    }

    private void Notify(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        var rs = ReceiversOf(self);
        int kind = enter ? ContactReceivers.Enter : ContactReceivers.Exit;
        for (int i = 0; i < rs.count; i++)
        {
            if ((rs.kinds[i] & kind) == 0) continue;
            var r = rs.behaviours[i];
            if (!r.isActiveAndEnabled && enter) continue;
            try
            {
                if (enter) r.OnTriggerEnter(other);
                else r.OnTriggerExit(other);
            }
            catch (Exception e) { Runtime.Current.Loop.Report(r, enter ? "OnTriggerEnter" : "OnTriggerExit", e); }
        }
    }

    private void Collide(Collider self, Collider other)
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        var rs = ReceiversOf(self);
        collision.collider = other;
        collision.contactPoint = (self.cachedBounds.center + other.cachedBounds.center) * 0.5f;
        collision.relativeVelocity = (other.body?.velocity ?? Vector3.Zero) - (self.body?.velocity ?? Vector3.Zero);
        for (int i = 0; i < rs.count; i++)
        {
            if ((rs.kinds[i] & ContactReceivers.Collision) == 0) continue;
            var r = rs.behaviours[i];
            if (!r.isActiveAndEnabled) continue;
            try { r.OnCollisionEnter(collision); }
            catch (Exception e) { Runtime.Current.Loop.Report(r, "OnCollisionEnter", e); }
        }
    }

    // The behaviours of the collider's object, then of its body's, that answer contacts at all, in component order.
    private static ContactReceivers ReceiversOf(Collider c)
    {
        var rs = c.receivers ??= new ContactReceivers();
        var go = c.gameObject;
        var bodyGo = c.body != null && c.body.gameObject != go ? c.body.gameObject : null;
        if (rs.self == go && rs.selfStamp == go.componentStamp && rs.bodyObject == bodyGo && (bodyGo == null || rs.bodyStamp == bodyGo.componentStamp))
            return rs;
        rs.count = 0;
        rs.self = go;
        rs.selfStamp = go.componentStamp;
        rs.bodyObject = bodyGo;
        rs.bodyStamp = bodyGo?.componentStamp ?? 0;
        rs.AddFrom(go);
        if (bodyGo != null) rs.AddFrom(bodyGo);
        return rs;
    }

    protected internal override void OnSceneUnloaded(Scenes.Scene scene)
    {
        contacts.Clear();
        previous.Clear();
    }
}

/// <summary>The game's view of physics.</summary>
public static class Physics
{
    private static PhysicsWorld W => Runtime.Current.GetSystem<PhysicsWorld>();

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask);

    /// <summary>Tries the collider and triangle of <paramref name="previous"/> first (a probe repeated every frame).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, in RaycastHit previous)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, in previous);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = -1)
        => W.OverlapBox(center, halfExtents, orientation, results, layerMask);
}

/// <summary>The colliders registered on one transform: the transform tells it of moves, it tells the world.</summary>
internal sealed class ColliderWatch : IPlacementWatcher
{
    public PhysicsWorld? world;
    public Transform? transform;
    public readonly List<Collider> colliders = new(2);

    public void PlacementChanged(Transform t) => world?.PlacementChanged(t);
}

/// <summary>
/// The behaviours that answer a collider's contacts, each with the calls it answers: a car carries many
/// behaviours, and most keep the empty defaults.
/// </summary>
internal sealed class ContactReceivers
{
    public const byte Enter = 1, Exit = 2, Collision = 4;

    public Behaviour[] behaviours = new Behaviour[4];
    public byte[] kinds = new byte[4];
    public int count;
    public GameObject? self, bodyObject;
    public int selfStamp, bodyStamp;

    // Worked out once per behaviour type, by whether it overrides each call.
    private static readonly Dictionary<Type, byte> byType = new();

    public void AddFrom(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            byte k = Answers(b.GetType());
            if (k == 0) continue;
            if (count == behaviours.Length)
            {
                Array.Resize(ref behaviours, count * 2);
                Array.Resize(ref kinds, count * 2);
            }
            behaviours[count] = b;
            kinds[count++] = k;
        }
    }

    internal static byte Answers(Type t)
    {
        lock (byType)
        {
            if (byType.TryGetValue(t, out byte k)) return k;
            k = (byte)((Behaviour.Overrides(t, "OnTriggerEnter", typeof(Collider)) ? Enter : 0)
                | (Behaviour.Overrides(t, "OnTriggerExit", typeof(Collider)) ? Exit : 0)
                | (Behaviour.Overrides(t, "OnCollisionEnter", typeof(Collision)) ? Collision : 0));
            byType[t] = k;
            return k;
        }
    }
}
