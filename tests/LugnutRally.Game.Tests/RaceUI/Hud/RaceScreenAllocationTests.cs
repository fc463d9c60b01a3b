using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI;
using Xunit;

namespace LugnutRally.Game.Tests.RaceUI.Hud;

/// <summary>
/// The race screen's part of a steady race allocates nothing: its behaviours, the race's calls on
/// it (pickup flights, counts, popups, the clock) and the layout of the canvases, frame after frame.
/// </summary>
[Collection("Serial")]
public class RaceScreenAllocationTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_steady_race_costs_the_race_screen_no_allocation(bool timed)
    {
        using var r = new HudRace(HudRace.PopulatedLevel(timed), recordAudio: false);
        r.RunToGo();
        r.Unbreakable();
        // Past the "go" banner and the rev gauge's clean-up, with every path of a running frame run once.
        Swerve(r, 240);

        var meter = new ScreenCostMeter(r.Host.Runtime);
        var hud = r.Session.Hud;
        r.Session.Hud = new MeteredRaceHud(hud, meter);
        meter.Attach();
        var allocating = new List<string>();
        int lugnuts = r.Player.lugnutsCollected, nearMisses = r.Player.obstaclesDodged;
        try
        {
            for (int f = 0; f < 1200; f++)
            {
                meter.NextFrame();
                Swerve(r, 1, f);
                long bytes = meter.FrameBytes + meter.MeasureLayout().bytes;
                if (bytes > 0 && allocating.Count < 8) allocating.Add($"frame {f}: {bytes} B");
            }
        }
        finally
        {
            meter.Detach();
            r.Session.Hud = hud;
        }
        // The stretch has what a race shows: pickups flying to the counter, near misses.
        Assert.True(r.Player.lugnutsCollected > lugnuts, $"no lugnut was picked up ({lugnuts} -> {r.Player.lugnutsCollected}, near misses {nearMisses} -> {r.Player.obstaclesDodged}, progress {r.Player.CurrentProgress})");
        Assert.True(r.Player.obstaclesDodged > nearMisses, "no near miss");
        var byType = string.Join(", ", meter.BytesByType.Where(kv => kv.Value > 0).Select(kv => $"{kv.Key.Name} {kv.Value} B"));
        Assert.True(allocating.Count == 0, string.Join("; ", allocating) + $" (race's calls {meter.PortBytes} B; {byType})");
    }

    /// <summary>A lane change every three seconds, left and right in turn.</summary>
    private static void Swerve(HudRace r, int frames, int from = 0)
    {
        for (int f = from; f < from + frames; f++)
        {
            if (f % 180 == 0) r.Player.SwipeLane((f / 180 & 1) == 0 ? LugnutRally.Game.GameState.Direction.Left : LugnutRally.Game.GameState.Direction.Right);
            r.Host.Step();
        }
    }
}
