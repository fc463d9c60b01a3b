/*
 * Builds random transform trees in memory and checks that the placement the engine caches equals
 * one recomputed from the locals alone. Composed and ComposedRotation walk up the parents to give
 * the reference, and the AssertSameBits overloads compare it with the cached value without any
 * tolerance. The first test mixes local edits, world edits, reparenting and partial reads, then
 * checks matrices, rotations, version numbers and watcher notices against what was last read. The
 * second test gives two equal objects the same world pose by different setters and expects equal
 * results. Random sources are seeded, so a failing step can be replayed.
 */
using System.Numerics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using Xunit;

namespace LugnutRally.Engine.Tests.Objects;

/// <summary>
/// The cached world placement against a from-scratch composition of the locals, over random trees that
/// move, turn, scale and change parents; and the notices physics and the UI rely on to see those changes.
/// </summary>
[Collection("Serial")]
public class TransformCacheTests
{
    private sealed class Recorder : IPlacementWatcher
    {
        /// <summary>
        /// Holds the transforms reported since the last Clear. Being a set, it accepts repeated
        /// notices for one transform, so the test demands at least one notice and not an exact
        /// count.
        /// </summary>
        public readonly HashSet<Transform> told = new();
        public void PlacementChanged(Transform t) => told.Add(t);
    }

