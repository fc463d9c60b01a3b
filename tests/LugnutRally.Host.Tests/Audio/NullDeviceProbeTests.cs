using LugnutRally.Engine.Raylib.Audio;
using Xunit;

namespace LugnutRally.Host.Tests.Audio;

/// <summary>The first seconds' verdict on the sound device: a real one keeps pace with the clock, a null one races ahead.</summary>
public class NullDeviceProbeTests
{
    [Theory]
    [InlineData(2.0, 2.0, false)]    // a real device, exactly in time
    [InlineData(2.75, 2.0, false)]   // a real device with both big buffers queued ahead
    [InlineData(0.4, 2.0, false)]    // a device that starved (a stalled first frame) is still real
    [InlineData(17.1, 2.0, true)]    // CI's null device as measured in the window
    [InlineData(4.0, 2.0, true)]     // twice real time is no sound card
    public void A_device_far_ahead_of_the_clock_is_a_null_device(double played, double elapsed, bool isNull)
        => Assert.Equal(isNull, AudioOutput.PlaysFasterThanRealTime(played, elapsed));
}
