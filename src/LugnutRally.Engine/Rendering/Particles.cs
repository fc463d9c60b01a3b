using System.Numerics;
using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Core;
using LugnutRally.Engine.Device;

namespace LugnutRally.Engine.Rendering;

/// <summary>A value picked uniformly between two bounds (equal bounds: a constant).</summary>
public struct MinMax(float min, float max)
{
    public float min = min, max = max;
    public static implicit operator MinMax(float v) => new(v, v);
    public readonly float Pick(Random r) => min == max ? min : min + (float)r.NextDouble() * (max - min);
    internal readonly float Pick(ref CosmeticRandom r) => min == max ? min : min + r.NextFloat() * (max - min);
}

public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Vector4 color;
    public float size;
    public float age;
    public float lifetime;
    public Vector4 startColor;
    public float startSize;
    public readonly float normalizedAge => lifetime <= 0f ? 1f : age / lifetime;
}

public enum ParticleSpace { World, Local }

/// <summary>
/// A simple particle system: particles leave the object's position in a cone around its forward
/// axis at a rate per second and in bursts, fall with gravity, fade and resize over their life, and
/// die. Particles live in a fixed array (<see cref="maxParticles"/>); the live ones are the first
/// <see cref="particleCount"/>. The host draws each as a camera-facing quad of its size and colour.
/// Simulated at the end of the frame on game time.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public bool playOnAwake = true;
    public bool loop = true;
    /// <summary>Seconds of emission for one play when not looping.</summary>
    public float duration = 5f;
    public float emissionRate = 10f;
    /// <summary>Particles emitted at once whenever it starts playing.</summary>
    public int burstCount;
    public MinMax startLifetime = 1f;
    public MinMax startSpeed = 5f;
    public MinMax startSize = 1f;
    public Vector4 startColor = Vector4.One;
    /// <summary>Colour at the end of life, blended from the start colour (alpha 0 fades out).</summary>
    public Vector4 endColor = Vector4.One;
    public bool fadeColor;
    /// <summary>Size factor over normalised life (null: constant).</summary>
    public AnimationCurve? sizeOverLifetime;
    /// <summary>Multiples of 9.81 m/s² downwards.</summary>
    public float gravityModifier;
    /// <summary>Half-angle of the emission cone in degrees (0: straight along forward, 180: every way).</summary>
    public float coneAngle = 25f;
    /// <summary>Particles start anywhere inside this radius around the object.</summary>
    public float radius;
    public ParticleSpace simulationSpace = ParticleSpace.World;
    public bool useUnscaledTime;
    public int seed = 1;
    public Material? material;

    private int maxParticlesField = 100;
    private Particle[] particlesField = new Particle[100];
    private int count;
    private bool playing;
    private bool emitting;
    private float playTime;
    private float emitCarry;
    private CosmeticRandom random = new(1);
    internal int particleSlot = -1;

    public int maxParticles
    {
        get => maxParticlesField;
        set
        {
            maxParticlesField = Math.Max(1, value);
            if (particlesField.Length != maxParticlesField) Array.Resize(ref particlesField, maxParticlesField);
            count = Math.Min(count, maxParticlesField);
        }
    }

    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    /// <summary>Playing or still has particles alive.</summary>
    public bool IsAlive() => playing || count > 0;
    public int particleCount => count;
    public ReadOnlySpan<Particle> particles => particlesField.AsSpan(0, count);

    /// <summary>Starts emitting (from the start of <see cref="duration"/>), with the children's emitters by default.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) ForChildren(static e => e.Play(false)); 
        playing = true;
        emitting = true;
        playTime = 0f;
        emitCarry = 0f;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <summary>Stops emitting; particles alive finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren) ForChildren(clear ? static e => e.Stop(false, true) : static e => e.Stop(false, false));
        playing = false;
        emitting = false;
        if (clear) count = 0;
    }

    public void Clear(bool withChildren = true)
    {
        if (withChildren) ForChildren(static e => e.Clear(false));
        count = 0;
    }

    /// <summary>Clears, stops and plays again, with the children.</summary>
    public void Restart()
    {
        Clear();
        Stop();
        Play();
    }

    // Walks the tree in place: an effect played on a pickup every few frames must not build lists.
    private void ForChildren(Action<ParticleEmitter> act) => ForDescendants(transform, act);

    private static void ForDescendants(Transform t, Action<ParticleEmitter> act)
    {
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var comps = kids[i].gameObject.components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is ParticleEmitter e && !e.IsDestroyed) act(e);
            ForDescendants(kids[i], act);
        }
    }

    public void Emit(int n)
    {
        var t = transform;
        var origin = simulationSpace == ParticleSpace.World ? t.position : Vector3.Zero;
        var rot = simulationSpace == ParticleSpace.World ? t.rotation : Quaternion.Identity;
        float cosMax = MathF.Cos(Math.Clamp(coneAngle, 0f, 180f) * MathUtil.Deg2Rad);
        float firstSize = sizeOverLifetime?.Evaluate(0f) ?? 1f;
        var arr = particlesField;
        for (int i = 0; i < n && count < arr.Length; i++)
        {
            ref var p = ref arr[count++];
            var dir = ConeDirection(cosMax);
            p.position = origin + (radius > 0f ? Vector3.Transform(RandomInSphere() * radius, rot) : Vector3.Zero);
            p.velocity = Vector3.Transform(dir, rot) * startSpeed.Pick(ref random);
            p.lifetime = MathF.Max(1e-3f, startLifetime.Pick(ref random));
            p.age = 0f;
            p.startSize = startSize.Pick(ref random);
            p.size = p.startSize * firstSize;
            p.startColor = startColor;
            p.color = startColor;
        }
    }

    // Uniform over the spherical cap around +Z whose edge has the given cosine.
    private Vector3 ConeDirection(float cosMax)
    {
        float z = cosMax + (1f - cosMax) * random.NextFloat();
        float phi = MathF.Tau * random.NextFloat();
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private Vector3 RandomInSphere()
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3(random.NextFloat() * 2 - 1, random.NextFloat() * 2 - 1, random.NextFloat() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    /// <summary>Runs the simulation by <paramref name="dt"/> seconds (the frame does this itself).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        // Most effects sit finished between uses: nothing alive and nothing to make.
        if (count == 0 && !emitting) return;
        if (emitting)
        {
            playTime += dt;
            float emitFor = dt;
            if (!loop && playTime >= duration)
            {
                emitFor = MathF.Max(0f, dt - (playTime - duration));
                emitting = false;
                playing = false;
            }
            emitCarry += emissionRate * emitFor;
            int n = (int)emitCarry;
            if (n > 0) { emitCarry -= n; Emit(n); }
        }
        var gravity = new Vector3(0f, -9.81f * gravityModifier * dt, 0f);
        var arr = particlesField;
        int live = Math.Min(count, arr.Length);
        var sizeCurve = sizeOverLifetime;
        // Size curves are mostly one segment over the whole life: work it out here rather than call for each particle.
        Keyframe k0 = default, k1 = default;
        bool single = sizeCurve != null && sizeCurve.IsSingleSegment(out k0, out k1);
        bool fade = fadeColor;
        var end = endColor;
        // Survivors are moved down in runs, keeping their order, once particles before them have died.
        int w = 0, run = 0;
        for (int r = 0; r < live; r++)
        {
            ref var p = ref arr[r];
            float age = p.age + dt;
            p.age = age;
            if (age >= p.lifetime)
            {
                if (run != w) Array.Copy(arr, run, arr, w, r - run);
                w += r - run;
                run = r + 1;
                continue;
            }
            p.velocity += gravity;
            p.position += p.velocity * dt;
            float life = age / p.lifetime;
            if (sizeCurve is null) p.size = p.startSize;
            else if (single && life >= k0.time && life <= k1.time) p.size = p.startSize * AnimationCurve.Hermite(in k0, in k1, life);
            else p.size = p.startSize * sizeCurve.Evaluate(life);
            p.color = fade ? Vector4.Lerp(p.startColor, end, life) : p.startColor;
        }
        if (run != w) Array.Copy(arr, run, arr, w, live - run);
        w += live - run;
        count = w;
    }

    protected override void Awake()
    {
        random = new CosmeticRandom(seed);
        if (playOnAwake) Play(false);
    }

    /// <summary>
    /// For an effect kept and used again, while switched off: no particles, not playing, the dice from their seed,
    /// and the next switch-on wakes it as a new copy (playing then when it plays on awake).
    /// </summary>
    public void Rewind()
    {
        if (isActiveAndEnabled) return;
        count = 0;
        playing = emitting = false;
        playTime = emitCarry = 0f;
        random = new CosmeticRandom(seed);
        awoken = false;
    }

    protected override void OnDisable()
    {
        // An object switched off loses its particles, as the effect is no longer there to draw them.
        count = 0;
    }

    protected internal override void OnEngineEnable() => Runtime.Current.GetSystem<EffectsWorld>().Add(this);
    protected internal override void OnEngineDisable() => Runtime.Current.GetSystem<EffectsWorld>().Remove(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        particleSlot = -1;
        particlesField = new Particle[maxParticlesField];
        count = 0;
        playing = emitting = false;
        random = new CosmeticRandom(seed);
    }
}

