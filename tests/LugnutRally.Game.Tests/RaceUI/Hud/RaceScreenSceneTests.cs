/*
 * Plays races frame by frame on a headless host and checks what the race screen shows and which
 * sounds are asked for at each stage: countdown, pause and resume, boost, key presses, overtaking
 * and the finish. Each test owns a HudRace, whose disposal resets the static state for the next
 * one. Tests other than the countdown one reach the running race through RunToGo, and those that
 * need it to last also call Unbreakable. Frame counts stand for time at 60 frames a second.
 */
using LugnutRally.Engine.Input;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI;
using LugnutRally.Game.Tests.Race.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.RaceUI.Hud;

/// <summary>The race screen in a running race: what the player sees as the race calls on it.</summary>
[Collection("Serial")]
public class RaceScreenSceneTests
{
    [Fact]
    public void The_countdown_shows_three_two_one_a_second_each_then_go_and_the_screen()
    {
        using var r = new HudRace(HudRace.PopulatedLevel(timed: true));
        if (!r.Host.RunUntil(() => r.Player.FinishedIntro, 600)) throw new InvalidOperationException("no intro");
        // RunToGo is not used here because it would step past the digits; the hold that carries
        // the rev start is made directly, and the loop below watches each frame.
        r.Host.Hold(r.Host.Frame, RaceHarness.ScreenCentre, 20);
        var shown = new List<(string text, int frame)>();
        int goFrame = -1;
        for (int f = 0; f < 400 && goFrame < 0; f++)
        {
            r.Host.Step();
            string t = r.Hud.countdownText!.text;
            // Records a text only when it differs from the last one, so each digit gets a single
            // entry with the frame it first appeared on.
            if (t.Length > 0 && (shown.Count == 0 || shown[^1].text != t)) shown.Add((t, r.Host.Frame));
            if (r.Hud.countdownGo!.gameObject.activeSelf) goFrame = r.Host.Frame;
        }
        Assert.Equal(["3", "2", "1"], shown.Select(s => s.text));
        // A second of game time each, at 60 frames a second.
        Assert.InRange(shown[1].frame - shown[0].frame, 59, 61);
        Assert.InRange(shown[2].frame - shown[1].frame, 59, 61);
        // If "go" never showed, goFrame is still -1 and this range check fails.
        Assert.InRange(goFrame - shown[2].frame, 59, 61);
        Assert.True(r.Logic.isReady);
        Assert.True(r.Hud.hudCanvas!.activeInHierarchy);
        Assert.Equal("", r.Hud.countdownText!.text);
        Assert.Equal(3, r.Audio!.Of("PlaySfx").Count(c => Equals(c.Args[0], "SFX/UI/Race/Countdown")));
        Assert.Equal(1, r.Audio.Of("PlaySfx").Count(c => Equals(c.Args[0], "SFX/UI/Race/CountdownGo")));
    }

    [Fact]
    public void The_resume_count_runs_three_real_seconds_with_the_race_held_and_each_digit_heard_once()
    {
        using var r = new HudRace(HudRace.PopulatedLevel(timed: true));
        r.RunToGo();
        r.Unbreakable();
        r.Host.RunSeconds(1.5f);
        r.Hud.PauseGame();
        Assert.True(r.Logic.isPaused);
        Assert.True(r.Hud.pausePanel!.activeInHierarchy);
        r.Host.RunSeconds(2f);
        // Remembers how many sounds have been played so far, so that the check below can skip
        // them, the race's own opening countdown included.
        int before = r.Audio!.Count("PlaySfx");
        float progress = r.Player.CurrentProgress;

        // The same call that paused the race now closes the panel and starts the resume count; the
        // race stays paused until that count ends.
        r.Hud.PauseGame();
        Assert.False(r.Hud.pausePanel.activeInHierarchy);
        var digits = new List<string>();
        int frames = 0;
        // The cap of 400 frames keeps a count that never ends from hanging the test; the range
        // check below then fails.
        while (r.Hud.resumingPlay && frames < 400)
        {
            r.Host.Step();
            frames++;
            // Asked again after the step, because the step that ends the count also releases the
            // race, and the paused checks would fail on it.
            if (r.Hud.resumingPlay)
            {
                Assert.True(r.Logic.isPaused);
                Assert.Equal(progress, r.Player.CurrentProgress);
                if (digits.Count == 0 || digits[^1] != r.Hud.pauseCountdown!.text) digits.Add(r.Hud.pauseCountdown!.text);
            }
        }
        // Three seconds at 60 frames a second is 180 frames, give or take one.
        Assert.InRange(frames, 179, 181);
        Assert.Equal(["3", "2", "1"], digits);
        Assert.False(r.Logic.isPaused);
        Assert.False(r.Hud.pauseCountdown!.gameObject.activeInHierarchy);
        // The prefix also matches the "go" sound, so the order of digits and "go" is checked in
        // one list.
        var sounds = r.Audio.Of("PlaySfx").Skip(before).Select(c => (string)c.Args[0]!).Where(s => s.StartsWith("SFX/UI/Race/Countdown", StringComparison.Ordinal)).ToList();
        Assert.Equal([ResumeCountdown.CountdownSound, ResumeCountdown.CountdownSound, ResumeCountdown.CountdownSound, ResumeCountdown.GoSound], sounds);
        r.Host.RunSeconds(0.5f);
        Assert.True(r.Player.CurrentProgress > progress);
    }

