using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using Xunit;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Tests.Physics;

[Collection("Serial")]
public class PhysicsTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> seen = new();
        protected internal override void OnTriggerEnter(Collider other) => seen.Add("enter " + other.name);
        protected internal override void OnTriggerExit(Collider other) => seen.Add("exit " + other.name);
        protected internal override void OnCollisionEnter(Collision c) => seen.Add("hit " + c.gameObject.name);
    }

    [Fact]
    public void Moving_body_enters_and_leaves_a_trigger_once_each()
    {
        var host = new HeadlessHost();
        var car = new GameObject("car") { tag = "Vehicle" };
        car.AddComponent<Rigidbody>();
        car.AddComponent<BoxCollider>().size = new Vector3(2, 1, 4);
        var rec = car.AddComponent<Recorder>();
        var pickup = new GameObject("pickup");
        pickup.transform.position = new Vector3(0, 0, 10);
        pickup.AddComponent<BoxCollider>().isTrigger = true;
        var prec = pickup.AddComponent<Recorder>();
        for (int i = 0; i < 30; i++)
        {
            car.transform.position = new Vector3(0, 0, i);
            host.Step();
        }
        Assert.Equal(["enter pickup", "exit pickup"], rec.seen);
        Assert.Equal(["enter car", "exit car"], prec.seen);
    }

    /// <summary>
    /// Cars made right to left drive into one trigger together and out again: the trigger hears the enters
    /// in the order the sweep meets them (left to right) and the exits in the order those pairs were met,
    /// not in the order the cars were made; pairs held from frame to frame raise nothing more.
    /// </summary>
    [Fact]
    public void Enters_and_exits_of_one_frame_come_in_the_order_the_pairs_were_met()
    {
        var host = new HeadlessHost();
        var gate = new GameObject("gate");
        gate.transform.position = new Vector3(0, 0, 50);
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(20, 4, 4);
        var rec = gate.AddComponent<Recorder>();
        var cars = new List<GameObject>();
        for (int i = 3; i >= 1; i--)
        {
            var car = new GameObject("car" + i);
            car.AddComponent<Rigidbody>();
            car.AddComponent<BoxCollider>();
            cars.Add(car);
        }
        void Place(float z)
        {
            foreach (var car in cars) car.transform.position = new Vector3(int.Parse(car.name[3..]) * 3f - 6f, 0, z);
        }
        Place(0);
        host.Step();
        Place(50);
        host.Run(3);
        Place(100);
        host.Run(2);
        Assert.Equal(["enter car1", "enter car2", "enter car3", "exit car1", "exit car2", "exit car3"], rec.seen);
    }

    /// <summary>More pairs than the contact lists first hold, touching for frames: after the first frame, nothing is allocated.</summary>
    [Fact]
    public void A_crowd_of_steady_contacts_allocates_nothing()
    {
        var host = new HeadlessHost();
        var gate = new GameObject("gate");
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(400, 4, 4);
        for (int i = 0; i < 150; i++)
        {
            var car = new GameObject("car" + i);
            car.transform.position = new Vector3(i * 2f - 150f, 0, 0);
            car.AddComponent<Rigidbody>();
            car.AddComponent<BoxCollider>();
        }
        host.Run(3);
        // A steady allocation shows in every stretch; a one-off (the runtime's own first-use work on a busy machine
        // was seen once) does not: three stretches of 20 frames, one must be clean.
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Run(20);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    /// <summary>
    /// Cars that have driven apart meet a row of items all at once: the pair tables were sized as the cars
    /// registered, so the crowded frame grows nothing (it grew them mid-race, several KB on one frame).
    /// </summary>
    [Fact]
    public void A_crowd_meeting_items_all_at_once_allocates_nothing()
    {
        // A first world runs the crowded path once, so the runtime's own first-use work is not counted.
        CrowdMeetsItems();
        Assert.Equal(0, CrowdMeetsItems());
    }

    private static long CrowdMeetsItems()
    {
        var host = new HeadlessHost();
        var cars = new List<GameObject>();
        for (int i = 0; i < 30; i++)
        {
            var car = new GameObject("car" + i);
            car.transform.position = new Vector3(i * 3f, 0, -100f);
            car.AddComponent<Rigidbody>();
            car.AddComponent<BoxCollider>().size = new Vector3(2, 1, 8);
            cars.Add(car);
            for (int k = 0; k < 4; k++)
            {
                var item = new GameObject("item" + i + "_" + k);
                item.transform.position = new Vector3(i * 3f, 0, k * 1.5f);
                item.AddComponent<BoxCollider>().isTrigger = true;
            }
        }
        host.Run(3);
        foreach (var car in cars) car.transform.position = new Vector3(car.transform.position.X, 0, 2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Two_static_triggers_never_touch_and_two_bodies_collide()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a"); a.AddComponent<BoxCollider>().isTrigger = true; var ra = a.AddComponent<Recorder>();
        var b = new GameObject("b"); b.AddComponent<BoxCollider>().isTrigger = true;
        var c = new GameObject("c"); c.AddComponent<Rigidbody>(); c.AddComponent<BoxCollider>(); var rc = c.AddComponent<Recorder>();
        c.transform.position = new Vector3(5, 0, 0);
        var d = new GameObject("d"); d.AddComponent<Rigidbody>(); d.AddComponent<BoxCollider>();
        d.transform.position = new Vector3(5.5f, 0, 0);
        host.Run(3);
        Assert.Empty(ra.seen);
        Assert.Equal(["hit d"], rc.seen);
    }

    [Fact]
    public void Rotated_boxes_use_their_orientation()
    {
        var host = new HeadlessHost();
        var car = new GameObject("car");
        car.AddComponent<Rigidbody>();
        car.AddComponent<BoxCollider>().size = new Vector3(0.2f, 1, 6);
        var rec = car.AddComponent<Recorder>();
        var t = new GameObject("t");
        t.AddComponent<BoxCollider>().isTrigger = true;
        t.transform.position = new Vector3(2.5f, 0, 2.5f);
        host.Run(1);
        Assert.Empty(rec.seen); // axis-aligned boxes would overlap... a long thin box along Z misses at x=2.5
        car.transform.rotation = MathUtil.Euler(0, 45, 0);
        host.Run(1);
        Assert.Equal(["enter t"], rec.seen);
    }

    [Fact]
    public void Ray_hits_a_mesh_on_its_layer_only()
    {
        var host = new HeadlessHost();
        var road = new GameObject("road") { layer = 8 };
        var mesh = BuildGrid(100, 100, 1f); // 20,000 triangles
        road.AddComponent<MeshCollider>().sharedMesh = mesh;
        road.transform.position = new Vector3(0, 2, 0);
        var other = new GameObject("roof") { layer = 0 };
        other.AddComponent<BoxCollider>().size = new Vector3(10, 0.1f, 10);
        other.transform.position = new Vector3(50, 5, 50);
        host.Run(1);

        Assert.True(LugnutRally.Engine.Physics.Physics.Raycast(new Vector3(50.3f, 10, 50.7f), -Vector3.UnitY, out var hit, 100f, 1 << 8));
        Assert.Equal("road", hit.collider.name);
        Assert.Equal(8f, hit.distance, 3);
        Assert.True(Vector3.Dot(hit.normal, Vector3.UnitY) > 0.99f);
        Assert.True(LugnutRally.Engine.Physics.Physics.Raycast(new Vector3(50.3f, 10, 50.7f), -Vector3.UnitY, out hit, 100f));
        Assert.Equal("roof", hit.collider.name);
        Assert.False(LugnutRally.Engine.Physics.Physics.Raycast(new Vector3(150, 10, 50), -Vector3.UnitY, out _, 100f, 1 << 8));
    }

    internal static Mesh BuildGrid(int nx, int nz, float cell)
    {
        var b = new MeshBuilder();
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
            {
                var p = new Vector3(x * cell, 0, z * cell);
                float h = MathF.Sin(x * 0.1f) * 0.0f;
                b.AddQuad(p + new Vector3(0, h, 0), p + new Vector3(0, h, cell), p + new Vector3(cell, h, cell), p + new Vector3(cell, h, 0), Vector4.One);
            }
        return b.Build();
    }
}

[Collection("Serial")]
public class RayEdgeCaseTests
{
    [Theory]
    [InlineData(0f, 0f)]   // exactly on a cell corner
    [InlineData(1f, 0f)]   // exactly on a cell edge
    [InlineData(0.5f, 0.5f)]
    public void Straight_down_ray_from_a_grid_line_still_hits(float x, float z)
    {
        var host = new HeadlessHost();
        var road = new GameObject("road") { layer = 8 };
        road.AddComponent<MeshCollider>().sharedMesh = PhysicsTests.BuildGrid(4, 4, 1f);
        host.Run(1);
        Assert.True(LugnutRally.Engine.Physics.Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out var hit, 10f, 1 << 8));
        Assert.Equal(5f, hit.distance, 3);
    }
}

[Collection("Serial")]
public class ColliderCacheTests
{
    [Fact]
    public void Bounds_follow_a_moved_object_and_a_resized_box()
    {
        var host = new HeadlessHost();
        var go = new GameObject("box");
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var body = new GameObject("body");
        body.AddComponent<Rigidbody>();
        body.AddComponent<BoxCollider>();
        body.transform.position = new Vector3(0, 0, 3f);
        host.Run(2);
        Assert.Equal(0.5f, box.bounds.extents.Z, 4);

        // The contact pass reads the box's orientation first; the bounds must still see the new size.
        box.size = new Vector3(1, 1, 6);
        host.Run(1);
        Assert.Equal(3f, box.bounds.extents.Z, 4);
        go.transform.position = new Vector3(10, 0, 0);
        Assert.Equal(10f, box.bounds.center.X, 4);
    }
}
