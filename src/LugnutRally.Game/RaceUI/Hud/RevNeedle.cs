namespace LugnutRally.Game.RaceUI;

/// <summary>The tachometer's glow: the green band, red past it, none below.</summary>
public enum RevGlow { Hidden, Green, Red }

/// <summary>
/// The rev gauge's needle before the start: held it gains speed, released it falls, the limiter
/// kicks it back from the top, and it never moves more than one full range per second.
/// </summary>
public sealed class RevNeedle
{
    public float fallRate = 1f;
    public float revSpeed = 1f;
    public float currentPos;
    public float targetPos = 0.655f;
    public float maxFallSpeed = -1f;
    public float maxRevSpeed = 1f;
    public float needleVelocity;
    /// <summary>The first race's needle waits where it is until the first press.</summary>
    public bool ftueWaitForUserTap;
    public bool isRevving;

    /// <summary>How far the needle stands from the ideal; below the start tolerance is a good start.</summary>
    public float RevScore() => MathF.Abs(targetPos - currentPos);

    /// <summary>The first race's needle: parked at 0.65, waiting for the player.</summary>
    public void ParkForTutorial()
    {
        currentPos = 0.65f;
        needleVelocity = 0f;
        ftueWaitForUserTap = true;
    }

    /// <summary>One frame. Returns true on the frame a new press begins.</summary>
    public bool Step(bool held, float dt)
    {
        bool press = held && !isRevving;
        isRevving = held;
        if (press) ftueWaitForUserTap = false;
        if (held) needleVelocity += revSpeed * dt;
        else if (!ftueWaitForUserTap) needleVelocity -= fallRate * dt;
        if (ftueWaitForUserTap) return press;
        if (currentPos > 0.99f) needleVelocity += revSpeed * dt * -5f;
        needleVelocity = Math.Clamp(needleVelocity, maxFallSpeed * dt, maxRevSpeed * dt);
        currentPos = Math.Clamp(currentPos + needleVelocity, 0f, 1f);
        return press;
    }

    public static RevGlow Glow(float rpm, float minGreen, float maxGreen) =>
        rpm > maxGreen ? RevGlow.Red : rpm > minGreen && rpm < maxGreen ? RevGlow.Green : RevGlow.Hidden;
}
