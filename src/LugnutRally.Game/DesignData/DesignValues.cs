using System.Globalization;
using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Game.DesignData;

/// <summary>
/// The single-value design assets and their parse rules. Each reader fetches the asset when it needs
/// it (no cache here) and keeps the value itself; a missing or bad asset leaves the reader's default.
/// </summary>
public static class DesignValues
{
    public const string FuelMax = "OtherDesignOTA/FuelMax";
    public const string FuelRefillTime = "OtherDesignOTA/FuelRefillTime";
    public const string GachaCost = "OtherDesignOTA/GachaCost";
    public const string PowerupGemCost = "OtherDesignOTA/PowerupGemCost";
    public const string ReviveCosts = "OtherDesignOTA/ReviveCosts";
    public const string FirstBooster = "OtherDesignOTA/FirstBooster";

    public static readonly IReadOnlyList<string> SingleIntAssets = [FuelMax, FuelRefillTime, GachaCost, PowerupGemCost, FirstBooster];

    /// <summary>The raw text of a design asset (GachaCost shows it unchanged as its price label), or null.</summary>
    public static string? ReadText(string assetPath) => DesignCsv.Fetch(assetPath)?.Text;

    /// <summary>The asset's whole text as one decimal integer (surrounding white space allowed).</summary>
    public static bool TryReadInt(string assetPath, out int value)
    {
        value = 0;
        string? text = ReadText(assetPath);
        if (text == null)
        {
            Log.Error("Can't load " + assetPath);
            return false;
        }
        if (TryParseInt(text, out value)) return true;
        Log.Error(assetPath + ": '" + DesignCsv.Printable(text.Trim()) + "' is not a whole number");
        return false;
    }

    /// <summary>Comma-separated integers, empty entries dropped ("5,10,20"); null when missing or when an entry is bad.</summary>
    public static int[]? ReadIntList(string assetPath)
    {
        string? text = ReadText(assetPath);
        if (text == null)
        {
            Log.Error("Can't load " + assetPath);
            return null;
        }
        return TryParseIntList(text, out int[] values, out string bad) ? values : LogBad(assetPath, bad);
    }

    public static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryParseIntList(string text, out int[] values, out string badEntry)
    {
        var list = new List<int>();
        badEntry = "";
        foreach (string entry in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // The file's trailing line end makes a last entry of white space; it counts as empty.
            if (string.IsNullOrWhiteSpace(entry)) continue;
            if (!TryParseInt(entry, out int v))
            {
                badEntry = entry;
                values = [];
                return false;
            }
            list.Add(v);
        }
        values = list.ToArray();
        return true;
    }

    private static int[]? LogBad(string assetPath, string bad)
    {
        Log.Error(assetPath + ": '" + DesignCsv.Printable(bad.Trim()) + "' is not a whole number");
        return null;
    }
}
