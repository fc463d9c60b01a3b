/*
 * Runs a full grid for 600 frames after the start and requires each car to have progressed beyond
 * 5.
 */
using LugnutRally.Game.Race;
using Xunit;

namespace LugnutRally.Game.Tests.Race;

[Collection("Serial")]
public class RaceSmokeTests
{
    [Fact]
    public void A_race_runs()
    {
        var h = new RaceHarness();
        h.RunToGo();
        h.Host.Run(600);
        foreach (var c in h.Logic.currentCars!)
            Assert.True(c.CurrentProgress > 5, c.name + " progress " + c.CurrentProgress);
    }
}
