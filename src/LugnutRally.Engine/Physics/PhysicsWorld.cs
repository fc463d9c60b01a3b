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
public sealed class PhysicsWorld : EngineSystem
{
    public const int LayerCount = 32;

    private readonly List<Collider>[] byLayer = new List<Collider>[LayerCount];
    private readonly List<Collider> movers = new();
    private readonly List<Collider> all = new();
    private int nextId = 1;

    // This frame's and last frame's touching pairs, each in the order found and, beside it, sorted for
    // look-ups: a few dozen pairs a frame, so two sorts and binary searches beat a hash set's upkeep.
    private PairList contacts = new();
    private PairList previous = new();
    private float[] sweepMinX = new float[256];
    private readonly Dictionary<int, Collider> byId = new();
    private readonly List<(Collider a, Collider b, bool enter, bool trigger)> events = new();
    private readonly List<Collider> sweep = new();
    private Bounds[] sweepBounds = new Bounds[256];
    private Rigidbody?[] sweepBodies = new Rigidbody?[256];
    private readonly List<Behaviour> receivers = new();
    private readonly Collision collision = new();

    public PhysicsWorld()
    {
        for (int i = 0; i < LayerCount; i++) byLayer[i] = new List<Collider>();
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
        // Meshes (the road) answer rays only: in the sweep their track-long boxes would pair with everything.
        if (c is not MeshCollider)
        {
            sweep.Add(c);
            // Grown with the colliders, as they are made, so the contact pass itself never allocates.
            if (sweepBounds.Length < sweep.Capacity)
            {
                sweepBounds = new Bounds[sweep.Capacity];
                sweepBodies = new Rigidbody?[sweep.Capacity];
                sweepMinX = new float[sweep.Capacity];
            }
        }
        if (c.body != null) movers.Add(c);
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
        sweep.Remove(c);
        movers.Remove(c);
        byId.Remove(c.id);
        c.registeredLayer = -1;
        c.layerSlot = -1;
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
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.registeredLayer != (c.gameObject.layer & (LayerCount - 1))) { Relayer(c); i = -1; continue; }
            c.cachedBounds = c.bounds;
        }
        FindContacts();
        Dispatch();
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

        // Sweep along X over every collider; only pairs with a body are tested further.
        // The list stays nearly sorted from frame to frame, so insertion sort is cheap.
        int n = sweep.Count;
        var minX = sweepMinX;
        var order = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sweep);
        for (int i = 0; i < n; i++)
        {
            ref readonly var cb = ref order[i].cachedBounds;
            minX[i] = cb.center.X - cb.extents.X;
        }
        InsertionSortByMinX(order, minX);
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
            float maxX = ab.center.X + ab.extents.X;
            for (int j = i + 1; j < n; j++)
            {
                if (minX[j] > maxX) break;
                var bbody = bodies[j];
                if (abody == null && bbody == null) continue;
                if (abody != null && ReferenceEquals(abody, bbody)) continue;
                if (!ab.Intersects(boxes[j])) continue;
                var a = order[i];
                var b = order[j];
                if (!NarrowOverlap(a, b)) continue;
                // Each collider stands once in the sweep, so each pair is met once.
                contacts.Add(Key(a.id, b.id));
            }
        }
        contacts.Seal();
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

    /// <summary>Pair keys in the order found, and a sorted copy once <see cref="Seal"/> is called; grown, never shrunk.</summary>
    private sealed class PairList
    {
        public long[] Found = new long[64];
        private long[] sorted = new long[64];
        public int Count;

        public void Clear() => Count = 0;

        public void Add(long key)
        {
            if (Count == Found.Length)
            {
                Array.Resize(ref Found, Count * 2);
                sorted = new long[Count * 2];
            }
            Found[Count++] = key;
        }

        public void Seal()
        {
            Array.Copy(Found, sorted, Count);
            Array.Sort(sorted, 0, Count);
        }

        public bool Contains(long key) => Count > 0 && Array.BinarySearch(sorted, 0, Count, key) >= 0;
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
            ba.GetBox(out var ca, out var ha, out var a0, out var a1, out var a2);
            bb.GetBox(out var cb, out var hb, out var b0, out var b1, out var b2);
            return Geometry.BoxesOverlap(ca, ha, a0, a1, a2, cb, hb, b0, b1, b2);
        }
        // Meshes (the road) answer rays only; their boxes span the track and would touch everything.
        return false;
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static void InsertionSortByMinX(Span<Collider> list, float[] minX)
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
        GatherReceivers(self);
        for (int i = 0; i < receivers.Count; i++)
        {
            var r = receivers[i];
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
        GatherReceivers(self);
        collision.collider = other;
        collision.contactPoint = (self.cachedBounds.center + other.cachedBounds.center) * 0.5f;
        collision.relativeVelocity = (other.body?.velocity ?? Vector3.Zero) - (self.body?.velocity ?? Vector3.Zero);
        for (int i = 0; i < receivers.Count; i++)
        {
            var r = receivers[i];
            if (!r.isActiveAndEnabled) continue;
            try { r.OnCollisionEnter(collision); }
            catch (Exception e) { Runtime.Current.Loop.Report(r, "OnCollisionEnter", e); }
        }
    }

    private void GatherReceivers(Collider c)
    {
        receivers.Clear();
        AddBehaviours(c.gameObject);
        if (c.body != null && c.body.gameObject != c.gameObject) AddBehaviours(c.body.gameObject);
    }

    private void AddBehaviours(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) receivers.Add(b);
    }

    protected internal override void OnSceneUnloaded(Scenes.Scene scene)
    {
        contacts.Clear();
        previous.Clear();
        previous.Seal();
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
