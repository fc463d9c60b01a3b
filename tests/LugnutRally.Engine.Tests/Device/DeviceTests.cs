/*
 * Pins down the static device services: random draws, locale and version lookup, the clock and the
 * persistent data path. The tests replace process-wide state (a seeded or scripted random source,
 * a frozen clock, the current culture, an environment variable), so Dispose resets the four
 * services after each case, and culture and environment are put back in finally blocks. xUnit runs
 * the tests of one collection one after another, which keeps these changes from colliding with
 * other classes in "Serial".
 */
using System.Globalization;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Device;
using Xunit;

namespace LugnutRally.Engine.Tests.Device;

[Collection("Serial")]
public sealed class DeviceTests : IDisposable
{
    public void Dispose()
    {
        GameRandom.Reset();
        Clock.Reset();
        DeviceInfo.Reset();
        AppPaths.Reset();
    }

    [Fact]
    public void Int_range_never_draws_its_upper_bound_and_reaches_every_other_value()
    {
        GameRandom.Seed(1);
        var seen = new HashSet<int>();
        // With 2000 draws over ten values, the chance of missing one is about 10 × 0.9^2000,
        // practically zero, and the fixed seed makes the outcome repeatable.
        for (int i = 0; i < 2000; i++) seen.Add(GameRandom.Range(0, 10));
        Assert.Equal(Enumerable.Range(0, 10), seen.Order());
        // An empty range gives its lower bound instead of throwing, and the next line holds a
        // one-value range right below int.MaxValue to the same exclusive upper bound.
        Assert.Equal(3, GameRandom.Range(3, 3));
        Assert.Equal(int.MaxValue - 1, GameRandom.Range(int.MaxValue - 1, int.MaxValue));
    }

    /// <summary>Always answers the lowest or the highest value it may.</summary>
    private sealed class ExtremeRandom(bool high) : Random
    {
        /// <summary>
        /// Random's upper bound is exclusive, so the highest legal answer is maxValue - 1: Next(10)
        /// gives 9 or 0. Only these two overloads are scripted, so the exact float results below
        /// depend on Range and Value drawing through them.
        /// </summary>
        public override int Next(int maxValue) => high ? maxValue - 1 : 0;
        public override int Next(int minValue, int maxValue) => high ? maxValue - 1 : minValue;
    }

    [Theory]
    [InlineData(-0.2f, 0.1f)]
    [InlineData(6f, 10.5f)]
    [InlineData(0.9f, 1.1f)]
    [InlineData(5f, -5f)]
    public void Float_range_reaches_both_ends_exactly(float a, float b)
    {
        // The lowest draw must give the first argument and the highest draw the second, also for
        // the reversed pair (5, -5), where the lowest draw gives 5. There is no tolerance, so an
        // interpolation that rounds just short of or past an end fails.
        GameRandom.UseSource(new ExtremeRandom(high: false));
        Assert.Equal(a, GameRandom.Range(a, b));
        Assert.Equal(0f, GameRandom.Value);
        GameRandom.UseSource(new ExtremeRandom(high: true));
        Assert.Equal(b, GameRandom.Range(a, b));
        Assert.Equal(1f, GameRandom.Value);
        Assert.Equal(9, GameRandom.Range(0, 10));

        GameRandom.Seed(2);
        // The bounds are sorted because InRange needs the lower one first, which (5, -5) does not
        // provide.
        for (int i = 0; i < 10_000; i++) Assert.InRange(GameRandom.Range(a, b), Math.Min(a, b), Math.Max(a, b));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        GameRandom.Seed(42);
        // Each step takes an int and a float draw, so both kinds have to come from the seeded
        // source for the two sequences to match.
        var first = Enumerable.Range(0, 20).Select(_ => (GameRandom.Range(0, 100), GameRandom.Value)).ToArray();
        GameRandom.Seed(42);
        var second = Enumerable.Range(0, 20).Select(_ => (GameRandom.Range(0, 100), GameRandom.Value)).ToArray();
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("fr-FR", SystemLanguage.French, "FR")]
    [InlineData("de-AT", SystemLanguage.German, "AT")]
    [InlineData("pt-BR", SystemLanguage.Portuguese, "BR")]
    [InlineData("en-CA", SystemLanguage.English, "CA")]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified, "CN")]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified, "")]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional, "TW")]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional, "HK")]
    [InlineData("zh", SystemLanguage.Chinese, "")]
    [InlineData("nl-NL", SystemLanguage.Other, "NL")]
    [InlineData("", SystemLanguage.Unknown, "")]
    public void Language_and_country_come_from_the_locale(string culture, SystemLanguage language, string country)
    {
        // A script without a region, as in zh-Hans, decides the language but leaves the country
        // empty, while zh-Hant-HK yields both. A language without a value of its own gives Other
        // and still keeps its country, as nl-NL does.
        var info = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(language, DeviceInfo.LanguageOf(info));
        Assert.Equal(country, DeviceInfo.CountryOf(info));
    }

    [Fact]
    public void App_version_drops_build_metadata()
    {
        string version = DeviceInfo.VersionOf(typeof(DeviceInfo).Assembly);
        Assert.DoesNotContain('+', version);
        // The pattern is anchored only at the start, so a pre-release suffix after the three
        // numbers is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
    }

    [Fact]
    public void Stored_dates_read_back_exactly_whatever_the_current_culture()
    {
        // The 123 milliseconds and the UTC kind catch a text form that drops either. Writing under
        // en-US and reading under de-DE catches one that follows the current culture's date order
        // or separators.
        var when = new DateTime(2026, 4, 2, 23, 59, 58, 123, DateTimeKind.Utc);
        string text;
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            text = Clock.ToText(when);
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.True(Clock.TryParse(text, out DateTime back));
            Assert.Equal(when, back);
            Assert.Equal(DateTimeKind.Utc, back.Kind);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
        Assert.False(Clock.TryParse("", out _));
        Assert.False(Clock.TryParse("not a date", out _));
    }

    [Fact]
    public void A_frozen_clock_moves_only_when_advanced()
    {
        Clock.Freeze(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.Equal(new DateTime(2026, 1, 1, 0, 3, 0, DateTimeKind.Utc), Clock.UtcNow);
        Clock.Reset();
        // The minute of slack covers the time that passes between the two clock reads.
        Assert.True((DateTime.UtcNow - Clock.UtcNow).Duration() < TimeSpan.FromMinutes(1));
    }

    [Fact]
    public void Persistent_data_follows_xdg_data_home_on_linux()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            AppPaths.Reset();
            Assert.Equal("/tmp/xdg-test/LugnutRally", AppPaths.PersistentData);

            // A relative value is not allowed by the XDG rules and falls back to ~/.local/share.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative");
            AppPaths.Reset();
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "LugnutRally"), AppPaths.PersistentData);
        }
        finally
        {
            // Passing null deletes the variable, so this also restores the case where it was not
            // set before.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
