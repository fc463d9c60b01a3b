using LugnutRally.Engine.Content;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Track.ArtKits;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The art kit templates of the three worlds and the levels' art kit sets. Kits are registered at
/// "Prefabs/ArtKits/" + name; the content files "&lt;World&gt;/ArtKits/&lt;name&gt;.prefab" point at them.
/// A level's kit-set object ("OkitSets/Level_" + index) carries its ArtKitSet next to
/// the obstacle kit set: both sides fetch it through <see cref="KitSetObject"/>.
/// </summary>
public static class ArtKitsCatalog
{
    public const string KitPrefix = "Prefabs/ArtKits/";
    public const string SetPrefix = "OkitSets/";
    public const string EndlessSetName = "Level_Endless";
    /// <summary>Endless sets of the other two worlds, set on their scenes (the level table's endless set is Varnby's).</summary>
    public const string KestrelEndlessSetName = "KGL_Endless";
    public const string CinderEndlessSetName = "CDS_Endless";
    public const int LevelCount = 34;
    /// <summary>The levels whose objective is drift zones tapped: their kit sets lay the most drift sections.</summary>
    public static readonly int[] DriftLevels = [5, 15, 27];
    /// <summary>The levels whose objective is traffic dodged: no drift section there.</summary>
    public static readonly int[] DodgeLevels = [4, 16, 25];

    private static readonly KitShape[] DriftOrder =
        [KitShape.Straight, KitShape.Drift, KitShape.CurveLeft, KitShape.Hills, KitShape.Drift, KitShape.Split, KitShape.CurveRight, KitShape.Drift, KitShape.Drop, KitShape.Straight];

    public static readonly KitShape[] Shapes =
        [KitShape.Start, KitShape.Straight, KitShape.CurveLeft, KitShape.CurveRight, KitShape.Hills, KitShape.Split, KitShape.Drop, KitShape.Jump, KitShape.Drift];

    private static readonly Dictionary<string, GameObject> kits = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> setObjects = new(StringComparer.Ordinal);

    public static string KitName(WorldTheme theme, KitShape shape) => theme.prefix + "_" + shape + "_01";

    /// <summary>The world of a level index: Varnby Flats 0-11, Kestrel Gulch 12-22, Cinder Strand 23-33.</summary>
    public static WorldTheme WorldOf(int levelIndex) =>
        levelIndex >= 23 ? ArtKitsThemes.CinderStrand : levelIndex >= 12 ? ArtKitsThemes.KestrelGulch : ArtKitsThemes.VarnbyFlats;

    /// <summary>Builds (once) and registers every kit template and set. Safe to call from every scene builder.</summary>
    public static void Register()
    {
        foreach (var theme in ArtKitsThemes.All)
            foreach (var shape in Shapes) Kit(theme, shape);
        for (int i = 0; i < LevelCount; i++) FillSet(KitSetObject("Level_" + i), WorldOf(i), i);
        FillSet(KitSetObject(EndlessSetName), ArtKitsThemes.VarnbyFlats, -1);
        FillSet(KitSetObject(KestrelEndlessSetName), ArtKitsThemes.KestrelGulch, -1);
        FillSet(KitSetObject(CinderEndlessSetName), ArtKitsThemes.CinderStrand, -1);
    }

    public static GameObject Kit(WorldTheme theme, KitShape shape)
    {
        string name = KitName(theme, shape);
        if (!kits.TryGetValue(name, out var template))
            kits[name] = template = ArtKitsBuilder.Build(name, shape, theme, template: true, asArtKit: true);
        Resources.Register(KitPrefix + name, template);
        return template;
    }

    /// <summary>The kit-set object of <paramref name="name"/> ("Level_3"), made and registered on first use.</summary>
    public static GameObject KitSetObject(string name)
    {
        string path = SetPrefix + name;
        if (Resources.Load<GameObject>(path) is { } registered) return registered;
        if (!setObjects.TryGetValue(name, out var go)) setObjects[name] = go = GameObject.CreateTemplate(name);
        Resources.Register(path, go);
        return go;
    }

    public static ArtKitSet? SetOf(string name) => KitSetObject(name).GetComponent<ArtKitSet>();

    private static void FillSet(GameObject setObject, WorldTheme theme, int levelIndex)
    {
        var set = setObject.GetComponent<ArtKitSet>() ?? setObject.AddComponent<ArtKitSet>();
        KitShape[] generic = levelIndex switch
        {
            // The first races stay gentle: no split lanes, drops or set pieces.
            0 => [KitShape.Straight, KitShape.Straight, KitShape.CurveLeft, KitShape.CurveRight, KitShape.Hills],
            1 => [KitShape.Straight, KitShape.CurveLeft, KitShape.CurveRight, KitShape.Hills, KitShape.Split],
            2 => [KitShape.Straight, KitShape.Straight, KitShape.CurveLeft, KitShape.CurveRight, KitShape.Hills, KitShape.Split, KitShape.Drop],
            // Traffic needs lanes to swerve in; a sliding car has none.
            _ when DodgeLevels.Contains(levelIndex) => [KitShape.Straight, KitShape.Straight, KitShape.CurveLeft, KitShape.CurveRight, KitShape.Hills, KitShape.Split, KitShape.Drop],
            // Elsewhere one kit in fifteen, so the slide is no stranger when a drift level asks for it
            // and the other objectives keep their road.
            _ => [KitShape.Straight, KitShape.Straight, KitShape.CurveLeft, KitShape.CurveRight, KitShape.Hills, KitShape.Split, KitShape.Drop,
                  KitShape.Straight, KitShape.Straight, KitShape.CurveLeft, KitShape.CurveRight, KitShape.Hills, KitShape.Split, KitShape.Drop, KitShape.Drift],
        };
        KitShape[] oneShot = levelIndex is 0 or 1 ? [] : [KitShape.Jump];
        Fill(theme, [KitShape.Start], out set.startBufferKits, out set.startBufferKitsPaths, out set.startBufferKitsBundles);
        Fill(theme, oneShot, out set.oneShotKits, out set.oneShotKitsPaths, out set.oneShotKitsBundles);
        Fill(theme, generic, out set.genericKits, out set.genericKitsPaths, out set.genericKitsBundles);
        // The drift levels lay their road in a fixed order, three drift sections in ten kits: the
        // track's ring holds about twenty kits, and drawn at random their count (and so the
        // objective's reach) swung threefold from race to race.
        set.useExplicitOrder = DriftLevels.Contains(levelIndex);
        Fill(theme, set.useExplicitOrder ? DriftOrder : [], out set.explicitKits, out set.explicitKitsPaths, out set.explicitBundles);
    }

    private static void Fill(WorldTheme theme, KitShape[] shapes, out GameObject?[] list, out string[] paths, out string[] bundles)
    {
        list = new GameObject?[shapes.Length];
        paths = new string[shapes.Length];
        bundles = new string[shapes.Length];
        for (int i = 0; i < shapes.Length; i++)
        {
            list[i] = Kit(theme, shapes[i]);
            paths[i] = theme.KitPath(KitName(theme, shapes[i]));
            bundles[i] = theme.bundle;
        }
    }
}
