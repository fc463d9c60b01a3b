using System.Numerics;
using LugnutRally.Engine.Core;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The drift kit's section: a start gate into the right-hand half of the S-bend, a gate that turns
/// the slide at the bend's middle, an end gate that judges it, and four tap zones painted across
/// the road as glowing chevrons that light green when scored and red when missed.
/// </summary>
public static class ArtKitsDrift
{
    /// <summary>Past the kit's second row: the obstacle manager may still hang a row on the entry node, whose curve ends there.</summary>
    public const float StartAt = 11f;
    public const float ZoneLength = 20f;
    /// <summary>Zone centres as shares of the kit's length: two in each half of the bend.</summary>
    public static readonly float[] ZoneCentres = [0.156f, 0.352f, 0.651f, 0.846f];
    /// <summary>
    /// The gantry beam's underside above the road. The chase camera rides 5.5 m up and climbs to 8 m on a
    /// jump (nearer 9 m where the car pitches): a beam any lower passes through the camera or just over it, and
    /// its underside fills the view.
    /// </summary>
    public const float BeamUnderside = 10.5f;
    private const float BeamHeight = 1.2f;
    private const float GateDepth = 2f;
    private const float TriggerHeight = 4f;

    public static float EndAt(KitPath path) => path.length - 6f;

    /// <summary>Whether lanes at <paramref name="s"/> lie inside the slide, where a car cannot change lane.</summary>
    public static bool InSection(KitPath path, float s) => path.shape == KitShape.Drift && s <= EndAt(path) + 0.5f * KitPath.NodeSpacing;

    public static void Build(Transform root, KitDressing d)
    {
        var path = d.path;
        var section = new GameObject("DriftSection", root);
        float half = path.length * 0.5f;
        Gate(section.transform, path, "DriftStart", StartAt, DriftTrigger.DriftTriggerType.Start, DriftState.DriftingRight);
        Gate(section.transform, path, "DriftChange", half, DriftTrigger.DriftTriggerType.Change, DriftState.DriftingLeft);
        Gate(section.transform, path, "DriftEnd", EndAt(path), DriftTrigger.DriftTriggerType.End, DriftState.None);
        for (int i = 0; i < ZoneCentres.Length; i++)
            Zone(section.transform, path, i, ZoneCentres[i] * path.length);
        Arch(d, StartAt, right: true);
        Arch(d, half, right: false);
        Arch(d, EndAt(path), right: null);
    }

