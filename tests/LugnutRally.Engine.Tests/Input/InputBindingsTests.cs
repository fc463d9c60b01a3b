/*
 * Checks the table that ties gestures to keys and pad buttons, and the text form in which it is
 * saved. Each test builds its own table from Defaults or FromText, so nothing carries over between
 * tests. A refused bind has to leave the table as it was, which is verified by comparing ToText
 * before and after. Loading is all or nothing: damaged text gives the defaults, while text with a
 * single pad button per gesture is still accepted and filled up.
 */
using LugnutRally.Engine.Input;
using Xunit;

namespace LugnutRally.Engine.Tests.Input;

public sealed class InputBindingsTests
{
    /// <summary>
    /// A gesture has key slots 0 and 1, so slots 2 and -1 are refused, as is any attempt on Back. J
    /// is free in the defaults, which leaves the slot or the action as the only ground for refusal
    /// in those rows. A conflict names the gesture that already holds the key; the other results
    /// name the gesture that was asked for.
    /// </summary>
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
        // The whole table is captured as text, so a refused bind that disturbed some other gesture
        // would show up too.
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

        // LeftArrow already belongs to SwipeLeft, so this is a move and not a conflict: slot 1
        // receives the key and slot 0 is left at None.
        b.BindKey(VirtualButton.SwipeLeft, 1, KeyCode.LeftArrow, out _);

