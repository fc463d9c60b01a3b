namespace LugnutRally.Engine.Animation;

/// <summary>What a clip track drives on the object at its path.</summary>
public enum ClipProperty
{
    PositionX, PositionY, PositionZ,
    /// <summary>Local rotation as Euler degrees (Z, X, Y order, as everywhere in the engine).</summary>
    EulerX, EulerY, EulerZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>The fading group's opacity (<see cref="UI.CanvasGroup.alpha"/>).</summary>
    GroupAlpha,
    /// <summary>The fading group's input flag; on while the curve is at 0.5 or above.</summary>
    GroupInteractable,
    /// <summary>The fading group's touch blocking; on while the curve is at 0.5 or above.</summary>
    GroupBlocksRaycasts,
    /// <summary>The object's own active state; on while the curve is at 0.5 or above.</summary>
    Active,
}

public sealed class ClipTrack
{
    /// <summary>Child path below the animated object ("" = the object itself), "Body/Wheel".</summary>
    public string path = "";
    public ClipProperty property;
    private AnimationCurve curveField = new();

    public AnimationCurve curve
    {
        get => curveField;
        set { curveField = value; Interlocked.Increment(ref AnimationCurve.edits); }
    }
}

/// <summary>At <see cref="time"/> seconds into the clip, calls <see cref="functionName"/> on the animated object's behaviours.</summary>
public sealed class AnimationEvent
{
    private float timeField;

    public float time
    {
        get => timeField;
        set { timeField = value; Interlocked.Increment(ref AnimationCurve.edits); }
    }

    public string functionName = "";
    public object? argument;
}

/// <summary>Keyframed tracks and events. An asset: shared by every animator that plays it.</summary>
public sealed class AnimationClip
{
    public string name;
    public bool loop;
    private float lengthField = -1f;
    // Worked out from the tracks and events: kept until any curve, track or event changes.
    private float derivedLength;
    private int derivedAt = -1;
    internal readonly List<ClipTrack> tracks = new();
    internal readonly List<AnimationEvent> events = new();

    public AnimationClip(string name = "Clip", bool loop = false)
    {
        this.name = name;
        this.loop = loop;
    }

    /// <summary>Seconds; the last key or event unless set.</summary>
    public float length
    {
        get
        {
            if (lengthField >= 0f) return lengthField;
            int at = Volatile.Read(ref AnimationCurve.edits);
            if (at == derivedAt) return derivedLength;
            float l = 0f;
            foreach (var t in tracks) l = MathF.Max(l, t.curve.EndTime);
            foreach (var e in events) l = MathF.Max(l, e.time);
            derivedLength = l;
            derivedAt = at;
            return l;
        }
        set => lengthField = value;
    }

    public IReadOnlyList<ClipTrack> Tracks => tracks;
    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip SetCurve(string path, ClipProperty property, AnimationCurve curve)
    {
        tracks.RemoveAll(t => t.path == path && t.property == property);
        Interlocked.Increment(ref AnimationCurve.edits);
        tracks.Add(new ClipTrack { path = path ?? "", property = property, curve = curve });
        return this;
    }

    /// <summary>Local position from keys; any of the three may be null to leave that axis alone.</summary>
    public AnimationClip SetPosition(string path, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
        => SetThree(path, ClipProperty.PositionX, x, y, z);

    public AnimationClip SetEuler(string path, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
        => SetThree(path, ClipProperty.EulerX, x, y, z);

    public AnimationClip SetScale(string path, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
        => SetThree(path, ClipProperty.ScaleX, x, y, z);

    /// <summary>The same curve on all three scale axes.</summary>
    public AnimationClip SetUniformScale(string path, AnimationCurve curve) => SetThree(path, ClipProperty.ScaleX, curve, curve, curve);

    private AnimationClip SetThree(string path, ClipProperty first, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
    {
        if (x != null) SetCurve(path, first, x);
        if (y != null) SetCurve(path, first + 1, y);
        if (z != null) SetCurve(path, first + 2, z);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, object? argument = null)
    {
        var e = new AnimationEvent { time = time, functionName = functionName, argument = argument };
        int i = events.Count;
        while (i > 0 && events[i - 1].time > time) i--;
        events.Insert(i, e);
        Interlocked.Increment(ref AnimationCurve.edits);
        return this;
    }
}
