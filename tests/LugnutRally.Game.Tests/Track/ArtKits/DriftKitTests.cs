/*
 * Steps races a frame at a time and checks their drift sections: the direction of the slide, the
 * pay for a tap, the colours of the zone marks, the empty road between the gates and the drift
 * prompt. Race tests build an ArtKitHarness, and those that need a moving car run it to the start
 * before stepping its host. ClearRoad comes after that start, because it works on the cars and the
 * obstacle pool of a race already set up. Speed and level data are static, hence the Serial
 * collection and the finally block that puts the speed back. The last test reads the level tables
 * without a race.
 */
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;
using LugnutRally.Game.Track.ArtKits;
using Xunit;

namespace LugnutRally.Game.Tests.Track.ArtKits;

/// <summary>The drift kits as the races lay them: gates, tap zones and their marks, and a clear road through the slide.</summary>
[Collection("Serial")]
public class DriftKitTests
{
    [Theory]
    [InlineData("Game_Endless", 5)]
    [InlineData("Kestrel Gulch Endless", 15)]
    [InlineData("Cinder Strand", 27)]
    public void A_drift_level_slides_right_then_left_through_each_section_and_pays_every_perfect_drift(string scene, int level)
    {
        var h = new ArtKitHarness(scene, level);
        var host = h.Host;
        var player = h.RunToGo();
        Global.CurrentLevelInfo.untimed = true;
        ClearRoad(h);

        var states = new List<DriftState>();
        int perfectPaid = 0, completed = 0, litGreen = 0, laneChangedInDrift = 0;
        // At 60 steps to the second this is forty seconds of road. The loop ends sooner once three
        // drifts are done, while two are enough to pass.
        for (int f = 0; f < 60 * 40 && completed < 3; f++)
        {
            // Read before the step, so that the lane after it can be compared. Zero means there
            // was no node yet, and the comparison below leaves such a frame out.
            int laneBefore = player.previousNode?.lane ?? 0;
            if (player.isDrifting && player.currentDriftZone is { } zone && !player.hasSuccessfullyTapped)
            {
                player.DriftTap();
                // The colour is read straight after the tap, before another frame can change it.
                // Both the zone's own record and the material on show must hold the success
                // colour.
                if (zone.CurrentColor == zone.successfulColor && zone.zoneMaterial?.color == zone.successfulColor) litGreen++;
            }
            if (player.isDrifting)
            {
                // Climbs three parents from the waypoint to reach the name that tells the kind of
                // kit. A missing node or parent gives an empty name, which fails the check below.
                var on = player.previousNode?.transform.parent?.parent?.parent?.name ?? "";
                Assert.True(on.Contains("Drift"), "drifting on " + on);
                // Swipes are tried during the slide, left at frames 0, 40 and 80, right at 20, 60
                // and 100. None may move the car to another lane, which laneChangedInDrift counts
                // after the step.
                if (f % 20 == 0) player.SwipeLane(f % 40 == 0 ? Direction.Left : Direction.Right);
            }
            // A state is stored only when it differs from the last one stored, so a slide of many
            // frames makes one entry and two sections read right, left, right, left.
            if (player.isDrifting && (states.Count == 0 || states[^1] != player.CurrentDriftState())) states.Add(player.CurrentDriftState());
            float padBefore = player.boostPadEndTime;
            host.Step();
            if (player.isDrifting && player.previousNode?.lane != laneBefore && laneBefore != 0) laneChangedInDrift++;
            if (player.driftZonesCompleted > completed)
            {
                completed = player.driftZonesCompleted;
                // The boost must end at least 0.9 s after the later of its old end and the present
                // time, so one that was already running can't pass for the reward. With an old end
                // of 13 at time 12, the new end has to be 13.9 or more.
                if (player.boostPadActive && player.boostPadEndTime >= MathF.Max(padBefore, LugnutRally.Engine.Timing.Time.time) + 0.9f) perfectPaid++;
            }
        }
        Assert.True(completed >= 2, "only " + completed + " drifts in forty seconds");
        Assert.Equal(completed, perfectPaid);
        // A section has four zones, so three completed drifts mean twelve taps, and the next check
        // wants each of those to have lit green.
        Assert.Equal(4 * completed, player.driftZonesTapped);
        Assert.Equal(player.driftZonesTapped, litGreen);
        Assert.Equal(0, laneChangedInDrift);
        for (int i = 0; i < states.Count; i++)
            Assert.Equal(i % 2 == 0 ? DriftState.DriftingRight : DriftState.DriftingLeft, states[i]);
    }

