/*
 * Turns a table of proportions, colours and driving figures into complete car templates. The first
 * use of All runs Build, which calls BuildCar for each row; that assembles the node tree, fills in
 * the Car component and asks the mesh helpers for geometry sized from the same row. The result is
 * cached, so later calls to All or Get return the same objects. Get indexes by the enum's number,
 * so the row order of the table and the values of CarName must stay in step.
 */
using System.Numerics;
using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The ten character cars, in garage order ("Character_" + name). Each is a few boxes with
/// a cabin, four spinning wheels and two eyes; the proportions and colours make the
/// character, the top speed and acceleration curve its driving.
/// </summary>
public static class CarTemplates
{
    public const string Prefix = "Character_";
    public const string PaintShader = "Shader Forge/TORQUA_Car_Standard_Shader";
    public const string EyeShader = "Shader Forge/TORQUA_Car_Eye_Shader";

    /// <summary>
    /// One car's row. The cabin moves towards the tail as cabinSetBack grows, because BodyMesh and
    /// EyesMesh subtract it from z and the nose points along positive z. The last two figures shape
    /// the acceleration curve in BuildCar.
    /// </summary>
    private sealed record Look(
        CarName car, string voice, Vector4 paint, Vector4 trim, Vector4 cabin,
        float length, float width, float height, float cabinLength, float cabinHeight, float cabinSetBack,
        float wheelRadius, float maxSpeed, float launch, float topEndAccel);

    /// <summary>
    /// A new row belongs at the position equal to its CarName value; elsewhere, Get would hand out
    /// another character's car.
    /// </summary>
    private static readonly Look[] Looks =
    {
        new(CarName.Comet,   "Comet",   Material.Hex("#E8402A"), Material.Hex("#FFD23F"), Material.Hex("#2B2D42"), 4.0f, 1.9f, 0.55f, 1.7f, 0.50f, 0.25f, 0.40f, 80f, 36f, 8f),
        new(CarName.Falcon,  "Falcon",  Material.Hex("#2F80ED"), Material.Hex("#FFFFFF"), Material.Hex("#1B2A41"), 4.4f, 1.8f, 0.45f, 1.5f, 0.42f, 0.45f, 0.38f, 82f, 30f, 9.6f),
        new(CarName.Zinnia,  "Zinnia",  Material.Hex("#FF7EB6"), Material.Hex("#FFF3B0"), Material.Hex("#5A2A4A"), 3.6f, 1.8f, 0.65f, 1.8f, 0.60f, 0.10f, 0.42f, 78f, 39f, 8f),
        new(CarName.Gusto,   "Gusto",   Material.Hex("#3BB273"), Material.Hex("#F2F2F2"), Material.Hex("#173F2E"), 4.2f, 2.0f, 0.60f, 1.6f, 0.48f, 0.30f, 0.44f, 81f, 34.5f, 8.8f),
        new(CarName.Jivo,    "Jivo",    Material.Hex("#F2C14E"), Material.Hex("#F15BB5"), Material.Hex("#3A2E10"), 3.8f, 1.9f, 0.50f, 1.4f, 0.55f, 0.20f, 0.40f, 79f, 37.5f, 7.2f),
        new(CarName.Marlow,  "Marlow",  Material.Hex("#7B5EA7"), Material.Hex("#C9B6E4"), Material.Hex("#2A1E3D"), 4.6f, 2.0f, 0.55f, 2.0f, 0.50f, 0.35f, 0.42f, 80f, 31.5f, 9.6f),
        new(CarName.Dorado,  "Dorado",  Material.Hex("#D4A017"), Material.Hex("#7A4E00"), Material.Hex("#3B2A05"), 4.3f, 1.9f, 0.50f, 1.6f, 0.46f, 0.40f, 0.40f, 83f, 33f, 8.8f),
        new(CarName.Bulwark, "Bulwark", Material.Hex("#5C6770"), Material.Hex("#F28C28"), Material.Hex("#22282D"), 4.8f, 2.2f, 0.80f, 2.2f, 0.60f, 0.10f, 0.52f, 84f, 28.5f, 11.2f),
        new(CarName.Warden,  "Warden",  Material.Hex("#1F3A93"), Material.Hex("#E0E0E0"), Material.Hex("#0E1A40"), 4.5f, 2.0f, 0.62f, 1.9f, 0.52f, 0.25f, 0.45f, 82f, 31.5f, 9.6f),
        new(CarName.Odette,  "Odette",  Material.Hex("#00B8A9"), Material.Hex("#F8F3D4"), Material.Hex("#0B3C39"), 3.9f, 1.8f, 0.52f, 1.5f, 0.48f, 0.20f, 0.38f, 85f, 36f, 8f),
    };

