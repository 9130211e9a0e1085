/*
 * Checks that live pointer input can be recorded as text and replayed to the same result. Each
 * frame, Observe takes the raw finger state, writes changes to the stream as script lines and
 * hands them to a PointerFeed, whose Write then updates the InputState. The recording run thus
 * sees its input by way of the same events that a replay reads. ScriptedInput.Parse turns the text
 * back into events for a headless host, which needs the same frame time and screen size to
 * reproduce the run.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Hosting;

public class PointerRecorderTests
{
    /// <summary>
    /// Pixels are stored as fractions of this size: (54, 96) becomes (0.1, 0.1).
    /// </summary>
    const int W = 540, H = 960;
    const float Dt = 1f / 60f;

    // a finger's live state per frame: held, pixels (null: no position reported)
    static readonly (bool held, Vector2 at)[] Play =
    {
        (false, new(10, 10)), (true, new(270, 480)), (true, new(270, 480)), (true, new(281.5f, 470)),
        (true, new(-40, 2000)), (false, new(300, 300)), (false, new(100, 100)), (true, new(133, 77)), (false, new(133, 77)),
    };

    /// <summary>Feeds <see cref="Play"/> through a recorder; returns the file and the input the game saw each frame.</summary>
    static (string file, List<(Vector2, bool)> seen) Record()
    {
        var stream = new MemoryStream();
        var recorder = new PointerRecorder(stream, "replay with: --seed 1");
        var feed = new PointerFeed();
        var input = new InputState();
        var seen = new List<(Vector2, bool)>();
        double now = 0;
        foreach (var (held, at) in Play)
        {
            // Advanced before observing, so the first frame is at Dt, as it is in the host that
            // replays the file.
            now += Dt;
            recorder.Observe(now, 0, held, at, W, H, feed);
            feed.Write(input, now);
            seen.Add((input.MousePosition, input.MouseHeld(0)));
        }
        return (System.Text.Encoding.UTF8.GetString(stream.ToArray()), seen);
    }

    [Fact]
    public void A_recording_replays_to_exactly_the_input_the_recording_run_saw()
    {
        var (file, seen) = Record();
        Assert.StartsWith("// replay with: --seed 1\n", file);
        var events = ScriptedInput.Parse(file, "recording");
        // Nine frames give six events: frames 1 and 7 are not held, and frame 3 repeats a
        // position, so they write nothing. The release in frame 6 writes only an Up, although the
        // position has changed too.
        Assert.Equal(new[] { PointerAction.Down, PointerAction.Move, PointerAction.Move, PointerAction.Up, PointerAction.Down, PointerAction.Up }, events.Select(e => e.Type));
        // off-screen positions are held at the edge, inside the script's 0..1
        Assert.Equal((0f, 1f), (events[2].X, events[2].Y));

        using var host = new GameHost(new HeadlessPlatform(Dt, events, W, H));
        var replayed = new List<(Vector2, bool)>();
        host.AddSystem(FramePhase.PointerHits, () => replayed.Add((host.Input.MousePosition, host.Input.MouseHeld(0))));
        host.RunFrames(Play.Length);
        // Compared without tolerance, so times and positions must come through the text exactly;
        // rounding them in the file would break this.
        Assert.Equal(seen, replayed);
    }

    [Fact]
    public void Touches_are_recorded_as_fingers_and_come_back_as_touches()
    {
        var stream = new MemoryStream();
        var recorder = new PointerRecorder(stream);
        var feed = new PointerFeed();
        var input = new InputState();
        recorder.Observe(Dt, 2, true, new Vector2(54, 96), W, H, feed);
        feed.Write(input, Dt);
        // No position is reported on release, so the Up event repeats the finger's last one, (0.1,
        // 0.1).
        recorder.Observe(2 * Dt, 2, false, null, W, H, feed);
        feed.Write(input, 2 * Dt);

        var events = ScriptedInput.Parse(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
        Assert.Equal(new[] { (PointerAction.Down, 2, 0.1f, 0.1f), (PointerAction.Up, 2, 0.1f, 0.1f) }, events.Select(e => (e.Type, e.Finger, e.X, e.Y)));
        using var host = new GameHost(new HeadlessPlatform(Dt, events, W, H));
        var phases = new List<TouchPhase>();
        host.AddSystem(FramePhase.PointerHits, () => phases.AddRange(host.Input.Touches.Select(t => t.phase)));
        host.RunFrames(3);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, phases);
        Assert.False(host.Input.MouseHeld(0));
    }

    [Fact]
    public void Recording_a_drag_allocates_nothing_per_frame()
    {
        using var recorder = PointerRecorder.Create(Path.Combine(Path.GetTempPath(), $"rec-{Guid.NewGuid():N}.jsonl"));
        var feed = new PointerFeed();
        var input = new InputState();
        double now = 0;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                now += Dt;
                // Moves one pixel a frame and lets go on every fiftieth, so presses and releases
                // are measured along with moves.
                recorder.Observe(now, 0, i % 50 != 49, new Vector2(100 + i % 300, 200), W, H, feed);
                feed.Write(input, now);
            }
        }
        Frames(100);
        Assert.Equal(0, Allocations.OnThisThread(() => Frames(600)));
        // The warm-up can add at most 100 events, so a count above 600 proves that the measured
        // frames really were recording.
        Assert.True(recorder.Events > 600);
    }
}
