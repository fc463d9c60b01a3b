/*
 * Measures how much road lies ready in front of the player and requires at least Global.kitDepth
 * kits of it, through jumps and after forced landings. KitsLaidAhead follows the waypoint links
 * from the player's kit to the next and counts those in use and joined. One test samples it after
 * each step of a race, at several seeds and speeds. The other puts the car by hand beyond a kit's
 * entry row, and the chain must move on all the same.
 */
using System.Numerics;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track.ArtKits;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ArtKits;

[Collection("Serial")]
public class LaidAheadTests
{
    /// <summary>Kits shown and joined end to start ahead of the player's own kit.</summary>
    internal static int KitsLaidAhead(Car player)
    {
        // Minus one means the player is on no kit, which differs from having no kits ahead; the
        // frame loop skips such a frame.
        if (player.previousNode is not { } node || ArtKitManager.KitOf(node) is not ArtKit kit) return -1;
        int n = 0;
        // The walk is capped at forty kits, because they come round in a ring and the links could
        // lead back to where it began.
        for (int guard = 0; guard < 40; guard++)
        {
            var exit = kit.endWaypoint;
            if (exit?.nodeForward?.ownerKit is not ArtKit next || !next.IsInUse() || next.startWaypoint == null) break;
            if (Vector3.Distance(next.startWaypoint.RealPosition(), exit.RealPosition()) > 0.1f) break;
            n++;
            kit = next;
        }
        return n;
    }

    [Theory]
    [InlineData("Game_Endless", 8, 1, 3f)]
    [InlineData("Game_Endless", 8, 2, 1.5f)]
    [InlineData("Cinder Strand", 24, 3, 2f)]
    [InlineData("Kestrel Gulch Endless", 17, 4, 2f)]
    public void The_road_is_laid_kit_depth_kits_ahead_of_the_player_at_every_frame_jumps_included(string scene, int level, int seed, float speed)
    {
        var h = new ArtKitHarness(scene, level, seed);
        var host = h.Host;
        var player = h.RunToGoAlone();
        Global.globalSpeedMultiplier = speed;
        int worst = int.MaxValue, jumps = 0;
        bool wasJumping = false;
        string at = "";
        try
        {
            for (int f = 0; f < 60 * 60; f++)
            {
                host.Step();
                // A car heading for a mid-air node counts as flying even if isJumping isn't set.
                // Only the change from not flying to flying adds a jump, so a flight of many
                // frames counts once.
                bool flying = player.isJumping || player.nextNode is { midAirNode: true };
                if (flying && !wasJumping) jumps++;
                wasJumping = flying;
                int ahead = KitsLaidAhead(player);
                if (ahead >= 0 && ahead < worst)
                {
                    worst = ahead;
                    at = "frame " + f + " kit " + ArtKitManager.KitOf(player.previousNode!)!.index + (flying ? " flying" : "");
                }
            }
        }
        finally { Global.globalSpeedMultiplier = 1f; }
        Assert.True(jumps > 0, "no jump on the way; " + player.CurrentProgress + " finished " + player.isFinished + " worst " + worst + " at " + at);
        Assert.True(worst >= Global.kitDepth, "only " + worst + " kits laid ahead at " + at + " (" + jumps + " jumps)");
    }

    [Fact]
    public void A_car_carried_past_a_kits_entry_row_still_moves_the_chain_on()
    {
        var h = new ArtKitHarness("Game_Endless", 8, 2);
        var host = h.Host;
        var player = h.RunToGoAlone();
        for (int hop = 0; hop < 12; hop++)
        {
            // As a jump that lands beyond the next kit's entry row: the car goes on from two rows in.
            var kit = ArtKitManager.KitOf(player.previousNode!)!;
            var next = kit.endWaypoint!.nodeForward!;
            // Moves right once for each lane above the first, so a car in lane 3 takes two steps.
            // Where there is no node to the right it stays put.
            for (int l = 1; l < player.previousNode!.lane; l++) next = next.nodeRight ?? next;
            var landing = next.nodeForward!.nodeForward!;
            Assert.NotSame(kit, ArtKitManager.KitOf(landing));
            // Nodes, progress and positions are moved together, so the car goes on from the
            // landing row without having touched the entry row.
            player.previousNode = landing;
            player.nextNode = landing.nodeForward;
            player.currentLerpPos = 0f;
            player.transform.position = landing.RealPosition();
            player.oldPoint = landing.RealPosition();
            host.Run(3);
            Assert.True(KitsLaidAhead(player) >= Global.kitDepth, "only " + KitsLaidAhead(player) + " kits laid ahead after hop " + hop);
        }
    }
}
