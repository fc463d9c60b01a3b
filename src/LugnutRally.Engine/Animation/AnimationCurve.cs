using LugnutRally.Engine.Core;
namespace LugnutRally.Engine.Animation;

public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

public enum CurveWrap { Clamp, Loop, PingPong }

/// <summary>How <see cref="AnimationCurve.AddKey(float, float)"/> sets the tangents of the keys.</summary>
public enum CurveTangents
{
    /// <summary>Keys keep the tangents they were given.</summary>
    Free,
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>Tangents follow the neighbouring keys (Catmull-Rom), so the curve passes through every key without corners.</summary>
    Smooth,
    /// <summary>Flat tangents: eases in and out of every key.</summary>
    Flat,
    /// <summary>Holds each key's value until the next key.</summary>
    Constant,
}

/// <summary>
/// A float over time, from keys with in and out tangents (cubic Hermite between keys).
/// Shared as an asset between copies of a template; evaluating never allocates.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keyArray;
    private int count;
    // Key times strictly increase (no NaN keys): a remembered segment can be checked against its two keys.
    private bool ordered = true;
    private int lastSegment;

    public CurveWrap preWrapMode = CurveWrap.Clamp;
    public CurveWrap postWrapMode = CurveWrap.Clamp;
    public CurveTangents tangents;

    public AnimationCurve(params Keyframe[] keys)
    {
        keyArray = new Keyframe[Math.Max(4, keys.Length)];
        tangents = CurveTangents.Free;
        foreach (var k in keys) Insert(k);
    }

    public int length => count;
    public Keyframe this[int index] => (uint)index < (uint)count ? keyArray[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public Keyframe[] keys
    {
        get => keyArray.AsSpan(0, count).ToArray();
        set
        {
            count = 0;
            KeysChanged();
            foreach (var k in value) Insert(k);
            ApplyTangents();
        }
    }

    public float StartTime => count == 0 ? 0f : keyArray[0].time;
    public float EndTime => count == 0 ? 0f : keyArray[count - 1].time;

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var c = new AnimationCurve { tangents = CurveTangents.Linear };
        c.AddKey(timeStart, valueStart);
        c.AddKey(timeEnd, valueEnd);
        return c;
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var c = new AnimationCurve { tangents = CurveTangents.Flat };
        c.AddKey(timeStart, valueStart);
        c.AddKey(timeEnd, valueEnd);
        return c;
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) => Linear(timeStart, value, timeEnd, value);

    /// <summary>Keys at (t0, v0), (t1, v1), ... with tangents of the given mode.</summary>
    public static AnimationCurve FromPoints(CurveTangents mode, params (float time, float value)[] points)
    {
        var c = new AnimationCurve { tangents = mode };
        foreach (var (t, v) in points) c.AddKey(t, v);
        return c;
    }

    /// <summary>Adds a key (replacing one at the same time) and re-derives tangents per <see cref="tangents"/>.</summary>
    public int AddKey(float time, float value)
    {
        int i = Insert(new Keyframe(time, value));
        ApplyTangents();
        return i;
    }

    public int AddKey(Keyframe key)
    {
        int i = Insert(key);
        if (tangents != CurveTangents.Free) ApplyTangents();
        return i;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)count) return;
        Array.Copy(keyArray, index + 1, keyArray, index, count - index - 1);
        count--;
        KeysChanged();
        ApplyTangents();
    }

    private int Insert(Keyframe k)
    {
        int i = 0;
        while (i < count && keyArray[i].time < k.time) i++;
        if (i < count && keyArray[i].time == k.time)
        {
            keyArray[i] = k;
            return i;
        }
        if (count == keyArray.Length) Array.Resize(ref keyArray, count * 2);
        Array.Copy(keyArray, i, keyArray, i + 1, count - i);
        keyArray[i] = k;
        count++;
        KeysChanged();
        return i;
    }

    /// <summary>Sets every key's tangents for the given mode.</summary>
    public void SetTangents(CurveTangents mode)
    {
        tangents = mode;
        ApplyTangents();
    }

    private void ApplyTangents()
    {
        if (tangents == CurveTangents.Free) return;
        for (int i = 0; i < count; i++)
        {
            ref var k = ref keyArray[i];
            float inT, outT;
            switch (tangents)
            {
                case CurveTangents.Linear:
                    inT = i > 0 ? Slope(i - 1, i) : 0f;
                    outT = i < count - 1 ? Slope(i, i + 1) : 0f;
                    if (i == 0) inT = outT;
                    if (i == count - 1) outT = inT;
                    break;
                case CurveTangents.Smooth:
                    if (i > 0 && i < count - 1) inT = outT = (keyArray[i + 1].value - keyArray[i - 1].value) / (keyArray[i + 1].time - keyArray[i - 1].time);
                    else inT = outT = count > 1 ? (i == 0 ? Slope(0, 1) : Slope(count - 2, count - 1)) : 0f;
                    break;
                case CurveTangents.Constant:
                    inT = outT = float.PositiveInfinity;
                    break;
                default:
                    inT = outT = 0f;
                    break;
            }
            k.inTangent = inT;
            k.outTangent = outT;
        }
    }

    private float Slope(int a, int b)
    {
        float dt = keyArray[b].time - keyArray[a].time;
        return dt <= 0 ? 0f : (keyArray[b].value - keyArray[a].value) / dt;
    }

    public float Evaluate(float time) => Evaluate(time, ref lastSegment);

    /// <summary>
    /// As <see cref="Evaluate(float)"/>, starting the key search at <paramref name="segment"/> (the caller's last
    /// one, updated here): a caller moving forward through time finds its segment without searching.
    /// </summary>
    public float Evaluate(float time, ref int segment)
    {
        if (count == 0) return 0f;
        if (count == 1) return keyArray[0].value;
        float start = keyArray[0].time, end = keyArray[count - 1].time, span = end - start;
        if (time < start) time = Wrap(time, start, span, preWrapMode);
        else if (time > end) time = Wrap(time, start, span, postWrapMode);

        int lo = segment;
        if (count == 2) lo = 0;
        else if (!ordered || !InSegment(lo, time))
        {
            if (ordered && InSegment(lo + 1, time)) lo++;
            else if (ordered && InSegment(0, time)) lo = 0;
            else lo = Search(time);
            segment = lo;
        }
        ref readonly var a = ref keyArray[lo];
        ref readonly var b = ref keyArray[lo + 1];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return time >= b.time ? b.value : a.value;
        return Hermite(in a, in b, time);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>
    /// Whether the curve is one smooth segment (two keys apart in time, finite tangents): between its keys
    /// <see cref="Evaluate(float)"/> is then exactly <see cref="Hermite"/> of the two, which a hot loop can inline.
    /// </summary>
    internal bool IsSingleSegment(out Keyframe a, out Keyframe b)
    {
        a = count > 0 ? keyArray[0] : default;
        b = count > 1 ? keyArray[1] : default;
        return count == 2 && b.time - a.time > 0f && !float.IsInfinity(a.outTangent) && !float.IsInfinity(b.inTangent);
    }

    // Exactly the segment the search below gives, for keys in strictly increasing time.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool InSegment(int s, float time) =>
        (uint)s <= (uint)(count - 2)
        && (s == 0 || keyArray[s].time <= time)
        && (s == count - 2 || time < keyArray[s + 1].time);

    // The segment [lo, lo + 1] holding time.
    private int Search(float time)
    {
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keyArray[mid].time <= time) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>Counts changes to any curve's key times (and to what clips hold), so clips can keep their length.</summary>
    internal static int edits;

    private void KeysChanged()
    {
        Interlocked.Increment(ref edits);
        ordered = true;
        for (int i = 1; i < count; i++)
            if (!(keyArray[i - 1].time < keyArray[i].time)) { ordered = false; break; }
        if (count > 0 && float.IsNaN(keyArray[0].time)) ordered = false;
    }

    private static float Wrap(float time, float start, float span, CurveWrap mode)
    {
        if (span <= 0f) return start;
        return mode switch
        {
            CurveWrap.Loop => start + LugnutRally.Engine.Core.MathUtil.Repeat(time - start, span),
            CurveWrap.PingPong => start + LugnutRally.Engine.Core.MathUtil.PingPong(time - start, span),
            _ => time < start ? start : start + span,
        };
    }
}