    [Fact]
    public void A_missed_zone_lights_red_on_its_own_copy_of_the_mark_and_fades_back()
    {
        var h = new ArtKitHarness("Game_Endless", 5);
        // Kits wake as they come into use; the drift levels' order puts a drift kit second.
        var kits = h.Pool.Where(k => k.name.Contains("Drift") && k.IsInUse()).ToArray();
        Assert.NotEmpty(kits);
        // Passing true takes in inactive zones too, so the count of four per kit doesn't depend on
        // which of them are showing.
        var zones = kits.SelectMany(k => k.GetComponentsInChildren<DriftZone>(true)).ToArray();
        Assert.Equal(4 * kits.Length, zones.Length);
        Assert.All(zones, z => Assert.NotNull(z.zoneMaterial));
        // As many distinct materials as zones proves that none is shared; with a shared one, a
        // miss on the first zone would turn others red as well.
        Assert.Equal(zones.Length, zones.Select(z => z.zoneMaterial).Distinct().Count());
        var zone = zones[0];
        zone.ZoneTapped(false);
        Assert.Equal(zone.failColor, zone.zoneMaterial!.color);
        Assert.All(zones.Skip(1), z => Assert.Equal(z.defaultColor, z.zoneMaterial!.color));
        // Waits half a second beyond the zone's restore time, so the colour is read after the fade
        // and not during it.
        float until = LugnutRally.Engine.Timing.Time.time + zone.restoreTime + 0.5f;
        h.Host.RunUntil(() => LugnutRally.Engine.Timing.Time.time > until, 2000);
        Assert.Equal(zone.defaultColor, zone.zoneMaterial!.color);
    }

    [Theory]
    [InlineData("Game_Endless", 5)]
    [InlineData("Cinder Strand", 26)]
    public void Nothing_is_laid_between_a_drift_sections_gates(string scene, int level)
    {
        var h = new ArtKitHarness(scene, level);
        var host = h.Host;
        h.RunToGoAlone();
        Global.CurrentLevelInfo.untimed = true;
        // Doubled speed brings more kits past in the 1800 frames. The value is static, so the
        // finally block sets it back to 1 even when an assertion throws.
        Global.globalSpeedMultiplier = 2f;
        int checkedNodes = 0;
        try
        {
            for (int f = 0; f < 60 * 30; f++)
            {
                host.Step();
                if (f % 30 != 0) continue;
                foreach (var kit in h.Pool)
                {
                    if (!kit.name.Contains("Drift") || !kit.IsInUse()) continue;
                    foreach (var w in kit.GetComponentsInChildren<Waypoint>(false))
                    {
                        // A row may still hang on the entry node, short of the start gate.
                        if (!w.noObstacles || w.index == 0) continue;
                        checkedNodes++;
                        for (int c = 0; c < w.transform.childCount; c++)
                        {
                            var child = w.transform.GetChild(c);
                            // Names that start with OBS_ fail here, except those that start with
                            // OBS_Car, which are let through.
                            Assert.False(child.name.StartsWith("OBS_", StringComparison.Ordinal) && !child.name.StartsWith("OBS_Car", StringComparison.Ordinal),
                                child.name + " lies on " + w.name + " of " + kit.name);
                        }
                    }
                }
            }
        }
        finally { Global.globalSpeedMultiplier = 1f; }
        // Without this count the test would pass when no drift kit had come into use and nothing
        // had been looked at.
        Assert.True(checkedNodes > 0, "no drift kit came up");
    }

