/*
 * Drives EngineInputFeeder with hand-built device frames and checks what a game script sees. The
 * input tests create a headless host, then call Feed before Step so that the Update run by that
 * Step reads the new state. Probe turns this state into strings in a static list, which Host
 * empties first and the test compares at the end. Two more tests need no host: one walks the key
 * table, the other checks the view matrix conversion.
 */
using System.Numerics;
using LugnutRally.Engine.Hosting;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Raylib.Engine;
using LugnutRally.Engine.Raylib.Input;
using Raylib_cs;
using Xunit;
using EngineInput = LugnutRally.Engine.Input.Input;

namespace LugnutRally.Host.Tests.Engine;

[Collection("Serial")] // the engine runtime is static
public class EngineInputFeederTests
{
    /// <summary>Writes down what the game sees during Update.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static because the scene creates the Probe and the tests hold no reference to it. Host
        /// has to clear it, or entries of an earlier test would show up in the next.
        /// </summary>
        public static readonly List<string> Seen = new();
        protected override void Update()
        {
            // Count is the exclusive upper bound. The order of the checks in this method is the
            // order of entries within one frame, and the mouse test compares that order without
            // sorting.
            for (var b = (VirtualButton)0; b < VirtualButton.Count; b++)
                if (EngineInput.GetButtonDown(b)) Seen.Add(b.ToString());
            if (EngineInput.GetKeyDown(KeyCode.Escape)) Seen.Add("Escape down");
            if (EngineInput.GetKeyDown(KeyCode.A)) Seen.Add("A down");
            if (EngineInput.GetMouseButtonDown(0)) Seen.Add($"press at {EngineInput.mousePosition}");
            for (int i = 0; i < EngineInput.touchCount; i++)
            {
                var t = EngineInput.GetTouch(i);
                Seen.Add($"touch {t.fingerId} {t.phase} {t.position}");
            }
            if (EngineInput.mouseScrollDelta != Vector2.Zero) Seen.Add($"scroll {EngineInput.mouseScrollDelta}");
            foreach (var p in Enum.GetValues<PadButton>())
                if (EngineInput.GetPadButtonDown(p)) Seen.Add("pad " + p);
        }
    }

    private static HeadlessHost Host()
    {
        Probe.Seen.Clear();
        // The height matters to the mouse test: pointer y is flipped against 960.
        var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        host.RegisterScene("Probe", _ => new GameObject("Probe").AddComponent<Probe>());
        host.LoadScene("Probe");
        return host;
    }

    /// <summary>
    /// Whatever a test doesn't name is idle: no action, pointer at (0, 0), button up, no scroll.
    /// </summary>
    private static DeviceFrame Frame(DeviceActions actions = DeviceActions.None, Vector2 pointer = default, bool down = false, Vector2 scroll = default) =>
        new(new PointerFrame(pointer, Vector2.Zero, down, false, false, scroll), actions);

    private static readonly Func<KeyboardKey, bool> NoKeys = _ => false;

    [Theory]
    [InlineData(DeviceActions.SwipeLeft, "SwipeLeft")]
    [InlineData(DeviceActions.SwipeRight, "SwipeRight")]
    [InlineData(DeviceActions.SwipeUp, "SwipeUp")]
    [InlineData(DeviceActions.SwipeDown, "SwipeDown")]
    [InlineData(DeviceActions.Tap, "Tap")]
    [InlineData(DeviceActions.Boost, "Boost")]
    public void DeviceGesturesArriveAsVirtualButtonsForOneFrame(DeviceActions action, string button)
    {
        var host = Host();
        EngineInputFeeder.Feed(host.Runtime.Input, Frame(action), NoKeys);
        host.Step();
        // No Feed comes before this second Step, so the single expected entry proves that a press
        // ends by itself after one frame.
        host.Step();
        Assert.Equal([button], Probe.Seen);
    }

    [Fact]
    public void TheGamepadBackButtonIsAlsoThePhonesBackKey()
    {
        var host = Host();
        // NoKeys reports nothing held, so "Escape down" can only come from the Back action.
        EngineInputFeeder.Feed(host.Runtime.Input, Frame(DeviceActions.Back), NoKeys);
        host.Step();
        EngineInputFeeder.Feed(host.Runtime.Input, Frame(), NoKeys);
        host.Step();
        Assert.Equal(["Back", "Escape down"], Probe.Seen.Order());
    }

    [Fact]
    public void RawPadButtonsReachTheGameForOneFrameBesideTheirGesture()
    {
        var host = Host();
        uint pad = DeviceMapping.PadBit(PadButton.LeftTrigger) | DeviceMapping.PadBit(PadButton.South);
        EngineInputFeeder.Feed(host.Runtime.Input, Frame(DeviceActions.Tap) with { PadPressed = pad }, NoKeys);
        host.Step();
        EngineInputFeeder.Feed(host.Runtime.Input, Frame(), NoKeys);
        host.Step();
        // Ordinal order puts the capital T of "Tap" before the small p of "pad"; a culture-aware
        // sort could reverse them.
        Assert.Equal(["Tap", "pad LeftTrigger", "pad South"], Probe.Seen.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void KeysHeldOnTheKeyboardReachTheGame()
    {
        var host = Host();
        // A stays held through both frames but goes down only once. The swipe comes from the
        // action alone, so holding A in the second frame adds no second SwipeLeft.
        EngineInputFeeder.Feed(host.Runtime.Input, Frame(DeviceActions.SwipeLeft), k => k is KeyboardKey.A);
        host.Step();
        EngineInputFeeder.Feed(host.Runtime.Input, Frame(), k => k is KeyboardKey.A);
        host.Step();
        Assert.Equal(["A down", "SwipeLeft"], Probe.Seen.Order());
    }

    [Fact]
    public void TheMouseIsTheFirstTouchWithTheOriginAtTheBottomLeft()
    {
        var host = Host();
        // Press, drag and release, one per frame. The y of 60 from the top becomes 960 - 60 = 900
        // from the bottom, while the scroll's y keeps its sign.
        EngineInputFeeder.Feed(host.Runtime.Input, Frame(pointer: new Vector2(100, 60), down: true), NoKeys);
        host.Step();
        EngineInputFeeder.Feed(host.Runtime.Input, Frame(pointer: new Vector2(130, 60), down: true, scroll: new Vector2(0, -1)), NoKeys);
        host.Step();
        EngineInputFeeder.Feed(host.Runtime.Input, Frame(pointer: new Vector2(130, 60), down: false), NoKeys);
        host.Step();
        Assert.Equal(
        [
            "press at <100, 900>", "touch 0 Began <100, 900>",
            "touch 0 Moved <130, 900>", "scroll <0, -1>",
            "touch 0 Ended <130, 900>",
        ], Probe.Seen);
    }

    [Fact]
    public void EveryEngineKeyHasARaylibKey()
    {
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++) Assert.True(EngineInputFeeder.Keys.ContainsKey(k), k.ToString());
        // Equal counts mean that no two engine keys share a Raylib key.
        Assert.Equal(EngineInputFeeder.Keys.Count, EngineInputFeeder.Keys.Values.Distinct().Count());
    }

    [Fact]
    public void TheEnginesLeftHandedViewBecomesARightHandedOneLookingDownMinusZ()
    {
        var engineView = Matrix4x4.Identity; // camera at the origin looking down +Z
        var view = EngineRenderer.RightHandedView(engineView);
        var ahead = Vector3.Transform(new Vector3(1, 2, 10), view);
        Assert.Equal(new Vector3(1, 2, -10), ahead); // right stays right, up stays up, ahead is -Z
    }
}
