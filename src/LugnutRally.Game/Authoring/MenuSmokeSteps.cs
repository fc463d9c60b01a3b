/*
 * Plays one scripted action on the title screen during a smoke run. AddIfAsked attaches the
 * behaviour only when both environment variables are set; Update then waits until the title has
 * been up for a moment, acts once and goes quiet.
 */
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Menus;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// Only for the smoke run (LUGNUT_SMOKE_SCREENSHOT set): LUGNUT_MENU_STEP "play" presses play on the
/// title, "quit" presses the back button there ("quit-yes" then answers yes), "focus" shows the focus ring, a moment after the title is up.
/// </summary>
public sealed class MenuSmokeSteps : Behaviour
{
    public const string StepVariable = "LUGNUT_MENU_STEP";
    public const float After = 1.2f;
    public string step = "";
    private float shownFor;
    private bool done;

    public static void AddIfAsked(GameObject host)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LUGNUT_SMOKE_SCREENSHOT"))) return;
        string? step = Environment.GetEnvironmentVariable(StepVariable);
        if (string.IsNullOrEmpty(step)) return;
        host.AddComponent<MenuSmokeSteps>().step = step;
    }

    protected override void Update()
    {
        if (done || MenuLogic.instance is not { } menu || menu.startScreen is not { activeSelf: true }) return;
        if (menu.otaLoadScreen is { IsOpen: true }) return;
        // Counts only frames with the title active and the load screen closed; an interruption
        // pauses the count without resetting it.
        shownFor += Time.unscaledDeltaTime;
        if (shownFor < After) return;
        // Set before the step runs, so it is tried once; an unknown step does nothing.
        done = true;
        switch (step)
        {
            case "play": menu.TapToPlay(); break;
            case "quit": BackButtonHandler.Back(); break;
            case "quit-yes":
                BackButtonHandler.Back();
                StartCoroutine(AnswerYes(menu));
                break;
            case "focus":
                if (FocusNavigator.instance is { } nav)
                {
                    nav.showing = true;
                    // "Play" must match the name BuildTitle gives the button.
                    nav.SetCurrent(menu.startScreen.transform.Find("Play")?.gameObject.GetComponent<Focusable>());
                }
                break;
        }
    }

    private static System.Collections.IEnumerator AnswerYes(MenuLogic menu)
    {
        // Real time, so the answer also comes when the time scale is zero.
        yield return new WaitForSecondsRealtime(0.6f);
        menu.quitConfirmation?.GetComponent<ConfirmDialog>()?.Yes();
    }
}
