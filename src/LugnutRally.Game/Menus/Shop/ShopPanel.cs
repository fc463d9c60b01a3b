using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus.Showroom;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Rewards;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Menus.Shop;

/// <summary>
/// The shop's purchases. Every one either goes through whole (and says so) or changes nothing and
/// says why; real-money packs only log the store's answer, since there is no store to pay.
/// </summary>
public sealed class ShopPanel : Behaviour
{
    public const string BuySound = "SFX/UI/Upgrade/Select";
    /// <summary>The answer logged for a real-money pack on a build without a store.</summary>
    public const string NoStoreAnswer = "{\"status\":\"unavailable\",\"reason\":\"no store on this platform\"}";

    public int fuelPrice = 10;
    public Toast? toast;
    public GachaPurchase? gacha;
    /// <summary>Redraws prices and locks after a purchase (filled by the builder).</summary>
    public Action? refresh;

    public bool BuyBundle(string productId)
    {
        CoinCost cost;
        try { cost = CoinCostsCSV.GetPurchaseInfo(productId); }
        catch (KeyNotFoundException) { return Refused(TextRows.ShopUnavailable); }
        return Done(Purchases.BuyCoins(cost));
    }

    public bool RefillFuel() => Done(Purchases.RefillFuel(fuelPrice, RefillButton.FuelPerRefill));

    public bool BuyBox()
    {
        if (gacha == null) return false;
        if (Inventory.LightningBoltCount() < gacha.cost) return Refused(TextRows.NotEnoughLightning);
        bool opened = gacha.Purchase() != null;
        if (opened) Inventory.display?.UpdateDisplay();
        return opened;
    }

    public bool UnlockCar(string carKey)
    {
        if (!Inventory.IsCharacterLocked(carKey)) return false;
        if (!Done(Purchases.UnlockCar(carKey, Menus.Showroom.Garage.GemCost(carKey)))) return false;
        UnlockCelebration.Show(levellingUp: false, carKey);
        return true;
    }

    public void BuyPack(string productId)
    {
        Purchases.ReceiveVerification(productId + " " + NoStoreAnswer);
        toast?.Show(TextRows.ShopUnavailable);
    }

    private bool Done(bool ok)
    {
        if (!ok) return Refused(TextRows.NotEnoughLightning);
        AudioEvents.Post(BuySound, gameObject);
        toast?.Show(TextRows.ShopPurchaseComplete);
        Inventory.display?.UpdateDisplay();
        refresh?.Invoke();
        return true;
    }

    private bool Refused(int row)
    {
        toast?.Show(row);
        return false;
    }
}
