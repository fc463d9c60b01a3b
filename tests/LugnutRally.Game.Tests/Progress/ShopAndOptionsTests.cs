/*
 * Covers what the player changes in the menus: buying cars and bundles, key bindings, window size,
 * colour-safe marks and UI size. The purchase tests set the static Inventory, buy, and then check
 * both the goods and the gems. The option tests go through PlayerOptions and check the saved key,
 * the static object the option acts on, or both. A new start is imitated by calling ApplyAtStart,
 * which has to work from the saved settings alone.
 */
using System.Numerics;
using LugnutRally.Engine.Core;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus.Options;
using LugnutRally.Game.Menus.Shop;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using Xunit;

namespace LugnutRally.Game.Tests.Progress;

[Collection("Serial")]
public sealed class ShopAndOptionsTests : ProgressTestBase
{
    private static ShopPanel Shop() => new GameObject("Shop").AddComponent<ShopPanel>();

    [Theory]
    // gems held, car price, bought, gems after
    [InlineData(100, 60, true, 40)]
    [InlineData(60, 60, true, 0)]
    [InlineData(59, 60, false, 59)]
    public void A_car_is_unlocked_for_gems_only_when_they_pay_in_full(int gems, int price, bool bought, int gemsAfter)
    {
        string car = CarKeys.Of(CarName.Falcon);
        Inventory.lightningBolts = gems;

        Assert.Equal(bought, Purchases.UnlockCar(car, price));

        // Checks payment and lock together, so neither can happen alone: 100 - 60 leaves 40 and
        // the car open, while 59 gems stay 59 and the car stays locked.
        Assert.Equal((gemsAfter, !bought), (Inventory.lightningBolts, Inventory.IsCharacterLocked(car)));
    }

    [Fact]
    public void An_owned_car_is_never_sold_twice()
    {
        string car = CarKeys.Of(CarName.Falcon);
        Inventory.UnlockCharacter(car);
        // Far more gems than the price, so the refusal can only come from the car being owned
        // already.
        Inventory.lightningBolts = 500;

        Assert.False(Purchases.UnlockCar(car, 60));
        Assert.Equal(500, Inventory.lightningBolts);
    }

    /// <summary>
    /// The bundle costs 10 gems and gives 1000 lugnuts, so 9 and 10 test both sides of the limit.
    /// </summary>
    [Theory]
    [InlineData(9, false, 9, 0)]
    [InlineData(10, true, 0, 1000)]
    public void A_shop_bundle_without_enough_gems_changes_nothing(int gems, bool bought, int gemsAfter, int lugnutsAfter)
    {
        Inventory.lightningBolts = gems;

        Assert.Equal(bought, Shop().BuyBundle("lugnuts_small"));

        Assert.Equal((gemsAfter, lugnutsAfter), (Inventory.lightningBolts, Inventory.lugnuts));
    }

    [Fact]
    public void An_unknown_bundle_takes_nothing()
    {
        // Plenty of gems, so the refusal comes from the unknown name and not from the price.
        Inventory.lightningBolts = 1000;

        Assert.False(Shop().BuyBundle("no_such_product"));
        Assert.Equal((1000, 0), (Inventory.lightningBolts, Inventory.lugnuts));
    }

    [Fact]
    public void A_real_money_pack_only_logs_the_answer()
    {
        Inventory.lightningBolts = 3;

        Shop().BuyPack("bolts_small");

        Assert.Contains(LogLines.Entries, e => e.Message.StartsWith("IAP Verification: bolts_small", StringComparison.Ordinal));
        // The pack credits nothing by itself; the 3 gems from before are still all there.
        Assert.Equal(3, Inventory.lightningBolts);
    }

    [Fact]
    public void A_key_bound_twice_is_refused_and_the_old_binding_stays()
    {
        // A is already bound to SwipeLeft by default, and that action comes back as the holder so
        // the caller can name it.
        var result = PlayerOptions.BindKey(VirtualButton.Boost, 0, KeyCode.A, out var holder);

        Assert.Equal((BindResult.Conflict, VirtualButton.SwipeLeft), (result, holder));
        Assert.Equal(VirtualButton.SwipeLeft, InputBindings.Current.ActionOf(KeyCode.A));
        // A refused binding must not reach the store either, or it would return at the next start.
        Assert.Equal("", SettingsKeys.inputBindings.Get());
    }

