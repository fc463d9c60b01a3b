using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Race;

/// <summary>
/// A boss race's tunables, carried by the settings object the race controller creates at
/// scene start ("OkitSets/Level_" + index + "_Boss").
/// </summary>
public sealed class BossSettings : Behaviour
{
    public static BossSettings? instance;

    /// <summary>Seconds the player needs for the boss race at base top speed; sets its length.</summary>
    public float bossGameLength = 45f;
    public bool bossGetsMinigameBoost;
    public float minigameBoostRewardTime = 1f;
    public float timeBetweenBoosts = 4f;
    public float boostTime = 1f;
    /// <summary>Factor on the boss's top speed; every settings object sets it.</summary>
    public float bossSpeedMultiplier;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ResetForTests() => instance = null;
}
