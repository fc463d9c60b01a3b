using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;

namespace LugnutRally.Game.Track.ObstacleKits;

/// <summary>
/// A behaviour on a laid item that knows how to put itself back as a new copy of its template would be.
/// False when a part it needs is spent (an effect handed to a car, a piece broken off): the item is then
/// destroyed and a new copy made instead.
/// </summary>
public interface IReusableItem
{
    bool ResetForReuse(Component template);

    /// <summary>False while a part of it is out (an effect still showing away from it): it is parked but waits before it is laid again.</summary>
    bool ReadyForReuse => true;

    /// <summary>Asked when the pool is out of this item: bring back early any part that is out but seen by nobody.</summary>
    void RecallUnseenParts() { }

    /// <summary>While the race loads, with the item awake in the pool: make now what its first Start would make for itself.</summary>
    void PrepareWhileLoading() { }
}

/// <summary>
/// Laid items kept per template: an item whose kit is hidden is parked and laid again later instead of being
/// copied anew, so laying a row allocates nothing once every template has a few parked. Only templates whose
/// every behaviour has a reset rule are kept; the rest are copied and destroyed as before.
/// </summary>
public sealed class LaidItemPool
{
    private readonly Dictionary<GameObject, Stack<GameObject>> parked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, bool> reusable = new(ReferenceEqualityComparer.Instance);
    private readonly List<LaidItem> returning = new(64);
    private readonly List<LaidItem> waiting = new(64);
    private readonly GameObject holder;

    public LaidItemPool(Transform owner)
    {
        holder = new GameObject("ParkedItems", owner);
        holder.SetActive(false);
    }

    public bool IsParked(GameObject go) => go.transform.parent == holder.transform;

    public int ParkedCount(GameObject template) => parked.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>Copies of kept templates made while laying because none was parked and ready (each one a laying frame that allocated).</summary>
    public IReadOnlyDictionary<GameObject, int> CopiesMade => made;

    private readonly Dictionary<GameObject, int> made = new(ReferenceEqualityComparer.Instance);

