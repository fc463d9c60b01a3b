using LugnutRally.Engine.Objects;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// Stands in for the track objects' own rule that a placed item removes itself when its stretch of
/// track is hidden, so reused art kits never carry old items forward.
/// </summary>
public sealed class RemoveWhenHidden : Behaviour, IReusableItem
{
    protected override void OnDisable() => LaidItem.Remove(gameObject);

    bool IReusableItem.ResetForReuse(Component template) => true;
}

/// <summary>The ground shadow of a placed pickup (switched off when the kit raises the pickup).</summary>
public sealed class PickupShadow : Behaviour, IPickupShadow, IReusableItem
{
    public GameObject? shadowObject;

    public GameObject? shadow => shadowObject;

    bool IReusableItem.ResetForReuse(Component template) => true;
}
