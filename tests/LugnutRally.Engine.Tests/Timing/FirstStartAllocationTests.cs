using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using Xunit;

namespace LugnutRally.Engine.Tests.Timing;

[Collection("Serial")]
public class FirstStartAllocationTests
{
    // Used by this test alone, so no other test has made the loop meet its type before.
    private sealed class SeenOnceOnly : Behaviour
    {
        protected override void Update() { }
        protected override void LateUpdate() { }
    }

    /// <summary>
    /// A pooled item woken while the race loads, parked, and first started mid-race: the loop looked up which
    /// frame calls its type declares at that first Start, by reflection, allocating on a race frame.
    /// </summary>
    [Fact]
    public void A_type_first_started_mid_race_was_looked_up_when_it_first_woke()
    {
        var host = new HeadlessHost();
        var item = new GameObject("pooled");
        item.AddComponent<SeenOnceOnly>();
        // Woken and parked before it ever started, as the pools do while loading.
        item.SetActive(false);
        host.Run(3);
        item.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
