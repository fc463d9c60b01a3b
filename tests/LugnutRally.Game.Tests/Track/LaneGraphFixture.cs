/*
 * Builds a grid of linked waypoints in a new runtime and scene, for tests that need lanes without
 * a real track. Nodes are made in a first pass and linked in a second, since neighbours must exist
 * before a node can point to them. The root becomes active only when all the links are set.
 */
using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Track;

namespace LugnutRally.Game.Tests.Track;

/// <summary>Small hand-made lane graphs: straight lanes along +Z with nodes every 10 units.</summary>
internal static class LaneGraphFixture
{
    /// <summary>Lanes of <paramref name="length"/> nodes, lane 1 at x = −4; closed when <paramref name="loop"/>.</summary>
    public static (WaypointMaster master, Waypoint[][] lanes) Build(int lanes, int length, bool loop, int startIndex = 2, string scene = "LaneTest")
    {
        var rt = Runtime.StartNew();
        rt.Scenes.Register(scene, _ => { });
        rt.Scenes.LoadImmediately(scene);
        var root = new GameObject("Track");
        root.SetActive(false);
        var master = root.AddComponent<WaypointMaster>();
        var graph = new Waypoint[lanes][];
        for (int l = 0; l < lanes; l++)
        {
            graph[l] = new Waypoint[length];
            for (int i = 0; i < length; i++)
            {
                var go = new GameObject("N" + l + "_" + i, root.transform);
                // Here l counts from 0, so three lanes lie at x = -4, 0 and 4.
                go.transform.position = new Vector3((l - 1) * 4f, 0f, i * 10f);
                var w = go.AddComponent<Waypoint>();
                w.lane = l + 1;
                w.index = i;
                w.startNode = i == startIndex;
                graph[l][i] = w;
            }
        }
        for (int l = 0; l < lanes; l++)
            for (int i = 0; i < length; i++)
            {
                var w = graph[l][i];
                // In a loop of five, node 4 leads on to node 0, and node 0 back to node 4. An open
                // lane has null at both ends.
                w.nodeForward = i + 1 < length ? graph[l][i + 1] : loop ? graph[l][0] : null;
                w.nodeBackward = i > 0 ? graph[l][i - 1] : loop ? graph[l][length - 1] : null;
                w.nodeLeft = l > 0 ? graph[l - 1][i] : null;
                w.nodeRight = l < lanes - 1 ? graph[l + 1][i] : null;
            }
        root.SetActive(true);
        return (master, graph);
    }
}