    [Fact]
    public void A_full_bar_makes_the_button_ready_and_the_boost_key_fires_it()
    {
        using var r = new HudRace(HudRace.PopulatedLevel(timed: true));
        r.RunToGo();
        r.Unbreakable();
        var button = r.Hud.boostButton!;
        Assert.False(button.isReady);
        // Adds the whole capacity at once, so the bar fills without any pickups.
        r.Player.AddBoost(r.Player.MaxBoosts);
        Assert.True(r.Host.RunUntil(() => button.isReady, 120));
        Assert.Equal("Ready", button.state);
        Assert.True(button.readyGlow!.activeInHierarchy);
        Assert.Contains(r.Audio!.Of("PlaySfx"), c => Equals(c.Args[0], "SFX/UI/Race/BoostMeter_Full"));
        // Full: no sparkles, and the eased fill has landed on full.
        r.Host.Run(60);
        Assert.Equal(1f, button.meter.fill);
        Assert.False(button.fxSparkles!.activeSelf);

        r.Host.Runtime.Input.Press(VirtualButton.Boost);
        r.Host.Step();
        Assert.Equal("Pressed", button.state);
        Assert.False(button.isReady);
        Assert.True(r.Player.isBoosting);
        Assert.False(button.readyGlow.activeInHierarchy);
        Assert.True(r.Host.RunUntil(() => !r.Player.isBoosting, 1200));
        // The fill is eased, so it gets two more seconds to sink after the boost ends, and the
        // check allows a small remainder.
        r.Host.Run(120);
        Assert.True(button.meter.fill < 0.05f);
        Assert.Equal(1, r.Audio.Of("PlaySfx").Count(c => Equals(c.Args[0], "SFX/Race/BoostMeter_End")));
    }

    [Fact]
    public void Race_keys_never_land_on_the_race_screens_buttons()
    {
        using var r = new HudRace(HudRace.PopulatedLevel(timed: true));
        r.RunToGo();
        r.Unbreakable();
        // Taps (Space, the pad's south button) and swipes (arrows) as a race on keys has them.
        VirtualButton[] keys = [VirtualButton.Tap, VirtualButton.SwipeLeft, VirtualButton.Tap, VirtualButton.SwipeRight, VirtualButton.SwipeUp, VirtualButton.Tap];
        foreach (var key in keys)
        {
            // Twenty frames between presses let each key take effect before the next one arrives.
            r.Host.Runtime.Input.Press(key);
            r.Host.Run(20);
        }
        Assert.False(r.Logic.isPaused);
        Assert.Equal(1f, LugnutRally.Engine.Timing.Time.timeScale);
        Assert.False(r.Hud.pausePanel!.activeInHierarchy);
    }

