/*
 * Checks the arithmetic behind the race screen without running a race: a test builds a small rule
 * object or calls a static helper, feeds it numbers by hand and reads the result. The clock text,
 * objective meter, countdown, boost meter, rev needle and gear gauge carry state from call to
 * call, so the order of calls inside a test is part of what it checks. Where time matters it is
 * passed in as a step, often 1/60 s, so an expected frame count is seconds times sixty.
 */
using LugnutRally.Game.GameState;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.RaceUI;
using Xunit;

namespace LugnutRally.Game.Tests.RaceUI;

public class RaceClockTextTests
{
    /// <summary>
    /// Set reports whether the text changed, so the first call must return true even for 0. Seconds
    /// are cut, not rounded: 59.5 reads 59.
    /// </summary>
    [Theory]
    [InlineData(120f, "02:00")]
    [InlineData(75f, "01:15")]
    [InlineData(60f, "00")]
    [InlineData(59.5f, "59")]
    [InlineData(9f, "09")]
    [InlineData(0f, "00")]
    public void The_first_time_set_reads_whole(float seconds, string expected)
    {
        var t = new RaceTimerText();
        Assert.True(t.Set(seconds));
        Assert.Equal(expected, t.Text);
    }

    /// <summary>
    /// 75 s and 15 s both have 15 as their seconds part, so a change check on the seconds alone
    /// would leave 01:15 standing.
    /// </summary>
    [Fact]
    public void Dropping_below_a_minute_loses_the_minutes_even_when_the_seconds_match()
    {
        var t = new RaceTimerText();
        t.Set(75f);
        Assert.True(t.Set(15f));
        Assert.Equal("15", t.Text);
    }

    /// <summary>
    /// 42.9 and 42.1 both cut to 42, so there is no new text. A negative time is ignored and the
    /// last reading stays, rather than turning into 00.
    /// </summary>
    [Fact]
    public void A_negative_time_or_the_same_reading_changes_nothing()
    {
        var t = new RaceTimerText();
        t.Set(42.9f);
        Assert.False(t.Set(42.1f));
        Assert.False(t.Set(-1f));
        Assert.Equal("42", t.Text);
    }

    /// <summary>
    /// Rounding to hundredths has to carry into the minutes: 59.999 becomes 1:00.00, not 0:60.00.
    /// Negative totals are held at zero.
    /// </summary>
    [Theory]
    [InlineData(65.5f, "1:05.50")]
    [InlineData(59.999f, "1:00.00")]
    [InlineData(0f, "0:00.00")]
    [InlineData(-3f, "0:00.00")]
    [InlineData(125.25f, "2:05.25")]
    public void Racing_times_never_show_sixty_seconds(float total, string expected) =>
        Assert.Equal(expected, RaceText.RacingTime(total));

    /// <summary>
    /// 0 and 8 lie just outside the placings 1 to 7 and fall back to the first-place row.
    /// </summary>
    [Theory]
    [InlineData(0, TextRows.Place1st)]
    [InlineData(1, TextRows.Place1st)]
    [InlineData(2, TextRows.Place2nd)]
    [InlineData(7, TextRows.Place7th)]
    [InlineData(8, TextRows.Place1st)]
    public void Placings_take_their_row(int placing, int row) => Assert.Equal(row, RaceText.PlacingRow(placing));
}

public class ObjectiveMeterTests
{
    /// <summary>
    /// The default targets are ten points apart, which keeps the expected fills easy to work out by
    /// hand.
    /// </summary>
    private static LevelInfo Level(int t1 = 10, int t2 = 20, int t3 = 30, MileStone m = MileStone.CollectLugnuts) =>
        new() { target1Star = t1, target2Star = t2, target3Star = t3, mileStone = m, gameMode = GameMode.Race };

    /// <summary>
    /// The fill is linear between nodes: 15 is halfway from 10 to 20, so it gives (0.333 + 0.666) /
    /// 2 = 0.4995.
    /// </summary>
    [Theory]
    [InlineData(10, 0.333f)]
    [InlineData(20, 0.666f)]
    [InlineData(30, 1f)]
    [InlineData(0, 0f)]
    [InlineData(15, 0.4995f)]
    public void The_bar_sits_at_the_star_nodes(int score, float fill)
    {
        var m = new ObjectiveMeter();
        m.Update(score, Level(), false);
        Assert.Equal(fill, m.Fill, 3);
    }

    /// <summary>
    /// Nine tenths of the first span is 0.9 * 0.333 = 0.2997. The upper bound keeps the bar off the
    /// node until the star is earned.
    /// </summary>
    [Fact]
    public void One_below_the_first_target_is_just_under_the_node()
    {
        var m = new ObjectiveMeter();
        m.Update(9, Level(), false);
        Assert.InRange(m.Fill, 0.29f, 0.3299f);
    }

