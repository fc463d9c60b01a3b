using System.Numerics;
using LugnutRally.Engine.Core;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using Xunit;

namespace LugnutRally.Engine.Tests.Physics;

[Collection("Serial")]
public class StillColliderTests
{
    internal sealed class Log : Behaviour
    {
        public List<string>? into;
        protected internal override void OnTriggerEnter(Collider other) => into?.Add(name + " enter " + other.name);
        protected internal override void OnTriggerExit(Collider other) => into?.Add(name + " exit " + other.name);
        protected internal override void OnCollisionEnter(Collision c) => into?.Add(name + " hit " + c.gameObject.name);
    }

    /// <summary>
    /// A pickup with no body, away from a parked car, is brought onto it in each way a game can move or
    /// change it: its contacts must follow on the very next pass, and again when it is taken away.
    /// </summary>
    [Theory]
    [InlineData("position")]
    [InlineData("parent moved")]
    [InlineData("new parent")]
    [InlineData("box resized")]
    [InlineData("box centre")]
    public void A_still_item_moved_or_changed_meets_a_car_on_the_next_pass(string how)
    {
        var host = new HeadlessHost();
        var seen = new List<string>();
        var car = new GameObject("car");
        car.AddComponent<Rigidbody>();
        car.AddComponent<BoxCollider>().size = new Vector3(2, 1, 4);
        var holder = new GameObject("holder");
        holder.transform.position = new Vector3(0, 0, 40);
        var elsewhere = new GameObject("elsewhere");
        elsewhere.transform.position = new Vector3(0, 0, 0);
        var pickup = new GameObject("pickup", holder.transform);
        var box = pickup.AddComponent<BoxCollider>();
        box.isTrigger = true;
        pickup.AddComponent<Log>().into = seen;
        host.Run(3);
        Assert.Empty(seen);

        void Bring(bool on)
        {
            switch (how)
            {
                case "position": pickup.transform.position = new Vector3(0, 0, on ? 1 : 40); break;
                case "parent moved": holder.transform.position = new Vector3(0, 0, on ? 1 : 40); break;
                case "new parent": pickup.transform.SetParent(on ? elsewhere.transform : holder.transform, false); break;
                case "box resized": box.size = on ? new Vector3(1, 1, 90) : Vector3.One; break;
                case "box centre": box.center = on ? new Vector3(0, 0, -39) : Vector3.Zero; break;
            }
        }
        Bring(true);
        host.Step();
        Assert.Equal(["pickup enter car"], seen);
        host.Run(2);
        Bring(false);
        host.Step();
        Assert.Equal(["pickup enter car", "pickup exit car"], seen);
    }

    /// <summary>A still collider whose layer changes while it sits in the grid is still met by movers.</summary>
    [Fact]
    public void A_relayered_still_item_still_meets_a_car()
    {
        var host = new HeadlessHost();
        var seen = new List<string>();
        var car = new GameObject("car");
        car.AddComponent<Rigidbody>();
        car.AddComponent<BoxCollider>();
        var gate = new GameObject("gate");
        gate.transform.position = new Vector3(0, 0, 30);
        gate.AddComponent<BoxCollider>().isTrigger = true;
        gate.AddComponent<Log>().into = seen;
        host.Run(2);
        gate.layer = 5;
        host.Run(2);
        car.transform.position = new Vector3(0, 0, 30);
        host.Step();
        Assert.Equal(["gate enter car"], seen);
    }

