/*
 * Plays races to their end and checks what the end-of-race screens pay, charge, save and open
 * next. FinishWith and Crash bring a race to its two endings, the success panel and the revive
 * panel; the tests then call the handlers behind the buttons and compare the balances in Inventory
 * with the saved ones in SettingsKeys. What is picked up in a race is kept apart from the bank as
 * temporary currency until it is banked or dropped. Leaving and Global.menuDestination show
 * whether and where the screens go. A second class follows the reveal of a mystery box card by
 * card.
 */
using LugnutRally.Game.DesignData;
using LugnutRally.Game.Ui;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI.EndOfRace;
using LugnutRally.Game.Rewards;
using LugnutRally.Game.Tests.Race.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.RaceUI.EndOfRace;

/// <summary>
/// The races share static balances, settings and level data, so these tests must not run beside
/// others that use them.
/// </summary>
[Collection("Serial")]
public class EndOfRaceScreensTests
{
    /// <summary>
    /// Looks the screens up anew on each call and throws if there are none, so a race without them
    /// fails here with a clear message.
    /// </summary>
    private static EndOfRaceScreens Eor(ProgressRace r) => r.Eor ?? throw new InvalidOperationException("no screens");

    /// <summary>A finish with the given stars on a lugnut level (targets 1, 2, 3), through to the open end panel.</summary>
    private static void FinishWith(ProgressRace r, int stars)
    {
        r.RunToGo();
        // With targets of 1, 2 and 3, the number of lugnuts added to an empty count is also the
        // number of stars.
        r.Player.AddLuggnuts(stars, "collected");
        r.Host.Step();
        // The third star completes the level and ends the race without help. With fewer stars the
        // race would go on, so the finish has to be started by hand.
        if (stars < 3) r.Player.StartCoroutine(r.Player.FinishWithDelay(false));
        r.Host.RunSeconds(3.1f);
        Assert.True(r.Player.isFinished);
        // The first wait covers the delay before the car counts as finished, this one the time
        // until the success panel opens. Looking for the panel earlier would fail.
        r.Host.RunSeconds(4.1f);
        Assert.True(Eor(r).eorSuccess!.activeSelf);
    }

    /// <summary>
    /// Gives the localisation row behind a label, so checks do not depend on the language. A
    /// missing text or label gives -1.
    /// </summary>
    private static int RowOf(LugnutRally.Engine.UI.Text? t) => t?.GetComponent<UILocTextLabel>()?.CSVLineNo ?? -1;

