using System.Numerics;

namespace LugnutRally.Game.Track;

/// <summary>What the track builders need of the car they build ahead of.</summary>
public interface ITrackLeader
{
    Vector3 Position { get; }
    /// <summary>The lane-graph node the car last passed.</summary>
    Waypoint? Node { get; }
    bool Finished { get; }
}

/// <summary>
/// The handle the track builders follow: the race hands them its player's car here, so the track
/// never reaches into the race for it. Null before a race has a player car.
/// </summary>
public static class TrackLeader
{
    public static ITrackLeader? current;

    public static void ResetForTests() => current = null;
}
