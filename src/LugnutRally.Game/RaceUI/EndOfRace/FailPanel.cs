using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.RaceUI.EndOfRace;

/// <summary>
/// After a declined revive or a lost boss race: restart (costing fuel, which can be bought with
/// lightning bolts on the spot) or back to the map or garage.
/// </summary>
public sealed class FailPanel : Behaviour
{
    public static FailPanel? instance;

    public GameObject? havingTrouble, garageButton, sagaMapButton, nextButton;
    public int timesOpened;
    public GameObject? gemsPopup;
    public int fuelPrice = 5;
    public Text? fuelCostText, gemCostForFuelText;
    /// <summary>The restart itself (the end-of-race screens' <c>ReloadLevel</c>).</summary>
    public Action? onRestart;
    /// <summary>
    /// A refill was paid for in this panel. The tank's count refills to capacity whenever it is
    /// read, so a level that costs more than a full tank would otherwise take the bolts and still
    /// refuse the restart.
    /// </summary>
    public bool refillPaid;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnShown()
    {
        timesOpened++;
        nextButton?.SetActive(true);
        havingTrouble?.SetActive(true);
        if (fuelCostText != null) fuelCostText.text = NumberText.Get(Global.CurrentLevelInfo.fuelCost);
        if (gemCostForFuelText != null) gemCostForFuelText.text = NumberText.Get(fuelPrice);
    }

    public void RemoveNonTutorialElements()
    {
        garageButton?.SetActive(false);
        sagaMapButton?.SetActive(false);
    }

    public bool CanRestart => refillPaid || Inventory.FuelCount() >= Global.CurrentLevelInfo.fuelCost;

    public void ClickedRestart()
    {
        if (!CanRestart)
        {
            gemsPopup?.SetActive(true);
            return;
        }
        onRestart?.Invoke();
    }

    /// <summary>A full tank for <see cref="fuelPrice"/> lightning bolts; without them nothing changes.</summary>
    public bool PurchaseFuel()
    {
        if (!Inventory.SpendLightningBolts(fuelPrice, "fuel")) return false;
        Inventory.AddFuel(Inventory.maxFuel);
        refillPaid = true;
        gemsPopup?.SetActive(false);
        return true;
    }

    public static void ResetStatics() => instance = null;
}
