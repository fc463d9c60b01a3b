/*
 * Checks how TouchGestures turns fingers, mouse, keys and pad buttons into taps and four-way
 * swipes. Make builds a reader and a GestureProbe on one object, and the probe polls the reader
 * once a frame and lists each gesture with its frame. A test queues input for coming frames, runs
 * the host past the release and compares the whole list, so a missing, extra or repeated gesture
 * fails. The reader's state and press position are checked directly where the list cannot show
 * them.
 */
using System.Numerics;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Race;
using Xunit;

namespace LugnutRally.Game.Tests.Race;

/// <summary>Reads the recogniser once a frame, as the player's car does, and keeps what it returned.</summary>
internal sealed class GestureProbe : Behaviour
{
    /// <summary>
    /// Must be set before the first frame is stepped, because Update uses it without a null check.
    /// </summary>
    public TouchGestures? reader;
    public readonly List<(int frame, GestureTypes gesture)> seen = new();

    protected override void Update()
    {
        var g = reader!.UpdateGestures();
        // Frames without a gesture are dropped, so an empty list means that nothing at all was
        // recognised.
        if (g != GestureTypes.None) seen.Add((Time.frameCount, g));
    }
}

[Collection("Serial")]
public sealed class TouchGesturesTests
{
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// The density defaults to 320 dpi, which makes the swipe distance 64 pixels. The drag lengths
    /// in the tests below are chosen around that number.
    /// </summary>
    private static (HeadlessHost host, TouchGestures reader, GestureProbe probe) Make(float dpi = 320f)
    {
        TouchGestures.ResetForTests();
        var host = new HeadlessHost();
        host.Runtime.Input.ScreenDpi = dpi;
        var go = new GameObject("Player");
        var reader = go.AddComponent<TouchGestures>();
        var probe = go.AddComponent<GestureProbe>();
        probe.reader = reader;
        host.Step();
        return (host, reader, probe);
    }

    [Fact]
    public void Swipe_threshold_follows_the_screen_density()
    {
        var (_, reader, _) = Make(320f);
        // 0.2 inch at 320 dpi is 64 pixels.
        Assert.Equal(4096f, reader.SwipeRecogniseDistanceSquared, 2);
    }

    /// <summary>
    /// The squared length must exceed 4096: 64 pixels gives exactly 4096 and stays a tap, 65 gives
    /// 4225 and is a swipe. The diagonal (50, -50) gives 5000, a swipe although neither axis
    /// reaches 64. The larger axis then picks the direction, and (-70, 69) is sideways by a single
    /// pixel.
    /// </summary>
    [Theory]
    [InlineData(64, 0, GestureTypes.Tap)] // exactly the swipe distance is not yet a swipe
    [InlineData(65, 0, GestureTypes.SwipeRight)]
    [InlineData(-65, 0, GestureTypes.SwipeLeft)]
    [InlineData(0, 65, GestureTypes.SwipeUp)] // screen y grows upwards
    [InlineData(0, -65, GestureTypes.SwipeDown)]
    [InlineData(50, -50, GestureTypes.SwipeRight)] // exact diagonals count as sideways
    [InlineData(-50, 50, GestureTypes.SwipeLeft)]
    [InlineData(30, -70, GestureTypes.SwipeDown)]
    [InlineData(-70, 69, GestureTypes.SwipeLeft)]
    [InlineData(20, 20, GestureTypes.Tap)]
    public void A_drag_gives_one_gesture_by_distance_and_direction(int dx, int dy, GestureTypes expected)
    {
        var (host, _, probe) = Make();
        host.Swipe(host.Frame, Centre, Centre + new Vector2(dx, dy), frames: 4);
        host.Run(12);
        Assert.Equal([expected], probe.seen.Select(s => s.gesture));
    }

    [Fact]
    public void A_swipe_is_recognised_while_the_finger_is_still_down()
    {
        var (host, _, probe) = Make();
        int start = host.Frame;
        host.Swipe(start, Centre, Centre + new Vector2(-200, 0), frames: 8);
        host.Run(14);
        var (frame, gesture) = Assert.Single(probe.seen);
        Assert.Equal(GestureTypes.SwipeLeft, gesture);
        // The threshold of 64 pixels is about a third of the 200 pixel path, so it is crossed well
        // before the last of the 8 frames. Assert.Single above also shows that the lift adds no
        // tap after the swipe.
        Assert.True(frame < start + 8, "the swipe came only after the finger lifted");
    }

    [Fact]
    public void A_hold_of_ten_seconds_is_a_tap_only_when_released()
    {
        var (host, reader, probe) = Make();
        host.Hold(host.Frame, Centre, 600);
        // Stops one frame short of the 600 held, with the finger still down: time alone must
        // neither produce a tap nor move the state on. The four frames after that take in the
        // release.
        host.Run(599);
        Assert.Empty(probe.seen);
        Assert.Equal(TouchGestures.States.RecentlyDown, reader.State);
        host.Run(4);
        Assert.Equal([GestureTypes.Tap], probe.seen.Select(s => s.gesture));
        Assert.Equal(TouchGestures.States.None, reader.State);
    }

    [Fact]
    public void A_quick_tap_is_a_tap_and_the_next_press_starts_afresh()
    {
        var (host, _, probe) = Make();
        host.Tap(host.Frame, Centre);
        // Starts five frames after the tap from the same point. The upward swipe can only come out
        // right if the reader takes a new press position.
        host.Swipe(host.Frame + 5, Centre, Centre + new Vector2(0, 120));
        host.Run(15);
        Assert.Equal([GestureTypes.Tap, GestureTypes.SwipeUp], probe.seen.Select(s => s.gesture));
    }

