/*
 * Checks what InputController reports as touches, both when scripted mouse events stand in for a
 * finger and when touch support is on. Start builds a headless platform, a host and a Probe
 * component in the host's world. A test schedules pointer events by time and runs frames, while
 * the Probe reads the facade once per update, so an index into Seen is a frame index.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Game.player.InputWrapper;

namespace Game.Tests.Shell;

/// <summary>The touch a mouse stands in for where there is no touch screen.</summary>
public class TouchInputTests
{
    /// <summary>Reads the facade inside the frame loop, as game code does.</summary>
    sealed class Probe : Component
    {
        public readonly List<(int count, TouchPhase? phase, float dx)> Seen = new();
        public bool SameTwice = true;

        protected internal override void OnUpdate()
        {
            int n = InputController.TouchCount;
            var first = n > 0 ? InputController.GetTouch(0) : (Touch?)null;
            SameTwice &= InputController.TouchCount == n && Equals(n > 0 ? InputController.GetTouch(3) : (Touch?)null, first);
            Seen.Add((n, first?.phase, first?.deltaPosition.X ?? 0f));
            Assert.Equal(n, InputController.Touches.Length);
        }
    }

    static (HeadlessPlatform platform, GameHost host, Probe probe) Start()
    {
        var platform = new HeadlessPlatform();
        var host = new GameHost(platform);
        var probe = new SceneObject("Probe").AddComponent<Probe>();
        return (platform, host, probe);
    }

    /// <summary>
    /// One millisecond past n sixtieths of a second, so the event is picked up by the update
    /// recorded at Seen[n]. Frame(2) is about 0.0343, and a press then shows as the third entry.
    /// </summary>
    static double Frame(int n) => n / 60.0 + 0.001;

    [Fact]
    public void A_click_reads_began_for_one_frame_then_held_then_ended_then_nothing()
    {
        var (platform, host, probe) = Start();
        using (host)
        {
            platform.Schedule(new PointerEvent(Frame(2), PointerAction.Down, 0.5f, 0.5f));
            platform.Schedule(new PointerEvent(Frame(4), PointerAction.Move, 0.6f, 0.5f));
            platform.Schedule(new PointerEvent(Frame(6), PointerAction.Up, 0.6f, 0.5f));
            host.RunFrames(9);
            Assert.True(probe.SameTwice);
            // Updates without an event between Down and Up read Stationary, and the update that
            // reads Ended still counts one touch.
            Assert.Equal(new TouchPhase?[] { null, null, TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended, null, null },
                probe.Seen.Select(s => s.phase).Take(9));
            Assert.Equal(new[] { 0, 0, 1, 1, 1, 1, 1, 0, 0 }, probe.Seen.Select(s => s.count).Take(9));
        }
    }

    [Theory]
    [InlineData(0.05f, TouchPhase.Stationary)]
    [InlineData(0.2f, TouchPhase.Moved)]
    public void A_held_mouse_moves_only_past_a_tenth_of_a_pixel(float pixels, TouchPhase expected)
    {
        var (platform, host, probe) = Start();
        using (host)
        {
            platform.Schedule(new PointerEvent(Frame(2), PointerAction.Down, 0.5f, 0.5f));
            // Pointer positions are fractions of the screen, so the pixel distance is divided by
            // the width.
            platform.Schedule(new PointerEvent(Frame(4), PointerAction.Move, 0.5f + pixels / platform.ScreenWidth, 0.5f));
            host.RunFrames(6);
            // Index 4 is the update that sees the Move. Its delta is reported even for 0.05
            // pixels, where the phase stays Stationary.
            var atMove = probe.Seen[4];
            Assert.Equal(expected, atMove.phase);
            Assert.Equal(pixels, atMove.dx, 3);
        }
    }

    [Fact]
    public void Without_touches_there_is_nothing_to_get()
    {
        var (_, host, _) = Start();
        using (host)
        {
            host.RunFrames(1);
            Assert.False(InputController.touchSupported);
            Assert.Equal(0, InputController.TouchCount);
            Assert.Empty(InputController.Touches);
            Assert.Null(InputController.fakeTouch);
            Assert.Throws<InvalidOperationException>(() => InputController.GetTouch(0));
        }
    }

    [Fact]
    public void With_touch_support_the_device_touches_are_passed_through()
    {
        var (_, host, _) = Start();
        using (host)
        {
            host.Input.TouchSupported = true;
            // The touch is added straight to the host's input and read back without running a
            // frame. Finger id 7 shows that it is the device's touch.
            host.Input.AddTouch(new Touch(7, new System.Numerics.Vector2(10, 20), TouchPhase.Moved));
            Assert.Equal(1, InputController.TouchCount);
            Assert.Equal(7, InputController.GetTouch(0).fingerId);
            Assert.Equal(7, InputController.Touches.Single().fingerId);
        }
    }
}