        Assert.Equal((KeyCode.None, KeyCode.LeftArrow), (b.KeyOf(VirtualButton.SwipeLeft, 0), b.KeyOf(VirtualButton.SwipeLeft, 1)));
    }

    /// <summary>
    /// Each row tries to bind Boost. Stick directions count as buttons, so StickLeft can conflict
    /// with SwipeLeft like any other. None and the undefined value 99 are turned down as Reserved,
    /// the same answer as for East.
    /// </summary>
    [Theory]
    // slot, button, result, holder named
    [InlineData(0, PadButton.North, BindResult.Bound, VirtualButton.Boost)]
    [InlineData(1, PadButton.RightTrigger, BindResult.Bound, VirtualButton.Boost)]
    [InlineData(0, PadButton.South, BindResult.Conflict, VirtualButton.Tap)]         // a button bound twice
    [InlineData(1, PadButton.StickLeft, BindResult.Conflict, VirtualButton.SwipeLeft)]
    [InlineData(0, PadButton.East, BindResult.Reserved, VirtualButton.Boost)]        // the pad's back button
    [InlineData(0, PadButton.None, BindResult.Reserved, VirtualButton.Boost)]
    [InlineData(0, (PadButton)99, BindResult.Reserved, VirtualButton.Boost)]
    [InlineData(2, PadButton.North, BindResult.NotRemappable, VirtualButton.Boost)]
    public void Binding_a_pad_button(int slot, PadButton button, BindResult expected, VirtualButton holder)
    {
        var b = InputBindings.Defaults();
        string before = b.ToText();

        Assert.Equal(expected, b.BindPad(VirtualButton.Boost, slot, button, out var named));

        Assert.Equal(holder, named);
        // East has to go on meaning Back after every attempt, whether it succeeded or not.
        Assert.Equal(VirtualButton.Back, b.ActionOf(PadButton.East));
        if (expected == BindResult.Bound) Assert.Equal((VirtualButton?)VirtualButton.Boost, b.ActionOf(button));
        else Assert.Equal(before, b.ToText());
    }

    [Fact]
    public void The_stick_steers_by_default_beside_the_dpad()
    {
        var b = InputBindings.Defaults();

        // A gesture has two pad slots, so it can answer to the D-pad and the stick at once.
        Assert.Equal((VirtualButton?)VirtualButton.SwipeLeft, b.ActionOf(PadButton.StickLeft));
        Assert.Equal((VirtualButton?)VirtualButton.SwipeLeft, b.ActionOf(PadButton.DpadLeft));
        Assert.Equal((VirtualButton?)VirtualButton.SwipeDown, b.ActionOf(PadButton.StickDown));
    }

    [Fact]
    public void A_pad_button_moved_between_a_gestures_slots_is_not_doubled()
    {
        var b = InputBindings.Defaults();

        // StickLeft moves from slot 1 to slot 0, where it replaces DpadLeft. Slot 1 becomes None,
        // and DpadLeft, now in neither slot, maps to no action.
        b.BindPad(VirtualButton.SwipeLeft, 0, PadButton.StickLeft, out _);

        Assert.Equal((PadButton.StickLeft, PadButton.None), (b.PadOf(VirtualButton.SwipeLeft, 0), b.PadOf(VirtualButton.SwipeLeft, 1)));
        Assert.Null(b.ActionOf(PadButton.DpadLeft));
    }

    [Fact]
    public void Bindings_survive_a_save_and_load()
    {
        var b = InputBindings.Defaults();
        b.BindKey(VirtualButton.Boost, 1, KeyCode.LeftShift, out _);
        b.BindPad(VirtualButton.Boost, 0, PadButton.RightShoulder, out _);
        b.BindPad(VirtualButton.Boost, 1, PadButton.LeftTrigger, out _);

        var back = InputBindings.FromText(b.ToText());

        // Three of Boost's slots were changed above, so a load that fell back to the defaults
        // could not produce this text.
        Assert.Equal(b.ToText(), back.ToText());
        Assert.Equal(VirtualButton.Boost, back.ActionOf(KeyCode.LeftShift));
        Assert.Equal((VirtualButton?)VirtualButton.Boost, back.ActionOf(PadButton.LeftTrigger));
        Assert.Null(back.ActionOf(PadButton.West));
    }

    [Fact]
    public void Bindings_saved_before_the_second_pad_slot_keep_their_keys_and_take_the_stick()
    {
        // Each gesture has three fields here: two keys and one pad button. The absent second
        // button is filled in on loading, as StickLeft for SwipeLeft and None for Boost. J is not
        // a default key, so finding it afterwards proves the text was read and not discarded.
        const string older = "SwipeLeft=J,A,DpadLeft;SwipeRight=RightArrow,D,DpadRight;SwipeUp=UpArrow,W,DpadUp;SwipeDown=DownArrow,S,DpadDown;Tap=Space,None,South;Boost=B,None,North";

        var b = InputBindings.FromText(older);

        Assert.Equal(VirtualButton.SwipeLeft, b.ActionOf(KeyCode.J));
        Assert.Equal((VirtualButton?)VirtualButton.Boost, b.ActionOf(PadButton.North));
        Assert.Equal((VirtualButton?)VirtualButton.SwipeLeft, b.ActionOf(PadButton.StickLeft));
        Assert.Equal(PadButton.None, b.PadOf(VirtualButton.Boost, 1));
    }

    /// <summary>
    /// The longer rows each break one rule: D is bound to two gestures, Escape is reserved, 999 is
    /// no key, Banana is no button, a fifth field follows the second button, StickLeft is held by
    /// two gestures, East is reserved, and 77 is no button. One bad entry discards the whole text,
    /// even when the other gestures are well formed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("nonsense")]
    [InlineData("SwipeLeft=A,None,DpadLeft")]  // the other gestures missing
    [InlineData("SwipeLeft=D,None,DpadLeft;SwipeRight=D,None,DpadRight;SwipeUp=W,None,DpadUp;SwipeDown=S,None,DpadDown;Tap=Space,None,South;Boost=B,None,West")]
    [InlineData("SwipeLeft=Escape,None,DpadLeft;SwipeRight=D,None,DpadRight;SwipeUp=W,None,DpadUp;SwipeDown=S,None,DpadDown;Tap=Space,None,South;Boost=B,None,West")]
    [InlineData("SwipeLeft=999,None,DpadLeft;SwipeRight=D,None,DpadRight;SwipeUp=W,None,DpadUp;SwipeDown=S,None,DpadDown;Tap=Space,None,South;Boost=B,None,West")]
    [InlineData("SwipeLeft=A,None,Banana,StickLeft;SwipeRight=D,None,DpadRight,StickRight;SwipeUp=W,None,DpadUp,StickUp;SwipeDown=S,None,DpadDown,StickDown;Tap=Space,None,South,None;Boost=B,None,West,None")]
    [InlineData("SwipeLeft=A,None,DpadLeft,StickLeft,North;SwipeRight=D,None,DpadRight,StickRight;SwipeUp=W,None,DpadUp,StickUp;SwipeDown=S,None,DpadDown,StickDown;Tap=Space,None,South,None;Boost=B,None,West,None")]
    [InlineData("SwipeLeft=A,None,DpadLeft,StickLeft;SwipeRight=D,None,DpadRight,StickLeft;SwipeUp=W,None,DpadUp,StickUp;SwipeDown=S,None,DpadDown,StickDown;Tap=Space,None,South,None;Boost=B,None,West,None")]
    [InlineData("SwipeLeft=A,None,DpadLeft,StickLeft;SwipeRight=D,None,DpadRight,StickRight;SwipeUp=W,None,DpadUp,StickUp;SwipeDown=S,None,DpadDown,StickDown;Tap=Space,None,South,East;Boost=B,None,West,None")]
    [InlineData("SwipeLeft=A,None,DpadLeft,StickLeft;SwipeRight=D,None,DpadRight,StickRight;SwipeUp=W,None,DpadUp,StickUp;SwipeDown=S,None,DpadDown,StickDown;Tap=Space,None,South,None;Boost=B,None,West,77")]
    public void A_damaged_saved_text_gives_the_defaults(string text)
    {
        Assert.Equal(InputBindings.Defaults().ToText(), InputBindings.FromText(text).ToText());
    }
}
