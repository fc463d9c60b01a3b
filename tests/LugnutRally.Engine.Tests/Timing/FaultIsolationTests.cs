/*
 * Checks that an exception in one component or routine is logged and contained while the rest of
 * the game runs on, and that it reaches the caller when the runtime is told to rethrow. The
 * constructor routes the log into a recorder and turns rethrowing off, and the last test turns it
 * on again. Each contained fault is paired with a healthy Ticker whose counters show that the
 * frames went on.
 */
using System.Collections;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using Xunit;

namespace LugnutRally.Engine.Tests.Timing;

/// <summary>A shipped game logs one component's fault and keeps running every other one.</summary>
[Collection("Serial")]
public sealed class FaultIsolationTests : IDisposable
{
    private readonly RecordingLogSink log = new();
    private readonly HeadlessHost host = new();

    public FaultIsolationTests()
    {
        Log.SetSinks(log);
        host.Runtime.RethrowExceptions = false;
    }

    /// <summary>
    /// SetSinks replaces the whole set, so this drops the recorder and puts console output in its
    /// place for later tests.
    /// </summary>
    public void Dispose() => Log.SetSinks(new ConsoleLogSink());

    private sealed class Ticker : Behaviour
    {
        public int updates, steps;
        protected override void Update() => updates++;

        public IEnumerator Counting()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    private static IEnumerator Failing(int framesBefore)
    {
        // With 0 the loop is skipped and the throw comes on the first step, inside StartCoroutine;
        // with 3 it comes after three yields, when the frame loop resumes the routine.
        for (int i = 0; i < framesBefore; i++) yield return null;
        throw new FormatException("bad colour in a material");
    }

    [Theory]
    [InlineData(0)] // inside StartCoroutine itself
    [InlineData(3)] // while the frame loop resumes it
    public void A_throwing_routine_is_logged_with_its_stack_and_ended_while_the_rest_runs_on(int framesBefore)
    {
        var ticker = new GameObject("ticker").AddComponent<Ticker>();
        // Runs on the same component as the failing routine, so ending all of that component's
        // routines after the fault would show in steps.
        ticker.StartCoroutine(ticker.Counting());
        Coroutine failing = ticker.StartCoroutine(Failing(framesBefore));

        host.Run(10);

        Assert.True(failing.IsDone);
        LogEntry entry = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Routine of Ticker on 'ticker'", entry.Message);
        Assert.Contains("bad colour in a material", entry.Message);
        Assert.Contains(nameof(Failing), entry.Message); // the stack names where it broke
        // A lower bound, because StartCoroutine already runs the first step before any frame;
        // updates come only from frames and must be exactly 10.
        Assert.True(ticker.steps >= 10);
        Assert.Equal(10, ticker.updates);
    }

    private sealed class BrokenAwake : Behaviour
    {
        protected override void Awake() => throw new InvalidOperationException("Could not find Text component attached to 'x'");
    }

    [Fact]
    public void A_component_whose_awake_throws_does_not_stop_the_object_being_built()
    {
        var go = new GameObject("panel");
        go.AddComponent<BrokenAwake>();
        // Reached only if the AddComponent above returned normally despite the throwing Awake.
        var after = go.AddComponent<Ticker>();

        host.Run(2);

        Assert.Equal(2, after.updates);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Awake of BrokenAwake on 'panel'"));
    }

    [Fact]
    public void Tests_still_see_the_fault_when_the_host_rethrows()
    {
        host.Runtime.RethrowExceptions = true;
        var ticker = new GameObject("ticker").AddComponent<Ticker>();
        Assert.Throws<FormatException>(() => ticker.StartCoroutine(Failing(0)));
        Assert.Throws<InvalidOperationException>(() => new GameObject("panel").AddComponent<BrokenAwake>());
    }
}
