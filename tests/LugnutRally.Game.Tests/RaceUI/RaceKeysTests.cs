using LugnutRally.Engine.Input;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.Race;
using Xunit;

namespace LugnutRally.Game.Tests.RaceUI;

/// <summary>In a running race the keys and the pad are the car's gestures, never the race screen's buttons.</summary>
[Collection("Serial")]
public class RaceKeysTests
{
    [Theory]
    [InlineData(VirtualButton.Tap)]
    [InlineData(VirtualButton.SwipeLeft)]
    [InlineData(VirtualButton.SwipeUp)]
    public void Gesture_keys_in_a_race_never_press_the_pause_or_boost_button(VirtualButton first)
    {
        var h = new RaceHarness(setup: () => RaceSession.Installer += s => HudScreen.Install(s));
        h.RunToGo();
        var input = h.Host.Runtime.Input;
        float boost = h.Player.currentBoost;
        // The first key would show the focus ring, the next taps would press what it sits on.
        foreach (var b in new[] { first, VirtualButton.Tap, VirtualButton.Tap, VirtualButton.Tap })
        {
            input.Press(b);
            h.Host.Step();
            h.Host.Step();
        }
        Assert.False(h.Logic.isPaused);
        Assert.False(h.Player.isBoosting && boost <= 0f);
    }
}
