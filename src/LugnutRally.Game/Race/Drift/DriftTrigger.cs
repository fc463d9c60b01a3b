using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.GameState;

namespace LugnutRally.Game.Race;

/// <summary>A drift section's gate across the road: it starts a drift, turns it, or ends and judges it.</summary>
public sealed class DriftTrigger : Behaviour
{
    public enum DriftTriggerType { Start = 0, End = 1, Change = 2 }

    public DriftTriggerType triggerType;
    public DriftState driftDirection;
    public Height cameraHeight = Height.Medium;
    /// <summary>Tap zones in this drift (read by the end gate).</summary>
    public int totalZones = 4;
    public float invincibleTime = 4f;
    public float boostTime = 4f;

    protected override void Start()
    {
        if (Global.CurrentLevelInfo.gameMode == GameMode.BossRace)
        {
            Destroy(gameObject);
            return;
        }
        var marker = GetComponent<MeshRenderer>();
        if (marker != null) Destroy(marker);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = TrackContact.CarOf(other);
        if (car == null || car.isObstacleCar) return;
        Pass(car);
    }

    /// <summary>What the gate does to a car driving through it.</summary>
    public void Pass(Car car)
    {
        switch (triggerType)
        {
            case DriftTriggerType.Start:
                car.SetDrifting(driftDirection);
                car.ResetDriftCount();
                if (!car.isAI) car.CameraDriftCue(driftDirection, cameraHeight);
                break;
            case DriftTriggerType.Change:
                car.SetDrifting(driftDirection);
                if (!car.isAI) car.CameraDriftCue(DriftState.None, cameraHeight);
                break;
            case DriftTriggerType.End:
                car.FinishDrift(totalZones, invincibleTime, boostTime);
                if (!car.isAI) car.CameraDriftCue(DriftState.None, cameraHeight);
                break;
        }
    }
}