    [Fact]
    public void The_second_race_meets_a_drift_section_early_and_its_first_zone_holds_the_race_at_the_drift_prompt()
    {
        var h = new ArtKitHarness("Tutorial_02", 1, setup: () => RaceSession.Installer += s => HudScreen.Install(s));
        var player = h.RunToGo();
        Global.CurrentLevelInfo.untimed = true;
        ClearRoad(h);
        var tutorial = LugnutRally.Game.RaceUI.Tutorial.RaceTutorial.instance!;
        bool shown = false;
        float raceTime = 0f;
        for (int f = 0; f < 60 * 60 && !shown; f++)
        {
            // The boost lessons may come first: answered as a player would.
            if (tutorial.Showing is { } other && other != tutorial.ftueDrift)
                h.Host.Runtime.Input.Press(TutorialSmoke.Answer(other.name));
            h.Host.Step();
            shown = tutorial.IsDriftFTUEActive();
            // The loop stops in the frame that shows the prompt, so this keeps the moment it
            // appeared, which is held against the forty-second limit below.
            raceTime = LugnutRally.Engine.Timing.Time.time;
        }
        Assert.True(shown, "no drift prompt in a minute of the second race");
        Assert.True(player.isDrifting);
        // The prompt holds the race by a time scale of zero. The tap alone must close it and bring
        // the scale back to 1, with no step in between.
        Assert.Equal(0f, LugnutRally.Engine.Timing.Time.timeScale);
        Assert.True(raceTime < 40f, "the drift prompt came only at " + raceTime + " s");
        player.DriftTap();
        Assert.False(tutorial.IsDriftFTUEActive());
        Assert.Equal(1f, LugnutRally.Engine.Timing.Time.timeScale);
    }

    /// <summary>The gates need the player's contact box, so the road is cleared instead: nothing laid, rivals passing through.</summary>
    internal static void ClearRoad(ArtKitHarness h)
    {
        RaceHarness.WithoutCarContacts(GameLogic.instance!.currentCars!.Where(c => c != Car.currentPlayer));
        var om = h.Manager.GetComponent<LugnutRally.Game.Track.ObstacleKits.ObstacleManager>()!;
        // Coroutines are stopped before the pool is emptied, so that none goes on to use an item
        // that has been destroyed.
        om.StopAllCoroutines();
        foreach (var item in om.objectPool ?? [])
            if (item != null && !item.IsDestroyed) EngineObject.DestroyImmediate(item);
    }

    [Fact]
    public void The_drift_levels_lay_drift_sections_in_order_and_the_dodge_levels_none()
    {
        LevelsCSV.Reset();
        var kits = LevelContent.BuiltInKits();
        ArtKitsCatalog.Register();
        int drift = 0, dodge = 0;
        for (int i = 0; i < LevelsCSV.numberOfLevels; i++)
        {
            var level = LevelsCSV.GetLevelInfo(i)!;
            // Art kit sets are looked up by the level's index, but the built-in kit rows by its
            // name.
            var set = ArtKitsCatalog.SetOf("Level_" + i)!;
            if (level.mileStone == MileStone.CompleteDrifts)
            {
                drift++;
                Assert.Equal(ArtKitMix.Drifts, kits[level.name].artKits);
                Assert.True(set.useExplicitOrder);
                Assert.Equal(3, set.explicitKits.Count(k => k!.name.Contains("Drift")));
            }
            if (level.mileStone == MileStone.DodgeCars)
            {
                dodge++;
                Assert.Equal(ArtKitMix.NoDrifts, kits[level.name].artKits);
                Assert.DoesNotContain(set.genericKits, k => k!.name.Contains("Drift"));
            }
        }
        // Fixed totals catch a milestone that has gone from the tables, in which case the checks
        // inside the loop would not have run.
        Assert.Equal(3, drift);
        Assert.Equal(3, dodge);
    }
}
