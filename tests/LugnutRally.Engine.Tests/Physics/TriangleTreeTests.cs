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
}
