/*
 * Pays a car for touching a trigger, then takes the item out of play. Start may remove the pickup
 * before the race uses it; otherwise OnTriggerEnter picks one of two routes. A player holding a
 * magnet gets MagnetCollect, which flies the item over, pays and removes it. Other cars are paid
 * at once, after which a pad's pickup is parked and its pad rolls again, while a free-standing one
 * runs PopRoutine to rise, park and return. Disable and Enable drive that cycle through isActive,
 * which gates collection and also ends the FaceCamera loop.
 */
using System.Collections;
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;

using LugnutRally.Game.Track.ObstacleKits;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.Race;

/// <summary>
/// Something a car collects by driving through it: lugnuts, a lightning bolt, boost, a boost pad.
/// Collected pickups that return are parked out of sight and reused.
/// </summary>
public sealed class Pickup : Behaviour, IPickupShadow, IReusableItem
{
    public static readonly Vector3 ParkedPosition = new(0f, 10000f, 0f);

    public PickupType pickupType = PickupType.Health;
    public int value = 20;
    /// <summary>
    /// Read only for free-standing pickups, where zero or less means no return; a pad times its own
    /// rolls.
    /// </summary>
    public float respawnTime = 10f;
    public bool faceCamera;
    public bool aiMakesSound;
    public bool popsOnCollect;
    public Vector3 resetPos;
    public Vector3 eulers;
    public bool isActive = true;
    public Transform? trans;
    public CurrencyPad? manager;
    public bool triggerPickupPFX;
    public bool affectedByMagnet;
    public BoxCollider? collider;
    public float magnetSpeed = 2f;
    public bool disables = true;
    public GameObject? pickupFX;
    public GameObject? shadow;
    public float lightningBoltProbability = 10f;

    GameObject? IPickupShadow.shadow => shadow;

    /// <summary>
    /// True while a FaceCamera loop runs, so Enable can't start a second one.
    /// </summary>
    private bool facing;
    private WaitForSeconds? respawnWait;

    protected override void Awake()
    {
        trans = transform;
        // A collider assigned beforehand is kept; the look-up only fills a gap.
        collider ??= GetComponent<BoxCollider>();
        // Made with the pickup (on a laying frame), so collecting it allocates nothing.
        pop = new PopRoutine(this);
        popHandle = NewCoroutineHandle();
        respawnWait = respawnTime > 0f ? new WaitForSeconds(respawnTime) : null;
    }

    protected override void Start()
    {
        if (Global.CurrentLevelInfo.gameMode == GameMode.BossRace)
        {
            LaidItem.Remove(gameObject);
            return;
        }
        // With the default 10, a roll of 35 removes the bolt and a roll of 7 keeps it.
        if (pickupType == PickupType.LightningBolt && TrackContact.Percent() > lightningBoltProbability)
        {
            LaidItem.Remove(gameObject);
            return;
        }
        // The trigger grows once, here, so the player must already hold the magnet when Start
        // runs.
        if (Car.currentPlayer is { hasMagnet: true } && affectedByMagnet && collider != null) collider.size *= 20f;
        var t = trans!;
        resetPos = t.position;
        eulers = t.eulerAngles;
        if (faceCamera) StartFacing();
    }

    /// <summary>
    /// Switching the object off hands it to LaidItem, which is why Disable moves a returning pickup
    /// away instead of deactivating it.
    /// </summary>
    protected override void OnDisable() => LaidItem.Remove(gameObject);

    /// <summary>Laid again: collectable, unmanaged, not turning, its settings as the template's; not when its effect went with a car.</summary>
    bool IReusableItem.ResetForReuse(Component template)
    {
        var t = (Pickup)template;
        // Both checks come before any copying, so a refused pickup keeps its old settings. An
        // effect that is destroyed, dropped or parented elsewhere refuses reuse, but only if the
        // template has one.
        if (t.pickupFX != null && (pickupFX == null || pickupFX.IsDestroyed || pickupFX.transform.parent != transform)) return false;
        if (t.shadow != null && (shadow == null || shadow.IsDestroyed)) return false;
        pickupType = t.pickupType;
        value = t.value;
        faceCamera = t.faceCamera;
        aiMakesSound = t.aiMakesSound;
        popsOnCollect = t.popsOnCollect;
        triggerPickupPFX = t.triggerPickupPFX;
        affectedByMagnet = t.affectedByMagnet;
        magnetSpeed = t.magnetSpeed;
        disables = t.disables;
        lightningBoltProbability = t.lightningBoltProbability;
        resetPos = t.resetPos;
        eulers = t.eulers;
        isActive = t.isActive;
        manager = null;
        // A FaceCamera loop cut off midway never reaches the line that clears this flag, and
        // StartFacing would then refuse to start.
        facing = false;
        return true;
    }

