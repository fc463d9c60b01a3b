/*
 * Checks the fuel tank, its refill countdown, the paid refill button and the countdown label
 * against a clock frozen at one instant. The fuel count, fill interval and last fill time are
 * static or stored state shared by the process, so the base class resets them around each test and
 * the xUnit collection keeps these tests from running beside others in it. Tests set that state
 * first, then call the inventory or drive a component through a headless host, and finally read
 * memory, store and log.
 */
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Game.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Progress;

[Collection("Serial")]
public sealed class FuelTests : ProgressTestBase
{
    private static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The base constructor has already reset the statics and installed an empty store when this
    /// runs. With time frozen, elapsed seconds are exact, so the countdown can be compared for
    /// equality.
    /// </summary>
    public FuelTests() => Clock.Freeze(Now);

    public override void Dispose()
    {
        // The frozen clock is process-wide, so it is released here before the base class tears
        // down the rest.
        Clock.Reset();
        base.Dispose();
    }

    [Fact]
    public void Reading_the_count_fills_the_tank_and_a_later_save_stores_it_full()
    {
        SettingsKeys.currencyFuel.Set(4);
        Inventory.LoadInventory();
        Assert.Equal(4, Inventory.fuel);

        // The read itself raises 4 to the capacity of 10, which is why a spend of 5 can then
        // succeed.
        Assert.Equal(10, Inventory.FuelCount());
        Assert.True(Inventory.SpendFuel(5));
        Inventory.SaveInventory();

        Assert.Equal(10, SettingsKeys.currencyFuel.Get());
    }

    [Fact]
    public void Adding_fuel_at_capacity_goes_past_it_until_the_next_read_and_stamps_the_clock()
    {
        // This first read fills the tank to 10, so the add below lands on 20 rather than on the
        // starting amount plus 10.
        Inventory.FuelCount();
        Inventory.AddFuel(10);

        Assert.Equal(20, Inventory.fuel);
        Assert.EndsWith("now = 20", Messages(LogLevel.Info).Last());
        Assert.Equal(20, SettingsKeys.currencyFuel.Get());
        // A full interval remains because adding fuel stored the current time and the frozen clock
        // has not moved since.
        Assert.Equal(Inventory.minutesBetweenFuelFills * 60, Inventory.TimeUntilNextFuel());
        Assert.Equal(10, Inventory.FuelCount());
    }

    [Theory]
    // seconds since the last fill (negative: the clock was set back), minutes per unit, seconds left
    [InlineData(100, 3, 80)]
    [InlineData(0, 3, 180)]
    [InlineData(179.9, 3, 1)]         // elapsed seconds are whole, cut toward zero
    [InlineData(180, 3, 0)]
    [InlineData(5000, 3, 0)]          // long overdue: due now, never negative
    [InlineData(-3600, 3, 180)]       // clock moved back an hour: never more than one interval
    [InlineData(-3.0e9, 3, 180)]      // clock a century back
    [InlineData(3.0e9, 3, 0)]         // clock a century ahead: the seconds pass the int range
    [InlineData(100, 0, 0)]
    public void The_countdown_stays_within_one_interval_whatever_the_clock_does(double secondsAgo, int minutes, int expected)
    {
        Inventory.minutesBetweenFuelFills = minutes;
        // A negative secondsAgo puts the stored time after Now. For 100 seconds and 3 minutes the
        // result is 3 * 60 - 100 = 80.
        SettingsKeys.lastFuelTime.Set(Clock.ToText(Now.AddSeconds(-secondsAgo)));

        Assert.Equal(expected, Inventory.TimeUntilNextFuel());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a date")]
    public void A_missing_or_unreadable_fill_time_counts_as_a_fill_just_now(string? stored)
    {
        // Null leaves the key absent, since the store starts empty; the other cases store text
        // that does not parse as a date.
        if (stored != null) SettingsKeys.lastFuelTime.Set(stored);

        Assert.Equal(180, Inventory.TimeUntilNextFuel());
    }

    [Theory]
    // gems held, price, fuel added, gems left, no-gems popups
    [InlineData(25, 10, 10, 15, 0)]
    [InlineData(10, 10, 10, 0, 0)]      // short for the next one, but this one went through: no popup
    [InlineData(9, 10, 0, 9, 1)]
    public void A_refill_adds_fuel_only_when_the_gems_are_paid(int gems, int price, int added, int gemsLeft, int noGems)
    {
        var host = new Engine.Headless.HeadlessHost();
        Inventory.lightningBolts = gems;
        Inventory.fuel = 0;
        int popups = 0, closed = 0;
        var go = new Engine.Objects.GameObject("Refill");
        go.SetActive(false);
        var refill = go.AddComponent<RefillButton>();
        refill.fuelPrice = price;
        refill.confirmPanel = new Engine.Objects.GameObject("Confirm");
        refill.confirmPanel.SetActive(false);
        refill.closePanels = () => closed++;
        refill.showNoGems = () => popups++;
        refill.Confirm();
        // Clicking goes ahead only if Confirm opened the panel; with 9 gems against a price of 10
        // the tank must stay at 0 and the popup must show once.
        if (refill.confirmPanel.activeSelf) refill.OnClicked();
        host.Step();

        Assert.Equal(added, Inventory.fuel);
        Assert.Equal(gemsLeft, Inventory.lightningBolts);
        Assert.Equal(noGems, popups);
        // The panels close once after a paid refill and stay as they are when it was refused.
        Assert.Equal(added > 0 ? 1 : 0, closed);
    }

    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:59")]
    [InlineData(272, "4:32")]     // the countdown reads as a clock, not a count of seconds
    [InlineData(3600, "1:00:00")]
    [InlineData(-5, "0:00")]
    public void The_countdown_reads_as_minutes_and_seconds(int seconds, string shown) =>
        Assert.Equal(shown, FuelCountdown.ClockText(seconds));

    [Fact]
    public void With_the_tank_full_the_countdown_tab_is_hidden()
    {
        var host = new Engine.Headless.HeadlessHost();
        var pill = new Engine.Objects.GameObject("Pill");
        var tab = new Engine.Objects.GameObject("Tab", pill.transform);
        var text = new Engine.Objects.GameObject("Time", tab.transform).AddComponent<Engine.UI.Text>();
        // The countdown sits on the parent, so hiding the tab below it does not deactivate the
        // object that runs the countdown.
        var countdown = pill.AddComponent<FuelCountdown>();
        countdown.text = text;
        countdown.holder = tab;
        host.Step();

        Assert.False(tab.activeSelf);
        Assert.Equal("--", text.text);
    }
}
