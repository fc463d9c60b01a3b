/*
 * Plays the states of a shared controller on one object: it moves time forward, writes clip curves
 * to transforms and canvas groups, sends clip events and takes transitions. Once a frame
 * AnimationSystem.OnAnimate calls Tick, which hands a scaled delta to Step; Step samples the pose,
 * then fires events, then checks transitions. Parameter setters just store a value and mark the
 * conditions as changed, so their effect waits for the next step, while Play switches state at
 * once through Enter. Public calls that need the controller pass through EnsureInitialised, which
 * sets up values and bindings on first use. Code that may run outside handlers compares a saved
 * generation to notice that the state changed underneath it.
 */
using System.Numerics;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Animation;

/// <summary>
/// Selects the clock delta that Tick reads; Advance takes its seconds as given and ignores the
/// mode.
/// </summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops at a time scale of 0.</summary>
    Normal,
    /// <summary>Real frame time: menus and pause screens animate while the race is frozen.</summary>
    UnscaledTime,
}

/// <summary>
/// A snapshot taken by GetCurrentAnimatorStateInfo; it does not follow the animator afterwards, and
/// has an empty name when there is no current state.
/// </summary>
public readonly struct AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
{
    public string name { get; } = name;
    /// <summary>Time in the state over the clip's length; above 1 once a clip has played through (loops count up).</summary>
    public float normalizedTime { get; } = normalizedTime;
    /// <summary>
    /// Clip length, not divided by any speed; 0 for a state without a clip.
    /// </summary>
    public float length { get; } = length;
    public bool loop { get; } = loop;
    public bool IsName(string stateName) => string.Equals(name, stateName, StringComparison.Ordinal);
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, the current state and
/// its clip, transitions, and clip events sent to the object's behaviours by name. It advances
/// in the frame's animation phase. Unknown parameters and states are logged once and ignored.
/// Turning the object (or the animator) off puts it back in the entry state with default parameters.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? controllerField;
    /// <summary>Playback speed; 0 holds the pose, 1000 runs an intro to its end at once.</summary>
    public float speed = 1f;
    /// <summary>
    /// Read on each Tick, so a change takes effect at the next frame without restarting the state.
    /// </summary>
    public AnimatorUpdateMode updateMode;

    /// <summary>
    /// The controller that values and stateIndex were set up for; null makes the next
    /// EnsureInitialised start again from the entry state.
    /// </summary>
    private AnimatorController? initialisedFor;
    /// <summary>
    /// One slot per controller parameter, in the controller's order. Bools and triggers are held as
    /// 0 or 1 and ints as floats, so ints beyond about 16.7 million lose exactness.
    /// </summary>
    private float[] values = [];
    /// <summary>
    /// Index into the controller's states; -1 when it has none to enter, and then Tick and Advance
    /// do nothing.
    /// </summary>
    private int stateIndex = -1;
    /// <summary>
    /// Time since the state's start, scaled by both speeds. It is not wrapped for loops; Sample and
    /// FireEvents do the wrapping.
    /// </summary>
    private float stateTime;
    /// <summary>
    /// Events up to and including this time have been dealt with. -1 means none have, so that an
    /// event at time 0 still counts as later.
    /// </summary>
    private float eventFrom;
    /// <summary>
    /// Forces one pose write even when the delta is 0, so a state entered while time is frozen
    /// still shows.
    /// </summary>
    private bool needsSample;
    // Transitions without an exit time depend only on the parameters and the state: unless one of
    // those changed since the last check failed, only the timed ones can newly pass.
    private bool conditionsChanged = true;
    /// <summary>
    /// The controller revision at the last transition check; revisions count up from 0, so -1 never
    /// matches at first.
    /// </summary>
    private int seenRevision = -1;
    /// <summary>
    /// Goes up on each Enter and ResetToEntry. A step saves it first and gives up when it differs,
    /// since its local state is then stale.
    /// </summary>
    private int generation;
    /// <summary>
    /// Resolved targets per clip, kept until Rebind, a controller change or an engine reset.
    /// </summary>
    private Dictionary<AnimationClip, Binding[]>? bindings;
    /// <summary>
    /// The clip sampled last, with its bindings below, to spare the dictionary lookup while a state
    /// holds. Clear it whenever bindings is cleared, or Sample goes on using the old targets.
    /// </summary>
    private AnimationClip? lastClip;
    private Binding[] lastBindings = [];
    private HashSet<string>? warnedParameters;
    private HashSet<string>? warnedStates;
    private HashSet<string>? warnedEvents;
    private bool warnedNoController;
    /// <summary>
    /// This animator's place in AnimationSystem's list, read and written through the delegates
    /// given to that list.
    /// </summary>
    internal int animSlot = -1;

    public AnimatorController? runtimeAnimatorController
    {
        get => controllerField;
        set
        {
            // Assigning the same controller again must not restart the current state.
            if (ReferenceEquals(controllerField, value)) return;
            controllerField = value;
            // The reset itself is left to the next EnsureInitialised, which finds that the
            // controllers differ.
            initialisedFor = null;
            bindings = null;
            lastClip = null;
        }
    }

    // ---- parameters ----

    public void SetTrigger(string name) => Set(name, 1f);
    public void ResetTrigger(string name) => Set(name, 0f);
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f);
    public void SetFloat(string name, float value) => Set(name, value);
    /// <summary>
    /// The int becomes a float here, as the slots are floats.
    /// </summary>
    public void SetInteger(string name, int value) => Set(name, value);

    public bool GetBool(string name) => Get(name) != 0f;
    public float GetFloat(string name) => Get(name);
    /// <summary>
    /// The cast drops the fraction: a stored 2.9 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(name);
    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name) != 0f;

    public bool HasParameter(string name) => controllerField != null && controllerField.ParameterIndex(name) >= 0;

    private void Set(string name, float value)
    {
        int i = ParameterSlot(name);
        // Writing the value already held does not count as a change, so setting the same bool
        // every frame does not force a full transition check.
        if (i >= 0 && values[i] != value)
        {
            values[i] = value;
            conditionsChanged = true;
        }
    }

    private float Get(string name)
    {
        int i = ParameterSlot(name);
        return i >= 0 ? values[i] : 0f;
    }

    private int ParameterSlot(string name)
    {
        // Set-up comes before the write, so a parameter set before the first frame is not
        // overwritten by the defaults later.
        if (!EnsureInitialised()) return -1;
        int i = controllerField!.ParameterIndex(name);
        if (i < 0) WarnOnce(ref warnedParameters, name, "parameter");
        return i;
    }

    // ---- states ----

    /// <summary>Switches to the state now and plays it from <paramref name="normalizedTime"/> (its start by default).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!EnsureInitialised()) return;
        int s = controllerField!.StateIndex(stateName);
        if (s < 0)
        {
            WarnOnce(ref warnedStates, stateName, "state");
            return;
        }
        // Turns the fraction into clip time: 0.5 of a 2 second clip starts at 1 second. Without a
        // clip the length is 0, so the start is 0. The layer argument is not used.
        Enter(s, normalizedTime * StateLength(controllerField.StateAt(s)));
    }

    /// <summary>No blending here: the same as <see cref="Play"/>.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1) => Play(stateName, layer);

    public string GetCurrentStateName() => EnsureInitialised() && stateIndex >= 0 ? controllerField!.StateAt(stateIndex).name : "";

    public bool IsInState(string stateName) => string.Equals(GetCurrentStateName(), stateName, StringComparison.Ordinal);

    public float normalizedTime
    {
        get
        {
            if (!EnsureInitialised() || stateIndex < 0) return 0f;
            float len = StateLength(controllerField!.StateAt(stateIndex));
            // A looping 2 second clip at 5 seconds gives 2.5. A state without length counts as
            // finished (1) as soon as any time has passed.
            return len > 0f ? stateTime / len : stateTime > 0f ? 1f : 0f;
        }
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        if (!EnsureInitialised() || stateIndex < 0) return new AnimatorStateInfo("", 0f, 0f, false);
        var s = controllerField!.StateAt(stateIndex);
        return new AnimatorStateInfo(s.name, normalizedTime, StateLength(s), s.clip?.loop ?? false);
    }

    /// <summary>Looks the clip targets up again (after children were added, renamed or replaced).</summary>
    public void Rebind()
    {
        // New bindings also take new rest angles, from the rotation the targets have when they are
        // bound again.
        bindings?.Clear();
        lastClip = null;
        needsSample = true;
    }

    /// <summary>Advances by <paramref name="seconds"/> (times <see cref="speed"/>) now, outside the frame; tests and skips use it.</summary>
    public void Advance(float seconds)
    {
        if (!EnsureInitialised() || stateIndex < 0) return;
        Step(seconds * speed);
    }

    // ---- frame ----

    internal void Tick(Timing.Clock clock)
    {
        if (!EnsureInitialised() || stateIndex < 0) return;
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? clock.unscaledDeltaTime : clock.deltaTime;
        Step(dt * speed);
    }

    private void Step(float dt)
    {
        var c = controllerField!;
        // Must come before the transition check, which relies on the parameter slots, timed and
        // minExitTime being worked out here. It returns at once if nothing was invalidated.
        c.Resolve();
        int gen = generation;
        var state = c.StateAt(stateIndex);
        float from = eventFrom;
        // A zero or negative delta leaves the time alone, so a negative speed holds the pose and
        // does not play backwards.
        if (dt > 0f) stateTime += dt * state.speed;
        if (dt > 0f || needsSample)
        {
            needsSample = false;
            Sample(state);
            // Sampling can switch objects on or off, which may run code that disables this
            // animator or changes its state; the locals would then be out of date.
            if (gen != generation || !running) return;
        }
        // The second test lets a fresh state send its events at time 0 even when the delta is 0.
        if (stateTime > from || from < 0f)
        {
            // Moved on before sending, so a receiver that enters another state keeps the mark that
            // Enter sets, and a nested Advance does not send the same events again.
            eventFrom = stateTime;
            FireEvents(state, from, stateTime, gen);
            if (gen != generation || !running) return;
        }
        // Last, so the final pose and events of a state go out before it is left. At most one
        // transition is taken per step; the new state starts at 0 and is first sampled in the next
        // step.
        CheckTransitions(c, state);
    }

    private void CheckTransitions(AnimatorController c, AnimatorState state)
    {
        bool all = conditionsChanged || seenRevision != c.revision;
        // Cleared before the checks because a taken transition calls Enter, which sets it again so
        // that the new state gets a full check.
        conditionsChanged = false;
        seenRevision = c.revision;
        if (!all)
        {
            // Only timed transitions can newly pass, and none before the state's earliest exit time.
            if (!state.timed) return;
            // With exit times 0.8 and 1 on a 2 second clip, nothing is looked at before 1.6
            // seconds. A state without length counts as being at 1.
            float len = StateLength(state);
            float n = len > 0f ? stateTime / len : 1f;
            if (n < state.minExitTime) return;
        }
        // Any-state transitions come before the state's own, and within each list the first one
        // added that passes wins.
        var any = c.AnyState;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this, a bool held true would re-enter its destination on every full check
            // and pin it at its start.
            if (t.destination == state && !t.canTransitionToSelf) continue;
            if (!all && !t.hasExitTime) continue;
            if (TryTake(c, t, state)) return;
        }
        var own = state.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!all && !t.hasExitTime) continue;
            if (TryTake(c, t, state)) return;
        }
    }

    private bool TryTake(AnimatorController c, AnimatorTransition t, AnimatorState from)
    {
        if (t.conditions.Count == 0 && !t.hasExitTime) return false;
        // Conditions may have been added since the last Resolve, for example by an event receiver
        // in this step; the slot array must be as long as the condition list before it is indexed.
        if (t.parameterIndex.Length != t.conditions.Count) c.ResolveTransition(t);
        if (t.hasExitTime)
        {
            float len = StateLength(from);
            float n = len > 0f ? stateTime / len : 1f;
            if (n < t.exitTime) return false;
        }
        for (int i = 0; i < t.conditions.Count; i++)
        {
            int p = t.parameterIndex[i];
            // An unknown parameter blocks the transition for good; ResolveTransition has logged
            // it.
            if (p < 0) return false;
            var cond = t.conditions[i];
            float v = values[p];
            bool ok = cond.mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > cond.threshold,
                ConditionMode.Less => v < cond.threshold,
                ConditionMode.Equals => v == cond.threshold,
                _ => v != cond.threshold,
            };
            if (!ok) return false;
        }
        // Triggers are used up by the transition that reads them.
        for (int i = 0; i < t.conditions.Count; i++)
        {
            // A second loop, run once all conditions have passed, so a transition that fails on a
            // later condition does not use up the trigger.
            int p = t.parameterIndex[i];
            if (c.ParameterAt(p).type == AnimatorParameterType.Trigger) values[p] = 0f;
        }
        Enter(t.destination.index, 0f);
        return true;
    }

    private void Enter(int state, float time)
    {
        stateIndex = state;
        stateTime = time;
        // Entering part-way skips the events at or before that point: a start at 1 second sends
        // those after 1. A start at 0 uses -1 so that events at 0 are sent.
        eventFrom = time > 0f ? time : -1f;
        generation++;
        needsSample = true;
        conditionsChanged = true;
    }

    private static float StateLength(AnimatorState s) => s.clip?.length ?? 0f;

    /// <summary>
    /// Sends the events later than from and no later than to. Leaving out the lower end means an
    /// event exactly on a step boundary is sent once.
    /// </summary>
    private void FireEvents(AnimatorState state, float from, float to, int gen)
    {
        var clip = state.clip;
        if (clip == null || clip.events.Count == 0) return;
        float len = clip.length;
        var events = clip.events;
        // Time runs on past the end of a clip that does not loop, so its events pass through the
        // window once.
        if (!clip.loop || len <= 0f)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.time > from && e.time <= to && !Send(e, gen)) return;
            }
            return;
        }
        // Rounds are counted from 0. With the mark at -1, the floor would give a round before the
        // start and send events that were never reached.
        int first = from < 0f ? 0 : (int)MathF.Floor(from / len);
        int last = (int)MathF.Floor(to / len);
        // A huge step (an intro skipped at speed 1000) fires at most a few rounds of a loop's events.
        if (last - first > 3) first = last - 3;
        for (int k = first; k <= last; k++)
        {
            // The window in this round's own time. With length 1, from 0.9 to 1.2, round 0 covers
            // 0.9 to 1.2 and round 1 covers -0.1 to 0.2, so an event at 0 fires in round 1.
            float lo = from - k * len, hi = to - k * len;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.time > lo && e.time <= hi && !Send(e, gen)) return;
            }
        }
    }

    /// <summary>False when the event changed the animator's state (or switched it off): the rest of the step is dropped.</summary>
    private bool Send(AnimationEvent e, int gen)
    {
        bool received = false;
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // The list is read live because a receiver may add or destroy components while the
            // event is being sent.
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            try { received |= MessageDispatch.Send(b, e.functionName, e.argument); }
            catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException != null)
            {
                // A receiver's exception is reported against that behaviour, and the loop carries
                // on with the others.
                Runtime.Current.Loop.Report(b, "Animation event " + e.functionName, ex.InnerException);
            }
            // Checked after each receiver, so later components do not get an event from a state
            // that has already been left.
            if (gen != generation || !running) return false;
        }
        // Logged once per function name, as a looping clip would otherwise repeat it each round.
        if (!received && (warnedEvents ??= new HashSet<string>(StringComparer.Ordinal)).Add(e.functionName))
            Log.Warning("Animation event '" + e.functionName + "' on '" + name + "' has no receiver");
        return true;
    }

    // ---- clip tracks ----

    private sealed class Binding
    {
        public Transform target = null!;
        public CanvasGroup? group;
        /// <summary>
        /// Indexed by ClipProperty, with Active as the highest index; null means that the clip does
        /// not animate the property.
        /// </summary>
        public readonly AnimationCurve?[] curves = new AnimationCurve?[(int)ClipProperty.Active + 1];
        // Each curve's last key segment: this animator's time runs forward, other animators share the curves.
        public readonly int[] segments = new int[(int)ClipProperty.Active + 1];
        /// <summary>
        /// The target's angles when it was bound; they stand in for the axes without a curve.
        /// </summary>
        public Vector3 restEuler;
        /// <summary>
        /// Whether at least one axis of the kind has a curve, so Apply can pass over the rest.
        /// </summary>
        public bool position, euler, scale;
        // The angles last applied and the rotation they made, to spare the conversion while the pose holds.
        public Vector3 appliedEuler;
        public Quaternion appliedRotation;
        public bool applied;

        /// <summary>
        /// The segment is passed by reference, so the curve can start from where this binding's
        /// last lookup ended.
        /// </summary>
        public float Evaluate(AnimationCurve c, ClipProperty p, float t) => c.Evaluate(t, ref segments[(int)p]);
    }

    private void Sample(AnimatorState state)
    {
        var clip = state.clip;
        if (clip == null || clip.tracks.Count == 0) return;
        Binding[] b;
        if (ReferenceEquals(clip, lastClip)) b = lastBindings;
        else
        {
            b = BindingsFor(clip);
            lastClip = clip;
            lastBindings = b;
        }
        float len = clip.length;
        // At 5 seconds into a 2 second clip, a loop samples at 1 second and a clip that does not
        // loop holds its end at 2.
        float t = len <= 0f ? 0f : clip.loop ? LugnutRally.Engine.Core.MathUtil.Repeat(stateTime, len) : MathF.Min(stateTime, len);
        int gen = generation;
        for (int i = 0; i < b.Length; i++)
        {
            Apply(b[i], t);
            // An Active track may just have switched this object off; the remaining targets are
            // then left alone.
            if (gen != generation || !running) return;
        }
    }

    private static void Apply(Binding b, float t)
    {
        var tr = b.target;
        // Bindings outlive their targets, so one destroyed since binding is skipped.
        if (tr.IsDestroyed) return;
        var cv = b.curves;
        // A write of the value the node already holds changes nothing but re-dirties its tree: skip it.
        // Comparing with the node itself (not a remembered value) keeps this right when others move it too.
        if (b.position)
        {
            var old = tr.localPosition;
            // Axes without a curve keep whatever the node holds now, so other code can move them.
            var p = old;
            if (cv[(int)ClipProperty.PositionX] is { } x) p.X = b.Evaluate(x, ClipProperty.PositionX, t);
            if (cv[(int)ClipProperty.PositionY] is { } y) p.Y = b.Evaluate(y, ClipProperty.PositionY, t);
            if (cv[(int)ClipProperty.PositionZ] is { } z) p.Z = b.Evaluate(z, ClipProperty.PositionZ, t);
            if (!Bits.Same(p, old)) tr.localPosition = p;
        }
        if (b.euler)
        {
            // Unlike position and scale, this starts from the rest angles: changes made by others
            // to an axis without a curve are overwritten.
            var e = b.restEuler;
            if (cv[(int)ClipProperty.EulerX] is { } x) e.X = b.Evaluate(x, ClipProperty.EulerX, t);
            if (cv[(int)ClipProperty.EulerY] is { } y) e.Y = b.Evaluate(y, ClipProperty.EulerY, t);
            if (cv[(int)ClipProperty.EulerZ] is { } z) e.Z = b.Evaluate(z, ClipProperty.EulerZ, t);
            // The conversion is skipped only if the angles are the same and the node still has the
            // rotation they made; if something else turned it, the pose is written again.
            if (!b.applied || !Bits.Same(e, b.appliedEuler) || !Bits.Same(tr.localRotation, b.appliedRotation))
            {
                tr.localRotation = LugnutRally.Engine.Core.MathUtil.Euler(e);
                b.appliedEuler = e;
                // Read back from the node, so the next comparison is with what it really holds.
                b.appliedRotation = tr.localRotation;
                b.applied = true;
            }
        }
        if (b.scale)
        {
            var old = tr.localScale;
            var s = old;
            if (cv[(int)ClipProperty.ScaleX] is { } x) s.X = b.Evaluate(x, ClipProperty.ScaleX, t);
            if (cv[(int)ClipProperty.ScaleY] is { } y) s.Y = b.Evaluate(y, ClipProperty.ScaleY, t);
            if (cv[(int)ClipProperty.ScaleZ] is { } z) s.Z = b.Evaluate(z, ClipProperty.ScaleZ, t);
            if (!Bits.Same(s, old)) tr.localScale = s;
        }
        if (b.group is { } g)
        {
            if (cv[(int)ClipProperty.GroupAlpha] is { } a) g.alpha = b.Evaluate(a, ClipProperty.GroupAlpha, t);
            // Curves give floats, so on/off properties switch at 0.5: 0.5 is on, 0.49 is off.
            if (cv[(int)ClipProperty.GroupInteractable] is { } it) g.interactable = b.Evaluate(it, ClipProperty.GroupInteractable, t) >= 0.5f;
            if (cv[(int)ClipProperty.GroupBlocksRaycasts] is { } br) g.blocksRaycasts = b.Evaluate(br, ClipProperty.GroupBlocksRaycasts, t) >= 0.5f;
        }
        // Done after the other properties, so a target being switched on already has its pose when
        // its enabling code runs.
        if (cv[(int)ClipProperty.Active] is { } act) tr.gameObject.SetActive(b.Evaluate(act, ClipProperty.Active, t) >= 0.5f);
    }

    /// <summary>
    /// Groups the clip's tracks by path into one Binding per target found, and caches the result. A
    /// child that was missing stays unbound until the cache is dropped, for instance by Rebind.
    /// </summary>
    private Binding[] BindingsFor(AnimationClip clip)
    {
        bindings ??= new Dictionary<AnimationClip, Binding[]>(ReferenceEqualityComparer.Instance);
        if (bindings.TryGetValue(clip, out var found)) return found;
        var byPath = new Dictionary<string, Binding>(StringComparer.Ordinal);
        var list = new List<Binding>();
        foreach (var track in clip.tracks)
        {
            if (!byPath.TryGetValue(track.path, out var b))
            {
                // An empty path means the animator's own object.
                var target = track.path.Length == 0 ? transform : transform.Find(track.path);
                if (target == null)
                {
                    Log.Warning("Animator on '" + name + "': clip '" + clip.name + "' animates missing child '" + track.path + "'");
                    // The null entry marks the path as already searched, so its other tracks are
                    // skipped without a second warning.
                    byPath[track.path] = null!;
                    continue;
                }
                b = new Binding { target = target, restEuler = target.localEulerAngles };
                byPath[track.path] = b;
                list.Add(b);
            }
            if (b == null) continue;
            var prop = track.property;
            // The group is looked up for the first fading track and then reused; if there is none,
            // the track is dropped and the target's other tracks still play.
            if (prop is ClipProperty.GroupAlpha or ClipProperty.GroupInteractable or ClipProperty.GroupBlocksRaycasts && b.group == null)
            {
                b.group = b.target.GetComponent<CanvasGroup>();
                if (b.group == null)
                {
                    Log.Warning("Animator on '" + name + "': clip '" + clip.name + "' fades '" + b.target.name + "', which has no fading group");
                    continue;
                }
            }
            // If two tracks share a path and a property, the later one wins.
            b.curves[(int)prop] = track.curve;
            // The range tests need X, Y and Z of each kind to stay next to each other in
            // ClipProperty.
            b.position |= prop is >= ClipProperty.PositionX and <= ClipProperty.PositionZ;
            b.euler |= prop is >= ClipProperty.EulerX and <= ClipProperty.EulerZ;
            b.scale |= prop is >= ClipProperty.ScaleX and <= ClipProperty.ScaleZ;
        }
        var arr = list.ToArray();
        bindings[clip] = arr;
        return arr;
    }

    // ---- set-up ----

    private bool EnsureInitialised()
    {
        var c = controllerField;
        if (c == null)
        {
            if (!warnedNoController)
            {
                warnedNoController = true;
                Log.Warning("Animator on '" + (gameObjectOrNull?.name ?? "?") + "' has no controller");
            }
            return false;
        }
        // A parameter added to the shared controller changes the count, which also sends this
        // animator back to its entry state with default values.
        if (ReferenceEquals(initialisedFor, c) && values.Length == c.Parameters.Count) return true;
        initialisedFor = c;
        ResetToEntry();
        // Bind every state's clip now rather than on its first entry, which would allocate mid-race.
        var states = c.States;
        // Doing this before the first sample also means that the rest angles are taken before this
        // controller's clips have turned anything.
        for (int i = 0; i < states.Count; i++)
            if (states[i].clip is { tracks.Count: > 0 } clip) BindingsFor(clip);
        return true;
    }

    private GameObject? gameObjectOrNull
    {
        // The getter can throw when there is no object; a warning should not fail for that, so it
        // falls back to null.
        get { try { return gameObject; } catch (InvalidOperationException) { return null; } }
    }

    /// <summary>
    /// Restores default parameters and the entry state without touching the pose; that is written
    /// at the next step through needsSample.
    /// </summary>
    private void ResetToEntry()
    {
        var c = controllerField!;
        if (values.Length != c.Parameters.Count) values = new float[c.Parameters.Count];
        for (int i = 0; i < values.Length; i++)
        {
            var p = c.ParameterAt(i);
            // Triggers start unset, whatever default was given.
            values[i] = p.type switch
            {
                AnimatorParameterType.Float => p.defaultFloat,
                AnimatorParameterType.Int => p.defaultInt,
                AnimatorParameterType.Bool => p.defaultBool ? 1f : 0f,
                _ => 0f,
            };
        }
        var entry = c.defaultState;
        stateIndex = entry?.index ?? -1;
        stateTime = 0f;
        eventFrom = -1f;
        // Stops a step in progress when a receiver or an Active track has switched the animator
        // off.
        generation++;
        needsSample = true;
        conditionsChanged = true;
    }

    private void WarnOnce(ref HashSet<string>? set, string key, string kind)
    {
        // Created at the first miss, so an animator without bad names allocates no set.
        set ??= new HashSet<string>(StringComparer.Ordinal);
        if (set.Contains(key)) return;
        set.Add(key);
        Log.Warning("Animator on '" + name + "' (controller '" + controllerField?.name + "') has no " + kind + " '" + key + "'");
    }

    protected internal override void OnEngineEnable() => Runtime.Current.GetSystem<AnimationSystem>().Add(this);

    protected internal override void OnEngineDisable()
    {
        Runtime.Current.GetSystem<AnimationSystem>().Remove(this);
        // If the controller was never set up or has just been swapped, there is nothing to undo:
        // the next EnsureInitialised resets anyway.
        if (controllerField != null && ReferenceEquals(initialisedFor, controllerField)) ResetToEntry();
    }

    /// <summary>
    /// Drops the set-up, caches and warning records, so the next use starts afresh and may warn
    /// again. The controller, speed and update mode are not touched here.
    /// </summary>
    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        animSlot = -1;
        initialisedFor = null;
        values = [];
        bindings = null;
        lastClip = null;
        warnedParameters = warnedStates = warnedEvents = null;
        warnedNoController = false;
    }
}

/// <summary>Advances every running animator in the frame's animation phase.</summary>
public sealed class AnimationSystem : EngineSystem
{
    /// <summary>
    /// The slot lives in the animator itself, so the list can find an entry without searching.
    /// </summary>
    private readonly LiveList<Animator> animators = new(a => a.animSlot, (a, s) => a.animSlot = s);

    public int Count => animators.Count;

    internal void Add(Animator a) => animators.Add(a);
    internal void Remove(Animator a) => animators.Remove(a);

    protected internal override void OnAnimate()
    {
        var clock = Runtime.Current.Clock;
        // The count is taken once, so animators added during the pass wait for the next frame.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            // An earlier animator's events may have removed or stopped this one during the same
            // pass.
            if (a == null || !a.running) continue;
            a.Tick(clock);
        }
        // Left until after the loop, so that entries do not shift while they are being visited by
        // index.
        animators.Compact();
    }
}
