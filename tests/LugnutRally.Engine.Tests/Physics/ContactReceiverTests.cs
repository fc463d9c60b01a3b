/*
 * Drives a car with a sensor box through a trigger gate twice, changing the car's behaviours in
 * between, and checks who hears the second pass. The first pass makes the engine work out the
 * receivers, so the second shows whether the change was noticed. Behaviours append a line to one
 * shared list, which makes the order of the calls part of the expectation as well as their number.
 */
using System.Numerics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using Xunit;

namespace LugnutRally.Engine.Tests.Physics;

/// <summary>
/// Who hears a contact is worked out once per collider and kept while the objects' components stay the same:
/// a behaviour added, removed, switched off or inherited between two contacts is heard (or not) exactly as if
/// the objects were walked afresh for every contact.
/// </summary>
[Collection("Serial")]
public class ContactReceiverTests
{
    /// <summary>
    /// The list stays null until Add assigns it, and a contact heard before then is dropped without
    /// error.
    /// </summary>
    private class Heard : Behaviour
    {
        public string label = "";
        public List<string>? into;
        protected internal override void OnTriggerEnter(Collider other) => into?.Add(label + " enter " + other.name);
        protected internal override void OnTriggerExit(Collider other) => into?.Add(label + " exit " + other.name);
    }

    // Answers through its base class's overrides.
    private sealed class HeardByBase : Heard { }

    /// <summary>
    /// Overrides only the exit call, so its row expects an x line on leaving and none on entering.
    /// </summary>
    private sealed class ExitOnly : Behaviour
    {
        public List<string>? into;
        protected internal override void OnTriggerExit(Collider other) => into?.Add("x exit " + other.name);
    }

    /// <summary>
    /// Overrides neither call. It sits on the car through both passes and must add no line.
    /// </summary>
    private sealed class Silent : Behaviour { }

    /// <summary>
    /// Behaviours on the sensor come before those on the car, and in the order they were added
    /// within one object. A removed behaviour hears nothing, while one switched off misses the
    /// enter but still hears the exit.
    /// </summary>
    [Theory]
    [InlineData("nothing", new[] { "s enter gate", "c enter gate", "s exit gate", "c exit gate" })]
    [InlineData("added to the collider's object", new[] { "s enter gate", "s2 enter gate", "c enter gate", "s exit gate", "s2 exit gate", "c exit gate" })]
    [InlineData("added to the body's object", new[] { "s enter gate", "c enter gate", "c2 enter gate", "s exit gate", "c exit gate", "c2 exit gate" })]
    [InlineData("removed", new[] { "c enter gate", "c exit gate" })]
    [InlineData("switched off", new[] { "c enter gate", "s exit gate", "c exit gate" })]
    [InlineData("inherited", new[] { "s enter gate", "b enter gate", "c enter gate", "s exit gate", "b exit gate", "c exit gate" })]
    [InlineData("exit only", new[] { "s enter gate", "c enter gate", "s exit gate", "x exit gate", "c exit gate" })]
    public void A_change_between_contacts_is_heard_as_a_fresh_walk_would(string change, string[] expected)
    {
        var host = new HeadlessHost();
        var seen = new List<string>();
        var car = new GameObject("car");
        car.AddComponent<Rigidbody>();
        car.AddComponent<Silent>();
        var sensor = new GameObject("sensor", car.transform);
        var box = sensor.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The box reaches 2 either way along Z and the gate half a unit, so they overlap while the
        // car stands at 8 to 12. Steps of one unit cannot jump over that stretch.
        box.size = new Vector3(2, 1, 4);
        var s = Add<Heard>(sensor, "s", seen);
        Add<Heard>(car, "c", seen);
        var gate = new GameObject("gate");
        gate.transform.position = new Vector3(0, 0, 10);
        gate.AddComponent<BoxCollider>().isTrigger = true;

        void DriveThrough()
        {
            for (int z = 0; z <= 20; z++)
            {
                car.transform.position = new Vector3(0, 0, z);
                host.Step();
            }
            // Contact has ended by z = 13, so parking the car far behind the gate adds no line and
            // leaves the next pass to start apart.
            car.transform.position = new Vector3(0, 0, -50);
            host.Step();
        }

        DriveThrough();
        Assert.Equal(["s enter gate", "c enter gate", "s exit gate", "c exit gate"], seen);
        switch (change)
        {
            case "added to the collider's object": Add<Heard>(sensor, "s2", seen); break;
            case "added to the body's object": Add<Heard>(car, "c2", seen); break;
            // A frame runs after Destroy so that the removal is complete before the second pass;
            // the car is parked away from the gate, so this step adds no line.
            case "removed": EngineObject.Destroy(s); host.Step(); break;
            case "switched off": s.enabled = false; break;
            case "inherited": Add<HeardByBase>(sensor, "b", seen); break;
            // ExitOnly does not derive from Heard, so Add cannot take it and its list is set here.
            case "exit only": sensor.AddComponent<ExitOnly>().into = seen; break;
        }
        seen.Clear();
        DriveThrough();
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// The constraint admits Heard and classes derived from it, which lets the inherited case use
    /// the same helper.
    /// </summary>
    private static T Add<T>(GameObject go, string label, List<string> into) where T : Heard, new()
    {
        var h = go.AddComponent<T>();
        h.label = label;
        h.into = into;
        return h;
    }
}
