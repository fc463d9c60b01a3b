/*
 * Runs the content checks and gathers their findings in one fault list, which Run hands back after
 * creating a check and calling CheckAll. The table checks share a path: Load finds the file, Rows
 * yields the lines of the right width, Int and Float test the cells, and Error or Warn records a
 * fault. The order of checks matters, because CheckVehicles fills carKeys and CheckLevels fills
 * levels, and the later table checks compare their rows with those two lists. The bundle list
 * comes last, since its parsed layout is what the packaged bundles are compared with.
 */
using System.IO.Compression;
using LugnutRally.Engine.Content;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.GameState;

namespace LugnutRally.Game.DesignData;

/// <summary>One problem found in the content: the file, its line (0 when the file as a whole), and what is wrong.</summary>
public sealed record ContentFault(string file, int line, string message, bool isWarning = false)
{
    public override string ToString() => (isWarning ? "warning: " : "error: ") + file + (line > 0 ? ":" + line : "") + ": " + message;
}

/// <summary>
/// Loads every design table, the bundle list, the packaged bundles and the manifest, and reports each fault
/// with file and line. Unlike the game's readers it never stops at the first bad row, so one run lists all.
/// </summary>
public sealed class ContentCheck
{
    private readonly string contentDir;
    /// <summary>
    /// Null means there is no packaged folder to look at; CheckAll then skips CheckPackaged.
    /// </summary>
    private readonly string? packagedDir;
    /// <summary>
    /// Holds errors and warnings together, in the order they were found.
    /// </summary>
    private readonly List<ContentFault> faults = new();
    /// <summary>
    /// Car keys in vehicle table order, each once. CheckVehicles fills it; the position in the list
    /// is also the index a boss race uses to name its car.
    /// </summary>
    private readonly List<string> carKeys = new();
    private readonly Func<string, bool>? isScene;
    // The level table's rows as read: name, game mode, environment and file line.
    private readonly List<(string name, int mode, string environment, int line)> levels = new();

    /// <param name="isScene">Whether the game registers a scene of that name; null skips the environment check.</param>
    public ContentCheck(string contentDir, string? packagedDir, Func<string, bool>? isScene = null)
    {
        // Full paths are fixed here, so a later change of the working directory does not move the
        // check to other folders.
        this.contentDir = Path.GetFullPath(contentDir);
        this.packagedDir = packagedDir == null ? null : Path.GetFullPath(packagedDir);
        this.isScene = isScene;
    }

    public IReadOnlyList<ContentFault> Faults => faults;
    /// <summary>
    /// Filters the live list on each enumeration, so it yields nothing before CheckAll has run and
    /// leaves warnings out afterwards.
    /// </summary>
    public IEnumerable<ContentFault> Errors => faults.Where(f => !f.isWarning);

    public static IReadOnlyList<ContentFault> Run(string contentDir, string? packagedDir, Func<string, bool>? isScene = null)
    {
        var check = new ContentCheck(contentDir, packagedDir, isScene);
        check.CheckAll();
        return check.faults;
    }

    /// <summary>
    /// Meant for one call per instance: carKeys and levels are not cleared, so a second call would
    /// report each car and level as listed twice and append the other faults again.
    /// </summary>
    public void CheckAll()
    {
        // Must come before the level, deal and price checks, which look car keys up in carKeys;
        // with an empty list they would report each key they meet as unknown.
        CheckVehicles();
        // Must come before the kit and boss checks, which match their rows to levels by name.
        CheckLevels();
        CheckLevelKits();
        CheckBossSettings();
        CheckDeals();
        CheckCarCosts();
        CheckCoinBundles();
        CheckGachaZones();
        CheckSingleValues();
        CheckTexts();
        faults.AddRange(Audio.AudioContentCheck.Run(contentDir));
        // The layout is read even without a packaged folder, because reading it also reports
        // faults of the list itself.
        List<BundleLayout> layout = CheckBundleList();
        if (packagedDir != null) CheckPackaged(layout);
    }

    // ---- Tables ----

