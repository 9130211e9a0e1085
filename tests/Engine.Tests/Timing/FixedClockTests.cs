/*
 * Checks that the clock does not drift over long runs, where a small error per frame would move a
 * wait to the next frame. Waiter starts a routine in OnStart and counts the frames until its wait
 * ends.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Timing;

namespace Engine.Tests.Timing;

/// <summary>The fixed clock adds up whole steps: a wait of whole steps ends on its exact frame, however long the run.</summary>
public class FixedClockTests
{
    sealed class Waiter : Component
    {
        public float Seconds;
        /// <summary>
        /// Stays -1 if the wait never ended, which no expected count matches.
        /// </summary>
        public int ResumedAt = -1;
        protected internal override void OnStart() => StartRoutine(WaitThenNote());
        IEnumerator WaitThenNote()
        {
            int started = Time.FrameCount;
            yield return Wait.Seconds(Seconds);
            ResumedAt = Time.FrameCount - started;
        }
    }

    [Theory]
    [InlineData(0.02f, 1f, 0, 50)]
    [InlineData(0.02f, 1f, 3000, 50)]
    [InlineData(1f / 30f, 10f, 0, 300)]
    [InlineData(0.1f, 3f, 5000, 30)]
    [InlineData(1f / 60f, 0.5f, 10000, 30)]
    public void A_wait_of_whole_steps_takes_exactly_that_many_frames(float dt, float seconds, int framesBefore, int frames)
    {
        using var host = new GameHost(new HeadlessPlatform(frameTime: dt));
        host.RunFrames(framesBefore);
        Waiter w;
        using (host.World.Lifecycle.BeginBuild()) w = new SceneObject("waiter").AddComponent<Waiter>();
        // Set before any further frame runs, as OnStart reads it when the wait begins.
        w.Seconds = seconds;
        host.RunFrames(frames + 2);
        Assert.Equal(frames, w.ResumedAt);
        // Going through the shortest text turns 0.02f into the double 0.02; a plain cast would
        // give about 0.01999999955, an error that grows with the frame count.
        Assert.Equal((framesBefore + frames + 2) * double.Parse(dt.ToString("R", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture), host.World.Clock.Time, 6);
    }

    [Fact]
    public void Game_time_after_many_frames_is_the_frame_count_times_the_step()
    {
        var platform = new HeadlessPlatform(frameTime: 0.02f);
        using var host = new GameHost(platform);
        host.RunFrames(50);
        // Compared without tolerance: 50 steps of 0.02 must be exactly 1.
        Assert.Equal(1.0, platform.Now);
        host.RunFrames(30_000 - 50);
        Assert.Equal(600.0, platform.Now);
        Assert.Equal(600.0, host.World.Clock.Time, 6);
    }
}
