using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Track.ArtKits;

public enum PropType { Foliage = 0, Decoration = 1, ImportantProp = 2 }

public enum Importance { Default = 0, Critical = 1, High = 2, Medium = 3, Low = 4 }

/// <summary>Scenery authoring data kept on kits; nothing reads it while racing.</summary>
public sealed class PropMaster : Behaviour
{
    public GameObject? propPrefab;
    public int layerMask;
    public float scaleVariation;
    public bool randomYRotation;
    public bool forceLowQuality;
}

/// <summary>Scenery authoring data of one prop; nothing reads it while racing.</summary>
public sealed class Prop : Behaviour
{
    public PropType propType;
    public Importance propImportance;
}