    [Fact]
    public void A_remapped_key_is_saved_and_applied_at_the_next_start()
    {
        Assert.Equal(BindResult.Bound, PlayerOptions.BindKey(VirtualButton.Boost, 0, KeyCode.N, out _));
        // Throws away the bindings in memory as a new start would, so N can only come back from
        // what BindKey saved.
        InputBindings.Current = InputBindings.Defaults();

        PlayerOptions.ApplyAtStart();

        Assert.Equal(VirtualButton.Boost, InputBindings.Current.ActionOf(KeyCode.N));
        // The new key took slot 0 from B, so B must not trigger anything after the restart.
        Assert.Null(InputBindings.Current.ActionOf(KeyCode.B));

        PlayerOptions.ResetBindings();
        // Applying again after the reset shows that the saved bindings are gone too, not just the
        // ones in memory.
        PlayerOptions.ApplyAtStart();
        Assert.Equal(VirtualButton.Boost, InputBindings.Current.ActionOf(KeyCode.B));
    }

    /// <summary>
    /// There are four sizes: one step back from 0 gives 3 and one step on from 3 gives 0. The
    /// unknown 42 counts as 0, and the step then leads to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(0, -1, 3)]
    [InlineData(3, 1, 0)]
    [InlineData(42, 1, 1)]   // an index from a newer list starts over from the first size
    public void Window_sizes_wrap_and_are_asked_of_the_window(int saved, int step, int expected)
    {
        SettingsKeys.windowSize.Set(saved);

        Assert.Equal(expected, PlayerOptions.StepWindowSize(step));

        // Choosing a size also asks for a window, so Fullscreen has to be false.
        Assert.Equal((false, PlayerOptions.WindowSizes[expected]), (WindowRequest.Fullscreen, WindowRequest.Size));
    }

    [Fact]
    public void Nothing_saved_leaves_the_window_as_the_host_opened_it()
    {
        PlayerOptions.ApplyAtStart();

        // A version of 0 means no request was made; asking for a default size here would override
        // the host's own choice.
        Assert.Equal(0, WindowRequest.Version);
    }

    [Theory]
    // colour-safe, scored, mark width after the tap
    [InlineData(false, true, 2f)]
    [InlineData(false, false, 2f)]
    [InlineData(true, true, 2f * DriftZone.ScoredWidth)]
    [InlineData(true, false, 2f * DriftZone.MissedWidth)]
    public void Colour_safe_tap_marks_tell_a_hit_from_a_miss_by_shape(bool safe, bool scored, float width)
    {
        PlayerOptions.SetColourSafe(safe);
        var mark = new GameObject("Mark");
        // The three axes differ, so the check below notices a mark that is stretched along the
        // wrong one.
        mark.transform.localScale = new Vector3(2f, 1f, 3f);
        var zone = new GameObject("Zone").AddComponent<DriftZone>();
        zone.zoneObject = mark;

        zone.ZoneTapped(scored);

        Assert.Equal(new Vector3(width, 1f, 3f), mark.transform.localScale);
        // The colour pair depends on the option and the colour within the pair on the hit; without
        // the option only colour tells them apart, as the width stays 2.
        var expected = safe ? scored ? zone.safeSuccessColor : zone.safeFailColor : scored ? zone.successfulColor : zone.failColor;
        Assert.Equal(expected, zone.CurrentColor);
    }

    /// <summary>
    /// The steps run round a ring of 80, 90 and 100: back from 100 is 90, on from 100 is 80, and
    /// back from 80 is 100. The values 150 and -5 count as 100 first and are stepped from there.
    /// </summary>
    [Theory]
    // saved percent, step, percent after
    [InlineData(100, -1, 90)]
    [InlineData(80, -1, 100)]
    [InlineData(100, 1, 80)]
    [InlineData(150, -1, 90)]   // a size not on offer counts as the design size
    [InlineData(-5, 1, 80)]
    public void Ui_sizes_wrap_and_unknown_ones_read_as_the_design_size(int saved, int step, int expected)
    {
        SettingsKeys.uiScale.Set(saved);

        Assert.Equal(expected, PlayerOptions.StepUiScale(step));
        Assert.Equal(expected, SettingsKeys.uiScale.Get());
    }

    /// <summary>
    /// The area is the design size divided by the scale: at 80 percent, 540 / 0.8 = 675 and 960 /
    /// 0.8 = 1200. The unknown 7 gives the plain 540 by 960.
    /// </summary>
    [Theory]
    [InlineData(100, 540f, 960f)]
    [InlineData(80, 675f, 1200f)]
    [InlineData(7, 540f, 960f)]
    public void A_canvas_widens_its_area_for_a_smaller_ui(int percent, float width, float height)
    {
        SettingsKeys.uiScale.Set(percent);
        var canvas = new GameObject("Canvas").AddComponent<LugnutRally.Engine.UI.Canvas>();

        LugnutRally.Game.Ui.CanvasFit.Fit(canvas);

        Assert.Equal(new Vector2(width, height), canvas.referenceResolution);
    }
}
