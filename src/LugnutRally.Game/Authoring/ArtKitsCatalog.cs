using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.DesignData;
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

    /// <summary>The drift levels' road, in order: three drift sections in ten kits.</summary>
    private static readonly KitShape[] DriftOrder =
        [KitShape.Straight, KitShape.Drift, KitShape.CurveLeft, KitShape.Hills, KitShape.Drift, KitShape.Split, KitShape.CurveRight, KitShape.Drift, KitShape.Drop, KitShape.Straight];

    /// <summary>
    /// The second race's road: its drift prompt needs a slide it is sure to meet, once the boost
    /// lessons are behind (a lesson's prompt up at the drift gate stacks two prompts), and only one in
    /// twenty-four kits (about one every half minute) so the rest of the race stays a splits race.
    /// </summary>
    private static readonly KitShape[] DriftLessonOrder =
        [KitShape.Straight, KitShape.Straight, KitShape.Hills, KitShape.Split, KitShape.CurveLeft, KitShape.CurveRight, KitShape.Drift, KitShape.Hills,
         KitShape.Split, KitShape.CurveLeft, KitShape.Straight, KitShape.CurveRight, KitShape.Straight, KitShape.Hills, KitShape.CurveRight, KitShape.Split,
         KitShape.CurveLeft, KitShape.Straight, KitShape.Hills, KitShape.CurveRight, KitShape.Split, KitShape.Straight, KitShape.CurveLeft, KitShape.Hills];

    public static readonly KitShape[] Shapes =
        [KitShape.Start, KitShape.Straight, KitShape.CurveLeft, KitShape.CurveRight, KitShape.Hills, KitShape.Split, KitShape.Drop, KitShape.Jump, KitShape.Drift];

    private static readonly Dictionary<string, GameObject> kits = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> setObjects = new(StringComparer.Ordinal);

    public static string KitName(WorldTheme theme, KitShape shape) => theme.prefix + "_" + shape + "_01";

    /// <summary>The world a level row names (its "World" cell), or null for a world there is none of.</summary>
    public static WorldTheme? WorldNamed(string name) => Array.Find(ArtKitsThemes.All, t => t.name == name);

    /// <summary>Builds (once) and registers every kit template and set. Safe to call from every scene builder.</summary>
    public static void Register()
    {
        foreach (var theme in ArtKitsThemes.All)
            foreach (var shape in Shapes) Kit(theme, shape);
        List<string> levels = LevelContent.BuiltInLevelNames();
        Dictionary<string, LevelKits> rows = LevelContent.BuiltInKits();
        for (int i = 0; i < levels.Count; i++)
        {
            if (!rows.TryGetValue(levels[i], out LevelKits? row)) continue; // the kit sets say so once
            if (WorldNamed(row.world) is not { } world)
            {
                Log.Error("Level '" + levels[i] + "': no world named '" + row.world + "' in " + LevelContent.KitsPath);
                continue;
            }
            FillSet(KitSetObject("Level_" + i), world, row.artKits);
        }
        FillSet(KitSetObject(EndlessSetName), ArtKitsThemes.VarnbyFlats, ArtKitMix.Full);
        FillSet(KitSetObject(KestrelEndlessSetName), ArtKitsThemes.KestrelGulch, ArtKitMix.Full);
        FillSet(KitSetObject(CinderEndlessSetName), ArtKitsThemes.CinderStrand, ArtKitMix.Full);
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

    private static void FillSet(GameObject setObject, WorldTheme theme, ArtKitMix mix)
    {
        var set = setObject.GetComponent<ArtKitSet>() ?? setObject.AddComponent<ArtKitSet>();
        KitShape[] generic = mix switch
        {
            // The first races stay gentle: no split lanes, drops or set pieces.
            ArtKitMix.Gentle => [KitShape.Straight, KitShape.Straight, KitShape.CurveLeft, KitShape.CurveRight, KitShape.Hills],
            ArtKitMix.Splits or ArtKitMix.SplitsDrift => [KitShape.Straight, KitShape.CurveLeft, KitShape.CurveRight, KitShape.Hills, KitShape.Split],
            // Traffic needs lanes to swerve in; a sliding car has none.
            ArtKitMix.NoDrifts => [KitShape.Straight, KitShape.Straight, KitShape.CurveLeft, KitShape.CurveRight, KitShape.Hills, KitShape.Split, KitShape.Drop],
            // Elsewhere a drift section one kit in fifteen, so the slide is no stranger when a drift
            // level asks for it and the other objectives keep their road.
            _ => [KitShape.Straight, KitShape.Straight, KitShape.CurveLeft, KitShape.CurveRight, KitShape.Hills, KitShape.Split, KitShape.Drop,
                  KitShape.Straight, KitShape.Straight, KitShape.CurveLeft, KitShape.CurveRight, KitShape.Hills, KitShape.Split, KitShape.Drop, KitShape.Drift],
        };
        KitShape[] oneShot = mix is ArtKitMix.Full or ArtKitMix.NoDrifts or ArtKitMix.Drifts ? [KitShape.Jump] : [];
        Fill(theme, [KitShape.Start], out set.startBufferKits, out set.startBufferKitsPaths, out set.startBufferKitsBundles);
        Fill(theme, oneShot, out set.oneShotKits, out set.oneShotKitsPaths, out set.oneShotKitsBundles);
        Fill(theme, generic, out set.genericKits, out set.genericKitsPaths, out set.genericKitsBundles);
        // The drift levels lay their road in a fixed order, three drift sections in ten kits: the
        // track's ring holds about twenty kits, and drawn at random their count (and so the
        // objective's reach) swung threefold from race to race.
        set.useExplicitOrder = mix is ArtKitMix.Drifts or ArtKitMix.SplitsDrift;
        KitShape[] order = mix switch { ArtKitMix.Drifts => DriftOrder, ArtKitMix.SplitsDrift => DriftLessonOrder, _ => [] };
        Fill(theme, order, out set.explicitKits, out set.explicitKitsPaths, out set.explicitBundles);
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
