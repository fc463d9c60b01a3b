using System.Numerics;
using LugnutRally.Engine.Objects;

namespace LugnutRally.Engine.Rendering;

public struct TrailPoint
{
    public Vector3 position;
    /// <summary>Game time the point was laid.</summary>
    public float time;
}

/// <summary>
/// Records where its object has been over the last <see cref="time"/> seconds (a point whenever it
/// has moved <see cref="minVertexDistance"/>), oldest first, in a fixed ring. The host draws a strip
/// through the points and the object's current position, <see cref="startWidth"/> and
/// <see cref="startColor"/> at the head fading to the end values at the tail.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    public float time = 0.5f;
    public float startWidth = 0.3f;
    public float endWidth;
    public Vector4 startColor = Vector4.One;
    public Vector4 endColor = new(1f, 1f, 1f, 0f);
    public float minVertexDistance = 0.1f;
    /// <summary>Off: no new points are laid; the old ones still age out.</summary>
    public bool emitting = true;
    public Material? material;

    private TrailPoint[] ring = new TrailPoint[64];
    private int head, countField;
    private float now;
    internal int trailSlot = -1;

    public int maxPoints
    {
        get => ring.Length;
        set { ring = new TrailPoint[Math.Max(2, value)]; head = countField = 0; }
    }

    public int positionCount => countField;

    /// <summary>Point <paramref name="index"/>, 0 the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)countField) throw new ArgumentOutOfRangeException(nameof(index));
        return ring[(head - countField + index + ring.Length) % ring.Length];
    }

    public Vector3 GetPosition(int index) => GetPoint(index).position;

    /// <summary>0 at the head (newest), 1 at the tail (about to vanish).</summary>
    public float AgeFraction(int index) => time <= 0f ? 1f : Math.Clamp((now - GetPoint(index).time) / time, 0f, 1f);

    public float WidthAt(float ageFraction) => startWidth + (endWidth - startWidth) * ageFraction;
    public Vector4 ColorAt(float ageFraction) => Vector4.Lerp(startColor, endColor, ageFraction);

    public void Clear()
    {
        head = 0;
        countField = 0;
    }

    internal void Step(float gameTime)
    {
        now = gameTime;
        while (countField > 0 && now - ring[(head - countField + ring.Length) % ring.Length].time >= time) countField--;
        if (!emitting) return;
        var p = transform.position;
        if (countField > 0)
        {
            var last = ring[(head - 1 + ring.Length) % ring.Length].position;
            if (Vector3.DistanceSquared(last, p) < minVertexDistance * minVertexDistance) return;
        }
        ring[head] = new TrailPoint { position = p, time = now };
        head = (head + 1) % ring.Length;
        if (countField < ring.Length) countField++;
    }

    protected override void OnDisable() => Clear();

    protected internal override void OnEngineEnable() => Hosting.Runtime.Current.GetSystem<EffectsWorld>().Add(this);
    protected internal override void OnEngineDisable() => Hosting.Runtime.Current.GetSystem<EffectsWorld>().Remove(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        trailSlot = -1;
        ring = new TrailPoint[ring.Length];
        head = countField = 0;
    }
}
