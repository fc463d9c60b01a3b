/*
 * Checks what a prompt's key cap says, first through the label rule alone, then in a running race
 * where the boost prompt is opened, its key rebound and the control switched to touch. The prompt
 * picture catches up when a frame runs, so each change is followed by a Host.Step before it is
 * read. The current control and the bindings are static state, so these tests belong to the serial
 * collection.
 */
using LugnutRally.Engine.Input;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI.Tutorial;
using Xunit;

namespace LugnutRally.Game.Tests.RaceUI.Tutorial;

/// <summary>The key cap on a prompt shows the key the player has bound, not a symbol of the gesture.</summary>
[Collection("Serial")]
public sealed class PromptKeyTests
{
    /// <summary>
    /// An empty label means the drawing needs no text: the left arrow on Left, or space on Tap. The
    /// same space key on Boost is spelled out, and an unbound key gives nothing.
    /// </summary>
    [Theory]
    [InlineData(PromptGesture.Boost, KeyCode.B, "B")]
    [InlineData(PromptGesture.Left, KeyCode.LeftArrow, "")]
    [InlineData(PromptGesture.Left, KeyCode.J, "J")]
    [InlineData(PromptGesture.Up, KeyCode.DownArrow, "↓")]
    [InlineData(PromptGesture.Tap, KeyCode.Space, "")]
    [InlineData(PromptGesture.Boost, KeyCode.Space, "SPACE")]
    [InlineData(PromptGesture.Tap, KeyCode.Alpha5, "5")]
    [InlineData(PromptGesture.Boost, KeyCode.None, "")]
    public void A_cap_writes_the_key_unless_its_drawing_already_is_that_key(PromptGesture g, KeyCode key, string expected) =>
        Assert.Equal(expected, PromptKey.Label(g, key));

    [Fact]
    public void The_boost_prompt_names_the_bound_key_and_follows_a_rebinding()
    {
        var h = new RaceHarness(setup: () => RaceSession.Installer += s => HudScreen.Install(s));
        h.RunToGo();
        ControlDevice.Current = ControlKind.Keys;
        var t = RaceTutorial.instance!;
        var card = t.ftueDirectionsBoostSmash!;
        var picture = card.GetComponent<PromptPicture>()!;
        t.FTUE_BoostSmash(true);
        h.Host.Step();
        Assert.Equal(TutorialArt.BlankCap, picture.image!.sprite);
        Assert.NotNull(TutorialArt.Layers(TutorialArt.BlankCap));
        Assert.True(picture.keyLabel!.gameObject.activeInHierarchy);
        Assert.Equal("B", picture.keyLabel.text);

        // The prompt stays open while the key changes, so the N below proves the label is read
        // again from the bindings.
        Assert.Equal(BindResult.Bound, InputBindings.Current.BindKey(VirtualButton.Boost, 0, KeyCode.N, out _));
        h.Host.Step();
        Assert.Equal("N", picture.keyLabel.text);

        // Back on touch the hand returns and the key's name goes.
        ControlDevice.Current = ControlKind.Touch;
        h.Host.Step();
        Assert.Equal(TutorialArt.SpriteName(ControlKind.Touch, PromptGesture.Boost), picture.image.sprite);
        Assert.False(picture.keyLabel.gameObject.activeSelf);
    }
}