    /// <summary>
    /// Null until All is first read. The array itself is handed out, so replacing an element would
    /// change it for all later callers.
    /// </summary>
    private static GameObject[]? all;

    /// <summary>The templates in garage order, built once and shared (the garage and the race compare them by identity).</summary>
    public static GameObject[] All => all ??= Build();

    public static GameObject Get(CarName car) => All[(int)car];

    public static string KeyOf(CarName car) => CarKeys.Of(car);

    /// <summary>A character's paint, trim and cabin colours (its portrait is drawn from them).</summary>
    public static (Vector4 paint, Vector4 trim, Vector4 cabin) Colours(CarName car)
    {
        // Searches by identity rather than by position, so it does not depend on row order. A car
        // without a row gets the first row's colours, whereas Get throws for a value outside the
        // array.
        foreach (var l in Looks)
            if (l.car == car) return (l.paint, l.trim, l.cabin);
        return (Looks[0].paint, Looks[0].trim, Looks[0].cabin);
    }

    private static GameObject[] Build()
    {
        var list = new GameObject[Looks.Length];
        for (int i = 0; i < Looks.Length; i++) list[i] = BuildCar(Looks[i]);
        return list;
    }

    private static GameObject BuildCar(Look look)
    {
        var root = GameObject.CreateTemplate(KeyOf(look.car));
        root.tag = "Vehicle";
        var car = root.AddComponent<Car>();
        car.carIdentifier = look.car;
        // The vehicle table's rows are in garage order; the base speed is its first entry.
        car.carIndex = (int)look.car;
        car.characterName = look.voice;
        car.maxSpeed = look.maxSpeed;
        // The launch figure fades to 60 percent at the halfway key, then to the top-end figure at
        // 0.9 and half of that at 1. Comet's 36 and 8 give 36, 21.6, 8 and 4.
        car.accelCurve = new FloatCurve((0f, look.launch), (0.5f, look.launch * 0.6f), (0.9f, look.topEndAccel), (1f, look.topEndAccel * 0.5f));
        // Shifts the layer number into a bit mask with that one layer set.
        car.groundLayer = 1 << Global.groundLayer;
        // Travel limits scale with the wheel: Comet's radius of 0.40 gives 0.20 to 0.64.
        car.minWheelTravel = look.wheelRadius * 0.5f;
        car.maxWheelTravel = look.wheelRadius * 1.6f;

        // The body node moves with the animations; the wheels and probes stay with the car.
        var body = new GameObject("Body", root.transform);
        body.transform.localPosition = new Vector3(0f, look.wheelRadius * 0.9f, 0f);
        var anim = body.AddComponent<Animator>();
        anim.runtimeAnimatorController = CarAnimations.Controller;
        car.carAnimator = anim;
        // The clips address this node by name beneath the animator, so it must stay a direct child
        // of the body under this exact name. Shell, eyes and headlights hang from it and so follow
        // each move.
        var pivot = new GameObject(CarAnimations.PivotPath, body.transform);

        var shell = new GameObject("Shell", pivot.transform);
        // The material stays white because the row's colours are given box by box in BodyMesh.
        var paint = new Material(PaintShader, look.voice + " paint") { color = Vector4.One };
        var r = shell.AddComponent<MeshRenderer>();
        r.mesh = BodyMesh(look);
        r.material = paint;
        car.carRenderer = r;

        var eyes = new GameObject("Eyes", pivot.transform);
        var er = eyes.AddComponent<MeshRenderer>();
        er.mesh = EyesMesh(look);
        er.material = new Material(EyeShader, look.voice + " eyes");

        var lights = new GameObject("Headlights", pivot.transform);
        var lr = lights.AddComponent<MeshRenderer>();
        lr.mesh = new MeshBuilder()
            .Box(new Vector3(-look.width * 0.32f, look.height * 0.1f, look.length * 0.5f), new Vector3(0.3f, 0.15f, 0.05f), Material.Hex("#FFF8D0"))
            .Box(new Vector3(look.width * 0.32f, look.height * 0.1f, look.length * 0.5f), new Vector3(0.3f, 0.15f, 0.05f), Material.Hex("#FFF8D0"))
            .Build("Headlights");
        lr.material = new Material("Unlit") { emission = new Vector3(1f, 0.95f, 0.7f) };
        car.headlightContainer = lights;

        var centre = new GameObject("Probe_Centre", root.transform);
        var centreMarker = new GameObject("Marker", centre.transform);
        // The centre marker comes first, followed by the wheels in the order of the spots below:
        // front left, front right, rear left, rear right.
        var markers = new List<Transform> { centreMarker.transform };

        // The car's four wheels share one tyre mesh and one material, so changing either through
        // one wheel shows on all of them.
        var tyre = TyreMesh(look);
        var rubber = new Material(PaintShader, "Tyre");
        // Insets the wheels from the shell's sides and ends in proportion to their radius. For
        // Comet, wx is 0.95 - 0.14 = 0.81 and wz is 2.0 - 0.52 = 1.48.
        float wx = look.width * 0.5f - look.wheelRadius * 0.35f, wz = look.length * 0.5f - look.wheelRadius * 1.3f;
        (string name, float x, float z)[] spots = { ("FL", -wx, wz), ("FR", wx, wz), ("RL", -wx, -wz), ("RR", wx, -wz) };
        foreach (var (name, x, z) in spots)
        {
            var anchor = new GameObject("WheelAnchor_" + name, root.transform);
            anchor.transform.localPosition = new Vector3(x, look.wheelRadius, z);
            var wheelGo = new GameObject("Wheel_" + name, anchor.transform);
            var wheel = wheelGo.AddComponent<CarWheel>();
            wheel.radius = look.wheelRadius;
            // The visible tyre is a child of its own, so turning it leaves the wheel node, which
            // is also one of the extent markers, unrotated.
            var spinner = new GameObject("Tyre", wheelGo.transform);
            var tr = spinner.AddComponent<MeshRenderer>();
            tr.mesh = tyre;
            tr.material = rubber;
            wheel.spinner = spinner.transform;
            markers.Add(wheelGo.transform);
        }
        car.extentTransforms = markers.ToArray();
        CarEffects.Attach(root, car, look.length, look.width, look.height + look.cabinHeight, look.wheelRadius * 0.9f, look.trim);
        GarageTarget(root, car, look);
        return root;
    }

