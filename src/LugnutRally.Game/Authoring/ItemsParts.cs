using LugnutRally.Engine.Objects;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// Stands in for the track objects' own rule that a placed item removes itself when its stretch of
/// track is hidden, so reused art kits never carry old items forward.
/// </summary>
public sealed class RemoveWhenHidden : Behaviour
{
    protected override void OnDisable() => Destroy(gameObject);
}

/// <summary>The ground shadow of a placed pickup (switched off when the kit raises the pickup).</summary>
public sealed class PickupShadow : Behaviour, IPickupShadow
{
    public GameObject? shadowObject;

    public GameObject? shadow => shadowObject;
}
