/*
 * Drives a race for 60 * 45 steps and measures, after each one, how near the chase camera comes to
 * the scenery meshes. The test answers tutorial prompts and taps drifts so that the run keeps
 * going, and in some cases pins the camera to its highest racing position. A renderer's bounding
 * box is checked first, and only close ones go on to NearestTriangle, which relies on
 * ClosestOnTriangle for exact distances. The smallest distance over the run decides the result.
 */
using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ArtKits;

/// <summary>The race camera against the kits' scenery: a gantry passes over it as a beam, never through it or just above it.</summary>
[Collection("Serial")]
public class CameraClearanceTests
{
    /// <summary>Nearer than this, one face of a beam fills the top of the view as a flat band.</summary>
    private const float Clearance = 1.5f;

    [Theory]
    [InlineData("Tutorial_02", 1, false)]
    [InlineData("Game_Endless", 5, false)]
    [InlineData("Game_Endless", 3, false)]
    [InlineData("Tutorial_02", 1, true)]
    [InlineData("Cinder Strand", 27, true)]
    public void The_chase_camera_keeps_clear_of_every_gantry_through_a_drift_level(string scene, int level, bool heldHighest)
    {
        var h = new ArtKitHarness(scene, level);
        var player = h.RunToGo();
        // Without a time limit the clock cannot end the race before the loop is done.
        Global.CurrentLevelInfo.untimed = true;
        DriftKitTests.ClearRoad(h);
        var chase = ChaseCam.instance!;
        var moves = chase.camAnim!;
        // The highest the camera is ever taken while racing (the failure shot comes after the race).
        var top = CameraTemplates.ChaseMoves().Where(m => m.name != "EORFail").SelectMany(m => m.keys).MaxBy(k => k.position.Y);
        // One key at time zero, looped and without blending, makes the camera jump to that
        // position and stay there.
        moves.Add(new CameraMove("HeldHighest", [top with { time = 0f }], loop: true, blendIn: 0f));
        var tutorial = LugnutRally.Game.RaceUI.Tutorial.RaceTutorial.instance;
        var world = Runtime.Current.GetSystem<RenderWorld>();
        var gatesPassed = new HashSet<DriftTrigger>();
        float nearest = float.MaxValue;
        string nearestWhat = "";
        for (int f = 0; f < 60 * 45; f++)
        {
            if (tutorial?.Showing is { } prompt) h.Host.Runtime.Input.Press(TutorialSmoke.Answer(prompt.name));
            // Taps once per drift; after a successful tap the flag holds back further ones.
            if (player.isDrifting && player.currentDriftZone != null && !player.hasSuccessfullyTapped) player.DriftTap();
            // Held from the first kit past the start: no jump or drift can lift the camera on the grid.
            var kit = player.previousNode?.transform.parent?.parent?.parent?.name ?? "";
            // Triggered again whenever another move has taken over, but not while the held one is
            // already playing.
            if (heldHighest && !kit.Contains("_Start_") && moves.currentStateName != "HeldHighest") moves.SetTrigger("HeldHighest");
            h.Host.Step();
            var eye = chase.cam!.transform.position;
            // Measured to the underside of the beam, not the gate's own origin. The set counts
            // each gate once, however many steps the camera spends near it.
            foreach (var gate in EngineObject.FindObjectsOfType<DriftTrigger>())
                if (Vector3.Distance(eye, gate.transform.position + new Vector3(0f, ArtKitsDrift.BeamUnderside, 0f)) < 8f) gatesPassed.Add(gate);
            foreach (var r in world.Renderers)
            {
                if (r.mesh == null || r.name != "Scenery") continue;
                var b = r.worldBounds;
                // Clamping the eye into the box gives the box's nearest point. No triangle inside
                // can be closer than that, so skipping distant boxes cannot hide a violation.
                if (Vector3.Distance(Vector3.Clamp(eye, b.min, b.max), eye) >= Clearance) continue;
                float d = NearestTriangle(r, eye, out var at);
                if (d < nearest) (nearest, nearestWhat) = (d, r.transform.parent!.name + " at " + at + ", camera at " + eye + " in " + moves.currentStateName);
            }
        }
        // Guards against an empty success: a car that stalled before the gantries would also never
        // bring the camera near one.
        Assert.True(gatesPassed.Count >= 3, "the camera passed only " + gatesPassed.Count + " drift gantries");
        // If no box came within the clearance, nearest is still float.MaxValue and the check
        // passes.
        Assert.True(nearest >= Clearance, "the camera came within " + nearest + " m of " + nearestWhat);
    }

    /// <summary>
    /// Brings each triangle into world space before measuring, since the vertices are local to the
    /// mesh. Three successive indices form one triangle; a mesh without triangles returns
    /// float.MaxValue.
    /// </summary>
    private static float NearestTriangle(MeshRenderer r, Vector3 p, out Vector3 nearestPoint)
    {
        var m = r.transform.localToWorldMatrix;
        var v = r.mesh!.vertices;
        var t = r.mesh.triangles;
        float best = float.MaxValue;
        nearestPoint = default;
        for (int i = 0; i < t.Length; i += 3)
        {
            var q = ClosestOnTriangle(p, Vector3.Transform(v[t[i]], m), Vector3.Transform(v[t[i + 1]], m), Vector3.Transform(v[t[i + 2]], m));
            float d = Vector3.Distance(p, q);
            if (d < best) (best, nearestPoint) = (d, q);
        }
        return best;
    }

    /// <summary>The point of triangle abc nearest p, by the triangle's Voronoi regions.</summary>
    private static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // The corner and edge regions are ruled out one by one, and later steps reuse the earlier
        // dot products, so the order of the tests matters.
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // Nearest to edge ab. With a at the origin, b (4,0,0), c (0,4,0) and p (1,-2,0), d1 is 4
        // and d3 is -12, so the result lies 4/16 along ab, at (1,0,0).
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // The point projects inside the triangle, and the three areas become weights that sum to
        // 1. With the same triangle and p (1,1,5), va is 128 and vb and vc are 64 each, giving
        // (1,1,0).
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
