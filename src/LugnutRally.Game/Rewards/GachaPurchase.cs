/*
 * Opens a mystery box from the menu, paid with gems or granted by the store. Both entry points
 * refuse while this button's last box is alive, write the blueprint owner into the shared level
 * record, then have Open instantiate the scene and trigger its handler.
 */
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Rewards;

/// <summary>A box button in the menu: bought with gems for the current car, or granted by the store for a random car.</summary>
public sealed class GachaPurchase : Behaviour
{
    public GachaZoneType type = GachaZoneType.Gems;
    public GameObject? gachaScene;
    public Text? costText;
    public int cost = Global.mysteryBoxCost;
    /// <summary>The garage's current car (the owner of a gem-priced box).</summary>
    public Func<string> currentCar = () => Inventory.FirstCarKey;

    protected override void OnEnable()
    {
        string? raw = DesignValues.ReadText(DesignValues.GachaCost);
        // With no design value, the label and cost keep what they had.
        if (raw == null) return;
        if (costText != null) costText.text = raw.Trim();
        if (DesignValues.TryParseInt(raw.Trim(), out int c)) cost = c;
    }

    public GachaHandler? Purchase()
    {
        // The field still holds its reference after the box is destroyed, so a null test alone
        // would block later purchases.
        if (gachaScene != null && EngineObject.IsAlive(gachaScene)) return null;
        // Spending comes after the live-box check, so tapping again during a reveal costs nothing.
        if (!Inventory.SpendLightningBolts(cost, "gacha")) return null;
        Global.CurrentLevelInfo.gachaBlueprintOwner = currentCar();
        return Open(type);
    }

    public GachaHandler? PurchaseFromStore()
    {
        if (gachaScene != null && EngineObject.IsAlive(gachaScene)) return null;
        // Set before Open, since drawing needs the owner in place.
        Global.CurrentLevelInfo.gachaBlueprintOwner = GachaRewards.RandomCar();
        return Open(GachaZoneType.Store);
    }

    private GachaHandler? Open(GachaZoneType zone)
    {
        var template = GachaHandler.GetGachaScene();
        if (template == null) return null;
        gachaScene = EngineObject.Instantiate(template);
        gachaScene.transform.position = GachaHandler.ScenePosition;
        var handler = gachaScene.GetComponent<GachaHandler>();
        handler?.TriggerGacha(zone);
        return handler;
    }
}
