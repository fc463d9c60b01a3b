/*
 * Gathers the numbers the race code reads through its session's Tuning. RaceSession.Begin makes
 * one with these defaults unless the caller hands in its own. The fields stay writable, and CarAI
 * and AIHelper read them afresh at each decision, so a change during a race counts from the next
 * one.
 */
namespace LugnutRally.Game.Race;

/// <summary>
/// The race-wide tuning, each default written once: boost, damage, collisions and the minigames.
/// One per race session; a scene or test may hand the session its own (a <c>with</c> copy).
/// </summary>
public sealed record RaceTuning
{
    public float topSpeedShieldTime = 3f;
    public int maxHealth = 3;
    public float maxBoosts = 9f;
    /// <summary>
    /// Boost pad time a rival gets when its jump draw succeeds.
    /// </summary>
    public float jumpBoostTime = 2f;
    public float boostAccel = 20f;
    public float boostSpeed = 15f;
    public float boostPadSpeed = 15f;
    public float gravity = 1f;
    public float boostBarThreshold = 0.1f;
    /// <summary>
    /// The minimum has no initializer and so starts at 0, which makes the default range 0 to 2.
    /// </summary>
    public float minBoostGift, maxBoostGift = 2f;
    /// <summary>
    /// CarAI boosts a jumping rival when its draw is below this: at 0.5 a draw of 0.3 boosts, 0.7
    /// does not.
    /// </summary>
    public float boostOnJumpProbability = 0.5f;
    /// <summary>
    /// Used by each AIHelper without useLocalProbability; a draw above it leaves the car alone, so
    /// raising it makes helpers act more often.
    /// </summary>
    public float helperProbability = 0.5f;
    public float driftBoostFillRate = 0.1f;
    public float nondestructableSpeedPenality = 0.25f;
    public float destructableSpeedPenality = 0.8f;
    public int nondestructableDamage = 1, destructableDamage = 1;
    public float carCollisionSpeedPenalty = 0.6f;
    public float obstacleCarLaneChangeTime = 1f;
    public float invincibilityTimeAfterShieldHit = 1f;
    public float boostRewardForNearMiss = 0.25f;
    public float batteringRamDuration = 10f;
    public float batteringRamSpeedDamage = 0.5f;
    public int batteringRamDamage = 1;
    public float minGreenRPM = 0.59f, maxGreenRPM = 0.72f;
    public float minigameRewardBossMode = 1f;
    public float minigameRewardRaceMode = 5f;
    public int maxTickMisses = 4;
    public int maxTickBonuses = 4;
    public float startScreenWidthMultiplier = 0.5f;
    public float tickSpeed = 1f;
    public float minTickSpread = 256f, maxtickSpread = 800f;
    public float tickTolerance = 64f;
    public float tapBoostReward = 0.2f;
    public float tickSpeedIncreasePerLevel = 100f;
    public float driftSpeedIncreasePerTap = 10f;
    public float slalomSpeedMultiplier = 0.8f;
    public float perfectDriftBoostReward = 1f;
    public float bossModeTapReward = 0.5f;
    public float bossModeTapTolerance = 0.1f;
    public float bossModeNeedleUpSpeed = 1f;
    public float bossModeNeedleDownSpeed = 8f;
    public float needleSpeedIncreasePerTap = 0.1f;
    public float needleSpeedDecreasePerTap = 0.2f;
    public float bossModeStartDelay = 1f;
    public float bossFtueTimeScale = 0.05f;
}
