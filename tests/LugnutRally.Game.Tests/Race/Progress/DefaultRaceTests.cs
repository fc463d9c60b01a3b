/*
 * Races a fresh LevelInfo with a single lane swipe and no other steering, and checks that it is
 * still running at 50 seconds, runs out of time within the next 15 and earns one or two stars.
 */
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using Xunit;

namespace LugnutRally.Game.Tests.Race.Progress;

/// <summary>The "Game" race opened with the level record a fresh process starts with.</summary>
[Collection("Serial")]
public class DefaultRaceTests
{
    [Fact]
    public void The_default_race_runs_its_minute_answers_swipes_and_an_idle_car_earns_a_star_but_not_three()
    {
        using var r = new ProgressRace(new LevelInfo());
        r.RunToGo();

        r.Host.RunSeconds(5f);
        Assert.False(r.Player.hasPassedFinishCheck);
        // Goes left from any lane above 1 and right otherwise, so the swipe has a lane to move
        // into.
        Assert.True(r.Player.SwipeLane(r.Player.previousNode!.lane > 1 ? Direction.Left : Direction.Right));

        r.Host.RunSeconds(45f);
        Assert.False(r.Player.hasPassedFinishCheck);
        Assert.True(r.Host.RunUntil(() => r.Player.isFinished, 60 * 15));
        Assert.Contains("eor place " + r.Player.finalPlacing + " outOfTime True complete False", r.Screens);
        Assert.InRange(r.Player.starsEarned, 1, 2);
    }
}
