using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Tests.Track.ArtKits;
using LugnutRally.Game.Track;
using LugnutRally.Game.Track.ArtKits;
using LugnutRally.Game.Track.ObstacleKits;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ObstacleKits;

/// <summary>
/// Kits keep being laid for as long as a race lasts: past several trips round the art-kit ring, every
/// kit the player reaches carries laid items where its road allows them, and new kits keep coming.
/// </summary>
[Collection("Serial")]
public class RingWrapLayingTests
{
    /// <summary>Longest the laying may go without starting a kit: it looks once a second and a kit takes a few.</summary>
    private const int LongestGapFrames = 10 * 60;

    [Theory]
    [InlineData(4)]  // the first world's traffic race
    [InlineData(8)]  // the first world's endless run
    [InlineData(25)] // the third world's traffic race
    public void Kits_keep_being_laid_on_every_kit_reached_past_several_ring_wraps(int levelIndex)
    {
        var h = ArtKitHarness.NeverEnding(levelIndex);
        var host = h.Host;
        var player = h.RunToGoUnbreakable();
        var laying = ObstacleManager.instance!;

        int wraps = 0, lastKitIndex = -1, kits = laying.kitsSpawned, lastNewKit = 0, longestGap = 0, reachedAfterWraps = 0;
        ArtKit? current = null;
        var bare = new List<string>();
        for (int f = 0; f < 5400; f++)
        {
            if (f % 90 == 0) player.SwipeLane((f / 90 / 2 & 1) == 0 ? Direction.Left : Direction.Right);
            host.Step();
            Assert.True(GameLogic.instance!.lastLevelEndReason == null, $"the race ended at frame {f} ({GameLogic.instance.lastLevelEndReason})");
            if (laying.kitsSpawned != kits)
            {
                kits = laying.kitsSpawned;
                longestGap = Math.Max(longestGap, f - lastNewKit);
                lastNewKit = f;
            }
            if (player.previousNode is not { } node || ArtKitManager.KitOf(node) is not { } kit || ReferenceEquals(kit, current)) continue;
            current = kit;
            if (kit.index < lastKitIndex) wraps++;
            lastKitIndex = kit.index;
            if (wraps > 0) reachedAfterWraps++;
            // Drift sections keep their road clear; any other kit gets its share of what the kit set lays.
            if (!MostlyFreeOfObstacles(kit) && LiveItems(kit) == 0) bare.Add($"kit {kit.index} ({kit.name}) at frame {f}, trip {wraps + 1}");
        }
        longestGap = Math.Max(longestGap, 5400 - lastNewKit);

        Assert.True(wraps >= 2, $"the player came round the ring {wraps} times");
        Assert.True(reachedAfterWraps >= 20, $"only {reachedAfterWraps} kits reached after the first wrap");
        Assert.True(longestGap <= LongestGapFrames, $"no kit was laid for {longestGap} frames ({laying.kitsSpawned} kits, busy {laying.isBusy}, last at {laying.lastUsedWaypoint?.name})");
        Assert.Empty(bare);
    }

    private static bool MostlyFreeOfObstacles(ArtKit kit)
    {
        var nodes = kit.GetComponentsInChildren<Waypoint>(includeInactive: true);
        return nodes.Count(n => n.noObstacles) * 2 > nodes.Length;
    }

    private static int LiveItems(ArtKit kit) =>
        kit.GetComponentsInChildren<LaidItem>().Count(i => i.gameObject.activeInHierarchy && !LaidItem.IsParked(i.gameObject));
}
