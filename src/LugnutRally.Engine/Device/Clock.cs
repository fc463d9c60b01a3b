using System.Globalization;

namespace LugnutRally.Engine.Device;

/// <summary>The current UTC time, replaceable in tests; and the one text form the game stores dates in.</summary>
public static class Clock
{
    private static Func<DateTime>? source;
    private static DateTime? frozen;

    public static DateTime UtcNow
    {
        get
        {
            if (frozen is DateTime f) return f;
            return source != null ? DateTime.SpecifyKind(source(), DateTimeKind.Utc) : DateTime.UtcNow;
        }
    }

    /// <summary>Reads the time from <paramref name="utcSource"/> instead of the system clock.</summary>
    public static void Use(Func<DateTime> utcSource)
    {
        source = utcSource;
        frozen = null;
    }

    /// <summary>Stops the clock at <paramref name="utc"/>; <see cref="Advance"/> moves it on.</summary>
    public static void Freeze(DateTime utc) => frozen = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    public static void Advance(TimeSpan by)
    {
        if (frozen is not DateTime f) throw new InvalidOperationException("Clock.Advance needs a frozen clock");
        frozen = f + by;
    }

    public static void Reset()
    {
        source = null;
        frozen = null;
    }

    /// <summary>
    /// A date as stored text. Round-trip invariant form, so a saved date reads back the same after the
    /// player changes the device language or region.
    /// </summary>
    public static string ToText(DateTime utc) =>
        DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture);

    /// <summary>Reads a stored date: the round-trip form, else the current culture's general form. The result is UTC.</summary>
    public static bool TryParse(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime parsed)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out parsed)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out parsed))
        {
            utc = parsed.Kind == DateTimeKind.Local ? parsed.ToUniversalTime() : DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
            return true;
        }
        return false;
    }
}
