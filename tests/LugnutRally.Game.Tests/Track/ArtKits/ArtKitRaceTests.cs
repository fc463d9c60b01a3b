using System.Numerics;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Physics;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ArtKits;

[Collection("Serial")]
public class ArtKitRaceTests
{
    [Theory]
    [InlineData("Game_Endless", 8)]
    [InlineData("Cinder Strand", 24)]
    [InlineData("Kestrel Gulch Endless", 17)]
    public void A_race_drives_across_many_kits_on_the_road_and_the_pool_stays_at_twenty(string scene, int level)
    {
        var h = new ArtKitHarness(scene, level);
        Assert.DoesNotContain(h.LogSink.Entries, e => e.Level == LogLevel.Error);
        var host = h.Host;
        // Driving alone: no car or track object ends the race on the way.
        var player = h.RunToGoAlone();
        Global.globalSpeedMultiplier = 3f;
        var sink = new RecordingLogSink();
        Log.AddSink(sink);
        var kitsReached = new HashSet<int>();
        int wraps = 0, lastKit = 0, offRoad = 0;
        try
        {
            for (int f = 0; f < 60 * 90; f++)
            {
                host.Step();
                if (player.previousNode?.ownerKit is LugnutRally.Game.Track.ArtKits.ArtKit kit)
                {
                    if (kit.index < lastKit) wraps++;
                    lastKit = kit.index;
                    kitsReached.Add(kit.index);
                }
                if (f % 10 == 0 && player.nextNode is { midAirNode: false } && !player.isJumping)
                {
                    var p = player.transform.position;
                    if (!Physics.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 10f, 1 << Global.groundLayer) || MathF.Abs(hit.point.Y - p.Y) > 0.5f) offRoad++;
                }
            }
        }
        finally { Log.RemoveSink(sink); Global.globalSpeedMultiplier = 1f; }
        Assert.DoesNotContain(sink.Entries, e => e.Level == LogLevel.Error);
        Assert.True(wraps >= 1, "the player never came round to slot 1 again (reached " + kitsReached.Count + " kits)");
        Assert.Equal(20, h.Pool.Length);
        Assert.True(offRoad <= 2, offRoad + " samples off the road");
        // The player's kit and the kitDepth after it are shown (rivals behind may keep a few more up).
        var on = player.previousNode!.transform.parent!.parent!.parent!.GetComponent<LugnutRally.Game.Track.ArtKits.ArtKit>()!;
        for (int a = 0, k = on.index; a <= Global.kitDepth - 1; a++, k = k + 1 >= 20 ? 1 : k + 1)
            Assert.True(h.Pool[k].IsInUse(), "kit " + k + " ahead of the player is hidden");
        // The cars are all still on the lane graph, ahead of where they began.
        Assert.All(GameLogic.instance!.currentCars!, c => Assert.True(c.CurrentProgress > 40f, c.name + " at " + c.CurrentProgress));
    }

    [Fact]
    public void Kestrel_Gulch_is_a_closed_circuit_that_finds_its_own_start_row()
    {
        RaceHarness.ResetStatics();
        LugnutRally.Game.DesignData.LevelsCSV.Reset();
        var host = new LugnutRally.Engine.Headless.HeadlessHost();
        GameScenes.RegisterAll(host.Runtime.Scenes);
        // The world's boss race is the one that drives the circuit.
        Global.CurrentLevelInfo = LugnutRally.Game.DesignData.LevelsCSV.GetLevelInfo(22)!;
        Assert.Equal(WorldScenes.KestrelGulchName, Global.CurrentLevelInfo.enviromentName);
        host.LoadScene(WorldScenes.KestrelGulchName);
        host.Step();
        var master = WaypointMaster.instance!;
        Assert.Equal(3, master.startNodes.Count);
        Assert.Equal(3, Global.CurrentTrackLapcount);
        // Round one lane back to the start row, exit rows meeting entry rows with no gap.
        var start = master.startNodes[0];
        int nodes = 0;
        var n = start;
        float longest = 0f;
        do
        {
            longest = MathF.Max(longest, Vector3.Distance(n.RealPosition(), n.nodeForward!.RealPosition()));
            Assert.Same(n, n.nodeForward!.nodeBackward);
            n = n.nodeForward;
            nodes++;
        } while (n != start && nodes < 2000);
        Assert.Same(start, n);
        Assert.Equal(nodes, master.raceLength);
        Assert.InRange(longest, 6f, 9f);
        // A boss race: the player and the boss.
        Assert.Equal(2, GameLogic.instance!.currentCars!.Length);
    }
}
