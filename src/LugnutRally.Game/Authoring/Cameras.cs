using System.Numerics;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The race cameras: the chase rig "Camera_Master" with its moves, and the two pre-race
/// shots the player's car plays around the start grid.
/// </summary>
public static class CameraTemplates
{
    public const string ChaseCamPath = "Camera_Master";
    public const string IntroPath = "PreRace_CamAnim1";
    public const string BossIntroPath = "PreRace_BossIntroCam";

    /// <summary>
    /// The car scales the intro shot so that its world scale vector is 60 long; keys are
    /// written in metres around the car and divided by this so they land where written.
    /// </summary>
    public static readonly float IntroScale = 60f / MathF.Sqrt(3f);

    /// <summary>Where the camera rides behind the car when nothing else is going on.</summary>
    public static readonly Vector3 FollowPosition = new(0f, 5.5f, -12f);
    public static readonly Vector3 FollowEuler = new(14f, 0f, 0f);

    private static GameObject? chaseTemplate, introTemplate, bossIntroTemplate;

    /// <summary>Registers the three built-in resources (again, after a resource reset).</summary>
    public static void Register()
    {
        Resources.Register(ChaseCamPath, chaseTemplate ??= BuildChaseCam());
        Resources.Register(IntroPath, introTemplate ??= BuildIntro());
        Resources.Register(BossIntroPath, bossIntroTemplate ??= BuildBossIntro());
    }

    // ---- the chase camera ----

    private static GameObject BuildChaseCam()
    {
        var root = GameObject.CreateTemplate(ChaseCamPath);
        var camGo = new GameObject("Camera", root.transform) { tag = "MainCamera" };
        camGo.transform.SetLocalPositionAndRotation(FollowPosition, MathUtil.Euler(FollowEuler));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1500f;

        var lines = BuildSpeedLines(camGo.transform);

        var moves = root.AddComponent<CameraMoves>();
        moves.target = camGo.transform;
        foreach (var m in ChaseMoves()) moves.Add(m);

        var chase = root.AddComponent<ChaseCam>();
        chase.cam = cam;
        chase.camAnim = moves;
        chase.speedLinesObject = lines;
        chase.cameraFOVCurve = new FloatCurve((0f, 55f), (0.5f, 58f), (1f, 66f), (1.3f, 78f), (1.8f, 90f));
        return root;
    }

    private static GameObject BuildSpeedLines(Transform camera)
    {
        var go = new GameObject("SpeedLines", camera);
        go.transform.localPosition = new Vector3(0f, 0f, 2f);
        var b = new MeshBuilder();
        var white = Material.Rgb(1f, 1f, 1f, 1f);
        // Thin streaks along the edges of the view, leaving the middle clear for the road.
        for (int i = 0; i < 14; i++)
        {
            float a = i / 14f * MathF.Tau + 0.2f;
            float r = 1.6f + (i % 3) * 0.35f;
            var at = new Vector3(MathF.Cos(a) * r * 1.2f, MathF.Sin(a) * r, 3f + (i % 4) * 1.5f);
            b.Box(at, new Vector3(0.015f, 0.015f, 2.5f + (i % 2)), white);
        }
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = b.Build("SpeedLines");
        mr.material = new Material("Unlit/Transparent", "SpeedLines") { color = Material.Rgb(1f, 1f, 1f, 0.35f) };
        mr.castShadows = false;
        go.SetActive(false);
        return go;
    }

    private static CameraKey K(float t, float x, float y, float z, float pitch = 14f, float yaw = 0f, float roll = 0f) =>
        new(t, new Vector3(x, y, z), new Vector3(pitch, yaw, roll));

