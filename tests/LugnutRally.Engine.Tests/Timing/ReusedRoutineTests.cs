using System.Collections;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using Xunit;

namespace LugnutRally.Engine.Tests.Timing;

/// <summary>A routine started again and again in the handle its owner keeps for it.</summary>
[Collection("Serial")]
public class ReusedRoutineTests
{
    private sealed class Quiet : Behaviour { }

    // A routine object its owner rewinds: counts its steps, lasting a given number of frames.
    private sealed class Steps(int frames) : IEnumerator
    {
        public int step, ran;
        public object? Current => null;
        public Steps Again() { step = 0; return this; }
        public bool MoveNext() { ran++; return step++ < frames; }
        public void Reset() => step = 0;
    }

    [Fact]
    public void A_routine_started_again_in_its_handle_allocates_nothing()
    {
        var host = new HeadlessHost();
        var q = new GameObject("a").AddComponent<Quiet>();
        var routine = new Steps(2);
        Coroutine? handle = null;
        q.StartCoroutine(routine.Again(), ref handle);
        host.Run(4);
        var first = handle;
        Assert.True(first!.IsDone);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            q.StartCoroutine(routine.Again(), ref handle);
            host.Run(4);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Same(first, handle);
        Assert.True(handle!.IsDone);
    }

    [Theory]
    [InlineData(false)]  // started again while it still runs: the old run stops, the new runs once a frame
    [InlineData(true)]   // started again on the frame it ended, while the scheduler still lists it
    public void A_restarted_routine_runs_once_a_frame(bool sameFrameAsEnd)
    {
        var host = new HeadlessHost();
        var q = new GameObject("a").AddComponent<Quiet>();
        var first = new Steps(sameFrameAsEnd ? 1 : 10);
        var second = new Steps(20);
        Coroutine? handle = null;
        q.StartCoroutine(first.Again(), ref handle);
        host.Run(1);
        if (sameFrameAsEnd)
        {
            // Restarted by a routine resumed after it on the frame it ends.
            var restarter = new GameObject("b").AddComponent<Quiet>();
            restarter.StartCoroutine(Restart());
            IEnumerator Restart() { yield return null; q.StartCoroutine(second.Again(), ref handle); }
        }
        else q.StartCoroutine(second.Again(), ref handle);
        host.Run(5);
        int firstRan = first.ran;
        Assert.InRange(second.ran, 4, 7);
        Assert.False(handle!.IsDone);
        // Listed once: a handle listed twice would be kept for ever.
        Assert.Equal(1, host.Runtime.Routines.Count);
        host.Run(3);
        Assert.Equal(firstRan, first.ran);
    }

    [Fact]
    public void A_handle_of_another_behaviour_is_never_taken_over()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Quiet>();
        var b = new GameObject("b").AddComponent<Quiet>();
        var routine = new Steps(1);
        Coroutine? handle = null;
        a.StartCoroutine(routine.Again(), ref handle);
        host.Run(3);
        var ofA = handle;
        b.StartCoroutine(routine.Again(), ref handle);
        Assert.NotSame(ofA, handle);
        Assert.Same(b, handle!.Owner);
    }
}
