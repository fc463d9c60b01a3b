using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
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
    private bool loose;

    /// <summary>How far behind the main camera's position loose debris must lie to count as out of sight (its pieces spread).</summary>
    public const float OutOfSightBehind = 15f;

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
        loose = holder == null;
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

    /// <summary>
    /// Brings loose debris home before its time when nobody can see it any more (behind the camera, or no camera
    /// at all), so its item can be laid again instead of a new copy; true when it is home.
    /// An effect riding on a car stays out: it is in view.
    /// </summary>
    public bool RecallIfOutOfSight()
    {
        if (home == null) return true;
        if (!loose) return false;
        var cam = Camera.main;
        if (cam != null)
        {
            var ct = cam.transform;
            if (Vector3.Dot(ct.forward, transform.position - ct.position) > -OutOfSightBehind) return false;
        }
        GoHome();
        return home == null && !IsDestroyed;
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