    /// <summary>
    /// Update returns a bit mask of the stars newly reached by that call, bit 0 for the first. 25
    /// passes 10 and 20, giving 0b011; 31 then adds only 0b100; scores that cross no new target
    /// give 0.
    /// </summary>
    [Fact]
    public void A_leap_past_the_second_target_reaches_both_stars_in_order_and_each_only_once()
    {
        var m = new ObjectiveMeter();
        Assert.Equal(0b011, m.Update(25, Level(), false));
        Assert.Equal(0, m.Update(26, Level(), false));
        Assert.Equal(0b100, m.Update(31, Level(), false));
        Assert.Equal(0, m.Update(40, Level(), false));
    }

    [Fact]
    public void A_leap_past_every_target_reaches_all_three()
    {
        var m = new ObjectiveMeter();
        Assert.Equal(0b111, m.Update(99, Level(), false));
    }

    /// <summary>
    /// With targets 1, 3 and 5 a score of 7 passes them all, but in a perfect-shifts race the third
    /// star also needs first place. Without it the shown score is held at 4, one below the third
    /// target.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 7)]
    public void Shifting_races_keep_the_third_star_for_the_win(bool finishedFirst, int shown)
    {
        var m = new ObjectiveMeter();
        int fresh = m.Update(7, Level(1, 3, 5, MileStone.PerfectShifts), finishedFirst);
        Assert.Equal(shown, m.ShownScore);
        Assert.Equal(finishedFirst, (fresh & 0b100) != 0);
    }

    /// <summary>
    /// Equal targets leave spans of zero width, where dividing by the span would give no usable
    /// number. The bar must read exactly full.
    /// </summary>
    [Fact]
    public void Equal_targets_do_not_break_the_bar()
    {
        var m = new ObjectiveMeter();
        m.Update(5, Level(5, 5, 5), false);
        Assert.Equal(1f, m.Fill);
    }
}

public class ResumeCountdownTests
{
    [Fact]
    public void Three_two_one_are_each_announced_once_over_three_real_seconds()
    {
        var c = new ResumeCountdown();
        c.Start();
        var sounds = new List<string>();
        var digits = new List<int>();
        int frames = 0;
        // The frame cap turns a countdown that never ends into a failed assertion instead of a
        // hang.
        while (c.Running && frames < 1000)
        {
            if (c.Step(1f / 60f) is { } s) sounds.Add(s);
            // Running is asked again because Step may just have ended the countdown, and a digit
            // left over after that must not be recorded.
            if (c.Running && (digits.Count == 0 || digits[^1] != c.Digit)) digits.Add(c.Digit);
            frames++;
        }
        Assert.Equal([3, 2, 1], digits);
        Assert.Equal([ResumeCountdown.CountdownSound, ResumeCountdown.CountdownSound, ResumeCountdown.CountdownSound, ResumeCountdown.GoSound], sounds);
        // Three seconds at 60 frames are 180, with one frame either way for rounding in the summed
        // steps.
        Assert.InRange(frames, 179, 181);
    }

    /// <summary>
    /// Fade is what remains of the current digit's second: 0.9 after 0.1 s, and 0.1 after 0.9 s.
    /// </summary>
    [Fact]
    public void Each_digit_shrinks_and_fades_within_its_second()
    {
        var c = new ResumeCountdown();
        c.Start();
        c.Step(0.1f);
        Assert.Equal(0.9f, c.Fade, 3);
        c.Step(0.8f);
        Assert.Equal(0.1f, c.Fade, 3);
    }
}

public class BoostMeterTests
{
    private static int FramesToFull(BoostMeter m)
    {
        int n = 0;
        // The comparison is exact, so the loop ends early only if the easing lands on the target
        // instead of creeping towards it.
        while (m.fill != m.targetFill && n < 1000) { m.Step(true, out _); n++; }
        return n;
    }

    [Fact]
    public void The_eased_fill_lands_on_full()
    {
        var m = new BoostMeter { targetFill = 1f };
        Assert.InRange(FramesToFull(m), 10, 80);
        Assert.Equal(1f, m.fill);
    }

    /// <summary>
    /// Several steps are taken because a flicker on a later frame would slip past a single check.
    /// </summary>
    [Fact]
    public void Sparkles_stay_off_on_a_full_meter_frame_after_frame()
    {
        var m = new BoostMeter { targetFill = 1f, fill = 1f };
        for (int i = 0; i < 5; i++)
        {
            m.Step(true, out _);
            Assert.False(m.Sparkles);
        }
    }

    /// <summary>
    /// An almost empty meter (0.04) and a full one show no sparkles, though fill equals targetFill
    /// in every row, so the level itself decides.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.04f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1f, false)]
    public void Sparkles_run_only_while_filling(float fill, bool on) => Assert.Equal(on, new BoostMeter { fill = fill, targetFill = fill }.Sparkles);

