/*
 * Checks that a wait object can be shared by routines without mixing up their spans, and that a
 * game-time wait follows the time scale and ends when its routine is stopped. WaitThen writes its
 * id and the frame to a common list when it resumes, so the tests read that list in pairs.
 */
using System.Collections;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using Xunit;

namespace LugnutRally.Engine.Tests.Timing;

/// <summary>Behaviours keep their waits to start routines without allocating; one wait may hold several routines.</summary>
[Collection("Serial")]
public class SharedWaitTests
{
    private sealed class Quiet : Behaviour { }

    private static IEnumerator WaitThen(object wait, List<int> resumed, int id, HeadlessHost host)
    {
        yield return wait;
        resumed.Add(id);
        resumed.Add(host.Frame);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_wait_object_holds_each_routine_for_its_own_span(bool realtime)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var q = new GameObject("a").AddComponent<Quiet>();
        // Both routines get this one object. The second starts five frames into the first one's
        // ten, so a deadline stored in the wait itself would shift the first one's end.
        object wait = realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
        var resumed = new List<int>();
        host.Run(1);
        int firstAt = host.Frame;
        q.StartCoroutine(WaitThen(wait, resumed, 1, host));
        host.Run(5);
        int secondAt = host.Frame;
        q.StartCoroutine(WaitThen(wait, resumed, 2, host));
        host.Run(20);

        Assert.Equal(4, resumed.Count);
        Assert.Equal(1, resumed[0]);
        Assert.Equal(2, resumed[2]);
        // Each resumes a second (ten frames, give or take a frame of the clock's rounding) after its own start.
        Assert.InRange(resumed[1] - firstAt, 9, 11);
        Assert.InRange(resumed[3] - secondAt, 9, 11);
    }

    [Fact]
    public void A_game_time_wait_holds_while_time_is_stopped_and_ends_with_its_routine()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var q = new GameObject("a").AddComponent<Quiet>();
        var resumed = new List<int>();
        var handle = q.StartCoroutine(WaitThen(new WaitForSeconds(0.5f), resumed, 1, host));
        host.Runtime.Clock.timeScale = 0f;
        // Twenty frames of 0.1 s are four times the wait, yet none of that time may count.
        host.Run(20);
        Assert.Empty(resumed);
        host.Runtime.Clock.timeScale = 1f;
        host.Run(7);
        // Entries come in pairs, so a single resume gives 2 / 2 = 1.
        Assert.Equal(1, resumed.Count / 2);

        var stopped = q.StartCoroutine(WaitThen(new WaitForSeconds(0.5f), resumed, 2, host));
        q.StopCoroutine(stopped);
        host.Run(10);
        Assert.Equal(2, resumed.Count);
        Assert.True(handle.IsDone && stopped.IsDone);
    }
}