    [Fact]
    public void A_second_finger_cancels_the_press()
    {
        var (host, reader, probe) = Make();
        int f = host.Frame;
        host.Press(f, Centre);
        host.Press(f + 2, Centre + new Vector2(100, 0), finger: 1);
        // Both fingers travel far, then lift one after the other.
        host.At(f + 4, s => { s.SetFinger(0, Centre + new Vector2(-150, 0), true); s.SetFinger(1, Centre + new Vector2(250, 0), true); });
        host.Release(f + 6, Centre + new Vector2(-150, 0));
        host.Release(f + 8, Centre + new Vector2(250, 0), finger: 1);
        // Twelve frames reach past the last release at f + 8. Each finger moves 150 pixels, far
        // beyond the threshold, so a swipe, or a tap from the finger left on the screen, would
        // show up in the list.
        host.Run(12);
        Assert.Empty(probe.seen);
        Assert.Equal(TouchGestures.States.None, reader.State);
    }

    [Fact]
    public void Reset_mid_press_swallows_that_press()
    {
        // The boost button resets the reader so its press is not also a tap.
        var (host, reader, probe) = Make();
        host.Hold(host.Frame, Centre, 5);
        // Two of the five held frames have passed, so the finger is still down at the reset. The
        // rest of that hold must not be taken for a new press, nor its release for a tap.
        host.Run(2);
        reader.ResetGestures();
        Assert.Equal(Vector3.Zero, reader.TouchDownPos);
        host.Run(6);
        Assert.Empty(probe.seen);
    }

    [Fact]
    public void The_mouse_drives_the_same_gestures()
    {
        var (host, _, probe) = Make();
        int f = host.Frame;
        host.At(f, s => s.SetMouse(Centre, true));
        // The button stays down between scripted frames. The move of (90, 10) is 8200 squared and
        // mostly sideways, so it is a right swipe, and the click in place that follows is a tap.
        host.At(f + 2, s => s.SetMouse(Centre + new Vector2(90, 10), true));
        host.At(f + 4, s => s.SetMouse(Centre + new Vector2(90, 10), false));
        host.At(f + 6, s => s.SetMouse(Centre, true));
        host.At(f + 7, s => s.SetMouse(Centre, false));
        host.Run(10);
        Assert.Equal([GestureTypes.SwipeRight, GestureTypes.Tap], probe.seen.Select(s => s.gesture));
    }

    /// <summary>
    /// Boost and Back are real buttons but not gestures, so they must leave the list empty. For the
    /// others, comparing the whole list proves that one press gives one gesture.
    /// </summary>
    [Theory]
    [InlineData(VirtualButton.SwipeLeft, GestureTypes.SwipeLeft)]
    [InlineData(VirtualButton.SwipeRight, GestureTypes.SwipeRight)]
    [InlineData(VirtualButton.SwipeUp, GestureTypes.SwipeUp)]
    [InlineData(VirtualButton.SwipeDown, GestureTypes.SwipeDown)]
    [InlineData(VirtualButton.Tap, GestureTypes.Tap)]
    [InlineData(VirtualButton.Boost, GestureTypes.None)]
    [InlineData(VirtualButton.Back, GestureTypes.None)]
    public void Keys_and_pad_buttons_arrive_as_the_matching_gesture_once(VirtualButton button, GestureTypes expected)
    {
        var (host, _, probe) = Make();
        host.Button(host.Frame + 1, button);
        host.Run(5);
        var got = probe.seen.Select(s => s.gesture).ToArray();
        if (expected == GestureTypes.None) Assert.Empty(got);
        else Assert.Equal([expected], got);
    }

    [Fact]
    public void Tap_button_counts_as_a_press_of_the_screen()
    {
        var host = new HeadlessHost();
        var seen = new List<bool>();
        var go = new GameObject("Reader");
        go.AddComponent<PressProbe>().seen = seen;
        host.Step();
        host.Button(host.Frame, VirtualButton.Tap);
        host.Tap(host.Frame + 2, Centre);
        host.Run(5);
        // PressedThisFrame is sampled on each frame and must be true on just two, one for the
        // button and one for the finger. A press reported over two frames would raise the count.
        Assert.Equal(2, seen.Count(p => p));
    }

    private sealed class PressProbe : Behaviour
    {
        public List<bool>? seen;
        protected override void Update() => seen!.Add(TouchGestures.PressedThisFrame);
    }

    [Fact]
    public void An_unknown_state_is_an_error_with_its_name()
    {
        var (_, reader, _) = Make();
        var sink = new RecordingLogSink();
        Log.AddSink(sink);
        try
        {
            // The value 7 matches no named state, so the enum prints as its number in the message.
            // UpdateGestures is called directly rather than through a frame, so the exception
            // reaches the assertion.
            reader.State = (TouchGestures.States)7;
            var ex = Assert.Throws<InvalidOperationException>(() => reader.UpdateGestures());
            Assert.Equal("Unhandled finger/stylus state '7'", ex.Message);
            Assert.True(sink.Contains("Unhandled finger/stylus state '7'", LogLevel.Error));
        }
        finally { Log.RemoveSink(sink); }
    }
}
