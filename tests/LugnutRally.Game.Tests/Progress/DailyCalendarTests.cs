using System.Text;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Device;
using LugnutRally.Game.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Progress;

[Collection("Serial")]
public sealed class DailyCalendarTests : ProgressTestBase
{
    private static readonly DateTime Start = new(2025, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    private const string Calendar =
        "Day,Amount,Reward,Car\n" +
        "Day 1,500,coins,\n" +
        "Day 2,5,gems,\n" +
        "Day 3,2,blueprints,Character_Comet\n" +
        "Day 4,1,gacha,\n" +
        "Day 5,3,energy,\n";

    public DailyCalendarTests()
    {
        UseTable(Calendar);
        DailyCalendar.LocalOffset = _ => TimeSpan.Zero;
        Clock.Freeze(Start);
    }

    public override void Dispose()
    {
        Resources.Unregister(DailyRewardTable.Path);
        Clock.Reset();
        base.Dispose();
    }

    private static void UseTable(string text) =>
        Resources.Register(DailyRewardTable.Path, new TextAsset("Rewards", Encoding.UTF8.GetBytes(text)));

    private static void At(DateTime utc) => Clock.Freeze(utc);

    /// <summary>First visit, then the first grant an hour later.</summary>
    private static void FirstGrant()
    {
        Assert.Null(DailyCalendar.Check());
        At(Start.AddHours(1));
        Assert.NotNull(DailyCalendar.Check());
        DailyCalendar.Claim();
    }

    [Fact]
    public void The_first_visit_only_starts_the_clock_and_the_next_check_grants_the_first_day()
    {
        Assert.Null(DailyCalendar.Check());
        Assert.Equal(0, Inventory.lugnuts);
        Assert.True(SettingsKeys.rewardTimerStart.IsSet);

        At(Start.AddHours(1));
        var granted = DailyCalendar.Check();

        Assert.Equal(RewardType.Coins, granted!.type);
        Assert.Equal(500, Inventory.lugnuts);
        Assert.Equal(500, SettingsKeys.currencyLugnuts.Get());
        Assert.Equal(1, SettingsKeys.dailyReward.Get(0));
        Assert.Equal(0, DailyCalendar.PendingIndex());
    }

    [Theory]
    // hours after the first grant, granted again
    [InlineData(1, false)]
    [InlineData(13, false)]  // 23:00 the same day
    [InlineData(15, true)]   // just past midnight
    [InlineData(24 * 21, true)] // weeks later: one reward, not three weeks of them
    public void A_day_is_granted_once_the_next_reward_day_begins(int hours, bool grants)
    {
        FirstGrant();
        At(Start.AddHours(1 + hours));

        var granted = DailyCalendar.Check();

        Assert.Equal(grants, granted != null);
        Assert.Null(DailyCalendar.Check());
        Assert.Equal(grants ? 5 : 0, Inventory.lightningBolts);
    }

    [Fact]
    public void A_clock_set_back_never_grants_the_same_day_twice()
    {
        FirstGrant();
        At(Start.AddDays(-3));
        Assert.Null(DailyCalendar.Check());
        At(Start.AddHours(5));  // back to the real day of the grant

        Assert.Null(DailyCalendar.Check());
        Assert.Equal(0, Inventory.lightningBolts);
    }

    [Fact]
    public void A_clock_that_ran_weeks_ahead_and_came_back_loses_no_more_than_that_day()
    {
        FirstGrant();
        At(Start.AddDays(21));
        Assert.NotNull(DailyCalendar.Check());   // the second entry, on the wrong date
        At(Start.AddHours(3));                   // the clock is put right the same day
        Assert.Null(DailyCalendar.Check());

        At(Start.AddDays(1));                    // the next real day pays as usual
        var granted = DailyCalendar.Check();

        Assert.Equal(RewardType.Blueprints, granted!.type);
        Assert.Equal(2, Inventory.BlueprintCount("Character_Comet"));
    }

    [Fact]
    public void A_time_zone_change_moves_no_day_boundary()
    {
        DailyCalendar.LocalOffset = _ => TimeSpan.FromHours(-5);   // first visit in UTC-5
        Assert.Null(DailyCalendar.Check());
        At(new DateTime(2025, 3, 11, 4, 0, 0, DateTimeKind.Utc)); // 23:00 on the 10th there
        Assert.NotNull(DailyCalendar.Check());
        DailyCalendar.Claim();

        // The player flies to UTC+9: it is already the 11th afternoon there, but the reward day is kept.
        DailyCalendar.LocalOffset = _ => TimeSpan.FromHours(9);
        At(new DateTime(2025, 3, 11, 4, 30, 0, DateTimeKind.Utc));
        Assert.Null(DailyCalendar.Check());

        At(new DateTime(2025, 3, 11, 5, 0, 0, DateTimeKind.Utc));  // midnight of the 11th in UTC-5
        Assert.NotNull(DailyCalendar.Check());
    }

    [Fact]
    public void An_unclaimed_box_survives_a_reload_and_a_second_claim_gives_nothing()
    {
        Clock.Freeze(Start);
        DailyCalendar.Check();
        for (int day = 0; day < 4; day++)
        {
            At(Start.AddDays(day).AddHours(1));
            var g = DailyCalendar.Check();
            Assert.NotNull(g);
            if (g!.type != RewardType.Gacha) DailyCalendar.Claim();
        }
        Assert.Equal(3, DailyCalendar.PendingIndex());

        // The menu scene reloads: nothing in memory, the box still waits, and the next day holds for it.
        At(Start.AddDays(5));
        Assert.Null(DailyCalendar.Check());
        int opened = 0;
        Assert.Equal(RewardType.Gacha, DailyCalendar.Claim(_ => opened++)!.type);
        Assert.Null(DailyCalendar.Claim(_ => opened++));
        Assert.Equal(1, opened);

        Assert.Equal(RewardType.Energy, DailyCalendar.Check()!.type);
    }

    [Fact]
    public void With_every_entry_collected_nothing_more_is_granted()
    {
        DailyCalendar.Check();
        for (int day = 0; day < 5; day++)
        {
            At(Start.AddDays(day).AddHours(1));
            Assert.NotNull(DailyCalendar.Check());
            DailyCalendar.Claim(_ => { });
        }
        At(Start.AddDays(30));

        Assert.Null(DailyCalendar.Check());
    }

    [Theory]
    // Steps from a fresh save: "check" runs the daily check, "claim" takes the waiting reward,
    // "+Nh"/"+Nd" move the clock on. Then the day the panel shows as today's (1-based).
    [InlineData("check", 1)]                                        // first visit: day 1 is next
    [InlineData("check +1h check", 1)]                              // day 1 granted and waiting
    [InlineData("check +1h check claim", 1)]                        // claimed today
    [InlineData("check +1h check claim +1d", 2)]                    // a new day, not yet checked
    [InlineData("check +1h check claim +1d check", 2)]              // a due day waiting
    [InlineData("check +1h check claim +3d check", 2)]              // after skipped days
    [InlineData("check +1h check claim +1d check claim +1d check claim", 3)]
    [InlineData("check +1h check +1d check", 2)]                    // day 1 never claimed: the latest waits
    public void The_panel_shows_the_waiting_day_else_today(string steps, int shownDay)
    {
        foreach (var step in steps.Split(' '))
        {
            if (step == "check") DailyCalendar.Check();
            else if (step == "claim") Assert.NotNull(DailyCalendar.Claim(_ => { }));
            else
            {
                int n = int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture);
                Clock.Advance(step[^1] == 'd' ? TimeSpan.FromDays(n) : TimeSpan.FromHours(n));
            }
        }

        var slots = DailyCalendar.Load()!;
        var shown = slots.Where(s => s is { current: true }).ToArray();

        Assert.Equal(shownDay, Assert.Single(shown)!.day);
        Assert.Contains(shown[0], DailyCalendar.Week(slots));
    }

