/*
 * Passes this ramp's height and speed multiplier to SetJumping on the car that TrackContact finds
 * for an entering collider; a collider without a car is ignored.
 */
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Track.ObstacleKits;
using LugnutRally.Engine.Physics;

namespace LugnutRally.Game.Race;

/// <summary>A ramp: any car that drives onto it starts a jump.</summary>
public sealed class Jump : Behaviour, IReusableItem
{
    public float jumpHeight = 1f;
    public float maxSpeedMultiplier = 1f;
    public bool destroyOnDisable = true;

    protected override void OnTriggerEnter(Collider other)
    {
        var car = TrackContact.CarOf(other);
        car?.SetJumping(jumpHeight, maxSpeedMultiplier);
    }

    protected override void OnDisable()
    {
        // With the flag off, the ramp can be switched off without going to LaidItem.
        if (destroyOnDisable) LaidItem.Remove(gameObject);
    }

    bool IReusableItem.ResetForReuse(Component template) => true;
}
