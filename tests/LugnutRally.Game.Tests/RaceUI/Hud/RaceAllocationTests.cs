using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI.Tutorial;
using LugnutRally.Game.Track.ObstacleKits;
using Xunit;

namespace LugnutRally.Game.Tests.RaceUI.Hud;

/// <summary>
/// Once a race is under way, what runs on its frames allocates nothing: the race screen, the rivals on their
/// drivers, traffic driving and laid again, kits laid from the pool, pickups and breaking obstacles. Every
/// behaviour's calls are metered, and no laid item may be a new copy.
/// </summary>
[Collection("Serial")]
public class RaceAllocationTests
{
    /// <summary>The third world's dodge level, played untimed with stars out of reach.</summary>
    internal static LevelInfo TrafficLevel()
    {
        LevelsCSV.Reset();
        for (int i = 0; i < LevelsCSV.numberOfLevels; i++)
        {
            var l = LevelsCSV.GetLevelInfo(i);
            if (l is not { gameMode: GameMode.Race, enviromentName: "Cinder Strand", mileStone: MileStone.DodgeCars }) continue;
            l.untimed = true;
            l.finalRaceTime = 3540;
            l.target1Star = l.target2Star = l.target3Star = int.MaxValue;
            return l;
        }
        throw new InvalidOperationException("No traffic level in the third world");
    }

    private sealed class Meter : IBehaviourMeter
    {
        public readonly Dictionary<string, long> Bytes = new();

        public void Measured(Behaviour behaviour, FramePhase phase, long bytes, long ticks)
        {
            if (bytes <= 0) return;
            string key = behaviour.GetType().Name + "." + phase;
            Bytes[key] = Bytes.GetValueOrDefault(key) + bytes;
        }
    }

    [Fact]
    public void A_race_with_its_screen_rivals_and_traffic_runs_its_behaviours_and_lays_its_kits_without_allocating()
    {
        using var r = new HudRace(TrafficLevel(), recordAudio: false);
        // A player who has had the boost hint: its once-only save (a settings write) is not a race frame's.
        LugnutRally.Game.Progress.SettingsKeys.shownBoostFTUE.Set(1);
        r.RunToGo();
        r.Unbreakable();
        // Every path of a running frame run once, and the prompt pictures painted ahead (worker threads) ready.
        Swerve(r, 600);
        foreach (var kind in Enum.GetValues<ControlKind>())
            foreach (var gesture in Enum.GetValues<PromptGesture>())
                Assert.NotNull(LugnutRally.Engine.UI.SpriteLibrary.Find(TutorialArt.SpriteName(kind, gesture)));
        Assert.NotNull(LugnutRally.Engine.UI.SpriteLibrary.Find(TutorialArt.BlankCap));

        var obstacles = ObstacleManager.instance!;
        var pool = obstacles.ItemPool!;
        int kits = obstacles.kitsSpawned, lugnuts = r.Player.lugnutsCollected, trafficSeen = 0;
        var meter = new Meter();
        r.Host.Runtime.Loop.Meter = meter;
        try
        {
            for (int f = 0; f < 1200; f++)
            {
                Swerve(r, 1, f);
                if (f % 60 == 0)
                {
                    r.Host.Runtime.Loop.Meter = null;
                    trafficSeen += EngineObject.FindObjectsOfType<Car>().Count(c => c.isObstacleCar && c.currentSpeed > 1f);
                    r.Host.Runtime.Loop.Meter = meter;
                }
            }
        }
        finally
        {
            r.Host.Runtime.Loop.Meter = null;
        }
        Assert.True(r.Logic.lastLevelEndReason == null && !r.Player.isFinished, "the race ended");
        // The stretch has what a race has: kits laid, pickups collected, traffic on the move, rivals driving.
        Assert.True(obstacles.kitsSpawned > kits + 2, $"only {obstacles.kitsSpawned - kits} kits were laid (of {kits}; busy {obstacles.isBusy}, ftue at {LugnutRally.Game.Progress.SettingsKeys.shownBoostFTUE.Get()}, lugnuts {r.Player.lugnutsCollected - lugnuts}, traffic {trafficSeen}, frame {r.Host.Frame})");
        Assert.True(r.Player.lugnutsCollected > lugnuts, "no lugnut was picked up");
        Assert.True(trafficSeen > 0, "no traffic drove");
        Assert.Equal(7, r.Cars.Count(c => c.GetComponent<CarAI>() != null));
        Assert.Empty(pool.CopiesMade.Select(e => e.Key.name + " " + e.Value));
        Assert.Empty(meter.Bytes.Select(e => e.Key + " " + e.Value + " B"));
    }
    /// <summary>A lane change every second, left and right in turn, as the race benchmark drives.</summary>
    private static void Swerve(HudRace r, int frames, int from = 0)
    {
        for (int f = from; f < from + frames; f++)
        {
            if (f % 60 == 0) r.Player.SwipeLane((f / 60 & 1) == 0 ? Direction.Left : Direction.Right);
            r.Host.Step();
        }
    }
}
