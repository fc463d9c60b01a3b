using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Timing;

namespace LugnutRally.Engine.Objects;

/// <summary>A piece of behaviour or data attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;
    internal bool awoken;
    internal bool running;

    public GameObject gameObject => owner ?? ThrowNotAttached();
    // Cached: per-frame code reads it constantly, and an object's transform never changes.
    public Transform transform => ownTransform ?? gameObject.transform;
    private Transform? ownTransform;
    /// <summary>The transform, or null while the component is not attached (a copy being reset).</summary>
    internal Transform? attachedTransform => ownTransform;

    private static GameObject ThrowNotAttached() => throw new InvalidOperationException("Component is not attached");
    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    internal void Attach(GameObject go)
    {
        owner = go;
        ownTransform = go.transform;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Whether this component takes part in the running scene now.</summary>
    protected virtual bool WantsToRun => true;

    /// <summary>Engine systems (physics, drawing, audio) join and leave here; game code uses OnEnable/OnDisable.</summary>
    protected internal virtual void OnEngineEnable() { }
    protected internal virtual void OnEngineDisable() { }

    // Called by the engine before Awake/OnEnable so Behaviour can route the calls.
    internal virtual void InvokeAwake() { }
    internal virtual void InvokeEnable() { }
    internal virtual void InvokeDisable() { }
    internal virtual void InvokeDestroy() { }

    /// <summary>Brings the component's running state in line with its object's state.</summary>
    internal void RefreshLiveState()
    {
        var go = owner;
        if (go == null || IsDestroyed) return;
        bool live = go.IsLive && go.activeInHierarchy;
        if (live && !awoken)
        {
            awoken = true;
            Guarded(0);
            if (IsDestroyed || !go.IsLive || !go.activeInHierarchy) return;
        }
        bool shouldRun = live && awoken && WantsToRun && !IsPendingDestroyHard;
        if (shouldRun == running) return;
        running = shouldRun;
        go.ComponentsChanged();
        var rt = Runtime.Current;
        if (shouldRun)
        {
            OnEngineEnable();
            Guarded(1);
            rt.Loop.Register(this);
        }
        else
        {
            rt.Loop.Unregister(this);
            Guarded(2);
            OnEngineDisable();
        }
    }

    // One component's fault must not stop the object (or the scene) being built around it.
    private void Guarded(int call)
    {
        try
        {
            if (call == 0) InvokeAwake();
            else if (call == 1) InvokeEnable();
            else InvokeDisable();
        }
        // Tests (which rethrow) see the fault itself, as the caller that built the object would.
        catch (Exception e) when (this is Behaviour b && e is not BehaviourException && !Runtime.Current.RethrowExceptions)
        {
            Runtime.Current.Loop.Report(b, call == 0 ? "Awake" : call == 1 ? "OnEnable" : "OnDisable", e);
        }
    }

    /// <summary>Clears the engine's bookkeeping on a fresh copy.</summary>
    internal virtual void ResetEngineState()
    {
        owner = null;
        ownTransform = null;
        awoken = false;
        running = false;
        IsPendingDestroy = false;
        IsPendingDestroyHard = false;
    }

    // Set while the destroy pass tears the component down.
    internal bool IsPendingDestroyHard;
}
