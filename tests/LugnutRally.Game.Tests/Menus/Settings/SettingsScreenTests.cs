/*
 * Drives the settings popup inside a running menu scene: rebinding pad buttons, leaving with the
 * back key, resetting the controls and choosing a language. The constructor opens the screen and
 * finds its RemapListener; most pad tests then go through AnswerWithPad, which starts a wait and
 * presses a button. Results are read from InputBindings.Current, from SettingsKeys and from the
 * widgets themselves. Both the bindings and the settings are static, so the class belongs to the
 * serial collection.
 */
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus.Options;
using LugnutRally.Game.Menus.Panels;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Ui;
using Xunit;

namespace LugnutRally.Game.Tests.Menus.Options;

/// <summary>The settings popup in the menu scene, driven the way the player drives it.</summary>
[Collection("Serial")]
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the menu is already open when the
    /// constructor asks PanelManager for the settings screen.
    /// </summary>
    private readonly MenuHarness menu = new MenuHarness().OpenMenu();
    private readonly RemapListener listener;

    public SettingsScreenTests()
    {
        BackButtonHandler.Create();
        PanelManager.Instance!.EnableScreen(PanelID.Settings);
        menu.Host.Run(30);
        // Looked up last, once the settings screen has been enabled and has had time to run.
        listener = EngineObject.FindObjectOfType<RemapListener>()!;
    }

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Inactive objects are included so that widgets on a hidden page can be found. Single throws
    /// when no object or more than one has the name, so a renamed widget fails here rather than
    /// later.
    /// </summary>
    private static T Named<T>(string name) where T : Component =>
        EngineObject.FindObjectsOfType<T>(includeInactive: true).Single(c => c.gameObject.name == name);

    private bool SettingsShown => PanelManager.Instance!.IsScreenEnabled(PanelID.Settings);

    /// <summary>Starts listening on a slot, then presses a pad button as the host reports it (the raw button and its gesture).</summary>
    private void AnswerWithPad(VirtualButton action, int padSlot, PadButton button)
    {
        listener.Listen(action, RemapListener.PadSlot(padSlot));
        // The wait has to be running before the button arrives, otherwise the press would be
        // ordinary input.
        menu.Host.Run(3);
        menu.Host.Now(s =>
        {
            s.PressPad(button);
            // One physical press reaches the game twice, as the raw button and as the gesture
            // bound to it. A button without a binding, such as LeftShoulder by default, sends only
            // the raw press.
            if (InputBindings.Current.ActionOf(button) is VirtualButton gesture) s.Press(gesture);
            // The pad's back button is also the phone's back key.
            if (button == PadButton.East) { s.SetKey(KeyCode.Escape, true); s.SetKey(KeyCode.Escape, false); }
        });
        menu.Host.Run(30);
    }

    [Fact]
    public void A_pad_button_chosen_on_the_controls_page_makes_the_gesture_and_survives_a_restart()
    {
        AnswerWithPad(VirtualButton.SwipeLeft, 1, PadButton.LeftShoulder);

        Assert.False(listener.Listening);
        Assert.Equal((VirtualButton?)VirtualButton.SwipeLeft, InputBindings.Current.ActionOf(PadButton.LeftShoulder));
        // The new button took the action's second pad slot, so the stick direction that was there
        // no longer makes any gesture.
        Assert.Null(InputBindings.Current.ActionOf(PadButton.StickLeft));

        // Throws away the bindings in memory, so that ApplyAtStart can only get LeftShoulder back
        // from what was saved.
        InputBindings.Current = InputBindings.Defaults();
        PlayerOptions.ApplyAtStart();
        Assert.Equal((VirtualButton?)VirtualButton.SwipeLeft, InputBindings.Current.ActionOf(PadButton.LeftShoulder));
    }

    [Theory]
    [InlineData(PadButton.South)]  // the tap's button: bound twice
    [InlineData(PadButton.East)]   // the back button
    public void A_pad_button_in_use_or_kept_for_going_back_is_refused_and_the_screen_stays(PadButton button)
    {
        // Kept for comparison: a refused button must leave the saved text exactly as it was,
        // besides ending the wait and showing a toast.
        string saved = SettingsKeys.inputBindings.Get();

        AnswerWithPad(VirtualButton.Boost, 0, button);

        Assert.False(listener.Listening);
        Assert.True(SettingsShown);
        // Boost keeps the button it had; the refusal must not empty the slot it was meant to fill.
        Assert.Equal((VirtualButton?)VirtualButton.Boost, InputBindings.Current.ActionOf(PadButton.West));
        Assert.Equal(saved, SettingsKeys.inputBindings.Get());
        Assert.True(EngineObject.FindObjectOfType<Toast>()!.isShowing);
    }

    [Fact]
    public void The_back_key_still_closes_the_screen_when_nothing_is_waiting()
    {
        menu.Host.Now(s => { s.SetKey(KeyCode.Escape, true); s.SetKey(KeyCode.Escape, false); });
        menu.Host.Run(60);

        Assert.False(SettingsShown);
    }

    [Fact]
    public void The_pad_button_that_answers_is_not_also_a_click_on_the_focused_slot()
    {
        // Tabs are counted from zero, so this opens the third one before the slot on it is given
        // focus.
        EngineObject.FindObjectOfType<UIToggleManager>()!.RegisterActiveButton(2);
        menu.Host.Run(3);
        var slot = Named<Focusable>("Bind4_2");
        var nav = FocusNavigator.instance!;
        nav.showing = true;
        // With the focus on this slot, a confirm from the pad would click it and start listening
        // again, which is the case under test.
        nav.SetCurrent(slot);

        // The tap's own button, given back to it: bound, and the confirm it also makes must not start a new wait.
        AnswerWithPad(VirtualButton.Tap, 0, PadButton.South);

        Assert.False(listener.Listening);
        Assert.Equal((VirtualButton?)VirtualButton.Tap, InputBindings.Current.ActionOf(PadButton.South));
    }

    [Fact]
    public void Reset_controls_puts_the_pad_buttons_back()
    {
        // Moves a button first and checks that it moved, so the reset cannot pass merely because
        // the defaults were never left.
        AnswerWithPad(VirtualButton.Boost, 0, PadButton.RightTrigger);
        Assert.Equal((VirtualButton?)VirtualButton.Boost, InputBindings.Current.ActionOf(PadButton.RightTrigger));

        Named<Button>("ResetControls").onClick.Invoke();

        Assert.Equal(InputBindings.Defaults().ToText(), InputBindings.Current.ToText());
        Assert.Equal("", SettingsKeys.inputBindings.Get());
    }

    [Fact]
    public void A_garbage_saved_pad_binding_starts_on_the_defaults()
    {
        // Only "Banana" is not a button name, but one bad name rejects the whole text. Boost is on
        // North here and on West by default, so keeping the readable parts would fail the
        // comparison.
        SettingsKeys.inputBindings.Set("SwipeLeft=LeftArrow,A,Banana,StickLeft;SwipeRight=RightArrow,D,DpadRight,StickRight;SwipeUp=UpArrow,W,DpadUp,StickUp;SwipeDown=DownArrow,S,DpadDown,StickDown;Tap=Space,None,South,None;Boost=B,None,North,None");

        PlayerOptions.ApplyAtStart();

        Assert.Equal(InputBindings.Defaults().ToText(), InputBindings.Current.ToText());
    }

    [Fact]
    public void Choosing_a_language_from_the_list_relabels_the_scene_rings_it_and_saves_it()
    {
        // Language buttons are named after the number of their enum value.
        var japanese = Named<KitButton>("Language" + (int)Languages.Japanese);
        Assert.Equal("日本語", japanese.label!.text);
        Assert.Equal("Fonts/arial@Japanese", japanese.label.font);
        var heading = Named<Text>("LanguageLabel");
        string before = heading.text;

        japanese.button!.onClick.Invoke();
        menu.Host.Step();

        // Guards the next check: the heading must really have changed, not have held the expected
        // text from the start.
        Assert.NotEqual(before, heading.text);
        Assert.Equal(LocManager.Instance!.Get(TextRows.SetLanguage).ToUpperInvariant(), heading.text);
        Assert.Equal((int)Languages.Japanese, SettingsKeys.currentLanguage.Get());
        var rings = LanguageButtonHighlights.instance!.selectedHighlights;
        // The rings are indexed by language number, and listing the active ones proves that
        // Japanese is ringed and no other language is.
        Assert.Equal([(int)Languages.Japanese], Enumerable.Range(0, rings.Count).Where(i => rings[i]!.activeSelf));
        // A language button keeps its name in its own language when the rest of the scene is
        // relabelled.
        Assert.Equal("Deutsch", Named<KitButton>("Language" + (int)Languages.Germany).label!.text);
    }
}