    [Theory]
    [InlineData(-1, 200, TextRows.EorClaimRewards, 3)] // first three stars: paid once
    [InlineData(3, 0, TextRows.EorContinue, 0)]        // a replay of a three-star level pays nothing
    [InlineData(1, 200, TextRows.EorClaimRewards, 2)]  // an improvement pays the new count's reward, not the difference
    public void Three_stars_pay_once_per_improvement_and_the_claim_button_says_so(int bestBefore, int paid, int claimRow, int starsGained)
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 1, 2, 3));
        // A best of -1 stands for a level never finished, so nothing is stored. No index was
        // passed to RaceLevel, and the result is kept under level 4.
        if (bestBefore >= 0) SettingsKeys.finishedLevel.Set(4, bestBefore);
        FinishWith(r, 3);
        Eor(r).FinishEOR();
        r.Host.Step();
        Assert.True(Eor(r).rewardPanel!.activeSelf);
        // The three lugnuts picked up are banked on top of the reward, so a replay that pays 0
        // still leaves 3 and a paid finish leaves 203. Stars rise by the improvement alone: from 1
        // to 3 adds 2.
        Assert.Equal(paid + 3, Inventory.lugnuts);
        Assert.Equal(starsGained, Inventory.stars);
        Assert.Equal(claimRow, RowOf(Eor(r).claimRewardsText));
        Assert.Equal(3, SettingsKeys.finishedLevel.Get(4));
        // Claiming pays nothing more, and what was paid is on disk before the menu loads.
        Eor(r).ShowGacha();
        Assert.Equal(paid + 3, Inventory.lugnuts);
        Assert.Equal(paid + 3, SettingsKeys.currencyLugnuts.Get());
        Assert.True(Eor(r).Leaving);
    }

    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(40, 3, false)] // a balance banked before is not the race's figure
    [InlineData(40, 1, false)]
    [InlineData(40, 3, true)]  // a lugnut continue mid-race spends from the bank, not from the race's pickups
    public void The_end_card_counts_up_the_lugnuts_this_race_picked_up(int bankedBefore, int stars, bool continued)
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 1, 2, 3));
        Inventory.lugnuts = bankedBefore;
        r.RunToGo();
        r.Player.AddLuggnuts(7, "collected");
        if (continued)
        {
            r.Logic.EndWithFuelWarning();
            r.Host.RunSeconds(1.1f);
            // Waits for the revive panel, then buys the continue from the bank, which must not
            // lower the race's own figure checked below.
            Assert.True(Eor(r).revivePanel!.lugnutContinue!.Continue());
        }
        FinishWith(r, stars);
        var card = Eor(r).eorLugnuts!;
        // Seven from before plus those FinishWith adds: with three stars the card aims for 10,
        // although the bank already held 40.
        Assert.Equal(7 + stars, card.target);
        // The card runs up to its target over time, so displayed is compared after two seconds,
        // while target is known at once.
        r.Host.RunSeconds(2f);
        Assert.Equal(7 + stars, card.displayed);
    }

    [Fact]
    public void A_star_count_without_a_lugnut_reward_records_the_best_and_moves_on()
    {
        var level = ProgressRace.RaceLevel(MileStone.CollectLugnuts, 1, 2, 3);
        // Without a reward for two stars there is nothing to claim, so FinishEOR must skip the
        // reward panel and leave at once, still storing the 2 as the level's best.
        level.reward2star = 0;
        using var r = new ProgressRace(level);
        FinishWith(r, 2);
        Eor(r).FinishEOR();
        Assert.Equal(2, SettingsKeys.finishedLevel.Get(4));
        Assert.True(Eor(r).Leaving);
        Assert.Equal(MenuDestination.Map, Global.menuDestination);
    }

    [Theory]
    [InlineData(0, MenuDestination.Garage)]
    [InlineData(4, MenuDestination.Map)]
    public void Finishing_the_first_level_goes_to_the_garage_any_other_to_the_map(int index, MenuDestination destination)
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 1, 2, 3, index: index));
        // Even a finish without stars counts as one. It earns no reward, so FinishEOR goes
        // straight to the menu and the level index alone decides between garage and map.
        FinishWith(r, 0);
        Eor(r).FinishEOR();
        Assert.Equal(destination, Global.menuDestination);
        Assert.False(Eor(r).rewardPanel!.activeSelf);
        Assert.True(Eor(r).Leaving);
    }

    /// <summary>Crashes the player and runs until the revive panel is up.</summary>
    private static RevivePanel Crash(ProgressRace r)
    {
        r.RunToGo();
        // Running out of fuel stands in for any crash here; the revive panel follows about a
        // second later, hence the wait before it is checked.
        r.Logic.EndWithFuelWarning();
        r.Host.RunSeconds(1.1f);
        var panel = Eor(r).revivePanel!;
        Assert.True(panel.gameObject.activeSelf);
        return panel;
    }

    [Theory]
    [InlineData(4, new[] { 5, 10, 20, 20 })]
    [InlineData(0, new[] { 0, 0, 0 })]
    public void Each_revive_of_a_race_costs_the_next_listed_price_and_the_first_race_is_free(int index, int[] costs)
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30, index: index));
        Inventory.lightningBolts = 100;
        var panel = Crash(r);
        for (int i = 0; i < costs.Length; i++)
        {
            // The crash has already shown the panel once at the first price. Every further showing
            // moves one step along 5, 10, 20 and then stays at 20; no purchase is needed for the
            // price to rise.
            if (i > 0) panel.OnShown(0);
            Assert.Equal(costs[i], panel.currentCost);
        }
        Assert.Equal(index != 0, panel.CanDecline);
    }

    [Fact]
    public void Bolts_picked_up_in_the_race_cannot_pay_a_revive_and_an_unpaid_revive_is_not_granted()
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30));
        Inventory.lightningBolts = 3;
        // Together 3 and 5 would cover the price of 5, but only the 3 banked bolts count, so the
        // offer is hidden.
        Inventory.temporaryLightningBolts = 5;
        var panel = Crash(r);
        Assert.Equal(5, panel.currentCost);
        Assert.False(panel.currencyButton!.gameObject.activeSelf);
        // Called directly although its button is hidden: the purchase has to check the balance
        // itself and must neither revive nor take any bolts.
        panel.BuyRevive();
        Assert.Equal(0, r.Logic.continuesUsed);
        Assert.Equal(3, Inventory.lightningBolts);
        Assert.True(panel.gameObject.activeSelf);
    }

    /// <summary>
    /// The first row pays with the exact amount and ends at 0. In the second, 2 banked and 5
    /// unbanked lugnuts would make 7, yet a price of 3 is refused.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3, true)]
    [InlineData(2, 5, 3, false)] // the race's unbanked pickups cannot pay
    [InlineData(0, 0, 1, false)]
    public void The_lugnut_continue_spends_banked_lugnuts_and_revives_only_when_paid(int banked, int unbanked, int cost, bool revives)
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30));
        Global.continueGameCost = cost;
        Inventory.lugnuts = banked;
        Inventory.temporaryLugnuts = unbanked;
        var panel = Crash(r);
        var cont = panel.lugnutContinue!;
        Assert.True(cont.gameObject.activeSelf);
        Assert.Equal(revives, cont.button!.button!.interactable);
        Assert.Equal(revives, cont.Continue());
        Assert.Equal(revives ? banked - cost : banked, Inventory.lugnuts);
        Assert.Equal(unbanked, Inventory.temporaryLugnuts);
        Assert.Equal(revives ? 1 : 0, r.Logic.continuesUsed);
        Assert.Equal(!revives, panel.gameObject.activeSelf);
        // The new balance must be saved as soon as the continue is paid, not at the end of the
        // race.
        if (revives) Assert.Equal(banked - cost, SettingsKeys.currencyLugnuts.Get());
    }

    [Theory]
    [InlineData(0, new[] { "NoThanks", "ContinueLugnuts" })]
    [InlineData(10, new[] { "NoThanks", "ContinueLugnuts", "Revive" })]
    public void The_revive_offers_stack_from_the_bottom_without_a_gap(int bolts, string[] bottomUp)
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30));
        // Tutorial progress and an earlier failure are set so that the free revive is not offered;
        // it would change the stack being measured.
        SettingsKeys.playedTutorial.Set(6);
        SettingsKeys.hasFailedBefore.Set(1);
        Inventory.lightningBolts = bolts;
        var panel = Crash(r);
        var up = new LugnutRally.Engine.Objects.Behaviour?[] { panel.failButton, panel.lugnutContinue, panel.freeButton, panel.adButton, panel.currencyButton }
            .Where(b => b != null && b.gameObject.activeSelf)
            .Select(b => b!.GetComponent<LugnutRally.Engine.UI.UIRect>()!)
            .OrderBy(rect => rect.anchoredPosition.Y)
            .ToArray();
        Assert.Equal(bottomUp, up.Select(rect => rect.gameObject.name));
        Assert.Equal(RevivePanel.BottomY, up[0].anchoredPosition.Y);
        for (int i = 1; i < up.Length; i++)
        {
            // Positions are taken as button centres, so the gap runs from the lower edge of one
            // button to the upper edge of the one beneath. Centres at 100 and 220 with heights of
            // 80 would leave 180 - 140 = 40.
            float gap = up[i].anchoredPosition.Y - up[i].sizeDelta.Y / 2f - (up[i - 1].anchoredPosition.Y + up[i - 1].sizeDelta.Y / 2f);
            Assert.Equal(RevivePanel.ButtonGap, gap, 3);
        }
    }

    [Fact]
    public void A_paid_revive_spends_the_price_and_puts_the_car_back_in_the_race()
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30));
        Inventory.lightningBolts = 7;
        var panel = Crash(r);
        Assert.True(panel.currencyButton!.gameObject.activeSelf);
        panel.BuyRevive();
        // The first revive costs 5, which leaves 2 of the 7 bolts.
        Assert.Equal(2, Inventory.lightningBolts);
        Assert.Equal(1, r.Logic.continuesUsed);
        Assert.True(r.Logic.isReady);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void The_first_failure_after_the_tutorial_gives_one_free_revive_that_cannot_be_declined_meanwhile()
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30));
        // Past the tutorial and with no failure recorded yet, the crash brings up the free offer.
        SettingsKeys.playedTutorial.Set(3);
        var panel = Crash(r);
        Assert.True(Eor(r).ftueFailed!.activeSelf);
        Assert.True(panel.freeButton!.gameObject.activeSelf);
        Assert.False(panel.CanDecline);
        // While the free revive is offered the back key must do nothing, so the fail panel stays
        // closed.
        BackButtonHandler.Back();
        Assert.False(Eor(r).reviveFailPanel!.gameObject.activeSelf);
        // WatchAd also serves the free offer: it revives without taking bolts and records the
        // failure, so that a later one no longer counts as the first.
        panel.WatchAd();
        Assert.Equal(1, r.Logic.continuesUsed);
        Assert.Equal(0, Inventory.lightningBolts);
        Assert.Equal(1, SettingsKeys.hasFailedBefore.Get());
    }

    [Theory]
    [InlineData(0, false)] // the first race's revive cannot be declined, by button or back key
    [InlineData(4, true)]
    public void The_back_key_declines_a_revive_only_where_the_decline_button_could(int index, bool declines)
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30, index: index));
        // These two settings keep the free revive away. It would block declining as well, and the
        // level index could then not be seen to make the difference.
        SettingsKeys.playedTutorial.Set(6);
        SettingsKeys.hasFailedBefore.Set(1);
        Crash(r);
        BackButtonHandler.Back();
        Assert.Equal(declines, Eor(r).reviveFailPanel!.gameObject.activeSelf);
    }

    [Fact]
    public void A_failure_in_the_first_race_hides_the_fail_panels_map_and_garage()
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30));
        var panel = Crash(r);
        // Declining moves on from the revive panel to the fail panel. Tutorial progress was not
        // set beforehand, unlike in the back key test, and with it that early the panel must not
        // offer the ways to the map and the garage.
        panel.Decline();
        var fail = Eor(r).reviveFailPanel!;
        Assert.True(fail.gameObject.activeSelf);
        Assert.False(fail.garageButton!.activeSelf);
        Assert.False(fail.sagaMapButton!.activeSelf);
        Assert.Equal(1, SettingsKeys.playedTutorial.Get());
    }

    [Theory]
    [InlineData(4, false)] // not enough bolts: nothing changes
    [InlineData(5, true)]  // a paid refill lets the restart through, though the level costs more than a full tank
    public void Restart_with_too_little_fuel_opens_the_fuel_offer(int bolts, bool restarts)
    {
        var level = ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30);
        // The level costs 2 fuel and the tank holds 1, so even a full tank falls short. A restart
        // must therefore go by the paid refill and not by the amount in the tank.
        level.fuelCost = 2;
        using var r = new ProgressRace(level);
        Inventory.maxFuel = 1;
        Inventory.lightningBolts = bolts;
        Crash(r).Decline();
        var fail = Eor(r).reviveFailPanel!;
        // The first click cannot be paid in fuel, so it opens the offer instead of leaving. The
        // same click after the refill is the one that restarts.
        fail.ClickedRestart();
        Assert.True(fail.gemsPopup!.activeSelf);
        Assert.False(Eor(r).Leaving);
        Assert.Equal(restarts, fail.PurchaseFuel());
        // A refill takes 5 bolts: with 5 the balance drops to 0, and with 4 the purchase is
        // refused, the balance stays and the offer remains open.
        Assert.Equal(restarts ? 0 : bolts, Inventory.lightningBolts);
        Assert.Equal(!restarts, fail.gemsPopup.activeSelf);
        fail.ClickedRestart();
        Assert.Equal(restarts, Eor(r).Leaving);
        Assert.Equal(restarts, GameLogic.raceStartingFromRetryButton);
    }

    [Fact]
    public void Leaving_a_race_from_the_pause_drops_what_it_picked_up_and_saves()
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30));
        r.RunToGo();
        // Banks 40 and holds 25 as unbanked pickups. Leaving must save 40, not 65, and set both
        // temporary counts to zero.
        Inventory.lugnuts = 40;
        Inventory.AddTemporaryLugnuts(25);
        Inventory.AddTemporaryLightningBolts(2);
        Eor(r).ReturnToGarageFromPause();
        Assert.Equal(MenuDestination.Garage, Global.menuDestination);
        Assert.Equal((0, 0), (Inventory.temporaryLugnuts, Inventory.temporaryLightningBolts));
        Assert.Equal(40, SettingsKeys.currencyLugnuts.Get());
    }

    [Theory]
    [InlineData(nameof(EndOfRaceScreens.ReturnToSagaMap), MenuDestination.Map)]
    [InlineData(nameof(EndOfRaceScreens.ReturnToGarageFromFuelScreen), MenuDestination.Garage)]
    [InlineData(nameof(EndOfRaceScreens.ReturnToUpgradeFromGame), MenuDestination.Upgrade)]
    public void Every_return_names_its_menu_screen_and_loads_the_menu(string operation, MenuDestination destination)
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30));
        r.RunToGo();
        // Attribute arguments have to be constants, so the rows carry method names and the call
        // goes through reflection. The methods must stay public and take no parameters.
        typeof(EndOfRaceScreens).GetMethod(operation)!.Invoke(Eor(r), null);
        Assert.Equal(destination, Global.menuDestination);
        var first = r.Player;
        // The player's car belongs to the race scene, so a different or missing current player
        // shows that the menu scene has replaced it.
        Assert.True(r.Host.RunUntil(() => Car.currentPlayer != first, 120));
    }

    [Theory]
    [InlineData(GameMode.Endless, 0, true)]
    [InlineData(GameMode.Endless, 1_000_000, false)]
    [InlineData(GameMode.Race, 0, false)]
    public void An_endless_run_shows_its_distance_and_the_levels_best_in_place_of_the_stars(GameMode mode, int bestBefore, bool newBest)
    {
        var level = ProgressRace.RaceLevel(MileStone.CollectLugnuts, 1, 2, 3, mode: mode);
        using var r = new ProgressRace(level);
        // A best of 1,000,000 metres is out of reach for this short run and must survive it; a
        // best of 0 must be replaced.
        SettingsKeys.endlessBestDistance.Set(level.levelIndex, bestBefore);
        r.RunToGo();
        r.Host.RunSeconds(2f);
        r.Player.Finish(false);
        // The distance is cut to whole metres, as the card's target is. The check for more than 0
        // keeps the new best from matching an empty run.
        int metres = (int)r.Player.currentDist;
        Assert.True(metres > 0);
        r.Host.RunSeconds(4.3f);
        var eor = Eor(r);
        bool endless = mode == GameMode.Endless;
        Assert.Equal(endless, eor.endlessGroup!.activeSelf);
        Assert.Equal(!endless, eor.eorStars!.gameObject.activeSelf);
        if (!endless) return;
        Assert.Equal(metres, eor.endlessDistance!.target);
        // The best shown already includes this run, and the next check requires the same figure to
        // be saved for the level.
        Assert.Equal(newBest ? metres : bestBefore, eor.endlessBest!.target);
        Assert.Equal(eor.endlessBest.target, SettingsKeys.endlessBestDistance.Get(level.levelIndex));
    }

    [Fact]
    public void Three_stars_on_a_level_with_an_unreceived_box_open_the_box_once_credited_and_saved()
    {
        var level = ProgressRace.RaceLevel(MileStone.CollectLugnuts, 1, 2, 3);
        // Gives the level a box of its own; levels without one leave as soon as the reward is
        // claimed.
        level.gachaLugnuts = 50;
        level.gachaLightning = 4;
        using var r = new ProgressRace(level);
        FinishWith(r, 3);
        Eor(r).FinishEOR();
        r.Host.Step();
        Eor(r).ShowGacha();
        r.Host.Step();
        var box = GachaHandler.instance!;
        Assert.Equal(GachaHandler.ScenePosition, box.transform.position);
        // Credited and on disk before anything is revealed.
        Assert.Equal(200 + 3 + 50, SettingsKeys.currencyLugnuts.Get());
        Assert.Equal(4, SettingsKeys.currencyLightningBolts.Get());
        Assert.Equal(1, SettingsKeys.receivedGachasLevel.Get(4));
        // The screens must stay up while the box is being opened; they leave once its summary is
        // closed.
        Assert.False(Eor(r).Leaving);
        // Skips one stage per round until the summary shows. The limit of 8 makes a stuck reveal
        // fail the next check instead of looping forever.
        for (int i = 0; i < 8 && !box.rewardSummary!.gameObject.activeSelf; i++)
        {
            box.SkipStage();
            r.Host.RunSeconds(2f);
        }
        Assert.True(box.rewardSummary!.gameObject.activeSelf);
        Assert.Equal(new GachaContents(50, 4, 0, 0, 0, 0, ""), box.rewardSummary.Shown);
        BackButtonHandler.Back();
        Assert.True(Eor(r).Leaving);
        // The sum is 200 for the stars, 3 picked up and 50 from the box. It equals the amount
        // saved before the reveal, so neither showing nor closing the box may credit it again.
        Assert.Equal(200 + 3 + 50, Inventory.lugnuts);
    }
}

