using System.Numerics;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.Authoring;

/// <summary>What a kit's stretch of road does.</summary>
public enum KitShape { Start, Straight, CurveLeft, CurveRight, Hills, Split, Drop, Jump, Drift }

/// <summary>
/// The centre line of one art kit in its own frame (origin at the entry row, heading +Z) as a
/// function of distance: turn, banking, hills, a drop, a split-lane stretch or a ramp jump over a
/// gap. Every kit starts and ends level and unbanked, so any kit can follow any other.
/// </summary>
public sealed class KitPath
{
    public const float LaneWidth = 4f;
    public const float NodeSpacing = 8f;
    /// <summary>Half the width of the asphalt, lanes and shoulders.</summary>
    public const float HalfRoad = 1.5f * LaneWidth + 0.8f;
    public const float CurveRadius = 100f;
    public const float CurveDegrees = 45f;

    public readonly KitShape shape;
    public readonly float length;
    private readonly float turnRadians;
    private readonly float bankDegrees;

    // Hills
    public const float HillHeight = 4.5f;
    // Drop
    public const float DropDepth = 14f;
    public const float DropFrom = 32f, DropTo = 80f;
    // Split lanes
    public const float SplitFrom = 24f, SplitTo = 72f;
    // Jump (rows fall on these distances so the ramp and the flight start at nodes)
    public const float RampFrom = 32f, RampTop = 48f, LandAt = 88f;
    public const float RampHeight = 2.6f, FlightPeak = 7f;
    public const float GapDepth = 9f;
    // Drift: an S-bend, right then left, each half a bend of this radius and angle
    public const float DriftRadius = 110f;
    public const float DriftDegrees = 40f;

    public KitPath(KitShape shape)
    {
        this.shape = shape;
        switch (shape)
        {
            case KitShape.CurveLeft:
            case KitShape.CurveRight:
                length = CurveRadius * CurveDegrees * MathF.PI / 180f;
                turnRadians = (shape == KitShape.CurveRight ? 1f : -1f) * CurveDegrees * MathF.PI / 180f;
                bankDegrees = shape == KitShape.CurveRight ? 6f : -6f;
                break;
            case KitShape.Drift:
                length = 2f * DriftRadius * DriftDegrees * MathF.PI / 180f;
                turnRadians = DriftDegrees * MathF.PI / 180f;
                bankDegrees = 5f;
                break;
            case KitShape.Hills: length = 120f; break;
            case KitShape.Drop: length = 120f; break;
            case KitShape.Jump: length = 136f; break;
            default: length = 96f; break;
        }
    }

    /// <summary>Rows of nodes: the entry row at 0, the exit row at the end, about every 8 units between.</summary>
    public int Segments => Math.Max(3, (int)MathF.Round(length / NodeSpacing));

    public float RowDistance(int row) => row * length / Segments;

    /// <summary>Centre of the road surface, heading and right-hand side (level), and the banking in degrees.</summary>
    public void Frame(float s, out Vector3 centre, out Vector3 forward, out Vector3 right, out float bank)
    {
        float x, z, heading;
        if (turnRadians == 0f)
        {
            x = 0f; z = s; heading = 0f;
        }
        else if (shape == KitShape.Drift)
        {
            // Two arcs of opposite curvature: out of the first at its full turn, back to straight.
            float half = length * 0.5f, k = turnRadians / half;
            if (s <= half)
            {
                heading = k * s;
                x = (1f - MathF.Cos(heading)) / k;
                z = MathF.Sin(heading) / k;
            }
            else
            {
                float h1 = turnRadians;
                heading = k * (length - s);
                x = (1f - MathF.Cos(h1)) / k + (MathF.Cos(heading) - MathF.Cos(h1)) / k;
                z = MathF.Sin(h1) / k + (MathF.Sin(h1) - MathF.Sin(heading)) / k;
            }
        }
        else
        {
            float k = turnRadians / length;
            heading = k * s;
            x = (1f - MathF.Cos(heading)) / k;
            z = MathF.Sin(heading) / k;
        }
        forward = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
        right = Vector3.Cross(Vector3.UnitY, forward);
        centre = new Vector3(x, Surface(s), z);
        bank = shape == KitShape.Drift ? bankDegrees * MathF.Sin(MathF.Tau * s / length) : bankDegrees * Envelope(s, length, 20f);
    }

    /// <summary>A point <paramref name="lateral"/> units right of the centre line on the banked surface.</summary>
    public Vector3 SurfacePoint(float s, float lateral)
    {
        Frame(s, out var c, out _, out var right, out float bank);
        float b = bank * MathF.PI / 180f;
        return c + right * (lateral * MathF.Cos(b)) - Vector3.UnitY * (lateral * MathF.Sin(b));
    }

    /// <summary>Height of the road under the centre line (the ravine floor under a jump's gap).</summary>
    public float Surface(float s)
    {
        switch (shape)
        {
            case KitShape.Hills:
                float u = MathF.Sin(2f * MathF.PI * s / length);
                return HillHeight * u * u;
            case KitShape.Drop:
                if (s <= DropFrom) return 0f;
                if (s >= DropTo) return -DropDepth;
                float d = (s - DropFrom) / (DropTo - DropFrom);
                return -DropDepth * d * d * (3f - 2f * d);
            case KitShape.Jump:
                if (s >= RampFrom && s <= RampTop) return RampHeight * (s - RampFrom) / (RampTop - RampFrom);
                return 0f;
            default:
                return 0f;
        }
    }

    /// <summary>Height of the lane graph: the road, or the arc of the flight over the gap.</summary>
    public float PathHeight(float s)
    {
        if (!IsGap(s)) return Surface(s);
        float u = (s - RampTop) / (LandAt - RampTop);
        return RampHeight * (1f - u) + 4f * (FlightPeak - RampHeight * 0.5f) * u * (1f - u);
    }

    /// <summary>No road here: the gap a jump flies over.</summary>
    public bool IsGap(float s) => shape == KitShape.Jump && s > RampTop + 0.01f && s < LandAt - 0.01f;

    public bool IsRamp(float s) => shape == KitShape.Jump && s >= RampFrom - 0.01f && s < RampTop - 0.01f;

    public bool IsSplit(float s) => shape == KitShape.Split && s >= SplitFrom - 0.01f && s <= SplitTo + 0.01f;

    /// <summary>The stretch from the previous row to this one is in the air.</summary>
    public bool IsMidAirRow(int row) => row > 0 && shape == KitShape.Jump && RowDistance(row) > RampTop + 0.01f && RowDistance(row - 1) < LandAt - 0.01f;

    public Vector3 EndPosition
    {
        get
        {
            Frame(length, out var c, out _, out _, out _);
            return c;
        }
    }

    public Quaternion EndRotation
    {
        get
        {
            Frame(length, out _, out var f, out _, out _);
            return LugnutRally.Engine.Core.MathUtil.LookRotation(f, Vector3.UnitY);
        }
    }

    private static float Envelope(float s, float length, float ease)
    {
        if (length <= 2f * ease) return MathF.Sin(MathF.PI * s / length);
        if (s < ease) return s / ease;
        if (s > length - ease) return (length - s) / ease;
        return 1f;
    }
}
