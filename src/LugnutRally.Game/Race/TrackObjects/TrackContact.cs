using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;

namespace LugnutRally.Game.Race;

/// <summary>The rule every track object shares: only a trigger contact by a car tagged "Vehicle" counts.</summary>
internal static class TrackContact
{
    public static Car? CarOf(Collider other)
    {
        var go = other.gameObject;
        return go.CompareTag("Vehicle") ? go.GetComponent<Car>() : null;
    }

    /// <summary>A uniform number in [0, 100).</summary>
    public static float Percent() => GameRandom.Range(0, 1_000_000) / 10_000f;

    /// <summary>Shows an effect where it is, loose from its owner, and removes it (or hands it back) after <paramref name="life"/> seconds.</summary>
    public static void ShowDetached(GameObject? fx, float life)
    {
        if (fx == null || fx.IsDestroyed) return;
        if (fx.GetComponent<EffectLoan>() is { } loan)
        {
            loan.Lend(null, life);
            return;
        }
        fx.transform.SetParent(null, true);
        fx.SetActive(true);
        EngineObject.Destroy(fx, life);
    }

    /// <summary>Shows an effect on a car, at its centre with no turn of its own, removed (or handed back) after <paramref name="life"/> seconds.</summary>
    public static void ShowOnCar(GameObject? fx, Car car, float life)
    {
        if (fx == null || fx.IsDestroyed) return;
        if (fx.GetComponent<EffectLoan>() is { } loan)
        {
            loan.Lend(car.transform, life);
            return;
        }
        fx.transform.SetParent(car.transform, false);
        fx.transform.localPosition = System.Numerics.Vector3.Zero;
        fx.transform.localRotation = System.Numerics.Quaternion.Identity;
        fx.SetActive(true);
        EngineObject.Destroy(fx, life);
    }
}
