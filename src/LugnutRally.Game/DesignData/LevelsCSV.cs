using LugnutRally.Game.Progress;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.GameState;

namespace LugnutRally.Game.DesignData;

/// <summary>
/// The level, vehicle and deal tables, read lazily from the "design" bundle and kept for the whole
/// run. Only the level table is ever rebuilt (<see cref="ForceLevelReload"/> at each level start).
/// </summary>
public static class LevelsCSV
{
    public const string LevelFolder = "LevelsCSV/";
    public const string DefaultLevelTable = "Level_0";
    public const string VehiclesPath = "LevelsCSV/Vehicles";
    public const string VehiclesAwardedPath = "LevelsCSV/VehiclesAwarded";

    public static readonly int LevelColumns = Enum.GetValues<CSVPos>().Length;
    public static readonly int VehicleColumns = Enum.GetValues<VehicleCSVPos>().Length;
    public static readonly int VehiclesAwardedColumns = Enum.GetValues<VehiclesAwardedCSVPos>().Length;

    public static List<LevelInfo>? levelList;
    private static List<CarLevels>? vehicles;
    public static Dictionary<string, string[]>? vehicleAwards;

    public static List<CarLevels>? vehicleList
    {
        get => vehicles;
        set => vehicles = value;
    }

    public static int numberOfLevels
    {
        get
        {
            if (levelList == null) ReadLevels(DefaultLevelTable, false);
            return levelList!.Count;
        }
    }

    public static void ReadLevels(string levelLocation, bool overrwriteExisting)
    {
        if (levelList != null && !overrwriteExisting) return;
        var list = new List<LevelInfo>();
        levelList = list;
        string path = LevelFolder + levelLocation;
        bool found = DesignCsv.Load(path, LevelColumns, list.Clear, (_, cells) =>
        {
            // "random" mystery-box columns of one row share one zone record.
            GachaDraw.BeginLevelRow();
            try
            {
                var info = LevelRow.Parse(cells);
                info.levelIndex = list.Count;
                list.Add(info);
            }
            finally
            {
                GachaDraw.EndLevelRow();
            }
        });
        if (!found) Log.Error("Can't load level CSV");
    }

    public static void ForceLevelReload()
    {
        levelList = null;
        ReadLevels(DefaultLevelTable, false);
    }

    public static LevelInfo? GetLevelInfo(int levelIndex)
    {
        if (levelList == null || levelList.Count == 0) ReadLevels(DefaultLevelTable, true);
        if (levelIndex < 0 || levelIndex >= levelList!.Count) return null;
        return levelList[levelIndex];
    }

    public static void ReadVehicles()
    {
        if (vehicles != null) return;
        var list = new List<CarLevels>();
        vehicles = list;
        if (!DesignCsv.Load(VehiclesPath, VehicleColumns, list.Clear, (_, cells) => list.Add(CarLevels.FromRow(cells))))
            Log.Error("Can't load " + VehiclesPath);
    }

    public static CarLevels? GetCarLevels(string carName)
    {
        ReadVehicles();
        foreach (CarLevels levels in vehicles!)
            if (string.Equals(levels.carName, carName, StringComparison.Ordinal)) return levels;
        return null;
    }

    /// <summary>The n-th vehicle row describes the n-th car of the garage list.</summary>
    public static CarLevels GetCarLevels(int carIndex)
    {
        ReadVehicles();
        return vehicles![carIndex];
    }

    public static void ReadVehicleAwards()
    {
        if (vehicleAwards != null) return;
        var map = new Dictionary<string, string[]>(StringComparer.Ordinal);
        vehicleAwards = map;
        bool found = DesignCsv.Load(VehiclesAwardedPath, VehiclesAwardedColumns, map.Clear, (_, cells) =>
        {
            string deal = cells[(int)VehiclesAwardedCSVPos.DealName];
            var cars = new List<string>();
            for (int c = (int)VehiclesAwardedCSVPos.CarName1; c <= (int)VehiclesAwardedCSVPos.CarName5; c++)
                if (cells[c].Length > 0) cars.Add(cells[c]);
            if (!map.TryAdd(deal, cars.ToArray())) throw new DuplicateKeyException("Deal '" + deal + "' is listed twice.");
        });
        if (!found) Log.Error("Can't load " + VehiclesAwardedPath);
    }

    /// <summary>A car of the deal still below star level 3, from a random start; "" when none is.</summary>
    public static string GetAwardedVehicle(string dealName)
    {
        ReadVehicleAwards();
        if (!vehicleAwards!.TryGetValue(dealName, out string[]? cars))
            throw new KeyNotFoundException("Could not find deal '" + dealName + "' in VehicleAwards CSV");
        int n = cars.Length;
        if (n == 0) return "";
        int start = GameRandom.Range(0, n);
        for (int k = 0; k < n; k++)
        {
            string car = cars[(start + k) % n];
            if (SettingsKeys.carLevel.Get(car) < 3) return car;
        }
        return "";
    }

    /// <summary>Index of the first boss race; -1 when the table has none.</summary>
    public static int FirstBossLevel()
    {
        for (int i = 0; i < numberOfLevels; i++)
            if (GetLevelInfo(i) is { gameMode: GameMode.BossRace }) return i;
        return -1;
    }

    /// <summary>
    /// Whether a level's kit sets ship in the tutorial bundles: every level up to and including the
    /// first boss race is playable before the rest of the content arrives.
    /// </summary>
    public static bool InTutorialBundles(int levelIndex)
    {
        int firstBoss = FirstBossLevel();
        return firstBoss < 0 || levelIndex <= firstBoss;
    }

    /// <summary>Forgets every table (tests, and the content check between files).</summary>
    public static void Reset()
    {
        levelList = null;
        vehicles = null;
        vehicleAwards = null;
    }
}
