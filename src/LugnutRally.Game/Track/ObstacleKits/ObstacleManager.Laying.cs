using System.Collections;
using System.Numerics;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Track;

namespace LugnutRally.Game.Track.ObstacleKits;

public sealed partial class ObstacleManager
{
    // One laying routine and handle for the race: a kit laid every few seconds allocates nothing for it.
    private KitLaying? laying;
    private Coroutine? layingHandle;

    private void LayNextKit(Waypoint from) => StartCoroutine((laying ??= new KitLaying(this)).From(from), ref layingHandle);

    /// <summary>
    /// Laying one kit, row by row, as a routine object that can be started again: the rows of the kit along the
    /// lane-1 curve from the starting node, skipping stretches marked free of obstacles, and waiting for road
    /// that is not built yet. Nothing is drawn or decided before its first step, as with any routine.
    /// </summary>
    private sealed class KitLaying(ObstacleManager m) : IEnumerator
    {
        private enum Step { Begin, Row, PastFreeRoad, OverNodeEnd, Lay, Done }

        private Step step = Step.Done;
        private Waypoint startingPoint = null!;
        private OKit? kit;
        private Waypoint s = null!;
        private Waypoint rowNode = null!;
        private Vector3 q, rowPos;
        private float t, rowT;
        private int i, rows;

        public object? Current => null;

        public KitLaying From(Waypoint from)
        {
            startingPoint = from;
            step = Step.Begin;
            return this;
        }

        public void Reset() => step = Step.Begin;

        /// <summary>Runs to the next frame the laying waits for; false once the kit is laid (or the race is over).</summary>
        public bool MoveNext()
        {
            while (true)
                switch (step)
                {
                    case Step.Begin:
                        Begin();
                        step = Step.Row;
                        break;
                    case Step.Row:
                        if (i >= rows)
                        {
                            m.lastUsedWaypoint = s;
                            if (s == null) Log.Error("Ran out of track for the kit");
                            m.isBusy = false;
                            step = Step.Done;
                            return false;
                        }
                        // Stopped where it is: the manager stays busy, so nothing more is laid.
                        if (TrackLeader.current is { Finished: true })
                        {
                            step = Step.Done;
                            return false;
                        }
                        AimRow(m.distanceMultiplier * kit!.distancesBetweenElements[i]);
                        step = Step.PastFreeRoad;
                        break;
                    case Step.PastFreeRoad:
                        if (!s.noObstacles)
                        {
                            step = Step.OverNodeEnd;
                            break;
                        }
                        // A frame for each node passed, and frames until the road ahead is built.
                        if (s.nodeForward != null) s = s.nodeForward;
                        return true;
                    case Step.OverNodeEnd:
                        if (rowT > 1f)
                        {
                            if (s.nodeForward == null) return true;
                            s = s.nodeForward;
                            t -= 1f;
                            AimRow(kit!.distancesBetweenElements[i]);
                        }
                        step = Step.Lay;
                        break;
                    case Step.Lay:
                        LayRow();
                        i++;
                        step = Step.Row;
                        if (m.lowPriority) return true;
                        break;
                    default:
                        return false;
                }
        }

        private void AimRow(float distance)
        {
            var sp = s.NextSplinePos(q, t, distance);
            rowPos = sp.position;
            rowT = sp.lerpValue;
            rowNode = s;
        }

        private void Begin()
        {
            m.isBusy = true;
            kit = m.testKit != null ? m.testKit : m.ChooseNewKit();
            m.currentKit = kit;
            if (Global.CurrentLevelInfo.gameMode == GameMode.Endless) m.distanceMultiplier = EndlessSpacing(m.levelSpacing, m.kitsSpawned);
            s = startingPoint;
            t = 0f;
            q = s.pos;
            // A kit laid where the last one ended carries on from its last row. Starting over at the node
            // (its cached point lies up to a node and a half past it) would put the first rows back among
            // the last kit's, two patterns on top of each other.
            if (m.hasLastRow && startingPoint == m.lastUsedWaypoint)
            {
                q = m.lastRowPosition;
                t = m.lastRowNode == startingPoint ? m.lastRowT : 0f;
            }
            // An empty list entry (a kit that could not be found) or a malformed kit lays nothing.
            rows = kit != null && kit.IsComplete() ? kit.Rows : 0;
            i = 0;
        }

        private void LayRow()
        {
            var k = kit!;
            q = rowPos;
            m.splinePos.SetSplinePosition(rowPos, rowT);
            if (k.lane1[i] != OKitItem.None)
                m.SpawnItem(q + Vector3.UnitY * SpawnLift, k.lane1[i], s, rowT, k.lane1Height[i]);
            if (k.lane2[i] != OKitItem.None)
                m.SpawnInLane(k.lane2[i], rowNode.nodeRight, s.nodeRight, rowT, k.lane2Height[i]);
            if (k.lane3[i] != OKitItem.None)
                m.SpawnInLane(k.lane3[i], rowNode.nodeRight?.nodeRight, s.nodeRight?.nodeRight, rowT, k.lane3Height[i]);
            t = rowT;
            m.lastRowPosition = q;
            m.lastRowT = rowT;
            m.lastRowNode = rowNode;
            m.hasLastRow = true;
        }
    }
}
