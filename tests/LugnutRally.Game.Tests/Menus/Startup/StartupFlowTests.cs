/*
 * Follows the game from its first scene to the start of a race: the choice of opening scene, the
 * splash giving way to the title, and the cover that hides the loading of a level. The timed tests
 * step the host to just before and just after a moment taken from the game's own constants, so
 * they keep up when those values change.
 */
using LugnutRally.Engine.Storage;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.Menus;
using LugnutRally.Game.Menus.Startup;
using Xunit;

namespace LugnutRally.Game.Tests.Menus.Startup;

[Collection("Serial")]
public sealed class StartupFlowTests
{
    [Theory]
    [InlineData(-1, StartupScreens.SplashName)]
    [InlineData(3, WorldScenes.DebugStartScene)]   // the designer's level command skips the menus
    public void The_game_opens_on_the_splash_unless_a_designer_picked_a_level(int debugLevel, string first)
    {
        // The callback stores the debug level as part of building the harness; -1 stands for no
        // level picked and leaves the setting alone.
        using var h = new MenuHarness(() => { if (debugLevel >= 0) LugnutRally.Game.Progress.SettingsKeys.debugLevelIndex.Set(debugLevel); });
        Assert.Equal(first, GameScenes.FirstScene);
    }

    [Fact]
    public void The_splash_hands_over_to_the_title_and_fades_out_over_it()
    {
        using var h = new MenuHarness();
        h.Host.LoadScene(StartupScreens.SplashName);
        // Stops 0.2 seconds before the change of scene; the 0.4 seconds further down end 0.2 after
        // it.
        h.Host.RunSeconds(SplashScreenLoader.MenuAt - 0.2f);
        Assert.Equal(StartupScreens.SplashName, h.ActiveScene);

        h.Host.RunSeconds(0.4f);
        Assert.Equal(MenuLogic.SceneName, h.ActiveScene);
        Assert.True(h.Menu.startScreen!.activeSelf);
        // The loader has to outlive its own scene, because it is still fading out over the title.
        // A second later it must be gone.
        Assert.NotNull(Engine.Objects.EngineObject.FindObjectOfType<SplashScreenLoader>());

        h.Host.RunSeconds(1f);
        Assert.Null(Engine.Objects.EngineObject.FindObjectOfType<SplashScreenLoader>());
    }

    [Fact]
    public void The_level_start_cover_fades_in_and_goes_once_the_race_has_loaded()
    {
        using var h = new MenuHarness();
        // An empty scene under the level's environment name lets the start run to its end without
        // building a race.
        h.Host.RegisterScene("RaceStub", _ => { });
        h.OpenMenu();
        Game.GameState.Global.CurrentLevelInfo = new Game.GameState.LevelInfo { levelIndex = 0, enviromentName = "RaceStub", fuelCost = 1 };
        h.Menu.FinishStartLevel();
        var cover = h.Menu.loadingCover!.GetComponentInChildren<Engine.UI.CanvasGroup>()!;
        // By the end of the start delay the cover must be fully opaque, so that the change of
        // scene happens unseen.
        h.Host.RunSeconds(MenuLogic.StartDelay(Game.GameState.Global.CurrentLevelInfo));
        Assert.Equal(1f, cover.alpha);

        h.Host.RunSeconds(InterimScene.Wait + 0.1f);
        Assert.Equal("RaceStub", h.ActiveScene);
        h.Host.RunSeconds(1f);
        // Asks whether the cover still exists, since one that was merely transparent would not
        // count as gone.
        Assert.False(Engine.Objects.EngineObject.IsAlive(cover));
    }
}