    /// <summary>
    /// Two presses are already outstanding. They stay silent while the target is 0.5, share one
    /// empty sound once it is 0, and only a higher boostEndCount earns another.
    /// </summary>
    [Fact]
    public void Unanswered_presses_get_one_empty_sound_and_the_next_press_gets_its_own()
    {
        var m = new BoostMeter { targetFill = 0.5f, fill = 0.5f, boostEndCount = 2 };
        m.Step(true, out bool early);
        Assert.False(early);
        m.targetFill = 0f;
        m.Step(true, out bool first);
        m.Step(true, out bool again);
        Assert.True(first);
        Assert.False(again);
        m.boostEndCount++;
        m.Step(true, out bool later);
        Assert.True(later);
    }

    /// <summary>
    /// Step returns true only on the step that makes the meter ready. That happens here on the
    /// second step, long before the eased fill could arrive, so readiness goes by targetFill and
    /// the car's permission.
    /// </summary>
    [Fact]
    public void A_full_meter_waits_to_be_ready_until_the_car_may_boost()
    {
        var m = new BoostMeter { targetFill = 1f };
        Assert.False(m.Step(false, out _));
        Assert.False(m.isReady);
        Assert.True(m.Step(true, out _));
        Assert.False(m.Step(true, out _));
        m.Fired(1f / 60f);
        Assert.False(m.isReady);
        Assert.True(m.targetFill < 1f);
    }
}

public class RevNeedleTests
{
    [Fact]
    public void Held_from_rest_it_tops_out_in_about_a_second_and_hovers_red_just_under_the_top()
    {
        var n = new RevNeedle();
        int frames = 0;
        while (n.currentPos < 0.99f && frames < 200) { n.Step(true, 1f / 60f); frames++; }
        Assert.InRange(frames, 58, 62);
        // Two more seconds held show that the needle neither settles below 0.9 nor passes 1, which
        // is above the band's 0.72 and so red.
        for (int i = 0; i < 120; i++) n.Step(true, 1f / 60f);
        Assert.InRange(n.currentPos, 0.9f, 1f);
        Assert.Equal(RevGlow.Red, RevNeedle.Glow(n.currentPos, 0.59f, 0.72f));
    }

    /// <summary>
    /// Half a second may cost at most 0.5 of the range, and after 1.5 s in all the needle must rest
    /// on exactly 0.
    /// </summary>
    [Fact]
    public void Released_it_falls_at_most_a_range_a_second()
    {
        var n = new RevNeedle { currentPos = 1f };
        for (int i = 0; i < 30; i++) n.Step(false, 1f / 60f);
        Assert.InRange(n.currentPos, 0.5f, 1f);
        for (int i = 0; i < 60; i++) n.Step(false, 1f / 60f);
        Assert.Equal(0f, n.currentPos);
    }

    /// <summary>
    /// Parked at 0.65, the needle ignores unpressed steps. The first pressed step returns true,
    /// clears the wait and already moves it.
    /// </summary>
    [Fact]
    public void The_first_race_needle_waits_for_the_first_press()
    {
        var n = new RevNeedle();
        n.ParkForTutorial();
        for (int i = 0; i < 60; i++) n.Step(false, 1f / 60f);
        Assert.Equal(0.65f, n.currentPos);
        Assert.True(n.Step(true, 1f / 60f));
        Assert.False(n.ftueWaitForUserTap);
        Assert.True(n.currentPos > 0.65f);
    }

    /// <summary>
    /// The good range is about 0.065 either side of 0.655, that is 0.59 to 0.72. The rows sit just
    /// inside and just outside the edges, where float rounding cannot tip the result.
    /// </summary>
    [Theory]
    [InlineData(0.62f, true)]
    [InlineData(0.75f, false)]
    [InlineData(0.591f, true)]
    [InlineData(0.7199f, true)]
    [InlineData(0.5899f, false)]
    [InlineData(0.7201f, false)]
    public void The_start_is_good_within_the_tolerance_of_the_target(float pos, bool good)
    {
        var n = new RevNeedle { targetPos = 0.655f, currentPos = pos };
        Assert.Equal(good, n.RevScore() < Global.revGameTolerance);
    }

    /// <summary>
    /// Both edges of the band are dark: green needs a value strictly between them and red one
    /// strictly above.
    /// </summary>
    [Theory]
    [InlineData(0.72f, RevGlow.Hidden)]
    [InlineData(0.7201f, RevGlow.Red)]
    [InlineData(0.59f, RevGlow.Hidden)]
    [InlineData(0.65f, RevGlow.Green)]
    [InlineData(0.1f, RevGlow.Hidden)]
    public void The_glow_follows_the_band(float rpm, RevGlow glow) => Assert.Equal(glow, RevNeedle.Glow(rpm, 0.59f, 0.72f));
}

