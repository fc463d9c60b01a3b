/*
 * Flies pickup icons from the player's car to their targets on the race screen. BuildPools clones
 * each template into a pool, the Collect methods launch the next slot, and StepFlights, called
 * every frame, moves the launched icons until they come within arrivalRadius. Lugnut arrivals
 * refresh the counter from the inventory and raise OnPickupReachedTarget; boost icons just
 * disappear. An icon carries no amount of its own, so a slot reused in mid-flight does not upset
 * the total.
 */
using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;

namespace LugnutRally.Game.RaceUI;

public sealed partial class HUDController
{
    /// <summary>Icons that fly from the car's place on screen to their counters; fixed pools, reused in turn.</summary>
    public UIRect? flightLayer;
    /// <summary>
    /// Templates for the pools. They are hidden when the pools are built, and a missing one leaves
    /// its pool empty.
    /// </summary>
    public Image? goldLugnut, silverLugnut, boostPickup;
    public UIRect? endPos, boostPosition;
    public int lugnutPoolSize = 10;
    /// <summary>Canvas units per second.</summary>
    public float randomVelocity = 700f;
    public float pickupSpeed = 1500f;
    /// <summary>
    /// Canvas units. At a pickupSpeed of 1500 and 60 frames a second an icon moves up to 25 units a
    /// frame, less than this radius, so it cannot step over its target; keep that relation when
    /// tuning either value.
    /// </summary>
    public float arrivalRadius = 30f;
    /// <summary>
    /// The slot launched last in each pool. Launch moves on before use, so with ten slots the order
    /// is 1, 2, up to 9, then 0.
    /// </summary>
    public int currentGoldLugnutIndex, currentSilverLugnutIndex, currentBoostIndex;

    private Flight[] goldLugnutPool = [], silverLugnutPool = [], boostPool = [];
    private CosmeticRandom flightDice = new(29);

    /// <summary>Called when a flying lugnut reaches its counter (subscribers check their screen is still up).</summary>
    public static event Action? OnPickupReachedTarget;

    /// <summary>
    /// The event is static and outlives the screen, so its handlers have to be dropped explicitly.
    /// </summary>
    private static void ClearPickupListeners() => OnPickupReachedTarget = null;

    /// <summary>
    /// A class, not a struct: Launch and Step change a slot through a local variable, which would
    /// alter a mere copy if this were a value type.
    /// </summary>
    private sealed class Flight
    {
        public UIRect rect = null!;
        public Vector2 velocity;
        public UIRect? target;
        public bool toCounter;
        public bool flying;
    }

    private void BuildPools()
    {
        goldLugnutPool = Pool(goldLugnut);
        silverLugnutPool = Pool(silverLugnut);
        boostPool = Pool(boostPickup);
    }

    private Flight[] Pool(Image? template)
    {
        // Without a template or layer the pool is empty, and Launch then ignores requests for it.
        if (template == null || flightLayer == null) return [];
        template.gameObject.SetActive(false);
        var pool = new Flight[lugnutPoolSize];
        for (int i = 0; i < pool.Length; i++)
        {
            var copy = EngineObject.Instantiate(template.gameObject, flightLayer.transform);
            copy.SetActive(false);
            copy.transform.localScale = Vector3.One;
            pool[i] = new Flight { rect = copy.GetComponent<UIRect>()! };
        }
        return pool;
    }

    public void CollectGoldLugnut(int count)
    {
        // A count above the pool size wraps round: 12 launches with 10 slots restart the first two
        // icons. Zero or less launches none.
        for (int i = 0; i < count; i++) Launch(goldLugnutPool, ref currentGoldLugnutIndex, endPos, toCounter: true);
    }

    public void CollectSilverLugnut() => Launch(silverLugnutPool, ref currentSilverLugnutIndex, endPos, toCounter: true);

    public void CollectBoost() => Launch(boostPool, ref currentBoostIndex, boostPosition, toCounter: false);

    private void Launch(Flight[] pool, ref int index, UIRect? target, bool toCounter)
    {
        if (pool.Length == 0 || target == null || flightLayer == null) return;
        index++;
        if (index >= pool.Length) index = 0;
        var f = pool[index];
        f.rect.anchoredPosition = StartPosition();
        // Each axis gets its own random speed, so icons launched together scatter before the
        // steering gathers them.
        f.velocity = new Vector2(flightDice.Range(-randomVelocity, randomVelocity), flightDice.Range(-randomVelocity, randomVelocity));
        f.target = target;
        f.toCounter = toCounter;
        f.flying = true;
        f.rect.gameObject.SetActive(true);
    }

    /// <summary>The player car's place on the canvas (the screen's lower middle when it is not in view).</summary>
    private Vector2 StartPosition()
    {
        var car = ownerCar ?? Car.currentPlayer;
        var cam = Camera.main;
        if (car != null && cam != null && flightLayer != null)
        {
            var sp = cam.WorldToScreenPoint(car.transform.position);
            // A positive Z means the car is in front of the camera; a point behind it would
            // project to a misleading place.
            if (sp.Z > 0f) return flightLayer.ScreenToLocalPoint(new Vector2(sp.X, sp.Y));
        }
        return new Vector2(0f, -200f);
    }

    private Vector2 TargetPosition(UIRect target) =>
        flightLayer == null ? Vector2.Zero : flightLayer.ScreenToLocalPoint(target.position);

    private void StepFlights()
    {
        Step(goldLugnutPool);
        Step(silverLugnutPool);
        Step(boostPool);
    }

    private void Step(Flight[] pool)
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < pool.Length; i++)
        {
            var f = pool[i];
            if (!f.flying || f.target == null) continue;
            var pos = f.rect.anchoredPosition;
            // Worked out anew each frame, so an icon still finds a target that moves.
            var target = TargetPosition(f.target);
            if (Vector2.Distance(pos, target) <= arrivalRadius)
            {
                f.flying = false;
                if (f.rect.gameObject.activeSelf && f.toCounter) Arrived();
                f.rect.gameObject.SetActive(false);
                continue;
            }
            pos += f.velocity * dt;
            var d = target - pos;
            float len = d.Length();
            // Skips the division when the icon sits exactly on the target, which would otherwise
            // give NaN. With the steering below, a velocity of (700, 0) and a target straight up
            // becomes (630, 150) after one frame at the default speed.
            if (len > 0f) d /= len;
            // Steers a tenth of the way to the wanted velocity each frame.
            f.velocity += (d * pickupSpeed - f.velocity) * 0.1f;
            f.rect.anchoredPosition = pos;
        }
    }

    private void Arrived()
    {
        // Shows the whole current total instead of adding one per icon.
        lugnutCounter?.SetValue(Inventory.lugnuts + Inventory.temporaryLugnuts);
        OnPickupReachedTarget?.Invoke();
    }

    /// <summary>Hides every silver icon in flight (the end of the race takes the counter away).</summary>
    public void RemoveCurrencyDisplay()
    {
        foreach (var f in silverLugnutPool)
        {
            f.flying = false;
            f.rect.gameObject.SetActive(false);
        }
        lugnutCounter?.transform.parent?.gameObject.SetActive(false);
    }
}
