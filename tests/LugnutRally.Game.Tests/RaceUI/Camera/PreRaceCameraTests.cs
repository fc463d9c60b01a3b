/*
 * Plays the intro of the loaded "Game" scene and checks how the view passes from its last shot to
 * the race camera, in normal and boss races. Start loads the scene in the wanted mode and puts a
 * chase camera on the player's car. The tests then wait for the intro to finish or skip it with a
 * touch, touch again to start the race, and follow the blend once isReady is set.
 */
using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI;
using Xunit;

namespace LugnutRally.Game.Tests.RaceUI;

[Collection("Serial")]
public sealed class PreRaceCameraTests
{
    /// <summary>
    /// The mode is set after the statics are reset and before the scene loads, so the scene comes
    /// up in it. The camera is made last, because it needs the player's car that the scene creates.
    /// </summary>
    private static (HeadlessHost host, ChaseCam chase) Start(GameMode mode)
    {
        ChaseCam.ResetForTests();
        RaceHarness.ResetStatics();
        GameLogic.random = new Random(1);
        Global.CurrentLevelInfo.gameMode = mode;
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Runtime.Scenes);
        host.LoadScene("Game");
        host.Step();
        var chase = ChaseCam.CreateFor(Car.currentPlayer!) ?? throw new InvalidOperationException("no chase camera");
        return (host, chase);
    }

    [Theory]
    [InlineData(GameMode.Race)]
    [InlineData(GameMode.BossRace)]
    public void The_intro_ends_behind_the_car_and_the_race_camera_blends_out_of_it_in_a_second(GameMode mode)
    {
        var (host, chase) = Start(mode);
        var car = Car.currentPlayer!;
        var logic = GameLogic.instance!;
        Assert.Equal(mode, Global.CurrentLevelInfo.gameMode);
        Assert.True(host.RunUntil(() => car.FinishedIntro, 600));
        host.Run(3);

        // The shot ends where it was written, whatever scale the car gave it.
        var end = car.transform.InverseTransformPoint(car.cinematicCamPos);
        Assert.True(Vector3.Distance(end, new Vector3(0f, 4.2f, -9f)) < 1.5f, "intro ended at " + end);
        Assert.Equal(55f, car.cinematicCamFOV, 1);

        // Until "go" the race camera holds the intro's last frame.
        Assert.False(logic.isReady);
        Assert.True(Vector3.Distance(car.cinematicCamPos, chase.CurrentCameraPosition()) < 1e-3f);
        Assert.Equal(0f, chase.introCamLerp);

        // The race waits for a touch after the intro; "go" must then come within 2000 frames.
        host.Hold(host.Frame, RaceHarness.ScreenCentre, 20);
        Assert.True(host.RunUntil(() => logic.isReady, 2000));
        host.RunSeconds(0.5f);
        // Half a second after "go" the blend must be near its middle, which fits a length of one
        // second; after 1.2 seconds it must rest at exactly 1.
        Assert.InRange(chase.introCamLerp, 0.3f, 0.7f);
        host.RunSeconds(0.7f);
        Assert.Equal(1f, chase.introCamLerp);
        var rel = car.transform.InverseTransformPoint(chase.CurrentCameraPosition());
        Assert.True(rel.Z < -5f && rel.Y > 2f, "race camera at " + rel);
    }

    [Theory]
    [InlineData(GameMode.Race, 1f)]
    [InlineData(GameMode.BossRace, 1f)]
    [InlineData(GameMode.BossRace, 3f)]
    public void A_skipped_intro_ends_on_its_last_shot_and_the_race_camera_stays_behind_the_car(GameMode mode, float skipAfter)
    {
        var (host, chase) = Start(mode);
        var car = Car.currentPlayer!;
        var logic = GameLogic.instance!;
        host.RunSeconds(skipAfter);
        // Guards the setup: if the intro had already ended by itself, the touch below would skip
        // nothing and the test would prove nothing.
        Assert.False(car.FinishedIntro);
        host.Hold(host.Frame, RaceHarness.ScreenCentre, 2);
        Assert.True(host.RunUntil(() => car.FinishedIntro, 30));
        host.Run(3);
        var end = car.transform.InverseTransformPoint(car.cinematicCamPos);
        Assert.True(Vector3.Distance(end, new Vector3(0f, 4.2f, -9f)) < 1.5f, "skipped intro ended at " + end);

        // Starts five frames ahead so that it counts as a new touch, separate from the two-frame
        // one that skipped the intro.
        host.Hold(host.Frame + 5, RaceHarness.ScreenCentre, 20);
        Assert.True(host.RunUntil(() => logic.isReady, 2000));
        // Checks all 70 frames and not just the two ends, since a blend between two good poses
        // could still swing through or past the car on its way.
        for (int f = 0; f < 70; f++)
        {
            host.Step();
            var rel = car.transform.InverseTransformPoint(chase.CurrentCameraPosition());
            Assert.True(rel.Z < -3f && MathF.Abs(rel.X) < 3f, "frame " + f + " of the blend: camera at " + rel);
        }
    }
}
