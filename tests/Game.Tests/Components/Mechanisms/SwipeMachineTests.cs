/*
 * Feeds scripted pointer input to a colliderSwipeMachine and checks which of its four direction
 * lists fires. The mouse path goes through the headless platform, with timed events in screen
 * fractions, while the touch path uses PhonePlatform, which hands over one touch per frame in
 * pixels. In both, Wire makes the lists write to one log, and the test compares the joined log
 * with the expected text. An empty string therefore means that no direction fired, and a swipe
 * that fired two lists would show up as two words.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Game.components.mechanisms;
using Game.Tests.Components.Events;

namespace Game.Tests.Components.Mechanisms;

public class SwipeMachineTests
{
    /// <summary>
    /// Converts pixel offsets to the fractions a PointerEvent takes, and is the screen size
    /// PhonePlatform reports. The headless default must match it, or the first press would not land
    /// on (270, 384).
    /// </summary>
    const int W = 540, H = 960;

    static List<string> Wire(colliderSwipeMachine m)
    {
        var log = new List<string>();
        m.swipeUpEvent.Record(log, "up");
        m.swipeDownEvent.Record(log, "down");
        m.swipeLeftEvent.Record(log, "left");
        m.swipeRightEvent.Record(log, "right");
        return log;
    }

    /// <summary>
    /// Offsets are in pixels from press to release. The diagonal rows normalise to about 0.707 on
    /// both axes, which is not accepted as any direction.
    /// </summary>
    public static TheoryData<float, float, string> Swipes => new()
    {
        { 0f, 300f, "up" },
        { 0.45f * 300f, 0.8930286f * 300f, "up" },      // slanted: x is 0.45 once normalised
        { 0f, -200f, "down" },
        { -200f, 20f, "left" },
        { 200f, -20f, "right" },
        { 200f, 200f, "" },                              // 45 degrees: no list
        { -150f, -150f, "" },
        { 0f, 0f, "" },                                  // no movement: no direction
        { 1f, 0f, "right" },                             // no minimum length
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_mouse_press_and_release_fires_at_most_one_direction(float dx, float dy, string expected)
    {
        // Leaves room for the longest swipe: 300 pixels up ends at 0.4 + 300 / 960 = 0.7125, still
        // on the screen.
        float x0 = 0.5f, y0 = 0.4f;
        var script = new[]
        {
            new PointerEvent(0.05, PointerAction.Down, x0, y0),
            new PointerEvent(0.10, PointerAction.Move, x0 + dx / W / 2f, y0 + dy / H / 2f),
            new PointerEvent(0.15, PointerAction.Up, x0 + dx / W, y0 + dy / H),
        };
        using var host = new GameHost(new HeadlessPlatform(script: script));
        var m = new SceneObject("swipe").AddComponent<colliderSwipeMachine>();
        var log = Wire(m);
        using var logs = new LogCapture();

        // Runs past the release at 0.15 seconds, so a late second direction would also be caught.
        host.RunSeconds(0.3f);

        Assert.Equal(expected, string.Join(" ", log));
        Assert.Equal(new Vector2(x0 * W, y0 * H), m.firstPressPos);
        Assert.Empty(logs.Infos);                       // the mouse path writes no lines
    }

    [Theory]
    [InlineData(0f, -100f, "down", "down swipe")]
    [InlineData(-100f, 0f, "left", "left swipe")]
    [InlineData(100f, 0f, "right", "right swipe")]
    [InlineData(0f, 100f, "up", null)]
    public void On_the_phone_touch_zero_is_read_and_three_directions_are_logged(float dx, float dy, string expected, string? line)
    {
        var start = new Vector2(200f, 300f);
        var end = start + new Vector2(dx, dy);
        var phone = new PhonePlatform(
            new Touch(0, start, TouchPhase.Began),
            new Touch(0, (start + end) / 2f, TouchPhase.Moved),
            new Touch(0, end, TouchPhase.Ended));
        using var host = new GameHost(phone);
        var m = new SceneObject("swipe").AddComponent<colliderSwipeMachine>();
        var log = Wire(m);
        using var logs = new LogCapture();

        // Three frames carry the touches and two more have none, which shows that the swipe is not
        // reported again afterwards.
        host.RunFrames(5);

        Assert.Equal(expected, string.Join(" ", log));
        Assert.Equal(start, m.firstPressPos);
        Assert.Equal(end, m.secondPressPos);
        Assert.Equal(line is null ? Array.Empty<string>() : new[] { line }, logs.Infos.ToArray());
    }

    /// <summary>A phone: one scripted touch per frame, then none.</summary>
    sealed class PhonePlatform(params Touch[] frames) : IPlatform
    {
        /// <summary>
        /// Index of the next scripted touch. It keeps counting past the end of the array, where
        /// PollInput adds nothing.
        /// </summary>
        int frame;
        public string Name => "Android";
        public int ScreenWidth => W;
        public int ScreenHeight => H;
        public bool ShouldClose => false;
        public void Attach(GameHost host) { }
        public float BeginFrame() => 1f / 60f;

        public void PollInput(InputState input)
        {
            input.TouchSupported = true;
            // Clearing first keeps the touch of the previous frame from staying in the input
            // beside the new one.
            input.ClearTouches();
            if (frame < frames.Length) input.AddTouch(frames[frame]);
            frame++;
        }

        public void Render(GameHost host) { }
        public void EndFrame(int targetFrameRate) { }
        public void Dispose() { }
    }
}
