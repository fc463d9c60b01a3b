/*
 * Plays whole races on a headless host to check how objectives, the clock and crashes become
 * stars, places, end reasons and saved rewards. A test builds a ProgressRace with a chosen level,
 * calls RunToGo, raises a counter through Count or changes the cars, and then steps frames until
 * the outcome shows. Passing the finish check and being finished are separate moments, three
 * seconds apart in ordinary races, and payment comes later still, from the end-of-race screens.
 * Boss races finish at once and have their own star rules, tested at the end.
 */
using System.Numerics;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using Xunit;

namespace LugnutRally.Game.Tests.Race.Progress;

/// <summary>
/// The races share static state such as GameLogic, Inventory and the settings store, which
/// ProgressRace resets when built and when disposed, so they must not run side by side.
/// </summary>
[Collection("Serial")]
public class RaceProgressTests
{
    /// <summary>Raises the objective's counter by n the way its owner does.</summary>
    private static void Count(Car car, MileStone m, int n)
    {
        // Some objectives are bare counters on the car and others go through a Car method that may
        // do more than count. A milestone without a case here, such as ReachFinish, is silently
        // not counted, so tests of distance have to drive or place the cars instead.
        for (int i = 0; i < n; i++)
        {
            switch (m)
            {
                case MileStone.CollectLugnuts: car.AddLuggnuts(1, "collected"); break;
                case MileStone.JumpRamps: car.jumpBoostsCompleted++; break;
                case MileStone.DodgeCars: car.dodgedCars++; break;
                case MileStone.CompleteDrifts: car.driftZonesTapped++; break;
                case MileStone.SmashCrates: car.SmashCrate(); break;
                case MileStone.Boosts: car.usedBoosts++; break;
                case MileStone.DodgeObstacles: car.AddDodgedObstacle(); break;
                case MileStone.CollectBoosts: car.AddBoostPickupCount(); break;
                case MileStone.PerfectShifts: car.IncrementPerfectShifts(); break;
            }
        }
    }

