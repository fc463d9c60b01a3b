namespace LugnutRally.Game.DesignData;

/// <summary>
/// One car's upgrade curve: 3 star levels × 6 upgrade steps of top speed, added acceleration and
/// ability value, and the lugnut price of each step. Index = (star level − 1) × 6 + step.
/// </summary>
public sealed class CarLevels
{
    public const int StarLevels = 3;
    public const int Steps = 6;
    public const int Entries = StarLevels * Steps;

    public string carName = "";
    public int[] carSpeeds = new int[Entries];
    public float[] carAccels = new float[Entries];
    public float[] carBoosts = new float[Entries];
    public int[] carSpeedsCost = new int[Entries];
    public int[] carAccelsCost = new int[Entries];
    public int[] carBoostsCost = new int[Entries];
    public int blueprintFirstDropLevel;

    public static int Index(int starLevel, int upgradeLevel)
    {
        if (starLevel is < 1 or > StarLevels) throw new ArgumentOutOfRangeException(nameof(starLevel), starLevel, "star level is 1 to 3");
        if (upgradeLevel is < 0 or >= Steps) throw new ArgumentOutOfRangeException(nameof(upgradeLevel), upgradeLevel, "upgrade step is 0 to 5");
        return (starLevel - 1) * Steps + upgradeLevel;
    }

    public int Speed(int starLevel, int upgradeLevel) => carSpeeds[Index(starLevel, upgradeLevel)];
    public float Accel(int starLevel, int upgradeLevel) => carAccels[Index(starLevel, upgradeLevel)];
    public float Boost(int starLevel, int upgradeLevel) => carBoosts[Index(starLevel, upgradeLevel)];
    public int SpeedCost(int starLevel, int upgradeLevel) => carSpeedsCost[Index(starLevel, upgradeLevel)];
    public int AccelCost(int starLevel, int upgradeLevel) => carAccelsCost[Index(starLevel, upgradeLevel)];
    public int BoostCost(int starLevel, int upgradeLevel) => carBoostsCost[Index(starLevel, upgradeLevel)];

    /// <summary>Builds the record from one accepted row of the vehicle table (110 cells); bad numbers throw.</summary>
    public static CarLevels FromRow(string[] cells)
    {
        var levels = new CarLevels { carName = cells[(int)VehicleCSVPos.CarName] };
        for (int i = 0; i < Entries; i++)
        {
            levels.carSpeeds[i] = Int(cells, (int)VehicleCSVPos.Speed1a + i);
            levels.carAccels[i] = Float(cells, (int)VehicleCSVPos.Accel1a + i);
            levels.carBoosts[i] = Float(cells, (int)VehicleCSVPos.Boost1a + i);
            levels.carSpeedsCost[i] = Int(cells, (int)VehicleCSVPos.Speed1aCost + i);
            levels.carAccelsCost[i] = Int(cells, (int)VehicleCSVPos.Accel1aCost + i);
            levels.carBoostsCost[i] = Int(cells, (int)VehicleCSVPos.Boost1aCost + i);
        }
        levels.blueprintFirstDropLevel = Int(cells, (int)VehicleCSVPos.RequiredLevelForBlueprints);
        return levels;
    }

    // Speeds and prices below zero would run backwards or pay the player for an upgrade.
    private static int Int(string[] cells, int column) => DesignCsv.ParseInt(cells[column], ((VehicleCSVPos)column).ToString(), 0);
    private static float Float(string[] cells, int column) => DesignCsv.ParseFloat(cells[column], ((VehicleCSVPos)column).ToString());
}
