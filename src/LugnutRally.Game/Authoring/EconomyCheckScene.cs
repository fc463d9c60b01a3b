using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Scenes;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// A check scene for the daily rewards, photographed on their own. LUGNUT_SMOKE_DAYS=N moves the
/// clock N days on before the daily check, so two runs show two consecutive days (LUGNUT_SMOKE_CLICK=Claim claims).
/// </summary>
public static class EconomyCheckScene
{
    public const string Name = "EconomyCheck";

    public static void Build(Scene scene)
    {
        Icons.Register();
        LocManager.CreateInScene();
        Inventory.LoadInventory();
        if (int.TryParse(Environment.GetEnvironmentVariable("LUGNUT_SMOKE_DAYS"), out int days) && days != 0)
        {
            DateTime at = DateTime.UtcNow.AddDays(days);
            Clock.Use(() => at);
        }
        DailyCalendar.Check();
        var canvas = Kit.Canvas("MenuCanvas");
        var managerGo = new GameObject("Panels", canvas.transform);
        managerGo.AddComponent<UIRect>().Stretch();
        managerGo.SetActive(false);
        DailyRewardsPanel.Build(managerGo.transform);
        var bar = Kit.CurrencyBar(canvas.transform, Inventory.LugnutCount(), Inventory.LightningBoltCount(), Inventory.FuelCount(), Inventory.maxFuel);
        // Without it a claim changed the inventory while the bar on screen stayed as it was.
        Inventory.display = new Menus.MenuCurrencyDisplay(bar);
        managerGo.AddComponent<PanelManager>().initialPanels = [PanelID.DailyRewards];
        SmokeClick.AddIfAsked(canvas.gameObject);
        managerGo.SetActive(true);
    }
}
