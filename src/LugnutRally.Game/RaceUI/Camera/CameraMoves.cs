using System.Numerics;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.RaceUI;

/// <summary>One key of a camera move: where the camera sits under its rig, and how it is turned.</summary>
public readonly record struct CameraKey(float time, Vector3 position, Vector3 euler)
{
    public Quaternion rotation => MathUtil.Euler(euler);
}

/// <summary>
/// A named camera move: keys eased from one to the next. A move with <see cref="next"/> hands
/// over to that move when it ends; a looping move starts again; any other holds its last key.
/// </summary>
public sealed class CameraMove
{
    public readonly string name;
    public readonly CameraKey[] keys;
    public readonly bool loop;
    public readonly string? next;
    /// <summary>Seconds to ease from wherever the camera was into the move's first key.</summary>
    public readonly float blendIn;

    public CameraMove(string name, CameraKey[] keys, bool loop = false, string? next = null, float blendIn = 0.25f)
    {
        if (keys.Length == 0) throw new ArgumentException("A camera move needs a key", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].time < keys[i - 1].time) throw new ArgumentException("Camera keys must be in time order", nameof(keys));
        this.name = name;
        this.keys = keys;
        this.loop = loop;
        this.next = next;
        this.blendIn = blendIn;
    }

    public float duration => keys[^1].time;

    public (Vector3 position, Quaternion rotation) Sample(float t)
    {
        if (t <= keys[0].time || keys.Length == 1) return (keys[0].position, keys[0].rotation);
        if (t >= keys[^1].time) return (keys[^1].position, keys[^1].rotation);
        int i = 1;
        while (keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.time - a.time;
        float u = span <= 0f ? 1f : MathUtil.SmoothStep(0f, 1f, (t - a.time) / span);
        return (Vector3.Lerp(a.position, b.position, u), Quaternion.Slerp(a.rotation, b.rotation, u));
    }
}

/// <summary>
/// The chase camera's animation controller: a trigger name starts that move on the camera
/// node under the rig. The rig advances it once a frame, before it places the camera, so
/// the order within a frame never depends on which behaviour runs first.
/// </summary>
public sealed class CameraMoves : Behaviour
{
    public Transform? target;
    public float speed = 1f;
    public string defaultMove = "Default";
    /// <summary>Moves by trigger name; authored data, shared between copies of the template.</summary>
    public Dictionary<string, CameraMove> moves = new(StringComparer.Ordinal);

    private CameraMove? current;
    private float clipTime;
    private Vector3 fromPosition;
    private Quaternion fromRotation = Quaternion.Identity;
    private float blendTime;
    private float blendDuration;

    public bool initialised => current != null && target != null;
    public string currentStateName => current?.name ?? "";
    /// <summary>Seconds into the current move.</summary>
    public float currentTime => clipTime;

    public void Add(CameraMove move) => moves[move.name] = move;

    public bool HasTrigger(string trigger) => moves.ContainsKey(trigger);

    /// <summary>Binds to the camera node and starts the default move, snapped.</summary>
    public void Rebind()
    {
        target ??= transform.childCount > 0 ? transform.GetChild(0) : transform;
        if (moves.TryGetValue(defaultMove, out var d)) Play(d, blend: false);
    }

    public void SetTrigger(string trigger)
    {
        if (!moves.TryGetValue(trigger, out var move))
        {
            Log.Warning("Camera animation has no trigger '" + trigger + "'");
            return;
        }
        if (!initialised) Rebind();
        Play(move, blend: true);
    }

    private void Play(CameraMove move, bool blend)
    {
        if (blend && target != null && move.blendIn > 0f)
        {
            fromPosition = target.localPosition;
            fromRotation = target.localRotation;
            blendDuration = move.blendIn;
            blendTime = 0f;
        }
        else blendDuration = 0f;
        current = move;
        clipTime = 0f;
        Apply();
    }

    public void Advance(float dt)
    {
        if (!initialised) return;
        float step = dt * speed;
        clipTime += step;
        if (blendDuration > 0f) blendTime += step;
        var c = current!;
        if (clipTime >= c.duration)
        {
            if (c.next != null && moves.TryGetValue(c.next, out var next))
            {
                Play(next, blend: true);
                return;
            }
            if (c.loop && c.duration > 0f) clipTime %= c.duration;
        }
        Apply();
    }

    private void Apply()
    {
        if (current == null || target == null) return;
        var (pos, rot) = current.Sample(clipTime);
        if (blendDuration > 0f && blendTime < blendDuration)
        {
            float u = MathUtil.SmoothStep(0f, 1f, blendTime / blendDuration);
            pos = Vector3.Lerp(fromPosition, pos, u);
            rot = Quaternion.Slerp(fromRotation, rot, u);
        }
        target.SetLocalPositionAndRotation(pos, rot);
    }
}
