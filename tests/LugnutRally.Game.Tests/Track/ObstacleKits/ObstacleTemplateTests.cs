/*
 * Checks the item templates that obstacle kits are laid from. The first test walks every
 * registered name and holds each template to the rules the road relies on: collider, layer,
 * removal with the track and a model of its own. The second wakes a manager in a named environment
 * and checks that its rock template has received that world's material.
 */
using LugnutRally.Game.Race;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Tests.ContentDelivery;
using LugnutRally.Game.Track.ObstacleKits;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ObstacleKits;

[Collection("Serial")]
public class ObstacleTemplateTests
{
    [Fact]
    public void Every_item_is_a_trigger_off_the_ground_layer_and_goes_with_its_track()
    {
        ItemTemplates.Register();
        var seen = new HashSet<string>();
        foreach (string name in ItemTemplates.Names)
        {
            var t = ItemTemplates.Get(name);
            var box = t.GetComponent<BoxCollider>();
            // Traffic cars are solid: cars meet them as they meet each other.
            Assert.True(box is { isTrigger: true } || t.GetComponent<Car>() is { isObstacleCar: true }, name);
            // Solid traffic cars need a box too: the check above lets them off being triggers, not
            // off having a collider of real size.
            Assert.True(box!.size.X > 0.5f && box.size.Y > 0.5f && box.size.Z > 0.5f, name);
            // Inactive children are included, because a part switched on later would otherwise be
            // taken for road.
            Assert.All(t.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.NotEqual(Global.groundLayer, c.gameObject.layer));
            Assert.NotNull(t.GetComponent<RemoveWhenHidden>());
            var renderers = t.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.NotEmpty(renderers);
            // Distinct models: no two items share a mesh.
            Assert.True(seen.Add(string.Join(",", renderers.Select(r => r.mesh!.vertices.Length + ":" + r.mesh.name))), name);
        }
    }

    [Fact]
    public void The_bundled_rock_gets_the_world_rock_material_on_its_template()
    {
        using var sandbox = new ContentSandbox();
        sandbox.StartService();
        ItemTemplates.Register();
        // The environment must be named before the manager is activated below, as the material
        // swap happens while it wakes.
        Global.CurrentLevelInfo.enviromentName = "VarnbyFlats";
        var go = new GameObject("ObstacleManager");
        go.SetActive(false);
        var manager = go.AddComponent<ObstacleManager>();
        ItemTemplates.AssignTo(manager);
        go.SetActive(true);
        // Follows the fixed child order of the rock template, so rearranging that model breaks
        // this lookup.
        var renderer = manager.obstacle1!.transform.GetChild(0).GetChild(0).GetChild(1).gameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal("VRN_Rock_1_MAT", renderer.material!.name);
        Assert.True(sandbox.Logged("Right type of obstacle for hack!"));
        Assert.True(sandbox.Logged("Set shared materials successfully!"));
        Global.ResetForTests();
    }
}
