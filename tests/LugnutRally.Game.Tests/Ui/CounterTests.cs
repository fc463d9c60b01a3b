/*
 * Checks the number pill that counts up or down to its target, as shown in its text. Pill builds
 * one in a scene of its own on a headless host; SetValue then starts a run, or jumps straight to
 * the value when not animated, and time passed through the host or through Step carries it on.
 */
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Ui;
using Xunit;

namespace LugnutRally.Game.Tests.Ui;

[Collection("Serial")]
public class CounterTests
{
    private static (HeadlessHost Host, CountUpNumber Counter, Text Text) Pill(long start)
    {
        FocusNavigator.ResetStatics();
        var host = new HeadlessHost();
        CountUpNumber? counter = null;
        host.RegisterScene("Pill", _ => counter = Kit.CounterPill(Kit.Canvas("C").transform, "Pill", IconId.Lugnut, Place.Centre(), start));
        host.LoadScene("Pill");
        host.Step();
        return (host, counter!, counter!.text!);
    }

    [Theory]
    [InlineData(0, 12500, "12,500")]
    [InlineData(900, 40, "40")]
    [InlineData(-5, 1234567, "1,234,567")]
    public void A_counter_runs_through_values_between_and_lands_on_the_target(long from, long to, string shown)
    {
        var (host, counter, text) = Pill(from);
        counter.SetValue(to);
        host.RunSeconds(Theme.Motion.CountUp * 0.4f);
        Assert.True(counter.counting);
        long mid = counter.displayed;
        // The product is positive only when the shown value lies strictly between both ends,
        // whichever way it runs: from 900 to 40 both factors are negative.
        Assert.True(mid != from && mid != to && (mid - from) * (to - mid) > 0, $"half way it showed {mid}");
        host.RunSeconds(Theme.Motion.CountUp);
        Assert.Equal(to, counter.displayed);
        Assert.Equal(shown, text.text);
    }

    [Fact]
    public void Fuel_shows_value_over_maximum()
    {
        var (host, counter, text) = Pill(3);
        counter.max = 5;
        // Setting the maximum alone rewrites the text, with no new value and no host step.
        Assert.Equal("3/5", text.text);
        counter.SetValue(5, animate: false);
        Assert.Equal("5/5", text.text);
    }

    [Fact]
    public void A_counter_allocates_nothing_once_its_numbers_are_known()
    {
        var (host, counter, _) = Pill(0);
        counter.SetValue(5000);
        host.RunSeconds(1f);
        // The same run again uses the kept strings.
        counter.SetValue(0, animate: false);
        counter.SetValue(5000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Stepping the counter directly keeps the host's own work out of the measurement. Sixty
        // steps of 1/60 s cover the one second that the first run was given.
        for (int i = 0; i < 60; i++) counter.Step(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(5000, counter.displayed);
    }
}