    // The composition the cache must reproduce bit for bit.
    private static Matrix4x4 Composed(Transform t)
    {
        // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
        // then turn, then move, then the parent's placement. The grouping matters too, because
        // float products are not associative: a grandchild is local * (parent * root), and
        // grouping it otherwise could change the last bits.
        var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation)
                    * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent == null ? local : local * Composed(t.parent);
    }

    /// <summary>
    /// The parent's turn stands on the left, so the local one applies first. Each level below the
    /// root is normalised once, while a root returns its local rotation untouched; normalising at
    /// other points could round differently and fail the bit comparison.
    /// </summary>
    private static Quaternion ComposedRotation(Transform t)
        => t.parent == null ? t.localRotation : Quaternion.Normalize(ComposedRotation(t.parent) * t.localRotation);

    /// <summary>
    /// Comparing bit patterns tells -0f from 0f, which == treats as equal, and lets a NaN match the
    /// same NaN, which == would reject.
    /// </summary>
    private static void AssertSameBits(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        for (int r = 0; r < 4; r++)
        for (int c = 0; c < 4; c++)
            Assert.True(BitConverter.SingleToInt32Bits(expected[r, c]) == BitConverter.SingleToInt32Bits(actual[r, c]),
                $"{what}: element [{r},{c}] is {actual[r, c]:R}, composed {expected[r, c]:R}");
    }

    private static void AssertSameBits(Quaternion expected, Quaternion actual, string what)
        => Assert.True(expected.Equals(actual) && BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
                       && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
                       && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z)
                       && BitConverter.SingleToInt32Bits(expected.W) == BitConverter.SingleToInt32Bits(actual.W),
            $"{what}: {actual} against {expected}");

    // Right angles and zero parts give the exact zeros (and negative zeros) a composition must keep.
    private static float Coord(Random rng) => rng.Next(4) switch
    {
        0 => 0f,
        1 => -0f,
        2 => rng.Next(-3, 4),
        _ => (float)(rng.NextDouble() * 20 - 10),
    };

    /// <summary>
    /// The second case turns by 90, 180 or 270 degrees about one axis, since Next(1, 4) yields 1 to
    /// 3. In the last case the added 0.5 matters when all four coordinates are zero: (0, 0, 0, 0.5)
    /// normalises to the identity, where a zero quaternion would give NaN.
    /// </summary>
    private static Quaternion Turn(Random rng) => rng.Next(4) switch
    {
        0 => Quaternion.Identity,
        1 => Quaternion.CreateFromAxisAngle(rng.Next(3) switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => -Vector3.UnitZ },
            MathF.PI / 2 * rng.Next(1, 4)),
        _ => Quaternion.Normalize(new Quaternion(Coord(rng), Coord(rng), Coord(rng), Coord(rng) + 0.5f)),
    };

    /// <summary>
    /// Covers unit scale, a mirror on X, a scale that flattens X to nothing, and uneven scales from
    /// 0.5 up to 2.5 per axis.
    /// </summary>
    private static Vector3 Scale(Random rng) => rng.Next(4) switch
    {
        0 => Vector3.One,
        1 => new Vector3(-1, 1, 1),
        2 => new Vector3(0, 1, 2),
        _ => new Vector3(0.5f + (float)rng.NextDouble() * 2, 0.5f + (float)rng.NextDouble() * 2, 0.5f + (float)rng.NextDouble() * 2),
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Cached_world_placement_matches_a_fresh_composition_through_random_edits(int seed)
    {
        _ = new HeadlessHost();
        var rng = new Random(seed);
        var nodes = new List<Transform>();
        for (int i = 0; i < 30; i++)
        {
            // Parents come only from nodes already made, so the starting tree cannot contain a
            // loop. Node 0 is a root, and so is about one in five of the rest.
            var parent = i == 0 || rng.Next(5) == 0 ? null : nodes[rng.Next(nodes.Count)];
            var t = new GameObject("n" + i, parent).transform;
            t.SetLocalPositionAndRotation(new Vector3(Coord(rng), Coord(rng), Coord(rng)), Turn(rng));
            t.localScale = Scale(rng);
            nodes.Add(t);
        }
        var recorder = new Recorder();
        var watched = nodes.Where((_, i) => i % 3 == 1).ToList();
        foreach (var t in watched) { t.watcher = recorder; t.watchCount = 1; }
        // What the watcher last read of each watched transform: any later change must have been told.
        var seen = watched.ToDictionary(t => t, t => t.localToWorldMatrix);
        // The version is read before the matrix, and both are kept as a pair for the check at the
        // end of each step.
        var versions = nodes.ToDictionary(t => t, t => (t.WorldVersion, t.localToWorldMatrix));

        for (int step = 0; step < 400; step++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            var pos = new Vector3(Coord(rng), Coord(rng), Coord(rng));
            switch (rng.Next(8))
            {
                case 0: t.localPosition = pos; break;
                case 1: t.localRotation = Turn(rng); break;
                case 2: t.localScale = Scale(rng); break;
                case 3: t.position = pos; break;
                case 4: t.rotation = Turn(rng); break;
                case 5: t.SetPositionAndRotation(pos, Turn(rng)); break;
                case 6:
                    var to = rng.Next(4) == 0 ? null : nodes[rng.Next(nodes.Count)];
                    // Hanging t beneath its own descendant would close a loop, and Composed would
                    // then recurse without end, so such picks are skipped and the step changes
                    // nothing.
                    if (to == null || !to.IsChildOf(t)) t.SetParent(to, rng.Next(2) == 0);
                    break;
                default: t.SetLocalPositionAndRotation(pos, Turn(rng)); break;
            }
            // Others read part of the tree now and then, leaving a mix of clean and stale transforms.
            for (int r = rng.Next(4); r > 0; r--) _ = nodes[rng.Next(nodes.Count)].position;

            // Checking on about one step in three lets several edits pile up between two looks, so
            // a notice from any of them has to survive until the check.
            if (rng.Next(3) == 0)
            {
                foreach (var w in watched)
                {
                    var m = w.localToWorldMatrix;
                    if (!m.Equals(seen[w]))
                        Assert.True(recorder.told.Contains(w), $"step {step}: {w.name} moved and its watcher was not told");
                    seen[w] = m;
                }
                // Cleared only after seen has been renewed for the watched transforms, so the next
                // check accepts only notices given after these reads.
                recorder.told.Clear();
            }

            foreach (var n in nodes)
            {
                AssertSameBits(Composed(n), n.localToWorldMatrix, $"step {step}, {n.name}");
                AssertSameBits(ComposedRotation(n), n.rotation, $"step {step}, {n.name} rotation");
                var (v, m) = versions[n];
                // The rule runs one way: a changed matrix must carry a changed version, but a
                // version may change while the matrix stays equal.
                if (!m.Equals(n.localToWorldMatrix))
                    Assert.NotEqual(v, n.WorldVersion);
                versions[n] = (n.WorldVersion, n.localToWorldMatrix);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Setting_position_and_rotation_together_lands_where_setting_them_one_by_one_does(bool parented)
    {
        _ = new HeadlessHost();
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            Transform? pa = null, pb = null;
            if (parented)
            {
                pa = new GameObject("pa").transform;
                pa.SetLocalPositionAndRotation(new Vector3(Coord(rng), Coord(rng), Coord(rng)), Turn(rng));
                // The added 0.25 keeps each axis away from zero: the flat scale (0, 1, 2) becomes
                // (0.25, 1.25, 2.25) and the mirror's -1 becomes -0.75. World values can then be
                // turned back into locals under this parent.
                pa.localScale = Scale(rng) + new Vector3(0.25f);
                pb = new GameObject("pb").transform;
                pb.SetLocalPositionAndRotation(pa.localPosition, pa.localRotation);
                pb.localScale = pa.localScale;
            }
            var a = new GameObject("a", pa).transform;
            var b = new GameObject("b", pb).transform;
            var pos = new Vector3(Coord(rng), Coord(rng), Coord(rng));
            var rot = Turn(rng);
            int before = a.localVersion;
            a.SetPositionAndRotation(pos, rot);
            // Rotation goes first and position second; b is the reference for the combined call on
            // a. Its parent pb is a separate copy of pa, so neither object's edits touch the
            // other's tree.
            b.rotation = rot;
            b.position = pos;
            Assert.Equal(b.localPosition, a.localPosition);
            AssertSameBits(b.localRotation, a.localRotation, "local rotation");
            AssertSameBits(b.localToWorldMatrix, a.localToWorldMatrix, "world");
            // The combined setter must also mark the locals as changed; the amount by which the
            // version moves is left open.
            Assert.NotEqual(before, a.localVersion);
        }
    }
}