    /// <summary>Each manoeuvre's move, under the rig (which sits on the car and faces its way).</summary>
    public static IEnumerable<CameraMove> ChaseMoves()
    {
        var f = FollowPosition;
        float p = FollowEuler.X;
        CameraKey Follow(float t) => K(t, f.X, f.Y, f.Z, p);

        yield return new CameraMove("Default", [Follow(0f)], loop: true, blendIn: 0.5f);
        // Rev gauge: low by the rear wheel; the start then sweeps back behind the car.
        yield return new CameraMove("Rev", [K(0f, 3.2f, 1.6f, -6.5f, 6f, -18f), K(2f, 2.8f, 1.5f, -6f, 6f, -16f)], blendIn: 0.6f);
        yield return new CameraMove("FinishMinigame", [K(0f, 2f, 3f, -9f, 10f, -8f), Follow(0.9f)], next: "Default", blendIn: 0.3f);
        yield return new CameraMove("Dragrace", [K(0f, -2.5f, 2.4f, -8.5f, 8f, 10f), K(1.2f, -1f, 4f, -11f, 12f, 4f), Follow(2f)], next: "Default", blendIn: 0.3f);
        // Lane changes: the camera lags the car sideways and leans into the turn.
        yield return new CameraMove("LaneChangeLeft", [Follow(0f), K(0.18f, f.X + 1.1f, f.Y, f.Z, p, -3f, 2.5f), Follow(0.5f)], next: "Default", blendIn: 0.08f);
        yield return new CameraMove("LaneChangeRight", [Follow(0f), K(0.18f, f.X - 1.1f, f.Y, f.Z, p, 3f, -2.5f), Follow(0.5f)], next: "Default", blendIn: 0.08f);
        // Boosted jump: pull up and back to show the flight, then settle.
        yield return new CameraMove("Jump", [Follow(0f), K(0.5f, 0f, 8f, -16f, 20f), K(1.1f, 0f, 7f, -14f, 17f), Follow(1.7f)], next: "Default", blendIn: 0.1f);
        yield return new CameraMove("Brake", [Follow(0f), K(0.15f, 0f, 4.4f, -9.5f, 11f), Follow(0.7f)], next: "Default", blendIn: 0.05f);
        // Failure: rise away from the wreck and hold.
        yield return new CameraMove("EORFail", [Follow(0f), K(2.5f, 4f, 12f, -20f, 28f, -10f)], blendIn: 0.2f);
        // Invincible: a restless wobble until the next move.
        yield return new CameraMove("Shake", [Follow(0f), K(0.1f, 0.15f, f.Y + 0.1f, f.Z, p, 0f, 0.8f), K(0.2f, -0.15f, f.Y - 0.1f, f.Z, p, 0f, -0.8f), Follow(0.3f)], loop: true, blendIn: 0.1f);
        // Drifts: swing out to the side the car slides from, low, level or high.
        (string name, float y, float pitch)[] heights = [("Low", 2.8f, 6f), ("Mid", 4.8f, 12f), ("High", 7.5f, 22f)];
        foreach (var (h, y, pitch) in heights)
        {
            yield return new CameraMove("DriftLeft" + h, [K(0.6f, 4f, y, -10.5f, pitch, -16f)], loop: true, blendIn: 0.6f);
            yield return new CameraMove("DriftRight" + h, [K(0.6f, -4f, y, -10.5f, pitch, 16f)], loop: true, blendIn: 0.6f);
        }
    }

    // ---- the pre-race shots ----

    private static IntroKey I(float t, Vector3 pos, Vector3 look, float fov, float rival = 0f) =>
        new(t, pos / IntroScale, look / IntroScale, fov, rival);

    private static GameObject BuildIntro() => BuildIntroShot(IntroPath, frameRival: false,
    [
        // Nose to tail: in front of the car, across its face, down its flank, and behind it
        // close to where the chase camera takes over.
        I(0f, new(7f, 1.2f, 10f), new(0f, 0.8f, 0f), 42f),
        I(1.5f, new(-5.5f, 1.4f, 6f), new(0f, 0.9f, 0.5f), 40f),
        I(2.8f, new(-4f, 2.2f, -4.5f), new(0f, 1f, 2f), 48f),
        I(3.95f, new(0f, 4.2f, -9f), new(0f, 1.4f, 6f), 55f),
    ]);

    private static GameObject BuildBossIntro() => BuildIntroShot(BossIntroPath, frameRival: true,
    [
        // Face the player, turn to the rival and hold on it, then settle behind the player.
        I(0f, new(0f, 1.5f, 13f), new(0f, 0.9f, 0f), 40f),
        I(1.4f, new(5f, 2.4f, 7f), new(0f, 1f, 0f), 38f, 0.2f),
        I(2.4f, new(5f, 2.6f, 6f), new(0f, 1f, 0f), 34f, 1f),
        I(3.8f, new(3f, 2.8f, -3f), new(0f, 1f, 4f), 44f, 1f),
        I(5.25f, new(0f, 4.2f, -9f), new(0f, 1.4f, 6f), 55f, 0f),
    ]);

    private static GameObject BuildIntroShot(string path, bool frameRival, IntroKey[] keys)
    {
        var root = GameObject.CreateTemplate(path);
        var camGo = new GameObject("IntroCam", root.transform) { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = keys[0].fieldOfView;
        cam.depth = 1f;
        cam.farClipPlane = 1500f;
        camGo.AddComponent<SkyboxTrigger>();
        var move = root.AddComponent<IntroCameraMove>();
        move.cameraNode = camGo.transform;
        move.cam = cam;
        move.keys = keys;
        move.frameRival = frameRival;
        return root;
    }
}
