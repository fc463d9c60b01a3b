using System.Numerics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using Xunit;
using PhysicsApi = LugnutRally.Engine.Physics.Physics;

namespace LugnutRally.Engine.Tests.Physics;

/// <summary>A hinted ray (the previous frame's hit tried first) must answer exactly as a plain one.</summary>
[Collection("Serial")]
public class RayHintTests
{
    private const int Road = 1 << 8;

    // Two road pieces meeting at x = 4, and a raised ramp box over the second one.
    private static (HeadlessHost host, GameObject left, GameObject right, GameObject ramp) Track()
    {
        var host = new HeadlessHost();
        var left = new GameObject("left") { layer = 8 };
        left.AddComponent<MeshCollider>().sharedMesh = PhysicsTests.BuildGrid(4, 8, 1f);
        var right = new GameObject("right") { layer = 8 };
        right.AddComponent<MeshCollider>().sharedMesh = PhysicsTests.BuildGrid(4, 8, 1f);
        right.transform.position = new Vector3(4, 0, 0);
        var ramp = new GameObject("ramp") { layer = 8 };
        ramp.AddComponent<BoxCollider>().size = new Vector3(2, 1, 2);
        ramp.transform.position = new Vector3(6, 0.5f, 6);
        host.Run(1);
        return (host, left, right, ramp);
    }

    [Theory]
    [InlineData(1.3f, 1.6f, 1.3f, 1.6f)]   // the same spot: the hint is the answer
    [InlineData(1.3f, 1.6f, 1.4f, 1.7f)]   // moved a little within the same triangle pair
    [InlineData(1.3f, 1.6f, 2.8f, 6.2f)]   // moved onto other triangles of the same piece
    [InlineData(1.3f, 1.6f, 5.5f, 1.5f)]   // onto the other piece: the hint's piece is missed
    [InlineData(5.5f, 1.5f, 6.2f, 6.1f)]   // onto the ramp, which lies above the hinted road
    [InlineData(6.2f, 6.1f, 5.5f, 1.5f)]   // off the ramp: the hint (a box) is no longer under the ray
    [InlineData(3.5f, 2.5f, 4f, 2.5f)]     // onto the seam, where both pieces are hit at the same height
    [InlineData(4f, 2.5f, 4f, 2.5f)]       // staying on the seam
    public void A_hinted_ray_finds_what_a_plain_ray_finds(float fromX, float fromZ, float toX, float toZ)
    {
        Track();
        var down = -Vector3.UnitY;
        Assert.True(PhysicsApi.Raycast(new Vector3(fromX, 10, fromZ), down, out var previous, 100f, Road));
        bool plainHit = PhysicsApi.Raycast(new Vector3(toX, 10, toZ), down, out var plain, 100f, Road);
        bool hintedHit = PhysicsApi.Raycast(new Vector3(toX, 10, toZ), down, out var hinted, 100f, Road, in previous);

        Assert.Equal(plainHit, hintedHit);
        Assert.Same(plain.collider, hinted.collider);
        Assert.Equal(plain.distance, hinted.distance);
        Assert.Equal(plain.normal, hinted.normal);
        Assert.Equal(plain.triangleIndex, hinted.triangleIndex);
    }

    [Fact]
    public void A_hint_from_a_destroyed_collider_or_another_layer_is_ignored()
    {
        var (host, left, _, _) = Track();
        var down = -Vector3.UnitY;
        Assert.True(PhysicsApi.Raycast(new Vector3(1.3f, 10, 1.6f), down, out var previous, 100f, Road));
        Assert.Same(left.GetComponent<MeshCollider>(), previous.collider);

        // On another layer mask the hinted piece may not answer.
        Assert.False(PhysicsApi.Raycast(new Vector3(1.3f, 10, 1.6f), down, out _, 100f, 1 << 3, in previous));
        EngineObject.Destroy(left);
        host.Step();
        Assert.False(PhysicsApi.Raycast(new Vector3(1.3f, 10, 1.6f), down, out _, 100f, Road, in previous));
        // A stale triangle number past the end of another mesh is harmless.
        previous.triangleIndex = 1_000_000;
        Assert.True(PhysicsApi.Raycast(new Vector3(5.5f, 10, 1.5f), down, out var hit, 100f, Road, in previous));
        Assert.Equal("right", hit.collider.name);
    }

    [Fact]
    public void Mesh_hits_name_their_triangle_and_boxes_none()
    {
        Track();
        Assert.True(PhysicsApi.Raycast(new Vector3(0.2f, 10, 0.7f), -Vector3.UnitY, out var road, 100f, Road));
        Assert.Equal("left", road.collider.name);
        // The first cell's quad is triangles 0 and 1.
        Assert.InRange(road.triangleIndex, 0, 1);
        Assert.True(PhysicsApi.Raycast(new Vector3(6, 10, 6), -Vector3.UnitY, out var box, 100f, Road));
        Assert.Equal("ramp", box.collider.name);
        Assert.Equal(-1, box.triangleIndex);
    }

    /// <summary>A cast against part of a mesh answers as the full cast where that part lies under the ray, and never past what a full cast would see.</summary>
    [Fact]
    public void A_cast_on_a_triangle_range_answers_as_the_full_cast_and_only_there()
    {
        var (host, _, right, _) = Track();
        right.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        host.Step();
        var mesh = right.GetComponent<MeshCollider>()!;
        var down = Vector3.Normalize(new Vector3(0.1f, -1f, 0.05f));
        var origin = new Vector3(5.5f, 10, 3.3f);
        Assert.True(PhysicsApi.Raycast(origin, down, out var full, 100f, Road));
        Assert.Same(mesh, full.collider);
        int tri = full.triangleIndex;

        Assert.True(mesh.RaycastTriangles(origin, down, tri - 3, 7, 100f, Road, out var part));
        Assert.Same(mesh, part.collider);
        Assert.Equal(full.triangleIndex, part.triangleIndex);
        Assert.Equal(full.point, part.point);
        Assert.Equal(full.normal, part.normal);
        Assert.Equal(full.distance, part.distance);

        // Triangles elsewhere on the mesh, too short a ray, another mask, a collider gone: no answer.
        Assert.False(mesh.RaycastTriangles(origin, down, tri + 4, 10, 100f, Road, out _));
        Assert.False(mesh.RaycastTriangles(origin, down, tri, 1_000, full.distance - 0.01f, Road, out _));
        Assert.False(mesh.RaycastTriangles(origin, down, tri, 1, 100f, 1 << 3, out _));
        mesh.enabled = false;
        host.Step();
        Assert.False(mesh.RaycastTriangles(origin, down, tri, 1, 100f, Road, out _));
    }
}
