/*
 * Runs one whole headless race on top of saved currency and checks that the winnings are added to
 * it. The saved values must be in the settings store before the host and the persistent services
 * are created, because the test is about start-up picking them up.
 */
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.Tests.Race.Progress;
using Xunit;

namespace LugnutRally.Game.Tests;

[Collection("Serial")]
public class StartUpTests
{
    [Fact]
    public void A_race_after_start_up_banks_onto_the_saved_progress_instead_of_over_it()
    {
        RaceHarness.ResetStatics();
        // The rivals and traffic drive on the game's dice: seeded, every run races the same.
        LugnutRally.Engine.Device.GameRandom.Seed(1);
        GameLogic.random = new Random(1);
        SettingsStore.Reset();
        SettingsKeys.currencyLugnuts.Set(500);
        SettingsKeys.currencyStars.Set(7);
        SettingsKeys.currencyMagnetBoosts.Set(2);
        try
        {
            var host = new HeadlessHost();
            GameScenes.RegisterAll(host.Runtime.Scenes);
            GameScenes.CreatePersistentServices();
            var level = ProgressRace.RaceLevel(MileStone.CollectLugnuts, 1, 2, 3);
            Global.CurrentLevelInfo = level;
            host.LoadScene(LugnutRally.Game.Authoring.GameScene.Name);
            host.Step();
            var player = Car.currentPlayer!;
            Assert.True(host.RunUntil(() => player.FinishedIntro, 600));
            // The press at the screen centre is held only once the intro has finished; the race
            // then has up to 2000 steps to report ready.
            host.Hold(host.Frame, RaceHarness.ScreenCentre, 20);
            Assert.True(host.RunUntil(() => GameLogic.instance!.isReady, 2000));
            player.AddLuggnuts(5, "collected");
            Assert.True(host.RunUntil(() => player.isFinished, 600));
            host.RunSeconds(4.1f);
            // The 5 lugnuts added during the race are banked too: 500 + 200 + 5 = 705. Overwriting
            // the saved 500 would leave 205.
            Assert.Equal(500 + 200 + 5, SettingsKeys.currencyLugnuts.Get());
            Assert.Equal(7 + 3, SettingsKeys.currencyStars.Get());
            Assert.Equal(2, SettingsKeys.currencyMagnetBoosts.Get());
        }
        finally
        {
            // Cleared even after a failed assertion, so later tests don't inherit this progress.
            SettingsStore.Reset();
            GameStatics.Reset();
        }
    }
}
