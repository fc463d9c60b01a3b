using System.Numerics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Race;
using Xunit;

namespace LugnutRally.Game.Tests.Race;

/// <summary>
/// The probes place wheel anchors from the car's matrix and wheel markers through one inverse per car:
/// both must agree with the engine's own transforms, whatever the car hangs under (a traffic car rides on
/// a waypoint) and however an anchor is set.
/// </summary>
[Collection("Serial")]
public class WheelAnchorTests
{
    public static TheoryData<bool, bool> Setups() => new()
    {
        { false, false },   // a car in the world, anchors straight under it (as built)
        { true, false },    // a car under a turned, scaled parent
        { false, true },    // an anchor turned and scaled under the car: the general path
        { true, true },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void Anchors_and_markers_land_where_the_engine_puts_them(bool parented, bool oddAnchor)
    {
        RaceHarness.ResetStatics();
        _ = new HeadlessHost();
        var rng = new Random(7);
        float R(float a) => (float)(rng.NextDouble() * 2 - 1) * a;
        var home = new GameObject("Waypoint").transform;
        var car = new GameObject("Car").transform;
        if (parented) car.SetParent(home, false);
        var anchor = new GameObject("WheelAnchor", car).transform;
        var nested = new GameObject("Nested", new GameObject("Arm", car).transform).transform;
        for (int i = 0; i < 200; i++)
        {
            home.localPosition = new Vector3(R(300), R(40), R(300));
            home.localRotation = Quaternion.CreateFromYawPitchRoll(R(3), R(0.3f), R(0.3f));
            home.localScale = new Vector3(1f + R(0.2f), 1f + R(0.2f), 1f + R(0.2f));
            car.localPosition = new Vector3(R(500), R(50), R(500));
            car.localRotation = Quaternion.CreateFromYawPitchRoll(R(3.1f), R(0.4f), R(0.4f));
            anchor.localPosition = new Vector3(R(1.2f), R(0.5f), R(2f));
            anchor.localRotation = oddAnchor ? Quaternion.CreateFromYawPitchRoll(R(1), R(1), R(1)) : Quaternion.Identity;
            anchor.localScale = oddAnchor ? new Vector3(0.5f + rng.NextSingle(), 1f, 1.5f) : Vector3.One;
            nested.parent!.localRotation = Quaternion.CreateFromYawPitchRoll(R(1), 0f, 0f);
            nested.localPosition = new Vector3(R(1), R(1), R(1));
            var m = car.localToWorldMatrix;
            foreach (var a in new[] { anchor, nested })
            {
                Assert.True(Vector3.Distance(a.position, Car.AnchorPoint(a, car, in m)) < 1e-3f, $"pose {i}: {a.name} placed off");
                var world = a.position + new Vector3(R(1), R(2), R(1));
                var expected = a.InverseTransformPoint(world);
                var got = Car.MarkerLocal(a, car, world);
                Assert.True(Vector3.Distance(expected, got) < 1e-3f, $"pose {i}: {a.name}'s marker at {got} against {expected}");
            }
        }
    }
}
