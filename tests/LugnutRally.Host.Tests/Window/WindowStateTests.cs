/*
 * Covers three pieces of window support that need no real window. WindowStateTracker is fed
 * focused and minimised flags, and the events it raises are logged in order. SmokeRun reads its
 * settings through a lookup delegate, so the tests supply variables without touching the process
 * environment. Projection turns viewport fractions into pixels.
 */
using LugnutRally.Engine.Raylib;
using LugnutRally.Engine.Raylib.Rendering;
using LugnutRally.Engine.Raylib.Window;
using Xunit;

namespace LugnutRally.Host.Tests.Window;

public class WindowStateTests
{
    /// <summary>
    /// Both events write to one list, so tests can check their order relative to each other as well
    /// as their number.
    /// </summary>
    private static (WindowStateTracker Tracker, List<string> Events) Tracked()
    {
        var tracker = new WindowStateTracker();
        var events = new List<string>();
        tracker.FocusChanged += f => events.Add(f ? "focus" : "blur");
        tracker.SuspendChanged += s => events.Add(s ? "suspend" : "resume");
        return (tracker, events);
    }

    [Fact]
    public void FocusLossAndReturnAreReportedOnceEach()
    {
        var (tracker, events) = Tracked();
        // The tracker starts out focused, so this first update raises nothing.
        tracker.Update(true, false);
        tracker.Update(false, false);
        tracker.Update(false, false);
        tracker.Update(true, false);
        Assert.Equal(["blur", "focus"], events);
    }

    [Fact]
    public void MinimisingSuspendsAndLosesFocus_RestoringResumesThenRefocuses()
    {
        var (tracker, events) = Tracked();
        // Minimised overrides the focused flag, so this one update raises both suspend and blur,
        // and the next adds nothing. On the way back, focus is raised before resume.
        tracker.Update(true, true);   // some window managers still say focused while minimised
        tracker.Update(false, true);
        tracker.Update(true, false);
        Assert.Equal(["suspend", "blur", "focus", "resume"], events);
        Assert.False(tracker.Suspended);
    }

    [Fact]
    public void RestoringWithoutFocusResumesButStaysUnfocused()
    {
        var (tracker, events) = Tracked();
        tracker.Update(false, true);
        tracker.Update(false, false);
        Assert.Equal(["suspend", "blur", "resume"], events);
        Assert.False(tracker.Focused);
    }

    [Theory]
    [InlineData("/tmp/a.png", "2.5", 2.5)]
    [InlineData("/tmp/a.png", null, SmokeRun.DefaultSeconds)]
    [InlineData("/tmp/a.png", "soon", SmokeRun.DefaultSeconds)]
    [InlineData("/tmp/a.png", "-3", SmokeRun.DefaultSeconds)]
    [InlineData("/tmp/a.png", "NaN", SmokeRun.DefaultSeconds)]
    public void SmokeHookReadsItsTwoVariables(string path, string? seconds, double expected)
    {
        // A missing, unreadable, negative or NaN duration falls back to the default instead of
        // cancelling the run.
        var run = SmokeRun.FromEnvironment(name => name == SmokeRun.PathVariable ? path : name == SmokeRun.SecondsVariable ? seconds : null);
        Assert.Equal(new SmokeRun(path, expected), run);
    }

    [Theory]
    [InlineData("6", 6.0)]
    [InlineData("0.5", 0.5)]
    [InlineData(null, 0.0)]
    [InlineData("-2", 0.0)]
    [InlineData("later", 0.0)]
    [InlineData("Infinity", 0.0)]
    public void FramesBeforeTheMeasureMarkAreLeftOutOnlyWhenItIsAPositiveTime(string? after, double expected)
    {
        // "Infinity" can parse as a positive number, so being above zero isn't enough: the value
        // must be finite too.
        var run = SmokeRun.FromEnvironment(name => name == SmokeRun.PathVariable ? "/tmp/a.png" : name == SmokeRun.MeasureAfterVariable ? after : null);
        Assert.Equal(expected, run!.MeasureAfter);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void WithoutAScreenshotPathThereIsNoSmokeRun(string? path)
    {
        // Every other variable answers "3", so the blank path alone decides the result.
        Assert.Null(SmokeRun.FromEnvironment(name => name == SmokeRun.PathVariable ? path : "3"));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0, 0, 540, 960)]
    [InlineData(0f, 0.55f, 1f, 0.4f, 0, 48, 540, 384)]   // origin at the bottom left: 0.55 up is near the top
    [InlineData(0f, 0.3f, 1f, 0.7f, 0, 0, 540, 672)]
    [InlineData(0.5f, 0f, 0.75f, 0.5f, 270, 480, 270, 480)] // clamped to the screen
    [InlineData(0f, 0f, 0f, 1f, 0, 0, 0, 960)]
    public void ViewportsAreFractionsFromTheBottomLeft(float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        // The result counts y from the top: 0.55 up with height 0.4 leaves 0.05 above, and 0.05 *
        // 960 = 48. Width 0.75 from 0.5 would pass the right edge, so it is cut to 270.
        Assert.Equal((px, py, pw, ph), Projection.ViewportPixels(x, y, w, h, 540, 960));
    }
}