    private void CheckTexts()
    {
        string path = Localisation.LocManager.TablePath(Localisation.Categories.Menu);
        string file = Path.Combine(contentDir, path + ".tsv");
        if (!File.Exists(file))
        {
            Error(path, 0, "missing (the game would log \"Could not open CSV file Resources/" + path + "\")");
            return;
        }
        try
        {
            int rows = Localisation.LocTable.Parse(File.ReadAllText(file), Localisation.Categories.Menu).Count;
            // Finds the highest row number by reflection over the public fields of TextRows, so a
            // new constant is covered without a change here. Each public field there has to be an
            // int constant, or this line throws.
            int highest = typeof(Localisation.TextRows).GetFields().Max(f => (int)f.GetRawConstantValue()!);
            if (rows < highest) Error(path + ".tsv", 0, rows + " rows; the code reads up to row " + highest);
        }
        catch (Localisation.LocTableException e)
        {
            // Line breaks in the parser's message become spaces so that the fault prints on one
            // line.
            Error(path + ".tsv", 0, e.Message.Replace('\n', ' '));
        }
    }

    /// <summary>
    /// Tries the path as given, then with .csv, then with .txt, and the first file that exists
    /// wins. On success the out value is the real path relative to the content folder, with forward
    /// slashes; otherwise it is the asset path. Null means the missing file is already reported, so
    /// callers just return or move on; an empty file gives an empty string, not null.
    /// </summary>
    private string? Load(string assetPath, out string file)
    {
        file = assetPath;
        foreach (string ext in new[] { "", ".csv", ".txt" })
        {
            string candidate = Path.Combine(contentDir, assetPath + ext);
            if (File.Exists(candidate))
            {
                file = Path.GetRelativePath(contentDir, candidate).Replace('\\', '/');
                return File.ReadAllText(candidate);
            }
        }
        Error(assetPath, 0, "missing (the game would log \"Can't load " + assetPath + "\")");
        return null;
    }

    private void Error(string file, int line, string message) => faults.Add(new ContentFault(file, line, message));
    private void Warn(string file, int line, string message) => faults.Add(new ContentFault(file, line, message, true));

    /// <summary>Rows with the right cell count as (file line, cells); wrong counts are reported.</summary>
    private IEnumerable<(int line, string[] cells)> Rows(string text, string file, int expected)
    {
        string[] lines = DesignCsv.SplitLines(text);
        for (int i = 1; i < lines.Length; i++)
        {
            // Blank lines, such as the one after a final line break, are passed over without a
            // fault.
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            // A plain split without quoting, so a comma inside a text cell adds a column and the
            // row is reported.
            string[] cells = lines[i].Split(',');
            if (cells.Length != expected)
            {
                Error(file, i + 1, "wrong number of columns: has " + cells.Length + ", expected " + expected);
                continue;
            }
            yield return (i + 1, cells);
        }
    }

    /// <summary>
    /// Reports the cell when it does not parse and returns false; callers use the value only on
    /// true. The column must lie inside the row, which the cell count test in Rows or
    /// CheckGachaZones ensures beforehand.
    /// </summary>
    private bool Int(string file, int line, string[] cells, int column, string name, out int value)
    {
        if (DesignCsv.TryParseInt(cells[column], out value)) return true;
        Error(file, line, "column " + name + ": '" + DesignCsv.Printable(cells[column]) + "' is not a whole number");
        return false;
    }

    /// <summary>
    /// The decimal counterpart of Int, with the same contract.
    /// </summary>
    private bool Float(string file, int line, string[] cells, int column, string name, out float value)
    {
        if (DesignCsv.TryParseFloat(cells[column], out value)) return true;
        Error(file, line, "column " + name + ": '" + DesignCsv.Printable(cells[column]) + "' is not a number");
        return false;
    }

