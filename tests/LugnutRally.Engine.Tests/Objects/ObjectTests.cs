/*
 * Exercises the object model: cloning templates, composing transforms through parents, finding
 * objects by name or path, and searching components. Objects are created without being handed a
 * host and rely on static engine state, so tests that build them construct a HeadlessHost first,
 * even where it is then discarded. Vector results go through AssertNear, which compares by
 * distance because rotations bring rounding.
 */
using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using Xunit;
using LugnutRally.Engine.Core;

namespace LugnutRally.Engine.Tests.Objects;

[Collection("Serial")]
public class ObjectTests
{
    /// <summary>
    /// Refers to inner transforms both directly and through a list, the two shapes a clone has to
    /// repoint, and counts its Awake calls.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Transform? pivot;
        public List<Transform> wheels = new();
        public int awakes;
        protected override void Awake() => awakes++;
    }

    [Fact]
    public void Template_copies_repoint_inner_references_and_never_run_themselves()
    {
        var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Character_Comet");
        var pivot = new GameObject("CarPivot", template.transform);
        _ = new GameObject("CameraPivot", pivot.transform);
        var h = template.AddComponent<Holder>();
        h.pivot = pivot.transform;
        h.wheels.Add(pivot.transform);
        // Two frames go by with the template present, and its component must still not have woken.
        host.Run(2);
        Assert.Equal(0, h.awakes);

        var copy = EngineObject.Instantiate(template);
        var ch = copy.GetComponent<Holder>()!;
        Assert.Equal("Character_Comet (Clone)", copy.name);
        // The clone wakes inside Instantiate, before another frame runs.
        Assert.Equal(1, ch.awakes);
        Assert.NotSame(h.pivot, ch.pivot);
        Assert.Same(copy.transform.Find("CarPivot"), ch.pivot);
        Assert.NotSame(h.wheels, ch.wheels);
        // The field and the list entry referred to one pivot in the template, so they must again
        // share one pivot in the copy.
        Assert.Same(ch.pivot, ch.wheels[0]);
        Assert.NotNull(copy.transform.Find("CarPivot/CameraPivot"));
        Assert.Equal(0, h.awakes);
    }

    [Fact]
    public void World_transforms_compose_through_parents()
    {
        _ = new HeadlessHost();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = MathUtil.Euler(0, 90, 0);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 2);
        // Yaw 90 turns forward (+Z) to the right (+X).
        AssertNear(new Vector3(12, 0, 0), child.transform.position);
        AssertNear(Vector3.UnitX, child.transform.forward);
        // Detaching with true keeps the world placement. With no parent left, the local position
        // has to change from (0, 0, 2) to (12, 0, 0).
        child.transform.SetParent(null, true);
        AssertNear(new Vector3(12, 0, 0), child.transform.position);
    }

    /// <summary>
    /// The last row looks almost straight down, so the direction is nearly parallel to the up
    /// vector, where a look rotation is hardest to determine.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(0, -1, 0.01f)]
    public void LookAt_points_forward_at_the_target(float x, float y, float z)
    {
        _ = new HeadlessHost();
        var go = new GameObject("a");
        go.transform.position = new Vector3(1, 2, 3);
        var target = go.transform.position + new Vector3(x, y, z);
        go.transform.LookAt(target, Vector3.UnitY);
        AssertNear(Vector3.Normalize(new Vector3(x, y, z)), go.transform.forward);
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        var e = new Vector3(20, 135, 10);
        var back = MathUtil.ToEuler(MathUtil.Euler(e));
        // The tolerance is a hundredth of a degree, looser than AssertNear's default, to absorb
        // rounding on the way through the rotation and back.
        AssertNear(e, back, 1e-2f);
    }

    [Fact]
    public void Find_by_name_and_path_sees_only_active_objects()
    {
        _ = new HeadlessHost();
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.transform);
        Assert.Same(child, GameObject.Find("Root/Child"));
        Assert.Same(child, GameObject.Find("Child"));
        child.SetActive(false);
        Assert.Null(GameObject.Find("Child"));
        // Unlike the static search, Transform.Find still returns a child that is switched off.
        Assert.Same(child.transform, root.transform.Find("Child"));
    }

    private interface IMarked { }
    private class Part : Behaviour, IMarked { }
    private sealed class Wheel : Part { }
    private sealed class Light : Behaviour { }

    [Fact]
    public void GetComponent_finds_the_first_live_component_of_a_type_its_base_or_an_interface()
    {
        _ = new HeadlessHost();
        var go = new GameObject("car");
        var deadWheel = go.AddComponent<Wheel>();
        var light = go.AddComponent<Light>();
        var part = go.AddComponent<Part>();
        var wheel = go.AddComponent<Wheel>();
        // The flag is set directly, without a Destroy call, and the search must pass over this
        // wheel although it was added first.
        deadWheel.IsDestroyed = true;

        Assert.Same(go.transform, go.GetComponent<Transform>());
        Assert.Same(light, go.GetComponent<Light>());
        Assert.Same(wheel, go.GetComponent<Wheel>());
        // The order of adding decides, not how closely the type fits. The dead wheel is skipped,
        // so the plain Part comes before the later live Wheel, which is a Part as well.
        Assert.Same(part, go.GetComponent<Part>());
        Assert.Same(part, go.GetComponent<IMarked>());
        // The transform is itself a component and comes ahead of those added later.
        Assert.Same(go.transform, go.GetComponent<Component>());
        Assert.Null(go.GetComponent<LugnutRally.Engine.Rendering.MeshRenderer>());
        light.IsDestroyed = true;
        // The same query succeeded above, so an answer remembered from then must not be returned
        // once the light is dead.
        Assert.Null(go.GetComponent<Light>());
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
