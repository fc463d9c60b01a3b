/*
 * Checks how a race is set up and run by GameLogic: the grid, the choice of rivals, the countdown,
 * pausing, placings, crashes and finishing order. Most tests build a RaceHarness, which leaves the
 * cars already on the grid, then step its host by frames or seconds and read the state of the cars
 * and the logic. RunToGo takes a race past the intro and countdown, while tests about those phases
 * send touches themselves. Global, WaypointMaster and GameLogic hold static state, so the class
 * runs in the Serial collection, and tests that need an unset Global call ResetStatics first.
 */
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;
using Xunit;

namespace LugnutRally.Game.Tests.Race;

[Collection("Serial")]
public class RaceSessionTests
{
    [Fact]
    public void Opening_Game_directly_races_one_lap_with_a_random_car_and_seven_rivals()
    {
        RaceHarness.ResetStatics();
        var sink = new RecordingLogSink();
        // The sink has to be attached before the harness is built, because the warning is logged
        // during construction. The finally block detaches it even if construction throws, so it
        // does not go on recording in later tests.
        Log.AddSink(sink);
        RaceHarness h;
        try { h = new RaceHarness(seed: 3); }
        finally { Log.RemoveSink(sink); }
        Assert.Equal(1, Global.CurrentTrackLapcount);
        Assert.Equal(GameTrack.NodesPerLane, WaypointMaster.instance!.raceLength);
        Assert.Equal(GameTrack.NodesPerLane, h.Logic.raceLength);
        Assert.True(sink.Contains("SpawnCars() - No Global.CurrentCarObject, using debug & random settings instead", LogLevel.Warning));
        Assert.Contains(Global.CurrentCarObject, CarTemplates.All);
        Assert.Equal(8, h.Logic.currentCars!.Length);
        Assert.Same(h.Player, h.Logic.currentCars[0]);
        Assert.False(h.Player.isAI);
        Assert.All(h.Logic.currentCars.Skip(1), c => Assert.True(c.isAI));
        Assert.Equal(60, Global.CurrentLevelInfo.finalRaceTime);
    }

