using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;
using Xunit;

namespace LugnutRally.Game.Tests.Authoring;

/// <summary>Which lane the scripted driver puts an item on when it reads the road.</summary>
[Collection("Serial")]
public class SimDriverTests
{
    // item under: 0 own lane, 1 the lane beside; traffic car's lane: -1 none yet, 0 own, 1 beside; expected on own lane
    [Theory]
    [InlineData(false, 0, -1, true)]   // a rock under the lane's node
    [InlineData(false, 1, -1, false)]  // a rock beside
    [InlineData(true, 0, 0, true)]     // traffic driving in the lane
    [InlineData(true, 0, 1, false)]    // stepped out into the next lane, still hanging under the old one's node
    [InlineData(true, 1, 0, true)]     // stepped into this lane from beside
    [InlineData(true, 0, -1, true)]    // laid but not yet placed: judged by its node
    public void An_item_is_on_the_lane_it_drives_on(bool traffic, int under, int drivesOn, bool expected)
    {
        RaceHarness.ResetStatics();
        SettingsStore.Reset();
        LugnutRally.Engine.Hosting.Runtime.StartNew();
        var lane = new GameObject("Lane").AddComponent<Waypoint>();
        var beside = new GameObject("Beside").AddComponent<Waypoint>();
        var item = new GameObject("Item");
        if (traffic)
        {
            item.SetActive(false);
            var car = item.AddComponent<Car>();
            car.isObstacleCar = true;
            car.previousNode = drivesOn switch { 0 => lane, 1 => beside, _ => null };
        }
        var node = under == 0 ? lane : beside;
        item.transform.SetParent(node.transform, false);
        Assert.Equal(expected, SimDriver.OnLane(item, node, lane));
    }
}
