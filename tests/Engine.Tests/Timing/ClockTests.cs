/*
 * Tests the game clock through a headless platform whose frame length is set by hand, so a run of
 * frames gives known sums. The clock is read both through the static Time and through the world's
 * own Clock. TimeReader records the frame time seen in physics steps and in updates; the other
 * tests read the totals after the frames have run.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Scenes;
using Engine.Timing;

namespace Engine.Tests.Timing;

public class ClockTests
{
    sealed class TimeReader : Component
    {
        /// <summary>
        /// Two readings are kept per physics step, one through Time and one through the current
        /// world's clock, so the two ways in can be compared.
        /// </summary>
        public readonly List<float> inStep = new(), inUpdate = new(), clockInStep = new();
        protected internal override void OnPhysicsStep()
        {
            inStep.Add(Time.DeltaTime);
            clockInStep.Add(World.Current.Clock.DeltaTime);
        }
        protected internal override void OnUpdate() => inUpdate.Add(Time.DeltaTime);
    }

    /// <summary>
    /// In a physics step DeltaTime is the fixed 0.02, while an update sees frame times scale: 0.1
    /// at scale 3 gives 0.3.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(0.05f, 1f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 3f)]
    public void Inside_a_physics_step_the_frame_time_is_the_step_length(float frame, float scale)
    {
        using var host = new GameHost(new HeadlessPlatform(frameTime: frame));
        host.World.Clock.TimeScale = scale;
        var reader = new SceneObject("r").AddComponent<TimeReader>();
        host.RunFrames(10);
        Assert.NotEmpty(reader.inStep);
        Assert.All(reader.inStep, d => Assert.Equal(0.02f, d));
        Assert.All(reader.clockInStep, d => Assert.Equal(0.02f, d));
        Assert.All(reader.inUpdate, d => Assert.Equal(frame * scale, d, 6));
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.3f, 1f)]
    [InlineData(0.05f, 2f)]
    public void Physics_steps_keep_pace_with_scaled_time(float frame, float scale)
    {
        using var host = new GameHost(new HeadlessPlatform(frameTime: frame));
        host.World.Clock.TimeScale = scale;
        host.RunFrames(30);
        var clock = host.World.Clock;
        // Steps owed come from the clock's own time, so the check also holds if a long frame was
        // cut short. With 0.1 s frames at scale 0.5, 30 frames make 1.5 s, or 75 steps; one either
        // way allows for a part step and rounding.
        double owed = clock.Time / 0.02;
        Assert.InRange(clock.PhysicsStepCount, (long)owed - 1, (long)owed + 1);
    }

    [Fact]
    public void Scaled_and_real_time_since_start_and_the_long_frame_clamp()
    {
        var platform = new HeadlessPlatform(frameTime: 0.1f);
        using var host = new GameHost(platform);
        host.World.Clock.TimeScale = 0.5f;
        host.RunFrames(4);
        Assert.Equal(0.2f, Time.TimeSinceStart, 5);
        Assert.Equal(0.4f, Time.RealTimeSinceStart, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(4, Time.FrameCount);

        // Back to scale 1, so the clamped frame can be compared with MaximumDeltaTime directly.
        // The unscaled delta keeps the full 2 s.
        host.World.Clock.TimeScale = 1f;
        platform.FrameTime = 2f; // a stall
        host.Frame();
        Assert.Equal(2f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(host.World.Clock.MaximumDeltaTime, Time.DeltaTime, 5);
    }

    [Fact]
    public void No_physics_step_runs_while_time_is_stopped()
    {
        using var host = new GameHost(new HeadlessPlatform(frameTime: 0.1f));
        var reader = new SceneObject("r").AddComponent<TimeReader>();
        Time.TimeScale = 0f;
        host.RunFrames(20);
        Assert.Empty(reader.inStep);
        Assert.Equal(0, host.World.Clock.PhysicsStepCount);
        Assert.Equal(20, reader.inUpdate.Count);
        Assert.All(reader.inUpdate, d => Assert.Equal(0f, d));
    }

    /// <summary>
    /// NaN is tried as well because it compares false with everything, so a plain test for below
    /// zero would let it in.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_time_scale_is_refused(float scale)
    {
        using var host = new GameHost(new HeadlessPlatform());
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = scale);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void RunSeconds_advances_scaled_time()
    {
        using var host = new GameHost(new HeadlessPlatform(frameTime: 0.1f));
        host.RunSeconds(1f);
        // Ten frames of 0.1 s make the second; an eleventh is allowed in case rounding leaves the
        // sum just short.
        Assert.InRange(host.World.Clock.Time, 1.0 - 1e-6, 1.1);
        Assert.InRange(host.World.Clock.FrameCount, 10, 11);
    }
}
