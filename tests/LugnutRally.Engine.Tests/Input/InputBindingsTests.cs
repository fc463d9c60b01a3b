using LugnutRally.Engine.Input;
using Xunit;

namespace LugnutRally.Engine.Tests.Input;

public sealed class InputBindingsTests
{
    [Theory]
    // gesture, slot, key, result, holder named
    [InlineData(VirtualButton.SwipeLeft, 1, KeyCode.J, BindResult.Bound, VirtualButton.SwipeLeft)]
    [InlineData(VirtualButton.SwipeLeft, 0, KeyCode.D, BindResult.Conflict, VirtualButton.SwipeRight)]  // a key bound twice
    [InlineData(VirtualButton.Boost, 0, KeyCode.Space, BindResult.Conflict, VirtualButton.Tap)]
    [InlineData(VirtualButton.Tap, 0, KeyCode.Escape, BindResult.Reserved, VirtualButton.Tap)]
    [InlineData(VirtualButton.Tap, 0, KeyCode.Return, BindResult.Reserved, VirtualButton.Tap)]
    [InlineData(VirtualButton.Tap, 0, KeyCode.F11, BindResult.Reserved, VirtualButton.Tap)]
    [InlineData(VirtualButton.Tap, 2, KeyCode.J, BindResult.NotRemappable, VirtualButton.Tap)]
    [InlineData(VirtualButton.Tap, -1, KeyCode.J, BindResult.NotRemappable, VirtualButton.Tap)]
    [InlineData(VirtualButton.Back, 0, KeyCode.J, BindResult.NotRemappable, VirtualButton.Back)]
    public void Binding_a_key(VirtualButton action, int slot, KeyCode key, BindResult expected, VirtualButton holder)
    {
        var b = InputBindings.Defaults();
        string before = b.ToText();

        Assert.Equal(expected, b.BindKey(action, slot, key, out VirtualButton named));

        Assert.Equal(holder, named);
        if (expected == BindResult.Bound) Assert.Equal(action, b.ActionOf(key));
        else Assert.Equal(before, b.ToText());
    }

    [Fact]
    public void A_key_moved_between_a_gestures_slots_is_not_doubled()
    {
        var b = InputBindings.Defaults();

        b.BindKey(VirtualButton.SwipeLeft, 1, KeyCode.LeftArrow, out _);

        Assert.Equal((KeyCode.None, KeyCode.LeftArrow), (b.KeyOf(VirtualButton.SwipeLeft, 0), b.KeyOf(VirtualButton.SwipeLeft, 1)));
    }

    [Theory]
    [InlineData(PadButton.North, BindResult.Bound)]
    [InlineData(PadButton.South, BindResult.Conflict)]
    [InlineData(PadButton.East, BindResult.Reserved)]
    public void Binding_a_pad_button(PadButton button, BindResult expected)
    {
        var b = InputBindings.Defaults();

        Assert.Equal(expected, b.BindPad(VirtualButton.Boost, button, out _));
        Assert.Equal(VirtualButton.Back, b.ActionOf(PadButton.East));
    }

    [Fact]
    public void Bindings_survive_a_save_and_load()
    {
        var b = InputBindings.Defaults();
        b.BindKey(VirtualButton.Boost, 1, KeyCode.LeftShift, out _);
        b.BindPad(VirtualButton.Boost, PadButton.RightShoulder, out _);

        var back = InputBindings.FromText(b.ToText());

        Assert.Equal(b.ToText(), back.ToText());
        Assert.Equal(VirtualButton.Boost, back.ActionOf(KeyCode.LeftShift));
    }

    [Theory]
    [InlineData("")]
    [InlineData("nonsense")]
    [InlineData("SwipeLeft=A,None,DpadLeft")]  // the other gestures missing
    [InlineData("SwipeLeft=D,None,DpadLeft;SwipeRight=D,None,DpadRight;SwipeUp=W,None,DpadUp;SwipeDown=S,None,DpadDown;Tap=Space,None,South;Boost=B,None,West")]
    [InlineData("SwipeLeft=Escape,None,DpadLeft;SwipeRight=D,None,DpadRight;SwipeUp=W,None,DpadUp;SwipeDown=S,None,DpadDown;Tap=Space,None,South;Boost=B,None,West")]
    [InlineData("SwipeLeft=999,None,DpadLeft;SwipeRight=D,None,DpadRight;SwipeUp=W,None,DpadUp;SwipeDown=S,None,DpadDown;Tap=Space,None,South;Boost=B,None,West")]
    public void A_damaged_saved_text_gives_the_defaults(string text)
    {
        Assert.Equal(InputBindings.Defaults().ToText(), InputBindings.FromText(text).ToText());
    }
}