    private static GameObject Volume(Transform parent, KitPath path, string name, float s, float depth)
    {
        var go = new GameObject(name, parent);
        path.Frame(s, out var c, out var f, out _, out _);
        go.transform.localPosition = c;
        go.transform.localRotation = MathUtil.LookRotation(f, Vector3.UnitY);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, TriggerHeight * 0.5f, 0f);
        box.size = new Vector3(2f * KitPath.HalfRoad, TriggerHeight, depth);
        return go;
    }

    private static void Gate(Transform parent, KitPath path, string name, float s, DriftTrigger.DriftTriggerType type, DriftState dir)
    {
        var trigger = Volume(parent, path, name, s, GateDepth).AddComponent<DriftTrigger>();
        trigger.triggerType = type;
        trigger.driftDirection = dir;
        trigger.cameraHeight = Height.Medium;
        trigger.totalZones = ZoneCentres.Length;
    }

    private static void Zone(Transform parent, KitPath path, int index, float centre)
    {
        var zone = Volume(parent, path, "DriftZone_" + (index + 1), centre, ZoneLength).AddComponent<DriftZone>();
        // The mark lives in the kit's frame (it bends with the road); the zone only holds it.
        var mark = new GameObject("DriftZoneMark_" + (index + 1), parent);
        var r = mark.AddComponent<MeshRenderer>();
        r.mesh = Mark(path, centre - ZoneLength * 0.5f, centre + ZoneLength * 0.5f).Build(mark.name);
        r.material = new Material("Lit", "DriftZoneMark") { emission = new Vector3(zone.defaultColor.X, zone.defaultColor.Y, zone.defaultColor.Z) * zone.glow };
        zone.zoneObject = mark;
    }

    /// <summary>White paint (the zone's tint colours it): edge strips along the zone and two chevrons a lane.</summary>
    private static MeshBuilder Mark(KitPath path, float s0, float s1)
    {
        var b = new MeshBuilder();
        var white = Vector4.One;
        var lift = new Vector3(0f, 0.06f, 0f);
        Vector3 P(float s, float x) => path.SurfacePoint(s, x) + lift;
        float edge = KitPath.HalfRoad - 0.3f;
        for (float s = s0; s < s1 - 0.01f; s += 2f)
        {
            float e = MathF.Min(s + 2f, s1);
            b.AddQuad(P(s, -edge - 0.25f), P(e, -edge - 0.25f), P(e, -edge + 0.25f), P(s, -edge + 0.25f), white);
            b.AddQuad(P(s, edge - 0.25f), P(e, edge - 0.25f), P(e, edge + 0.25f), P(s, edge + 0.25f), white);
        }
        foreach (float s in new[] { s0, s1 - 0.6f })
            b.AddQuad(P(s, -edge), P(s + 0.6f, -edge), P(s + 0.6f, edge), P(s, edge), white);
        for (int lane = -1; lane <= 1; lane++)
        {
            float x = lane * KitPath.LaneWidth;
            for (float sa = s0 + 4f; sa < s1 - 4f; sa += 7f)
            {
                b.AddQuad(P(sa, x - 1.5f), P(sa + 0.8f, x - 1.5f), P(sa + 2.8f, x), P(sa + 2f, x), white);
                b.AddQuad(P(sa + 2f, x), P(sa + 2.8f, x), P(sa + 0.8f, x + 1.5f), P(sa, x + 1.5f), white);
            }
        }
        return b;
    }

    /// <summary>A gantry over a gate: chevron boards pointing the way the slide goes (chequers at the end gate).</summary>
    private static void Arch(KitDressing d, float s, bool? right)
    {
        float x = KitPath.HalfRoad + 1.6f;
        var post = Material.Hex("#1A1A1A");
        var board = Material.Hex("#FFC300");
        float top = BeamUnderside + BeamHeight, mid = BeamUnderside + 0.5f * BeamHeight;
        foreach (float side in new[] { -1f, 1f })
            d.scenery.Box(Matrix4x4.CreateTranslation(0f, 0.5f * top, 0f) * d.At(s, side * x, 0f), new Vector3(0.5f, top, 0.5f), post);
        d.scenery.Box(Matrix4x4.CreateTranslation(0f, mid, 0f) * d.At(s, 0f, 0f), new Vector3(2f * x + 0.5f, BeamHeight, 0.4f), board);
        for (int q = 0; q < 5; q++)
        {
            float lat = -x + (q + 0.5f) * (2f * x / 5f);
            var at = Matrix4x4.CreateTranslation(0f, mid, -0.25f) * d.At(s, lat, 0f);
            if (right == null)
            {
                for (int c = 0; c < 4; c++)
                    if ((c + q) % 2 == 0)
                        d.scenery.Box(Matrix4x4.CreateTranslation((c - 1.5f) * 0.6f, 0f, 0f) * at, new Vector3(0.6f, 1f, 0.08f), Material.Hex("#111111"));
                continue;
            }
            float dir = right.Value ? -1f : 1f;
            d.scenery.Box(Matrix4x4.CreateRotationZ(0.7f * dir) * Matrix4x4.CreateTranslation(0f, 0.22f, 0f) * at, new Vector3(0.9f, 0.2f, 0.08f), post);
            d.scenery.Box(Matrix4x4.CreateRotationZ(-0.7f * dir) * Matrix4x4.CreateTranslation(0f, -0.22f, 0f) * at, new Vector3(0.9f, 0.2f, 0.08f), post);
        }
    }
}
