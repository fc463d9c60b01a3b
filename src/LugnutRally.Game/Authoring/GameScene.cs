using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Scenes;
using LugnutRally.Game.Race;

namespace LugnutRally.Game.Authoring;

/// <summary>The race scene "Game": the laid-out loop, the sun and the race controller with the ten cars.</summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build(Scene scene)
    {
        RaceSceneTemplates.Register();
        var sky = RenderSettings.Current;
        sky.sunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        sky.sunColor = new Vector3(1f, 0.95f, 0.85f);
        sky.sunIntensity = 1.1f;
        sky.ambientColor = new Vector3(0.45f, 0.48f, 0.55f);
        sky.fog = true;
        sky.fogStart = 120f;
        sky.fogEnd = 420f;

        // Nodes and controller wake only once everything under them is linked and tuned.
        var track = new GameObject("Track");
        track.SetActive(false);
        GameTrack.Build(track.transform);
        track.SetActive(true);

        WorldScenes.AddRaceController(Name, followDebugLevel: false);
    }
}
