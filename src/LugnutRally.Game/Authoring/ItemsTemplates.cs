/*
 * Builds the placeable track items in code and caches each finished template by name, so repeated
 * requests share one object. Register publishes them as resources along with the kits and kit
 * sets, and AssignTo calls it before handing the same templates to a race's obstacle manager. Item
 * builders start from Root, which supplies the trigger box and removal behaviour, then hang
 * MeshBuilder models below it through Art. Get runs the matching builder, attaches the item's
 * behaviours and only then stores it; tutorial triggers take their own path through Trigger but
 * share the cache.
 */
using System.Numerics;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The items obstacle kits place: ten obstacles, four pickups and two ramps, each a small model with a
/// trigger box on the default layer (never the ground layer, so cars and the ground probe see through
/// them). Local +Z faces the oncoming cars once placed. Registered under "Prefabs/Items/".
/// </summary>
public static class ItemTemplates
{
    public const string Folder = "Prefabs/Items/";

    /// <summary>
    /// Order is a contract: AssignTo picks entries by index, with 0-9 as obstacles, 10-13 as
    /// pickups and 14-15 as ramps. Each name also needs a case in Get, or Register throws.
    /// </summary>
    public static readonly string[] Names =
    [
        "OBS_Rock02_1L_UB", "OBS_Crate_1L", "OBS_Barrier_1L", "OBS_Cones_1L", "OBS_Barrels_1L",
        "OBS_Log_1L", "OBS_Tyres_1L", "OBS_Car_Van", "OBS_Car_Hatchback", "OBS_Car_Truck",
        "Pickup_Lugnut_01", "Pickup_Gem_02", "Pickup_Boost_01", "Pickup_BoostPad_01",
        "Jump_Ramp_Small", "Jump_Ramp_Large",
    ];

    /// <summary>The tutorial triggers, in the order of their prompt kinds.</summary>
    public static readonly string[] TriggerNames =
    [
        "FTUE_Trigger_LeftRight", "FTUE_Trigger_Objective", "FTUE_Trigger_SmashCrates",
        "FTUE_Trigger_BoostSmash", "FTUE_Trigger_BoostSmashSpecial",
    ];

    // Slow enough to read the card and answer before the car reaches what the lesson is about.
    private const float TriggerTimeScale = 0.1f;

    /// <summary>
    /// Shared by Get and Trigger, keyed by bare name without the folder. It outlives a resources
    /// reset, after which Register publishes the same objects again instead of building new ones.
    /// </summary>
    private static readonly Dictionary<string, GameObject> built = new(StringComparer.Ordinal);

    /// <summary>Registers the item templates, the built-in kits and the kit sets (once per process; again after a resources reset).</summary>
    public static void Register()
    {
        // Checking the resource first makes repeat calls cheap and keeps anything already
        // registered under that path.
        foreach (string name in Names)
            if (Resources.Load<GameObject>(Folder + name) == null) Resources.Register(Folder + name, Get(name));
        // The index matters here, because Trigger takes it as the prompt kind.
        for (int i = 0; i < TriggerNames.Length; i++)
            if (Resources.Load<GameObject>(Folder + TriggerNames[i]) == null) Resources.Register(Folder + TriggerNames[i], Trigger(i));
        // Kits go before the kit sets, whose files look kits up by name.
        KitTemplates.Register();
        KitSetTemplates.Register();
    }

