using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Scenes;
using LugnutRally.Engine.Timing;

using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Hosting;

/// <summary>
/// An engine service that takes part in the frame (physics, animation, drawing data, audio).
/// The frame order is written down on <see cref="FrameLoop"/>.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;
    protected internal virtual void OnPhysics() { }
    protected internal virtual void OnAnimate() { }
    protected internal virtual void OnEndOfFrame() { }
    protected internal virtual void OnSceneUnloaded(Scene scene) { }
}

/// <summary>The steps of a frame, in their order, as <see cref="Runtime.PhaseMeter"/> reports them.</summary>
public enum FrameStep { ClockAndInput, Starts, Physics, Updates, Routines, Animate, LateUpdates, EndOfFrame, DestroysAndLoads }

/// <summary>
/// The engine's whole state for one running game: objects, scenes, clock, input and systems.
/// Hosts create one and make it current; game code reaches it through the static facades
/// (Time, Input, SceneManager, ...). Everything runs on one thread.
/// </summary>
public sealed class Runtime
{
    private static Runtime? current;

    /// <summary>The running game. A default one exists so that objects can be built before a host starts.</summary>
    public static Runtime Current => current ?? StartNew();

    public static Runtime StartNew()
    {
        current = new Runtime();
        Screen.Use(current.Input);
        return current;
    }