    bool IReusableItem.ReadyForReuse => !EffectLoan.IsOutOn(pickupFX);

    /// <summary>Called by the pad that owns this pickup.</summary>
    public void SetManaged(CurrencyPad newManager)
    {
        manager = newManager;
        // The pad calls this while its copy is still switched off, so trans may not be set yet.
        resetPos = (trans ?? transform).position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = TrackContact.CarOf(other);
        if (car == null || !isActive || car.isFinished || car.isObstacleCar) return;
        // Leaves before the multiplier is applied, so a magnet pays the undoubled value.
        if (!car.isAI && car.hasMagnet && affectedByMagnet)
        {
            StartCoroutine(MagnetCollect(car));
            return;
        }
        // Posts when the two flags agree: for the player with aiMakesSound off, or for a rival
        // with it on.
        if (car.isAI == aiMakesSound) car.Session.Audio.PostOn("silent", car.gameObject);

        // Only lugnuts and lightning bolts use the doubled figure, 20 becoming 40; the boost kinds
        // read value or the car's own charge.
        int v = car.pickupMultiplier ? value * 2 : value;
        switch (pickupType)
        {
            case PickupType.Boost:
                if (!car.isAI) PickupEffect(car);
                // A car already boosting gains half its charge, so 30 would add 15.
                car.AddBoost(car.IsBoosting() ? car.boostChargeOnPickup * 0.5f : car.boostChargeOnPickup);
                car.AddBoostPickupCount();
                car.AddBoostUIFX();
                car.Session.Audio.PlaySfx("SFX/Race/PickupBoost");
                break;
            case PickupType.Lugnut:
                // Leaves only the switch: a rival is paid nothing, yet the pickup is still used up
                // below.
                if (car.isAI) break;
                car.AddLuggnuts(v, "collected");
                PickupEffect(car);
                car.Session.Audio.PlayPickupLugnut();
                break;
            case PickupType.LightningBolt:
                if (car.isAI) break;
                car.PopupCurrencyBar();
                Inventory.AddTemporaryLightningBolts(v, "collected");
                PickupEffect(car);
                car.Session.Audio.PlayVO("DX/Gameplay/PickupValuable");
                car.Session.Audio.PlaySfx("SFX/Race/PickupShield");
                break;
            case PickupType.SuperBoost:
                car.AddBoost(value);
                if (!car.isAI) PickupEffect(car);
                car.Session.Audio.PlaySfx("SFX/Race/PickupBoost");
                break;
            case PickupType.BoostPad:
                car.AddBoostPadTime(value);
                if (!car.isAI) PickupEffect(car);
                break;
        }
        MoveFxOnto(car);
        // The pad's timer runs on the pad, so parking this pickup doesn't affect it. Without a
        // pad, the kept routine is rewound for this car and started again.
        if (manager != null)
        {
            manager.Respawn();
            Disable();
        }
        else StartCoroutine((pop ??= new PopRoutine(this)).For(car), ref popHandle);
    }

    private void PickupEffect(Car car)
    {
        if (triggerPickupPFX) car.TriggerPickupPFX();
    }

    private void MoveFxOnto(Car car)
    {
        // The effect comes back to the pickup when it ends; one without that rule is used up.
        TrackContact.ShowOnCar(pickupFX, car, 2.5f);
        // Once the reference is dropped, later collections show no effect, and ResetForReuse
        // refuses this copy if its template has one.
        if (pickupFX?.GetComponent<EffectLoan>() == null) pickupFX = null;
    }

