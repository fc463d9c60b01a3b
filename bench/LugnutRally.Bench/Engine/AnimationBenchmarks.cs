using System.Numerics;
using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.Authoring;

namespace LugnutRally.Bench.Engine;

/// <summary>The race's animation and effects load on its own: eight car bodies swaying, forty emitters (a few busy), sixteen trails.</summary>
internal static class AnimationBenchmarks
{
    /// <summary>Eight bodies on the car controller, driving, a lane change now and then, their cars moving.</summary>
    public static Action CarBodies(out string name)
    {
        var host = new HeadlessHost();
        var roots = new Transform[8];
        var anims = new Animator[8];
        for (int i = 0; i < roots.Length; i++)
        {
            var root = new GameObject("Car " + i);
            var body = new GameObject("Body", root.transform);
            var pivot = new GameObject(CarAnimations.PivotPath, body.transform);
            foreach (var part in new[] { "Shell", "Eyes", "Headlights" }) _ = new GameObject(part, pivot.transform);
            var anim = body.AddComponent<Animator>();
            anim.runtimeAnimatorController = CarAnimations.Controller;
            roots[i] = root.transform;
            anims[i] = anim;
        }
        host.Step();
        foreach (var a in anims) a.Play("Drive");
        int frame = 0;
        name = "animation: 8 car bodies driving";
        return () =>
        {
            frame++;
            DriveAlong(roots, frame);
            if (frame % 30 == 0) anims[frame / 30 % anims.Length].SetTrigger(frame % 60 == 0 ? "TurnLeft" : "TurnRight");
            host.Step();
        };
    }

    /// <summary>Forty emitters as a race has them (three busy, the rest finished between uses) and sixteen trails on moving cars.</summary>
    public static Action Effects(out string name)
    {
        var host = new HeadlessHost();
        var movers = new Transform[16];
        var bursts = new ParticleEmitter[37];
        for (int i = 0; i < movers.Length; i++)
        {
            var go = new GameObject("Car " + i);
            var trail = go.AddComponent<TrailRenderer>();
            trail.time = 0.4f;
            movers[i] = go.transform;
        }
        for (int i = 0; i < 3; i++) Exhaust(i, movers[i]);
        for (int i = 0; i < bursts.Length; i++)
        {
            var e = new GameObject("Burst " + i).AddComponent<ParticleEmitter>();
            e.playOnAwake = false;
            e.emissionRate = 0f;
            e.burstCount = 12;
            e.maxParticles = 16;
            e.startLifetime = new MinMax(0.3f, 0.6f);
            e.fadeColor = true;
            bursts[i] = e;
        }
        host.Step();
        int frame = 0;
        name = "effects: 40 emitters, 16 trails";
        return () =>
        {
            frame++;
            DriveAlong(movers, frame);
            // A pickup's burst every second or so.
            if (frame % 50 == 0) bursts[frame / 50 % bursts.Length].Play();
            host.Step();
        };
    }

    /// <summary>The particle loop alone: three busy exhausts (about 160 particles) stepped a frame.</summary>
    public static Action ParticleStep(out string name)
    {
        _ = new HeadlessHost();
        var emitters = new ParticleEmitter[3];
        for (int i = 0; i < emitters.Length; i++) emitters[i] = Exhaust(i, null);
        name = "particles: 3 busy emitters, one step";
        return () =>
        {
            for (int i = 0; i < emitters.Length; i++) emitters[i].Simulate(1f / 60f);
        };
    }

    // Cars spread over the three lanes, driving on.
    private static void DriveAlong(Transform[] cars, int frame)
    {
        for (int i = 0; i < cars.Length; i++) cars[i].position = new Vector3((i % 3 - 1) * 3f, 0f, frame * 0.5f + i * 10f);
    }

    // A busy exhaust like the cars' boost flames: a steady stream that shrinks and fades.
    private static ParticleEmitter Exhaust(int i, Transform? parent)
    {
        var e = new GameObject("Exhaust " + i, parent).AddComponent<ParticleEmitter>();
        e.seed = i + 1;
        e.emissionRate = 90f;
        e.startLifetime = new MinMax(0.4f, 0.8f);
        e.startSpeed = new MinMax(1f, 3f);
        e.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        e.fadeColor = true;
        e.endColor = new Vector4(1f, 1f, 1f, 0f);
        return e;
    }
}
