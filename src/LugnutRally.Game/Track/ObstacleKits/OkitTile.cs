using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Track.ObstacleKits;

/// <summary>Kit authoring aid: one previewed cell. It has no place in a running race and removes itself.</summary>
public sealed class OkitTile : Behaviour
{
    public int lane = 1;
    public int index;
    public GameObject? attachedObj;

    public void Set(int newLane, int newIndex)
    {
        lane = newLane;
        index = newIndex;
    }

    protected override void Awake() => DestroyImmediate(gameObject);

    protected override void OnDestroy()
    {
        if (attachedObj != null) DestroyImmediate(attachedObj);
    }
}
