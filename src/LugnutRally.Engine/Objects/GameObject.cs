using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Scenes;

namespace LugnutRally.Engine.Objects;

/// <summary>
/// A named object in a scene with a transform and components. Objects built with
/// <see cref="CreateTemplate"/> (and their children) are templates: they never run and
/// are only copied with <see cref="EngineObject.Instantiate{T}(T, Transform?)"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private bool activeSelfField = true;
    private bool activeInHierarchyField;
    internal Scene? sceneField;
    internal bool isTemplate;
    // Bumped whenever a component is added, removed, or starts or stops running: caches of what an object holds check it.
    internal int componentStamp;
    internal UI.UINode? uiNode;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    private int layerField;

    public int layer
    {
        get => layerField;
        set
        {
            if (layerField == value) return;
            layerField = value;
            // Colliders file themselves by layer: their watcher hears of it as of a move.
            var t = transform;
            if (t.watcher != null) t.watcher.PlacementChanged(t);
        }
    }
    public bool activeSelf => activeSelfField;
    public bool activeInHierarchy => activeInHierarchyField;
    public Scene? scene => sceneField;
    public GameObject gameObject => this;

    /// <summary>Set on roots that survive scene loads.</summary>
    internal bool KeepAcrossLoads
    {
        get => sceneField != null && sceneField.IsKeptScene;
        set
        {
            if (!value || isTemplate || IsDestroyed || transform.parent != null) return;
            Runtime.Current.Scenes.MoveToKept(this);
        }
    }

    internal bool IsLive => !isTemplate && sceneField != null && !IsDestroyed;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent, template: false) { }

    private GameObject(string name, Transform? parent, bool template)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (parent != null)
        {
            isTemplate = parent.gameObject.isTemplate;
            transform.SetParentRaw(parent);
            sceneField = parent.gameObject.sceneField;
            activeInHierarchyField = !isTemplate && parent.gameObject.activeInHierarchy;
        }
        else
        {
            isTemplate = template;
            if (!template)
            {
                var rt = Runtime.Current;
                sceneField = rt.Scenes.SceneForNewObjects;
                sceneField.AddRoot(this);
                activeInHierarchyField = true;
            }
        }
        if (!isTemplate) Runtime.Current.Objects.Add(this);
    }

    /// <summary>Builds the root of a template: an object that is never part of a scene and is only copied.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, template: true);

    public bool IsTemplate => isTemplate;

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelfField == value) return;
        activeSelfField = value;
        RefreshHierarchy();
    }

    internal void RefreshHierarchy()
    {
        var parent = transform.parent;
        bool now = !isTemplate && !IsDestroyed && activeSelfField && (parent == null || parent.gameObject.activeInHierarchy);
        if (now == activeInHierarchyField && !forceRefresh) return;
        forceRefresh = false;
        activeInHierarchyField = now;
        if (!now) StopRoutines();
        for (int i = 0; i < components.Count; i++) components[i].RefreshLiveState();
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.RefreshHierarchy();
    }

    private bool forceRefresh;

    /// <summary>Re-evaluates every component even when the active state did not change (after copying or re-parenting).</summary>
    internal void ForceRefreshHierarchy()
    {
        forceRefresh = true;
        RefreshHierarchy();
    }

    private void StopRoutines()
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) b.StopAllCoroutines();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddExisting(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException("Cannot create " + type));
        AddExisting(c);
        return c;
    }

    internal void AddExisting(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform");
        c.Attach(this);
        components.Add(c);
        UI.UINode.Reserve(this, c);
        ComponentsChanged();
        if (IsLive) c.RefreshLiveState();
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        ComponentsChanged();
    }

    // A UI object's parts decide what the layout draws for it (and an object's parts all stop and start as it goes off and on).
    internal void ComponentsChanged()
    {
        componentStamp++;
        if (uiNode != null) transform.UIChanged();
    }

    /// <summary>The number of components, the transform not counted; with <see cref="GetComponentAt"/>, a walk that allocates nothing.</summary>
    public int ComponentCount => components.Count;

    /// <summary>The <paramref name="index"/>th component, in the order they were added.</summary>
    public Component GetComponentAt(int index) => components[index];

    public T? GetComponent<T>() where T : class
    {
        var list = CollectionsMarshal.AsSpan(components);
        // Shared generic code asks the runtime's general cast for every "is T"; a sealed type is matched
        // by its exact type, a plain comparison.
        if (SealedType<T>.Is)
        {
            for (int i = 0; i < list.Length; i++)
            {
                var c = list[i];
                if (c.GetType() == typeof(T) && !c.IsDestroyed) return Unsafe.As<T>(c);
            }
            return null;
        }
        for (int i = 0; i < list.Length; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    private static class SealedType<T>
    {
        public static readonly bool Is = typeof(T).IsSealed;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Searches this object first, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) instead of making an array: for code that runs every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) list.Add(t);
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Searches this object, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls a method by name on every behaviour of this object (animation events use this).</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && !b.IsDestroyed) MessageDispatch.Send(b, methodName, argument);
    }

    /// <summary>Finds an active object by name, or by a path of names ("Root/Child/Grandchild").</summary>
    public static GameObject? Find(string nameOrPath) => Runtime.Current.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindWithTag(tag);
}