    public Clock Clock { get; } = new();
    public FrameLoop Loop { get; }
    internal RoutineScheduler Routines { get; }
    public SceneRegistry Scenes { get; } = new();
    public InputState Input { get; } = new();
    internal ObjectRegistry Objects { get; } = new();
    private readonly List<EngineSystem> systems = new();
    private readonly List<(EngineObject obj, float at)> delayedDestroys = new();
    private List<EngineObject> pendingDestroys = new();
    private List<EngineObject> destroyingNow = new();

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Tests set this so that a failing behaviour fails the test instead of being logged.</summary>
    public bool RethrowExceptions { get; set; }

    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }

    /// <summary>
    /// Whether a host should run frames: not while suspended, nor while another window has the
    /// focus (a phone pauses a game under a system dialog the same way it pauses one in the background).
    /// </summary>
    public bool RunsFrames => !IsPaused && HasFocus;

    public bool QuitRequested { get; set; }

    private Runtime()
    {
        Loop = new FrameLoop(this);
        Routines = new RoutineScheduler(this);
        Scenes.SceneUnloaded += s =>
        {
            for (int i = 0; i < systems.Count; i++) systems[i].OnSceneUnloaded(s);
        };
    }

    /// <summary>The system of this kind, created on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        // Every ray cast and every enabled component asks for its system: answer from a slot per type.
        var cached = SystemSlot<T>.entry;
        if (cached != null && ReferenceEquals(cached.Owner, this)) return cached.System;
        T? found = null;
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is T t) { found = t; break; }
        if (found == null)
        {
            found = new T();
            systems.Add(found);
            systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        }
        SystemSlot<T>.entry = new SystemSlot<T>(this, found);
        return found;
    }

    private sealed class SystemSlot<T>(Runtime owner, T system) where T : EngineSystem
    {
        public static SystemSlot<T>? entry;
        public Runtime Owner { get; } = owner;
        public T System { get; } = system;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is T t) return t;
        return null;
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time. Input for the frame must be in already.</summary>
    public void Tick(float realDeltaSeconds)
    {
        if (PhaseMeter != null)
        {
            MeteredTick(realDeltaSeconds, PhaseMeter);
            return;
        }
        Clock.Advance(realDeltaSeconds);
        Input.BeginFrame();
        Loop.RunStarts();
        if (SystemMeter != null) MeteredSystems(0);
        else for (int i = 0; i < systems.Count; i++) systems[i].OnPhysics();
        Loop.RunUpdates();
        Routines.Resume();
        if (SystemMeter != null) MeteredSystems(1);
        else for (int i = 0; i < systems.Count; i++) systems[i].OnAnimate();
        Loop.RunLateUpdates();
        if (SystemMeter != null) MeteredSystems(2);
        else for (int i = 0; i < systems.Count; i++) systems[i].OnEndOfFrame();
        RunDestroys();
        Scenes.ApplyPendingLoad();
        Input.EndFrame();
        Clock.frameCount++;
    }

    /// <summary>Told the stopwatch ticks of each step of the frame while set (benchmarks: the loop's own share of a frame).</summary>
    public Action<FrameStep, long>? PhaseMeter { get; set; }

    private void MeteredTick(float realDeltaSeconds, Action<FrameStep, long> meter)
    {
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        void Mark(FrameStep step)
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            meter(step, now - t);
            t = now;
        }
        Clock.Advance(realDeltaSeconds);
        Input.BeginFrame();
        Mark(FrameStep.ClockAndInput);
        Loop.RunStarts();
        Mark(FrameStep.Starts);
        for (int i = 0; i < systems.Count; i++) systems[i].OnPhysics();
        Mark(FrameStep.Physics);
        Loop.RunUpdates();
        Mark(FrameStep.Updates);
        Routines.Resume();
        Mark(FrameStep.Routines);
        for (int i = 0; i < systems.Count; i++) systems[i].OnAnimate();
        Mark(FrameStep.Animate);
        Loop.RunLateUpdates();
        Mark(FrameStep.LateUpdates);
        for (int i = 0; i < systems.Count; i++) systems[i].OnEndOfFrame();
        Mark(FrameStep.EndOfFrame);
        RunDestroys();
        Scenes.ApplyPendingLoad();
        Input.EndFrame();
        Clock.frameCount++;
        Mark(FrameStep.DestroysAndLoads);
    }

    /// <summary>Told the stopwatch ticks of each system's phase call while set (benchmarks: where a frame goes).</summary>
    public Action<EngineSystem, long>? SystemMeter { get; set; }

    private void MeteredSystems(int phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            if (phase == 0) s.OnPhysics();
            else if (phase == 1) s.OnAnimate();
            else s.OnEndOfFrame();
            SystemMeter?.Invoke(s, System.Diagnostics.Stopwatch.GetTimestamp() - t);
        }
    }

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        Broadcast(b => b.OnApplicationFocus(focused));
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast(b => b.OnApplicationPause(paused));
    }

    public bool IsQuitting { get; private set; }

    /// <summary>Tells every running behaviour once that the game is closing; the host calls it before it closes the store.</summary>
    public void NotifyQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Broadcast(b => b.OnApplicationQuit(), "Quit");
    }

    private void Broadcast(Action<Behaviour> call, string phase = "Focus")
    {
        foreach (var go in Objects.Snapshot())
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.components.ToArray())
                if (c is Behaviour { running: true } b)
                {
                    try { call(b); }
                    catch (Exception e) { Loop.Report(b, phase, e); }
                }
        }
    }

    internal void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Clock.time + delay));
            return;
        }
        if (obj.IsPendingDestroy) return;
        obj.IsPendingDestroy = true;
        pendingDestroys.Add(obj);
    }

    private void RunDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            if (Clock.time + 1e-6f < at) continue;
            delayedDestroys.RemoveAt(i);
            Destroy(obj, 0f);
        }
        while (pendingDestroys.Count > 0)
        {
            (destroyingNow, pendingDestroys) = (pendingDestroys, destroyingNow);
            for (int i = 0; i < destroyingNow.Count; i++) DestroyNow(destroyingNow[i]);
            destroyingNow.Clear();
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                DestroyObject(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        // Leave the hierarchy first so OnDisable sees the object going inactive.
        go.IsPendingDestroy = true;
        var wasLive = go.IsLive;
        if (wasLive) DeactivateForDestroy(go);
        CallDestroy(go);
        var parent = go.transform.parent;
        if (parent != null) parent.children.Remove(go.transform);
        else go.sceneField?.RemoveRoot(go);
        MarkDestroyed(go);
    }

    private static void DeactivateForDestroy(GameObject go)
    {
        foreach (var c in go.components) c.IsPendingDestroyHard = true;
        for (int i = 0; i < go.components.Count; i++) go.components[i].RefreshLiveState();
        if (go.activeInHierarchy)
            foreach (var c in go.components)
                if (c is Behaviour b) b.StopAllCoroutines();
        var kids = Rent(go.transform.children, out int n);
        for (int i = 0; i < n; i++) DeactivateForDestroy(kids[i].gameObject);
        Return(kids, n);
    }

    private void CallDestroy(GameObject go)
    {
        var kids = Rent(go.transform.children, out int nk);
        for (int i = 0; i < nk; i++) CallDestroy(kids[i].gameObject);
        Return(kids, nk);
        var comps = Rent(go.components, out int nc);
        for (int i = 0; i < nc; i++)
        {
            var c = comps[i];
            if (c.awoken && c is Behaviour b)
            {
                try { c.InvokeDestroy(); }
                catch (Exception e) { Loop.Report(b, "OnDestroy", e); }
            }
        }
        Return(comps, nc);
    }

    // Destroying walks copies of the child and component lists (behaviours may change them);
    // the copies come from a shared pool so that removing objects allocates nothing.
    private static T[] Rent<T>(List<T> list, out int count)
    {
        count = list.Count;
        var arr = System.Buffers.ArrayPool<T>.Shared.Rent(Math.Max(count, 1));
        list.CopyTo(arr);
        return arr;
    }

    private static void Return<T>(T[] arr, int count)
    {
        Array.Clear(arr, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(arr);
    }

    private void MarkDestroyed(GameObject go)
    {
        foreach (var child in go.transform.children) MarkDestroyed(child.gameObject);
        foreach (var c in go.components) { c.IsDestroyed = true; c.IsPendingDestroy = true; }
        if (!go.isTemplate) Objects.Remove(go);
        go.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        c.IsPendingDestroyHard = true;
        c.RefreshLiveState();
        if (c is Behaviour b)
        {
            b.StopAllCoroutines();
            if (c.awoken)
            {
                try { c.InvokeDestroy(); }
                catch (Exception e) { Loop.Report(b, "OnDestroy", e); }
            }
        }
        c.gameObject.RemoveComponent(c);
        c.IsDestroyed = true;
    }

    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var go in Objects.Snapshot())
            {
                if (go.transform.parent != null || go.name != rootName || !go.activeInHierarchy) continue;
                if (slash < 0) return go;
                var t = go.transform.Find(trimmed[(slash + 1)..]);
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var go in Objects.Snapshot())
            if (go.name == nameOrPath && go.activeInHierarchy) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in Objects.Snapshot())
            if (go.CompareTag(tag) && go.activeInHierarchy) return go;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in Objects.Snapshot())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { enabled: false })) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in Objects.Snapshot())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { enabled: false })) list.Add(t);
        }
        return list;
    }

    /// <summary>Every live object, in creation order.</summary>
    public IEnumerable<GameObject> AllObjects => Objects.Snapshot();
    public int ObjectCount => Objects.Count;
}

/// <summary>Live objects in creation order with O(1) removal.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<GameObject?> items = new();
    private readonly Dictionary<GameObject, int> index = new(ReferenceEqualityComparer.Instance);
    private int holes;

    public int Count => index.Count;

    public void Add(GameObject go)
    {
        if (index.ContainsKey(go)) return;
        index[go] = items.Count;
        items.Add(go);
    }

    public void Remove(GameObject go)
    {
        if (!index.Remove(go, out int i)) return;
        items[i] = null;
        if (++holes > 64 && holes > items.Count / 2) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var go = items[r];
            if (go == null) continue;
            items[w] = go;
            index[go] = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }

    /// <summary>A copy that stays valid while objects are created or destroyed.</summary>
    public GameObject[] Snapshot()
    {
        var arr = new GameObject[index.Count];
        int n = 0;
        foreach (var go in items) if (go != null) arr[n++] = go;
        return arr;
    }
}
