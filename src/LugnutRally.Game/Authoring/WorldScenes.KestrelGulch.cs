using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.Track;

namespace LugnutRally.Game.Authoring;

public static partial class WorldScenes
{
    public const string KestrelGulchName = "Kestrel_Gulch";

    /// <summary>
    /// The circuit: Kestrel Gulch kits laid end to start round a closed rectangle (two 45° curves
    /// a corner; opposite sides of equal length), so the last exit row meets the first entry row.
    /// </summary>
    public static readonly KitShape[] KestrelCircuit =
    [
        KitShape.Start, KitShape.Hills, KitShape.CurveRight, KitShape.CurveRight,
        KitShape.Split, KitShape.CurveRight, KitShape.CurveRight,
        KitShape.Straight, KitShape.Hills, KitShape.CurveRight, KitShape.CurveRight,
        KitShape.Straight, KitShape.CurveRight, KitShape.CurveRight,
    ];

    /// <summary>Row of the first piece that holds the start slots; the two rows behind it hold the rest of the grid.</summary>
    public const int CircuitStartRow = 2;

    private static void BuildKestrelGulch()
    {
        RaceSceneTemplates.Register();
        var theme = ArtKitsThemes.KestrelGulch;
        theme.sky(RenderSettings.Current);
        new GameObject("WorldSky").AddComponent<WorldSky>();

        // The registry gathers its start nodes when it wakes, so everything under it is linked first.
        var masterGo = new GameObject("WaypointMaster");
        masterGo.SetActive(false);
        masterGo.AddComponent<WaypointMaster>();
        BuildCircuit(masterGo.transform, theme, KestrelCircuit);
        masterGo.SetActive(true);

        AddRaceController(KestrelGulchName);
    }

    /// <summary>Lays <paramref name="pieces"/> end to start under <paramref name="parent"/> and closes the lanes into a loop.</summary>
    public static Waypoint[][][] BuildCircuit(Transform parent, WorldTheme theme, KitShape[] pieces)
    {
        var all = new Waypoint[pieces.Length][][];
        Vector3 at = Vector3.Zero;
        Quaternion facing = Quaternion.Identity;
        for (int k = 0; k < pieces.Length; k++)
        {
            var piece = ArtKitsBuilder.Build(theme.prefix + "_Circuit_" + k.ToString("00") + "_" + pieces[k], pieces[k], theme,
                template: false, asArtKit: false, out var rows, parent, seed: 101 + k);
            piece.transform.SetPositionAndRotation(at, facing);
            var end = piece.transform.Find("EndPoint")!;
            at = end.position;
            facing = end.rotation;
            all[k] = rows;
        }
        for (int k = 0; k < pieces.Length; k++)
        {
            var exit = all[k][^1];
            var entry = all[(k + 1) % pieces.Length][0];
            for (int l = 0; l < exit.Length; l++)
            {
                exit[l].linear = entry[l].linear = true;
                exit[l].nodeForward = entry[l];
                entry[l].nodeBackward = exit[l];
            }
        }
        foreach (var w in all[0][CircuitStartRow]) w.startNode = true;
        return all;
    }
}
