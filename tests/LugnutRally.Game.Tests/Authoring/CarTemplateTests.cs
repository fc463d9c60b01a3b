/*
 * Checks the car templates and the animation controller that moves their bodies. CarTemplates.All
 * is shared between tests, so the test that changes materials works on an instantiated copy and
 * then confirms the template kept its own. Tests that create objects call Runtime.StartNew first.
 * The "Serial" collection keeps them from running in parallel with other tests of that collection.
 */
using LugnutRally.Game.Authoring;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using Xunit;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.Tests.Authoring;

[Collection("Serial")]
public class CarTemplateTests
{
    [Fact]
    public void Ten_templates_in_garage_order_named_by_car_key()
    {
        var all = CarTemplates.All;
        Assert.Equal(10, all.Length);
        // The array index is the CarName value: all[3] must carry both the key and the
        // carIdentifier of (CarName)3.
        for (int i = 0; i < all.Length; i++)
        {
            Assert.Equal(CarKeys.Of((CarName)i), all[i].name);
            Assert.True(all[i].IsTemplate);
            Assert.Equal((CarName)i, all[i].GetComponent<Car>()!.carIdentifier);
        }
    }

    [Fact]
    public void Each_car_has_probes_wheels_a_curve_and_a_body()
    {
        foreach (var t in CarTemplates.All)
        {
            var car = t.GetComponent<Car>()!;
            Assert.Equal(5, car.extentTransforms.Length);
            Assert.Equal(4, t.GetComponentsInChildren<CarWheel>(true).Length);
            Assert.NotNull(car.carRenderer?.mesh);
            Assert.NotNull(car.carAnimator);
            // A mask and not a layer index: 1 << 8 is 256, with only bit 8 set.
            Assert.Equal(1 << 8, car.groundLayer);
            Assert.True(car.accelCurve.Evaluate(0f) > car.accelCurve.Evaluate(1f));
            Assert.InRange(car.maxSpeed, 70f, 110f);
            Assert.Equal((int)car.carIdentifier, car.carIndex);
        }
    }

    [Fact]
    public void A_locked_car_swaps_paint_and_eye_shaders_on_its_own_copy()
    {
        LugnutRally.Engine.Hosting.Runtime.StartNew();
        var copy = LugnutRally.Engine.Objects.EngineObject.Instantiate(CarTemplates.All[0]);
        copy.GetComponent<Car>()!.SetLockedMaterials();
        // Names from all renderers found on the copy are pooled, so one part left with the
        // ordinary paint fails the DoesNotContain check.
        var shaders = copy.GetComponentsInChildren<LugnutRally.Engine.Rendering.MeshRenderer>(true).Select(r => r.material!.shaderName).Distinct().ToArray();
        Assert.Contains("Shader Forge/TORQUA_Car_LOCKED_Shader", shaders);
        Assert.Contains("Shader Forge/TORQUA_Car_EyeLOCKED_Shader", shaders);
        Assert.DoesNotContain(CarTemplates.PaintShader, shaders);
        Assert.Equal(CarTemplates.PaintShader, CarTemplates.All[0].GetComponent<Car>()!.carRenderer!.material!.shaderName);
    }

    [Theory]
    [InlineData("Rollup")] [InlineData("IdleRevving")] [InlineData("DriveDefault")] [InlineData("Burnout")]
    [InlineData("TurnLeft")] [InlineData("TurnRight")] [InlineData("RampTakeOff")] [InlineData("Landing")]
    [InlineData("Smashto_LeftChange")] [InlineData("Smashto_RightChange")] [InlineData("Knockedeft")] [InlineData("KnockedRight")]
    [InlineData("BossBattleStart(Boss)")] [InlineData("BossBattleStart(Player)")] [InlineData("GarageIdle")]
    [InlineData("Fidget01")] [InlineData("Fidget02")] [InlineData("Brake")]
    public void Every_trigger_the_car_sets_moves_the_body(string trigger)
    {
        Assert.Contains(trigger, CarAnimations.Triggers);
        LugnutRally.Engine.Hosting.Runtime.StartNew();
        var go = new LugnutRally.Engine.Objects.GameObject("Body");
        // Clip tracks address the pivot by PivotPath, so the child must bear that name to be
        // moved.
        var pivot = new LugnutRally.Engine.Objects.GameObject(CarAnimations.PivotPath, go.transform);
        var anim = go.AddComponent<LugnutRally.Engine.Animation.Animator>();
        anim.runtimeAnimatorController = CarAnimations.Controller;
        anim.SetTrigger(trigger);
        // A step of zero time lets the trigger choose the state before any motion is measured.
        anim.Advance(0f);
        Assert.Equal(trigger, anim.GetCurrentStateName());
        float most = 0f;
        for (int i = 0; i < 30; i++)
        {
            anim.Advance(1f / 60f);
            // Adds lift, scaled by 100, to the turn angle: a lift of 0.02 alone scores 2 and
            // passes the limit of 1. Keeping the maximum over half a second means a move that
            // returns to rest still counts.
            most = MathF.Max(most, MathF.Abs(pivot.transform.localPosition.Y) * 100f + LugnutRally.Engine.Core.MathUtil.Angle(pivot.transform.localRotation, System.Numerics.Quaternion.Identity));
        }
        Assert.True(most > 1f, trigger + " barely moves: " + most);
    }
}
