using System.Numerics;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The built-in end-of-race shot "EndRace_CamAnim1": made a child of the finished car (unscaled,
/// facing its way), it swings from behind the car round to its nose and holds there while the
/// car rolls to a stop.
/// </summary>
public static class EndRaceCamera
{
    public const string Path = Car.EndShotPath;

    private static GameObject? template;

    /// <summary>Registers the shot (again, after a resources reset).</summary>
    public static void Register()
    {
        if (Resources.Load<GameObject>(Path) == null) Resources.Register(Path, template ??= Build());
    }

    private static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Path);
        var camGo = new GameObject("EndCam", root.transform) { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.depth = 1f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1500f;
        camGo.AddComponent<SkyboxTrigger>();
        var move = root.AddComponent<IntroCameraMove>();
        move.cameraNode = camGo.transform;
        move.cam = cam;
        move.keys =
        [
            new IntroKey(0f, new Vector3(0f, 4.8f, -11f), new Vector3(0f, 1f, 4f), 55f),
            new IntroKey(1.2f, new Vector3(-8.5f, 3f, -3f), new Vector3(0f, 0.9f, 1f), 50f),
            new IntroKey(2.6f, new Vector3(-6f, 2.2f, 9f), new Vector3(0f, 0.8f, 0f), 46f),
            new IntroKey(4f, new Vector3(3.5f, 1.9f, 11.5f), new Vector3(0f, 0.9f, 0f), 44f),
        ];
        return root;
    }
}