    [Fact]
    public void After_an_overtake_every_card_sits_at_its_cars_place_and_the_players_shows_the_news()
    {
        using var r = new HudRace(HudRace.PopulatedLevel(timed: true));
        r.RunToGo();
        r.Unbreakable();
        var sorter = r.Hud.placings!;
        // Settled on the grid's places first: past a sorter update and its quarter-second slide.
        r.Host.Run(25);
        // A quarter-second slide lasts 15 frames, so one begun on a multiple of 20 is over by
        // remainder 18, before the next multiple. Twenty frames are enough to meet that remainder
        // from any starting point.
        r.Host.RunUntil(() => r.Host.Frame % 20 == 18, 20);
        int start = r.Player.currentPlacing;
        Assert.True(start > 1, "the player starts behind someone");
        var playerCard = sorter.placingTrans[sorter.playerCardIndex];
        AssertAt(sorter.placingPositions[start - 1], playerCard.anchoredPosition, "the player's card on the grid");

        // The news of a place changed a moment ago, held up until something replaces it.
        var player = r.Player;
        bool expectGain = start > 1;
        var stale = expectGain ? sorter.downPfx! : sorter.upPfx!;
        var fresh = expectGain ? sorter.upPfx! : sorter.downPfx!;
        stale.life = 0f;
        stale.Restart();
        // A long pad boost carries the player past the car ahead; a leader waits to be passed.
        if (expectGain) player.AddBoostPadTime(6f);
        Assert.True(r.Host.RunUntil(() => player.currentPlacing != start, 1800), $"no overtake: from {start}, now {player.currentPlacing}");
        bool gained = player.currentPlacing < start;
        // The player may have been passed instead of passing, in which case the down arrow is the
        // fresh one and the two roles swap.
        if (gained != expectGain) (stale, fresh) = (fresh, stale);
        // The arrow may already show, or appear up to 21 frames later, one more than the 20-frame
        // rhythm the test waits on.
        Assert.True(fresh.gameObject.activeSelf || r.Host.RunUntil(() => fresh.gameObject.activeSelf, 21), "no arrow for the changed place");
        Assert.False(stale.gameObject.activeSelf, "the older arrow still shows beside the new one");
        // Past the sorter's next update and the quarter-second slide, before the places change again.
        r.Host.RunUntil(() => r.Host.Frame % 20 == 18, 20);
        // Stops at the shorter of the two lists, so a car without a card, or a card without a car,
        // is not looked up.
        for (int i = 0; i < sorter.cars.Count && i < sorter.placingTrans.Length; i++)
        {
            int place = sorter.cars[i].currentPlacing;
            AssertAt(sorter.placingPositions[place - 1], sorter.placingTrans[i].anchoredPosition, $"card {i}, its car {place}");
        }
        AssertAt(sorter.placingPositions[player.currentPlacing - 1], playerCard.anchoredPosition, "the player's card");
    }

    /// <summary>
    /// Allows half a unit of distance, so a card need only be visibly on its slot and not match it
    /// to the last bit.
    /// </summary>
    private static void AssertAt(System.Numerics.Vector2 slot, System.Numerics.Vector2 at, string what) =>
        Assert.True(System.Numerics.Vector2.Distance(slot, at) < 0.5f, $"{what} at {at}, its slot {slot}");

    [Fact]
    public void A_whole_race_reaches_the_end_card_and_the_race_screen_gives_way_to_it()
    {
        // The targets for one, two and three stars are 1, 2 and 3 lugnuts, so the three added
        // below reach the top target and earn three stars.
        var level = ProgressRace.RaceLevel(MileStone.CollectLugnuts, 1, 2, 3);
        // Without endScreens no end-of-race screens are built and Eor stays null.
        using var r = new HudRace(level, endScreens: true);
        r.RunToGo();
        Assert.True(r.Hud.hudCanvas!.activeInHierarchy);
        r.Player.AddLuggnuts(3, "collected");
        Assert.True(r.Host.RunUntil(() => r.Player.isFinished, 400));
        Assert.True(r.Host.RunUntil(() => r.Eor!.eorSuccess!.activeSelf, 400));
        r.Host.Step();
        // Only the card and what it carries; the clock, counters and pause button are gone under it.
        Assert.False(r.Hud.hudCanvas.activeInHierarchy);
        Assert.False(r.Hud.pauseButton!.gameObject.activeInHierarchy);
        Assert.True(r.Hud.obj3AnimTriggered);
        Assert.Equal(3, r.Player.starsEarned);
    }
}