    /// <summary>
    /// Returns the one shared template for a name, building it on first use; an unknown name throws
    /// ArgumentException. It does not register anything, so lookups by path depend on Register.
    /// </summary>
    public static GameObject Get(string name)
    {
        if (built.TryGetValue(name, out var t)) return t;
        t = name switch
        {
            "OBS_Rock02_1L_UB" => Rock(),
            "OBS_Crate_1L" => Crate(),
            "OBS_Barrier_1L" => Barrier(),
            "OBS_Cones_1L" => Cones(),
            "OBS_Barrels_1L" => Barrels(),
            "OBS_Log_1L" => Log(),
            "OBS_Tyres_1L" => Tyres(),
            "OBS_Car_Van" => TrafficTemplates.Van(),
            "OBS_Car_Hatchback" => TrafficTemplates.Hatchback(),
            "OBS_Car_Truck" => TrafficTemplates.Truck(),
            "Pickup_Lugnut_01" => Lugnut(),
            "Pickup_Gem_02" => Bolt(),
            "Pickup_Boost_01" => Boost(),
            "Pickup_BoostPad_01" => BoostPad(),
            "Jump_Ramp_Small" => Ramp(name, 1.3f, 5f, "#FFC93C", "#1D1D1D"),
            "Jump_Ramp_Large" => Ramp(name, 2.4f, 7f, "#FF6B35", "#FFFFFF"),
            _ => throw new ArgumentException("No item template '" + name + "'", nameof(name)),
        };
        // Runs once per template, since later calls return from the cache above. Storing comes
        // last, so a builder or attachment that throws leaves no half-made entry behind.
        ItemBehaviours.Attach(name, t);
        built[name] = t;
        return t;
    }

    /// <summary>Gives a race scene's obstacle manager the item templates and the ground it settles them on.</summary>
    public static void AssignTo(ObstacleManager manager)
    {
        Register();
        // Manager slots count from 1 and Names from 0, so obstacle N takes Names[N - 1].
        manager.obstacle1 = Get(Names[0]);
        manager.obstacle2 = Get(Names[1]);
        manager.obstacle3 = Get(Names[2]);
        manager.obstacle4 = Get(Names[3]);
        manager.obstacle5 = Get(Names[4]);
        manager.obstacle6 = Get(Names[5]);
        manager.obstacle7 = Get(Names[6]);
        manager.obstacle8 = Get(Names[7]);
        manager.obstacle9 = Get(Names[8]);
        manager.obstacle10 = Get(Names[9]);
        // The three cars are also given by resource path, which must match the path Register used;
        // hence the shared Folder prefix.
        manager.obstacle8Path = Folder + Names[7];
        manager.obstacle9Path = Folder + Names[8];
        manager.obstacle10Path = Folder + Names[9];
        manager.pickup1 = Get(Names[10]);
        manager.pickup2 = Get(Names[11]);
        manager.pickup3 = Get(Names[12]);
        manager.pickup4 = Get(Names[13]);
        manager.jump1 = Get(Names[14]);
        manager.jump2 = Get(Names[15]);
        // Only the index is used, so slot i of the array holds the trigger of kind i.
        manager.tutorialTriggers = [.. TriggerNames.Select((_, i) => Trigger(i))];
        // Turns a layer index into a bit mask: an index of 3, say, would give binary 1000, or 8.
        manager.groundLayer = 1 << Global.groundLayer;
    }

    /// <summary>
    /// A tutorial trigger: laid in the middle lane, its box spans the road, so the player's car meets
    /// it in whichever lane it drives. It has no model: the prompt is what the player sees.
    /// </summary>
    public static GameObject Trigger(int kind)
    {
        // The kind is both an index into TriggerNames and, below, the enum value of the panel, so
        // the two orders must agree. A kind outside the array throws here.
        string name = TriggerNames[kind];
        if (built.TryGetValue(name, out var t)) return t;
        // The box is 3 high and centred at 1.5, so it stands on the ground; 3.4 lane widths leave
        // 0.2 of a lane to spare on each side of three lanes.
        t = Root(name, new Vector3(0f, 1.5f, 0f), new Vector3(3.4f * GameTrackLayout.LaneWidth, 3f, 2f));
        var trigger = t.AddComponent<LugnutRally.Game.Race.FTUETrigger>();
        trigger.panelToShow = (LugnutRally.Game.Race.FTUETriggerType)kind;
        trigger.timeScale = TriggerTimeScale;
        built[name] = t;
        return t;
    }

    /// <summary>Forgets the built templates (tests that reset the resources).</summary>
    public static void ResetForTests() => built.Clear();

    // ---- helpers