    /// <summary>The pickup flies to the player's car over about half a second, pays its plain value and is gone.</summary>
    private IEnumerator MagnetCollect(Car car)
    {
        var t = trans!;
        var start = t.position;
        float f = 0f;
        // Stops the item from triggering again during the flight, since isActive stays true.
        if (collider != null) collider.enabled = false;
        while (f < 1f)
        {
            // Measured from the fixed start to the car's current position, so the item keeps up
            // with a moving car; f = 0.5 is halfway. At magnetSpeed 2, f reaches 1 in 0.5 s, and
            // the speed must be positive for the loop to end.
            t.position = start + (car.transform.position - start) * Math.Clamp(f, 0f, 1f);
            f += Time.deltaTime * magnetSpeed;
            yield return null;
        }
        switch (pickupType)
        {
            case PickupType.Boost:
                PickupEffect(car);
                car.AddBoost(car.boostChargeOnPickup);
                break;
            case PickupType.Lugnut:
                car.AddLuggnuts(value, "collected");
                PickupEffect(car);
                car.Session.Audio.PlayPickupLugnut();
                break;
            case PickupType.LightningBolt:
                car.PopupCurrencyBar();
                Inventory.AddTemporaryLightningBolts(value, "collected");
                PickupEffect(car);
                break;
            case PickupType.SuperBoost:
                car.AddBoost(value);
                PickupEffect(car);
                break;
        }
        MoveFxOnto(car);
        LaidItem.Remove(gameObject);
    }

    // Collected again and again as the ring comes round: the routine and its handle are kept and reused.
    private PopRoutine? pop;
    private Coroutine? popHandle;

    /// <summary>A free-standing pickup rises over the car for four frames, then waits to return (or is parked for good).</summary>
    private sealed class PopRoutine(Pickup pickup) : IEnumerator
    {
        /// <summary>
        /// Units per second: four frames at 60 fps lift the item about 1.33 units.
        /// </summary>
        private const float Speed = 20f;
        private Car? car;
        /// <summary>
        /// 0 to 3 while rising, 4 when the rise is done, 5 while waiting to return, 6 when
        /// finished.
        /// </summary>
        private int step;
        private float offset;

        /// <summary>
        /// Null resumes on the next frame; the respawn wait holds the routine for its full length.
        /// </summary>
        public object? Current { get; private set; }

        public PopRoutine For(Car collector)
        {
            car = collector;
            step = 0;
            offset = 0f;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            Current = null;
            if (step < 4 && pickup.popsOnCollect && car != null)
            {
                offset += Speed * Time.deltaTime;
                pickup.trans!.position = car.transform.position + Vector3.UnitY * offset;
                step++;
                return true;
            }
            // Also reached at step 0 when popsOnCollect is off, so such a pickup is parked on the
            // first call.
            if (step <= 4)
            {
                step = 5;
                pickup.Disable();
                if (pickup.respawnTime <= 0f) return false;
                // Reuses the wait made in Awake unless respawnTime has changed since, for example
                // from 10 to 5.
                if (pickup.respawnWait == null || pickup.respawnWait.Seconds != pickup.respawnTime) pickup.respawnWait = new WaitForSeconds(pickup.respawnTime);
                Current = pickup.respawnWait;
                return true;
            }
            if (step == 5)
            {
                step = 6;
                // The routine object outlives the run, so it lets go of the car here.
                car = null;
                pickup.Enable();
            }
            return false;
        }

        public void Reset() => For(car!);
    }

    /// <summary>Parked out of sight and not collectable; the object stays shown for its next use.</summary>
    public void Disable()
    {
        // With disables off, the pickup stays where it is and remains collectable.
        if (!disables) return;
        isActive = false;
        (trans ?? transform).position = ParkedPosition;
    }

    public void Enable()
    {
        // Must be set before StartFacing, because the FaceCamera loop ends as soon as it finds
        // this false.
        isActive = true;
        var t = trans ?? transform;
        // A managed pickup returns to wherever its pad is now, a free-standing one to the position
        // saved in Start.
        if (manager != null) t.SetPositionAndRotation(manager.transform.position, manager.transform.rotation);
        else t.position = resetPos;
        if (faceCamera) StartFacing();
    }

    private void StartFacing()
    {
        if (facing || !gameObject.activeInHierarchy) return;
        StartCoroutine(FaceCamera());
    }

    /// <summary>Keeps turning to the chase camera's heading while collectable.</summary>
    private IEnumerator FaceCamera()
    {
        facing = true;
        while (isActive)
        {
            // Without a player or chase camera the turn is skipped, but the loop keeps waiting for
            // one.
            if (Car.currentPlayer?.chaseCam is { } cam)
            {
                float heading = cam.Heading;
                // Only the heading follows the camera; the X and Z tilt stay as saved in eulers.
                trans!.rotation = MathUtil.Euler(eulers.X, heading, eulers.Z);
                eulers.Y = heading;
            }
            yield return null;
        }
        facing = false;
    }
}
