/*
 * Checks that the runtime runs frames only while the window has focus and the app is not
 * suspended, with a probe component recording the focus messages it receives.
 */
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using Xunit;

namespace LugnutRally.Engine.Tests.Timing;

[Collection("Serial")]
public class FocusPauseTests
{
    private sealed class FocusProbe : Behaviour
    {
        public readonly List<bool> seen = new();
        protected internal override void OnApplicationFocus(bool hasFocus) => seen.Add(hasFocus);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)] // another window took the focus
    [InlineData(true, true, false)]   // minimised
    [InlineData(false, true, false)]
    public void FramesRunOnlyWhileFocusedAndNotSuspended(bool focused, bool suspended, bool runs)
    {
        var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<FocusProbe>();
        host.Step();
        host.Runtime.SetFocus(focused);
        host.Runtime.SetPaused(suspended);

        Assert.Equal(runs, host.Runtime.RunsFrames);
        // Only a real change is reported: setting focus to true when it is already true sends
        // nothing, and neither does suspending. So the list is empty for focused rows and holds a
        // single false for the others.
        Assert.Equal(focused ? [] : new[] { false }, probe.seen);
        host.Runtime.SetFocus(true);
        host.Runtime.SetPaused(false);
        Assert.True(host.Runtime.RunsFrames);
    }
}
