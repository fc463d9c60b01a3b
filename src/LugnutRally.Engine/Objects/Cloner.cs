/*
 * Copies an object tree in two passes, and separately calls component methods by name.
 * Cloner.Clone first builds every object and component while filling a map from each original to
 * its copy, then rewrites the copied components' reference fields through that map. Only after
 * that is the root placed and either parented or made live, so the tree is wired up before it
 * joins a scene. MapComponent finds the counterpart of one component later, by position in the
 * tree instead of by map. MessageDispatch is what Behaviour.Invoke uses once its delay has passed.
 * Both classes cache reflection results in static dictionaries, read and written under a lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using LugnutRally.Engine.Hosting;

namespace LugnutRally.Engine.Objects;

/// <summary>
/// Copies an object hierarchy with its components. Fields that point inside the copied
/// hierarchy are re-pointed at the copies; lists and arrays are copied so the copy never
/// shares a mutable collection with its template; other references (meshes, materials,
/// curves) are shared, as assets are.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject source, Transform? parent, Vector3? position = null, Quaternion? rotation = null)
    {
        // Keys are compared by reference, so each original has its own entry however engine
        // objects define equality.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = GameObject.CreateTemplate(source.name + " (Clone)");
        CopyObject(source, root, map);
        CopyChildren(source, root, map);
        // Runs after the whole tree is copied, because a field may point at a sibling or child
        // that is copied later than its holder.
        foreach (var pair in map)
            if (pair.Value is Component c && c is not Transform) Remap(c, map);

        if (position.HasValue) root.transform.localPosition = position.Value;
        if (rotation.HasValue) root.transform.localRotation = rotation.Value;
        if (parent != null)
        {
            if (position.HasValue || rotation.HasValue)
            {
                // The given placement is in world space.
                var wp = position ?? root.transform.localPosition;
                // A part not given falls back to the copy's local value but is then written as a
                // world value: with only a position given, a template turned 90 degrees locally
                // ends at 90 degrees in the world, whatever the parent's rotation.
                var wr = rotation ?? root.transform.localRotation;
                root.transform.SetParent(parent, false);
                root.transform.SetPositionAndRotation(wp, wr);
            }
            else root.transform.SetParent(parent, false);
        }
        else MakeLive(root);
        return root;
    }

    /// <summary>
    /// Needs both trees to have the same child and component order. The component is matched by its
    /// rank among those of exactly its type: for the second A in A, B, A, nth is 1, the first A
    /// lowers it to 0, B is skipped without counting, and the last A is returned.
    /// </summary>
    public static Component MapComponent(GameObject sourceRoot, GameObject copyRoot, Component original)
    {
        var path = PathFromRoot(sourceRoot.transform, original.transform);
        var target = copyRoot.transform;
        foreach (int index in path) target = target.GetChild(index);
        int nth = 0;
        var own = original.gameObject.components;
        for (int i = 0; i < own.Count && own[i] != original; i++)
            if (own[i].GetType() == original.GetType()) nth++;
        foreach (var c in target.gameObject.components)
            if (c.GetType() == original.GetType() && nth-- == 0) return c;
        throw new InvalidOperationException("Copied component not found");
    }

    /// <summary>
    /// Sibling indices are gathered from the bottom up, then reversed for walking down: child 2 of
    /// the root's child 0 is gathered as 2, 0 and returned as 0, 2. The root itself gives an empty
    /// path.
    /// </summary>
    private static List<int> PathFromRoot(Transform root, Transform t)
    {
        var path = new List<int>();
        while (t != root && t.parent != null)
        {
            path.Add(t.GetSiblingIndex());
            t = t.parent;
        }
        path.Reverse();
        return path;
    }

    private static void MakeLive(GameObject root)
    {
        root.isTemplate = false;
        var rt = Runtime.Current;
        var scene = rt.Scenes.SceneForNewObjects;
        // The whole tree gets its scene and live flag before the refresh below, since a
        // component's RefreshLiveState reads its object's live state to decide whether to wake and
        // run.
        SetLive(root, scene);
        scene.AddRoot(root);
        root.ForceRefreshHierarchy();
    }

    private static void SetLive(GameObject go, Scenes.Scene scene)
    {
        go.isTemplate = false;
        go.sceneField = scene;
        Runtime.Current.Objects.Add(go);
        foreach (var child in go.transform.children) SetLive(child.gameObject, scene);
    }

    private static void CopyChildren(GameObject source, GameObject copy, Dictionary<EngineObject, EngineObject> map)
    {
        // Children are created in the source's order, which MapComponent's index paths depend on.
        foreach (var child in source.transform.children)
        {
            var c = new GameObject(child.gameObject.name, copy.transform);
            CopyObject(child.gameObject, c, map);
            CopyChildren(child.gameObject, c, map);
        }
    }

    private static void CopyObject(GameObject source, GameObject copy, Dictionary<EngineObject, EngineObject> map)
    {
        map[source] = copy;
        // Transforms are skipped in the component loop below, so they are mapped here; otherwise
        // fields holding a Transform would keep pointing into the template.
        map[source.transform] = copy.transform;
        copy.tag = source.tag;
        copy.layer = source.layer;
        if (!source.activeSelf) copy.SetActive(false);
        var st = source.transform;
        copy.transform.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        copy.transform.localScale = st.localScale;
        foreach (var comp in source.components)
        {
            if (comp is Transform || comp.IsDestroyed) continue;
            var c = comp.ShallowCopy();
            // The shallow copy carries over the template's owner, awoken and running flags and,
            // for a Behaviour, its coroutine list. The reset must precede AddExisting because it
            // clears the owner.
            c.ResetEngineState();
            copy.AddExisting(c);
            map[comp] = c;
        }
    }

    private static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = MapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    /// <summary>
    /// Returns the same reference when nothing needs replacing, which Remap takes as a sign to
    /// leave the field alone. Only one level is examined: an array holding a copied child and a
    /// mesh becomes a new array with the child's copy and the same mesh, while lists nested inside
    /// it stay shared. Two fields that held one list end up with a list each.
    /// </summary>
    private static object? MapValue(object v, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            case Array arr when arr.Rank == 1:
            {
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The count is passed as the initial capacity; the new list starts empty and is
                // filled below.
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list)
                    copy.Add(item is EngineObject e && map.TryGetValue(e, out var me) ? me : item);
                return copy;
            }
            default:
                return v;
        }
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // Goes level by level because reflection does not return a base class's private fields
            // from a derived type. It stops at Behaviour and Component so the engine's own
            // bookkeeping is not remapped. In the filter, the collection test stands apart from
            // the others, so readonly arrays and lists are included too.
            for (var type = t; type != null && type != typeof(Behaviour) && type != typeof(Component); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    // Value fields are copied with the object already and never point at a copy: reading them
                    // here would only box them.
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !f.IsInitOnly || IsCollection(f.FieldType))
                        list.Add(f);
            fields = list.ToArray();
            FieldCache[t] = fields;
            return fields;
        }
    }

    private static bool IsCollection(Type t) => t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));
}

/// <summary>Calls methods by name, as animation events and delayed calls do. Lookups are cached per type.</summary>
internal static class MessageDispatch
{
    /// <summary>
    /// A null value records that the type has no such method, so a failed search is not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();

    public static bool Send(Behaviour target, string methodName, object? argument)
    {
        MethodInfo? m;
        var key = (target.GetType(), methodName);
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out m))
            {
                m = Find(target.GetType(), methodName);
                Cache[key] = m;
            }
        }
        // The call is made outside the lock, so other threads can look up methods while it runs.
        // An exception thrown by the method arrives wrapped in a TargetInvocationException.
        if (m == null) return false;
        var ps = m.GetParameters();
        m.Invoke(target, ps.Length == 0 ? null : [argument]);
        return true;
    }

    private static MethodInfo? Find(Type t, string name)
    {
        // Starts at the most derived type, so an override or a hiding method wins over the base
        // one, and private base methods are found as well. Overloads with two or more parameters
        // are passed over, since Send supplies at most one argument.
        for (var type = t; type != null; type = type.BaseType)
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1) return m;
        return null;
    }
}
