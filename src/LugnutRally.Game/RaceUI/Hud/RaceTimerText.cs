using System.Globalization;
using LugnutRally.Game.Localisation;

namespace LugnutRally.Game.RaceUI;

/// <summary>
/// The race clock's text: "mm:ss" above a minute, "ss" below. Every text it can show is made once,
/// so a running clock allocates nothing; the text changes only when what it reads changes.
/// </summary>
public sealed class RaceTimerText
{
    /// <summary>The longest clock a race runs (an endless race: 59 minutes).</summary>
    public const int MaxMinutes = 60;
    private static readonly string[] Seconds = BuildSeconds();
    private static readonly string[] MinutesAndSeconds = BuildMinutesAndSeconds();

    private int shownMinutes = int.MinValue, shownSeconds = int.MinValue;

    /// <summary>What the clock reads; empty until the first time is set.</summary>
    public string Text { get; private set; } = "";

    private static string[] BuildSeconds()
    {
        var s = new string[60];
        for (int i = 0; i < 60; i++) s[i] = i.ToString("00", CultureInfo.InvariantCulture);
        return s;
    }

    private static string[] BuildMinutesAndSeconds()
    {
        var s = new string[MaxMinutes * 60];
        for (int m = 0; m < MaxMinutes; m++)
            for (int sec = 0; sec < 60; sec++)
                s[m * 60 + sec] = m.ToString("00", CultureInfo.InvariantCulture) + ":" + Seconds[sec];
        return s;
    }

    public void Clear()
    {
        shownMinutes = shownSeconds = int.MinValue;
        Text = "";
    }

    /// <summary>Sets the seconds left; true when the text changed. A negative time leaves it as it was.</summary>
    public bool Set(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f) return false;
        var span = TimeSpan.FromSeconds(Math.Min(seconds, MaxMinutes * 60 - 1));
        int s = span.Seconds;
        // Minutes show only above a minute; a clock that drops below it must lose them even when
        // the seconds happen to read the same ("01:15" then 15 s).
        int m = seconds > 60f ? (int)span.TotalMinutes : -1;
        if (m == shownMinutes && s == shownSeconds) return false;
        shownMinutes = m;
        shownSeconds = s;
        Text = m < 0 ? Seconds[s] : MinutesAndSeconds[Math.Min(m, MaxMinutes - 1) * 60 + s];
        return true;
    }
}

/// <summary>Race times and placings as the race screens write them.</summary>
public static class RaceText
{
    /// <summary>"m:ss.ss"; rounded to hundredths before splitting, so 59.999 s reads "1:00.00".</summary>
    public static string RacingTime(float totalSeconds)
    {
        if (float.IsNaN(totalSeconds) || totalSeconds < 0f) totalSeconds = 0f;
        long hundredths = (long)Math.Round(totalSeconds * 100.0, MidpointRounding.AwayFromZero);
        long m = hundredths / 6000, rest = hundredths % 6000;
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}.{2:00}", m, rest / 100, rest % 100);
    }

    /// <summary>The text row of a placing: 2nd to 7th by number, "1st" for every other value.</summary>
    public static int PlacingRow(int placing) => placing is >= 2 and <= 7 ? TextRows.Place1st + placing - 1 : TextRows.Place1st;

    public static string PlacingString(int placing) => LocManager.Text(PlacingRow(placing));
}
