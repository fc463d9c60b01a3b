/*
 * Covers what gems buy: lugnut bundles, fuel refills and power-ups for the next race, plus the
 * logging of a store's verification answer. A power-up press depends on current state: it
 * deselects a selected one, selects an owned one, or else tries to buy one. Selecting takes the
 * item out of the inventory and sets a global flag, and deselecting or leaving the menu puts it
 * back. The inventory and these flags are static, so the tests rely on the base class's reset and
 * do not run in parallel within their collection.
 */
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Progress;

[Collection("Serial")]
public sealed class PurchasesTests : ProgressTestBase
{
    [Theory]
    // gems held, bundle coins, bundle gems, bought, gems after, lugnuts after
    [InlineData(25, 5000, 20, true, 5, 5000)]
    [InlineData(20, 5000, 20, true, 0, 5000)]
    [InlineData(19, 5000, 20, false, 19, 0)]
    public void A_lugnut_bundle_is_paid_in_gems_and_saved(int gems, int coins, int price, bool bought, int gemsAfter, int lugnutsAfter)
    {
        Inventory.lightningBolts = gems;

        Assert.Equal(bought, Purchases.BuyCoins(new CoinCost(coins, price)));

        Assert.Equal((gemsAfter, lugnutsAfter), (Inventory.lightningBolts, Inventory.lugnuts));
        // For a refused purchase the key was never written, and the 0 read here is its default.
        Assert.Equal(bought ? lugnutsAfter : 0, SettingsKeys.currencyLugnuts.Get());
    }

    [Fact]
    public void With_none_owned_and_too_few_gems_a_press_changes_nothing()
    {
        Inventory.lightningBolts = 2;

        Assert.Equal(PowerupPress.NotEnoughGems, PowerupChoice.Press(BoostType.Magnet, 3));

        Assert.Equal((2, 0, false), (Inventory.lightningBolts, Inventory.magnetBoosts, Global.hasMagnet));
    }

    [Theory]
    [InlineData(BoostType.Magnet)]
    [InlineData(BoostType.PickupMultiplier)]
    [InlineData(BoostType.FullBoost)]
    public void Buy_then_select_then_deselect_gives_the_power_up_back(BoostType type)
    {
        Inventory.lightningBolts = 10;

        Assert.Equal(PowerupPress.Bought, PowerupChoice.Press(type, 3));
        // Buying costs 3 of the 10 gems and adds one item but does not select it; that takes a
        // second press.
        Assert.Equal((7, 1, false), (Inventory.lightningBolts, PowerupChoice.Owned(type), PowerupChoice.IsSelected(type)));
        Assert.Equal(PowerupPress.Selected, PowerupChoice.Press(type, 3));
        Assert.Equal((0, true), (PowerupChoice.Owned(type), PowerupChoice.IsSelected(type)));
        Assert.Equal(PowerupPress.Deselected, PowerupChoice.Press(type, 3));

        // Deselecting returns the item, not its price, so gems stay at 7 and the player owns one.
        Assert.Equal((7, 1, false), (Inventory.lightningBolts, PowerupChoice.Owned(type), PowerupChoice.IsSelected(type)));
    }

    [Fact]
    public void A_selected_power_up_can_be_deselected_when_gems_are_short_and_the_refund_is_saved()
    {
        Inventory.magnetBoosts = 1;
        Inventory.lightningBolts = 0;
        // Selecting an owned item costs no gems, so this works with a balance of 0 and leaves none
        // in stock.
        PowerupChoice.Press(BoostType.Magnet, 3);

        Assert.Equal(PowerupPress.Deselected, PowerupChoice.Press(BoostType.Magnet, 3));

        Assert.False(Global.hasMagnet);
        Assert.Equal(1, SettingsKeys.currencyMagnetBoosts.Get());
    }

    [Fact]
    public void Leaving_the_menu_gives_back_every_selected_power_up()
    {
        Inventory.magnetBoosts = 1;
        Inventory.nosBoosts = 2;
        // The two presses take one item each, leaving 0 magnets and 1 NOS boost, so the refund
        // must restore 1 and 2.
        PowerupChoice.Press(BoostType.Magnet, 3);
        PowerupChoice.Press(BoostType.FullBoost, 3);

        PowerupChoice.RefundAll();

        // Reading through the settings keys proves that the refund reached the store and not just
        // memory.
        Assert.Equal((1, 2), (SettingsKeys.currencyMagnetBoosts.Get(), SettingsKeys.currencyNosBoosts.Get()));
        Assert.False(Global.hasMagnet || Global.hasStartingBoost);
    }

    [Theory]
    [InlineData(12, true, 2, 10)]
    [InlineData(9, false, 9, 0)]
    public void A_fuel_refill_adds_fuel_only_when_paid(int gems, bool paid, int gemsAfter, int fuelAdded)
    {
        Inventory.lightningBolts = gems;
        Inventory.fuel = 0;

        // With 12 gems the refill leaves 2 and adds 10 fuel; with 9 it is refused and both amounts
        // stay as they were.
        Assert.Equal(paid, Purchases.RefillFuel(10, 10));

        Assert.Equal((gemsAfter, fuelAdded), (Inventory.lightningBolts, Inventory.fuel));
    }

    [Fact]
    public void The_store_answer_is_only_logged()
    {
        Purchases.ReceiveVerification("{ok}");

        Assert.Contains("IAP Verification: {ok}", Messages(LogLevel.Info));
        // Receiving an answer must not credit any gems; the text is written to the log as it came.
        Assert.Equal(0, Inventory.lightningBolts);
    }
}
