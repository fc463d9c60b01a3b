/*
 * Handles pausing, the count back into the race, and the two ways of leaving it. PauseGame opens
 * the menu or, if the race is already paused, starts the resume countdown; Update then calls
 * StepResume each frame until the count ends, and the game logic stays paused until that last
 * step. SafePause is the guarded entry for the key and application events, and it can open a pause
 * but not end one.
 */
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Scenes;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Race;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.RaceUI;

public sealed partial class HUDController
{
    /// <summary>Pauses unless a prompt or slow motion holds the race, or it is paused already.</summary>
    public void SafePause()
    {
        // The pattern also fails when there is no game logic, so PauseGame is not reached without
        // it.
        if (Time.timeScale > 0.99f && GameLogic.instance is { isPaused: false }) PauseGame();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) SafePause();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) SafePause();
    }

    /// <summary>The pause button: opens the pause menu, or, paused, starts the count back into the race.</summary>
    public void PauseGame()
    {
        var logic = GameLogic.instance;
        // Presses during the countdown are dropped, so the count can neither restart nor turn back
        // into a pause.
        if (logic == null || resume.Running) return;
        var back = BackTargets.Current;
        // These panels already hold the race, and the pause menu must not open on top of them.
        if (Shown(back.revivePanel) || Shown(back.eorSuccess) || Shown(back.rewardPanel) || Shown(back.reviveFailPanel) || Shown(bossMinigameFTUE)) return;
        // Before the race is ready there is nothing to pause; a race already paused passes, so
        // that it can resume.
        if (!logic.isPaused && !logic.isReady) return;
        if (logic.isPaused)
        {
            resume.Start();
            pausePanel?.SetActive(false);
            pauseCountdown?.gameObject.SetActive(true);
            if (pauseCountdown != null) pauseCountdown.text = NumberText.Get(3);
            if (pauseButton != null) Kit.SetInteractable(pauseButton, false);
            // Audio comes back at the start of the count, while the race itself is still held,
            // because StepResume plays sounds during it.
            Session.Audio.Pause(false);
            return;
        }
        pauseHud?.SetActive(true);
        pausePanel?.SetActive(true);
        pauseCountdown?.gameObject.SetActive(false);
        logic.Pause();
        Session.Audio.Pause(true);
    }

    private static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    private void StepResume()
    {
        // Unscaled time lets the count run whatever the time scale is.
        string? sound = resume.Step(Time.unscaledDeltaTime);
        if (pauseCountdown != null)
        {
            float f = resume.Fade;
            var c = pauseCountdown.color;
            pauseCountdown.color = new System.Numerics.Vector4(c.X, c.Y, c.Z, f);
            // Size follows the fade: a fade of 1 draws the digit at double size, and 0 at normal
            // size.
            pauseCountdown.transform.localScale = new System.Numerics.Vector3(f + 1f, f + 1f, 1f);
            if (resume.Running) pauseCountdown.text = NumberText.Get(resume.Digit);
        }
        if (sound != null) Session.Audio.PlaySfx(sound);
        if (resume.Running) return;
        // Back in the race.
        if (pauseCountdown != null)
        {
            // The count leaves its last fade in the colour and scale, so both are restored for the
            // next use.
            var c = pauseCountdown.color;
            pauseCountdown.color = new System.Numerics.Vector4(c.X, c.Y, c.Z, 1f);
            pauseCountdown.transform.localScale = System.Numerics.Vector3.One;
        }
        if (pauseButton != null) Kit.SetInteractable(pauseButton, true);
        Car.currentPlayer?.input?.ResetGestures();
        // Ends the pause through the same call that began it, once the count is over.
        GameLogic.instance?.Pause();
        hudCanvas?.SetActive(true);
        pauseCountdown?.gameObject.SetActive(false);
        pauseHud?.SetActive(false);
    }

    /// <summary>The pause menu's restart: the same race from its start.</summary>
    public void RestartRace()
    {
        // The time scale is global and survives a scene load, so a paused or slowed value would
        // carry into the new race.
        Time.timeScale = 1f;
        GameLogic.raceStartingFromRetryButton = true;
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    /// <summary>The pause menu's way out: the garage of the menu scene (the race again until the menu scene exists).</summary>
    public void ReturnToGarage()
    {
        Time.timeScale = 1f;
        Global.menuDestination = MenuDestination.Garage;
        string menu = ContentDelivery.AssetBundleLoader.MenuSceneName;
        SceneManager.LoadScene(LugnutRally.Engine.Hosting.Runtime.Current.Scenes.IsRegistered(menu) ? menu : SceneManager.GetActiveScene().name);
    }
}
