/*
 * Drives the UI kit through a headless host with scripted pad, key, mouse and touch input, then
 * checks focus, clicks, sounds, labels and toast placement. Each test builds a Sheet, whose
 * constructor resets the focus statics, loads a scene with a two by three grid of buttons and
 * steps one frame. Input is scheduled for a coming frame, so the host has to run past that frame
 * before anything is asserted. Tests that need a dialog, a toast or a language add it through the
 * constructor's callback.
 */
using System.Numerics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Ui;
using Xunit;

namespace LugnutRally.Game.Tests.Ui;

/// <summary>
/// FocusNavigator and LocManager hold static state that these tests reset, so they share a
/// collection whose tests do not run side by side.
/// </summary>
[Collection("Serial")]
public class KitTests
{
    /// <summary>
    /// One loaded scene of six buttons named by row and column: B00 is top left, B12 bottom right.
    /// Clicks records the names in the order the buttons fired.
    /// </summary>
    private sealed class Sheet
    {
        public readonly HeadlessHost Host = new();
        public readonly KitButton[,] Grid = new KitButton[2, 3];
        public readonly List<string> Clicks = new();
        public Canvas Canvas = null!;

        public Sheet(Action<Transform>? extra = null)
        {
            // Must come before the scene loads, or focus left by an earlier test could carry over
            // into this one.
            FocusNavigator.ResetStatics();
            Host.RegisterScene("Sheet", _ =>
            {
                Canvas = Kit.Canvas("Canvas");
                for (int r = 0; r < 2; r++)
                    for (int c = 0; c < 3; c++)
                    {
                        string name = $"B{r}{c}";
                        // Columns stand at x = -170, 0 and 170, rows at y = 100 and -100. The name
                        // is declared inside the loop, so each click handler captures its own
                        // button's name and not the last one.
                        Grid[r, c] = Kit.Button(Canvas.transform, name, 5, Place.Centre(-170f + c * 170f, 100f - r * 200f), () => Clicks.Add(name), size: new Vector2(150f, 80f));
                    }
                // Runs after the grid is built, so whatever the callback adds comes later under
                // the same canvas.
                extra?.Invoke(Canvas.transform);
            });
            Host.LoadScene("Sheet");
            Host.Step();
        }

        public FocusNavigator Nav => FocusNavigator.instance!;

        public void Pad(VirtualButton b)
        {
            // Scheduled for the next frame; the two frames run here cover the press and one frame
            // after it.
            Host.Button(Host.Frame + 1, b);
            Host.Run(2);
        }

        public void Key(KeyCode k)
        {
            Host.Key(Host.Frame + 1, k);
            Host.Run(3);
        }
    }

    /// <summary>
    /// Starting from B00, three presses right end on B02, so focus does not wrap at the edge. Down,
    /// right, up goes B10, B11, B01. Left and up from the corner leave it on B00.
    /// </summary>
    [Theory]
    [InlineData(new[] { VirtualButton.SwipeRight }, "B01")]
    [InlineData(new[] { VirtualButton.SwipeRight, VirtualButton.SwipeRight, VirtualButton.SwipeRight }, "B02")]
    [InlineData(new[] { VirtualButton.SwipeDown }, "B10")]
    [InlineData(new[] { VirtualButton.SwipeDown, VirtualButton.SwipeRight, VirtualButton.SwipeUp }, "B01")]
    [InlineData(new[] { VirtualButton.SwipeLeft, VirtualButton.SwipeUp }, "B00")]
    public void Arrows_and_the_pad_move_focus_to_the_neighbour_in_that_direction(VirtualButton[] moves, string expected)
    {
        var s = new Sheet();
        s.Pad(VirtualButton.SwipeDown); // the first press only brings the highlight up, on the top-left button
        Assert.True(s.Nav.showing);
        Assert.Equal("B00", s.Nav.current!.name);
        foreach (var m in moves) s.Pad(m);
        Assert.Equal(expected, s.Nav.current!.name);
        Assert.True(s.Nav.highlight!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.None)]
    public void Confirm_clicks_the_focused_button_with_its_sound(KeyCode key)
    {
        var s = new Sheet();
        s.Pad(VirtualButton.SwipeRight);
        // The first press right only showed the highlight on B00; this second one moves it to B01.
        s.Pad(VirtualButton.SwipeRight);
        // KeyCode.None marks the row that confirms with the pad's Tap button instead of a keyboard
        // key.
        if (key == KeyCode.None) s.Pad(VirtualButton.Tap); else s.Key(key);
        Assert.Equal(["B01"], s.Clicks);
        Assert.Equal(1, s.Host.Audio.PostCount(KitButton.ClickSound));
    }

    [Fact]
    public void Moving_the_mouse_hides_the_highlight_and_a_key_brings_it_back_where_it_was()
    {
        var s = new Sheet();
        s.Pad(VirtualButton.SwipeRight);
        s.Pad(VirtualButton.SwipeRight);
        s.Host.At(s.Host.Frame + 1, i => i.SetMouse(new Vector2(10, 10), false));
        s.Host.Run(2);
        Assert.False(s.Nav.showing);
        Assert.False(s.Nav.highlight!.gameObject.activeSelf);
        // This press must only bring the highlight back. Had it also moved focus, the current
        // button would be B11 and not B01.
        s.Pad(VirtualButton.SwipeDown);
        Assert.True(s.Nav.showing);
        Assert.Equal("B01", s.Nav.current!.name);
    }

