/*
 * Knocks the player's car in five ways, lets the race run on until the blinking is over, and
 * checks that no part of the body was left hidden. Blinking switches the body off and on, so a
 * knock or a continue that interrupts it could stop in the off state. Each case of the switch only
 * brings about its knock; the run time and the checks after it are shared.
 */
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.Tests.Race.TrackObjects;
using Xunit;

namespace LugnutRally.Game.Tests.Race.Boost;

[Collection("Serial")]
public class BodyShowsTests
{
    public enum Knock { Spin, Plain, CarBounce, CrashAndContinue, TimeOutContinue }

    [Theory]
    [InlineData(Knock.Spin)]
    [InlineData(Knock.Plain)]
    [InlineData(Knock.CarBounce)]
    [InlineData(Knock.CrashAndContinue)]
    [InlineData(Knock.TimeOutContinue)]
    public void After_a_knock_and_its_blinking_the_whole_body_shows_again(Knock knock)
    {
        var r = new TrackObjectRace(waitOutStartPad: true);
        var car = r.Player;
        switch (knock)
        {
            case Knock.Spin: car.HitObstacle(true, 0.5f, 0, Direction.Left); break;
            case Knock.Plain: car.HitObstacle(false, 0.5f, 0, Direction.None); break;
            case Knock.CarBounce:
                // Sets the lane change by hand, so the contact is met in the middle of a change to
                // the right.
                car.laneState = LaneState.ChangingRight;
                car.HitCar(r.Logic.currentCars![1], r.Logic);
                break;
            case Knock.CrashAndContinue:
                car.AddInvincibility(3f);
                // Lets the blinking get going, so that the end of the race interrupts it instead
                // of coming before or after.
                r.H.Host.RunSeconds(0.15f);
                r.Logic.EndWithFuelWarning();
                r.H.Host.RunSeconds(1.5f);
                r.Logic.ContinueGame();
                break;
            case Knock.TimeOutContinue:
                car.AddInvincibility(3f);
                r.H.Host.RunSeconds(0.15f);
                // These two flags put the car in the state of a race that ran out of time, from
                // which ContinueGame has to bring it back.
                car.isFinished = true;
                car.hasPassedFinishCheck = true;
                r.H.Host.RunSeconds(1f);
                r.Logic.ContinueGame();
                break;
        }
        // Twice the 3 seconds of invincibility granted above, so the blinking has time to end.
        r.H.Host.RunSeconds(6f);
        // Inactive objects are included, since a body part whose object is switched off would
        // otherwise be missing from the list instead of reported.
        var hidden = car.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(m => !m.enabled || !m.gameObject.activeInHierarchy).Select(m => m.gameObject.name).ToArray();
        Assert.True(car.BodyVisible);
        Assert.All(car.skinnedRenderers, m => Assert.True(m.enabled && m.gameObject.activeInHierarchy, m.gameObject.name + " hidden"));
        Assert.All(car.skinnedRenderers, m => Assert.NotNull(m.material));
        // Other renderers under the car may rightly be off, so only these two names are required
        // to show.
        Assert.DoesNotContain(hidden, n => n is "Shell" or "Eyes");
    }
}
