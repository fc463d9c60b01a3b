using System.Numerics;
using LugnutRally.Engine.Core;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using Xunit;

namespace LugnutRally.Engine.Tests.Physics;

/// <summary>
/// The contact pass against a plain all-pairs reference, frame by frame, over worlds that turn their boxes,
/// hang two boxes on one object, switch single colliders off and on and move objects between layers.
/// </summary>
[Collection("Serial")]
public class ContactSweepTests
{
    [Theory]
    [InlineData(11, 8)]
    [InlineData(12, 8)]
    [InlineData(13, 20)]
    [InlineData(14, 40)]
    public void Events_match_every_pair_tested_with_turned_boxes(int seed, int carCount)
    {
        var host = new HeadlessHost();
        var rng = new Random(seed);
        var seen = new List<string>();
        var boxes = new List<BoxCollider>();
        Vector3 Strip(float along) => new(MathF.Sin(along * 0.02f) * 30f, 0, along);
        Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

        var cars = new List<GameObject>();
        for (int i = 0; i < carCount; i++)
        {
            var car = new GameObject("car" + i);
            car.AddComponent<Rigidbody>();
            var body = car.AddComponent<BoxCollider>();
            body.size = new Vector3(2, 1, 4);
            boxes.Add(body);
            if (i % 2 == 0)
            {
                // A bumper on the car's own object: two colliders on one transform, one body between them.
                var bumper = car.AddComponent<BoxCollider>();
                bumper.isTrigger = true;
                bumper.center = new Vector3(0, 0, 2.5f);
                bumper.size = new Vector3(2.5f, 1, 1.5f);
                boxes.Add(bumper);
            }
            car.AddComponent<StillColliderTests.Log>().into = seen;
            car.transform.position = Strip(rng.NextSingle() * 200f) + new Vector3(rng.NextSingle() * 6 - 3, 0, 0);
            car.transform.rotation = Yaw(rng.NextSingle() * 360f);
            cars.Add(car);
        }
        var items = new List<GameObject>();
        for (int i = 0; i < 90; i++)
        {
            var item = new GameObject("item" + i);
            var b = item.AddComponent<BoxCollider>();
            b.isTrigger = i % 3 != 0;
            b.size = new Vector3(0.3f + rng.NextSingle() * 4, 1, 0.3f + rng.NextSingle() * 4);
            boxes.Add(b);
            if (i % 5 == 0)
            {
                var second = item.AddComponent<BoxCollider>();
                second.isTrigger = true;
                second.center = new Vector3(1.5f, 0, 0);
                boxes.Add(second);
            }
            item.AddComponent<StillColliderTests.Log>().into = seen;
            item.transform.position = Strip(rng.NextSingle() * 200f) + new Vector3(rng.NextSingle() * 6 - 3, 0, 0);
            item.transform.rotation = Yaw(rng.NextSingle() * 360f);
            items.Add(item);
        }

        var before = new List<(BoxCollider a, BoxCollider b)>();
        for (int frame = 0; frame < 80; frame++)
        {
            foreach (var car in cars)
            {
                car.transform.position += new Vector3(rng.NextSingle() * 0.8f - 0.4f, 0, 0.8f + rng.NextSingle());
                if (car.transform.position.Z > 200f) car.transform.position = Strip(0) + new Vector3(rng.NextSingle() * 6 - 3, 0, 0);
                car.transform.rotation = Yaw(rng.NextSingle() * 40f - 20f) * car.transform.rotation;
            }
            // Colliders that left the world or came back this frame: their pairs end silently and start anew.
            var renewed = new HashSet<BoxCollider>();
            for (int k = 0; k < 4; k++)
            {
                var item = items[rng.Next(items.Count)];
                var cols = item.GetComponents<BoxCollider>();
                switch (rng.Next(5))
                {
                    case 0: item.transform.position = Strip(rng.NextSingle() * 200f); break;
                    case 1: item.transform.rotation = Yaw(rng.NextSingle() * 360f); break;
                    case 2:
                        var c = cols[rng.Next(cols.Length)];
                        c.enabled = !c.enabled;
                        renewed.Add(c);
                        break;
                    case 3:
                        item.layer = (item.layer + 1) % 4;
                        renewed.UnionWith(cols);
                        break;
                    case 4: cols[0].size = new Vector3(0.5f + rng.NextSingle() * 5, 1, 0.5f + rng.NextSingle() * 5); break;
                }
            }
            seen.Clear();
            host.Step();
            var now = Touching(boxes);
            var expected = new List<string>();
            bool Renewed((BoxCollider a, BoxCollider b) p) => renewed.Contains(p.a) || renewed.Contains(p.b);
            foreach (var p in now)
                if (!before.Contains(p) || Renewed(p)) expected.AddRange(Lines(p, enter: true));
            foreach (var p in before)
                if (!now.Contains(p) && !Renewed(p)) expected.AddRange(Lines(p, enter: false));
            Assert.Equal(expected, seen);
            before = now;
        }
    }

