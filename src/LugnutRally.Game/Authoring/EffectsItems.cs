/*
 * Gives an item template its track behaviour, chosen by the template's name. Attach picks a case,
 * and small builders add the obstacle, pickup, ramp or near-miss components and their effects. The
 * obstacle and pickup builders return the component, so that a case can set just the flags in
 * which its item differs. Smash, reward and pickup bursts are built inactive with play-on-awake
 * set, so activating the object starts the burst. The template must already carry the collider or
 * pickup shadow that some cases read.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The track-object behaviour of each item template, by template name: what an obstacle does on a
/// hit, what a pickup gives, how high a ramp throws, the near-miss volumes beside obstacles and
/// the effects each leaves behind.
/// </summary>
public static class ItemBehaviours
{
    /// <summary>Lanes lie this far apart: a near-miss volume beside an obstacle covers the next lane.</summary>
    public const float LaneWidth = 4f;

    /// <summary>
    /// Names must match exactly, including case. A name without a case leaves the template
    /// unchanged and raises no error.
    /// </summary>
    public static void Attach(string name, GameObject template)
    {
        switch (name)
        {
            case "OBS_Rock02_1L_UB":
                // The builder returns the obstacle, so the flag for the outcome of a hit is set on
                // the same line.
                Obstacle(template, "SFX/Race/ObstacleHit_Rock", debris: new Vector4(0.62f, 0.6f, 0.58f, 1f)).endsGame = true;
                BesideDetectors(template, 2.6f);
                break;
            case "OBS_Crate_1L":
            {
                var o = Obstacle(template, "SFX/Race/ObstacleHit_Crate", debris: new Vector4(0.79f, 0.55f, 0.24f, 1f));
                o.canSmash = true;
                // This burst is separate from the smash debris that the builder adds, and the
                // crate keeps both.
                var reward = EffectTemplates.Burst(template.transform, "RewardPFX", new Vector3(0f, 1.5f, 0f), 40, new Vector4(1f, 0.85f, 0.2f, 1f), 7f, 0.5f, 0.6f, playOnAwake: true);
                reward.gameObject.SetActive(false);
                reward.gameObject.AddComponent<EffectLoan>();
                o.rewardPFX = reward.gameObject;
                break;
            }
            case "OBS_Barrier_1L":
                // With breaksOff false the hit throws 20 particles instead of 36; the barrier
                // still has a smash effect.
                Obstacle(template, "SFX/Race/ObstacleHit_Barrier", debris: new Vector4(0.9f, 0.25f, 0.2f, 1f), breaksOff: false).spinOut = true;
                BesideDetectors(template, 1f);
                break;
            case "OBS_Cones_1L":
                Obstacle(template, "SFX/Race/ObstacleHit_Cones", debris: null).spinOut = true;
                BesideDetectors(template, 1.6f);
                break;
            case "OBS_Barrels_1L":
                Obstacle(template, "SFX/Race/ObstacleHit_Barrels", debris: null).spinOut = true;
                // The explosion comes on top of the grey debris that the obstacle builder has
                // already added.
                BarrelExplosion(template);
                BesideDetectors(template, 1.6f);
                break;
            case "OBS_Log_1L":
                // No outcome flag is set here, so the log keeps the defaults of the obstacle
                // component.
                Obstacle(template, "SFX/Race/ObstacleHit_Log", debris: null);
                BesideDetectors(template, 1.2f);
                break;
            case "OBS_Tyres_1L":
                Obstacle(template, "SFX/Race/ObstacleHit_Tyres", debris: null).forceDirection = Direction.Right;
                BesideDetectors(template, 1.4f);
                break;
            case "OBS_Car_Van":
            case "OBS_Car_Hatchback":
            case "OBS_Car_Truck":
            {
                // A traffic car: running into its tail ends the race (the car contact rules say so).
                var size = template.GetComponent<BoxCollider>()!.size;
                // One volume 12 wide spans the car's own lane and both neighbours, and reaches 1.5
                // past each end of the collider. The size is read from the template's BoxCollider,
                // which must therefore be added first.
                Detector(template, "NearMiss", Vector3.Zero, new Vector3(LaneWidth * 3f, 3f, size.Z + 3f), isObstacle: false);
                break;
            }
            case "Pickup_Lugnut_01":
                Pickup(template, PickupType.Lugnut, 5, new Vector4(1f, 0.85f, 0.25f, 1f)).popsOnCollect = true;
                break;
            case "Pickup_Gem_02":
                Pickup(template, PickupType.LightningBolt, 1, new Vector4(0.4f, 0.9f, 1f, 1f));
                break;
            case "Pickup_Boost_01":
                Pickup(template, PickupType.Boost, 1, new Vector4(1f, 0.45f, 0.2f, 1f)).popsOnCollect = true;
                break;
            case "Pickup_BoostPad_01":
            {
                // A pad stays on the road for every car that crosses it.
                var p = Pickup(template, PickupType.BoostPad, 2, new Vector4(0.35f, 0.85f, 1f, 1f));
                // These two lines undo the usual pickup behaviour: the pad is not used up, and the
                // magnet must not drag it off the road.
                p.disables = false;
                p.affectedByMagnet = false;
                break;
            }
            case "Jump_Ramp_Small":
                Ramp(template, 0.3f, 1.1f);
                break;
            case "Jump_Ramp_Large":
                Ramp(template, 0.45f, 1.2f);
                break;
        }
    }

    /// <summary>
    /// Adds the obstacle with its sound and smash burst, and returns it for the caller's flags. A
    /// null debris colour means neutral grey, not a missing effect.
    /// </summary>
    private static Race.Obstacle Obstacle(GameObject t, string sound, Vector4? debris, bool breaksOff = true)
    {
        var o = t.AddComponent<Race.Obstacle>();
        o.soundEvent = sound;
        var colour = debris ?? new Vector4(0.75f, 0.75f, 0.75f, 1f);
        var fx = EffectTemplates.Burst(t.transform, "SmashPFX", new Vector3(0f, 1f, 0f), breaksOff ? 36 : 20, colour, 8f, 0.55f, 0.9f, gravity: 1.2f, playOnAwake: true, additive: false);
        // The burst plays on awake, so it has to be off until a hit activates it.
        fx.gameObject.SetActive(false);
        fx.gameObject.AddComponent<EffectLoan>();
        o.smashPfx = fx.gameObject;
        return o;
    }

    /// <summary>
    /// Each volume is 3 wide and centred one lane away, covering 2.5 to 5.5 to its side. It runs
    /// from 1 below the template's origin to 3.5 above it, and is 1 longer than the given length:
    /// the rock's 2.6 becomes 3.6.
    /// </summary>
    private static void BesideDetectors(GameObject t, float length)
    {
        // Tall enough to meet a car on a banked or rising road beside the obstacle.
        Detector(t, "NearMissLeft", new Vector3(-LaneWidth, -1f, 0f), new Vector3(3f, 4.5f, length + 1f), isObstacle: true);
        Detector(t, "NearMissRight", new Vector3(LaneWidth, -1f, 0f), new Vector3(3f, 4.5f, length + 1f), isObstacle: true);
    }

    private static void Detector(GameObject t, string name, Vector3 position, Vector3 size, bool isObstacle)
    {
        var go = new GameObject(name, t.transform);
        go.transform.localPosition = position;
        var box = go.AddComponent<BoxCollider>();
        // A trigger reports the overlap without blocking the car that passes.
        box.isTrigger = true;
        box.size = size;
        // Raising the centre by half the height makes the given position the floor of the volume.
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        go.AddComponent<MissDetector>().isObstacle = isObstacle;
    }

    private static void BarrelExplosion(GameObject t)
    {
        // Negative gravity lets the fire rise, where the debris with positive gravity falls.
        var fire = EffectTemplates.Burst(t.transform, "PFX_BarrelExplosion", new Vector3(0f, 1.2f, 0f), 50, new Vector4(1f, 0.55f, 0.1f, 1f), 6f, 1.1f, 0.7f, gravity: -0.3f, playOnAwake: true);
        // This must follow Burst, which has already set the end colour to a transparent copy of
        // the start colour.
        fire.endColor = new Vector4(0.3f, 0.1f, 0.05f, 0f);
        var trigger = t.AddComponent<ObjectTrigger>();
        trigger.objectsToEnable = [fire.gameObject];
    }

    /// <summary>
    /// Sets the defaults shared by the pickups, magnet pull included; a case that differs overrides
    /// them on the returned component.
    /// </summary>
    private static Race.Pickup Pickup(GameObject t, PickupType type, int value, Vector4 colour)
    {
        var p = t.AddComponent<Race.Pickup>();
        p.pickupType = type;
        p.value = value;
        p.triggerPickupPFX = true;
        p.affectedByMagnet = true;
        // A template without a PickupShadow gets a null shadow here, so add that component before
        // calling Attach.
        p.shadow = t.GetComponent<PickupShadow>()?.shadowObject;
        var fx = EffectTemplates.Burst(t.transform, "PickupFX", Vector3.Zero, 28, colour, 6f, 0.45f, 0.6f, playOnAwake: true);
        fx.gameObject.SetActive(false);
        fx.gameObject.AddComponent<EffectLoan>();
        p.pickupFX = fx.gameObject;
        return p;
    }

    /// <summary>
    /// Both values go to the Jump component as they are; the large ramp has the higher value for
    /// each.
    /// </summary>
    private static void Ramp(GameObject t, float height, float speed)
    {
        var j = t.AddComponent<Jump>();
        j.jumpHeight = height;
        j.maxSpeedMultiplier = speed;
    }
}