    /// <summary>
    /// With targets 10, 20 and 30 a star comes when its target is reached, not passed: 9 gives
    /// none, 10 and 19 give one, 20 and 29 give two. Perfect shifts stop at two stars even at 35,
    /// so no case here completes the race.
    /// </summary>
    [Theory]
    [InlineData(MileStone.CollectLugnuts, 1, 0)]
    [InlineData(MileStone.CollectLugnuts, 20, 2)]
    [InlineData(MileStone.JumpRamps, 10, 1)]
    [InlineData(MileStone.DodgeCars, 29, 2)]
    [InlineData(MileStone.CompleteDrifts, 10, 1)]
    [InlineData(MileStone.SmashCrates, 20, 2)]
    [InlineData(MileStone.Boosts, 19, 1)]
    [InlineData(MileStone.DodgeObstacles, 20, 2)]
    [InlineData(MileStone.CollectBoosts, 9, 0)]
    [InlineData(MileStone.PerfectShifts, 20, 2)]
    [InlineData(MileStone.PerfectShifts, 35, 2)]
    public void Stars_follow_the_objectives_counter_while_racing(MileStone m, int count, int stars)
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(m, 10, 20, 30));
        r.RunToGo();
        r.Host.Run(10);
        // Rivals never count toward the player's objective.
        Count(r.Player, m, count);
        r.Host.Run(2);
        Assert.Equal(stars, r.Player.starsEarned);
        Assert.Equal(count, (int)r.Player.ObjectiveMeasure());
        Assert.False(r.Player.hasPassedFinishCheck);
        // The four milestones left out are those that Count raises by a bare increment. The rest
        // go through a Car method, and for them the last value sent to the HUD must equal the
        // count.
        if (m != MileStone.JumpRamps && m != MileStone.DodgeCars && m != MileStone.CompleteDrifts && m != MileStone.Boosts)
            Assert.Equal(count, r.Objective[^1]);
    }

    /// <summary>
    /// Perfect shifts are missing from this list because reaching their third target does not end
    /// an ordinary race.
    /// </summary>
    [Theory]
    [InlineData(MileStone.CollectLugnuts)]
    [InlineData(MileStone.JumpRamps)]
    [InlineData(MileStone.DodgeCars)]
    [InlineData(MileStone.CompleteDrifts)]
    [InlineData(MileStone.SmashCrates)]
    [InlineData(MileStone.Boosts)]
    [InlineData(MileStone.DodgeObstacles)]
    [InlineData(MileStone.CollectBoosts)]
    public void The_third_target_completes_a_timed_race_with_time_left(MileStone m)
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(m, 1, 2, 3));
        r.RunToGo();
        r.Host.Run(30);
        Count(r.Player, m, 3);
        r.Host.Step();
        Assert.True(r.Player.hasPassedFinishCheck);
        Assert.True(r.Player.hasFinishedObjective);
        Assert.Contains("objective complete", r.Screens);
        // The car drives on for three seconds, then finishes.
        r.Host.RunSeconds(2.9f);
        // Checks at 2.9 and 3.1 seconds bracket the three-second delay between passing the finish
        // check and finishing.
        Assert.False(r.Player.isFinished);
        r.Host.RunSeconds(0.2f);
        Assert.True(r.Player.isFinished);
        Assert.Equal(LevelEndReason.CompletedObjective, r.Logic.lastLevelEndReason);
        Assert.Contains("eor place 1 outOfTime False complete True", r.Screens);
        // Only about 3.6 seconds have been raced, so a value above 50 is what remains of the 60
        // and not the time elapsed.
        Assert.True(r.Player.GetRaceTime() > 50f);
    }

    [Fact]
    public void Distance_sets_the_stars_both_ways_and_the_tutorial_reset_drops_them()
    {
        // The third target is far out of reach, so the race cannot complete while the first two
        // stars are measured.
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.ReachFinish, 100, 200, 100_000));
        r.RunToGo();
        Assert.True(r.Host.RunUntil(() => r.Player.currentDist >= 210f, 2000));
        r.Host.Step();
        // At 210 or more the car is past 100 and 200. The lower bound of 190 in the next check
        // leaves room for a display that lags the car by a few frames.
        Assert.Equal(2, r.Player.starsEarned);
        // The display follows every fifth frame, in whole units.
        Assert.InRange(r.Objective[^1], 190, (int)r.Player.currentDist);
        // One frame after the reset the stars are back at 0, so they are worked out anew from the
        // distance and are not merely raised.
        r.Player.ResetRaceProgress();
        r.Host.Step();
        Assert.Equal(0, r.Player.starsEarned);
    }

    [Fact]
    public void The_clock_runs_down_and_a_time_out_with_two_stars_offers_the_revive()
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30));
        r.RunToGo();
        r.Host.RunSeconds(10f);
        Assert.InRange(r.Player.raceTime, 49.9f, 50.1f);
        Assert.False(r.Timer[^1].red);
        Count(r.Player, MileStone.CollectLugnuts, 20);
        // Brings the race to about 52 seconds. With some 8 left the timer must already be red,
        // which it was not at 50 left, and the race must still be running.
        r.Host.RunSeconds(42f);
        Assert.True(r.Timer[^1].red);
        Assert.False(r.Player.hasPassedFinishCheck);
        Assert.True(r.Host.RunUntil(() => r.Player.hasPassedFinishCheck, 600));
        Assert.Equal(2, r.Player.starsEarned);
        Assert.Contains("out of time", r.Screens);
        Assert.False(r.Player.hasFinishedObjective);
        // Running out of time has the same three-second delay as completing the objective, and
        // only then is the revive offered.
        r.Host.RunSeconds(3.1f);
        Assert.True(r.Player.isFinished);
        Assert.Equal(LevelEndReason.OutOfTime, r.Logic.lastLevelEndReason);
        Assert.Contains("revive True", r.Screens);
        // Nothing is paid while the revive is on offer.
        Assert.Equal(0, Inventory.stars);
        Assert.Equal(0, Inventory.lugnuts);
        // The 20 pickups wait in the temporary count, apart from the player's balance, until the
        // race is settled.
        Assert.Equal(20, Inventory.temporaryLugnuts);
        r.Host.RunSeconds(5f);
        // The constructor emptied the settings store, so -1 means that no result is saved for
        // level 4, the index RaceLevel uses by default.
        Assert.Equal(-1, SettingsKeys.finishedLevel.Get(4));
        // Declining it settles the race as any ending is settled: stars, the two-star reward, the best, the pickups banked.
        r.Panels.ShowFailedGamePanel(true);
        Assert.Equal(2, Inventory.stars);
        // Only the reward of the highest star reached is paid: 150 for two stars, without the 100
        // for one, plus the 20 pickups, makes 170.
        Assert.Equal(150 + 20, Inventory.lugnuts);
        Assert.Equal(0, Inventory.temporaryLugnuts);
        Assert.Equal(2, SettingsKeys.finishedLevel.Get(4));
        // Declining twice settles nothing twice.
        r.Panels.ShowFailedGamePanel(true);
        r.Host.RunSeconds(5f);
        Assert.Equal(150 + 20, Inventory.lugnuts);
        Assert.Equal(2, Inventory.stars);
    }

    [Fact]
    public void A_continue_after_the_time_out_races_twenty_more_seconds()
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30));
        r.RunToGo();
        Assert.True(r.Host.RunUntil(() => r.Player.isFinished, 5000));
        // The clock has gone below zero by the time the car is finished, so the exact 20 below
        // shows that ContinueGame sets the time and does not add to what was left.
        Assert.True(r.Player.raceTime < 0f);
        // What the paid continue does to the car (boost and damage own the rest).
        r.Player.isFinished = false;
        r.Player.hasPassedFinishCheck = false;
        r.Logic.ContinueGame();
        Assert.Equal(20f, r.Player.raceTime);
        r.Host.RunSeconds(5f);
        Assert.False(r.Player.hasPassedFinishCheck);
        // Five of the twenty seconds have been raced, so about 15 remain and the clock is running
        // down again.
        Assert.InRange(r.Player.raceTime, 14.9f, 15.1f);
    }

    [Fact]
    public void Endless_counts_the_time_up_never_ends_and_holds_the_stars_its_distance_reached()
    {
        // Distances of 100, 300 and 900 are all passed within the 20 seconds driven. In other
        // modes the third target would end the race, but here it must only give the third star.
        var level = ProgressRace.RaceLevel(MileStone.ReachFinish, 100, 300, 900, untimed: true, mode: GameMode.Endless);
        using var r = new ProgressRace(level);
        r.RunToGo();
        r.Host.RunSeconds(20f);
        Assert.False(r.Player.hasPassedFinishCheck);
        Assert.All(r.Cars, c => Assert.False(c.isFinished));
        Assert.InRange(r.Timer[^1].time, 19.9f, 20.1f);
        Assert.True(r.Timer[^1].time > r.Timer[0].time);
        Assert.DoesNotContain(r.Timer, t => t.red);
        Assert.True(r.Player.currentDist > 900f);
        Assert.Equal(3, r.Player.starsEarned);
        // A crash ends it; the declined revive finishes the car with what it holds.
        r.Logic.EndWithFuelWarning();
        r.Panels.ShowFailedGamePanel(true);
        Assert.True(r.Player.isFinished);
        // The crash still counts as a completed objective because the third target had been
        // reached. With targets unmet, the same steps end as OutOfTime, as the best-stars test
        // below shows.
        Assert.Equal(LevelEndReason.CompletedObjective, r.Logic.lastLevelEndReason);
        r.Host.RunSeconds(4.1f);
        // The best is saved by the end-of-race screens some time after the finish, hence the extra
        // seconds run before it is read.
        Assert.Equal(3, SettingsKeys.finishedLevel.Get(4));
    }

    [Fact]
    public void An_untimed_level_ends_only_at_its_third_target()
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.SmashCrates, 1, 2, 3, untimed: true));
        r.RunToGo();
        Count(r.Player, MileStone.SmashCrates, 2);
        // Seventy seconds is longer than the 60 of a timed race, so a clock still running unseen
        // would have ended this one.
        r.Host.RunSeconds(70f);
        Assert.False(r.Player.hasPassedFinishCheck);
        // An untimed objective race sends nothing to the timer, unlike an endless one, which shows
        // the time counting up.
        Assert.Empty(r.Timer);
        Count(r.Player, MileStone.SmashCrates, 1);
        r.Host.RunSeconds(3.1f);
        Assert.True(r.Player.isFinished);
        Assert.Equal(3, r.Player.starsEarned);
    }

    [Fact]
    public void A_perfect_shift_race_never_ends_on_the_clock()
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.PerfectShifts, 1, 2, 3));
        r.RunToGo();
        Count(r.Player, MileStone.PerfectShifts, 5);
        // Five shifts are past the third target of 3 and 65 seconds are past the 60 on the clock,
        // yet neither ends the race, and the third star is held back.
        r.Host.RunSeconds(65f);
        Assert.False(r.Player.hasPassedFinishCheck);
        Assert.Equal(2, r.Player.starsEarned);
    }

    [Fact]
    public void A_rival_that_reaches_the_third_target_first_takes_first_place()
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.Boosts, 1, 2, 3, untimed: true));
        r.RunToGo();
        var rival = r.Cars[5];
        // Setting the counter directly is enough: the next frame compares it with the third target
        // for rivals as well as for the player.
        rival.usedBoosts = 3;
        r.Host.Step();
        Assert.True(rival.hasPassedFinishCheck);
        // The second between the two makes the order certain. Both wait out the same three-second
        // delay, so the rival finishes first and the player about a second later, within the 3.1
        // run next.
        r.Host.RunSeconds(1f);
        r.Player.usedBoosts = 3;
        r.Host.RunSeconds(3.1f);
        Assert.Equal(1, rival.finalPlacing);
        Assert.Equal(2, r.Player.finalPlacing);
        Assert.Contains("EOR_Finish_1", r.Audio);
        Assert.Contains("EOR_Finish_2", r.Audio);
        Assert.Contains("eor place 2 outOfTime False complete True", r.Screens);
        // After two finishers this holds the next free place, 3, and not the place of the last car
        // home.
        Assert.Equal(3, r.Logic.finalPlacing);
        Assert.All(r.Cars.Where(c => c != rival && c != r.Player), c => Assert.False(c.isFinished));
        Assert.Equal("EndRace_Win", rival.carAnimator!.GetCurrentStateName());
    }

    [Fact]
    public void A_three_star_finish_banks_the_race_once_records_the_best_and_plays_the_end()
    {
        var level = ProgressRace.RaceLevel(MileStone.CollectLugnuts, 1, 2, 3);
        // The music event checked below carries this name, so a level without it would not ask for
        // the same track.
        level.enviromentName = "VarnbyFlats";
        using var r = new ProgressRace(level);
        r.RunToGo();
        // Five pickups overshoot the third target of 3. All five are banked at the end, so the
        // payment is 200 for three stars plus 5.
        r.Player.AddLuggnuts(5, "collected");
        r.Host.RunSeconds(3.1f);
        Assert.True(r.Player.isFinished);
        Assert.Equal(1, r.Player.finalPlacing);
        // Nothing is paid at the finish itself: the settlement pays each improvement once.
        Assert.Equal(0, Inventory.stars);
        Assert.Equal(0, Inventory.lugnuts);
        Assert.Contains("DX/Race/WinRace", r.Audio);
        Assert.Contains("SFX/Engine/Stop", r.Audio);
        Assert.Contains("stop SFX/Engine/Lightning", r.Audio);
        Assert.Equal("MX/Race/RaceEnd/VarnbyFlats3", r.Music[^1]);
        Assert.Equal(4, Global.lastLevelPlayed);
        r.Host.Step();
        Assert.NotNull(r.Player.endCam);
        // The end camera takes over from the chase camera, whose view must be switched off. This
        // shows only a frame after the finish, hence the Step above.
        Assert.False(r.Player.chaseCam!.View!.enabled);
        Assert.Equal("EndRace_Win", r.Player.carAnimator!.GetCurrentStateName());
        // The end-of-race screens bank the pickups and pay the first three-star finish, once.
        r.Host.RunSeconds(4.1f);
        Assert.Equal(3, SettingsKeys.finishedLevel.Get(4));
        Assert.Equal(3, Inventory.stars);
        Assert.Equal(200 + 5, Inventory.lugnuts);
        Assert.Equal(0, Inventory.temporaryLugnuts);
        // The saved balances must match the ones in memory, so the payment is not lost when the
        // game is closed.
        Assert.Equal(205, SettingsKeys.currencyLugnuts.Get());
        Assert.Equal(3, SettingsKeys.currencyStars.Get());
        // Finishing again does nothing.
        r.Player.Finish(false);
        // Both values of the argument are tried on a car that is already finished. Neither may pay
        // again or play a second finish sound, which the count of EOR_Finish_ events checks.
        r.Player.Finish(true);
        r.Host.RunSeconds(5f);
        Assert.Equal(205, Inventory.lugnuts);
        Assert.Equal(3, Inventory.stars);
        Assert.Equal(1, r.Audio.Count(a => a.StartsWith("EOR_Finish_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A best of -1 stands for no saved result and counts as 0. Two stars then add 2, or 1 over a
    /// best of 1. Against a best of 3 they add 0 and the 3 is kept.
    /// </summary>
    [Theory]
    [InlineData(-1, 2, 2, 2)]
    [InlineData(1, 2, 1, 2)]
    [InlineData(3, 2, 0, 3)]
    [InlineData(3, 0, 0, 3)]
    public void Best_stars_are_kept_per_level_and_only_improvements_add_stars(int best, int stars, int added, int bestAfter)
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 10, 20, 30, index: 9));
        // The best has to be written after the race is built, because the constructor empties the
        // store.
        if (best >= 0) SettingsKeys.finishedLevel.Set(9, best);
        // Level 8 gets a result of its own so that the end of the test can show that settling
        // level 9 leaves its neighbour alone.
        SettingsKeys.finishedLevel.Set(8, 1);
        r.RunToGo();
        // With targets 10 apart, ten counts make a star, so 2 asks for 20 pickups and 0 for none.
        // The third target is never reached and the race is still open when the crash comes.
        Count(r.Player, MileStone.CollectLugnuts, stars * 10);
        r.Host.Step();
        // A crash with the objective not met, then the declined revive.
        r.Logic.EndWithFuelWarning();
        r.Panels.ShowFailedGamePanel(true);
        r.Host.RunSeconds(4.1f);
        Assert.Equal(added, Inventory.stars);
        Assert.Equal(bestAfter, SettingsKeys.finishedLevel.Get(9));
        Assert.Equal(1, SettingsKeys.finishedLevel.Get(8));
        Assert.Contains(stars == 0 ? "DX/Race/LoseRace" : "DX/Race/WinRace", r.Audio);
        Assert.Equal(LevelEndReason.OutOfTime, r.Logic.lastLevelEndReason);
    }

    [Fact]
    public void A_crash_during_the_finish_delay_of_a_met_objective_is_ignored()
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.SmashCrates, 1, 2, 3));
        r.RunToGo();
        Count(r.Player, MileStone.SmashCrates, 3);
        r.Host.Step();
        r.Logic.EndWithFuelWarning();
        // The third crate has already passed the finish check, so the crash must not stop the
        // race. The car still finishes after its delay, with the objective as the reason.
        Assert.True(r.Logic.isReady);
        r.Host.RunSeconds(3.1f);
        Assert.Equal(LevelEndReason.CompletedObjective, r.Logic.lastLevelEndReason);
    }

    [Fact]
    public void A_pickup_doubled_by_the_multiplier_counts_twice_for_the_objective_and_once_for_the_race()
    {
        using var r = new ProgressRace(ProgressRace.RaceLevel(MileStone.CollectLugnuts, 100, 200, 300));
        r.RunToGo();
        r.Player.pickupMultiplier = true;
        r.Player.AddLuggnuts(10, "collected");
        // The doubled 20 counts toward the level's targets, while only the 10 picked up wait to be
        // banked. Both change at once, without a frame being stepped.
        Assert.Equal(20, r.Player.LugnutsCollected());
        Assert.Equal(10, Inventory.temporaryLugnuts);
    }

    // ---- boss races ----

    private static ProgressRace BossRace(MileStone m, int t1, int t2, int t3)
    {
        // The BossRace mode makes ProgressRace give the scene's BossSettings the length of 3
        // passed below, which keeps these races short.
        var level = ProgressRace.RaceLevel(m, t1, t2, t3, mode: GameMode.BossRace);
        level.enemyCarID = 3;
        return new ProgressRace(level, bossGameLength: 3f);
    }

    [Fact]
    public void A_boss_race_ends_for_each_car_past_the_boss_distance_and_the_lead_gives_the_stars()
    {
        // The million for the third star cannot be reached, so the lead can give two stars at most
        // and a three-star result would expose a wrong measure.
        using var r = BossRace(MileStone.ReachFinish, 1, 5, 1_000_000);
        // The race asks for 8 cars by default, but a boss race has only the player and the boss,
        // with the boss at index 1.
        Assert.Equal(2, r.Cars.Length);
        Assert.True(r.Logic.bossRaceDistance > 1f);
        var boss = r.Cars[1];
        r.RunToGo();
        // Slowing the boss to a crawl lets the player pass the distance first and with a lead well
        // over the second target of 5.
        boss.maxSpeed = 1f;
        Assert.True(r.Host.RunUntil(() => r.Player.isFinished, 3000));
        // No finish sequence in a boss race: the place is taken the frame the distance is passed.
        Assert.True(r.Player.CurrentProgress > r.Logic.bossRaceDistance);
        Assert.Equal(1, r.Player.finalPlacing);
        Assert.Equal(LevelEndReason.WonBossRace, r.Logic.lastLevelEndReason);
        Assert.Equal(2, r.Player.starsEarned);
        Assert.Contains("eor place 1 outOfTime False complete False", r.Screens);
    }

    /// <summary>
    /// The lead is the gap divided by the boss's speed, in tenths of a second and cut to a whole
    /// number. A gap of 12.9 at speed 10 is 1.29 seconds, so 12 and two stars, where rounding to 13
    /// would give three. A gap of 3 gives 3, below the first target. A boss standing still counts
    /// as a lead of at least 13.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 10f, 2)]
    [InlineData(12.9f, 0f, 3)]
    [InlineData(3f, 10f, 0)]
    public void The_lead_over_the_boss_counts_in_whole_tenths(float distance, float bossSpeed, int stars)
    {
        using var r = BossRace(MileStone.ReachFinish, 5, 12, 13);
        r.RunToGo();
        r.Host.Run(30);
        r.Logic.isReady = false;
        var boss = r.Cars[1];
        // The boss is put straight behind the player, and no frame runs before Finish, so the gap
        // it measures is the one given.
        boss.transform.position = r.Player.transform.position - new Vector3(0f, 0f, distance);
        boss.currentSpeed = bossSpeed;
        r.Player.Finish(false);
        Assert.Equal(stars, r.Player.starsEarned);
    }

    [Fact]
    public void Second_place_in_a_boss_race_earns_nothing_and_opens_the_failed_panel()
    {
        using var r = BossRace(MileStone.ReachFinish, 1, 2, 3);
        r.RunToGo();
        r.Host.Run(30);
        r.Cars[1].Finish(false);
        // The stars are set by hand after the boss has taken first place, to show that Finish
        // takes away those a losing player already holds.
        r.Player.starsEarned = 2;
        r.Player.Finish(false);
        Assert.Equal(2, r.Player.finalPlacing);
        Assert.Equal(0, r.Player.starsEarned);
        Assert.Equal(LevelEndReason.LostBossRace, r.Logic.lastLevelEndReason);
        Assert.Contains("failed True", r.Screens);
        Assert.Contains("DX/Race/LoseRace", r.Audio);
    }

    /// <summary>
    /// The targets are 2, 4 and 6. Six shifts give three stars in first place but only two in
    /// second, and four give two. A win without shifts gives none, since the place alone earns
    /// nothing here.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 3)]
    [InlineData(6, 2, 2)]
    [InlineData(4, 1, 2)]
    [InlineData(0, 1, 0)]
    public void Perfect_shifts_decide_a_boss_final_and_the_third_star_needs_the_win(int shifts, int place, int stars)
    {
        using var r = BossRace(MileStone.PerfectShifts, 2, 4, 6);
        r.RunToGo();
        r.Host.Run(30);
        Count(r.Player, MileStone.PerfectShifts, shifts);
        // The boss has to finish before the player, because places are handed out in the order of
        // the Finish calls.
        if (place == 2) r.Cars[1].Finish(false);
        r.Player.Finish(false);
        Assert.Equal(stars, r.Player.starsEarned);
        // Stars, not the place, choose the outcome: second place with two stars still completes
        // the objective, while a winner without shifts gets the failed panel.
        Assert.Contains(stars > 0 ? $"eor place {place} outOfTime False complete True" : "failed True", r.Screens);
    }
}