    private void CheckVehicles()
    {
        string? text = Load(LevelsCSV.VehiclesPath, out string file);
        if (text == null) return;
        foreach (var (line, cells) in Rows(text, file, LevelsCSV.VehicleColumns))
        {
            string car = cells[0];
            // A repeated car is not added again, so carKeys stays free of duplicates, but the rest
            // of its row is still checked.
            if (carKeys.Contains(car)) Error(file, line, "car '" + car + "' is listed twice");
            else carKeys.Add(car);
            for (int c = 1; c < cells.Length; c++)
            {
                var column = (VehicleCSVPos)c;
                // Cells from Accel1a up to, but not including, Speed1aCost are decimals and the
                // others whole numbers, matching how CarLevels.FromRow reads them. Reordering
                // VehicleCSVPos would change which cells this range covers.
                bool isFloat = c >= (int)VehicleCSVPos.Accel1a && c < (int)VehicleCSVPos.Speed1aCost;
                if (isFloat) Float(file, line, cells, c, column.ToString(), out _);
                else Int(file, line, cells, c, column.ToString(), out _);
            }
            // The 54 prices form nine runs of six: three star levels for each of speed,
            // acceleration and ability. Block 4, step 2 is therefore 4 × 6 + 2 = 26 cells after
            // Speed1aCost.
            int priceStart = (int)VehicleCSVPos.Speed1aCost;
            for (int block = 0; block < 9; block++)
            {
                // Buying step n costs the price of step n; steps 1 to 4 are sold, and dearer steps come later.
                int prev = -1;
                for (int step = 1; step <= 4; step++)
                {
                    // A price that does not parse was already reported by the cell loop above, so
                    // the rest of the run is dropped without a second fault.
                    if (!DesignCsv.TryParseInt(cells[priceStart + block * 6 + step], out int price)) break;
                    // The start value of -1 lets a first price of 0 pass, while a negative one
                    // warns. Equal prices warn too: 50, 80, 80, 90 gives one warning, at the
                    // second 80.
                    if (price <= prev)
                        Warn(file, line, "price " + (VehicleCSVPos)(priceStart + block * 6 + step) + " (" + price + ") does not rise over the step before (" + prev + ")");
                    // Moves on even after a warning, so each price is compared with its direct
                    // neighbour: 50, 40, 45, 60 warns only at 40.
                    prev = price;
                }
            }
        }
        // Garage cars are identified by position, so the table must keep the order of
        // BundleNames.CarKeys. Only the length both lists share is compared here; the count test
        // below reports a surplus or a shortage.
        for (int i = 0; i < Math.Min(carKeys.Count, BundleNames.CarKeys.Count); i++)
            if (carKeys[i] != BundleNames.CarKeys[i])
                Error(file, i + 2, "row " + (i + 1) + " is '" + carKeys[i] + "' but garage car " + i + " is '" + BundleNames.CarKeys[i] + "'");
        if (carKeys.Count != BundleNames.CarKeys.Count)
            Error(file, 0, "has " + carKeys.Count + " cars, the garage has " + BundleNames.CarKeys.Count);
    }

    /// <summary>
    /// Gacha cells that may hold the word "random" in place of a whole number.
    /// </summary>
    private static readonly HashSet<int> GachaColumns =
    [
        (int)CSVPos.GachaLugnuts, (int)CSVPos.GachaLighting, (int)CSVPos.GachaBoostsMagnet,
        (int)CSVPos.GachaBlueprints, (int)CSVPos.GachaPickupMultiplier, (int)CSVPos.GachaFullBoost,
    ];

