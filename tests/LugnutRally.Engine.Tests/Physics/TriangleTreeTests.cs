using System.Numerics;
using LugnutRally.Engine.Physics;
using Xunit;

namespace LugnutRally.Engine.Tests.Physics;

/// <summary>The triangle tree (and the ground-plan grid it answers short steep rays from) against testing every triangle.</summary>
public class TriangleTreeTests
{
    // A curving strip of road with raised kerbs, the vertical sides of a ramp, and a bridge deck
    // over part of it: layers a downward ray must tell apart.
    private static (Vector3[] verts, int[] tris) Road()
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int i = v.Count;
            v.AddRange([a, b, c, d]);
            t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        Vector3 At(float s, float lateral)
        {
            float ang = s * 0.02f;
            var centre = new Vector3(MathF.Sin(ang) * 50f, MathF.Sin(s * 0.1f) * 1.5f + (s > 60 && s < 70 ? (s - 60) * 0.4f : 0f), MathF.Cos(ang) * 50f - 50f);
            var right = new Vector3(MathF.Sin(ang), 0, MathF.Cos(ang));
            return centre + right * lateral;
        }
        var kerb = new Vector3(0, 0.08f, 0);
        for (float s = 0; s < 100; s += 2)
        {
            Quad(At(s, -6), At(s + 2, -6), At(s + 2, 6), At(s, 6));
            Quad(At(s, -7) + kerb, At(s + 2, -7) + kerb, At(s + 2, -6) + kerb, At(s, -6) + kerb);
            Quad(At(s, 6) + kerb, At(s + 2, 6) + kerb, At(s + 2, 7) + kerb, At(s, 7) + kerb);
            if (s > 60 && s < 70)
            {
                var down = new Vector3(0, -4, 0);
                Quad(At(s, -7) + down, At(s + 2, -7) + down, At(s + 2, -7), At(s, -7));
                Quad(At(s, 7), At(s + 2, 7), At(s + 2, 7) + down, At(s, 7) + down);
            }
            if (s >= 30 && s < 40)
            {
                var up = new Vector3(0, 5, 0);
                Quad(At(s, -3) + up, At(s + 2, -3) + up, At(s + 2, 3) + up, At(s, 3) + up);
            }
        }
        return (v.ToArray(), t.ToArray());
    }

    private static bool BruteForce(Vector3[] v, int[] t, Vector3 o, Vector3 d, float max, out float distance, out int triangle)
    {
        distance = max;
        triangle = -1;
        for (int i = 0; i < t.Length / 3; i++)
            if (Geometry.RayTriangle(o, d, v[t[i * 3]], v[t[i * 3 + 1]], v[t[i * 3 + 2]], out float td) && (td < distance || (td == distance && triangle < 0)))
            {
                distance = td;
                triangle = i;
            }
        return triangle >= 0;
    }

    [Theory]
    [InlineData(0f, 12f, 0, 100f)]        // straight down, long rays
    [InlineData(0.15f, 12f, 0, 100f)]     // tilted as a car on a bank
    [InlineData(0.15f, 12f, 1, 100f)]     // the same with last frame's triangle tried first
    [InlineData(0.6f, 12f, 1, 14f)]       // steeply tilted, short: several cells
    [InlineData(2f, 3f, 0, 60f)]          // nearly level: far too many cells, the tree walks
    [InlineData(0.1f, 12f, 0, float.PositiveInfinity)]
    public void Rays_find_the_nearest_triangle_as_testing_every_one_does(float tilt, float height, int hinted, float max)
    {
        var (v, t) = Road();
        var tree = new TriangleTree(v, t);
        var rng = new Random(7);
        int hits = 0;
        int previous = -1;
        for (int k = 0; k < 3000; k++)
        {
            float ang = (float)rng.NextDouble() * 2.2f - 0.1f;
            float lateral = (float)rng.NextDouble() * 18f - 9f;
            var right = new Vector3(MathF.Sin(ang), 0, MathF.Cos(ang));
            var o = new Vector3(MathF.Sin(ang) * 50f, height, MathF.Cos(ang) * 50f - 50f) + right * lateral;
            var d = Vector3.Normalize(new Vector3(((float)rng.NextDouble() - 0.5f) * 2f * tilt, -1f, ((float)rng.NextDouble() - 0.5f) * 2f * tilt));
            bool expected = BruteForce(v, t, o, d, max, out float ed, out int et);
            bool got = tree.Raycast(o, d, max, hinted == 1 ? previous : -1, out float gd, out var normal, out int gt);
            Assert.Equal(expected, got);
            if (!got) continue;
            hits++;
            Assert.Equal(ed, gd);
            Assert.Equal(et, gt);
            Assert.True(normal.LengthSquared() > 0.99f);
            previous = gt;
        }
        Assert.True(hits > 1000, "too few rays met the road to tell: " + hits);
    }

    [Fact]
    public void A_ray_beside_the_mesh_or_above_its_range_hits_nothing()
    {
        var (v, t) = Road();
        var tree = new TriangleTree(v, t);
        Assert.False(tree.Raycast(new Vector3(500, 10, 500), -Vector3.UnitY, 100f, -1, out _, out _, out _));
        // Over the road, but the ray stops short of it.
        Assert.False(tree.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 5f, -1, out _, out _, out _));
        Assert.True(tree.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 50f, -1, out float d, out _, out _));
        Assert.InRange(d, 18f, 22f);
    }

    // The textbook test, as the tree's must answer: hit or miss and the distance, to the bit.
    private static bool PlainRayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }

    /// <summary>
    /// Rays aimed at random triangles of both windings and all sizes, at points on and a hair either side of
    /// their edges and corners (where an early refusal could wrongly turn a ray away) and well outside them:
    /// the triangle test answers as the textbook one does, hit for hit, to the bit of the distance.
    /// </summary>
    [Theory]
    [InlineData(0.01f)]
    [InlineData(1f)]
    [InlineData(400f)]
    public void The_triangle_test_answers_as_the_textbook_one_near_edges_and_corners(float size)
    {
        var random = new Random(11);
        Vector3 Point() => new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() * 0.2f, (float)random.NextDouble() - 0.5f) * size;
        int hits = 0, misses = 0;
        for (int k = 0; k < 4000; k++)
        {
            Vector3 a = Point(), b = Point(), c = Point();
            // Barycentric aims: corners, edges, just inside and outside them, and far off.
            float u = random.Next(6) switch { 0 => 0f, 1 => 1f, 2 => 1e-6f, 3 => -1e-6f, 4 => (float)random.NextDouble(), _ => (float)random.NextDouble() * 3f - 1f };
            float v = random.Next(4) switch { 0 => 0f, 1 => 1f - u, 2 => 1f - u + 1e-6f, _ => (float)random.NextDouble() * (1f - u) };
            var target = a + (b - a) * u + (c - a) * v;
            var d = Vector3.Normalize(new Vector3(((float)random.NextDouble() - 0.5f) * 0.6f, -1f, ((float)random.NextDouble() - 0.5f) * 0.6f));
            var o = target - d * (size * 2f);
            bool expected = PlainRayTriangle(o, d, a, b, c, out float te);
            bool got = Geometry.RayTriangle(o, d, a, b, c, out float tg);
            Assert.True(expected == got, $"ray {k} at u {u} v {v}: {got} against {expected}");
            if (expected) Assert.Equal(BitConverter.SingleToInt32Bits(te), BitConverter.SingleToInt32Bits(tg));
            if (expected) hits++; else misses++;
        }
        Assert.True(hits > 1000 && misses > 1000, $"{hits} hits, {misses} misses");
    }
}