public class GearGaugeTests
{
    /// <summary>
    /// 0.69 and 0.833 themselves count as perfect. A badly timed tap starts the gear change as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(0.69f, ShiftResult.Perfect)]
    [InlineData(0.833f, ShiftResult.Perfect)]
    [InlineData(0.75f, ShiftResult.Perfect)]
    [InlineData(0.689f, ShiftResult.TooEarly)]
    [InlineData(0.834f, ShiftResult.TooLate)]
    [InlineData(0.05f, ShiftResult.TooEarly)]
    [InlineData(1f, ShiftResult.TooLate)]
    public void Taps_are_judged_with_the_window_edges_inside(float pos, ShiftResult result)
    {
        var g = new GearGauge { needlePos = pos };
        Assert.Equal(result, g.Tap());
        Assert.True(g.isChangingGears);
    }

    /// <summary>
    /// Unlike Tap, the colour leaves the edges out, so a needle at exactly 0.69 is judged perfect
    /// but not yet drawn green.
    /// </summary>
    [Theory]
    [InlineData(0.69f, GaugeZone.Early)]
    [InlineData(0.6901f, GaugeZone.Perfect)]
    [InlineData(0.8329f, GaugeZone.Perfect)]
    [InlineData(0.833f, GaugeZone.Late)]
    public void The_needle_is_green_only_strictly_inside(float pos, GaugeZone zone) => Assert.Equal(zone, GearGauge.ZoneOf(pos));

    [Fact]
    public void Perfect_shifts_speed_the_sweep_and_a_miss_slows_it_never_below_the_start()
    {
        var g = new GearGauge();
        // The needle is put back by hand before each tap, so ten perfect shifts count without any
        // sweep between them. They take the speed from 1 to 2.
        for (int i = 0; i < 10; i++) { g.needlePos = 0.75f; g.Tap(); }
        Assert.Equal(2f, g.needleSpeed, 4);
        g.needlePos = 0.2f;
        g.Tap();
        Assert.Equal(1.8f, g.needleSpeed, 4);
        var fresh = new GearGauge();
        fresh.needlePos = 0.95f;
        fresh.Tap();
        Assert.Equal(1f, fresh.needleSpeed);
    }

    /// <summary>
    /// A full rise takes about 60 frames. The fall takes an eighth of a second, 60 / 8 = 7.5
    /// frames, hence 7 to 9.
    /// </summary>
    [Fact]
    public void Left_alone_it_rises_in_a_second_falls_in_an_eighth_and_rises_again()
    {
        var g = new GearGauge { hasShownFTUE = true };
        int up = 0;
        while (!g.isChangingGears && up < 200) { g.Advance(1f / 60f, out _); up++; }
        Assert.InRange(up, 59, 62);
        int down = 0;
        while (g.isChangingGears && down < 100) { g.Advance(1f / 60f, out _); down++; }
        Assert.InRange(down, 7, 9);
        g.Advance(1f / 60f, out _);
        Assert.True(g.needlePos > 0f && !g.isChangingGears);
    }

    [Fact]
    public void The_prompt_opens_once_on_the_first_entry_into_the_window()
    {
        var g = new GearGauge();
        int opened = 0;
        for (int i = 0; i < 300; i++)
        {
            g.Advance(1f / 60f, out bool open);
            // One frame moves the needle about 0.017, so the first position inside a window
            // starting at 0.69 is at most about 0.707, below the 0.72 checked here.
            if (open) { opened++; Assert.True(g.needlePos > GearGauge.WindowStart && g.needlePos < 0.72f); }
        }
        Assert.Equal(1, opened);
    }
}

public class SpeedoRulesTests
{
    /// <summary>
    /// The angle is nSpeed times 180, held between 0 and 360: 4 would give 720 and stops at 360.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 270f)]
    [InlineData(1f, 180f)]
    [InlineData(0.5f, 90f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(4f, 360f)]
    public void The_needle_aims_within_its_limits(float nSpeed, float angle) => Assert.Equal(angle, SpeedoController.TargetRotation(nSpeed, 180f), 3);

    /// <summary>
    /// The speed is in metres per second: 30 * 2.237 is 67 miles per hour for English, 30 * 3.6 is
    /// 108 kilometres per hour otherwise.
    /// </summary>
    [Theory]
    [InlineData(30f, true, 67)]
    [InlineData(30f, false, 108)]
    [InlineData(0f, true, 0)]
    public void The_number_is_in_the_unit_of_the_language(float speed, bool english, int shown) =>
        Assert.Equal(shown, SpeedoController.DisplaySpeed(speed, english));
}
