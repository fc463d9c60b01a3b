using System.Diagnostics;
using System.Numerics;
using LugnutRally.Bench.Engine;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Physics;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Track;

namespace LugnutRally.Bench.Track;

/// <summary>
/// `probes`: what a traffic car's ground query costs, each way in turns in one run over a world's kits laid
/// end to end: the row-restricted ray a wheel casts, the road's rows read for the point under the car, and
/// a ray against every road. Along every lane, a car's step apart, as traffic drives it.
/// </summary>
public static class ProbeBenchmark
{
    public static int Run(string[] args)
    {
        // First: it makes a runtime of its own the current one.
        double reference = EngineBenchmarks.ReferenceFrameMicros();
        var host = new HeadlessHost();
        var theme = ArtKitsThemes.All[2];
        var shapes = Enum.GetValues<KitShape>();
        var surfaces = new List<(RoadSurface surface, KitPath path, Matrix4x4 toWorld)>();
        var at = Vector3.Zero;
        var turn = Quaternion.Identity;
        foreach (var shape in shapes)
        {
            var kit = ArtKitsBuilder.Build("Bench_" + shape, shape, theme, template: false, asArtKit: false);
            kit.transform.SetPositionAndRotation(at, turn);
            var end = kit.transform.Find("EndPoint")!;
            at = end.position;
            turn = end.rotation;
            surfaces.Add((kit.GetComponentInChildren<RoadSurface>()!, new KitPath(shape), kit.transform.localToWorldMatrix));
        }
        host.Step();
        // A car's place on each frame at 40 m/s, along the three lanes, with the road's tilt for the ray.
        var points = new List<(RoadSurface surface, Vector3 at, Vector3 up, int row)>();
        foreach (var (surface, path, toWorld) in surfaces)
            for (int lane = -1; lane <= 1; lane++)
                for (float s = 0.1f; s < path.length; s += 40f / 60f)
                {
                    var p = Vector3.Transform(path.SurfacePoint(s, lane * KitPath.LaneWidth), toWorld);
                    int r0 = 0;
                    if (!surface.SurfaceAt(p, ref r0, out _, out var n)) continue;
                    points.Add((surface, p + Vector3.UnitY * 0.2f, n, r0));
                }
        int mask = 1 << Global.groundLayer;
        var ways = new (string name, Func<int, bool> probe)[]
        {
            ("row-restricted ray (a wheel's probe)", i =>
            {
                // Each car knows its row from the frame before.
                var (surface, p, up, row) = points[i];
                return surface.Raycast(p + up * 10f, -up, p, 100f, mask, ref row, out _);
            }),
            ("the road's rows under the car", i =>
            {
                var (surface, p, _, row) = points[i];
                return surface.SurfaceAt(p, ref row, out _, out _);
            }),
            ("ray against every road", i =>
            {
                var (_, p, up, _) = points[i];
                return Physics.Raycast(p + up * 10f, -up, out _, 100f, mask);
            }),
        };
        const int Rounds = 15;
        var ns = new List<double>[ways.Length];
        for (int w = 0; w < ways.Length; w++) ns[w] = new List<double>();
        for (int round = 0; round < Rounds; round++)
            for (int w = 0; w < ways.Length; w++)
            {
                var probe = ways[w].probe;
                int answered = 0;
                long t = Stopwatch.GetTimestamp();
                for (int i = 0; i < points.Count; i++) if (probe(i)) answered++;
                long dt = Stopwatch.GetTimestamp() - t;
                if (round > 2) ns[w].Add(dt * 1e9 / Stopwatch.Frequency / points.Count);
                if (answered < points.Count * 9 / 10) Console.WriteLine($"  {ways[w].name}: only {answered} of {points.Count} answered");
            }
        Console.WriteLine($"probes: {points.Count} lane points over {shapes.Length} kits of {theme.name}, {Rounds - 3} timed rounds each way in turns; 1,000-object frame {reference:F1} us (same run)");
        double first = Median(ns[0]);
        for (int w = 0; w < ways.Length; w++)
            Console.WriteLine($"  {ways[w].name,-40} median {Median(ns[w]),7:F0} ns a probe  = {Median(ns[w]) / first:F2}x the row-restricted ray");
        return 0;
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