    private void CheckLevels()
    {
        string? text = Load(LevelsCSV.LevelFolder + LevelsCSV.DefaultLevelTable, out string file);
        if (text == null) return;
        // Counts the rows that Rows yields, starting at 0. It names the level's kit set file and
        // limits the stars the level may require.
        int index = 0;
        foreach (var (line, cells) in Rows(text, file, LevelsCSV.LevelColumns))
        {
            Float(file, line, cells, (int)CSVPos.Difficulty, nameof(CSVPos.Difficulty), out _);
            bool modeOk = Int(file, line, cells, (int)CSVPos.GameMode, nameof(CSVPos.GameMode), out int mode);
            // The range is tested only when the cell parsed, so one bad cell gives one fault.
            if (modeOk && mode is < 0 or > 2) Error(file, line, "column GameMode: " + mode + " is not 0 (race), 1 (endless) or 2 (boss race)");
            if (LevelRow.ParseMileStone(cells[(int)CSVPos.Milestone]) == MileStone.Default)
                Warn(file, line, "column Milestone: '" + DesignCsv.Printable(cells[(int)CSVPos.Milestone]) + "' is no objective keyword; the level measures distance");
            // Relies on the enum keeping the columns from CurrencyReward1Star to Target3Star next
            // to each other, each holding a whole number.
            for (int c = (int)CSVPos.CurrencyReward1Star; c <= (int)CSVPos.Target3Star; c++)
                Int(file, line, cells, c, ((CSVPos)c).ToString(), out _);
            // EnemyCar is read only for boss races; other levels may hold anything there. With 12
            // cars the valid indexes are 0 to 11.
            if (modeOk && mode == 2 && Int(file, line, cells, (int)CSVPos.EnemyCar, nameof(CSVPos.EnemyCar), out int boss)
                && (boss < 0 || boss >= carKeys.Count))
                Error(file, line, "column EnemyCar: boss index " + boss + " is outside the car list (0 to " + (carKeys.Count - 1) + ")");
            string owner = cells[(int)CSVPos.GachaOwner];
            // Becomes true when the box can give blueprints, either as "random" or as an amount
            // above 0, because blueprints belong to a particular car.
            bool needsOwner = false;
            foreach (int c in GachaColumns)
            {
                if (cells[c] == "random")
                {
                    needsOwner |= c == (int)CSVPos.GachaBlueprints;
                    continue;
                }
                if (Int(file, line, cells, c, ((CSVPos)c).ToString(), out int amount) && c == (int)CSVPos.GachaBlueprints && amount > 0) needsOwner = true;
            }
            // A named owner must be a known car even when the box gives no blueprints; an empty
            // owner is a fault only when it does.
            if (owner.Length > 0 && !carKeys.Contains(owner))
                Error(file, line, "column GachaOwner: unknown car key '" + DesignCsv.Printable(owner) + "'");
            else if (owner.Length == 0 && needsOwner)
                Error(file, line, "column GachaOwner: the box gives blueprints but names no car");
            Int(file, line, cells, (int)CSVPos.FuelCost, nameof(CSVPos.FuelCost), out _);
            // A level yields at most 3 stars, so level 4 may ask for up to 12 and 13 is an error;
            // the first level may ask for none.
            if (Int(file, line, cells, (int)CSVPos.RequiredStars, nameof(CSVPos.RequiredStars), out int stars) && stars > index * 3)
                Error(file, line, "column RequiredStars: " + stars + " stars cannot be earned on the " + index + " levels before it");
            string name = cells[(int)CSVPos.LevelName];
            string environment = cells[(int)CSVPos.EnviromentName];
            // Has to run before the row is added below, or each level would find itself and count
            // as a duplicate.
            if (levels.Exists(l => l.name == name)) Error(file, line, "level '" + DesignCsv.Printable(name) + "' is listed twice; its kits and boss settings are found by name");
            if (isScene != null && !isScene(environment))
                Error(file, line, "column EnviromentName: '" + DesignCsv.Printable(environment) + "' is no scene of the game");
            if (!File.Exists(Path.Combine(contentDir, ObstacleKitSetFile(index))))
                Error(file, line, "level " + index + " has no kit set file " + ObstacleKitSetFile(index));
            // An unreadable mode is stored as -1, which matches no game mode, so the level is not
            // asked for boss files. Duplicates are added too, which keeps a level's position in
            // the list equal to its index; CheckBossSettings builds file names from that position.
            levels.Add((name, modeOk ? mode : -1, environment, line));
            index++;
        }
        if (index == 0) Error(file, 0, "holds no levels");
    }

    /// <summary>
    /// Kit set and boss files are found by level index, not name, so moving a row in the level
    /// table pairs it with other files.
    /// </summary>
    private static string ObstacleKitSetFile(int index) => "OkitSets/Level_" + index + ".prefab";
    private static string BossSettingsFile(int index) => "OkitSets/Level_" + index + "_Boss.prefab";

    /// <summary>One kit row per level, each naming a level of the table and a world with art kits.</summary>
    private void CheckLevelKits()
    {
        string? text = Load(LevelContent.KitsPath, out string file);
        if (text == null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (line, cells) in Rows(text, file, LevelContent.KitsColumns))
        {
            LevelKits row;
            // A row that fails to parse never reaches the seen set, so its level is also reported
            // below as having no row.
            try { row = LevelContent.ParseKits(cells); }
            catch (FormatException e)
            {
                Error(file, line, e.Message);
                continue;
            }
            if (!seen.Add(row.levelName)) Error(file, line, "level '" + DesignCsv.Printable(row.levelName) + "' is listed twice");
            if (!levels.Exists(l => l.name == row.levelName))
                Error(file, line, "level '" + DesignCsv.Printable(row.levelName) + "' is not in the level table");
            if (!Directory.Exists(Path.Combine(contentDir, row.world, "ArtKits")))
                Error(file, line, "column World: '" + DesignCsv.Printable(row.world) + "' has no art kits (no folder " + row.world + "/ArtKits)");
            // An empty start kit is allowed and means there is no file to look for.
            if (row.startKit.Length > 0 && !File.Exists(Path.Combine(contentDir, "OKits", row.startKit + ".txt")))
                Error(file, line, "column StartKit: no kit '" + DesignCsv.Printable(row.startKit) + "' in OKits");
        }
        // The reverse direction: levels without a kit row. The fault points at the level table's
        // line, since the kit table has no line to name.
        foreach (var level in levels.Where(l => !seen.Contains(l.name)))
            Error(LevelsCSV.LevelFolder + LevelsCSV.DefaultLevelTable + ".csv", level.line, "level '" + DesignCsv.Printable(level.name) + "' has no row in " + file);
    }

