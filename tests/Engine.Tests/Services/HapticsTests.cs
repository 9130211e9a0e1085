/*
 * Tests the static Haptics class: a request goes to the plugged-in device and is also announced
 * through the Requested or Cancelled event. A recording device and a list of event texts capture
 * both sides for comparison. Because the class is static, the constructor attaches to it and
 * Dispose must undo each of those changes.
 */
using Engine.Services;
using Engine.Tests.Storage;

namespace Engine.Tests.Services;

public sealed class HapticsTests : IDisposable
{
    readonly Engine.Hosting.GameHost host = new(new Engine.Hosting.HeadlessPlatform());
    readonly RecordingHapticsDevice device = new();
    readonly List<string> events = new();

    public HapticsTests()
    {
        // The host already exists here, since field initialisers run before the constructor body.
        // That matters because the device belongs to the current world.
        Haptics.Device = device;
        Haptics.Requested += OnRequested;
        Haptics.Cancelled += OnCancelled;
    }

    public void Dispose()
    {
        Haptics.Requested -= OnRequested;
        Haptics.Cancelled -= OnCancelled;
        Haptics.Device = null;
        // One test retunes this value, so it is put back for the tests that follow.
        Haptics.StandardMilliseconds = 10;
        host.Dispose();
    }

    void OnRequested(int ms) => events.Add($"vibrate {ms}");
    void OnCancelled() => events.Add("cancel");

    [Fact]
    public void RequestsReachTheDeviceAndTheListenersInOrder()
    {
        Haptics.Vibrate(15);
        Haptics.Vibrate(25);
        Haptics.VibrateStandard();
        Haptics.Cancel();
        Haptics.Vibrate(40);

        Assert.Equal(new[]
        {
            HapticsRequest.Vibration(15), HapticsRequest.Vibration(25), HapticsRequest.Vibration(Haptics.StandardMilliseconds),
            HapticsRequest.Cancellation, HapticsRequest.Vibration(40),
        }, device.Requests);
        Assert.Equal(new[] { "vibrate 15", "vibrate 25", $"vibrate {Haptics.StandardMilliseconds}", "cancel", "vibrate 40" }, events);
    }

    [Fact]
    public void TheStandardVibrationIsAShortTapAndCanBeRetuned()
    {
        Assert.InRange(Haptics.StandardMilliseconds, 1, 15);
        Haptics.StandardMilliseconds = 30;
        Haptics.VibrateStandard();
        Assert.Equal(HapticsRequest.Vibration(30), Assert.Single(device.Requests));
        Assert.Throws<ArgumentOutOfRangeException>(() => Haptics.StandardMilliseconds = 0);
    }

    [Fact]
    public void ZeroLengthDoesNothingAndANegativeLengthIsAnError()
    {
        // Zero is accepted but reaches neither the device nor the listeners; a negative length
        // throws.
        Haptics.Vibrate(0);
        Assert.Throws<ArgumentOutOfRangeException>(() => Haptics.Vibrate(-5));
        Assert.Empty(device.Requests);
        Assert.Empty(events);
    }

    [Fact]
    public void ABrokenDeviceIsLoggedAndTheCallerGoesOn()
    {
        using var log = new LogCapture();
        Haptics.Device = new BrokenDevice();
        Haptics.Vibrate(20);
        Haptics.Cancel();
        // The listeners are told although both device calls throw, and each failure adds its own
        // error to the log.
        Assert.Equal(new[] { "vibrate 20", "cancel" }, events);
        Assert.Equal(2, log.ErrorMessages.Count(m => m.Contains("motor gone")));
    }

    [Fact]
    public void WithoutADeviceRequestsAreStillReported()
    {
        Haptics.Device = null;
        Haptics.Vibrate(15);
        Assert.Equal(new[] { "vibrate 15" }, events);
    }

    sealed class BrokenDevice : IHapticsDevice
    {
        public void Vibrate(int milliseconds) => throw new IOException("motor gone");
        public void Cancel() => throw new IOException("motor gone");
    }

    [Fact]
    public void The_motor_belongs_to_the_world_it_was_plugged_into()
    {
        // The second host brings its own world, which has no device, so this vibration must not
        // reach the motor of the first.
        using (new Engine.Hosting.GameHost(new Engine.Hosting.HeadlessPlatform()))
        {
            Assert.Null(Haptics.Device);
            Haptics.Vibrate(15);
        }
        // Once the first world is current again its device is back, and its request list shows
        // that nothing leaked into it.
        host.World.MakeCurrent();
        Assert.Same(device, Haptics.Device);
        Assert.Empty(device.Requests);
    }
}
