/*
 * Builds pairs of identical box colliders and checks that two ways of refreshing them give the
 * same bits. One twin has its bounds and oriented box read separately before the frame, while the
 * other is left for the host's step to refresh. Afterwards both are read through the same getters
 * and compared vector by vector. The twins share one set of random draws, so a difference can only
 * come from how the values were computed.
 */
using System.Numerics;
using LugnutRally.Engine.Core;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using Xunit;

namespace LugnutRally.Engine.Tests.Physics;

/// <summary>
/// The contact pass refreshes a moved box's bounds and oriented box together; they must be the very bits the
/// two separate reads give, or a pair on the edge would start or end on another frame.
/// </summary>
[Collection("Serial")]
public class BoxRefreshTests
{
    /// <summary>
    /// The reach sets how far from the origin the roots lie. Near 1e6 neighbouring floats are about
    /// 0.06 apart, so a different order of additions shows up readily in the bits.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1e4f)]
    [InlineData(3, 1e6f)]
    public void Bounds_and_box_taken_together_match_the_separate_reads_bit_for_bit(int seed, float reach)
    {
        var host = new HeadlessHost();
        var rng = new Random(seed);
        float R(float a) => (float)(rng.NextDouble() * 2 - 1) * a;
        Quaternion Turn() => Quaternion.Normalize(new Quaternion(R(1), R(1), R(1), R(1)));
        // Beyond unit scale this gives mirrored and uneven scales, one flattened on X, and one at
        // the ends of the float range: squaring 1e20 gives 1e40, which overflows a float to
        // infinity.
        Vector3 Scale() => rng.Next(4) switch
        {
            0 => Vector3.One,
            1 => new Vector3(R(3), R(3), R(3)),
            2 => new Vector3(0f, 1f, R(2)),
            _ => new Vector3(1e-20f, 1e20f, 1f),
        };
        var separate = new List<BoxCollider>();
        var together = new List<BoxCollider>();
        for (int i = 0; i < 150; i++)
        {
            // A parent turned and scaled unevenly shears the child's matrix.
            var position = new Vector3(R(reach), R(reach * 0.01f), R(reach));
            var turn = Turn();
            var scale = Scale();
            var childPosition = new Vector3(R(4), R(4), R(4));
            var childTurn = Turn();
            var childScale = Scale();
            var center = new Vector3(R(2), R(2), R(2));
            // Sizes may be negative, and about one box in five has no height at all, so the two
            // paths must also agree on the sign and on zero extents.
            var size = rng.Next(5) == 0 ? new Vector3(-R(3), 0f, R(3)) : new Vector3(R(5), R(5), R(5));
            // Draws nothing from rng itself and only uses the values captured above. A draw in
            // here would give the twins different shapes and make the comparison meaningless.
            BoxCollider Make()
            {
                var root = new GameObject("root");
                root.transform.localPosition = position;
                root.transform.localRotation = turn;
                root.transform.localScale = scale;
                root.AddComponent<Rigidbody>();
                var child = new GameObject("child", root.transform);
                child.transform.localPosition = childPosition;
                child.transform.localRotation = childTurn;
                child.transform.localScale = childScale;
                var box = child.AddComponent<BoxCollider>();
                box.center = center;
                box.size = size;
                return box;
            }
            var a = Make();
            // Read now, before the pass: the pass then finds both fresh and computes neither.
            _ = a.bounds;
            a.GetBox(out _, out _, out _, out _, out _);
            separate.Add(a);
            together.Add(Make());
        }
        // A single step serves all the pairs, after the last one is built. Nothing has asked the
        // second twins for bounds or box before this point.
        host.Step();
        for (int i = 0; i < separate.Count; i++)
        {
            var s = separate[i];
            var t = together[i];
            // Nothing moves after the step, so these reads describe the same placement for both
            // twins.
            AssertSameBits(s.bounds, t.bounds);
            s.GetBox(out var sc, out var sh, out var sx, out var sy, out var sz);
            t.GetBox(out var tc, out var th, out var tx, out var ty, out var tz);
            AssertSameBits([sc, sh, sx, sy, sz], [tc, th, tx, ty, tz]);
        }
    }

    private static void AssertSameBits(Bounds a, Bounds b) => AssertSameBits([a.center, a.extents], [b.center, b.extents]);

    private static void AssertSameBits(Vector3[] a, Vector3[] b)
    {
        for (int i = 0; i < a.Length; i++)
            Assert.Equal(Bits(a[i]), Bits(b[i]));
    }

    /// <summary>
    /// Integer patterns compare exactly, so a NaN or infinity from the extreme scales must match as
    /// well, and 0f differs from -0f.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
