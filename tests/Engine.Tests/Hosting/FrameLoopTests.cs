/*
 * Drives the frame loop through a headless platform with a fixed frame time, so each frame's clock
 * is known in advance. The tests check the order of hooks and subsystem phases, the isolation of a
 * throwing system, quitting, scripted pointer input, and that settled frames allocate nothing.
 * Systems added with AddSystem run inside their phase, which lets a test sample state in the
 * middle of a frame. A second class checks which world and host count as current while hosts are
 * made, switched and disposed.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Scenes;
using Engine.Timing;

namespace Engine.Tests.Hosting;

public class FrameLoopTests
{
    /// <summary>
    /// Overrides the update, late and physics hooks together, so the allocation test passes through
    /// all three dispatch loops.
    /// </summary>
    sealed class Ticker : Component
    {
        public int ticks;
        protected internal override void OnUpdate() => ticks++;
        protected internal override void OnLateUpdate() => ticks++;
        protected internal override void OnPhysicsStep() => ticks++;
    }

    /// <summary>
    /// Goes round timed, next-frame, physics-step and end-of-frame waits. It never ends, so no
    /// routine finishes or restarts during the measurement.
    /// </summary>
    static IEnumerator WaitAround(float seconds)
    {
        while (true)
        {
            yield return Wait.Seconds(seconds);
            yield return null;
            yield return Wait.PhysicsStep;
            yield return Wait.EndOfFrame;
        }
    }

    [Fact]
    public void A_steady_state_frame_allocates_nothing()
    {
        using var host = new GameHost(new HeadlessPlatform());
        for (int i = 0; i < 200; i++)
        {
            var t = new SceneObject("o" + i).AddComponent<Ticker>();
            // Waits run from 0.05 to 0.11 seconds (i = 9 gives 9 % 7 = 2, so 0.07). The spread
            // makes routines come due on different frames instead of all at once.
            t.StartRoutine(WaitAround(0.05f + i % 7 * 0.01f));
        }
        host.RunFrames(120); // warm up: starts, list growth, JIT
        Assert.Equal(0, Allocations.OnThisThread(() => host.RunFrames(300)));
    }

    [Fact]
    public void Subsystem_phases_run_in_frame_order_and_a_throwing_one_is_isolated()
    {
        using var logs = new LogCapture();
        using var host = new GameHost(new HeadlessPlatform(frameTime: 0.02f));
        var seen = new List<string>();
        var r = Objects.Make("r", frameHooks: true, physicsHooks: true);
        // Runs after the recorder has written its own line, so "r.update" is followed by "update".
        r.onUpdate = _ => Journal.Add("update");
        Journal.Clear();
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            // Shutdown gets no system, so the expected list names only phases of an ordinary
            // frame.
            if (phase == FramePhase.Shutdown) continue;
            var p = phase;
            host.AddSystem(p, () => Journal.Add(p.ToString()));
        }
        // Added behind the system that logs "UiEvents". PointerHits and the later phases still
        // appear in the journal, so the exception ends only its own callback and is logged once.
        host.AddSystem(FramePhase.UiEvents, () => throw new InvalidOperationException("input system broke"));
        host.Frame();
        Assert.Equal(new[] { "r.start", "r.physics", "PhysicsStep", "VirtualButtons", "UiEvents", "PointerHits", "r.update", "update", "Tweens", "Animation", "r.late", "PreRender", "Flush" },
            Journal.Lines);
        Assert.Single(logs.Errors);
    }

    /// <summary>
    /// Quit is called in the third update, and the counter stops at 3. The limit of 100 frames
    /// keeps a quit that has no effect from hanging the test; the asserts fail instead. Run shuts
    /// the host down itself before it returns.
    /// </summary>
    [Fact]
    public void A_quit_request_ends_the_run_and_quit_hooks_run_before_destroy_hooks()
    {
        Journal.Clear();
        using var host = new GameHost(new HeadlessPlatform());
        var r = Objects.Make("r");
        r.onUpdate = self => { if (++self.counter == 3) Application.Quit(); };
        Journal.Clear();
        host.Run(maxFrames: 100);
        Assert.Equal(3, r.counter);
        Assert.True(host.IsShutDown);
        Assert.Equal(new[] { "r.start", "r.quit", "r.disable", "r.destroy" }, Journal.Lines);
    }

    /// <summary>
    /// With 0.02-second frames, both the press at 0.05 and the release at 0.051 fall between frame
    /// 2 (0.04) and frame 3 (0.06).
    /// </summary>
    [Fact]
    public void Scripted_pointer_events_take_effect_on_the_first_frame_that_reaches_their_time()
    {
        var script = new[]
        {
            new PointerEvent(0.05, PointerAction.Down, 0.5f, 0.25f),
            new PointerEvent(0.051, PointerAction.Up, 0.5f, 0.25f),
            new PointerEvent(0.1, PointerAction.Move, 1f, 1f),
        };
        using var host = new GameHost(new HeadlessPlatform(frameTime: 0.02f, script: script));
        var states = new List<(bool held, bool down, bool up)>();
        // Sampled inside the frame, because pressed and released are true for a single frame only.
        host.AddSystem(FramePhase.PointerHits, () => states.Add((host.Input.MouseHeld(0), host.Input.MousePressed(0), host.Input.MouseReleased(0))));
        host.RunFrames(6);
        // frame 3 (t = 0.06) sees the press, frame 4 the release: a down and an up in one frame still click
        Assert.Equal(new[] { (false, false, false), (false, false, false), (true, true, false), (false, false, true), (false, false, false), (false, false, false) }, states);
        // Script positions are fractions of the screen, so the final move to (1, 1) lands on the
        // full 540 by 960 pixels.
        Assert.Equal(new System.Numerics.Vector2(540, 960), host.Input.MousePosition);
    }

    /// <summary>
    /// The comment and the blank line yield no event, a Windows line ending is accepted, and a line
    /// without "finger" counts as finger 0.
    /// </summary>
    [Fact]
    public void Pointer_scripts_parse_from_json_lines_with_comments_and_fingers()
    {
        var events = ScriptedInput.Parse("// recorded\n{\"t\": 0.1, \"type\": \"down\", \"x\": 0, \"y\": 1}\n\n{\"t\": 0.5, \"type\": \"up\", \"x\": 0.1, \"y\": 0.2, \"finger\": 2}\r\n");
        Assert.Equal(new[] { (PointerAction.Down, 0), (PointerAction.Up, 2) }, events.Select(e => (e.Type, e.Finger)));
    }

    [Theory]
    [InlineData("{\"t\": 1, \"type\": \"tap\", \"x\": 0, \"y\": 0}", "unknown type 'tap'")]
    [InlineData("{\"t\": 1, \"type\": \"down\", \"x\": 0.5", "")]
    [InlineData("t=1 down", "")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"t\": 0.2, \"type\": \"move\", \"x\": 0, \"y\": 0}", "goes back")]
    [InlineData("{\"t\": 1, \"type\": \"move\", \"x\": 1.5, \"y\": 0}", "between 0 and 1")]
    [InlineData("{\"t\": 1, \"type\": \"move\", \"x\": 0.5, \"y\": -0.1}", "between 0 and 1")]
    [InlineData("{\"t\": 1, \"type\": \"move\", \"x\": \"half\", \"y\": 0}", "\"x\" must be a number")]
    [InlineData("{\"t\": 1, \"type\": \"move\", \"y\": 0}", "missing \"x\"")]
    [InlineData("{\"t\": 1, \"type\": \"move\", \"x\": 0, \"y\": 0, \"finger\": 12}", "finger")]
    public void A_bad_pointer_script_line_is_reported_on_one_line_with_its_number(string second, string why)
    {
        // The valid first line sets the clock to 0.5, so a second line at 0.2 "goes back", while
        // those at 1 are in order and fail only for their own fault. Line numbers in messages
        // start at 1, hence ":2:".
        var text = "{\"t\": 0.5, \"type\": \"down\", \"x\": 0.5, \"y\": 0.5}\n" + second + "\n";
        var error = Assert.Throws<FormatException>(() => ScriptedInput.Parse(text, "input.jsonl"));
        Assert.StartsWith("input.jsonl:2: ", error.Message);
        Assert.Contains(why, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }
}

/// <summary>
/// Making a host makes its world current, and scene objects are created in the current world. With
/// none, World.Current throws where CurrentOrNull returns null, and creating an object throws too.
/// </summary>
public class CurrentWorldTests
{
    [Fact]
    public void Without_a_host_there_is_no_current_world_and_nothing_is_made_in_a_stray_one()
    {
        var host = new GameHost(new HeadlessPlatform());
        Assert.Same(host.World, World.Current);
        host.Dispose();
        Assert.Null(World.CurrentOrNull);
        var ex = Assert.Throws<InvalidOperationException>(() => World.Current);
        Assert.Contains("no world is current", ex.Message);
        Assert.Throws<InvalidOperationException>(() => new SceneObject("stray"));
    }

    [Fact]
    public void The_current_host_is_always_the_current_worlds()
    {
        using var first = new GameHost(new HeadlessPlatform());
        using (var second = new GameHost(new HeadlessPlatform()))
        {
            Assert.Same(second, GameHost.Current);
            // The host has no switch of its own here: changing the current world is enough to
            // change GameHost.Current and CurrentInput.
            first.World.MakeCurrent();
            Assert.Same(first, GameHost.Current);
            Assert.Same(first.Input, GameHost.CurrentInput);
        }
        Assert.Null(GameHost.Current);          // with the world it shut down
        // Disposing the second host left none current, although the first was current just before.
        // A host that lives on has to be made current again explicitly.
        first.World.MakeCurrent();
        Assert.Same(first, GameHost.Current);
        Assert.Null(new World().Host);
    }
}
