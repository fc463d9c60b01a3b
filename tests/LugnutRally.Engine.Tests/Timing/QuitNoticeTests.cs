/*
 * Checks that NotifyQuit calls OnApplicationQuit once on each active behaviour: one probe throws,
 * one is plain and one sits on an inactive object, and a second notice must add nothing to the
 * counts.
 */
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using Xunit;

namespace LugnutRally.Engine.Tests.Timing;

[Collection("Serial")]
public class QuitNoticeTests
{
    private sealed class QuitProbe : Behaviour
    {
        public int quits;
        public bool throws;
        protected internal override void OnApplicationQuit()
        {
            quits++;
            if (throws) throw new InvalidOperationException("save failed");
        }
    }

    [Fact]
    public void Every_running_behaviour_hears_of_the_quit_once_even_when_one_of_them_throws()
    {
        var host = new HeadlessHost();
        var first = new GameObject("first").AddComponent<QuitProbe>();
        first.throws = true;
        var second = new GameObject("second").AddComponent<QuitProbe>();
        var hidden = new GameObject("hidden").AddComponent<QuitProbe>();
        hidden.gameObject.SetActive(false);
        // Rethrowing is off so that the exception from the first probe stays inside the runtime
        // and the second probe's count can still be checked.
        host.Runtime.RethrowExceptions = false;
        host.Step();

        host.Runtime.NotifyQuit();
        host.Runtime.NotifyQuit();

        Assert.True(host.Runtime.IsQuitting);
        Assert.Equal([1, 1, 0], new[] { first.quits, second.quits, hidden.quits });
    }
}
