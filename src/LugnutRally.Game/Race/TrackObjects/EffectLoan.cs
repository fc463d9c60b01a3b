using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Game.Race;

/// <summary>
/// An item's effect shown away from the item for a while (debris left on the road, a burst on the car that
/// collected it), then put back in its place on the item, hidden, so the item can be laid again whole.
/// An item whose effect is out waits in the pool until it is back.
/// </summary>
public sealed class EffectLoan : Behaviour, IReusableItem
{
    private Transform? home;
    private int index;
    private Vector3 localPosition;
    private Quaternion localRotation;
    private float until;

    public bool IsOut => home != null;

    public static bool IsOutOn(GameObject? fx) => fx != null && !fx.IsDestroyed && fx.GetComponent<EffectLoan>() is { IsOut: true };

    /// <summary>Shows the effect under <paramref name="holder"/> (loose in the world when null) for <paramref name="life"/> seconds.</summary>
    public void Lend(Transform? holder, float life)
    {
        var t = transform;
        if (home == null)
        {
            home = t.parent;
            index = t.GetSiblingIndex();
            localPosition = t.localPosition;
            localRotation = t.localRotation;
        }
        if (holder == null) t.SetParent(null, true);
        else
        {
            t.SetParent(holder, false);
            t.localPosition = Vector3.Zero;
            t.localRotation = Quaternion.Identity;
        }
        until = Time.time + life;
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (home != null && Time.time >= until) GoHome();
    }

    /// <summary>Back on its item, hidden; gone with it when the item is.</summary>
    private void GoHome()
    {
        var h = home!;
        home = null;
        if (h.IsDestroyed || h.gameObject.IsPendingDestroy)
        {
            Destroy(gameObject);
            return;
        }
        var t = transform;
        gameObject.SetActive(false);
        t.SetParent(h, false);
        t.SetSiblingIndex(index);
        t.SetLocalPositionAndRotation(localPosition, localRotation);
    }

    bool IReusableItem.ResetForReuse(Component template) => home == null;
}
