/*
 * Runs boss, restart and first-level races headless, frame by frame, and checks what the game
 * state looks like around "go". The boss tests reset the statics, register the scenes and choose
 * level and car before loading the scene, then wait for the intro, hold a touch and wait for
 * isReady, which they treat as "go". The other two classes leave that sequence to
 * RaceHarness.RunToGo and pass their changes in as setup. All of this lives in static state, so
 * the shared "Serial" collection keeps the classes from running in parallel.
 */
using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using Xunit;

namespace LugnutRally.Game.Tests.Race;

[Collection("Serial")]
public class BossSettingsTests
{
    [Theory]
    [InlineData(6)]
    [InlineData(11)]
    [InlineData(22)]
    [InlineData(33)]
    public void Every_boss_level_races_a_real_distance_against_a_tuned_boss(int levelIndex)
    {
        RaceHarness.ResetStatics();
        LevelsCSV.Reset();
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Runtime.Scenes);
        var level = LevelsCSV.GetLevelInfo(levelIndex)!;
        Assert.Equal(GameMode.BossRace, level.gameMode);
        Global.CurrentLevelInfo = level;
        Global.CurrentCarObject = CarTemplates.All[0];
        host.LoadScene(level.enviromentName);
        host.Step();

        var settings = BossSettings.instance;
        Assert.NotNull(settings);
        Assert.True(settings!.bossSpeedMultiplier > 0f);
        var gl = GameLogic.instance!;
        var player = Car.currentPlayer!;
        host.RunUntil(() => player.FinishedIntro, 600);
        host.Hold(host.Frame, new Vector2(270, 480), 20);
        Assert.True(host.RunUntil(() => gl.isReady, 2000));
        // More than 20 nodes rules out a distance that was left at zero or came out as a stub.
        Assert.True(gl.bossRaceDistance > 20, "boss race of " + gl.bossRaceDistance + " nodes");
        host.RunSeconds(3f);
        // Three seconds after "go" the player must still be racing, so the finish did not trigger
        // early.
        Assert.False(player.isFinished);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_boss_takes_its_start_burst_at_go_when_its_settings_ask_for_it(bool getsBoost)
    {
        RaceHarness.ResetStatics();
        LevelsCSV.Reset();
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Runtime.Scenes);
        Global.CurrentLevelInfo = LevelsCSV.GetLevelInfo(6)!;
        Global.CurrentCarObject = CarTemplates.All[0];
        host.LoadScene(Global.CurrentLevelInfo.enviromentName);
        host.Step();
        var settings = BossSettings.instance!;
        // Changed after the scene has loaded, because the instance is read from it, and before
        // "go", when the burst is granted.
        settings.bossGetsMinigameBoost = getsBoost;
        settings.minigameBoostRewardTime = 2f;
        // Keep its periodic bursts out of the picture.
        settings.timeBetweenBoosts = 1000f;
        var gl = GameLogic.instance!;
        var player = Car.currentPlayer!;
        var boss = gl.currentCars![1];
        Assert.True(boss.isAI);
        host.RunUntil(() => player.FinishedIntro, 600);
        host.Hold(host.Frame, new Vector2(270, 480), 20);
        Assert.True(host.RunUntil(() => gl.isReady, 2000));
        host.Run(2);
        Assert.Equal(getsBoost, boss.boostPadActive);
        // Two frames of 1/60 s have passed since isReady was seen, about 0.033 s, so roughly 1.97
        // s of the 2 s reward should be left.
        if (getsBoost) Assert.InRange(boss.boostPadEndTime - LugnutRally.Engine.Timing.Time.time, 1.9f, 2f);
    }
}

[Collection("Serial")]
public class ReplayAfterCrashTests
{
    [Fact]
    public void A_crashed_race_declined_and_restarted_from_the_fail_panel_starts_the_level_again()
    {
        var h = new RaceHarness(setup: () => RaceSession.Installer += s => s.Screens = LugnutRally.Game.Authoring.EndOfRaceScreensBuilder.Build(s));
        h.RunToGo();
        var firstCar = h.Player;
        h.Logic.EndWithFuelWarning();
        var eor = LugnutRally.Game.RaceUI.EndOfRace.EndOfRaceScreens.instance!;
        Assert.True(h.Host.RunUntil(() => eor.revivePanel!.gameObject.activeSelf, 120));
        eor.revivePanel!.Decline();
        Assert.True(eor.reviveFailPanel!.gameObject.activeSelf);
        eor.reviveFailPanel.ClickedRestart();
        // The restart is recognised by object identity: without the comparison to firstCar the
        // crashed car would satisfy the wait at once. The limit is 1200 frames, 20 s at 60 frames
        // a second.
        Assert.True(h.Host.RunUntil(() => Car.currentPlayer != null && Car.currentPlayer != firstCar, 60 * 20));
        Assert.False(Car.currentPlayer!.isFinished);
    }
}

[Collection("Serial")]
public class FirstLevelDistanceTests
{
    [Theory]
    [InlineData(false, true)]  // no race tutorial: the first level counts from "go"
    [InlineData(true, false)]  // the tutorial switches it on when its prompt closes
    public void First_level_counts_distance_unless_its_tutorial_will(bool tutorialRuns, bool counts)
    {
        var h = new RaceHarness(setup: () =>
        {
            Global.CurrentLevelInfo.levelIndex = 0;
            RaceSession.Installer += s => ((RecordingRaceHud)s.Hud).tutorialRuns = tutorialRuns;
        });
        h.RunToGo();
        h.Host.RunSeconds(3f);
        // Three seconds of driving goes well past 10 units when distance is counted, so the
        // threshold separates a running counter from one still held back.
        Assert.Equal(counts, h.Player.currentDist > 10f);
    }
}
