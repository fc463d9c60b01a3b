using System.Collections;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Menus.Options;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Race;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The settings steps of the smoke walk (<see cref="MapSmokeSteps"/>): settings:N opens the settings
/// on tab N; remapkey picks steer-left's second key slot and presses J; remappad picks boost's second
/// pad slot and presses the right trigger; language:N picks the list's language N; coloursafe switches the colour-safe cues on; closesettings; sendkey:N presses J N seconds after the race's "go".
/// Presses go through the host's devices, so they meet the bindings as a player's would.
/// </summary>
public static class SettingsSmokeSteps
{
    public const KeyCode NewKey = KeyCode.J;

    public static IEnumerator Do(string step, int n)
    {
        var pm = PanelManager.Instance;
        switch (step)
        {
            case "settings":
                pm?.EnableScreen(PanelID.Settings);
                yield return null;
                yield return null;
                foreach (var tabs in EngineObject.FindObjectsOfType<UIToggleManager>())
                    if (tabs.isActiveAndEnabled) tabs.RegisterActiveButton(n);
                break;
            case "remapkey":
                foreach (var s in Answer("Bind0_1", () => SimulatedPresses.Key(NewKey))) yield return s;
                break;
            case "remappad":
                foreach (var s in Answer("Bind5_3", () => SimulatedPresses.Pad(PadButton.RightTrigger))) yield return s;
                break;
            case "language":
                foreach (var s in Answer("Language" + n, null)) yield return s;
                break;
            case "coloursafe": PlayerOptions.SetColourSafe(true); break;
            case "closesettings": pm?.DisableScreen(PanelID.Settings); break;
            case "sendkey":
                while (GameLogic.instance is not { isReady: true }) yield return null;
                yield return new WaitForSecondsRealtime(n);
                Log.Info($"Settings smoke: {NewKey} pressed at {Time.realtimeSinceStartup:0.00} s");
                SimulatedPresses.Key(NewKey);
                // The log says whether the key steered, for a shot that cannot show it on its own.
                for (int i = 0; i < 30; i++)
                {
                    yield return null;
                    if (Car.currentPlayer is { laneState: GameState.LaneState.ChangingLeft })
                    {
                        Log.Info($"Settings smoke: the player's car steers left at {Time.realtimeSinceStartup:0.00} s");
                        break;
                    }
                }
                break;
        }
    }

    /// <summary>Moves the focus ring to a slot, clicks it as the keyboard would, then answers the wait.</summary>
    private static IEnumerable<object?> Answer(string slot, Action? press)
    {
        var button = EngineObject.FindObjectsOfType<KitButton>().FirstOrDefault(b => b.gameObject.name == slot);
        if (button == null) yield break;
        if (FocusNavigator.instance is { } nav)
        {
            nav.showing = true;
            nav.SetCurrent(button.GetComponent<Focusable>());
        }
        yield return new WaitForSecondsRealtime(0.5f);
        button.Confirm();
        if (press == null) yield break;
        yield return new WaitForSecondsRealtime(0.6f);
        press();
        Log.Info($"Settings smoke: {slot} answered at {Time.realtimeSinceStartup:0.00} s");
    }
}
