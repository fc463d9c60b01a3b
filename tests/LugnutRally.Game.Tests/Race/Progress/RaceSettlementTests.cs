/*
 * Drives complete races through ProgressRace and checks what they leave in the static Inventory
 * and SettingsKeys stores and on the end-of-race panels. A test runs to the start, sets the
 * player's progress by hand, ends the race, and then reads the stars, lugnuts, best distance or
 * open panel. The replay tests build a second race with keepStore: true and call
 * Inventory.LoadInventory before it starts, so the second result is judged against what the first
 * one saved. Because those stores are static, the class belongs to the Serial collection.
 */
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI.EndOfRace;
using Xunit;

namespace LugnutRally.Game.Tests.Race.Progress;

[Collection("Serial")]
public class RaceSettlementTests
{
    public enum Ending { TimeOutDeclined, CrashDeclined }

    /// <summary>
    /// Plays one losing end through to settlement. A time-out finishes the car through its delayed
    /// coroutine, a crash goes through EndWithFuelWarning, and both then show the failed panel,
    /// which stands for the player turning the revive down. The simulated seconds in between let
    /// the coroutines and panels advance, since nothing moves unless the host is stepped.
    /// </summary>
    private static void End(ProgressRace r, Ending ending)
    {
        if (ending == Ending.TimeOutDeclined)
        {
            r.Player.StartCoroutine(r.Player.FinishWithDelay(true));
            r.Host.RunSeconds(3.1f);
            Assert.True(r.Player.isFinished);
        }
        else r.Logic.EndWithFuelWarning();
        r.Host.RunSeconds(1.1f);
        r.Panels.ShowFailedGamePanel(true);
        r.Host.RunSeconds(5f);
    }

    [Theory]
    [InlineData(Ending.TimeOutDeclined)]
    [InlineData(Ending.CrashDeclined)]
    public void Every_ending_with_stars_banks_the_race_and_records_the_best_and_a_replay_pays_nothing_again(Ending ending)
    {
        // Not disposed: its saved progress is the replay's.
        var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30));
        {
            r.RunToGo();
            // With star targets of 10, 20 and 30, exactly 20 lugnuts reach the second target and
            // miss the third, so two stars are expected.
            r.Player.AddLuggnuts(20, "collected");
            r.Host.Step();
            Assert.Equal(2, r.Player.starsEarned);
            End(r, ending);
            Assert.Equal(2, SettingsKeys.finishedLevel.Get(4));
            Assert.Equal(2, Inventory.stars);
            // The 20 collected lugnuts leave the temporary count and join the balance on top of
            // the 150 paid for this first result.
            Assert.Equal(150 + 20, Inventory.lugnuts);
            Assert.Equal(0, Inventory.temporaryLugnuts);
        }
        // The same level again, the same way, from the saved progress.
        using var again = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30), keepStore: true);
        Inventory.LoadInventory();
        again.RunToGo();
        again.Player.AddLuggnuts(20, "collected");
        again.Host.Step();
        End(again, ending);
        Assert.Equal(2, Inventory.stars);
        // The balance starts at the saved 170 and gains only the 20 picked up again: the 150 is
        // not repeated, and the stars stay at 2 because the replay did not beat the saved result.
        Assert.Equal(170 + 20, Inventory.lugnuts);
        Assert.Equal(2, SettingsKeys.currencyStars.Get());
    }

    [Fact]
    public void A_crash_ends_an_endless_run_with_its_stars_and_only_a_longer_run_beats_the_saved_distance()
    {
        static LevelInfo Endless() => ProgressRace.RaceLevel(MileStone.ReachFinish, 300, 600, 900, untimed: true, mode: GameMode.Endless, index: 8);
        var r = new ProgressRace(Endless());
        {
            r.RunToGo();
            // 650 lies between the second target of 600 and the third of 900, which gives two
            // stars.
            r.Player.currentDist = 650f;
            r.Host.Step();
            End(r, Ending.CrashDeclined);
            Assert.True(r.Player.isFinished);
            Assert.Equal(2, SettingsKeys.finishedLevel.Get(8));
            // The car keeps moving after its distance is set, so the saved best is checked as a
            // range starting at 650.
            Assert.InRange(SettingsKeys.endlessBestDistance.Get(8), 650, 700);
        }
        int best = SettingsKeys.endlessBestDistance.Get(8);
        using var again = new ProgressRace(Endless(), keepStore: true);
        Inventory.LoadInventory();
        again.RunToGo();
        // 100 is short even of the first target, so neither the best distance nor the two saved
        // stars may change.
        again.Player.currentDist = 100f;
        End(again, Ending.CrashDeclined);
        Assert.Equal(best, SettingsKeys.endlessBestDistance.Get(8));
        Assert.Equal(2, SettingsKeys.finishedLevel.Get(8));
    }

    [Fact]
    public void A_lost_boss_race_is_settled_opens_the_fail_panel_and_starts_again_from_it()
    {
        var level = ProgressRace.RaceLevel(MileStone.ReachFinish, 5, 12, 13, mode: GameMode.BossRace);
        level.enemyCarID = 3;
        using var r = new ProgressRace(level, bossGameLength: 3f);
        r.RunToGo();
        r.Host.Run(30);
        var first = r.Player;
        // Places are handed out in calling order, so finishing the rival first is what makes the
        // player lose.
        r.Cars[1].Finish(false);
        first.Finish(false);
        Assert.Contains("failed True", r.Screens);
        Assert.True(r.Eor!.Settled);
        Assert.True(r.Eor.reviveFailPanel!.gameObject.activeSelf);
        Assert.False(r.Eor.eorSuccess!.activeSelf);
        r.Eor.reviveFailPanel.ClickedRestart();
        // The restart replaces the player's car, so the old reference is compared to recognise the
        // new race, which must appear within 300 frames.
        Assert.True(r.Host.RunUntil(() => Car.currentPlayer != null && Car.currentPlayer != first, 60 * 5));
        Assert.False(Car.currentPlayer!.isFinished);
    }

    [Fact]
    public void A_crash_says_what_happened_while_the_revive_is_on_offer()
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30));
        r.RunToGo();
        r.Panels.SetFailReason("Hit an obstacle!");
        r.Logic.EndWithFuelWarning();
        r.Host.RunSeconds(1.1f);
        Assert.Contains("revive True", r.Screens);
        Assert.True(r.Eor!.revivePanel!.gameObject.activeSelf);
        int row = EndOfRaceScreens.FailReasonRow("Hit an obstacle!");
        // Requiring a row above zero keeps the next comparison from passing on two zeros.
        Assert.True(row > 0);
        Assert.Equal(row, r.Eor.eorFailureText!.GetComponent<LugnutRally.Game.Localisation.UILocTextLabel>()!.CSVLineNo);
    }
}
