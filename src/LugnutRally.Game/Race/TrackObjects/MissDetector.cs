using LugnutRally.Engine.Objects;
using LugnutRally.Game.Track.ObstacleKits;
using LugnutRally.Engine.Physics;

namespace LugnutRally.Game.Race;

/// <summary>A trigger volume beside an obstacle or around a traffic car that scores near misses.</summary>
public sealed class MissDetector : Behaviour, IReusableItem
{
    /// <summary>True beside a static obstacle, false around a car.</summary>
    public bool isObstacle;

    bool IReusableItem.ResetForReuse(Component template) => true;

    protected override void OnTriggerEnter(Collider other)
    {
        var car = TrackContact.CarOf(other);
        // A traffic car's own detector holds the car itself.
        if (car == null || car.transform == transform.parent) return;
        if (!car.isAI) car.AddDodgedCar(transform);
        else if (car.isObstacleCar) car.ObstacleCarDodge();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var car = TrackContact.CarOf(other);
        if (car == null || car.isAI) return;
        if (!isObstacle) car.OnPassedObstacleCar();
        car.AddDodgedObstacle();
    }
}