    [Fact]
    public void The_week_holds_a_waiting_last_day_of_a_week_rather_than_jumping_to_the_next()
    {
        var slots = DailyRewardTable.Parse("h\n" + string.Concat(Enumerable.Range(0, 14).Select(i => "d," + i + ",coins,\n")));
        for (int i = 0; i < 7; i++) slots[i]!.hasBeenCollected = true;
        slots[6]!.current = true;   // day 7 granted, waiting to be claimed

        Assert.Same(slots[0], DailyCalendar.Week(slots)[0]);
    }

    [Theory]
    // collected entries, first day index shown, current slot in the week
    [InlineData(0, 0, 0)]
    [InlineData(6, 0, 6)]
    [InlineData(7, 7, 0)]
    [InlineData(15, 14, 1)]   // the third week shows the third week, the current day included
    [InlineData(20, 14, 6)]
    public void The_week_always_holds_the_current_day(int collected, int firstIndex, int currentSlot)
    {
        var slots = DailyRewardTable.Parse("h\n" + string.Concat(Enumerable.Range(0, 21).Select(i => "d," + i + ",coins,\n")));
        for (int i = 0; i < collected; i++) slots[i]!.hasBeenCollected = true;

        var week = DailyCalendar.Week(slots);

        Assert.Equal(firstIndex, Array.IndexOf(slots, week[0]));
        Assert.Equal(collected, Array.IndexOf(slots, week[currentSlot]));
    }

    [Fact]
    public void A_short_calendar_leaves_empty_slots_in_its_last_week()
    {
        var slots = DailyRewardTable.Parse("h\nd,1,coins,\n\nd,2,gems,\n");

        var week = DailyCalendar.Week(slots);

        Assert.Equal(RewardType.Coins, week[0]!.type);
        Assert.Null(week[1]);   // a blank line
        Assert.Equal(RewardType.Gems, week[2]!.type);
        Assert.All(week.Skip(3), Assert.Null);
    }

    [Theory]
    [InlineData("d,2,Blueprints,Character_Comet", RewardType.Blueprints, 2, "Character_Comet")]
    [InlineData("d,7,POWERUPMAGNET,", RewardType.PowerupMagnet, 7, "")]
    [InlineData("d,7,trophy,", RewardType.None, 0, "")]
    [InlineData("d,lots,coins,", RewardType.None, 0, "")]
    [InlineData("d,3", RewardType.None, 0, "")]
    [InlineData("d,2,blueprints,", RewardType.None, 0, "")]
    public void Table_lines_become_entries(string line, RewardType type, int amount, string data)
    {
        var entry = DailyRewardTable.Parse("h\n" + line)[0]!;

        Assert.Equal((type, amount, data, 1), (entry.type, entry.amount, entry.data, entry.day));
    }

    [Fact]
    public void A_missing_table_grants_nothing_and_says_so()
    {
        DailyCalendar.Check();
        Resources.Unregister(DailyRewardTable.Path);
        string folder = Resources.ContentFolder;
        using var empty = new ScratchFolder();
        Resources.ContentFolder = empty.Path;
        try
        {
            At(Start.AddDays(1));
            Assert.Null(DailyCalendar.Check());
        }
        finally
        {
            Resources.ContentFolder = folder;
        }

        Assert.Equal(0, Inventory.lugnuts);
        Assert.Contains("[REWARDSMANAGER] Could not load Rewards.csv", Messages(Engine.Diagnostics.LogLevel.Error));
    }
}