    internal static GameObject Root(string name, Vector3 triggerCentre, Vector3 triggerSize)
    {
        // Common base of the items built here: a template carrying a trigger box, given in the
        // root's local space, and the behaviour that removes the placed item when it is hidden.
        var root = GameObject.CreateTemplate(name);
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = triggerCentre;
        box.size = triggerSize;
        root.AddComponent<RemoveWhenHidden>();
        return root;
    }

    /// <summary>
    /// Adds a child with its own material instance, so changing the glow or sidedness of one part
    /// leaves the others alone. The default emission is zero, meaning no glow.
    /// </summary>
    internal static GameObject Art(Transform parent, string name, Mesh mesh, bool doubleSided = false, Vector3 emission = default)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material("Lit", name) { doubleSided = doubleSided, emission = emission };
        return go;
    }

    internal static Vector4 C(string hex) => Material.Hex(hex);

    /// <summary>
    /// System.Numerics applies the left matrix first, so "rotation * At(...)" turns a part about
    /// its own centre and then moves it. Reversing the product would swing the offset around the
    /// origin too.
    /// </summary>
    internal static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    // ---- obstacles

    // Child 0 → child 0 → child 1 carries the rock's renderer: the bundled rock's material is swapped there.
    private static GameObject Rock()
    {
        // The tree is root, Art, Rock, then Pebbles and RockBody. Adding an object before Art, or
        // changing the order of the last two, would break the child path described above.
        var root = Root("OBS_Rock02_1L_UB", new Vector3(0f, 1f, 0f), new Vector3(2.8f, 2f, 2.6f));
        var art = new GameObject("Art", root.transform);
        var rock = new GameObject("Rock", art.transform);
        var pebbles = new MeshBuilder()
            .Sphere(At(1.35f, 0.25f, 0.6f), 0.35f, 4, 6, C("#8C8C8C"))
            .Sphere(At(-1.3f, 0.2f, -0.5f), 0.3f, 4, 6, C("#7D7D7D"));
        Art(rock.transform, "Pebbles", pebbles.Build("RockPebbles"));
        // Each unit sphere is squashed, then moved. The main one reaches from -0.1 to 1.8 in
        // height, so its underside sinks slightly into the road.
        var body = new MeshBuilder()
            .Sphere(Matrix4x4.CreateScale(1.35f, 0.95f, 1.15f) * At(0f, 0.85f, 0f), 1f, 5, 7, C("#B5B5B5"))
            .Sphere(Matrix4x4.CreateScale(0.8f, 0.7f, 0.8f) * At(0.75f, 0.6f, 0.35f), 1f, 4, 6, C("#A0A0A0"))
            .Sphere(Matrix4x4.CreateScale(0.7f, 0.55f, 0.7f) * At(-0.8f, 0.45f, 0.25f), 1f, 4, 6, C("#C2C2C2"));
        Art(rock.transform, "RockBody", body.Build("RockBody"));
        return root;
    }

    private static GameObject Crate()
    {
        var root = Root("OBS_Crate_1L", new Vector3(0f, 1f, 0f), new Vector3(2.2f, 2.2f, 2.2f));
        var wood = C("#C98B3C");
        var edge = C("#7A4E1E");
        var b = new MeshBuilder().Box(At(0f, 1f, 0f), new Vector3(2f, 2f, 2f), wood);
        // Corner posts are centred at 0.95 and 0.16 thick, so they reach 1.03 and stand 0.03 proud
        // of the crate's faces at 1.0, which keeps the surfaces from coinciding.
        foreach (float x in new[] { -0.95f, 0.95f })
            foreach (float z in new[] { -0.95f, 0.95f })
                b.Box(At(x, 1f, z), new Vector3(0.16f, 2.04f, 0.16f), edge);
        foreach (float y in new[] { 0.05f, 1.95f })
        {
            b.Box(At(0f, y, 0.95f), new Vector3(2.04f, 0.16f, 0.16f), edge).Box(At(0f, y, -0.95f), new Vector3(2.04f, 0.16f, 0.16f), edge);
            b.Box(At(0.95f, y, 0f), new Vector3(0.16f, 0.16f, 2.04f), edge).Box(At(-0.95f, y, 0f), new Vector3(0.16f, 0.16f, 2.04f), edge);
        }
        // A diagonal brace on the side the driver sees.
        b.Box(Matrix4x4.CreateRotationZ(MathF.PI / 4f) * At(0f, 1f, 1.02f), new Vector3(2.3f, 0.2f, 0.06f), edge);
        Art(root.transform, "Crate", b.Build("Crate"));
        return root;
    }

    private static GameObject Barrier()
    {
        var root = Root("OBS_Barrier_1L", new Vector3(0f, 0.8f, 0f), new Vector3(3.2f, 1.6f, 1f));
        var b = new MeshBuilder();
        foreach (float x in new[] { -1.4f, 1.4f })
            b.Box(At(x, 0.7f, 0f), new Vector3(0.18f, 1.4f, 0.18f), C("#3A3A3A"))
             .Box(At(x, 0.05f, 0f), new Vector3(0.6f, 0.1f, 0.8f), C("#3A3A3A"));
        // Six boards, each 0.5 wide and centred from -1.25 to 1.25, join into a strip from -1.5 to
        // 1.5. The lower row swaps the two colours for a checked look.
        for (int i = 0; i < 6; i++)
        {
            var col = (i & 1) == 0 ? C("#E53935") : C("#FAFAFA");
            float x = -1.25f + i * 0.5f;
            b.Box(At(x, 1.05f, 0f), new Vector3(0.5f, 0.4f, 0.12f), col);
            b.Box(At(x, 0.45f, 0f), new Vector3(0.5f, 0.25f, 0.12f), (i & 1) == 0 ? C("#FAFAFA") : C("#E53935"));
        }
        Art(root.transform, "Barrier", b.Build("Barrier"));
        // 1.25 is the top edge of the upper boards: centre 1.05 plus half of 0.4.
        WarningSign(root, 1.25f, 0.1f);
        return root;
    }

    private static GameObject Cones()
    {
        var root = Root("OBS_Cones_1L", new Vector3(0f, 0.6f, 0f), new Vector3(3f, 1.2f, 1.6f));
        var b = new MeshBuilder();
        foreach (var (x, z) in new[] { (-1.1f, 0.2f), (0f, -0.2f), (1.1f, 0.2f) })
        {
            b.Box(At(x, 0.04f, z), new Vector3(0.8f, 0.08f, 0.8f), C("#FF6D00"));
            float[] radii = [0.32f, 0.25f, 0.18f, 0.11f];
            // Rings rise by 0.26 but are 0.27 tall, so neighbours overlap by 0.01 and show no gap.
            // Narrowing radii give the taper, and the third ring is the white band.
            for (int k = 0; k < radii.Length; k++)
                b.Cylinder(At(x, 0.2f + k * 0.26f, z), radii[k], 0.27f, 10, k == 2 ? C("#FFFFFF") : C("#FF7F11"));
        }
        Art(root.transform, "Cones", b.Build("Cones"));
        WarningSign(root, 1.2f, 0.2f);
        return root;
    }

    private static GameObject Barrels()
    {
        var root = Root("OBS_Barrels_1L", new Vector3(0f, 0.75f, 0f), new Vector3(2.8f, 1.5f, 1.6f));
        var b = new MeshBuilder();
        foreach (var (x, z) in new[] { (-0.8f, 0f), (0.8f, 0.1f), (0f, -0.55f) })
        {
            b.Cylinder(At(x, 0.7f, z), 0.55f, 1.4f, 12, C("#C62828"));
            // The bands are 0.02 wider in radius than the barrel, so they show outside it.
            b.Cylinder(At(x, 0.35f, z), 0.57f, 0.12f, 12, C("#FFD600"));
            b.Cylinder(At(x, 1.05f, z), 0.57f, 0.12f, 12, C("#FFD600"));
        }
        Art(root.transform, "Barrels", b.Build("Barrels"));
        WarningSign(root, 1.4f, 0.6f);
        return root;
    }

    private static GameObject Log()
    {
        var root = Root("OBS_Log_1L", new Vector3(0f, 0.5f, 0f), new Vector3(3.4f, 1.1f, 1.2f));
        // Lays the cylinder's upright axis along X, across the lane. The log then ends at 1.6 on
        // either side, and the end discs reach 1.63 to cover the cuts.
        var side = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        var b = new MeshBuilder()
            .Cylinder(side * At(0f, 0.5f, 0f), 0.5f, 3.2f, 10, C("#6D4C2F"))
            .Cylinder(side * At(1.61f, 0.5f, 0f), 0.44f, 0.04f, 10, C("#D9B382"))
            .Cylinder(side * At(-1.61f, 0.5f, 0f), 0.44f, 0.04f, 10, C("#D9B382"))
            .Box(At(0.6f, 0.95f, 0.1f), new Vector3(0.5f, 0.15f, 0.3f), C("#4E7D2F"));
        Art(root.transform, "Log", b.Build("Log"));
        return root;
    }

    private static GameObject Tyres()
    {
        var root = Root("OBS_Tyres_1L", new Vector3(0f, 0.8f, 0f), new Vector3(3f, 1.6f, 1.4f));
        var b = new MeshBuilder();
        foreach (float x in new[] { -0.75f, 0.75f })
            for (int k = 0; k < 4; k++)
            {
                // Tyres are 0.34 tall at a spacing of 0.37, leaving a dark 0.03 gap between them.
                // The inner disc below is 0.02 taller so its faces show; only the top one, k == 3,
                // is white.
                b.Cylinder(At(x, 0.18f + k * 0.37f, 0f), 0.62f, 0.34f, 12, C("#1E1E1E"));
                b.Cylinder(At(x, 0.18f + k * 0.37f, 0f), 0.3f, 0.36f, 12, k == 3 ? C("#FFFFFF") : C("#3A3A3A"));
            }
        Art(root.transform, "Tyres", b.Build("Tyres"));
        return root;
    }

    /// <summary>
    /// The colour-safe cue of a red or orange obstacle: a black-rimmed yellow warning triangle with "!" on a
    /// post above it, facing the oncoming cars, told apart by shape and brightness rather than hue.
    /// </summary>
    private static void WarningSign(GameObject root, float top, float frontZ)
    {
        // The sign starts switched off, and HazardMark is given the object so that it can be shown
        // as a whole.
        var mark = new GameObject("ColourSafeMark", root.transform);
        mark.SetActive(false);
        var black = C("#1D1D1D");
        // The post runs from top - 0.05 to top + 0.75, and the black triangle's base lies at cy -
        // 0.39, or top + 0.66, so the two overlap without a gap.
        float cy = top + 1.05f;
        var b = new MeshBuilder().Box(At(0f, top + 0.35f, frontZ - 0.06f), new Vector3(0.12f, 0.8f, 0.08f), C("#3A3A3A"));
        // The layers step toward +Z, black, yellow, then the "!" strokes, so each draws in front
        // of the last without flickering. The size difference, 0.78 against 0.58, leaves the black
        // rim.
        Triangle(b, cy, 0.78f, frontZ, black);
        Triangle(b, cy, 0.58f, frontZ + 0.02f, C("#FFD600"));
        b.Box(At(0f, cy + 0.06f, frontZ + 0.04f), new Vector3(0.11f, 0.34f, 0.02f), black)
         .Box(At(0f, cy - 0.22f, frontZ + 0.04f), new Vector3(0.11f, 0.1f, 0.02f), black);
        Art(mark.transform, "Sign", b.Build(root.name + "_Sign"), doubleSided: true);
        root.AddComponent<Race.HazardMark>().mark = mark;

        static void Triangle(MeshBuilder b, float cy, float r, float z, Vector4 colour)
        {
            // r is the distance from centre to corner of an equilateral triangle, 0.866 being the
            // sine of 60 degrees. With r = 0.78 the base corners sit at x = ±0.675 and 0.39 below
            // the centre.
            Vector3 top = new(0f, cy + r, z), left = new(-r * 0.866f, cy - r * 0.5f, z), right = new(r * 0.866f, cy - r * 0.5f, z);
            // Repeating the top corner collapses the quad into a triangle.
            b.AddQuad(left, right, top, top, colour);
        }
    }

    // ---- pickups: the model floats about the pivot; the shadow lies a pivot's height of 1 below it.

    private static GameObject Pickup(string name, Vector3 triggerSize, MeshBuilder model, Vector3 glow, bool shadow = true)
    {
        // The trigger is centred on the pivot because the model floats around it; an item that
        // rests on the road must move its box afterwards, as BoostPad does.
        var root = Root(name, Vector3.Zero, triggerSize);
        var art = Art(root.transform, "Art", model.Build(name), emission: glow);
        art.transform.localPosition = Vector3.Zero;
        if (shadow)
        {
            var disc = new MeshBuilder().Cylinder(Matrix4x4.Identity, 0.75f, 0.02f, 14, new Vector4(0.05f, 0.05f, 0.07f, 0.45f));
            var go = new GameObject("Shadow", root.transform);
            // With the pivot 1 above the road, -0.96 puts the disc 0.04 over the surface, clear of
            // overlapping it.
            go.transform.localPosition = new Vector3(0f, -0.96f, 0f);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = disc.Build(name + "_Shadow");
            r.material = new Material("Transparent", "Shadow");
            root.AddComponent<PickupShadow>().shadowObject = go;
        }
        return root;
    }

    private static GameObject Lugnut()
    {
        // Turns the cylinder's axis from Y to Z, so the six-sided outline faces the driver. The
        // dark core is thicker than the nut and shifted forward, so it shows 0.03 in front.
        var face = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        var model = new MeshBuilder()
            .Cylinder(face, 0.62f, 0.36f, 6, C("#F5C518"))
            .Cylinder(face * At(0f, 0f, 0.01f), 0.3f, 0.4f, 12, C("#7A5C00"))
            .Cylinder(face, 0.66f, 0.14f, 6, C("#FFE27A"));
        return Pickup("Pickup_Lugnut_01", new Vector3(1.6f, 1.6f, 1.2f), model, new Vector3(0.25f, 0.18f, 0f));
    }

    private static GameObject Bolt()
    {
        var col = C("#3FD8FF");
        // Two bars leaning the same way are joined by a pale one leaning the other way, making a
        // zigzag.
        var model = new MeshBuilder()
            .Box(Matrix4x4.CreateRotationZ(-0.45f) * At(0.12f, 0.38f, 0f), new Vector3(0.32f, 0.85f, 0.22f), col)
            .Box(Matrix4x4.CreateRotationZ(1.1f) * At(0f, 0f, 0f), new Vector3(0.3f, 0.7f, 0.22f), C("#E8FBFF"))
            .Box(Matrix4x4.CreateRotationZ(-0.45f) * At(-0.12f, -0.4f, 0f), new Vector3(0.3f, 0.85f, 0.22f), col);
        return Pickup("Pickup_Gem_02", new Vector3(1.6f, 1.8f, 1.2f), model, new Vector3(0.1f, 0.35f, 0.45f));
    }

    private static GameObject Boost()
    {
        var model = new MeshBuilder()
            .Cylinder(At(0f, -0.1f, 0f), 0.38f, 0.95f, 12, C("#E53935"))
            .Cylinder(At(0f, 0.45f, 0f), 0.22f, 0.2f, 10, C("#BDBDBD"))
            .Cylinder(At(0f, -0.1f, 0f), 0.4f, 0.2f, 12, C("#FFFFFF"))
            .Box(At(0f, -0.1f, 0.39f), new Vector3(0.18f, 0.5f, 0.04f), C("#FFD600"));
        return Pickup("Pickup_Boost_01", new Vector3(1.6f, 1.8f, 1.2f), model, new Vector3(0.3f, 0.05f, 0f));
    }

    // Lies flat on the road: no shadow, the pivot on the ground.
    private static GameObject BoostPad()
    {
        var model = new MeshBuilder().Box(At(0f, 0.04f, 0f), new Vector3(3f, 0.08f, 4f), C("#1565C0"));
        for (int k = 0; k < 3; k++)
        {
            // Rows lie at z = 1.1, 0 and -1.1, each made of two arms turned by equal and opposite
            // angles to form a V.
            float z = 1.1f - k * 1.1f;
            model.Box(Matrix4x4.CreateRotationY(0.6f) * At(-0.45f, 0.1f, z), new Vector3(0.25f, 0.05f, 1.2f), C("#4DD0E1"));
            model.Box(Matrix4x4.CreateRotationY(-0.6f) * At(0.45f, 0.1f, z), new Vector3(0.25f, 0.05f, 1.2f), C("#4DD0E1"));
        }
        var root = Pickup("Pickup_BoostPad_01", new Vector3(3f, 1.2f, 4f), model, new Vector3(0f, 0.25f, 0.35f), shadow: false);
        // Pickup centres the box on the pivot, which here lies on the road; lifting it by half its
        // height of 1.2 makes it span 0 to 1.2.
        root.GetComponent<BoxCollider>()!.center = new Vector3(0f, 0.6f, 0f);
        return root;
    }

    // ---- ramps: low edge toward the oncoming cars (+Z), lip at −Z.

    private static GameObject Ramp(string name, float height, float length, string paint, string stripe)
    {
        // The box runs from the ground to 0.6 above the lip. For the small ramp, height 1.3, the
        // centre is 0.95 and the size 1.9, so it spans 0 to 1.9.
        var root = Root(name, new Vector3(0f, height * 0.5f + 0.3f, 0f), new Vector3(3.4f, height + 0.6f, length));
        float w = 1.7f, h = length * 0.5f;
        var b = new MeshBuilder();
        var p = C(paint);
        // First letter: f is the low edge at +Z, b the raised lip at -Z, g the ground under the
        // lip. Second letter: l is -X and r is +X.
        Vector3 fl = new(-w, 0f, h), fr = new(w, 0f, h), bl = new(-w, height, -h), br = new(w, height, -h);
        Vector3 gl = new(-w, 0f, -h), gr = new(w, 0f, -h);
        b.AddQuad(fl, bl, br, fr, p);
        // The two sides are triangles, made by repeating a corner; the last quad closes the
        // upright back under the lip.
        b.AddQuad(gl, bl, fl, fl, C("#5D4037"));
        b.AddQuad(fr, br, gr, gr, C("#5D4037"));
        b.AddQuad(gr, br, bl, gl, C("#5D4037"));
        // Chevrons on the slope.
        for (int k = 0; k < 3; k++)
        {
            // t is the fraction of the way up the slope. Stripes start at 0.2, 0.45 and 0.7, and
            // their middles sit 0.05 further up, so the highest point is 0.85 and stays on the
            // ramp.
            float t0 = 0.2f + k * 0.25f, t1 = t0 + 0.1f;
            // Maps t and x to a point just above the slope; the 0.02 lift stops the paint from
            // flickering against it. On the small ramp, t = 0.2 gives y = 0.28 and z = 1.5.
            Vector3 L(float t, float x) => new(x, height * t + 0.02f, h - 2f * h * t);
            b.AddQuad(L(t0, -w * 0.8f), L(t1, -w * 0.8f), L(t1 + 0.05f, 0f), L(t0 + 0.05f, 0f), C(stripe));
            b.AddQuad(L(t0 + 0.05f, 0f), L(t1 + 0.05f, 0f), L(t1, w * 0.8f), L(t0, w * 0.8f), C(stripe));
        }
        Art(root.transform, "Ramp", b.Build(name), doubleSided: true);
        return root;
    }
}
