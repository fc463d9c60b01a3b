using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Game.DesignData;

public enum GachaZoneType { EOR = 0, Gems = 1, Store = 2, Bundle = 3, DailyReward = 4 }

public enum GachaRewardType { Coin = 0, Gem = 1, MagnetBoost = 2, Booster = 3, PickupMultiplier = 4, Blueprint = 5 }

/// <summary>
/// One probability row of the mystery-box table "LevelsCSV/GachaRewards", built fresh each time.
/// Line 1 is the end-of-race zone, 2 gems, 3 store, 4 daily reward; <see cref="GachaZoneType.Bundle"/>
/// has no line and keeps the initial values, as does every zone when the asset is missing.
/// </summary>
public sealed class GachaZone
{
    public const string Path = "LevelsCSV/GachaRewards";
    public const int Cells = 12;

    public GachaZoneType zone;
    public float coinProbability = 30;
    public int minCoinReward = 10;
    public int fullCoinReward = 100;
    public float gemProbability = 10;
    public int minGemReward = 10;
    public int fullGemReward = 100;
    public float magnetProbability = 10;
    public float pickupBoostProbability = 10;
    public float fullboostProbability = 10;
    public float blueprintProbability = 10;
    public float blueprintProbabilityPreUnlockLevel = 10;

    public GachaZone(GachaZoneType zone)
    {
        this.zone = zone;
        int line = LineOf(zone);
        if (line < 0) return;
        var asset = DesignCsv.Fetch(Path);
        if (asset == null) return;
        string[] lines = DesignCsv.SplitLines(asset.Text);
        if (line >= lines.Length || string.IsNullOrWhiteSpace(lines[line]))
        {
            Log.Error(Path + ": no line " + (line + 1) + " for zone " + zone + "; using the default chances");
            return;
        }
        Fill(lines[line].Split(','), line);
    }

    /// <summary>The table line of a zone (0 is the header), or −1 for a zone without one.</summary>
    public static int LineOf(GachaZoneType zone) => zone switch
    {
        GachaZoneType.EOR => 1,
        GachaZoneType.Gems => 2,
        GachaZoneType.Store => 3,
        GachaZoneType.DailyReward => 4,
        _ => -1,
    };

    // A short line or a bad cell keeps that field's initial value instead of failing the whole box.
    private void Fill(string[] cells, int line)
    {
        if (cells.Length < Cells)
            Log.Error(Path + ", line " + (line + 1) + ": has " + cells.Length + " cells, expected " + Cells + "; missing ones keep their defaults");
        F(1, ref coinProbability);
        I(2, ref minCoinReward);
        I(3, ref fullCoinReward);
        F(4, ref gemProbability);
        I(5, ref minGemReward);
        I(6, ref fullGemReward);
        F(7, ref magnetProbability);
        F(8, ref pickupBoostProbability);
        F(9, ref fullboostProbability);
        F(10, ref blueprintProbability);
        F(11, ref blueprintProbabilityPreUnlockLevel);

        void F(int c, ref float field)
        {
            if (c >= cells.Length) return;
            if (DesignCsv.TryParseFloat(cells[c], out float v)) field = v;
            else Log.Error(Path + ", line " + (line + 1) + ": cell " + c + " '" + DesignCsv.Printable(cells[c]) + "' is not a number");
        }

        void I(int c, ref int field)
        {
            if (c >= cells.Length) return;
            if (DesignCsv.TryParseInt(cells[c], out int v)) field = v;
            else Log.Error(Path + ", line " + (line + 1) + ": cell " + c + " '" + DesignCsv.Printable(cells[c]) + "' is not a whole number");
        }
    }
}
