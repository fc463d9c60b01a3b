using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.DesignData;

namespace LugnutRally.Game.Progress;

/// <summary>
/// The daily-reward calendar: one entry per reward day, granted at check time and claimed on the panel.
/// A reward day is the player's calendar day, counted from UTC with the offset the player's clock had
/// at the first visit, so a later time-zone change moves no day boundary. The device clock is not
/// trusted: each reward day is granted at most once, the day of the latest grant is never granted
/// again, and a clock set back below the last grant only waits for the next day (it never locks the
/// calendar until the clock catches up).
/// </summary>
public static class DailyCalendar
{
    /// <summary>The player's offset from UTC, read only at the first visit.</summary>
    public static Func<DateTime, TimeSpan> LocalOffset = SystemOffset;

    private static TimeSpan SystemOffset(DateTime utc) => TimeZoneInfo.Local.GetUtcOffset(utc);

    public static void ResetForTests() => LocalOffset = SystemOffset;

    /// <summary>The calendar as the table and the saved flags give it; null when the table is missing.</summary>
    public static DailyReward?[]? Load()
    {
        string? text = DesignCsv.Fetch(DailyRewardTable.Path)?.Text;
        if (text == null)
        {
            Log.Error("[REWARDSMANAGER] Could not load Rewards.csv");
            return null;
        }
        var slots = DailyRewardTable.Parse(text);
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] is DailyReward entry) entry.hasBeenCollected = SettingsKeys.dailyReward.Get(i) > 0;
        if (TodayIndex(slots) is int today && slots[today] is { } shown) shown.current = true;
        return slots;
    }

    /// <summary>
    /// The entry the panel shows as today's: the one granted and waiting to be claimed; else the one
    /// granted on today's reward day; else the next to come. Null when there is none to show.
    /// </summary>
    public static int? TodayIndex(DailyReward?[] slots)
    {
        if (PendingIndex() is int pending && pending < slots.Length && slots[pending] != null) return pending;
        int next = CurrentIndex(slots);
        if (Clock.TryParse(SettingsKeys.rewardTimerStart.Get(), out _) && SettingsKeys.rewardLatestDay.Get() == DayOf(Clock.UtcNow))
        {
            // Entries are granted in order, so today's is the last one collected.
            for (int i = (next < 0 ? slots.Length : next) - 1; i >= 0; i--)
                if (slots[i] is { hasBeenCollected: true }) return i;
        }
        return next >= 0 ? next : null;
    }

    /// <summary>Index of the first entry not yet collected, −1 when all are.</summary>
    public static int CurrentIndex(DailyReward?[] slots)
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] is { hasBeenCollected: false }) return i;
        return -1;
    }

    /// <summary>
    /// The week holding the entry shown as today's (else the first not collected; the last week once
    /// all are collected); slots past the calendar's end are null.
    /// </summary>
    public static DailyReward?[] Week(DailyReward?[] slots)
    {
        int current = Array.FindIndex(slots, s => s is { current: true });
        if (current < 0) current = CurrentIndex(slots);
        int anchor = current >= 0 ? current : Math.Max(0, LastEntry(slots));
        int start = anchor / 7 * 7;
        var week = new DailyReward?[7];
        for (int j = 0; j < 7; j++)
            if (start + j < slots.Length) week[j] = slots[start + j];
        return week;
    }

    private static int LastEntry(DailyReward?[] slots)
    {
        for (int i = slots.Length - 1; i >= 0; i--)
            if (slots[i] != null) return i;
        return -1;
    }

    /// <summary>The reward day of <paramref name="utc"/> as a day number.</summary>
    public static int DayOf(DateTime utc) =>
        (int)((utc.Ticks + TimeSpan.FromMinutes(SettingsKeys.rewardDayOffset.Get()).Ticks) / TimeSpan.TicksPerDay);

    /// <summary>
    /// Grants the next entry when it is due, marks it collected and waiting to be claimed, and saves.
    /// The first visit only starts the clock. Returns the granted entry, or null.
    /// </summary>
    public static DailyReward? Check()
    {
        DateTime now = Clock.UtcNow;
        if (!Clock.TryParse(SettingsKeys.rewardTimerStart.Get(), out DateTime last))
        {
            SettingsKeys.rewardTimerStart.Set(Clock.ToText(now));
            SettingsKeys.rewardDayOffset.Set((int)Math.Round(LocalOffset(now).TotalMinutes));
            SettingsStore.Save();
            return null;
        }
        // An unopened mystery box holds the calendar: granting over it would lose it.
        if (PendingIndex() is int pending && IsGacha(pending)) return null;

        var slots = Load();
        if (slots == null) return null;
        int d = CurrentIndex(slots);
        if (d < 0) return null;

        int today = DayOf(now);
        bool anyCollected = Array.Exists(slots, s => s is { hasBeenCollected: true });
        if (anyCollected)
        {
            if (now < last)
            {
                // The clock went back past the last grant: wait for the next day from here.
                SettingsKeys.rewardTimerStart.Set(Clock.ToText(now));
                SettingsStore.Save();
                return null;
            }
            if (today <= DayOf(last) || today == SettingsKeys.rewardLatestDay.Get()) return null;
        }

        DailyReward entry = slots[d]!;
        SettingsKeys.dailyReward.Set(d, 1);
        SettingsKeys.rewardTimerStart.Set(Clock.ToText(now));
        SettingsKeys.rewardLatestDay.Set(Math.Max(today, SettingsKeys.rewardLatestDay.Get()));
        SettingsKeys.dailyRewardUnclaimed.Set(d + 1);
        entry.hasBeenCollected = true;
        Grant(entry);
        Inventory.SaveInventory();
        Log.Info("Daily reward granted: day " + entry.day + " " + entry.type + " x" + entry.amount);
        return entry;
    }

    /// <summary>The index of the granted entry still waiting on the panel, or null.</summary>
    public static int? PendingIndex()
    {
        int v = SettingsKeys.dailyRewardUnclaimed.Get();
        return v > 0 ? v - 1 : null;
    }

    private static bool IsGacha(int index)
    {
        var slots = Load();
        return slots != null && index < slots.Length && slots[index]?.type == RewardType.Gacha;
    }

    /// <summary>
    /// Takes the waiting reward off the panel and returns it (once: a second claim returns null). A
    /// mystery box must be credited by <paramref name="openBox"/> before the flag is cleared, so a
    /// crash in between leaves the box waiting rather than lost.
    /// </summary>
    public static DailyReward? Claim(Action<DailyReward>? openBox = null)
    {
        if (PendingIndex() is not int index) return null;
        var slots = Load();
        DailyReward? entry = slots != null && index < slots.Length ? slots[index] : null;
        if (entry?.type == RewardType.Gacha) openBox?.Invoke(entry);
        SettingsKeys.dailyRewardUnclaimed.Delete();
        SettingsStore.Save();
        return entry;
    }

    /// <summary>Adds what an entry gives; a mystery box gives nothing here (it opens on claim).</summary>
    public static void Grant(DailyReward entry)
    {
        switch (entry.type)
        {
            case RewardType.Coins: Inventory.AddLugnuts(entry.amount, "daily reward"); break;
            case RewardType.Gems: Inventory.AddLightningBolts(entry.amount, "daily reward"); break;
            case RewardType.Blueprints: Inventory.AddBlueprints(entry.data, entry.amount, "daily reward"); break;
            case RewardType.PowerupMagnet: Inventory.AddMagnetBoosts(entry.amount, "daily reward"); break;
            case RewardType.PowerupBoost: Inventory.AddNOSBoosts(entry.amount, "daily reward"); break;
            case RewardType.PowerupMultiplier: Inventory.AddPickupBoosts(entry.amount, "daily reward"); break;
            case RewardType.Energy: Inventory.AddFuel(entry.amount); break;
        }
    }

    /// <summary>Starts the calendar over (development control) and stores a fresh start.</summary>
    public static void Reset(int slotCount)
    {
        SettingsKeys.rewardTimerStart.Delete();
        SettingsKeys.rewardLatestDay.Delete();
        SettingsKeys.dailyRewardUnclaimed.Delete();
        for (int i = 0; i <= slotCount; i++) SettingsKeys.dailyReward.Delete(i);
        Check();
    }
}