    /// <summary>Every boss race has its boss settings (a row and a settings file), and every row is a boss race.</summary>
    private void CheckBossSettings()
    {
        string? text = Load(LevelContent.BossPath, out string file);
        if (text == null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (line, cells) in Rows(text, file, LevelContent.BossColumns))
        {
            // Called only for the exception it throws on a bad row; the parsed settings are not
            // needed here.
            try { LevelContent.ParseBoss(cells); }
            catch (FormatException e)
            {
                Error(file, line, e.Message);
                continue;
            }
            string name = cells[0];
            if (!seen.Add(name)) Error(file, line, "level '" + DesignCsv.Printable(name) + "' is listed twice");
            // Takes the first level of that name, so with duplicated level names only the first
            // one's mode is compared.
            int at = levels.FindIndex(l => l.name == name);
            if (at < 0) Error(file, line, "level '" + DesignCsv.Printable(name) + "' is not in the level table");
            else if (levels[at].mode != (int)GameMode.BossRace) Error(file, line, "level '" + DesignCsv.Printable(name) + "' is not a boss race (game mode " + levels[at].mode + ")");
        }
        string table = LevelsCSV.LevelFolder + LevelsCSV.DefaultLevelTable + ".csv";
        for (int i = 0; i < levels.Count; i++)
        {
            // Second pass, from the level table's side: each boss race needs both a row, matched
            // by name, and a settings file, matched by index i.
            if (levels[i].mode != (int)GameMode.BossRace) continue;
            if (!seen.Contains(levels[i].name)) Error(table, levels[i].line, "boss race '" + DesignCsv.Printable(levels[i].name) + "' has no row in " + file);
            if (!File.Exists(Path.Combine(contentDir, BossSettingsFile(i))))
                Error(table, levels[i].line, "boss race " + i + " has no boss settings file " + BossSettingsFile(i));
        }
    }

