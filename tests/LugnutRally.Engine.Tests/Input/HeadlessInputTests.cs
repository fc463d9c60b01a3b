/*
 * Drives a HeadlessHost frame by frame and reads touch, pointer and key state from its Input.
 * Touches are scheduled by frame number before stepping, and the first Step plays frame 0.
 * Simulated key and pad presses instead wait in SimulatedPresses until Take hands them to the
 * input. Assertions describe the frame just stepped, so their place between the Step calls
 * matters.
 */
using System.Numerics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Input;
using Xunit;

namespace LugnutRally.Engine.Tests.Input;

[Collection("Serial")]
public class HeadlessInputTests
{
    [Fact]
    public void InputsScheduledForOneFrameAreAppliedInTheOrderGiven()
    {
        var host = new HeadlessHost();
        host.At(0, s => s.SetFinger(0, new Vector2(10, 10), true))
            .At(0, s => s.SetFinger(0, new Vector2(200, 300), true));
        host.Step();

        // Both calls move finger 0, so there is one touch, and it holds the position given last.
        Assert.Equal(1, host.Runtime.Input.TouchCount);
        Assert.Equal(new Vector2(200, 300), host.Runtime.Input.GetTouch(0).position);
    }

    [Fact]
    public void APressAndLiftScheduledForOneFrameLeavesTheFingerUp()
    {
        var host = new HeadlessHost();
        host.Press(0, new Vector2(5, 5)).Release(0, new Vector2(5, 5));
        host.Step();

        Assert.Equal(0, host.Runtime.Input.TouchCount);
        Assert.False(host.Runtime.Input.PrimaryPointerHeld);
    }

    public enum Ending { Lifted, Cancelled }

    [Theory]
    [InlineData(Ending.Lifted, TouchPhase.Ended)]
    [InlineData(Ending.Cancelled, TouchPhase.Canceled)]
    public void ATouchThatEndsEitherWayReleasesThePrimaryPointer(Ending ending, TouchPhase phase)
    {
        var host = new HeadlessHost();
        var at = new Vector2(40, 60);
        host.Press(0, at).Press(1, at);
        // The finger goes down in frame 0, rests at the same point in frame 1 and ends in frame 2,
        // so each Step below shows one stage.
        if (ending == Ending.Lifted) host.Release(2, at); else host.Cancel(2);
        var input = host.Runtime.Input;

        host.Step();
        Assert.True(input.PrimaryPointerPressed);
        Assert.True(input.PrimaryPointerHeld);
        host.Step();
        // Pressed is true only in the frame where the touch begins, while held goes on until it
        // ends.
        Assert.False(input.PrimaryPointerPressed);
        Assert.False(input.PrimaryPointerReleased);
        host.Step();
        // An ended touch stays listed for one frame with its final phase, so readers can still see
        // how and where it ended. The next Step removes it.
        Assert.Equal(phase, input.GetTouch(0).phase);
        Assert.True(input.PrimaryPointerReleased);
        Assert.False(input.PrimaryPointerHeld);
        Assert.Equal(at, input.PrimaryPointerPosition);
        host.Step();
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.PrimaryPointerReleased);
    }

    [Fact]
    public void A_simulated_key_handed_over_between_frames_is_one_press()
    {
        var host = new HeadlessHost();
        host.Step();
        SimulatedPresses.Key(KeyCode.J);
        SimulatedPresses.Pad(PadButton.RightTrigger);
        var keys = new List<KeyCode>();
        var pads = new List<PadButton>();

        // Take adds the waiting presses to the lists and leaves none behind. The second Take
        // therefore adds nothing, keys keeps its single entry, and the key reads as up one frame
        // later.
        SimulatedPresses.Take(host.Runtime.Input, keys, pads);
        host.Step();

        Assert.True(host.Runtime.Input.GetKey(KeyCode.J));
        Assert.Equal([KeyCode.J], keys);
        Assert.Equal([PadButton.RightTrigger], pads);
        SimulatedPresses.Take(host.Runtime.Input, keys, pads);
        host.Step();
        Assert.False(host.Runtime.Input.GetKey(KeyCode.J));
        Assert.Single(keys);
    }
}
