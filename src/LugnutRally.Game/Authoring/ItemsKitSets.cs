using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// One kit set per level of the built-in level table, registered as "OkitSets/Level_" + index (the
/// bundles carry a reference to it). What goes in it comes from "LevelsCSV/LevelKits" by level name:
/// each band swaps easy pools for harder ones, the medium and hard pools start after the row's kit
/// counts, and the row's theme adds a kit that serves the objective. The kit-set object is shared
/// with the level's art kits: whichever side registers first makes it, the other adds its component.
/// </summary>
public static class KitSetTemplates
{
    public const string Folder = "OkitSets/";

    public static string PathOf(int level) => Folder + "Level_" + level;

    public static void Register()
    {
        List<string> levels = LevelContent.BuiltInLevelNames();
        Dictionary<string, LevelKits> kits = LevelContent.BuiltInKits();
        for (int i = 0; i < levels.Count; i++)
        {
            if (!kits.TryGetValue(levels[i], out LevelKits? row))
            {
                Log.Error("Level '" + levels[i] + "' has no row in " + LevelContent.KitsPath + "; it races on the fallback kit set");
                continue;
            }
            string path = PathOf(i);
            var go = Resources.Load<GameObject>(path);
            if (go == null)
            {
                go = GameObject.CreateTemplate("Level_" + i);
                Resources.Register(path, go);
            }
            if (go.GetComponent<OkitSet>() != null) continue;
            Fill(go.AddComponent<OkitSet>(), row, KitTemplates.Lessons.GetValueOrDefault(levels[i], []));
        }
    }

    private static void Fill(OkitSet set, LevelKits row, string[] lessons)
    {
        Set(lessons, out set.tutorialKits, out set.tutorialKitsPaths, out set.tutorialKitsBundles);
        string[] themed = ThemeKit(row.theme) is { } t ? [t] : [];
        string[] start = row.startKit.Length > 0 ? [row.startKit] : KitTemplates.StartBuffers;
        string[] oneShot = row.band == 0 ? ["OneShot_Lugnut_Field"] : KitTemplates.OneShots;
        var (generic, medium, hard) = Pools(row.band);
        Set(start, out set.startBufferKits, out set.startBufferKitsPaths, out set.startBufferKitsBundles);
        Set(oneShot, out set.oneShotKits, out set.oneShotKitsPaths, out set.oneShotKitsBundles);
        // A dodge level is scored on traffic all race long, and the calm pools lay none: its theme kit
        // is drawn twice as often and from the hard pool too.
        bool dodge = row.theme == KitTheme.Traffic;
        string[] pooled = themed;
        Set([.. generic, .. pooled], out set.genericKits, out set.genericKitsPaths, out set.genericKitsBundles);
        Set([.. medium, .. pooled], out set.genericKitsMedium, out set.genericKitsMediumPaths, out set.genericKitsMediumBundles);
        Set(dodge ? [.. hard, .. pooled] : hard, out set.genericKitsHard, out set.genericKitsHardPaths, out set.genericKitsHardBundles);
        set.kitsUntilMedium = row.kitsUntilMedium;
        set.kitsUntilHard = row.kitsUntilHard;
    }

    private static (string[] generic, string[] medium, string[] hard) Pools(int band)
    {
        string[] easySafe = KitTemplates.EasySafe, easy = KitTemplates.Easy, med = KitTemplates.Medium, hard = KitTemplates.Hard;
        // Moving traffic steps across lanes, so beside a rock row it can wall the road off: bands 1
        // and 2 carry none (the dodge levels still get it through their theme kit), band 3 meets it in
        // its medium and hard pools only.
        string[] calmMed = [.. med.Where(k => !KitTemplates.Traffic.Contains(k))];
        string[] calmHard = [.. hard.Where(k => !KitTemplates.Traffic.Contains(k))];
        return band switch
        {
            0 => (easySafe[..4], easySafe, [.. easySafe, "Med_Lane_Reward"]),
            1 => (easy, [.. easy[4..], .. calmMed[..3]], calmMed),
            2 => ([.. easy[3..], .. calmMed[..2]], calmMed, [.. calmMed[3..], .. calmHard[..2]]),
            3 => (calmMed, [.. med[2..], .. calmHard[..2]], hard),
            _ => ([.. calmMed[3..], .. calmHard[..2]], [.. calmHard, "Med_Van_Pass"], hard),
        };
    }

    private static string? ThemeKit(KitTheme theme) => theme switch
    {
        KitTheme.Lugnuts => "Theme_Lugnut_Weave",
        KitTheme.Ramps => "Theme_Ramp_Pair",
        KitTheme.Traffic => "Theme_Traffic",
        KitTheme.Crates => "Theme_Crate_Rows",
        KitTheme.Boosts => "Theme_Boost_Line",
        KitTheme.Obstacles => "Theme_Obstacle_Weave",
        _ => null,
    };

    // Built-in kits are set directly: nothing is left for the bundles to fill.
    private static void Set(string[] names, out OKit?[] kits, out string[] paths, out string[] bundles)
    {
        kits = names.Select(KitTemplates.Get).ToArray();
        paths = names.Select(n => KitTemplates.Folder + n).ToArray();
        bundles = names.Select(_ => "").ToArray();
    }
}