    private void CheckDeals()
    {
        string? text = Load(LevelsCSV.VehiclesAwardedPath, out string file);
        if (text == null) return;
        var deals = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (line, cells) in Rows(text, file, LevelsCSV.VehiclesAwardedColumns))
        {
            if (!deals.Add(cells[0])) Error(file, line, "deal '" + cells[0] + "' is listed twice");
            // The cells after the deal name are car keys, and an empty one is an unused place, not
            // a fault.
            for (int c = 1; c < cells.Length; c++)
                if (cells[c].Length > 0 && !carKeys.Contains(cells[c]))
                    Error(file, line, "column " + (VehiclesAwardedCSVPos)c + ": unknown car key '" + DesignCsv.Printable(cells[c]) + "'");
        }
    }

    private void CheckCarCosts()
    {
        string? text = Load(CarCostsCSV.Path, out string file);
        if (text == null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (line, cells) in Rows(text, file, CarCostsCSV.Columns))
        {
            if (!carKeys.Contains(cells[0])) Error(file, line, "unknown car key '" + DesignCsv.Printable(cells[0]) + "'");
            if (!seen.Add(cells[0])) Error(file, line, "car '" + cells[0] + "' is listed twice");
            Int(file, line, cells, 1, "GemCost", out _);
        }
        // Checks the other way round, so a car added to the vehicle table without a price is
        // found.
        foreach (string car in carKeys.Where(c => !seen.Contains(c)))
            Error(file, 0, "car '" + car + "' has no price");
    }

    private void CheckCoinBundles()
    {
        string? text = Load(CoinCostsCSV.Path, out string file);
        if (text == null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (line, cells) in Rows(text, file, CoinCostsCSV.Columns))
        {
            Int(file, line, cells, 0, "Coins", out _);
            Int(file, line, cells, 1, "GemCost", out _);
            // The third cell identifies the product and must be unique; the two amounts before it
            // may repeat between rows.
            if (!seen.Add(cells[2])) Error(file, line, "product '" + cells[2] + "' is listed twice");
        }
    }

    private void CheckGachaZones()
    {
        string? text = Load(GachaZone.Path, out string file);
        if (text == null) return;
        string[] lines = DesignCsv.SplitLines(text);
        // Zones are read from fixed lines given by LineOf, so Rows, which skips blank lines, would
        // not do here. A new zone has to be added to this array to be checked.
        foreach (GachaZoneType zone in new[] { GachaZoneType.EOR, GachaZoneType.Gems, GachaZoneType.Store, GachaZoneType.DailyReward })
        {
            int i = GachaZone.LineOf(zone);
            if (i >= lines.Length || string.IsNullOrWhiteSpace(lines[i]))
            {
                Error(file, i + 1, "zone " + zone + " has no line");
                continue;
            }
            string[] cells = lines[i].Split(',');
            if (cells.Length != GachaZone.Cells)
            {
                Error(file, i + 1, "wrong number of columns: has " + cells.Length + ", expected " + GachaZone.Cells);
                continue;
            }
            // Cells 2, 3, 5 and 6 are whole numbers; the others from cell 1 on are chances in
            // percent, where 0 and 100 themselves are allowed. Cell 0 is not examined.
            int[] intCells = [2, 3, 5, 6];
            for (int c = 1; c < cells.Length; c++)
            {
                if (intCells.Contains(c)) Int(file, i + 1, cells, c, "cell " + c, out _);
                else if (Float(file, i + 1, cells, c, "cell " + c, out float p) && p is < 0 or > 100)
                    Error(file, i + 1, "cell " + c + ": chance " + p + " is outside 0 to 100");
            }
        }
    }

    private void CheckSingleValues()
    {
        foreach (string path in DesignValues.SingleIntAssets)
        {
            string? text = Load(path, out string file);
            if (text == null) continue;
            // The range rule for the first booster applies only once the text has parsed, because
            // value has no meaning before that.
            if (!DesignValues.TryParseInt(text, out int value)) Error(file, 1, "'" + DesignCsv.Printable(text.Trim()) + "' is not a whole number");
            else if (path == DesignValues.FirstBooster && value is < 0 or > 2) Error(file, 1, value + " is not 0 (magnet), 1 (pickup multiplier) or 2 (starting boost)");
        }
        string? revive = Load(DesignValues.ReviveCosts, out string reviveFile);
        if (revive != null)
        {
            // The parser hands back the piece it could not read, so the fault names that piece and
            // not the whole list.
            if (!DesignValues.TryParseIntList(revive, out int[] costs, out string bad)) Error(reviveFile, 1, "'" + DesignCsv.Printable(bad.Trim()) + "' is not a whole number");
            else if (costs.Length == 0) Error(reviveFile, 1, "names no revive price");
        }
    }

    // ---- Bundles ----

    private List<BundleLayout> CheckBundleList()
    {
        var listFaults = new List<(int line, string message)>();
        // The reader collects its faults in the list passed in and still returns the rows it could
        // read, so one bad line does not hide faults in the others.
        List<BundleLayout> layout = BundleLayout.Read(contentDir, listFaults);
        foreach (var (line, message) in listFaults) Error(BundleLayout.ListFile, line, message);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (BundleLayout row in layout)
        {
            if (!ContentManifest.IsSafeBundleName(row.fileName, out string reason)) Error(BundleLayout.ListFile, row.line, "bundle name '" + SafePath.Printable(row.fileName) + "': " + reason);
            if (!names.Add(row.fileName)) Error(BundleLayout.ListFile, row.line, "bundle '" + row.fileName + "' is listed twice");
            if (!AssetBundleLoader.TryVersionStringToNumber(row.assetVersion, out _)) Error(BundleLayout.ListFile, row.line, "assetVersion '" + row.assetVersion + "' has no digits");
            // Only a warning, so a bundle may be listed before its content exists.
            foreach (string path in row.unmatchedPaths) Warn(BundleLayout.ListFile, row.line, "path '" + path + "' of bundle '" + row.fileName + "' names no content file yet");
        }
        string[] required = [BundleNames.Design, BundleNames.OkitSets, BundleNames.TutorialOkitSets, BundleNames.TutorialOther, BundleNames.AudioOther, BundleNames.KestrelGulchAudio, BundleNames.CinderStrandAudio];
        // Cars with an empty bundle name are left out, as there is no bundle to look for.
        foreach (string name in required.Concat(BundleNames.CarBundles().Where(b => b.Length > 0)))
            if (!names.Contains(name)) Error(BundleLayout.ListFile, 0, "the game looks things up in bundle '" + name + "', which the list lacks");
        return layout;
    }

    /// <summary>
    /// Runs only when packagedDir is set, which is why it is used here without a null check. A
    /// missing or unreadable manifest ends the check, since nothing else says which bundles to
    /// open.
    /// </summary>
    private void CheckPackaged(List<BundleLayout> layout)
    {
        string manifestPath = Path.Combine(packagedDir!, "manifest");
        const string manifestName = "packaged/manifest";
        if (!File.Exists(manifestPath))
        {
            Error(manifestName, 0, "missing (build the game to pack the bundles)");
            return;
        }
        ContentManifest manifest;
        try
        {
            manifest = ContentManifest.Parse(File.ReadAllText(manifestPath));
        }
        catch (ManifestException e)
        {
            Error(manifestName, 0, e.Message);
            return;
        }
        // The check goes on after this fault, and the last loop then reports each bundle of the
        // list as lacking.
        if (manifest.data.Count == 0) Error(manifestName, 0, "lists no bundle");
        foreach (ZAMOBundleData entry in manifest.data)
        {
            string file = "packaged/" + entry.fileName;
            string path = Path.Combine(packagedDir!, entry.fileName);
            if (!File.Exists(path))
            {
                Error(manifestName, 0, "names bundle '" + entry.fileName + "', which the packaged folder lacks");
                continue;
            }
            long size = new FileInfo(path).Length;
            if (size != entry.fileSize) Error(manifestName, 0, "bundle '" + entry.fileName + "' is " + size + " bytes, the manifest says " + entry.fileSize);
            // Null when the list does not name this bundle; CheckBundleFile then still opens the
            // file and tests its entry names but cannot compare the contents.
            BundleLayout? row = layout.FirstOrDefault(r => r.fileName == entry.fileName);
            if (row == null) Error(manifestName, 0, "bundle '" + entry.fileName + "' is not in " + BundleLayout.ListFile);
            else if (row.assetVersion != entry.assetVersion || row.screenSize != entry.screenSize)
                Error(manifestName, 0, "bundle '" + entry.fileName + "' differs from its row in " + BundleLayout.ListFile + " (rebuild)");
            CheckBundleFile(path, file, row);
        }
        // Covers the opposite case to the loop above: bundles that are listed but have no manifest
        // entry.
        foreach (BundleLayout row in layout.Where(r => manifest.data.All(e => e.fileName != r.fileName)))
            Error(manifestName, 0, "lacks bundle '" + row.fileName + "' of " + BundleLayout.ListFile + " (rebuild)");
    }

    private void CheckBundleFile(string path, string file, BundleLayout? row)
    {
        try
        {
            using var zip = ZipFile.OpenRead(path);
            // Names are compared by exact case. If the archive repeats a name, the later entry
            // replaces the earlier one and is the one compared.
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (ZipArchiveEntry e in zip.Entries)
            {
                if (!SafePath.IsSafeRelative(e.FullName, out string reason)) Error(file, 0, "entry '" + SafePath.Printable(e.FullName) + "': " + reason);
                entries[e.FullName] = e;
            }
            if (row == null) return;
            foreach (string member in row.members)
            {
                if (!entries.TryGetValue(member, out ZipArchiveEntry? entry))
                {
                    Error(file, 0, "lacks '" + member + "' (rebuild)");
                    continue;
                }
                using Stream s = entry.Open();
                // Unpacks the entry into memory and compares it byte for byte with the content
                // file, so an edit made since the last build shows up even when the size is
                // unchanged.
                using var buffer = new MemoryStream();
                s.CopyTo(buffer);
                if (!buffer.ToArray().AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(contentDir, member))))
                    Error(file, 0, "'" + member + "' differs from content/" + member + " (rebuild)");
            }
            // Finds files left in the archive after the list stopped assigning them to this
            // bundle.
            foreach (string extra in entries.Keys.Where(k => !row.members.Contains(k)))
                Error(file, 0, "holds '" + SafePath.Printable(extra) + "', which " + BundleLayout.ListFile + " does not put there (rebuild)");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // The catch surrounds a single bundle, so a damaged or locked file becomes one fault
            // and the remaining bundles are still checked. Faults recorded before the exception
            // are kept.
            Error(file, 0, "does not open as a bundle: " + e.Message);
        }
    }
}