    [Fact]
    public void Cars_take_the_grid_in_spawn_order_and_start_places()
    {
        var h = new RaceHarness();
        var cars = h.Logic.currentCars!;
        var rows = cars.Select(c => WaypointMaster.RowsBehindStart(c.previousNode!)).ToArray();
        // The player's lane behind the player stays empty: nobody sits between it and the camera.
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 2, 2, 3 }, rows);
        // Read together with the rows, this gives each grid place: the player stands in row 0,
        // lane 3, the next two cars fill lanes 2 and 1 beside it, and the rows behind use only
        // lanes 2 and 1.
        Assert.Equal(new[] { 3, 2, 1, 2, 1, 2, 1, 2 }, cars.Select(c => c.previousNode!.lane));
        Assert.Equal(Enumerable.Range(1, 8), cars.Select(c => c.GetPlacing()));
        // Cars behind the start row begin with a negative node count equal to their row, so the
        // last car, three rows back, starts at -3.
        Assert.Equal(new[] { 0, 0, 0, -1, -1, -2, -2, -3 }, cars.Select(c => c.totalNodesCompleted));
        // Until this call the placings simply repeat the spawn order. Afterwards they rank by
        // progress, and cars sharing a row may come out in either order, so rows 0 and 2 are
        // checked as ranges; only the last car, alone in its row, has an exact place.
        h.Logic.UpdatePlacings();
        // Cars behind the start row rank behind it.
        Assert.All(cars.Take(3), c => Assert.InRange(c.GetPlacing(), 1, 3));
        Assert.All(cars.Skip(5).Take(2), c => Assert.InRange(c.GetPlacing(), 6, 7));
        Assert.Equal(8, cars[7].GetPlacing());
    }

    [Fact]
    public void Rivals_follow_the_list_passing_over_the_players_template()
    {
        RaceHarness.ResetStatics();
        var host = new LugnutRally.Engine.Headless.HeadlessHost();
        // The callback shortens the list while the scene is being loaded, which has to happen
        // before the cars are spawned from it.
        host.RegisterScene("Game", s =>
        {
            GameScene.Build(s);
            var gl = GameLogic.instance!;
            gl.masterCarList = CarTemplates.All.Take(5).ToArray();
            gl.totalCars = 5;
        });
        Global.CurrentCarObject = CarTemplates.All[2];
        host.LoadScene("Game");
        host.Step();
        var names = GameLogic.instance!.currentCars!.Select(c => c.name).ToArray();
        // The player takes the template at index 2 and comes first; the rivals then take indices
        // 0, 1, 3 and 4 in list order, so no template appears twice.
        Assert.Equal(new[] { "Character_Zinnia", "Character_Comet", "Character_HarlanFalcon", "Character_Gusto", "Character_Jivo" }, names);
    }

    [Fact]
    public void The_countdown_never_starts_without_a_touch()
    {
        var h = new RaceHarness();
        h.Host.RunSeconds(30f);
        // The intro has ended by itself, so the missing touch is the only thing still holding the
        // countdown back.
        Assert.True(h.Player.FinishedIntro);
        Assert.False(h.Logic.isReady);
        Assert.Equal(-1, h.Logic.countdownDigit);
        Assert.All(h.Logic.currentCars!, c => Assert.Equal(CarState.Idle, c.currentState));
        Assert.All(h.Logic.currentCars!, c => Assert.Equal(0f, c.currentSpeed));
    }

    [Fact]
    public void A_touch_after_the_intro_counts_three_two_one_go()
    {
        var h = new RaceHarness();
        Assert.True(h.Host.RunUntil(() => h.Player.FinishedIntro, 600));
        var digits = new List<int>();
        h.Host.Hold(h.Host.Frame, RaceHarness.ScreenCentre, 5);
        for (int i = 0; i < 400; i++)
        {
            h.Host.Step();
            // Only changes are recorded, so 400 frames shrink to the sequence itself. The value -1
            // appears at both ends because it means no countdown is showing, and 0 is the go step.
            if (digits.Count == 0 || digits[^1] != h.Logic.countdownDigit) digits.Add(h.Logic.countdownDigit);
        }
        Assert.Equal(new[] { -1, 3, 2, 1, 0, -1 }, digits);
        Assert.True(h.Logic.isReady);
        Assert.All(h.Logic.currentCars!, c => Assert.Equal(CarState.Driving, c.currentState));
    }

    [Fact]
    public void Pressing_during_the_intro_skips_it()
    {
        var h = new RaceHarness();
        h.Host.Run(12);
        h.Host.Tap(h.Host.Frame, RaceHarness.ScreenCentre);
        h.Host.Run(4);
        Assert.True(h.Player.FinishedIntro);
        // Only 16 frames have been run, so the intro was cut short by the tap and did not just
        // play out.
        Assert.True(Time.time < 1f);
    }

    [Fact]
    public void Pausing_twice_returns_to_the_running_race()
    {
        var h = new RaceHarness();
        h.RunToGo();
        h.Host.Run(30);
        // Pause is a toggle: the first call clears isReady and stops the time scale, and the
        // second restores both.
        h.Logic.Pause();
        Assert.False(h.Logic.isReady);
        Assert.True(h.Logic.isPaused);
        Assert.Equal(0f, Time.timeScale);
        float progress = h.Player.CurrentProgress;
        h.Host.Run(60);
        // Exact equality is intended: with the time scale at 0, sixty frames must not move the car
        // at all.
        Assert.Equal(progress, h.Player.CurrentProgress);
        h.Logic.Pause();
        Assert.True(h.Logic.isReady);
        Assert.Equal(1f, Time.timeScale);
        h.Host.Run(30);
        Assert.True(h.Player.CurrentProgress > progress);
    }

    [Fact]
    public void Placings_follow_progress_every_twentieth_frame()
    {
        var h = new RaceHarness();
        h.RunToGo();
        var cars = h.Logic.currentCars!;
        // Hold the player back: it ends last at the next placing update.
        h.Player.maxSpeed = 1f;
        h.Player.currentSpeed = 0f;
        // Placings are refreshed only once in twenty frames, so the test first aligns itself to a
        // fixed point in that cycle. The 240 frames that follow are twelve whole cycles and end at
        // the same point.
        h.Host.RunUntil(() => Time.frameCount % 20 == 1, 40);
        h.Host.Run(240);
        Assert.Equal(8, h.Player.GetPlacing());
        var byProgress = cars.OrderByDescending(c => c.CurrentProgress).ToArray();
        Assert.Equal(Enumerable.Range(1, 8), byProgress.Select(c => c.GetPlacing()));
    }

    [Fact]
    public void A_crash_after_the_objective_does_not_end_the_race()
    {
        var h = new RaceHarness();
        h.RunToGo();
        // A completed objective makes EndWithFuelWarning do nothing: the race stays ready and no
        // end reason is stored. With the flag cleared, the same call stops the race as a crash,
        // and ContinueGame resumes it at the cost of one continue.
        h.Player.hasFinishedObjective = true;
        h.Logic.EndWithFuelWarning();
        Assert.True(h.Logic.isReady);
        Assert.Null(h.Logic.lastLevelEndReason);
        h.Player.hasFinishedObjective = false;
        h.Logic.EndWithFuelWarning();
        Assert.False(h.Logic.isReady);
        Assert.Equal(LevelEndReason.Crash, h.Logic.lastLevelEndReason);
        h.Logic.ContinueGame();
        Assert.True(h.Logic.isReady);
        Assert.Equal(1, h.Logic.continuesUsed);
    }

    [Fact]
    public void Finishing_places_go_in_calling_order()
    {
        var h = new RaceHarness();
        // Each call hands out the next place, whoever asks. A rival taking first place leaves the
        // race open; the player's call is the one that marks it finished.
        Assert.Equal(1, h.Logic.GetFinalPlacing(isAI: true));
        Assert.False(h.Logic.raceFinished);
        Assert.Equal(2, h.Logic.GetFinalPlacing(isAI: false));
        Assert.True(h.Logic.raceFinished);
    }
}