/// <summary>
/// Steps through the reveal of a box and notes which icon and portrait are on screen for each kind
/// of reward, then compares the notes once the summary is up.
/// </summary>
[Collection("Serial")]
public class MysteryBoxRevealTests
{
    [Fact]
    public void Each_kind_shows_its_own_icon_and_only_the_blueprint_card_shows_its_owners_portrait()
    {
        var level = ProgressRace.RaceLevel(MileStone.CollectLugnuts, 1, 2, 3);
        // Boosters are set to 0 and must get no card, so five kinds are expected although six
        // amounts are given.
        level.SetGachaReward(coins: 50, gems: 4, magnets: 1, multipliers: 2, boosters: 0, blueprints: 1);
        level.gachaBlueprintOwner = CarKeys.Of(CarName.Gusto);
        using var r = new ProgressRace(level);
        r.RunToGo();
        r.Player.AddLuggnuts(3, "collected");
        r.Host.Step();
        // Covers in one go both waits that FinishWith makes, 3.1 and 4.1 seconds, until the end
        // panel is open.
        r.Host.RunSeconds(7.2f);
        var eor = r.Eor!;
        eor.FinishEOR();
        r.Host.Step();
        eor.ShowGacha();
        r.Host.Step();
        var box = GachaHandler.instance!;
        var seen = new Dictionary<GachaRewardType, (string? icon, bool portrait, string? portraitSprite)>();
        for (int i = 0; i < 12 && !box.rewardSummary!.gameObject.activeSelf; i++)
        {
            box.SkipStage();
            // Looks eight times at quarter-second intervals, two seconds per stage, because a card
            // is not necessarily up right after the skip. Showing is null between cards, and a
            // later look at the same kind replaces the earlier one.
            for (int f = 0; f < 8; f++)
            {
                r.Host.RunSeconds(0.25f);
                if (box.Showing is { } kind)
                    seen[kind] = (box.rewardIcon!.sprite, box.ownerPortraitFrame!.activeSelf, box.ownerPortrait!.sprite);
            }
        }
        // Order sorts the kinds by their enum values, so this checks which cards appeared and not
        // the sequence they came in.
        Assert.Equal(
            [GachaRewardType.Coin, GachaRewardType.Gem, GachaRewardType.MagnetBoost,
             GachaRewardType.PickupMultiplier, GachaRewardType.Blueprint],
            seen.Keys.Order());
        // As many different icons as kinds means that no two cards share one.
        Assert.Equal(seen.Count, seen.Values.Select(v => v.icon).Distinct().Count());
        Assert.Equal(Icons.SpriteName(IconId.Magnet), seen[GachaRewardType.MagnetBoost].icon);
        Assert.Equal(Icons.SpriteName(IconId.Blueprint), seen[GachaRewardType.Blueprint].icon);
        Assert.All(seen.Where(k => k.Key != GachaRewardType.Blueprint), k => Assert.False(k.Value.portrait));
        // The portrait is that of the blueprint's owner set on the level above, so its sprite path
        // ends in that character's key.
        Assert.True(seen[GachaRewardType.Blueprint].portrait);
        Assert.Equal("UI/CharacterIcons/" + CarKeys.Of(CarName.Gusto), seen[GachaRewardType.Blueprint].portraitSprite);
    }
}
