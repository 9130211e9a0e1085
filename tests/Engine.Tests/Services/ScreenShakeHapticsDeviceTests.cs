/*
 * Runs screen shakes in simulated time, at a fixed step of a sixtieth of a second, and checks how
 * long they last and how far they move the picture. The Shake helper starts a vibration, advances
 * it until it ends and returns duration and peak for the tests to compare. No real time passes, so
 * the results do not depend on the speed of the machine.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class ScreenShakeHapticsDeviceTests
{
    const float Frame = 1 / 60f;

    /// <summary>Runs a shake to its end; returns how long it lasted and its largest offset.</summary>
    static (float Seconds, float Peak) Shake(int milliseconds)
    {
        var shake = new ScreenShakeHapticsDevice();
        shake.Vibrate(milliseconds);
        float time = 0, peak = 0;
        // The limit of 5 simulated seconds, about 300 steps, ends the loop even if a shake never
        // stops.
        while (shake.IsShaking && time < 5)
        {
            shake.Advance(Frame);
            time += Frame;
            peak = MathF.Max(peak, shake.Offset.Length());
        }
        // A finished shake must leave no remainder, or the picture would stay displaced.
        Assert.Equal(System.Numerics.Vector2.Zero, shake.Offset);
        return (time, peak);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(15)]
    [InlineData(25)]
    [InlineData(400)]
    [InlineData(5000)]
    public void EveryShakeIsVisibleAndEnds(int milliseconds)
    {
        var (seconds, peak) = Shake(milliseconds);
        // Time is counted in whole frames, so the measured length can miss the true one by up to a
        // frame, about 0.017 s.
        Assert.InRange(seconds, ScreenShakeHapticsDevice.MinSeconds - Frame, ScreenShakeHapticsDevice.MaxSeconds + Frame);
        Assert.InRange(peak, 0.5f, ScreenShakeHapticsDevice.MaxPixels);
    }

    [Fact]
    public void LongerVibrationsShakeLongerAndHarder()
    {
        var tick = Shake(15);
        var buzz = Shake(400);
        Assert.True(buzz.Seconds > tick.Seconds);
        Assert.True(buzz.Peak > tick.Peak);
    }

    [Fact]
    public void CancelStopsTheShakeAndAWeakRequestDoesNotCutAStrongOne()
    {
        var shake = new ScreenShakeHapticsDevice();
        shake.Vibrate(400);
        shake.Advance(Frame);
        shake.Vibrate(15);
        // The 15 ms request came one frame into the 400 ms shake. Ten more frames are about 0.17
        // s, and the strong shake must still be running then.
        for (var i = 0; i < 10; i++) shake.Advance(Frame);
        Assert.True(shake.IsShaking);

        shake.Cancel();
        Assert.False(shake.IsShaking);
        Assert.Equal(System.Numerics.Vector2.Zero, shake.Offset);
    }
}
