/*
 * Guards the separation between showing a race and simulating it. Race plays the same seeded race
 * with the screen active or inactive and returns the cars' final positions, which must match
 * exactly. The other test drives a speedometer alone and checks that its shaking leaves the shared
 * random sequence untouched.
 */
using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.GameState;
using LugnutRally.Game.RaceUI;
using Xunit;

namespace LugnutRally.Game.Tests.RaceUI.Hud;

/// <summary>The race screen only shows the race: whether it is drawn must not change how the race plays.</summary>
[Collection("Serial")]
public class RaceScreenIndependenceTests
{
    private static Vector3[] Race(bool screenShown)
    {
        using var r = new HudRace(HudRace.PopulatedLevel(timed: false), recordAudio: false);
        r.RunToGo();
        r.Unbreakable();
        // Hidden only after "go", because the start of the race runs the same way in both cases.
        if (!screenShown) r.Hud.transform.root.gameObject.SetActive(false);
        // Long enough for the rivals' drivers to decide lanes and boosts from the race's dice.
        for (int f = 0; f < 600; f++)
        {
            // Every 45 frames the next car in turn changes lane: car 0 goes left at frame 0, car 1
            // right at frame 45.
            if (f % 45 == 0) r.Cars[f / 45 % r.Cars.Length].SwipeLane((f / 45 & 1) == 0 ? Direction.Left : Direction.Right);
            r.Host.Step();
        }
        return r.Cars.Select(c => c.transform.position).ToArray();
    }

    [Fact]
    public void Every_car_ends_in_the_same_place_with_the_screen_drawn_or_put_away()
    {
        var shown = Race(screenShown: true);
        var hidden = Race(screenShown: false);
        Assert.Equal(hidden, shown);
    }

    [Fact]
    public void The_needle_jitters_without_drawing_the_race_dice()
    {
        GameRandom.Seed(5);
        // The first value seed 5 should give, worked out separately so that GameRandom itself is
        // not advanced before the needle runs.
        float expected = new Random(5).Next((1 << 24) + 1) / (float)(1 << 24);
        var speedo = new GameObject("Speedo").AddComponent<SpeedoController>();
        var angles = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            speedo.Step(0.9f, 30f, SpeedoController.PhysicsStep);
            angles.Add(speedo.rotation);
        }
        Assert.True(angles.Count > 2, "the needle still shakes at speed");
        // Had the needle taken a value from GameRandom, this read would return a later one in the
        // sequence.
        Assert.Equal(expected, GameRandom.Value);
        RaceHarness.ResetStatics();
    }
}
