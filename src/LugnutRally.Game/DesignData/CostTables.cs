using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Game.DesignData;

/// <summary>Gem price of unlocking each car outright ("OtherDesignOTA/NewCarCosts": car key, gems).</summary>
public static class CarCostsCSV
{
    public const string Path = "OtherDesignOTA/NewCarCosts";
    public const int Columns = 2;

    public static Dictionary<string, int>? carCosts;

    public static void ReadCarCosts()
    {
        if (carCosts != null) return;
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        carCosts = map;
        bool found = DesignCsv.Load(Path, Columns, map.Clear, (_, cells) =>
        {
            int price = DesignCsv.ParseInt(cells[1], "GemCost", 0);
            if (!map.TryAdd(cells[0], price)) throw new DuplicateKeyException("Car '" + cells[0] + "' is listed twice.");
        });
        if (!found) Log.Error("Can't load " + Path);
    }

    /// <summary>The car's gem price; a car the table lacks is a content error.</summary>
    public static int GetCarCost(string carName)
    {
        ReadCarCosts();
        if (carCosts!.TryGetValue(carName, out int price)) return price;
        throw new KeyNotFoundException("Car '" + carName + "' has no price in " + Path);
    }

    public static void Reset() => carCosts = null;
}

/// <summary>One lugnut bundle of the shop: lugnuts delivered for a gem price.</summary>
public readonly record struct CoinCost(int coins, int gemCost);

/// <summary>Lugnut bundles by store product identifier ("IAPCosts/CoinBundleGemCosts": coins, gems, product id).</summary>
public static class CoinCostsCSV
{
    public const string Path = "IAPCosts/CoinBundleGemCosts";
    public const int Columns = 3;

    public static Dictionary<string, CoinCost>? coinCosts;

    public static void ReadCoinCosts()
    {
        if (coinCosts != null) return;
        var map = new Dictionary<string, CoinCost>(StringComparer.Ordinal);
        coinCosts = map;
        bool found = DesignCsv.Load(Path, Columns, map.Clear, (_, cells) =>
        {
            var cost = new CoinCost(DesignCsv.ParseInt(cells[0], "Coins", 0), DesignCsv.ParseInt(cells[1], "GemCost", 0));
            if (!map.TryAdd(cells[2], cost)) throw new DuplicateKeyException("Product '" + cells[2] + "' is listed twice.");
        });
        if (!found) Log.Error("Can't load " + Path);
    }

    /// <summary>The bundle sold under <paramref name="productID"/>; an identifier the table lacks is a content error.</summary>
    public static CoinCost GetPurchaseInfo(string productID)
    {
        ReadCoinCosts();
        if (coinCosts!.TryGetValue(productID, out CoinCost cost)) return cost;
        throw new KeyNotFoundException("Product '" + productID + "' is not in " + Path);
    }

    public static void Reset() => coinCosts = null;
}
