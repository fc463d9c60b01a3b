using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Track.ArtKits;

/// <summary>
/// A ready-made stretch of road with its three lanes of nodes. The manager snaps kits end to
/// start: the next kit's origin goes to <see cref="endPoint"/>, its entry row is linked behind
/// this kit's exit row.
/// </summary>
public sealed class ArtKit : Behaviour, IArtKitOwner
{
    /// <summary>The next kit's origin; a child of the kit so it moves with it.</summary>
    public Transform? endPoint;
    public Waypoint? startWaypoint;
    public Waypoint? endWaypoint;
    /// <summary>The kit joined behind this one; cleared when the kit is put away or moved, so the chain joins it afresh.</summary>
    public ArtKit? nextKit;
    public ArtKit? previousKit;
    public bool isInUse;
    public int index;

    protected override void Awake()
    {
        // Both rows are straight: the exit row meets the next entry row at the same place.
        for (var w = startWaypoint; w != null; w = w.nodeRight)
        {
            w.linear = true;
            w.SetArtKitOwner(this, true);
        }
        for (var w = endWaypoint; w != null; w = w.nodeRight)
        {
            w.linear = true;
            w.SetArtKitOwner(this, false);
        }
    }

    /// <summary>Places <paramref name="nextKit"/> at this kit's end and links its entry row behind this kit's exit row.</summary>
    public void ConnectKit(ArtKit nextKit)
    {
        if (endPoint != null)
        {
            var t = nextKit.transform;
            var at = endPoint.position;
            var facing = endPoint.rotation;
            if (t.position != at || t.rotation != facing)
            {
                // Nodes re-read their curves when they wake, so a kit still shown (a rival kept it
                // up) is put away before it moves; the manager shows it again in its new place.
                if (nextKit.gameObject.activeSelf) nextKit.Show(false);
                t.SetPositionAndRotation(at, facing);
                // Its old follower stays behind.
                nextKit.nextKit = null;
            }
        }
        nextKit.previousKit = this;
        this.nextKit = nextKit;
        var exit = endWaypoint;
        var entry = nextKit.startWaypoint;
        while (exit != null && entry != null)
        {
            exit.nodeForward = entry;
            entry.nodeBackward = exit;
            if (exit.nodeRight == null || entry.nodeRight == null) break;
            exit = exit.nodeRight;
            entry = entry.nodeRight;
        }
        // The rows either side of the join keep copies of each other's positions, and a kit coming
        // round the ring again was shown before it moved: every lane's rows re-read them now.
        for (entry = nextKit.startWaypoint; entry != null; entry = entry.nodeRight) entry.RegenerateList();
    }

    /// <summary>A car reached this kit's entry row (true), or the kit is being put away (false).</summary>
    public void SetEnabled(bool newState)
    {
        if (newState) ArtKitManager.instance?.UpdateTrack(index);
        Show(newState);
    }

    public void SetEnabledFromManager(bool newState)
    {
        nextKit = null;
        Show(newState);
    }

    private void Show(bool newState)
    {
        if (gameObject.activeSelf != newState) gameObject.SetActive(newState);
        isInUse = newState;
    }

    public void SetIndex(int newIndex) => index = newIndex;

    public void SetPreviousKit(ArtKit newKit) => previousKit = newKit;

    public bool IsInUse() => isInUse;
}