    [Fact]
    public void Focus_skips_disabled_buttons_and_stays_inside_an_open_dialog()
    {
        ConfirmDialog? dialog = null;
        var s = new Sheet(root => dialog = Kit.Confirm(root, "Confirm", 1, 2, 3, 4));
        // With B01 disabled, the second press right has to pass over it and go from B00 to B02.
        Kit.SetInteractable(s.Grid[0, 1], false);
        s.Pad(VirtualButton.SwipeRight);
        s.Pad(VirtualButton.SwipeRight);
        Assert.Equal("B02", s.Nav.current!.name);

        dialog!.Open(null);
        s.Host.RunSeconds(0.5f);
        // Focus was on B02, outside the dialog, so the first press lands on Yes whatever its
        // direction. The next goes left to No, and the last stays there because focus may not
        // leave the dialog for the grid.
        s.Pad(VirtualButton.SwipeLeft);
        Assert.Equal("Yes", s.Nav.current!.name); // the dialog's preferred button first
        s.Pad(VirtualButton.SwipeLeft);
        Assert.Equal("No", s.Nav.current!.name);
        s.Pad(VirtualButton.SwipeLeft);
        Assert.Equal("No", s.Nav.current!.name);
    }

    [Fact]
    public void A_tap_on_a_button_sinks_it_then_pops_and_clicks_once()
    {
        var s = new Sheet();
        var b = s.Grid[0, 0];
        var at = b.GetComponent<UIRect>()!.screenRect.center;
        // The touch begins one frame ahead and is held for 10. After 8 frames it is still down, so
        // the button is sunk and has not clicked; 6 more frames carry the test past the release,
        // which is what clicks.
        s.Host.Hold(s.Host.Frame + 1, at, 10);
        s.Host.Run(8);
        Assert.True(b.transform.localScale.X < 0.97f);
        Assert.Empty(s.Clicks);
        s.Host.Run(6);
        Assert.Equal(["B00"], s.Clicks);
        Assert.True(s.Host.Audio.WasPosted(KitButton.ClickSound));
        // Leaves time for the pop to settle back to within 0.01 of full size.
        s.Host.RunSeconds(1f);
        Assert.Equal(1f, b.transform.localScale.X, 0.01f);
    }

    [Fact]
    public void A_disabled_button_takes_no_tap_and_looks_grey()
    {
        var s = new Sheet();
        var b = s.Grid[1, 2];
        Kit.SetInteractable(b, false);
        s.Host.Tap(s.Host.Frame + 1, b.GetComponent<UIRect>()!.screenRect.center);
        s.Host.Run(6);
        Assert.Empty(s.Clicks);
        Assert.Equal(Theme.Color(ColorRole.Disabled), b.face!.color);
    }

    [Fact]
    public void Button_labels_show_their_row_of_the_text_table()
    {
        LocManager.ResetForTests();
        // The language is set after the grid's buttons have been made, so their labels must show
        // French even though they were built before the manager.
        var s = new Sheet(_ => LocManager.CreateInScene().SetLanguage(Languages.French));
        s.Host.Step();
        var label = s.Grid[0, 0].label!;
        // 5 is the row that Sheet passes to Kit.Button for each of its buttons.
        Assert.Equal(5, label.GetComponent<UILocTextLabel>()!.CSVLineNo);
        Assert.Equal("NON", label.text);
        // Drops the French manager so later tests do not inherit its language.
        LocManager.ResetForTests();
    }

    [Theory]
    // A tall screen card whose title sits where the toast would.
    [InlineData(-40f, 780f, true)]
    // A card lower down: the toast keeps its own place.
    [InlineData(-150f, 500f, false)]
    public void A_toast_rests_clear_of_its_screens_title(float cardY, float cardHeight, bool moves)
    {
        Toast toast = null!;
        Image card = null!;
        var s = new Sheet(root =>
        {
            card = Kit.Card(root, "Card", 5, Place.Centre(0f, cardY), new Vector2(510f, cardHeight));
            toast = Kit.Toast(root);
        });
        toast.Show(5);
        // Read once, before any frame runs, and compared with each later position of the toast;
        // the check relies on the card standing still.
        var band = card.transform.Find(Kit.TitleBandName)!.gameObject.GetComponent<UIRect>()!.screenRect;
        var seen = new List<Rect>();
        // Samples 40 successive frames, so an overlap while the toast is still moving fails as
        // surely as one at rest.
        for (int i = 0; i < 40; i++)
        {
            s.Host.Step();
            seen.Add(toast.GetComponent<UIRect>()!.screenRect);
        }
        Assert.True(toast.isShowing);
        Assert.All(seen, r => Assert.False(r.Overlaps(band), $"the toast {r} covers the title {band}"));
        // Settled: only its rest offset is left, down from its own place when a title was in the way.
        Assert.Equal(moves, toast.transform.localPosition.Y < -1f);
    }
}
