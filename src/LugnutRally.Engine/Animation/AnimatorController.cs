namespace LugnutRally.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

public readonly record struct AnimatorCondition(string parameter, ConditionMode mode, float threshold);

/// <summary>
/// A move from one state to another. It fires when all its conditions hold and, with an exit
/// time, once the source state's normalised time has reached <see cref="exitTime"/>. Changes are
/// immediate (no cross-fade). A transition with neither conditions nor exit time never fires.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorState destination;
    internal readonly List<AnimatorCondition> conditions = new();
    private bool hasExitTimeField;
    private float exitTimeField = 1f;

    // Animators skip the timed checks until the earliest exit time a state has: a change must reach them.
    public bool hasExitTime
    {
        get => hasExitTimeField;
        set { hasExitTimeField = value; Owner?.Invalidate(); }
    }

    public float exitTime
    {
        get => exitTimeField;
        set { exitTimeField = value; Owner?.Invalidate(); }
    }
    /// <summary>Any-state transitions only: whether it may fire while already in the destination.</summary>
    public bool canTransitionToSelf;

    internal int[] parameterIndex = [];
    // The controller holding the transition (its source state's, or the one it leaves any state of).
    internal AnimatorController? owner;
    private AnimatorController? Owner => owner ?? destination.owner;

    public AnimatorTransition(AnimatorState destination) => this.destination = destination;

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        Owner?.Invalidate();
        return this;
    }

    /// <summary>Leaves at the given normalised time of the source state (1 = its end).</summary>
    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        hasExitTimeField = true;
        exitTimeField = normalizedTime;
        Owner?.Invalidate();
        return this;
    }
}

public sealed class AnimatorState
{
    public string name;
    public AnimationClip? clip;
    /// <summary>Multiplies the animator's speed for this state.</summary>
    public float speed = 1f;
    internal readonly List<AnimatorTransition> transitions = new();
    internal int index;
    internal AnimatorController? owner;
    /// <summary>The lowest exit time of the timed transitions that can leave this state (its own and any-state ones); infinite without any.</summary>
    internal float minExitTime = float.PositiveInfinity;
    internal bool timed;

    public AnimatorState(string name, AnimationClip? clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination) { owner = owner };
        transitions.Add(t);
        owner?.Invalidate();
        return t;
    }
}

/// <summary>
/// States, clips, parameters and transitions, built in code. An asset: every copy of a template
/// shares one controller, each animator keeps its own parameter values and current state.
/// The first state added is the entry state unless <see cref="defaultState"/> is set.
/// </summary>
public sealed class AnimatorController
{
    public string name;
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyState = new();
    private readonly Dictionary<string, int> parameterByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stateByName = new(StringComparer.Ordinal);
    private AnimatorState? defaultStateField;
    private bool resolved;

    public AnimatorController(string name = "Controller") => this.name = name;

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    public AnimatorState? defaultState
    {
        get => defaultStateField ?? (states.Count > 0 ? states[0] : null);
        set => defaultStateField = value;
    }

    public AnimatorParameter AddParameter(string parameterName, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (parameterByName.TryGetValue(parameterName, out int existing)) return parameters[existing];
        var p = new AnimatorParameter
        {
            name = parameterName, type = type,
            defaultFloat = defaultValue, defaultInt = (int)defaultValue, defaultBool = defaultValue != 0f,
        };
        parameterByName[parameterName] = parameters.Count;
        parameters.Add(p);
        Invalidate();
        return p;
    }

    public AnimatorController AddTrigger(params string[] names)
    {
        foreach (var n in names) AddParameter(n, AnimatorParameterType.Trigger);
        return this;
    }

    public AnimatorState AddState(string stateName, AnimationClip? clip = null)
    {
        if (stateByName.ContainsKey(stateName)) throw new ArgumentException("State '" + stateName + "' exists already", nameof(stateName));
        var s = new AnimatorState(stateName, clip) { index = states.Count, owner = this };
        stateByName[stateName] = states.Count;
        states.Add(s);
        Invalidate();
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination) { owner = this };
        anyState.Add(t);
        Invalidate();
        return t;
    }

    public AnimatorState? FindState(string stateName) => stateByName.TryGetValue(stateName, out int i) ? states[i] : null;

    internal int StateIndex(string stateName) => stateByName.TryGetValue(stateName, out int i) ? i : -1;
    internal int ParameterIndex(string parameterName) => parameterByName.TryGetValue(parameterName, out int i) ? i : -1;
    internal AnimatorState StateAt(int index) => states[index];
    internal AnimatorParameter ParameterAt(int index) => parameters[index];
    internal List<AnimatorTransition> AnyState => anyState;

    /// <summary>Binds condition names to parameter slots once, so a frame looks nothing up by name.</summary>
    internal void Resolve()
    {
        if (resolved) return;
        float anyExit = float.PositiveInfinity;
        bool anyTimed = false;
        foreach (var t in anyState)
        {
            ResolveTransition(t);
            if (t.hasExitTime) { anyExit = MathF.Min(anyExit, t.exitTime); anyTimed = true; }
        }
        foreach (var s in states)
        {
            float min = anyExit;
            bool timed = anyTimed;
            foreach (var t in s.transitions)
            {
                ResolveTransition(t);
                if (t.hasExitTime) { min = MathF.Min(min, t.exitTime); timed = true; }
            }
            s.minExitTime = min;
            s.timed = timed;
        }
        resolved = true;
    }

    internal void ResolveTransition(AnimatorTransition t)
    {
        var idx = new int[t.conditions.Count];
        for (int i = 0; i < idx.Length; i++)
        {
            idx[i] = ParameterIndex(t.conditions[i].parameter);
            if (idx[i] < 0)
                Diagnostics.Log.Warning("Animator controller '" + name + "': transition to '" + t.destination.name +
                                        "' needs unknown parameter '" + t.conditions[i].parameter + "'");
        }
        t.parameterIndex = idx;
    }

    internal void Invalidate()
    {
        resolved = false;
        revision++;
    }

    /// <summary>Changes whenever states, transitions or conditions are added; animators re-check everything then.</summary>
    internal int revision;
}
