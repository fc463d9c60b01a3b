using LugnutRally.Engine.Input;
using LugnutRally.Engine.Raylib.Input;
using Raylib_cs;
using Xunit;

namespace LugnutRally.Host.Tests.Input;

[Collection("Serial")]
public sealed class RemappedKeysTests : IDisposable
{
    public void Dispose() => InputBindings.Current = InputBindings.Defaults();

    [Fact]
    public void A_remapped_key_reaches_the_same_gesture_and_the_old_slot_no_longer_does()
    {
        var b = InputBindings.Defaults();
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
        Assert.Equal(BindResult.Bound, b.BindPad(VirtualButton.Boost, PadButton.RightShoulder, out _));
        InputBindings.Current = b;

        Assert.Equal(DeviceActions.Boost, DeviceMapping.FromButtons([GamepadButton.RightTrigger1]));
        Assert.Equal(DeviceActions.None, DeviceMapping.FromButtons([GamepadButton.RightFaceLeft]));
        Assert.Equal(DeviceActions.Back, DeviceMapping.FromButtons([GamepadButton.RightFaceRight]));
    }
}