    private static void GarageTarget(GameObject root, Car car, Look look)
    {
        // Hangs from the root rather than the body, so the garage's aim point does not bob with
        // the animations. For Comet it sits 0.55 + 0.50 = 1.05 above the root.
        var target = new GameObject("GarageLookat", root.transform);
        target.transform.localPosition = new Vector3(0f, look.height + look.cabinHeight, 0f);
        car.garageLookatObject = target.transform;
    }

    private static Mesh BodyMesh(Look l)
    {
        // Heights count from the shell's underside at zero; BuildCar lifts the whole body by 0.9
        // of the wheel radius.
        var b = new MeshBuilder();
        float h = l.height;
        // Lower shell, a nose wedge of trim colour and the cabin on top.
        b.Box(new Vector3(0f, h * 0.5f, 0f), new Vector3(l.width, h, l.length), l.paint);
        b.Box(new Vector3(0f, h * 0.35f, l.length * 0.5f + 0.05f), new Vector3(l.width * 0.9f, h * 0.5f, 0.15f), l.trim);
        // A raised stripe resting on the shell's top, from the tail to a tenth of the length short
        // of the nose.
        b.Box(new Vector3(0f, h + 0.04f, -l.length * 0.05f), new Vector3(l.width * 0.2f, 0.08f, l.length * 0.9f), l.trim);
        b.Box(new Vector3(0f, h + l.cabinHeight * 0.5f, -l.cabinSetBack), new Vector3(l.width * 0.78f, l.cabinHeight, l.cabinLength), l.cabin);
        // A spoiler on the tail.
        b.Box(new Vector3(0f, h + 0.28f, -l.length * 0.5f + 0.15f), new Vector3(l.width * 0.95f, 0.06f, 0.35f), l.trim);
        // The two struts span from the shell's top at h to the spoiler's centre at h + 0.28, so a
        // change to the spoiler's height must be matched here.
        b.Box(new Vector3(-l.width * 0.35f, h + 0.14f, -l.length * 0.5f + 0.15f), new Vector3(0.06f, 0.28f, 0.1f), l.trim);
        b.Box(new Vector3(l.width * 0.35f, h + 0.14f, -l.length * 0.5f + 0.15f), new Vector3(0.06f, 0.28f, 0.1f), l.trim);
        return b.Build(l.voice + " body");
    }

