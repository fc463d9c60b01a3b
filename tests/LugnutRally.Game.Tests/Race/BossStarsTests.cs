using LugnutRally.Engine.Device;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Storage;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.DesignData;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Race;
using Xunit;

namespace LugnutRally.Game.Tests.Race;

/// <summary>The shipped boss levels against two players: one who never taps, one who shifts well on the gauge.</summary>
[Collection("Serial")]
public class BossStarsTests
{
    /// <summary>A perfect shift every this many seconds: a good player's pace on the gauge at its starting rate.</summary>
    private const float ShiftEvery = 1.2f;

    /// <summary>The first one after "go": the gauge shows after its one-second delay, then the needle rises.</summary>
    private const float FirstShift = 1.7f;

    private static int Play(int levelIndex, bool shifts)
    {
        GameStatics.Reset();
        SettingsStore.Reset();
        LevelsCSV.Reset();
        GameRandom.Seed(1);
        GameLogic.random = new Random(1);
        try
        {
            var host = new HeadlessHost();
            GameScenes.RegisterAll(host.Runtime.Scenes);
            var level = LevelsCSV.GetLevelInfo(levelIndex)!;
            Assert.Equal(GameMode.BossRace, level.gameMode);
            Global.CurrentLevelInfo = level;
            // The first car, with no upgrades: what a player reaching the boss may still drive.
            Global.CurrentCarObject = LugnutRally.Game.Authoring.CarTemplates.All[0];
            host.LoadScene(level.enviromentName);
            host.Step();
            var player = Car.currentPlayer!;
            Assert.True(host.RunUntil(() => player.FinishedIntro, 600));
            host.Hold(host.Frame, RaceHarness.ScreenCentre, 20);
            Assert.True(host.RunUntil(() => GameLogic.instance!.isReady, 2000));
            float go = Time.time, last = -10f;
            for (int f = 0; f < 60 * 90 && !player.isFinished; f++)
            {
                if (shifts && Time.time - go >= FirstShift && Time.time - last >= ShiftEvery)
                {
                    last = Time.time;
                    player.AddBoostPadTime(player.Session.Tuning.bossModeTapReward);
                    player.IncrementPerfectShifts();
                }
                host.Step();
            }
            Assert.True(player.isFinished);
            return player.starsEarned;
        }
        finally
        {
            GameRandom.Reset();
            SettingsStore.Reset();
            GameStatics.Reset();
        }
    }

    [Theory]
    [InlineData(6)]
    [InlineData(11)]
    [InlineData(22)]
    [InlineData(33)]
    public void No_input_earns_at_most_one_star_and_good_shifting_earns_three(int levelIndex)
    {
        Assert.InRange(Play(levelIndex, shifts: false), 0, 1);
        Assert.Equal(3, Play(levelIndex, shifts: true));
    }
}
