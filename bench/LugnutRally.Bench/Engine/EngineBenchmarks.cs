/*
 * Builds small headless scenes, times one operation on each and prints a table of medians against
 * goals. Run picks the scenes; each builder sets up its objects and hands an operation to Measure,
 * and the returned Results decide the exit code, 0 when each row passes and 1 otherwise. Each
 * builder makes its own HeadlessHost, which becomes the current runtime, so a scene must be
 * measured to the end before the next is built. The race benchmarks borrow the 1,000-object figure
 * through ReferenceFrameMicros.
 */
using System.Diagnostics;
using System.Numerics;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;

namespace LugnutRally.Bench.Engine;

/// <summary>Frame, ray and trigger costs of the engine core, against the goals the race needs.</summary>
public static class EngineBenchmarks
{
    // A typical small per-frame job: read the clock, move the object.
    private sealed class Mover : Behaviour
    {
        public Vector3 velocity = new(0f, 0f, 1f);
        protected override void Update() => transform.localPosition += velocity * LugnutRally.Engine.Timing.Time.deltaTime;
    }

    /// <summary>All of them, or (<c>engine animation</c>) the animation and effects scenes beside the 1,000-object frame.</summary>
    public static int Run(string? only = null)
    {
        // No sinks are given while the scenes run, so writing log lines adds nothing to the
        // timings; the console sink is set once the results are in.
        Log.SetSinks();
        // The list initialisers do the measuring: each entry runs to the end before the next
        // starts, in the order written, and the table is printed only after the last.
        var results = only == "animation"
            ? new List<Result>
            {
                FrameOfObjects(),
                Scene(AnimationBenchmarks.CarBodies, goalMicros: 10),
                Scene(AnimationBenchmarks.Effects, goalMicros: 10),
                Scene(AnimationBenchmarks.ParticleStep, goalMicros: 3),
            }
            : new List<Result>
            {
                FrameOfObjects(),
                EmptyFrame(),
                RoadRaycast(),
                TriggerPass(),
                CarTrees(),
                Scene(AnimationBenchmarks.CarBodies, goalMicros: 10),
                Scene(AnimationBenchmarks.Effects, goalMicros: 10),
                Scene(AnimationBenchmarks.ParticleStep, goalMicros: 3),
            };
        Log.SetSinks(new ConsoleLogSink());
        Console.WriteLine($"{"benchmark",-44} {"median",12} {"goal",10} {"alloc/op",10}  ok");
        bool allOk = true;
        foreach (var r in results)
        {
            // The allocation test is exact while the printed column is rounded: a single 24-byte
            // allocation in 3,000 operations is 0.008 B per op, which prints as 0 and still fails
            // the row.
            bool ok = r.medianMicros <= r.goalMicros && (!r.zeroAlloc || r.bytesPerOp == 0);
            allOk &= ok;
            Console.WriteLine($"{r.name,-44} {r.medianMicros,9:0.000} µs {r.goalMicros,7:0.#} µs {r.bytesPerOp,8:0} B  {(ok ? "yes" : "NO")}");
        }
        return allOk ? 0 : 1;
    }

    private readonly record struct Result(string name, double medianMicros, double goalMicros, double bytesPerOp, bool zeroAlloc);

