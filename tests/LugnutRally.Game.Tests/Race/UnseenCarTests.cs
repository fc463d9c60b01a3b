/*
 * Checks how cars behave while the chase camera does not see them: they cast no ground probes, yet
 * stay at road height. The first test weaves the player about for 1800 frames and compares each
 * car's visibility before a step with whether it probed during that step. The second waits for a
 * rival to go out of view, starts a jump on it and follows its height. Both take the rivals out of
 * contact with other cars first.
 */
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using Xunit;

namespace LugnutRally.Game.Tests.Race;

/// <summary>Cars the chase camera does not see skip the ground probes and ride their lane's curve.</summary>
[Collection("Serial")]
public class UnseenCarTests
{
    /// <summary>
    /// Swipes once in 90 frames, in turn: left at frame 0, right at 90, left at 180. The lane
    /// changes help rivals move in and out of view.
    /// </summary>
    private static void Weave(RaceHarness h, int f)
    {
        if (f % 90 == 0) h.Player.SwipeLane(f / 90 % 2 == 0 ? Direction.Left : Direction.Right);
    }

    [Fact]
    public void A_rival_probes_the_road_exactly_on_the_frames_after_the_camera_saw_it()
    {
        var h = new RaceHarness();
        h.RunToGo();
        var cars = h.Logic.currentCars!;
        RaceHarness.WithoutCarContacts(cars);
        var seen = new bool[cars.Length];
        var wasUnseen = new bool[cars.Length];
        int unseenSkipped = 0, seenAgainProbed = 0, seenFrames = 0, seenProbed = 0;
        for (int f = 0; f < 60 * 30; f++)
        {
            Weave(h, f);
            for (int i = 0; i < cars.Length; i++)
            {
                // Visibility is read before the step because that is what the step acts on.
                // Clearing the hit makes a non-zero point afterwards proof of a probe in this very
                // frame.
                seen[i] = cars[i].carRenderer!.isVisible;
                cars[i].avgGroundHit = default;
            }
            h.Host.Step();
            for (int i = 0; i < cars.Length; i++)
            {
                var c = cars[i];
                // Cars heading for a mid-air node or not clamped to the ground are left out, as
                // the rule does not cover them.
                if (c.nextNode!.midAirNode || !c.groundClamp) continue;
                bool probed = c.avgGroundHit.point != default;
                // A seen car can miss the road with every probe (a seam between kits); an unseen one never casts.
                if (seen[i]) { seenFrames++; if (probed) seenProbed++; }

                else Assert.False(probed, $"{c.name} probed at frame {f} though the camera had not seen it");
                if (!c.isAI) { Assert.True(seen[i], "the chase camera lost the player at frame " + f); continue; }
                // The flag stays set until the rival is seen and probes, so one return to view is
                // counted once.
                if (!seen[i]) { unseenSkipped++; wasUnseen[i] = true; }
                else if (wasUnseen[i] && probed) { seenAgainProbed++; wasUnseen[i] = false; }
            }
        }
        // Allows for the odd seam: of 1000 seen frames, at least 951 must have probed.
        Assert.True(seenProbed > seenFrames * 0.95, $"seen cars probed on only {seenProbed} of {seenFrames} frames");
        Assert.True(unseenSkipped > 0, "no rival was ever out of view");
        Assert.True(seenAgainProbed > 0, "no rival came back into view");
    }

    [Fact]
    public void An_unseen_car_sent_over_a_ramp_stays_on_its_lane_instead_of_keeping_an_old_jump_height()
    {
        var h = new RaceHarness();
        h.RunToGo();
        var cars = h.Logic.currentCars!;
        RaceHarness.WithoutCarContacts(cars);
        Car? rival = null;
        for (int f = 0; f < 600 && rival == null; f++)
        {
            h.Host.Step();
            foreach (var c in cars)
                if (c.isAI && !c.carRenderer!.isVisible && !c.isJumping && !c.nextNode!.midAirNode) { rival = c; break; }
        }
        Assert.NotNull(rival);
        // Its last landing was high up the track: a jump started out of view must not put it back there.
        rival.jumpY = rival.transform.position.Y + 8f;
        // With jumpY set 8 above the car, a height taken from the old landing would far exceed the
        // 0.6 allowed below.
        rival.SetJumping(0.3f, 1.1f);
        int checkedFrames = 0;
        for (int f = 0; f < 120; f++)
        {
            bool unseen = !rival.carRenderer!.isVisible;
            h.Host.Step();
            // The check holds only while the rival is out of view, so it ends once the camera has
            // seen it or a mid-air node comes next.
            if (!unseen || rival.nextNode!.midAirNode) break;
            if (rival.fallVelocity != 0f) continue; // in the air off the end of a slope
            var p = rival.transform.position;
            Assert.True(MathF.Abs(p.Y - CarDrivingTests.RoadHeightUnder(p)) < 0.6f, $"frame {f}: {rival.name} at {p.Y}, road at {CarDrivingTests.RoadHeightUnder(p)}");
            checkedFrames++;
        }
        // Guards against a loop that ended too early to prove anything.
        Assert.True(checkedFrames > 10, "the rival was out of view for only " + checkedFrames + " frames");
    }
}
