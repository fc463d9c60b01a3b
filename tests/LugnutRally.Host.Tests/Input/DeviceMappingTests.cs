/*
 * Checks how raw keys, gamepad buttons and stick positions become device actions under the default
 * bindings. FromKeys and FromButtons take what was pressed in one frame and return combined flags.
 * StickSwipes instead keeps state between Update calls, so that one push gives one action until
 * the stick comes back near the centre.
 */
using LugnutRally.Engine.Raylib.Input;
using Raylib_cs;
using Xunit;

namespace LugnutRally.Host.Tests.Input;

/// <summary>
/// The expected values are the default bindings. They are read from the static
/// InputBindings.Current, which RemappedKeysTests replaces for a while, so the two classes must not
/// overlap.
/// </summary>
[Collection("Serial")]
public class DeviceMappingTests
{
    [Theory]
    [InlineData(KeyboardKey.Left, DeviceActions.SwipeLeft)]
    [InlineData(KeyboardKey.A, DeviceActions.SwipeLeft)]
    [InlineData(KeyboardKey.Right, DeviceActions.SwipeRight)]
    [InlineData(KeyboardKey.D, DeviceActions.SwipeRight)]
    [InlineData(KeyboardKey.Up, DeviceActions.SwipeUp)]
    [InlineData(KeyboardKey.W, DeviceActions.SwipeUp)]
    [InlineData(KeyboardKey.Down, DeviceActions.SwipeDown)]
    [InlineData(KeyboardKey.S, DeviceActions.SwipeDown)]
    [InlineData(KeyboardKey.Space, DeviceActions.Tap)]
    [InlineData(KeyboardKey.B, DeviceActions.Boost)]
    [InlineData(KeyboardKey.Escape, DeviceActions.Back)]
    [InlineData(KeyboardKey.F11, DeviceActions.None)]  // the window's own key
    [InlineData(KeyboardKey.Enter, DeviceActions.None)]
    public void Keys(KeyboardKey key, DeviceActions expected) => Assert.Equal(expected, DeviceMapping.FromKeys([key]));

    [Theory]
    [InlineData(GamepadButton.LeftFaceLeft, DeviceActions.SwipeLeft)]
    [InlineData(GamepadButton.LeftFaceRight, DeviceActions.SwipeRight)]
    [InlineData(GamepadButton.LeftFaceUp, DeviceActions.SwipeUp)]
    [InlineData(GamepadButton.LeftFaceDown, DeviceActions.SwipeDown)]
    [InlineData(GamepadButton.RightFaceDown, DeviceActions.Tap)]
    [InlineData(GamepadButton.RightFaceLeft, DeviceActions.Boost)]
    [InlineData(GamepadButton.RightFaceRight, DeviceActions.Back)]
    [InlineData(GamepadButton.RightFaceUp, DeviceActions.None)]
    public void GamepadButtons(GamepadButton button, DeviceActions expected) => Assert.Equal(expected, DeviceMapping.FromButtons([button]));

    [Fact]
    public void KeysPressedInOneFrameAllCount()
    {
        // Four keys give three flags because A and Left both mean SwipeLeft.
        Assert.Equal(DeviceActions.SwipeLeft | DeviceActions.Boost | DeviceActions.Back,
            DeviceMapping.FromKeys([KeyboardKey.A, KeyboardKey.B, KeyboardKey.Escape, KeyboardKey.Left]));
    }

    /// <summary>
    /// Each case uses a new StickSwipes, so it tests a first push from rest. The axis with the
    /// larger magnitude picks the direction: (0.2, 0.8) is vertical.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, DeviceAction.SwipeRight)]
    [InlineData(-0.9f, 0.1f, DeviceAction.SwipeLeft)]
    [InlineData(0f, -1f, DeviceAction.SwipeUp)]     // stick y grows downwards
    [InlineData(0.2f, 0.8f, DeviceAction.SwipeDown)]
    [InlineData(0.5f, -0.5f, DeviceAction.SwipeRight)] // an exact diagonal is horizontal, as on the touch screen
    [InlineData(0.4f, 0.3f, DeviceAction.None)]        // inside the dead zone
    public void StickPushesAreSwipes(float x, float y, DeviceAction expected) => Assert.Equal(expected, new StickSwipes().Update(x, y));

    [Fact]
    public void AHeldStickIsOneSwipeUntilItReturnsToTheCentre()
    {
        // One instance serves the whole test because the held state lives in it. The release
        // threshold is lower than the push threshold: 0.4 is too weak to start a swipe but doesn't
        // end one, while 0.1 does. This keeps a stick wavering near one limit from firing
        // repeatedly.
        var stick = new StickSwipes();
        Assert.Equal(DeviceAction.SwipeRight, stick.Update(1, 0));
        Assert.Equal(DeviceAction.None, stick.Update(1, 0));
        Assert.Equal(DeviceAction.None, stick.Update(0.4f, 0));   // between the thresholds: still held
        Assert.Equal(DeviceAction.None, stick.Update(0, -1));     // moving round without centring is no new swipe
        Assert.Equal(DeviceAction.None, stick.Update(0.1f, 0));   // back near the centre re-arms
        Assert.Equal(DeviceAction.SwipeUp, stick.Update(0, -1));
    }
}