    /// <summary>Runs <paramref name="op"/> <paramref name="batch"/> times per sample; median of the samples, per op.</summary>
    private static Result Measure(string name, Action op, int batch, int samples, double goalMicros, bool zeroAlloc, int warmup = 200)
    {
        // Untimed runs come first, so that one-time costs such as first-call compilation and
        // growing buffers stay out of the samples.
        for (int i = 0; i < warmup; i++) op();
        // Let the background compiler replace the first-tier code, as a running game would.
        if (Race.RaceBenchmark.Tiered) JitSettle.Warm(() => { for (int i = 0; i < 300; i++) op(); });
        var times = new double[samples];
        // Read after the times array is created, so that array is not charged to the operation.
        // The counter belongs to this thread, so allocations made on other threads do not show.
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < samples; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < batch; i++) op();
            // Converts ticks to microseconds per operation: at 10,000,000 ticks a second, 5,000
            // ticks for a batch of 10 are 500 µs, so 50 µs each.
            times[s] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / batch;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)(samples * batch);
        Array.Sort(times);
        // With an even sample count this takes the upper of the two middle values: entry 150 of
        // 300.
        return new Result(name, times[samples / 2], goalMicros, bytes, zeroAlloc);
    }

    /// <summary>The reference every race figure is set beside: median µs of the 1,000-object frame. Replaces the current runtime.</summary>
    public static double ReferenceFrameMicros() => FrameOfObjects().medianMicros;

    private static Result FrameOfObjects()
    {
        var host = new HeadlessHost();
        host.Runtime.RethrowExceptions = false;
        for (int i = 0; i < 1000; i++) new GameObject("Mover " + i).AddComponent<Mover>();
        return Measure("frame: 1,000 objects, one Update each", host.Step, batch: 10, samples: 300, goalMicros: 50, zeroAlloc: true);
    }

    /// <summary>
    /// A delegate type of its own, because Action and Func cannot carry an out parameter.
    /// </summary>
    private delegate Action SceneBuilder(out string name);

    private static Result Scene(SceneBuilder build, double goalMicros)
    {
        // The builder assigns the name while it sets up the scene, so it has to run before Measure
        // is called. The longer warm-up lets particle counts level off: ParticleStep advances 1/60
        // s a call, so 600 calls cover 10 s against lifetimes of at most 0.8 s.
        var op = build(out var name);
        return Measure(name, op, batch: 20, samples: 500, goalMicros: goalMicros, zeroAlloc: true, warmup: 600);
    }

    /// <summary>
    /// The floor under the other frame figures: what a step costs when there are no objects to
    /// update.
    /// </summary>
    private static Result EmptyFrame()
    {
        var host = new HeadlessHost();
        return Measure("frame: empty scene", host.Step, batch: 10, samples: 300, goalMicros: 5, zeroAlloc: true);
    }

    /// <summary>
    /// The race's transform pattern without the race: 18 car-like trees (a body, four wheels, eight markers,
    /// a watched collider each) under lane nodes, placed, probed through their markers, placed again and turned.
    /// </summary>
    private static Result CarTrees()
    {
        var host = new HeadlessHost();
        const int cars = 18;
        var roots = new Transform[cars];
        var markers = new Transform[cars][];
        for (int c = 0; c < cars; c++)
        {
            var lane = new GameObject("Lane " + c).transform;
            // Every lane but the first is moved and turned, so a world position given to its car
            // has to be converted through a parent that is not the identity.
            lane.SetPositionAndRotation(new Vector3(c * 4f, 0f, c * 10f), Quaternion.CreateFromYawPitchRoll(c * 0.1f, 0f, 0f));
            var car = new GameObject("Car " + c, lane).transform;
            var body = new GameObject("Body", car).transform;
            body.gameObject.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
            body.gameObject.AddComponent<Rigidbody>();
            // Integer division and remainder place the wheels at the corners: wheel 3 gets x = 1 *
            // 2 - 1 = 1 and z = 1 * 3 - 1.5 = 1.5. The markers below use the same scheme in two
            // columns of four.
            for (int w = 0; w < 4; w++) new GameObject("Wheel", body).transform.localPosition = new Vector3(w % 2 * 2 - 1, 0f, w / 2 * 3 - 1.5f);
            markers[c] = new Transform[8];
            for (int m = 0; m < 8; m++)
            {
                markers[c][m] = new GameObject("Marker", car).transform;
                markers[c][m].localPosition = new Vector3(m % 2 - 0.5f, 0.2f, m / 2 - 1.5f);
            }
            roots[c] = car;
        }
        host.Step();
        float t = 0f;
        // Takes in each car's forward vector, so that the final rotation is read back and the
        // result has a use.
        Vector3 sink = default;
        var r = Measure("transforms: 18 car trees placed and probed", () =>
        {
            t += 1f / 60f;
            for (int c = 0; c < cars; c++)
            {
                var car = roots[c];
                var at = new Vector3(c * 4f + MathF.Sin(t + c), 0f, c * 10f + t * 20f);
                car.position = at;
                var ground = Vector3.Zero;
                // The markers hang under the car just moved, so these reads need world positions
                // worked out after that move. All turns are about the vertical, so eight markers
                // at 0.2 sum to about 1.6 and the second placement lifts the car by about 0.016.
                foreach (var m in markers[c]) ground += m.position;
                car.position = at + new Vector3(0f, ground.Y * 0.01f, 0f);
                car.rotation = Quaternion.CreateFromYawPitchRoll(MathF.Sin(t * 0.5f + c) * 0.2f, 0f, 0f);
                car.rotation = Quaternion.Slerp(car.rotation, Quaternion.Identity, 0.1f);
                sink += car.forward;
            }
            host.Step();
        }, batch: 10, samples: 300, goalMicros: 20, zeroAlloc: true);
        // A NaN stays in a running sum, so one check after the run covers all the steps.
        if (float.IsNaN(sink.X)) throw new InvalidOperationException("placement went wrong");
        return r;
    }

    private static Result RoadRaycast()
    {
        var host = new HeadlessHost();
        // A 100 x 100 grid of quads: 20,000 triangles of gently rolling road.
        var b = new MeshBuilder();
        const int n = 100;
        const float cell = 2f;
        float H(int x, int z) => MathF.Sin(x * 0.2f) * 0.5f + MathF.Cos(z * 0.15f) * 0.5f;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // Heights come from grid corners alone, so neighbouring quads compute the same
                // shared corners and the road has no gaps.
                Vector3 P(int px, int pz) => new(px * cell, H(px, pz), pz * cell);
                b.AddQuad(P(x, z), P(x, z + 1), P(x + 1, z + 1), P(x + 1, z), Vector4.One);
            }
        var mesh = b.Build("Road");
        var road = new GameObject("Road");
        road.AddComponent<MeshCollider>().sharedMesh = mesh;
        // The measured operation only casts rays and does not step the host, so the frame for the
        // new collider has to run here.
        host.Step();
        var rng = new Random(7);
        var origins = new Vector3[1024];
        // Origins lie over the 200 by 200 road at height 10. The road stays between -1 and 1, so a
        // ray of length 50 straight down reaches past it. The fixed seed repeats the same origins
        // on each run.
        for (int i = 0; i < origins.Length; i++) origins[i] = new Vector3((float)rng.NextDouble() * n * cell, 10f, (float)rng.NextDouble() * n * cell);
        int k = 0, hits = 0;
        var r = Measure($"ray cast: {mesh.triangleCount:N0}-triangle road", () =>
        {
            // The mask walks round the 1,024 origins and works only because that length is a power
            // of two; another length needs another way to wrap.
            if (Physics.Raycast(origins[k++ & 1023], -Vector3.UnitY, out var hit, 50f)) hits++;
        }, batch: 1000, samples: 200, goalMicros: 2, zeroAlloc: true);
        // Keeps a scene whose rays all miss, and so cost less, from being reported as a result.
        if (hits == 0) throw new InvalidOperationException("road rays missed");
        return r;
    }

    private static Result TriggerPass()
    {
        var host = new HeadlessHost();
        var rng = new Random(3);
        var movers = new Transform[200];
        for (int i = 0; i < movers.Length; i++)
        {
            var go = new GameObject("Trigger " + i);
            go.transform.position = new Vector3((i % 3 - 1) * 3f, 0.5f, i * 4f);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2f, 1f, 4f);
            go.AddComponent<Rigidbody>();
            movers[i] = go.transform;
        }
        host.Step();
        float t = 0f;
        return Measure("trigger pass: 200 moving triggers", () =>
        {
            t += 1f / 60f;
            // Triggers stand 4 apart along z and swing by up to 3 in x and z, each at its own
            // phase, so neighbouring boxes keep meeting and parting and the set of overlaps
            // changes between frames.
            for (int i = 0; i < movers.Length; i++)
                movers[i].position = new Vector3(MathF.Sin(t + i) * 3f, 0.5f, i * 4f + MathF.Sin(t * 2f + i) * 3f);
            host.Step();
        }, batch: 10, samples: 300, goalMicros: 20, zeroAlloc: true);
    }
}
