using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Track.ArtKits;

/// <summary>
/// A level's art kits, on the level's kit-set object next to its obstacle kit set. Each list has
/// parallel asset paths and bundle names: the kits are looked up through the content service so
/// a bundle can replace them.
/// </summary>
public sealed class ArtKitSet : Behaviour
{
    public GameObject?[] startBufferKits = [];
    public string[] startBufferKitsPaths = [];
    public string[] startBufferKitsBundles = [];
    public GameObject?[] oneShotKits = [];
    public string[] oneShotKitsPaths = [];
    public string[] oneShotKitsBundles = [];
    public GameObject?[] genericKits = [];
    public string[] genericKitsPaths = [];
    public string[] genericKitsBundles = [];
    public GameObject?[] explicitKits = [];
    public string[] explicitKitsPaths = [];
    public string[] explicitBundles = [];
    public bool useExplicitOrder;
}
