using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.GameState;

namespace LugnutRally.Game.Race;

/// <summary>
/// A trigger that tells the rival driving into it what to do: change lane, boost or hold its own
/// decisions for a while. One rides behind every car, so rivals pull out round what is ahead.
/// </summary>
public sealed class AIHelper : Behaviour
{
    public AIAction aiAction = AIAction.ChangeRandomly;
    public float thoughtDelay = 1f;
    public bool affectsObstacleCars;
    public bool useLocalProbability;
    public float probability = 0.5f;

    protected override void Awake()
    {
        var marker = GetComponent<MeshRenderer>();
        if (marker != null) marker.enabled = false;
    }

    protected override void Start()
    {
        if (Global.CurrentLevelInfo.gameMode == GameMode.BossRace) Destroy(gameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = TrackContact.CarOf(other);
        if (car == null) return;
        // The helper behind a car must not steer that car itself.
        if (transform.parent == car.transform) return;
        Act(car);
    }

    /// <summary>What the helper does to <paramref name="car"/>; false when it leaves it alone.</summary>
    public bool Act(Car car)
    {
        if (!car.isAI || (car.isObstacleCar && !affectsObstacleCars)) return false;
        if (Global.CurrentLevelInfo.gameMode == GameMode.BossRace) return false;
        var ai = car.GetComponent<CarAI>();
        if (ai == null) return false;
        float p = useLocalProbability ? probability : car.Session.Tuning.helperProbability;
        if (GameRandom.Value > p) return false;
        switch (aiAction)
        {
            case AIAction.ChangeRandomly: ai.ChangeLaneRandom(thoughtDelay); break;
            case AIAction.ChangeToLeftLane: ai.ChangeLaneLeft(thoughtDelay); break;
            case AIAction.ChangeToRightLane: ai.ChangeLaneRight(thoughtDelay); break;
            case AIAction.Boost: ai.Boost(thoughtDelay); break;
            case AIAction.DisableLaneChange: ai.DisableThinking(thoughtDelay); break;
            default: return false;
        }
        return true;
    }
}