/// <summary>Particle emitters and trails that are live now; they step at the end of the frame. Hosts draw from here.</summary>
public sealed class EffectsWorld : EngineSystem
{
    private readonly LiveList<ParticleEmitter> emitters = new(e => e.particleSlot, (e, s) => e.particleSlot = s);
    private readonly LiveList<TrailRenderer> trails = new(t => t.trailSlot, (t, s) => t.trailSlot = s);

    public int EmitterCount => emitters.Count;
    public int TrailCount => trails.Count;
    /// <summary>Index access for hosts; an entry may be null for the rest of a frame in which it left.</summary>
    public ParticleEmitter? EmitterAt(int i) => emitters[i];
    public TrailRenderer? TrailAt(int i) => trails[i];
    public List<ParticleEmitter> Emitters => emitters.ToList();
    public List<TrailRenderer> Trails => trails.ToList();

    internal void Add(ParticleEmitter e) => emitters.Add(e);
    internal void Remove(ParticleEmitter e) => emitters.Remove(e);
    internal void Add(TrailRenderer t) => trails.Add(t);
    internal void Remove(TrailRenderer t) => trails.Remove(t);

    protected internal override void OnEndOfFrame()
    {
        var clock = Runtime.Current.Clock;
        emitters.Compact();
        trails.Compact();
        for (int i = 0; i < emitters.Count; i++)
            if (emitters[i] is { running: true } e) e.Simulate(e.useUnscaledTime ? clock.unscaledDeltaTime : clock.deltaTime);
        for (int i = 0; i < trails.Count; i++)
            if (trails[i] is { running: true } t) t.Step(clock.time);
    }
}