    /// <summary>
    /// The one-number sweep key orders colliders as comparing left edges with CompareTo and then ids does,
    /// on the edges where bit patterns and CompareTo part ways: NaN, both zeros, infinities, the tiniest values.
    /// </summary>
    [Fact]
    public void Sweep_keys_order_as_left_edges_then_ids()
    {
        float[] edges =
        [
            float.NaN, -float.NaN, float.NegativeInfinity, float.MinValue, -1e-3f, -float.Epsilon, -0f, 0f,
            float.Epsilon, 1e-30f, 1f, 1.0000001f, float.MaxValue, float.PositiveInfinity, -12.5f, 12.5f,
        ];
        int[] ids = [1, 2, 7, int.MaxValue];
        foreach (float a in edges)
            foreach (int ia in ids)
                foreach (float b in edges)
                    foreach (int ib in ids)
                    {
                        int byEdge = a.CompareTo(b);
                        int expected = byEdge != 0 ? byEdge : ia.CompareTo(ib);
                        int actual = PhysicsWorld.SweepKey(a, ia).CompareTo(PhysicsWorld.SweepKey(b, ib));
                        Assert.True(Math.Sign(expected) == Math.Sign(actual), $"{a} #{ia} against {b} #{ib}");
                    }
    }

    private static bool Live(BoxCollider b) => b.enabled && b.gameObject.activeInHierarchy;

    private static float MinX(BoxCollider b) => b.bounds.center.X - b.bounds.extents.X;

    // Every pair with a body on at least one side whose turned boxes meet, first by left edge then by the
    // order the colliders joined the world, each pair named smaller id first.
    private static List<(BoxCollider a, BoxCollider b)> Touching(List<BoxCollider> boxes)
    {
        var live = boxes.Where(Live).OrderBy(MinX).ThenBy(b => b.id).ToList();
        var pairs = new List<(BoxCollider, BoxCollider)>();
        for (int i = 0; i < live.Count; i++)
            for (int j = i + 1; j < live.Count; j++)
            {
                var a = live[i];
                var b = live[j];
                if (a.attachedRigidbody == null && b.attachedRigidbody == null) continue;
                if (a.attachedRigidbody != null && a.attachedRigidbody == b.attachedRigidbody) continue;
                if (!a.bounds.Intersects(b.bounds)) continue;
                a.GetBox(out var ca, out var ha, out var a0, out var a1, out var a2);
                b.GetBox(out var cb, out var hb, out var b0, out var b1, out var b2);
                if (!Geometry.BoxesOverlap(ca, ha, a0, a1, a2, cb, hb, b0, b1, b2)) continue;
                pairs.Add(a.id < b.id ? (a, b) : (b, a));
            }
        return pairs;
    }

    private static IEnumerable<string> Lines((BoxCollider a, BoxCollider b) p, bool enter)
    {
        bool trigger = p.a.isTrigger || p.b.isTrigger;
        if (!trigger && !enter) yield break;
        string verb = trigger ? enter ? "enter" : "exit" : "hit";
        // A collider's object hears each of its own pairs (the bumper's too, as the car).
        yield return $"{p.a.name} {verb} {p.b.name}";
        yield return $"{p.b.name} {verb} {p.a.name}";
    }
}
