using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Raylib;
using LugnutRally.Engine.Raylib.Engine;
using LugnutRally.Engine.Raylib.TestScene;
using LugnutRally.Engine.Raylib.Ui;
using LugnutRally.Engine.Storage;
using LugnutRally.Game;
using LugnutRally.Game.Progress;

namespace LugnutRally;

public static class Program
{
    public static int Main()
    {
        // The cold-start reference opens a bare window before anything of the game is touched.
        var smoke = SmokeRun.FromEnvironment();
        if (smoke?.Scene == SmokeRun.BareWindowScene) return DesktopWindow.RunBare();
        return RunGame(smoke);
    }

    // Apart from Main, so the bare window's start loads none of the game's assemblies.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int RunGame(SmokeRun? smoke)
    {
        using var logFile = Log.UseConsoleAndFile(Path.Combine(AppPaths.PersistentData, "lugnutrally.log"));
        // Two copies saving one store would each overwrite the other's progress: the second only reads it.
        using var folderLock = DataFolderLock.Acquire(AppPaths.PersistentData);
        if (folderLock.State == DataFolderLockState.HeldByAnother) SettingsStore.UseReadOnlyFile();
        else SettingsStore.UseDefaultFile();
        // A save with nothing pending opens the file for writing: a folder that cannot be written shows at once.
        SettingsStore.Save();
        var notice = new NoticeBanner(SaveNotice.Text);

        // Only the CI smoke run opens the host's check scene (every language's text on screen).
        string? smokeScene = smoke?.Scene;
        bool check = smokeScene == HostTestScene.Name;
        // The smoke run may name the language to show (LUGNUT_SMOKE_LANGUAGE, e.g. "Japanese"): the text check
        // scene uses it, and every other scene starts as if the player had chosen it.
        if (smoke != null && Enum.TryParse(Environment.GetEnvironmentVariable("LUGNUT_SMOKE_LANGUAGE"), out Game.Localisation.Languages language))
        {
            Game.Authoring.WordsCheckScene.language = language;
            Game.Progress.SettingsKeys.currentLanguage.Set((int)language);
        }
        // The race screen's smoke shots (LUGNUT_SMOKE_HUD=race|flight|nearmiss|pause|resume|overtake|eor|boss|shift): straight into the state's race.
        if (smokeScene == null && Environment.GetEnvironmentVariable("LUGNUT_SMOKE_HUD") is { Length: > 0 } hudState)
        {
            Game.RaceUI.HudSmoke.state = hudState;
            Game.Progress.SettingsKeys.debugLevelIndex.Set(Game.RaceUI.HudSmoke.LevelFor(hudState));
        }
        // The after-race screens' walk for the smoke run (LUGNUT_SMOKE_EOR: eor, rewards, box:N, revive, fail).
        if (smokeScene != null || SmokeRun.FromEnvironment() != null) Game.Authoring.EndOfRaceSmoke.step = Environment.GetEnvironmentVariable("LUGNUT_SMOKE_EOR");
        return DesktopHost.Run(check ? HostTestScene.Name : GameScenes.FirstSceneFor(smokeScene), runtime =>
        {
            GameScenes.RegisterAll(runtime.Scenes);
            HostTestScene.Register(runtime);
            GameScenes.CreatePersistentServices();
            // The smoke run may open a level of the table and drive it (LUGNUT_SMOKE_LEVEL, LUGNUT_SMOKE_DRIVE).
            // With the race loop opened directly ("Game") the level hand-over still runs.
            if (smokeScene is null or "Game" && SmokeRun.FromEnvironment() != null)
            {
                Game.Authoring.SmokeDriver.Install(Environment.GetEnvironmentVariable);
                Game.Authoring.TutorialSmoke.Install(Environment.GetEnvironmentVariable);
                Game.Authoring.SmokeEventShots.Install(Environment.GetEnvironmentVariable);
            }
        }, host =>
        {
            if (check) HostTestScene.Configure(host);
            host.AddOverlay(notice.Draw);
            if (smoke != null)
            {
                Game.Authoring.SmokeShots.saver = Engine.Raylib.Window.Screenshot.Save;
                host.AddOverlay(_ => Game.Authoring.SmokeShots.TakePending());
            }
        });
    }
}
