using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Tests.Track.ArtKits;
using LugnutRally.Game.Track.ArtKits;
using LugnutRally.Game.Track.ObstacleKits;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ObstacleKits;

/// <summary>
/// The pool filled while loading lasts the whole race: late in a long race the hard kits, picked again and
/// again, fill the shown road with rocks and barrels, and every one of them still comes from the pool.
/// </summary>
[Collection("Serial")]
public class LongRacePoolTests
{
    [Fact]
    public void A_long_race_past_several_ring_wraps_lays_every_item_from_the_pool()
    {
        var h = ArtKitHarness.NeverEnding(25);
        var host = h.Host;
        var player = h.RunToGoUnbreakable();
        var laying = ObstacleManager.instance!;
        var pool = laying.ItemPool!;

        int wraps = 0, lastKitIndex = -1;
        Global.globalSpeedMultiplier = 1.5f;
        try
        {
            for (int f = 0; f < 24000 && laying.kitsSpawned < 90; f++)
            {
                if (f % 90 == 0) player.SwipeLane((f / 90 / 2 & 1) == 0 ? Direction.Left : Direction.Right);
                host.Step();
                Assert.True(GameLogic.instance!.lastLevelEndReason == null, $"the race ended at frame {f} ({GameLogic.instance.lastLevelEndReason})");
                Assert.True(pool.CopiesMade.Count == 0,
                    $"frame {f}, kit {laying.kitsSpawned}: copied while laying " + string.Join(", ", pool.CopiesMade.Select(e => e.Key.name + " " + e.Value)));
                if (player.previousNode is { } node && ArtKitManager.KitOf(node) is { } kit && kit.index != lastKitIndex)
                {
                    if (kit.index < lastKitIndex) wraps++;
                    lastKitIndex = kit.index;
                }
            }
        }
        finally { Global.globalSpeedMultiplier = 1f; }
        Assert.True(laying.kitsSpawned >= 90, $"only {laying.kitsSpawned} kits laid");
        Assert.True(wraps >= 2, $"the player came round the ring {wraps} times");
    }
}
