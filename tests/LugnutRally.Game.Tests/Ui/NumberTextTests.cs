using LugnutRally.Game.Ui;
using Xunit;

namespace LugnutRally.Game.Tests.Ui;

[Collection("Serial")]
public class NumberTextTests
{
    /// <summary>A long run shows thousands of new counts: each costs its own string, never a table regrown on one frame.</summary>
    [Fact]
    public void A_new_value_costs_only_its_string()
    {
        NumberText.Get(1);
        long worst = 0;
        for (long v = 7_000_000_000; v < 7_000_009_000; v++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            NumberText.Get(v);
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.InRange(worst, 1, 128);
        Assert.Equal("7,000,000,123", NumberText.Get(7_000_000_123));
    }
}