    /// <summary>
    /// A busy world on a curved strip, with cars moving every frame, items moved, resized, switched off and
    /// on, and one track-long trigger: each frame's events match a plain sweep along X over every collider
    /// (all pairs with a body, enters in sweep order, then exits in last frame's order; a collider switched
    /// off leaves its pairs silently).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Events_match_one_sweep_over_every_collider(int seed)
    {
        var host = new HeadlessHost();
        var rng = new Random(seed);
        var seen = new List<string>();
        var boxes = new List<BoxCollider>();
        Vector3 Strip(float along) => new(MathF.Sin(along * 0.01f) * 60f, 0, along);

        var cars = new List<GameObject>();
        for (int i = 0; i < 24; i++)
        {
            var car = new GameObject("car" + i);
            car.AddComponent<Rigidbody>();
            var body = car.AddComponent<BoxCollider>();
            body.size = new Vector3(2, 1, 4);
            boxes.Add(body);
            car.AddComponent<Log>().into = seen;
            if (i % 3 == 0)
            {
                // A second box under the same body never pairs with the first.
                var sensor = new GameObject("sensor" + i, car.transform);
                var s = sensor.AddComponent<BoxCollider>();
                s.isTrigger = true;
                s.size = new Vector3(6, 2, 9);
                boxes.Add(s);
                sensor.AddComponent<Log>().into = seen;
            }
            car.transform.position = Strip(rng.NextSingle() * 400f) + new Vector3(rng.NextSingle() * 8 - 4, 0, 0);
            cars.Add(car);
        }
        var items = new List<GameObject>();
        for (int i = 0; i < 160; i++)
        {
            var item = new GameObject("item" + i);
            var b = item.AddComponent<BoxCollider>();
            b.isTrigger = i % 2 == 0;
            b.size = new Vector3(0.5f + rng.NextSingle() * 3, 1, 0.5f + rng.NextSingle() * 3);
            boxes.Add(b);
            item.AddComponent<Log>().into = seen;
            item.transform.position = Strip(rng.NextSingle() * 400f) + new Vector3(rng.NextSingle() * 8 - 4, 0, 0);
            items.Add(item);
        }
        var longGate = new GameObject("longGate");
        var lg = longGate.AddComponent<BoxCollider>();
        lg.isTrigger = true;
        lg.size = new Vector3(6, 3, 300);
        longGate.transform.position = new Vector3(0, 0, 150);
        boxes.Add(lg);
        longGate.AddComponent<Log>().into = seen;

        var before = new List<(string a, string b)>();
        for (int frame = 0; frame < 60; frame++)
        {
            foreach (var car in cars)
                car.transform.position += new Vector3(rng.NextSingle() * 0.6f - 0.3f, 0, 1.5f + rng.NextSingle());
            // Switched off or on this frame: such a collider leaves its pairs without an exit and meets anew.
            var switched = new HashSet<string>();
            for (int k = 0; k < 3; k++)
            {
                var item = items[rng.Next(items.Count)];
                switch (rng.Next(3))
                {
                    case 0: item.transform.position = Strip(rng.NextSingle() * 400f); break;
                    case 1: item.GetComponent<BoxCollider>()!.size = new Vector3(1 + rng.NextSingle() * 4, 1, 1 + rng.NextSingle() * 4); break;
                    case 2: item.SetActive(!item.activeSelf); switched.Add(item.name); break;
                }
            }
            seen.Clear();
            var now = Touching(boxes);
            host.Step();
            var expected = new List<string>();
            bool Switched((string a, string b) p) => switched.Contains(p.a) || switched.Contains(p.b);
            foreach (var p in now)
                if (!before.Contains(p) || Switched(p)) expected.AddRange(Lines(boxes, p, enter: true));
            foreach (var p in before)
                if (!now.Contains(p) && !Switched(p)) expected.AddRange(Lines(boxes, p, enter: false));
            Assert.Equal(expected, seen);
            before = now;
        }
    }

    // Every touching pair with a body on at least one side, in the order one sweep along X meets them.
    private static List<(string a, string b)> Touching(List<BoxCollider> boxes)
    {
        var live = boxes.Where(b => b.gameObject.activeInHierarchy).OrderBy(MinX).ToList();
        var pairs = new List<(string, string)>();
        for (int i = 0; i < live.Count; i++)
            for (int j = i + 1; j < live.Count; j++)
            {
                var a = live[i];
                var b = live[j];
                if (a.attachedRigidbody == null && b.attachedRigidbody == null) continue;
                if (a.attachedRigidbody != null && a.attachedRigidbody == b.attachedRigidbody) continue;
                // Named the same way round every frame, so a pair held is known as one.
                if (boxes.IndexOf(b) < boxes.IndexOf(a)) (a, b) = (b, a);
                if (a.bounds.Intersects(b.bounds)) pairs.Add((a.name, b.name));
            }
        return pairs;
    }

    private static float MinX(BoxCollider b) => b.bounds.center.X - b.bounds.extents.X;

    // Each side hears of the other (its own object, then its body's), the one made first first; a pair of
    // solid boxes only on meeting.
    private static IEnumerable<string> Lines(List<BoxCollider> boxes, (string a, string b) p, bool enter)
    {
        var a = boxes.First(x => x.name == p.a);
        var b = boxes.First(x => x.name == p.b);
        if (boxes.IndexOf(b) < boxes.IndexOf(a)) (a, b) = (b, a);
        bool trigger = a.isTrigger || b.isTrigger;
        if (!trigger && !enter) yield break;
        string verb = trigger ? enter ? "enter" : "exit" : "hit";
        foreach (var (self, other) in new[] { (a, b), (b, a) })
        {
            yield return $"{self.name} {verb} {other.name}";
            var body = self.attachedRigidbody;
            if (body != null && body.gameObject != self.gameObject) yield return $"{body.name} {verb} {other.name}";
        }
    }
}