    /// <summary>A parked copy of <paramref name="template"/> put back as new, else a new copy; placed in world space under <paramref name="parent"/>.</summary>
    public GameObject Take(GameObject template, Vector3 position, Quaternion rotation, Transform parent)
    {
        Settle();
        if (!parked.TryGetValue(template, out var stack) || stack.Count == 0)
        {
            // Broken items wait for their debris (5 s on the road): one whose debris is out of sight is taken instead of a copy.
            if (RecallOne(template)) Settle();
            parked.TryGetValue(template, out stack);
        }
        if (stack != null)
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                if (!EngineObject.IsAlive(go) || go.IsPendingDestroy) continue;
                if (!Rewind(go, template, isRoot: true))
                {
                    EngineObject.Destroy(go);
                    continue;
                }
                go.GetComponent<LaidItem>()!.returning = false;
                var t = go.transform;
                t.SetParent(parent, false);
                t.SetPositionAndRotation(position, rotation);
                return go;
            }
        var copy = EngineObject.Instantiate(template, position, rotation, parent);
        if (IsReusable(template))
        {
            copy.AddComponent<LaidItem>().Bind(this, template);
            made[template] = made.GetValueOrDefault(template) + 1;
        }
        return copy;
    }

    /// <summary>Parks new copies of <paramref name="template"/> until <paramref name="count"/> are parked (a loading step; see the list form).</summary>
    public void Fill(GameObject template, int count) => Fill([(template, count)]);

    /// <summary>
    /// Parks new copies of each template until as many as wanted are parked (a loading step). The new copies are
    /// woken all together, then put back as for laying: what their parts make as they wake, the room the engine
    /// keeps for that many items at once, and what their first reset builds are all made now, not on the frame
    /// an item is first laid. A parked item's wake-up leaves the race alone (see <see cref="LaidItem.IsParked"/>).
    /// </summary>
    public void Fill(ReadOnlySpan<(GameObject template, int count)> wanted)
    {
        if (closed) return;
        var made = new List<LaidItem>();
        foreach (var (template, count) in wanted)
        {
            if (!IsReusable(template)) continue;
            if (!parked.TryGetValue(template, out var stack)) parked[template] = stack = new Stack<GameObject>(Math.Max(16, count));
            while (stack.Count < count)
            {
                var copy = EngineObject.Instantiate(template, holder.transform);
                var item = copy.AddComponent<LaidItem>();
                item.Bind(this, template);
                item.returning = true;
                stack.Push(copy);
                made.Add(item);
            }
            returning.EnsureCapacity(returning.Capacity + count);
            waiting.EnsureCapacity(waiting.Capacity + count);
        }
        if (made.Count == 0) return;
        waking ??= new GameObject("WakingItems", holder.transform.parent);
        foreach (var item in made) item.transform.SetParent(waking.transform, false);
        foreach (var item in made)
        {
            var go = item.gameObject;
            for (int i = 0; i < go.ComponentCount; i++)
                if (go.GetComponentAt(i) is IReusableItem r) r.PrepareWhileLoading();
        }
        foreach (var item in made)
        {
            item.transform.SetParent(holder.transform, false);
            // A copy that cannot be put back is found at its first laying and replaced; nothing to do here.
            Rewind(item.gameObject, item.template!, isRoot: true);
        }
    }

    private GameObject? waking;

    /// <summary>Takes the item back (queued: it may be called while its kit is being switched off); false when the pool is done with.</summary>
    internal bool Return(LaidItem item)
    {
        if (closed) return false;
        if (!item.returning)
        {
            item.returning = true;
            returning.Add(item);
        }
        return true;
    }

    /// <summary>Parks the items handed back since the last call; those with a part still out are laid again once it is back.</summary>
    public void Settle()
    {
        for (int i = 0; i < returning.Count; i++)
        {
            var item = returning[i];
            if (!EngineObject.IsAlive(item) || item.IsPendingDestroy || item.gameObject.IsPendingDestroy) continue;
            item.gameObject.transform.SetParent(holder.transform, false);
            waiting.Add(item);
        }
        returning.Clear();
        int kept = 0;
        for (int i = 0; i < waiting.Count; i++)
        {
            var item = waiting[i];
            if (!EngineObject.IsAlive(item) || item.IsPendingDestroy || item.gameObject.IsPendingDestroy) continue;
            if (!Ready(item.gameObject))
            {
                waiting[kept++] = item;
                continue;
            }
            if (!parked.TryGetValue(item.template!, out var stack)) parked[item.template!] = stack = new Stack<GameObject>(16);
            stack.Push(item.gameObject);
        }
        waiting.RemoveRange(kept, waiting.Count - kept);
    }

    private bool RecallOne(GameObject template)
    {
        for (int i = 0; i < waiting.Count; i++)
        {
            var item = waiting[i];
            if (!ReferenceEquals(item.template, template) || !EngineObject.IsAlive(item) || item.gameObject.IsPendingDestroy) continue;
            var go = item.gameObject;
            for (int c = 0; c < go.ComponentCount; c++)
                if (go.GetComponentAt(c) is IReusableItem r) r.RecallUnseenParts();
            if (Ready(go)) return true;
        }
        return false;
    }

    private static bool Ready(GameObject go)
    {
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is IReusableItem { ReadyForReuse: false }) return false;
        return true;
    }

    private bool closed;

    /// <summary>Destroys every parked item; items handed back later are destroyed instead.</summary>
    public void Close()
    {
        closed = true;
        returning.Clear();
        waiting.Clear();
        parked.Clear();
        EngineObject.Destroy(holder);
        if (waking != null) EngineObject.Destroy(waking);
    }

    private bool IsReusable(GameObject template)
    {
        if (!reusable.TryGetValue(template, out bool ok)) reusable[template] = ok = AllBehavioursReset(template);
        return ok;
    }

    private static bool AllBehavioursReset(GameObject go)
    {
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is Behaviour b and not IReusableItem and not ParticleEmitter) return false;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
            if (!AllBehavioursReset(t.GetChild(i).gameObject)) return false;
        return true;
    }

    /// <summary>
    /// Walks the copy beside its template: the same shape, each object's switch and local placement, each
    /// component's settings, effects from their start, Start again on every behaviour. False when the shape differs.
    /// </summary>
    private static bool Rewind(GameObject copy, GameObject template, bool isRoot)
    {
        var ct = copy.transform;
        var tt = template.transform;
        // Parts an item made for itself come after its template's (a car's helper, its driver): its own reset rule sees to them.
        if (ct.childCount < tt.childCount || copy.ComponentCount < template.ComponentCount) return false;
        for (int i = 0; i < template.ComponentCount; i++)
        {
            var c = copy.GetComponentAt(i);
            var tc = template.GetComponentAt(i);
            if (c.IsDestroyed || c.GetType() != tc.GetType()) return false;
        }
        for (int i = 0; i < tt.childCount; i++)
            if (!Rewind(ct.GetChild(i).gameObject, tt.GetChild(i).gameObject, isRoot: false)) return false;

        if (!isRoot)
        {
            copy.SetActive(template.activeSelf);
            ct.SetLocalPositionAndRotation(tt.localPosition, tt.localRotation);
        }
        ct.localScale = tt.localScale;
        copy.tag = template.tag;
        copy.layer = template.layer;
        for (int i = 0; i < template.ComponentCount; i++)
        {
            var c = copy.GetComponentAt(i);
            var tc = template.GetComponentAt(i);
            switch (c)
            {
                case BoxCollider box:
                    var tb = (BoxCollider)tc;
                    box.center = tb.center;
                    box.size = tb.size;
                    box.isTrigger = tb.isTrigger;
                    box.enabled = tb.enabled;
                    break;
                case ParticleEmitter e:
                    e.enabled = ((ParticleEmitter)tc).enabled;
                    e.Rewind();
                    break;
            }
            if (c is Behaviour b)
            {
                b.enabled = ((Behaviour)tc).enabled;
                b.StartAgainWhenEnabled();
                if (c is IReusableItem r && !r.ResetForReuse(tc)) return false;
            }
        }
        return true;
    }
}

/// <summary>Marks a laid copy with the pool and template it came from.</summary>
public sealed class LaidItem : Behaviour
{
    internal LaidItemPool? pool;
    internal GameObject? template;
    internal bool returning;

    internal void Bind(LaidItemPool owner, GameObject from)
    {
        pool = owner;
        template = from;
    }

    /// <summary>True while <paramref name="go"/> is a pooled item out of play (parked, or woken in the pool while the race loads).</summary>
    public static bool IsParked(GameObject go) => go.GetComponent<LaidItem>() is { returning: true };

    /// <summary>
    /// What a laid item does instead of destroying itself: a pooled item goes back to its pool; anything else
    /// (an item from a kit's own children) is destroyed.
    /// </summary>
    public static void Remove(GameObject go)
    {
        var item = go.GetComponent<LaidItem>();
        if (item?.pool == null || item.IsPendingDestroy || !item.pool.Return(item)) Destroy(go);
    }
}