    private static Mesh EyesMesh(Look l)
    {
        // The eyes look out of the windscreen: white balls with dark pupils a little in front.
        var b = new MeshBuilder();
        float y = l.height + l.cabinHeight * 0.55f;
        // The cabin's front face plus 0.02, so about half of each ball shows. Comet gives -0.25 +
        // 0.85 + 0.02 = 0.62.
        float z = -l.cabinSetBack + l.cabinLength * 0.5f + 0.02f;
        // Sized from the cabin's height, with a ceiling for tall cabins: 0.50 gives 0.19, and the
        // limit takes over above roughly 0.63.
        float r = MathF.Min(l.cabinHeight * 0.38f, 0.24f);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * l.width * 0.18f;
            b.Sphere(Matrix4x4.CreateTranslation(x, y, z), r, 8, 12, Material.Hex("#FFFFFF"));
            // The pupil's front reaches 0.75 + 0.45 = 1.2 radii from the eye's centre, so it
            // breaks through the white ball instead of being hidden inside.
            b.Sphere(Matrix4x4.CreateTranslation(x, y, z + r * 0.75f), r * 0.45f, 6, 10, Material.Hex("#111111"));
        }
        return b.Build(l.voice + " eyes");
    }

    private static Mesh TyreMesh(Look l)
    {
        // A quarter turn about z lays the y axis along x, across the car. In the sizes below, y is
        // therefore the width of the wheel.
        var axle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        // The widths grow from 0.32 to 0.34 to 0.36 so that hub and bar each stand slightly proud
        // of the part beneath. The off-round bar also makes the wheel's rotation visible.
        return new MeshBuilder()
            .Cylinder(axle, l.wheelRadius, 0.32f, 14, Material.Hex("#1A1A1A"))
            .Cylinder(axle, l.wheelRadius * 0.55f, 0.34f, 10, l.trim)
            .Box(axle, new Vector3(l.wheelRadius * 1.5f, 0.36f, 0.08f), Material.Hex("#555555"))
            .Build(l.voice + " tyre");
    }
}
