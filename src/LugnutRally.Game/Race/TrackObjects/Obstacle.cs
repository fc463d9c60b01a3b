using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Track.ObstacleKits;
using LugnutRally.Engine.Physics;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Race;

/// <summary>
/// A static obstacle: a hard rock that ends the player's race, a ravine edge, a spin-out block, a
/// plain knock, or a crate that breaks and may pay out.
/// </summary>
public sealed class Obstacle : Behaviour, IReusableItem
{
    public bool endsGame;
    public bool endsGameWithoutAnim;
    public bool spinOut;
    public Direction forceDirection = Direction.None;
    public float spawnProbability = 1f;
    public string soundEvent = "SFX/Race/ObstacleHit";
    public bool canSmash;
    public GameObject? smashPfx;
    public GameObject? rewardPFX;
    public int lugnutReward = 20;
    public int lugnutFXCount = 10;
    public int lightningBoltReward = 1;
    public int crateCameraShakeIntensity = 3;
    public float percentChanceToAwardLugnut = 70f;
    public bool destroyOnDisable = true;
    public bool isActive = true;

    // An obstacle rolls for its place as it is laid: a new copy right after it wakes, a reused one when it is
    // switched on again. One woken in the pool while the race loads rolls nothing until it is laid, so the
    // race's dice are thrown in the same order however the item was made.
    private bool rollWhenEnabled;

    protected override void Awake() => rollWhenEnabled = true;

    protected override void OnEnable()
    {
        if (!rollWhenEnabled || LaidItem.IsParked(gameObject)) return;
        rollWhenEnabled = false;
        RollToStay();
    }

    private void RollToStay()
    {
        if (spawnProbability < 1f && GameRandom.Value > spawnProbability) LaidItem.Remove(gameObject);
    }

    protected override void OnDisable()
    {
        if (destroyOnDisable && !endsGameWithoutAnim) LaidItem.Remove(gameObject);
    }

    /// <summary>Laid again: whole, with its settings as the template's; never once it has broken (its debris went loose).</summary>
    bool IReusableItem.ResetForReuse(Component template)
    {
        var t = (Obstacle)template;
        if (!Kept(smashPfx, t.smashPfx) || !Kept(rewardPFX, t.rewardPFX)) return false;
        endsGame = t.endsGame;
        endsGameWithoutAnim = t.endsGameWithoutAnim;
        spinOut = t.spinOut;
        forceDirection = t.forceDirection;
        spawnProbability = t.spawnProbability;
        canSmash = t.canSmash;
        destroyOnDisable = t.destroyOnDisable;
        isActive = t.isActive;
        rollWhenEnabled = true;
        return true;
    }

    bool IReusableItem.ReadyForReuse => !EffectLoan.IsOutOn(smashPfx) && !EffectLoan.IsOutOn(rewardPFX);

    void IReusableItem.RecallUnseenParts()
    {
        smashPfx?.GetComponent<EffectLoan>()?.RecallIfOutOfSight();
        rewardPFX?.GetComponent<EffectLoan>()?.RecallIfOutOfSight();
    }

    private bool Kept(GameObject? part, GameObject? templatePart) =>
        templatePart == null || part != null && !part.IsDestroyed && part.transform.parent == transform;

    protected override void OnTriggerEnter(Collider other)
    {
        var car = TrackContact.CarOf(other);
        if (car == null || !isActive || car.isObstacleCar || car.isFinished) return;
        if (canSmash)
        {
            Smash(car);
            return;
        }
        if (!car.isAI)
        {
            var gl = car.Session.Logic;
            if (endsGameWithoutAnim)
            {
                car.ForceRespawnAhead();
                car.Session.Screens.SetFailReason("Fell into ravine!");
                if (gl != null)
                {
                    gl.lastCrashedObstacle = this;
                    gl.EndWithFuelWarning();
                }
                car.Session.Audio.PlayVO("DX/Gameplay/Negative/NonCollision");
                return;
            }
            if (endsGame)
            {
                if (car.invincible)
                {
                    car.CameraCue(CarCameraCue.Knocked, 3);
                    Break();
                    car.Session.Audio.PlaySfx(soundEvent);
                    car.Session.Audio.PlaySfx("SFX/Race/ObstacleHit_RockBreak");
                    return;
                }
                if (car.hasTopSpeedShield)
                {
                    // The rock breaks on the shield; the hit itself still reaches the car.
                    Break();
                    car.Session.Audio.PlaySfx(soundEvent);
                    car.Session.Audio.PlaySfx("SFX/Race/ObstacleHit_RockBreak");
                }
                else
                {
                    car.ForceRespawnAhead();
                    if (GetComponent<BoxCollider>() is { } box) car.BackOutOf(box);
                    car.CameraCue(CarCameraCue.Crashed);
                    car.HitHardRockObstacle();
                    car.Session.Screens.SetFailReason("Hit an obstacle!");
                    if (gl != null)
                    {
                        gl.lastCrashedObstacle = this;
                        gl.EndWithFuelWarning();
                    }
                    car.Session.Audio.PostOn(soundEvent, car.gameObject);
                    car.Session.Audio.PlayVO("DX/Gameplay/Negative/Collision");
                    return;
                }
            }
        }
        Hit(car);
    }

    /// <summary>The ordinary hit: spin-out obstacles use the race's destructable values, the rest the non-destructable ones.</summary>
    private void Hit(Car car)
    {
        float speed = spinOut ? car.Session.Tuning.destructableSpeedPenality : car.Session.Tuning.nondestructableSpeedPenality;
        int damage = spinOut ? car.Session.Tuning.destructableDamage : car.Session.Tuning.nondestructableDamage;
        car.HitObstacle(spinOut, speed, damage, forceDirection);
    }

    /// <summary>The obstacle goes to pieces: its debris stays for 5 s (a pooled one is parked, to be laid again once its debris is back).</summary>
    private void Break()
    {
        isActive = false;
        TrackContact.ShowDetached(smashPfx, 5f);
        LaidItem.Remove(gameObject);
    }

    private void Smash(Car car)
    {
        isActive = false;
        TrackContact.ShowDetached(smashPfx, 5f);
        car.Session.Audio.PlaySfx(soundEvent);
        if (car.CanSmash() || car.IsBoosting())
        {
            car.SmashCrate();
            // Only the player's smashes pay: a rival's crate must not fill the player's wallet.
            if (TrackContact.Percent() < percentChanceToAwardLugnut && !car.isAI)
            {
                TrackContact.ShowOnCar(rewardPFX, car, 0.5f);
                Inventory.AddLightningBolts(lightningBoltReward, "smashing_obstacle");
                car.AddLuggnuts(lugnutReward, "smashing_obstacle");
                car.CameraCue(CarCameraCue.Knocked, crateCameraShakeIntensity);
                car.Session.Hud.CollectGoldLugnut(lugnutFXCount);
                car.Session.Audio.PlaySfx("SFX/Race/PickupGoldLugnut");
            }
        }
        else
        {
            // A crate hit without the power to break it: the spin values, the speed value read as damage.
            float speed = car.Session.Tuning.destructableSpeedPenality;
            car.HitObstacle(spinOut, speed, (int)speed, forceDirection);
            car.Session.Audio.PostOn(soundEvent, car.gameObject);
        }
        LaidItem.Remove(gameObject);
    }
}
