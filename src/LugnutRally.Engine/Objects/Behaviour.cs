using System.Collections;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Timing;

namespace LugnutRally.Engine.Objects;

/// <summary>
/// A component with a lifecycle. The engine calls, in this order:
/// Awake (once, when its object is first active), OnEnable, Start (once, at the start of
/// the frame after it was enabled, before its first Update), Update and LateUpdate each
/// frame while enabled and active, OnDisable, and OnDestroy. See <see cref="FrameLoop"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledField = true;
    internal bool started;
    internal bool inPendingStart;
    internal int updateSlot = -1;
    internal int lateSlot = -1;
    internal List<Coroutine> routines = new();

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            RefreshLiveState();
        }
    }

    public bool isActiveAndEnabled => running;

    protected override bool WantsToRun => enabledField;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>The game is closing (the quit question, or the window's close button): last chance to hand things back and save.</summary>
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    internal override void InvokeAwake() => Awake();
    internal override void InvokeEnable() => OnEnable();
    internal override void InvokeDisable() => OnDisable();
    internal override void InvokeDestroy() => OnDestroy();
    internal void InvokeStart() { started = true; Start(); }
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();

    /// <summary>
    /// Whether <paramref name="type"/> gives one of the frame or contact calls a body of its own. Anything unclear
    /// (a method hidden by a new one of the same name) counts as given: calling an empty default costs only time.
    /// </summary>
    internal static bool Overrides(Type type, string call, params Type[] arguments)
    {
        try
        {
            var m = type.GetMethod(call, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, arguments);
            return m == null || m.DeclaringType != typeof(Behaviour);
        }
        catch (System.Reflection.AmbiguousMatchException) { return true; }
    }

    /// <summary>Starts a timed routine owned by this component. It stops when the object goes inactive or is destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Launch(new Coroutine(this, routine));
    }

    private Coroutine Launch(Coroutine co)
    {
        if (!gameObject.activeInHierarchy || IsDestroyed)
        {
            co.Finish();
            return co;
        }
        routines.Add(co);
        Runtime.Current.Routines.Start(co);
        return co;
    }

    /// <summary>
    /// Starts <paramref name="routine"/> in a handle the caller keeps for it alone: once the routine the handle
    /// held has ended, the handle is used again, so a routine started over and over (with a routine object
    /// the caller reuses too) allocates nothing. A routine the handle still runs is stopped first.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, ref Coroutine? handle)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (handle != null && ReferenceEquals(handle.Owner, this) && !handle.IsDone) StopCoroutine(handle);
        // A handle the scheduler still lists (ended this very frame) cannot run twice over: take a new one.
        if (handle == null || !ReferenceEquals(handle.Owner, this) || handle.scheduled) return handle = StartCoroutine(routine);
        handle.Rewind(routine);
        return Launch(handle);
    }

    /// <summary>An ended handle of this behaviour's, made ahead (when the object is made) for <see cref="StartCoroutine(IEnumerator, ref Coroutine?)"/>.</summary>
    public Coroutine NewCoroutineHandle()
    {
        // Room for it in the list of running routines too, so its first start allocates nothing either.
        routines.EnsureCapacity(routines.Count + 1);
        return new Coroutine(this);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Finish();
        routines.Remove(routine);
    }

    public void StopAllCoroutines()
    {
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Finish();
        routines.Clear();
    }

    /// <summary>Calls a method by name after a delay in game seconds (as animation events and old timers do).</summary>
    public void Invoke(string methodName, float delay)
    {
        StartCoroutine(InvokeLater(methodName, delay));
    }

    private IEnumerator InvokeLater(string methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        MessageDispatch.Send(this, methodName, null);
    }

    /// <summary>
    /// For an object kept and used again: the next time this behaviour is enabled its Start runs again before its
    /// first Update, as on a new copy. Does nothing while it runs.
    /// </summary>
    public void StartAgainWhenEnabled()
    {
        if (!isActiveAndEnabled) started = false;
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        started = false;
        inPendingStart = false;
        updateSlot = -1;
        lateSlot = -1;
        routines = new List<Coroutine>();
    }

    internal void RoutineEnded(Coroutine co) => routines.Remove(co);
}
