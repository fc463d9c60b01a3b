/*
 * Builds the particle effects and effect resources used in a race. Register puts the shield and
 * magnet templates under the paths that Car defines, building each at most once. Emitter is the
 * common base: it makes a child object with fading particles, and Burst narrows it to a single
 * puff. Callers adjust the returned emitter afterwards, so their values replace the defaults set
 * here. The two materials are shared by the emitters, so changing one alters every effect that
 * uses it.
 */
using System.Numerics;
using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The race's effect objects: the built-in resources a car loads ("PFX/Bubble_Shield",
/// "PFX/Prefabs/PFX_MagnetEffect") and the emitters the car and item templates carry.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// Kept for the life of the program, so registering again after a resource reset reuses the
    /// same templates.
    /// </summary>
    private static GameObject? shield, magnet;
    public static readonly Material Additive = new("Particles/Additive", "FX additive");
    public static readonly Material Blended = new("Particles/Alpha Blended", "FX blended");

    /// <summary>Registers the built-in effect resources (again, after a resource reset).</summary>
    public static void Register()
    {
        // A path that already loads is left alone, which makes repeated calls harmless.
        if (Resources.Load<GameObject>(LugnutRally.Game.Race.Car.ShieldBubblePath) == null)
            Resources.Register(LugnutRally.Game.Race.Car.ShieldBubblePath, shield ??= ShieldBubble());
        if (Resources.Load<GameObject>(LugnutRally.Game.Race.Car.MagnetEffectPath) == null)
            Resources.Register(LugnutRally.Game.Race.Car.MagnetEffectPath, magnet ??= MagnetEffect());
    }

    /// <summary>A see-through blue bubble round the car with a slow shimmer of sparks.</summary>
    private static GameObject ShieldBubble()
    {
        var root = GameObject.CreateTemplate("Bubble_Shield");
        var shell = new GameObject("Bubble", root.transform);
        shell.transform.localPosition = new Vector3(0f, 1.1f, 0f);
        var r = shell.AddComponent<MeshRenderer>();
        // The sphere is longest along Z to follow the car's length, and an alpha of 0.28 keeps the
        // car visible inside.
        r.mesh = new MeshBuilder().Sphere(Matrix4x4.CreateScale(1.6f, 1.15f, 2.7f), 1f, 10, 16, new Vector4(0.45f, 0.85f, 1f, 0.28f)).Build("ShieldBubble");
        // Drawing both sides keeps the far wall of the bubble visible through the near one.
        r.material = new Material("Transparent", "Shield") { emission = new Vector3(0.15f, 0.45f, 0.7f), doubleSided = true };
        r.castShadows = false;
        var sparks = Emitter(root.transform, "ShieldSparks", new Vector3(0f, 1.1f, 0f), Quaternion.Identity, loop: true);
        sparks.emissionRate = 25f;
        sparks.coneAngle = 180f;
        sparks.radius = 2.2f;
        sparks.startSpeed = new MinMax(0.2f, 0.8f);
        sparks.startLifetime = new MinMax(0.4f, 0.8f);
        sparks.startSize = new MinMax(0.15f, 0.3f);
        sparks.startColor = new Vector4(0.6f, 0.95f, 1f, 1f);
        return root;
    }

    /// <summary>A violet ring under the car with sparks drawn up into it.</summary>
    private static GameObject MagnetEffect()
    {
        var root = GameObject.CreateTemplate("PFX_MagnetEffect");
        var ring = new GameObject("Ring", root.transform);
        ring.transform.localPosition = new Vector3(0f, 0.15f, 0f);
        var r = ring.AddComponent<MeshRenderer>();
        var b = new MeshBuilder();
        for (int k = 0; k < 16; k++)
        {
            // Sixteen boxes stand 22.5 degrees apart on a circle of radius 3.2. Box 0 is at (0, 0,
            // 3.2) and box 4, at 90 degrees, is at (3.2, 0, 0).
            float a = k * MathF.Tau / 16f;
            // The left matrix applies first, so a box turns about its own centre and then moves
            // out. In the other order the turn would also swing it round the circle.
            b.Box(Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * 3.2f, 0f, MathF.Cos(a) * 3.2f), new Vector3(1.1f, 0.06f, 0.25f), new Vector4(0.8f, 0.4f, 1f, 0.6f));
        }
        r.mesh = b.Build("MagnetRing");
        r.material = new Material("Transparent", "Magnet") { emission = new Vector3(0.5f, 0.2f, 0.8f) };
        r.castShadows = false;
        // The quarter turn about X tips the emitter's axis from horizontal to vertical.
        var sparks = Emitter(root.transform, "MagnetSparks", new Vector3(0f, 0.2f, 0f), MathUtil.Euler(-90f, 0f, 0f), loop: true);
        sparks.emissionRate = 30f;
        sparks.coneAngle = 35f;
        sparks.radius = 3f;
        sparks.startSpeed = new MinMax(1f, 2.5f);
        sparks.startLifetime = new MinMax(0.4f, 0.7f);
        sparks.startSize = new MinMax(0.15f, 0.35f);
        sparks.startColor = new Vector4(0.85f, 0.5f, 1f, 1f);
        return root;
    }

    /// <summary>An emitter on its own child object; bursts do not play until asked.</summary>
    public static ParticleEmitter Emitter(Transform parent, string name, Vector3 position, Quaternion rotation, bool loop, bool additive = true)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation;
        var e = go.AddComponent<ParticleEmitter>();
        e.loop = loop;
        // Loops run as soon as their object is active, so a caller that wants one silent must
        // deactivate it.
        e.playOnAwake = loop;
        e.fadeColor = true;
        // The default end colour is transparent white, so an emitter given just a start colour
        // still fades out.
        e.endColor = new Vector4(1f, 1f, 1f, 0f);
        e.material = additive ? Additive : Blended;
        if (!loop)
        {
            // A zero rate leaves the burst count as the one source of particles.
            e.emissionRate = 0f;
            e.duration = 0.05f;
        }
        return e;
    }

    /// <summary>A one-shot burst of <paramref name="count"/> particles flying every way.</summary>
    public static ParticleEmitter Burst(Transform parent, string name, Vector3 position, int count, Vector4 colour, float speed, float size, float life, float gravity = 0f, bool playOnAwake = false, bool additive = true)
    {
        var e = Emitter(parent, name, position, Quaternion.Identity, loop: false, additive);
        // Emitter has just turned this off for a one-shot, so the caller's choice must be set
        // after it.
        e.playOnAwake = playOnAwake;
        e.burstCount = count;
        // The cap is never below 16: a count of 5 gives 16, a count of 36 gives 36.
        e.maxParticles = Math.Max(count, 16);
        e.coneAngle = 180f;
        // The given values are upper limits. A speed of 9 varies from 3.6 to 9, and a life of 0.4
        // from 0.24 to 0.4 seconds.
        e.startSpeed = new MinMax(speed * 0.4f, speed);
        e.startSize = new MinMax(size * 0.6f, size);
        e.startLifetime = new MinMax(life * 0.6f, life);
        e.startColor = colour;
        // Keeping the same colour at zero alpha stops the particles from drifting towards
        // Emitter's white as they fade.
        e.endColor = new Vector4(colour.X, colour.Y, colour.Z, 0f);
        e.gravityModifier = gravity;
        // Particles shrink evenly to 30 percent of their starting size.
        e.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        return e;
    }
}
