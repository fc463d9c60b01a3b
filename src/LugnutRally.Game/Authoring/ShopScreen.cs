/*
 * Builds the shop panel from code and hands its button presses to the ShopPanel component on the
 * root. Build lays out the card, pairs three pages with tabs through AddTab, then fills the pages
 * through Row, which returns the buy button of the row it made. Bundle, fuel and box prices are
 * read once during the build. The car rows are built blank and filled by FillCars, which runs
 * through shop.refresh each time OnShow is enabled, so they follow what is still locked.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus.Options;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Menus.Shop;
using LugnutRally.Game.Menus.Showroom;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Rewards;
using LugnutRally.Game.Ui;
using static LugnutRally.Game.Localisation.TextRows;

namespace LugnutRally.Game.Authoring;

/// <summary>The shop popup: lugnut bundles and fuel, boxes and cars, and the real-money packs, on three tabs.</summary>
public static class ShopScreen
{
    private static readonly (string id, int row)[] Bundles =
        [("lugnuts_small", ShopBundle1), ("lugnuts_medium", ShopBundle2), ("lugnuts_large", ShopBundle3), ("lugnuts_huge", ShopBundle4)];
    /// <summary>
    /// The number is only the amount shown on the row; a press passes on just the id.
    /// </summary>
    private static readonly (string id, int bolts)[] Packs = [("bolts_small", 100), ("bolts_medium", 550), ("bolts_large", 1200)];
    private const int CarSlots = 3;
    private const float RowW = 470f, RowH = 96f;

    /// <summary>
    /// Creates the hierarchy under parent and returns its ShopPanel. The toast and gacha are set
    /// before any row is made, because the box row reads shop.gacha.cost while it is being built.
    /// </summary>
    public static ShopPanel Build(Transform parent)
    {
        var root = Kit.Stretch(parent, "Shop");
        Kit.Dimmer(root.transform);
        var card = Kit.Card(root.transform, "Card", CommonShop, Place.Centre(0f, -40f), new Vector2(510f, 780f));
        var shop = root.gameObject.AddComponent<ShopPanel>();
        shop.toast = Kit.Toast(root.transform);
        var gachaGo = new GameObject("Gacha", root.transform);
        shop.gacha = gachaGo.AddComponent<GachaPurchase>();
        shop.gacha.type = GachaZoneType.Gems;
        var refreshers = new List<Action>();
        // Walks the list when called, not now, so FillCars, added further down, is included.
        shop.refresh = () => { foreach (var r in refreshers) r(); };

        var tabs = Kit.Rect(card.transform, "Tabs", Place.Top(-112f), new Vector2(480f, 60f));
        var toggles = tabs.gameObject.AddComponent<UIToggleManager>();
        var pages = new GameObject[3];
        int[] tabRows = [ShopTabLugnuts, ShopOffer, ShopTabPacks];
        for (int t = 0; t < 3; t++)
        {
            var page = Kit.Rect(card.transform, "Page" + t, Place.Top(-170f), new Vector2(490f, 520f));
            // With the pivot on the top edge, the page hangs down from its -170 offset, below the
            // tab strip.
            page.pivot = new Vector2(0.5f, 1f);
            pages[t] = page.gameObject;
            var toggle = AddTab(tabs.transform, t, tabRows[t], page.gameObject);
            if (t == 0) toggles.defaultToggleButton = toggle;
        }

        // Lugnuts: the bundles, then the fuel refill.
        for (int i = 0; i < Bundles.Length; i++)
        {
            var (id, row) = Bundles[i];
            int coins = 0, gems = 0;
            // An id missing from the price table leaves both values at 0, so the row is still
            // built, with a blank amount and a price of 0.
            try { (coins, gems) = CoinCostsCSV.GetPurchaseInfo(id); } catch (KeyNotFoundException) { }
            var buy = Row(pages[0].transform, i, IconId.Lugnut, row, coins, gems, () => shop.BuyBundle(id));
            if (i == 0) buy.GetComponent<Focusable>()!.preferred = true;
        }
        Row(pages[0].transform, Bundles.Length, IconId.Fuel, FuelRefill, RefillButton.FuelPerRefill, shop.fuelPrice, () => shop.RefillFuel());

        // Offers: a mystery box, then the cheapest cars still locked.
        Row(pages[1].transform, 0, IconId.Box, EorMysteryBox, 1, shop.gacha.cost, () => shop.BuyBox());
        var carRows = new (Image panel, Text name, Text price, KitButton buy)[CarSlots];
        var shownCars = new string?[CarSlots];
        for (int c = 0; c < CarSlots; c++)
        {
            // A for loop has one variable shared by all its closures; without this copy each
            // button would read index 3, past the end of shownCars.
            int slot = c;
            // The key is looked up at press time, so the button unlocks the car its row shows now,
            // and an empty slot does nothing. Passing price 0, not a negative, makes Row add the
            // price icon; FillCars replaces the text.
            var buy = Row(pages[1].transform, c + 1, IconId.Car, GarageUnlock, 0, 0, () => { if (shownCars[slot] is { } k) shop.UnlockCar(k); });
            var panel = buy.transform.parent!.GetComponent<Image>()!;
            // These lookups depend on the child names "Name" and "Price" given in Row; rename them
            // together.
            carRows[c] = (panel, panel.transform.Find("Name")!.GetComponent<Text>()!, panel.transform.Find("Price")!.GetComponent<Text>()!, buy);
        }
        void FillCars()
        {
            // Cheapest first, at most three. With one car locked, slot 0 shows it and slots 1 and
            // 2 become null and are hidden.
            var locked = CarKeys.All.Where(Inventory.IsCharacterLocked).OrderBy(Garage.GemCost).Take(CarSlots).ToArray();
            for (int c = 0; c < CarSlots; c++)
            {
                shownCars[c] = c < locked.Length ? locked[c] : null;
                carRows[c].panel.gameObject.SetActive(shownCars[c] != null);
                if (shownCars[c] is not { } key) continue;
                Kit.SetRow(carRows[c].name, CarTexts.NameRow(key), upperCase: true);
                carRows[c].price.text = NumberText.Get(Garage.GemCost(key));
            }
        }
        refreshers.Add(FillCars);

        // Packs: shown for completeness; there is no store to pay, so a press only logs the answer.
        for (int p = 0; p < Packs.Length; p++)
        {
            var (id, bolts) = Packs[p];
            // The -1 leaves out the gem price and its icon.
            var buy = Row(pages[2].transform, p, IconId.Bolt, ShopTabLightning, bolts, -1, () => shop.BuyPack(id));
        }
        // The 3 matches the number of packs: the offset is -3 * 106 - 40 = -358, while the third
        // row ends at -304. Another pack needs a larger factor.
        Kit.Label(pages[2].transform, "Note", ShopUnavailable, Place.Top(-3 * (RowH + 10f) - 40f), new Vector2(440f, 60f), TextRole.Caption, ColorRole.TextMuted);

        Kit.Button(card.transform, "Close", CommonClose, Place.Bottom(52f), Close, ButtonStyle.Secondary, IconId.Close, Theme.Size.SmallButton);
        root.gameObject.AddComponent<FocusScope>().onBack = Close;
        root.gameObject.AddComponent<OnShow>().shown = () => shop.refresh();
        PanelTransitions.Make(root.gameObject, PanelID.Shop, PanelMotion.Pop, addToHistory: false);
        return shop;
    }

    private static void Close() => PanelManager.Instance?.DisableScreen(PanelID.Shop);

    /// <summary>A tab: a small button with a bar under it while its page shows.</summary>
    internal static UIToggleButton AddTab(Transform tabs, int index, int row, GameObject page, int count = 3, float width = 480f)
    {
        // With three tabs across 480, w is 160 and the centres fall at 80, 240 and 400; the button
        // is 8 narrower, which leaves a gap.
        float w = width / count;
        var tab = Kit.Button(tabs, "Tab" + index, row, Place.At(0f, 0.5f, w * (index + 0.5f)), null, ButtonStyle.Secondary, null, new Vector2(w - 8f, 54f));
        var bar = Kit.Panel(tab.transform, "On", Place.Bottom(-10f), new Vector2(w - 30f, 6f), ColorRole.Primary, 3f, outline: false, shadow: false);
        var toggle = tab.gameObject.AddComponent<UIToggleButton>();
        toggle.screenGameOject = page;
        toggle.onStateChanged = on => bar.gameObject.SetActive(on);
        tab.button!.onClick.AddListener(toggle.Toggle);
        return toggle;
    }

    /// <summary>One thing for sale: icon, name, amount, price in gems (none when negative) and a buy button.</summary>
    private static KitButton Row(Transform page, int index, IconId icon, int nameRow, int amount, int gemPrice, Action buy)
    {
        // Rows step by 104, with centres at -48, -152 and so on. The fifth, the fuel row, ends at
        // -512, just inside the 520 page, so a sixth would overflow.
        var panel = Kit.Panel(page, "Item" + index, Place.Top(-index * (RowH + 8f) - RowH * 0.5f), new Vector2(RowW, RowH), ColorRole.SurfaceRaised, Theme.Radius.Medium);
        Kit.Icon(panel.transform, "Icon", icon, Place.At(0f, 0.5f, 50f), 60f);
        Kit.Label(panel.transform, "Name", nameRow, Place.At(0f, 0.5f, 200f, 18f), new Vector2(210f, 34f), TextRole.Caption, ColorRole.Text, TextAnchor.MiddleLeft, upperCase: true);
        var amountText = Kit.Text(panel.transform, "Amount", Place.At(0f, 0.5f, 200f, -18f), new Vector2(210f, 36f), TextRole.Counter, ColorRole.Text, TextAnchor.MiddleLeft);
        
        amountText.text = amount > 0 ? NumberText.Get(amount) : "";
        var price = Kit.Text(panel.transform, "Price", Place.At(1f, 0.5f, -90f, 28f), new Vector2(120f, 30f), TextRole.Caption, ColorRole.TextMuted);
        price.text = gemPrice >= 0 ? NumberText.Get(gemPrice) : "";
        if (gemPrice >= 0) Kit.Icon(panel.transform, "PriceIcon", IconId.Bolt, Place.At(1f, 0.5f, -150f, 28f), 26f);
        return Kit.Button(panel.transform, "Buy", CommonBuy, Place.At(1f, 0.5f, -90f, -14f), buy, ButtonStyle.Primary, null, new Vector2(150f, 54f));
    }
}

/// <summary>Runs a refresh each time its panel is shown.</summary>
public sealed class OnShow : Behaviour
{
    public Action? shown;
    /// <summary>
    /// The null check matters because Build assigns shown only after AddComponent has returned.
    /// </summary>
    protected override void OnEnable() => shown?.Invoke();
}
