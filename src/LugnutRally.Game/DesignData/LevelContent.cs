using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.ContentDelivery;

namespace LugnutRally.Game.DesignData;

/// <summary>The objective kit a level's kit pools add (none, or one that serves the objective).</summary>
public enum KitTheme { None, Lugnuts, Ramps, Traffic, Crates, Boosts, Obstacles }

/// <summary>Which road pieces a level's art kits are chained from.</summary>
public enum ArtKitMix
{
    /// <summary>Straights, curves and hills: the first race.</summary>
    Gentle,
    /// <summary>As gentle, with split lanes and without the second straight.</summary>
    Splits,
    /// <summary>Every piece, drops and jump set pieces included, and now and then a drift section.</summary>
    Full,
    /// <summary>Every piece but drift sections (the traffic levels).</summary>
    NoDrifts,
    /// <summary>A fixed order with three drift sections in ten kits (the drift levels).</summary>
    Drifts,
    /// <summary>The splits pieces in a fixed order with one drift section early on (the race that teaches the slide).</summary>
    SplitsDrift,
}

/// <summary>One row of "LevelsCSV/LevelKits": the world and the kits a level is built from.</summary>
public sealed record LevelKits(string levelName, string world, int band, KitTheme theme, int kitsUntilMedium, int kitsUntilHard, ArtKitMix artKits, string startKit);

/// <summary>One row of "LevelsCSV/BossSettings": how the boss of a boss race drives.</summary>
public sealed record BossTuning(string levelName, float gameLength, float speedMultiplier, bool startBurst, float timeBetweenBoosts, float boostTime);

/// <summary>
/// What each level is built from, keyed by level name so that a row inserted in the level table
/// shifts nothing: the worlds, obstacle-kit bands and themes, art-kit mixes and boss tunings. The
/// scene builders read the built-in copies when they make the levels' templates.
/// </summary>
public static class LevelContent
{
    public const string KitsPath = "LevelsCSV/LevelKits";
    public const string BossPath = "LevelsCSV/BossSettings";
    public const int KitsColumns = 8;
    public const int BossColumns = 6;
    public const int HardestBand = 4;

    public static LevelKits ParseKits(string[] cells) => new(
        cells[0],
        cells[1],
        DesignCsv.ParseInt(cells[2], "KitBand", 0, HardestBand),
        Enum.TryParse(cells[3], ignoreCase: false, out KitTheme theme) && Enum.IsDefined(theme) ? theme : throw new FormatException("'" + DesignCsv.Printable(cells[3]) + "' in column KitTheme is not one of " + string.Join(", ", Enum.GetNames<KitTheme>()) + "."),
        DesignCsv.ParseInt(cells[4], "KitsUntilMedium", 0),
        DesignCsv.ParseInt(cells[5], "KitsUntilHard", 0),
        Enum.TryParse(cells[6], ignoreCase: false, out ArtKitMix mix) && Enum.IsDefined(mix) ? mix : throw new FormatException("'" + DesignCsv.Printable(cells[6]) + "' in column ArtKits is not one of " + string.Join(", ", Enum.GetNames<ArtKitMix>()) + "."),
        cells[7]);

    public static BossTuning ParseBoss(string[] cells) => new(
        cells[0],
        DesignCsv.ParseFloat(cells[1], "GameLength", 0f, 3600f),
        DesignCsv.ParseFloat(cells[2], "SpeedMultiplier", 0.1f, 10f),
        DesignCsv.ParseInt(cells[3], "StartBurst", 0, 1) == 1,
        DesignCsv.ParseFloat(cells[4], "TimeBetweenBoosts", 0f, 3600f),
        DesignCsv.ParseFloat(cells[5], "BoostTime", 0f, 3600f));

    /// <summary>The built-in level table's level names, in row order (the index of a level is its position).</summary>
    public static List<string> BuiltInLevelNames()
    {
        var names = new List<string>();
        Read(LevelsCSV.LevelFolder + LevelsCSV.DefaultLevelTable, LevelsCSV.LevelColumns, cells => names.Add(cells[(int)CSVPos.LevelName]));
        return names;
    }

    /// <summary>The built-in level table's boss races by name (game mode 2).</summary>
    public static HashSet<string> BuiltInBossLevels()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        Read(LevelsCSV.LevelFolder + LevelsCSV.DefaultLevelTable, LevelsCSV.LevelColumns, cells =>
        {
            if (cells[(int)CSVPos.GameMode].Trim() == "2") names.Add(cells[(int)CSVPos.LevelName]);
        });
        return names;
    }

    public static Dictionary<string, LevelKits> BuiltInKits() => Keyed(KitsPath, KitsColumns, ParseKits, k => k.levelName);

    public static Dictionary<string, BossTuning> BuiltInBosses() => Keyed(BossPath, BossColumns, ParseBoss, b => b.levelName);

    private static Dictionary<string, T> Keyed<T>(string path, int columns, Func<string[], T> parse, Func<T, string> key)
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        Read(path, columns, cells =>
        {
            T row = parse(cells);
            if (!map.TryAdd(key(row), row)) throw new DuplicateKeyException("Level '" + key(row) + "' is listed twice.");
        });
        return map;
    }

    private static void Read(string path, int columns, Action<string[]> onRow)
    {
        if (BundleAssets.LoadBuiltIn(path) is not TextAsset asset)
        {
            Log.Error("Can't load " + path);
            return;
        }
        DesignCsv.ReadTable(asset.Text, columns, path, (_, cells) => onRow(cells));
    }
}
