using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Track.ObstacleKits;

/// <summary>
/// An obstacle kit: rows across the three lanes. Row i of every array belongs together; the kit is
/// as long as <see cref="lane1"/>, and every other array holds at least that many entries.
/// </summary>
public sealed class OKit : Behaviour
{
    /// <summary>Squared distance from the previous row (it is compared with a squared length).</summary>
    public float[] distancesBetweenElements = [];
    public OKitItem[] lane1 = [];
    public OKitItem[] lane2 = [];
    public OKitItem[] lane3 = [];
    public float[] lane1Height = [];
    public float[] lane2Height = [];
    public float[] lane3Height = [];

    public int Rows => lane1?.Length ?? 0;

    /// <summary>True when every array is at least as long as lane 1 (what laying relies on).</summary>
    public bool IsComplete()
    {
        int n = Rows;
        return distancesBetweenElements != null && distancesBetweenElements.Length >= n
            && lane2 != null && lane2.Length >= n && lane3 != null && lane3.Length >= n
            && lane1Height != null && lane1Height.Length >= n
            && lane2Height != null && lane2Height.Length >= n
            && lane3Height != null && lane3Height.Length >= n;
    }

    public void SetKitData(OKitData kit)
    {
        distancesBetweenElements = kit.distancesBetweenElements;
        lane1 = kit.lane1;
        lane2 = kit.lane2;
        lane3 = kit.lane3;
        lane1Height = kit.lane1Height;
        lane2Height = kit.lane2Height;
        lane3Height = kit.lane3Height;
    }
}

/// <summary>The kit file's record: the seven arrays of a kit, by the same names.</summary>
public sealed class OKitData
{
    public float[] distancesBetweenElements = [];
    public OKitItem[] lane1 = [];
    public OKitItem[] lane2 = [];
    public OKitItem[] lane3 = [];
    public float[] lane1Height = [];
    public float[] lane2Height = [];
    public float[] lane3Height = [];

    public static OKitData GetKitData(OKit kit) => new()
    {
        distancesBetweenElements = kit.distancesBetweenElements,
        lane1 = kit.lane1,
        lane2 = kit.lane2,
        lane3 = kit.lane3,
        lane1Height = kit.lane1Height,
        lane2Height = kit.lane2Height,
        lane3Height = kit.lane3Height,
    };
}
