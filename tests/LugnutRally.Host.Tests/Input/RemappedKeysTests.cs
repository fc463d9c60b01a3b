/*
 * Checks that changed bindings take effect in DeviceMapping and StickSwipes. Each test edits a set
 * of default bindings, assigns it to the static InputBindings.Current, and then maps raw input,
 * which reads that current set. Dispose restores the defaults afterwards.
 */
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Raylib.Input;
using Raylib_cs;
using Xunit;

namespace LugnutRally.Host.Tests.Input;

[Collection("Serial")]
public sealed class RemappedKeysTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test, so classes that expect the default bindings don't inherit
    /// a remapped set.
    /// </summary>
    public void Dispose() => InputBindings.Current = InputBindings.Defaults();

    [Fact]
    public void A_remapped_key_reaches_the_same_gesture_and_the_old_slot_no_longer_does()
    {
        var b = InputBindings.Defaults();
        // Slot 1 held A and slot 0 holds Left. Binding J to slot 1 therefore displaces A only, and
        // Left keeps working.
        Assert.Equal(BindResult.Bound, b.BindKey(VirtualButton.SwipeLeft, 1, KeyCode.J, out _));
        InputBindings.Current = b;

        Assert.Equal(DeviceActions.SwipeLeft, DeviceMapping.FromKeys([KeyboardKey.J]));
        Assert.Equal(DeviceActions.SwipeLeft, DeviceMapping.FromKeys([KeyboardKey.Left]));
        Assert.Equal(DeviceActions.None, DeviceMapping.FromKeys([KeyboardKey.A]));
    }

    [Fact]
    public void A_remapped_pad_button_reaches_the_gesture()
    {
        var b = InputBindings.Defaults();
        // Both slots are replaced, so the default RightFaceLeft no longer boosts. Back isn't
        // touched and must still answer.
        Assert.Equal(BindResult.Bound, b.BindPad(VirtualButton.Boost, 0, PadButton.RightShoulder, out _));
        Assert.Equal(BindResult.Bound, b.BindPad(VirtualButton.Boost, 1, PadButton.RightTrigger, out _));
        InputBindings.Current = b;

        Assert.Equal(DeviceActions.Boost, DeviceMapping.FromButtons([GamepadButton.RightTrigger1]));
        Assert.Equal(DeviceActions.Boost, DeviceMapping.FromButtons([GamepadButton.RightTrigger2]));
        Assert.Equal(DeviceActions.None, DeviceMapping.FromButtons([GamepadButton.RightFaceLeft]));
        Assert.Equal(DeviceActions.Back, DeviceMapping.FromButtons([GamepadButton.RightFaceRight]));
    }

    [Fact]
    public void A_stick_push_follows_its_binding()
    {
        var b = InputBindings.Defaults();
        // The results aren't asserted here; a refused binding would show up in the checks below.
        b.BindPad(VirtualButton.SwipeLeft, 1, PadButton.LeftShoulder, out _);
        b.BindPad(VirtualButton.Boost, 1, PadButton.StickLeft, out _);
        InputBindings.Current = b;

        var stick = new StickSwipes();
        // A full push to the left yields whatever StickLeft is bound to, now Boost instead of a
        // swipe.
        Assert.Equal(DeviceAction.Boost, stick.Update(-1f, 0f));
        Assert.Equal(DeviceActions.Boost | DeviceActions.SwipeLeft,
            DeviceMapping.FromPadBits(DeviceMapping.PadBit(PadButton.StickLeft) | DeviceMapping.PadBit(PadButton.LeftShoulder)));
    }
}
