namespace LugnutRally.Game.RaceUI;

public enum GaugeZone { Early, Perfect, Late }

public enum ShiftResult { Perfect, TooEarly, TooLate }

/// <summary>
/// The boss race's gear gauge: a needle rises across it; a tap in the green window is a perfect
/// shift that makes the next rise faster, a mistimed one makes it slower (never below the start
/// rate); every tap sends the needle back down.
/// </summary>
public sealed class GearGauge
{
    public const float WindowStart = 0.69f, WindowEnd = 0.833f;

    public float needlePos;
    public float needleSpeed;
    public bool isChangingGears;
    /// <summary>The instruction prompt has been shown (or is not needed).</summary>
    public bool hasShownFTUE;

    public float upSpeed = 1f, downSpeed = 8f, speedUpPerTap = 0.1f, slowDownPerTap = 0.2f;

    public GearGauge(float upSpeed = 1f, float downSpeed = 8f, float speedUpPerTap = 0.1f, float slowDownPerTap = 0.2f)
    {
        this.upSpeed = upSpeed;
        this.downSpeed = downSpeed;
        this.speedUpPerTap = speedUpPerTap;
        this.slowDownPerTap = slowDownPerTap;
        needleSpeed = upSpeed;
    }

    /// <summary>
    /// One frame of the sweep. Returns the zone to tint in, and sets <paramref name="openPrompt"/>
    /// the first time the needle enters the window before the prompt was shown.
    /// </summary>
    public GaugeZone Advance(float dt, out bool openPrompt)
    {
        openPrompt = false;
        if (isChangingGears)
        {
            needlePos -= downSpeed * dt;
            if (needlePos < 0f)
            {
                needlePos = 0f;
                isChangingGears = false;
                return GaugeZone.Early;
            }
        }
        else
        {
            needlePos += needleSpeed * dt;
            if (needlePos > WindowStart && !hasShownFTUE)
            {
                hasShownFTUE = true;
                openPrompt = true;
            }
            if (needlePos > 1f)
            {
                needlePos = 1f;
                isChangingGears = true;
                return GaugeZone.Late;
            }
        }
        return ZoneOf(needlePos);
    }

    /// <summary>The needle's colour zone: green only strictly inside the window.</summary>
    public static GaugeZone ZoneOf(float pos) => pos <= WindowStart ? GaugeZone.Early : pos < WindowEnd ? GaugeZone.Perfect : GaugeZone.Late;

    /// <summary>A tap: judged with the window's edges counting as inside.</summary>
    public ShiftResult Tap()
    {
        isChangingGears = true;
        if (needlePos >= WindowStart && needlePos <= WindowEnd)
        {
            needleSpeed += speedUpPerTap;
            return ShiftResult.Perfect;
        }
        needleSpeed = MathF.Max(upSpeed, needleSpeed - slowDownPerTap);
        return needlePos > WindowEnd ? ShiftResult.TooLate : ShiftResult.TooEarly;
    }
}
