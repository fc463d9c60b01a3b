using System.Collections;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Track;

namespace LugnutRally.Game.Race;

/// <summary>
/// The rivals' driver: in a race it changes lane now and then and boosts (harder when the player
/// leads), in a boss race it gives the boss its timed bursts, in endless it leaves the car be.
/// Traffic cars carry one too and it does nothing for them.
/// </summary>
public sealed class CarAI : Behaviour
{
    /// <summary>Mean seconds between decisions.</summary>
    public float thinkFrequency = 3f;
    /// <summary>Odds denominator of the random decisions: a draw of 5 in [0, maxChance) acts.</summary>
    public int maxChance = 10;
    /// <summary>No own decision before this game time.</summary>
    public float forcedDecisionTime;
    public Car? car;

    /// <summary>The draw that acts; with <see cref="maxChance"/> of 5 or less it never comes up.</summary>
    public const int ActingDraw = 5;
    public const float StartDelay = 3f;

    private readonly WaitForSeconds startWait = new(StartDelay);
    private readonly WaitForSeconds[] thinkWaits = new WaitForSeconds[5];

    protected override void Start()
    {
        car ??= GetComponent<Car>();
        if (car == null || car.isObstacleCar) return;
        var mode = Global.CurrentLevelInfo.gameMode;
        if (mode == GameMode.Race) StartCoroutine(Drive());
        else if (mode == GameMode.BossRace) StartCoroutine(BossDrive());
    }

    private IEnumerator Drive()
    {
        yield return startWait;
        while (true)
        {
            yield return ThinkWait();
            var gl = car!.Session.Logic;
            if (gl != null && gl.isReady && !car.isFinished && Time.time > forcedDecisionTime) Think();
        }
    }

    // The pause spreads over [0.9, 1.1] of the mean in five steps: reused waits, no allocation per decision.
    private WaitForSeconds ThinkWait()
    {
        // All made on the first decision, not one on each of five later frames.
        if (thinkWaits[^1] == null)
            for (int i = 0; i < thinkWaits.Length; i++) thinkWaits[i] ??= new WaitForSeconds(thinkFrequency * (0.9f + 0.05f * i));
        return thinkWaits[GameRandom.Range(0, thinkWaits.Length)]!;
    }

    /// <summary>One decision of the drive routine.</summary>
    public void Think()
    {
        var c = car!;
        var tuning = c.Session.Tuning;
        if (GameRandom.Range(0, maxChance) == ActingDraw && !c.isDrifting) ChangeLaneRandom(0f);
        if (c.isJumping && !c.isBoosting && !c.boostPadActive && GameRandom.Value < tuning.boostOnJumpProbability)
            c.AddBoostPadTime(tuning.jumpBoostTime);
        var player = Car.currentPlayer;
        if (player != null && player != c && player.currentPlacing < c.currentPlacing)
        {
            if (GameRandom.Range(0, 2) == 0)
            {
                c.AddBoost(GameRandom.Range(0f, 5f));
                Boost(0f);
            }
        }
        else if (GameRandom.Range(0, maxChance) == ActingDraw) Boost(0f);
    }

    private IEnumerator BossDrive()
    {
        var c = car!;
        // The boss gauge starts at "go", with the car's first driving frame.
        while (c.currentState != CarState.Driving || c.Session.Logic is not { isReady: true }) yield return null;
        var boss = c.Session.Boss;
        float pause = boss?.timeBetweenBoosts ?? 4f;
        float burst = boss?.boostTime ?? 1f;
        var wait = new WaitForSeconds(pause);
        while (!c.isFinished)
        {
            yield return wait;
            if (c.isFinished) yield break;
            c.AddBoostPadTime(burst);
        }
    }

    public void ChangeLaneLeft(float delay)
    {
        var c = car!;
        if (Free(c, c.previousNode?.nodeLeft) is { } left) c.ChangeLane(left, Direction.Left);
        forcedDecisionTime = Time.time + delay;
    }

    public void ChangeLaneRight(float delay)
    {
        var c = car!;
        if (Free(c, c.previousNode?.nodeRight) is { } right) c.ChangeLane(right, Direction.Right);
        forcedDecisionTime = Time.time + delay;
    }

    /// <summary>Prefers a side at even chance, takes the other when the preferred one has no lane or no room.</summary>
    public void ChangeLaneRandom(float delay)
    {
        var c = car!;
        var node = c.previousNode;
        if (node != null)
        {
            bool preferRight = GameRandom.Range(0, 2) == 0;
            var first = Free(c, preferRight ? node.nodeRight : node.nodeLeft);
            var second = Free(c, preferRight ? node.nodeLeft : node.nodeRight);
            if (first != null) c.ChangeLane(first, preferRight ? Direction.Right : Direction.Left);
            else if (second != null) c.ChangeLane(second, preferRight ? Direction.Left : Direction.Right);
        }
        forcedDecisionTime = Time.time + delay;
    }

    /// <summary><paramref name="lane"/> when a rival may pull into it, the rule traffic steps aside by; else null.</summary>
    /// <remarks>Whether its own decision or a track helper sends it, a rival cutting into a lane a
    /// car drives in, or one coming up fast behind, bounces off it or cuts the player up.</remarks>
    private static Waypoint? Free(Car c, Waypoint? lane) => lane != null && c.LaneClearForSidestep(lane) ? lane : null;

    public void Boost(float delay)
    {
        car!.SetBoost(true);
        forcedDecisionTime = Time.time + delay;
    }

    public void DisableThinking(float delay) => forcedDecisionTime = Time.time + delay;
}
