/*
 * Checks Geometry.BoxesOverlap against a compact loop version of the separating axis test on
 * 200,000 seeded random box pairs. Each round draws two orientations, half sizes and centres,
 * turns the orientations into axes with Axes, and requires LoopForm and the engine to agree. The
 * two outcomes are counted as well, so the run also proves that it exercised both.
 */
using System.Numerics;
using LugnutRally.Engine.Physics;
using Xunit;

namespace LugnutRally.Engine.Tests.Physics;

public class BoxOverlapTests
{
    /// <summary>
    /// The written-out test gives the loop form's answer on every pair: boxes turned every way, thin and
    /// long, apart, crossing and within a hair of touching along each kind of axis.
    /// </summary>
    [Fact]
    public void The_written_out_test_answers_as_the_loop_form_on_every_pair()
    {
        var rng = new Random(3);
        float R(float a) => (float)(rng.NextDouble() * 2 - 1) * a;
        int overlapping = 0, apart = 0;
        for (int i = 0; i < 200_000; i++)
        {
            var qa = Quaternion.Normalize(new Quaternion(R(1), R(1), R(1), R(1)));
            // Every fourth pair shares an orientation, where the edge axes degenerate.
            var qb = (i & 3) == 0 ? qa : Quaternion.Normalize(new Quaternion(R(1), R(1), R(1), R(1)));
            // Half sizes start at 0.05 and reach about 3, 1 and 6, so no box is flat. The centre
            // offsets below are of similar size, which yields plenty of both answers.
            var ha = new Vector3(0.05f + rng.NextSingle() * 3f, 0.05f + rng.NextSingle(), 0.05f + rng.NextSingle() * 6f);
            var hb = new Vector3(0.05f + rng.NextSingle() * 3f, 0.05f + rng.NextSingle(), 0.05f + rng.NextSingle() * 6f);
            var ca = new Vector3(R(100), R(5), R(100));
            var cb = ca + new Vector3(R(5), R(2), R(8));
            Axes(qa, out var a0, out var a1, out var a2);
            Axes(qb, out var b0, out var b1, out var b2);
            bool loop = LoopForm(ca, ha, a0, a1, a2, cb, hb, b0, b1, b2);
            Assert.Equal(loop, Geometry.BoxesOverlap(ca, ha, a0, a1, a2, cb, hb, b0, b1, b2));
            if (loop) overlapping++; else apart++;
        }
        // Agreement would mean little if nearly all pairs had one answer, so each must make up
        // more than a tenth of the sample.
        Assert.True(overlapping > 20_000 && apart > 20_000, $"{overlapping} overlapping, {apart} apart");
    }

    private static void Axes(Quaternion q, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        x = Vector3.Transform(Vector3.UnitX, q);
        y = Vector3.Transform(Vector3.UnitY, q);
        z = Vector3.Transform(Vector3.UnitZ, q);
    }

    // The test as it was first written, with its index arithmetic.
    private static bool LoopForm(
        Vector3 ca, Vector3 ha, Vector3 a0, Vector3 a1, Vector3 a2,
        Vector3 cb, Vector3 hb, Vector3 b0, Vector3 b1, Vector3 b2)
    {
        var t = cb - ca;
        Span<Vector3> A = [a0, a1, a2];
        Span<Vector3> B = [b0, b1, b2];
        Span<float> ea = [ha.X, ha.Y, ha.Z];
        Span<float> eb = [hb.X, hb.Y, hb.Z];
        Span<float> R = stackalloc float[9];
        Span<float> AR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // Entry i * 3 + j is the cosine between a's axis i and b's axis j, so a row
                // belongs to an axis of a and a column to one of b.
                R[i * 3 + j] = Vector3.Dot(A[i], B[j]);
                // Parallel edges have a cross product near zero, leaving both sides of the edge
                // test near zero. The small addition keeps rounding from passing for a gap there.
                AR[i * 3 + j] = MathF.Abs(R[i * 3 + j]) + 1e-6f;
            }
        Span<float> tt = [Vector3.Dot(t, A[0]), Vector3.Dot(t, A[1]), Vector3.Dot(t, A[2])];
        for (int i = 0; i < 3; i++)
        {
            // This is b's reach along a's axis i. For aligned boxes with half widths 1 and 2, the
            // boxes part once the centres are more than about 3 apart.
            float rb = eb[0] * AR[i * 3] + eb[1] * AR[i * 3 + 1] + eb[2] * AR[i * 3 + 2];
            if (MathF.Abs(tt[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * AR[j] + ea[1] * AR[3 + j] + ea[2] * AR[6 + j];
            float tj = tt[0] * R[j] + tt[1] * R[3 + j] + tt[2] * R[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            // The axis is the cross product of a's edge i and b's edge j, written out through the
            // other two indices; i = 0 gives 1 and 2. It is not normalised, since its length
            // scales the distance and both reaches alike.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * AR[i2 * 3 + j] + ea[i2] * AR[i1 * 3 + j];
                float rb = eb[j1] * AR[i * 3 + j2] + eb[j2] * AR[i * 3 + j1];
                float d = MathF.Abs(tt[i2] * R[i1 * 3 + j] - tt[i1] * R[i2 * 3 + j]);
                if (d > ra + rb) return false;
            }
        }
        // None of the 3 + 3 + 9 axes separates the boxes. The comparisons are strict, so exact
        // touching counts as overlap.
        return true;
    }
}
