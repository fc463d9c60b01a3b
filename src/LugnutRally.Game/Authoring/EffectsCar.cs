/*
 * Equips a car template with its physics body, effect objects and the references through which the
 * car reaches them. Attach builds everything as children of the root with EffectTemplates and
 * stores each result in a field of Car. Positions derive from the body's measurements, with +Z
 * towards the nose and the ride height as the body's underside. Looping emitters start on an
 * inactive object, because they would otherwise play as soon as they wake. Set the car's animator
 * before calling Attach, since the list of body renderers is read from it once.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.Race;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// What a car template needs for the race rules: its contact box and body, the boost flame and
/// trails, the big flame of a full bar, the smash glow, side sparks, the pickup sparkle and the
/// burst that shows the character's ability, in the character's trim colour.
/// </summary>
public static class CarEffects
{
    /// <summary>Boost a boost pickup gives these cars: a sixth of the bar.</summary>
    public const float BoostChargeOnPickup = 1.5f;

    /// <summary>
    /// Length runs along Z, width along X and height along Y. The trim's alpha is ignored: each
    /// effect that uses the trim colour sets its own.
    /// </summary>
    public static void Attach(GameObject root, Car car, float length, float width, float height, float rideHeight, Vector4 trim)
    {
        // A solid box a little inside the body: cars touch when they really meet.
        root.AddComponent<Rigidbody>();
        var box = root.AddComponent<BoxCollider>();
        // The centre sits half a height above the ride height, so the box's underside lies exactly
        // at the ride height.
        box.center = new Vector3(0f, rideHeight + height * 0.5f, 0f);
        box.size = new Vector3(width * 0.9f, height, length * 0.92f);
        // This takes half of the full length, not of the shortened box. A car 4 long gets a box
        // 3.68 long but a half length of 2.
        car.bodyHalfLength = length * 0.5f;
        car.boostChargeOnPickup = BoostChargeOnPickup;

        var glow = new Vector3(trim.X, trim.Y, trim.Z);
        car.abilityGlow = glow * 0.9f;
        car.boostGlow = new Vector3(0.5f, 0.32f, 0.12f);
        // The flames start 0.15 behind the body: a length of 4 puts them at z = -2.15.
        float tail = -length * 0.5f - 0.15f;
        // Half a turn about Y points the flames backwards; the smash sparks keep the identity
        // rotation and fly forwards.
        var back = MathUtil.Euler(0f, 180f, 0f);

        var flame = EffectTemplates.Emitter(root.transform, "BoostFX", new Vector3(0f, rideHeight + 0.35f, tail), back, loop: true);
        flame.emissionRate = 90f;
        flame.coneAngle = 10f;
        flame.radius = 0.2f;
        flame.startSpeed = new MinMax(7f, 11f);
        flame.startLifetime = new MinMax(0.12f, 0.25f);
        flame.startSize = new MinMax(0.45f, 0.7f);
        flame.startColor = new Vector4(1f, 0.75f, 0.25f, 1f);
        flame.endColor = new Vector4(1f, 0.2f, 0.05f, 0f);
        // The emitter loops and plays on awake, so activating this object is enough to light the
        // flame.
        flame.gameObject.SetActive(false);
        car.boostFXObject = flame.gameObject;

        var big = EffectTemplates.Emitter(root.transform, "MaxBoostPFX", new Vector3(0f, rideHeight + 0.4f, tail), back, loop: true);
        big.emissionRate = 160f;
        // At 160 particles a second living at most 0.3 seconds, about 48 are alive at once, well
        // under this cap.
        big.maxParticles = 200;
        big.coneAngle = 14f;
        big.radius = 0.35f;
        big.startSpeed = new MinMax(10f, 15f);
        big.startLifetime = new MinMax(0.15f, 0.3f);
        big.startSize = new MinMax(0.7f, 1.1f);
        big.startColor = new Vector4(0.7f, 0.9f, 1f, 1f);
        big.endColor = new Vector4(0.3f, 0.4f, 1f, 0f);
        big.gameObject.SetActive(false);
        car.maxBoostPFX = big;

        // Index 0 is the left trail at -X and index 1 the right one at +X.
        var trails = new TrailRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            var go = new GameObject(i == 0 ? "BoostTrailLeft" : "BoostTrailRight", root.transform);
            go.transform.localPosition = new Vector3((i == 0 ? -1f : 1f) * width * 0.42f, rideHeight + 0.25f, tail + 0.1f);
            var t = go.AddComponent<TrailRenderer>();
            t.time = 0.45f;
            t.startWidth = 0.45f;
            t.endWidth = 0f;
            t.startColor = new Vector4(trim.X, trim.Y, trim.Z, 0.9f);
            t.endColor = new Vector4(1f, 0.6f, 0.2f, 0f);
            t.material = EffectTemplates.Additive;
            // The trail objects stay active, unlike the flames; this flag alone keeps them from
            // drawing at the start.
            t.emitting = false;
            trails[i] = t;
        }
        car.boostTrails = trails;

        // The smash window: sparks off the nose while a crate would break.
        var smash = EffectTemplates.Emitter(root.transform, "SmashFX", new Vector3(0f, rideHeight + 0.4f, length * 0.5f + 0.2f), Quaternion.Identity, loop: true);
        smash.emissionRate = 70f;
        smash.coneAngle = 60f;
        smash.startSpeed = new MinMax(3f, 6f);
        smash.startLifetime = new MinMax(0.15f, 0.3f);
        smash.startSize = new MinMax(0.2f, 0.4f);
        smash.startColor = new Vector4(1f, 0.95f, 0.6f, 1f);
        smash.gameObject.SetActive(false);
        car.smashFX = smash.gameObject;

        var sparkColour = new Vector4(1f, 0.85f, 0.3f, 1f);
        // Both spark bursts sit at half height of the car's middle on its flanks, left at -X. They
        // stay active but silent, because Burst leaves play-on-awake off by default.
        car.collisionPFXLeft = EffectTemplates.Burst(root.transform, "CollisionSparksLeft", new Vector3(-width * 0.5f, rideHeight + 0.4f, 0f), 30, sparkColour, 9f, 0.25f, 0.4f, gravity: 0.8f);
        car.collisionPFXRight = EffectTemplates.Burst(root.transform, "CollisionSparksRight", new Vector3(width * 0.5f, rideHeight + 0.4f, 0f), 30, sparkColour, 9f, 0.25f, 0.4f, gravity: 0.8f);
        car.pickupPFX = EffectTemplates.Burst(root.transform, "PickupPFX", new Vector3(0f, rideHeight + height, 0f), 24, new Vector4(1f, 0.9f, 0.4f, 1f), 5f, 0.35f, 0.5f);
        var ability = EffectTemplates.Burst(root.transform, "AbilityPFX", new Vector3(0f, rideHeight + height, 0f), 60, new Vector4(trim.X, trim.Y, trim.Z, 1f), 9f, 0.7f, 0.8f);
        // Burst has already set the cap to its count of 60; this raises it slightly.
        ability.maxParticles = 64;
        car.abilityPFX = ability;

        // Tyre smoke off the rear wheel on the outside of a slide, and the sparkle of a scored tap.
        car.driftLeftFX = DriftSmoke(root.transform, "DriftSmokeLeft", new Vector3(width * 0.45f, rideHeight * 0.3f, -length * 0.3f));
        // Left and right name the slide, not the side of the car, so the right smoke sits at -X.
        // Swapping the signs would put the smoke on the inner wheel.
        car.driftRightFX = DriftSmoke(root.transform, "DriftSmokeRight", new Vector3(-width * 0.45f, rideHeight * 0.3f, -length * 0.3f));
        car.driftTapPFX = EffectTemplates.Burst(root.transform, "DriftTapPFX", new Vector3(0f, rideHeight + height, 0f), 36, new Vector4(0.4f, 1f, 0.55f, 1f), 7f, 0.45f, 0.5f);
        // This burst is inactive as well as silent, so its object must be activated before it can
        // show.
        car.driftTapPFX.gameObject.SetActive(false);

        // Inactive renderers count too, but the headlights are left out. Without an animator the
        // car gets an empty array, not null.
        var body = new List<MeshRenderer>();
        if (car.carAnimator != null)
            foreach (var r in car.carAnimator.GetComponentsInChildren<MeshRenderer>(true))
                if (r.gameObject.name != "Headlights") body.Add(r);
        car.skinnedRenderers = body.ToArray();
    }

    /// <summary>
    /// Smoke uses the alpha-blended material, since additive blending would make the pale grey
    /// glow. It is returned inactive, ready for the car to switch on while sliding.
    /// </summary>
    private static ParticleEmitter DriftSmoke(Transform parent, string name, Vector3 at)
    {
        var e = EffectTemplates.Emitter(parent, name, at, MathUtil.Euler(0f, 180f, 0f), loop: true, additive: false);
        e.emissionRate = 40f;
        e.coneAngle = 35f;
        e.startSpeed = new MinMax(1.5f, 3f);
        e.startLifetime = new MinMax(0.5f, 0.9f);
        e.startSize = new MinMax(0.8f, 1.5f);
        e.startColor = new Vector4(0.92f, 0.92f, 0.92f, 0.7f);
        e.endColor = new Vector4(0.8f, 0.8f, 0.8f, 0f);
        e.gameObject.SetActive(false);
        return e;
    }
}
