using System.Numerics;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The shape of the "Game" loop as a function of distance along its centre line: a stadium of
/// two 140 m straights and two banked half circles, an S-bend and a crest on the front
/// straight, a split-lane stretch and a ramp jump on the back straight, a rise in the far turn.
/// </summary>
public static class GameTrackLayout
{
    public const float StraightLength = 140f;
    public const float TurnRadius = 45f;
    public const float LaneWidth = 4f;
    public const int Lanes = 3;
    public const float BankDegrees = 9f;

    public static readonly float TurnLength = MathF.PI * TurnRadius;
    public static readonly float Length = 2f * StraightLength + 2f * TurnLength;

    // Distances (metres from the start line's segment origin) of the features.
    public const float StartRowAt = 24f;
    public static float BackStraightStart => StraightLength + TurnLength;
    public static float SplitFrom => BackStraightStart + 12f;
    public static float SplitTo => BackStraightStart + 60f;
    public static float RampFrom => BackStraightStart + 76f;
    public static float RampTop => BackStraightStart + 90f;
    public static float LandingAt => BackStraightStart + 122f;
    public const float RampHeight = 2.6f;
    public const float FlightPeak = 4.2f;

    /// <summary>Point on the road surface at the centre line, the heading and the right-hand side (level, before banking).</summary>
    public static void Sample(float s, out Vector3 centre, out Vector3 forward, out Vector3 right, out float bankDegrees)
    {
        s = Wrap(s);
        Vector2 p; Vector2 f;
        bankDegrees = 0f;
        if (s < StraightLength)
        {
            p = new Vector2(0f, s);
            f = new Vector2(0f, 1f);
        }
        else if (s < StraightLength + TurnLength)
        {
            float a = (s - StraightLength) / TurnRadius;
            // Turning right around (R, L): from heading +Z to heading −Z.
            p = new Vector2(TurnRadius - TurnRadius * MathF.Cos(a), StraightLength + TurnRadius * MathF.Sin(a));
            f = new Vector2(MathF.Sin(a), MathF.Cos(a));
            bankDegrees = BankDegrees * BankEnvelope(s - StraightLength, TurnLength);
        }
        else if (s < 2f * StraightLength + TurnLength)
        {
            float d = s - StraightLength - TurnLength;
            p = new Vector2(2f * TurnRadius, StraightLength - d);
            f = new Vector2(0f, -1f);
        }
        else
        {
            float a = (s - 2f * StraightLength - TurnLength) / TurnRadius;
            p = new Vector2(TurnRadius + TurnRadius * MathF.Cos(a), -TurnRadius * MathF.Sin(a));
            f = new Vector2(-MathF.Sin(a), -MathF.Cos(a));
            bankDegrees = BankDegrees * BankEnvelope(s - 2f * StraightLength - TurnLength, TurnLength);
        }
        var fwd = new Vector3(f.X, 0f, f.Y);
        right = Vector3.Cross(Vector3.UnitY, fwd);
        // The S-bend: the front straight swings out to the left and back.
        float sBend = SBendOffset(s);
        centre = new Vector3(p.X, SurfaceHeight(s), p.Y) + right * sBend;
        float slope = (SBendOffset(s + 0.5f) - SBendOffset(s - 0.5f));
        forward = Vector3.Normalize(fwd + right * slope);
        right = Vector3.Cross(Vector3.UnitY, forward);
    }

    /// <summary>Lane centre (1 = leftmost) on the banked surface.</summary>
    public static Vector3 LanePoint(float s, float lateral)
    {
        Sample(s, out var c, out _, out var right, out float bank);
        float b = bank * MathF.PI / 180f;
        // Banked about the inner kerb, so the low side stays above the grass.
        return c + right * (lateral * MathF.Cos(b)) + Vector3.UnitY * ((BankPivot - lateral) * MathF.Sin(b));
    }

    /// <summary>Distance from the centre line to the inner kerb's outer edge, the banking's hinge.</summary>
    private const float BankPivot = 1.5f * LaneWidth + 1.7f;

    public static float LaneOffset(int lane) => (lane - 2) * LaneWidth;

    public static float Wrap(float s)
    {
        s %= Length;
        return s < 0 ? s + Length : s;
    }

    private static float BankEnvelope(float d, float length)
    {
        const float ease = 20f;
        if (d < ease) return d / ease;
        if (d > length - ease) return (length - d) / ease;
        return 1f;
    }

    private static float SBendOffset(float s)
    {
        const float from = 44f, to = 124f;
        s = Wrap(s);
        if (s <= from || s >= to) return 0f;
        float u = (s - from) / (to - from);
        return -7f * MathF.Sin(u * MathF.PI) * MathF.Sin(u * MathF.PI);
    }

    /// <summary>Height of the road under the centre line (the ramp included, the flight not).</summary>
    public static float SurfaceHeight(float s)
    {
        s = Wrap(s);
        float h = 0f;
        // A crest at the end of the front straight.
        if (s > 60f && s < 136f) h += 3.2f * Bump((s - 60f) / 76f);
        // A rise through the far turn.
        float farTurn = 2f * StraightLength + TurnLength;
        if (s > farTurn + 10f && s < farTurn + TurnLength - 10f) h += 2.4f * Bump((s - farTurn - 10f) / (TurnLength - 20f));
        if (s >= RampFrom && s <= RampTop) h += RampHeight * (s - RampFrom) / (RampTop - RampFrom);
        return h;
    }

    /// <summary>Height of the lane graph: the road, or the arc of the jump between the ramp top and the landing.</summary>
    public static float PathHeight(float s)
    {
        s = Wrap(s);
        if (s > RampTop && s < LandingAt)
        {
            float u = (s - RampTop) / (LandingAt - RampTop);
            // Leaves the ramp top, peaks, comes down onto the road again.
            return RampHeight * (1f - u) + 4f * (FlightPeak - RampHeight * 0.5f) * u * (1f - u);
        }
        return SurfaceHeight(s);
    }

    public static bool IsMidAir(float s)
    {
        s = Wrap(s);
        return s > RampTop && s < LandingAt;
    }

    public static bool IsSplit(float s)
    {
        s = Wrap(s);
        return s >= SplitFrom && s <= SplitTo;
    }

    public static bool IsRamp(float s)
    {
        s = Wrap(s);
        return s >= RampFrom && s <= RampTop;
    }

    /// <summary>Straight, level stretches where the curve is a plain line.</summary>
    public static bool IsLinear(float s)
    {
        s = Wrap(s);
        return s < 40f || IsRamp(s) || (s > BackStraightStart && s < RampFrom);
    }

    private static float Bump(float u) => MathF.Sin(u * MathF.PI) * MathF.Sin(u * MathF.PI);
}
