using System.Numerics;

namespace LugnutRally.Game.Track;

/// <summary>A point on a node's curve with its curve parameter. Nodes hand out one reused instance each.</summary>
public sealed class SplinePosition
{
    public Vector3 position;
    public float lerpValue;

    public SplinePosition() { }

    public SplinePosition(Vector3 position, float lerpValue)
    {
        this.position = position;
        this.lerpValue = lerpValue;
    }

    public void SetSplinePosition(Vector3 newPosition, float newLerpValue)
    {
        position = newPosition;
        lerpValue = newLerpValue;
    }
}

/// <summary>What a node's art kit offers the lane graph: being switched on when a car reaches it.</summary>
public interface IArtKitOwner
{
    void SetEnabled(bool newState);
}
