using LugnutRally.Engine.Content;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// One kit set per level of the shipped table, registered as "OkitSets/Level_" + index (the bundles carry
/// a reference to it). Kits get harder with the level: each band swaps easy pools for harder ones, and
/// within a band the medium and hard pools start earlier the later the level. A level's objective adds
/// a kit that serves it. The kit-set object is shared with the level's art kits: whichever side
/// registers first makes it, the other adds its component.
/// </summary>
public static class KitSetTemplates
{
    public const string Folder = "OkitSets/";

    public enum Theme { None, Lugnuts, Ramps, Traffic, Crates, Boosts, Obstacles }

    /// <summary>Band (0 easiest to 4) and objective theme by level index, in table order.</summary>
    public static readonly (int band, Theme theme)[] Levels =
    [
        (0, Theme.None), (0, Theme.Boosts),                                              // tutorials
        (1, Theme.Lugnuts), (1, Theme.Ramps), (1, Theme.Traffic), (1, Theme.None),       // Varnby 03-06
        (2, Theme.None), (2, Theme.Crates), (2, Theme.None), (2, Theme.Obstacles),       // boss, 08, endless, 10
        (2, Theme.None), (2, Theme.None),                                                // 11, final
        (2, Theme.None), (2, Theme.Lugnuts), (2, Theme.Ramps), (2, Theme.None),          // Kestrel 01-04
        (2, Theme.Traffic), (2, Theme.None), (3, Theme.Crates), (3, Theme.Boosts),       // 05, endless, 07, 08
        (3, Theme.Boosts), (3, Theme.Obstacles), (3, Theme.None),                        // 09, 10, boss
        (3, Theme.None), (3, Theme.Lugnuts), (3, Theme.Traffic), (3, Theme.Ramps),       // Cinder 01-04
        (3, Theme.None), (4, Theme.Crates), (4, Theme.Boosts), (4, Theme.Boosts),        // 05-08
        (4, Theme.Obstacles), (4, Theme.None), (4, Theme.None),                          // 09, 10, boss
    ];

    public static string PathOf(int level) => Folder + "Level_" + level;

    public static void Register()
    {
        for (int i = 0; i < Levels.Length; i++)
        {
            string path = PathOf(i);
            var go = Resources.Load<GameObject>(path);
            if (go == null)
            {
                go = GameObject.CreateTemplate("Level_" + i);
                Resources.Register(path, go);
            }
            if (go.GetComponent<OkitSet>() != null) continue;
            Fill(go.AddComponent<OkitSet>(), i);
        }
    }

    private static void Fill(OkitSet set, int level)
    {
        var (band, theme) = Levels[level];
        string[] themed = ThemeKit(theme) is { } t ? [t] : [];
        string[] start = level == 1 ? ["Start_Boost_Lane"] : band == 0 ? ["Start_Lugnuts_Centre"] : KitTemplates.StartBuffers;
        string[] oneShot = band == 0 ? ["OneShot_Lugnut_Field"] : KitTemplates.OneShots;
        var (generic, medium, hard) = Pools(band);
        Set(start, out set.startBufferKits, out set.startBufferKitsPaths, out set.startBufferKitsBundles);
        Set(oneShot, out set.oneShotKits, out set.oneShotKitsPaths, out set.oneShotKitsBundles);
        Set([.. generic, .. themed], out set.genericKits, out set.genericKitsPaths, out set.genericKitsBundles);
        Set([.. medium, .. themed], out set.genericKitsMedium, out set.genericKitsMediumPaths, out set.genericKitsMediumBundles);
        Set(hard, out set.genericKitsHard, out set.genericKitsHardPaths, out set.genericKitsHardBundles);
        set.kitsUntilMedium = Math.Max(3, 6 - level / 8);
        set.kitsUntilHard = Math.Max(6, 12 - level / 5);
    }

    private static (string[] generic, string[] medium, string[] hard) Pools(int band)
    {
        string[] easySafe = KitTemplates.EasySafe, easy = KitTemplates.Easy, med = KitTemplates.Medium, hard = KitTemplates.Hard;
        return band switch
        {
            0 => (easySafe[..4], easySafe, [.. easySafe, "Med_Lane_Reward"]),
            1 => (easy, [.. easy[4..], .. med[..3]], med),
            2 => ([.. easy[3..], .. med[..2]], med, [.. med[3..], .. hard[..2]]),
            3 => (med, [.. med[2..], .. hard[..3]], hard),
            _ => ([.. med[3..], .. hard[..2]], hard, hard),
        };
    }

    private static string? ThemeKit(Theme theme) => theme switch
    {
        Theme.Lugnuts => "Theme_Lugnut_Weave",
        Theme.Ramps => "Theme_Ramp_Pair",
        Theme.Traffic => "Theme_Traffic",
        Theme.Crates => "Theme_Crate_Rows",
        Theme.Boosts => "Theme_Boost_Line",
        Theme.Obstacles => "Theme_Obstacle_Weave",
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
