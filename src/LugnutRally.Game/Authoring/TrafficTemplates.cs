/*
 * Builds the three traffic cars from coloured boxes and cylinders, without model files. Each
 * public method gets a root and an empty mesh builder from Shell, adds its own bodywork, then
 * hands both to Finish, which adds the tail, bumper and wheels, builds the single mesh and sets up
 * physics and the Car. Shell sizes the collider and Finish places tail and wheels from the same
 * length, width and height, so both calls must be given equal numbers.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using static LugnutRally.Game.Authoring.ItemTemplates;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The traffic cars obstacle kits lay as obstacles 8 to 10: a tall blue van, a small red hatchback and a
/// long yellow truck, each a real car that cruises along its lane. Nose along +Z (the way it drives);
/// the player meets the tail lights and the number plate.
/// </summary>
public static class TrafficTemplates
{
    /// <summary>
    /// Both the wheel radius and the axle height, so the tyres touch y = 0. Bodywork heights are
    /// measured up from it.
    /// </summary>
    private const float Wheel = 0.45f;
    /// <summary>How far behind its kit row a traffic car starts.</summary>
    public const float StartBehindRow = 30f;

    public static GameObject Van()
    {
        var (root, b) = Shell("OBS_Car_Van", 4.8f, 2.1f, 2.5f);
        // Details stand slightly proud of the body so they are not buried in it: the front face is
        // at z = 2.4 and the windscreen at 2.41, and the white band is 2.14 wide against 2.1.
        b.Box(At(0f, Wheel + 1.25f, 0f), new Vector3(2.1f, 2.5f, 4.8f), C("#2F6FD6"))
         .Box(At(0f, Wheel + 1.8f, 2.41f), new Vector3(1.8f, 0.8f, 0.05f), C("#1B2A41"))
         .Box(At(0f, Wheel + 2.55f, -0.3f), new Vector3(1.6f, 0.12f, 3.4f), C("#9E9E9E"))
         .Box(At(0f, Wheel + 0.9f, 0f), new Vector3(2.14f, 0.22f, 4.6f), C("#FFFFFF"));
        return Finish(root, b, 4.8f, 2.1f, 2.5f);
    }

    public static GameObject Hatchback()
    {
        var (root, b) = Shell("OBS_Car_Hatchback", 3.7f, 1.8f, 1.5f);
        b.Box(At(0f, Wheel + 0.4f, 0f), new Vector3(1.8f, 0.8f, 3.7f), C("#D84343"))
         .Box(At(0f, Wheel + 1.1f, -0.35f), new Vector3(1.65f, 0.65f, 2.2f), C("#D84343"))
         .Box(At(0f, Wheel + 1.12f, 0.78f), new Vector3(1.5f, 0.5f, 0.05f), C("#1B2A41"))
         .Box(At(0f, Wheel + 1.1f, -1.46f), new Vector3(1.5f, 0.45f, 0.05f), C("#1B2A41"))
         .Box(At(0f, Wheel + 1.45f, -0.35f), new Vector3(1.3f, 0.08f, 1.6f), C("#202020"));
        return Finish(root, b, 3.7f, 1.8f, 1.5f);
    }

    public static GameObject Truck()
    {
        // The cab starts at z = 1.8 and the box ends at 1.6; the dark chassis bar bridges the gap.
        var (root, b) = Shell("OBS_Car_Truck", 7.4f, 2.3f, 3.1f);
        // Cab in front, a tall striped box behind it.
        b.Box(At(0f, Wheel + 0.9f, 2.75f), new Vector3(2.2f, 1.8f, 1.9f), C("#E64A19"))
         .Box(At(0f, Wheel + 1.25f, 3.71f), new Vector3(1.9f, 0.7f, 0.05f), C("#1B2A41"))
         .Box(At(0f, Wheel + 0.2f, 0f), new Vector3(2.0f, 0.3f, 7.2f), C("#333333"))
         .Box(At(0f, Wheel + 1.7f, -1.0f), new Vector3(2.3f, 2.8f, 5.2f), C("#F2B90F"))
         .Box(At(0f, Wheel + 1.7f, -1.0f), new Vector3(2.34f, 0.35f, 5.0f), C("#1565C0"));
        return Finish(root, b, 7.4f, 2.3f, 3.1f);
    }

    private static (GameObject root, MeshBuilder body) Shell(string name, float length, float width, float height)
    {
        // The box is 5% narrower and shorter than the stated size but keeps its full height: 1.995
        // by 2.5 by 4.56 for the van.
        var root = Root(name, new Vector3(0f, Wheel + height * 0.5f, 0f), new Vector3(width * 0.95f, height, length * 0.95f));
        return (root, new MeshBuilder());
    }

    private static GameObject Finish(GameObject root, MeshBuilder b, float length, float width, float height)
    {
        root.tag = "Vehicle";
        // Just behind the rear face, so the lights show: -2.44 for the van, whose body ends at
        // -2.4.
        float tail = -length * 0.5f - 0.04f;
        foreach (float x in new[] { -0.36f * width, 0.36f * width })
            b.Box(At(x, Wheel + 0.6f, tail), new Vector3(0.4f, 0.25f, 0.08f), C("#FF1744"));
        b.Box(At(0f, Wheel + 0.45f, tail), new Vector3(0.7f, 0.22f, 0.06f), C("#F5F5F5"))
         .Box(At(0f, Wheel + 0.12f, tail), new Vector3(width * 0.96f, 0.2f, 0.12f), C("#2B2B2B"));
        foreach (float z in new[] { -0.32f * length, 0.32f * length })
            foreach (float x in new[] { -width * 0.5f, width * 0.5f })
                b.Cylinder(Matrix4x4.CreateRotationZ(MathF.PI / 2f) * At(x, Wheel, z), Wheel, 0.35f, 12, C("#151515"));
        // Build comes after the last piece is added, since body, lights and wheels share this one
        // mesh.
        var body = Art(root.transform, "Body", b.Build(root.name));

        // A solid box: cars meet it as they meet each other.
        var box = root.GetComponent<BoxCollider>()!;
        box.isTrigger = false;
        root.AddComponent<Rigidbody>();
        var car = root.AddComponent<Car>();
        car.isObstacleCar = true;
        car.maxSpeed = 40f;
        car.distanceToEndNode = StartBehindRow;
        // The layer number becomes a one-bit mask: layer 3, say, would give 8.
        car.groundLayer = 1 << Global.groundLayer;
        car.carRenderer = body.GetComponent<MeshRenderer>();
        car.skinnedRenderers = [car.carRenderer!];
        var probe = new GameObject("Probe_Centre", root.transform);
        var marker = new GameObject("Marker", probe.transform);
        car.extentTransforms = [marker.transform];
        return root;
    }
}
