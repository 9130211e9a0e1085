/*
 * Drives a headless GameHost frame by frame and reads named buttons, axes and the any-key state
 * through the static input API. Hold sets the keyboard and runs one frame, after which tests read
 * the result; FrameReading instead runs a callback inside a frame, through the system registered
 * in the constructor. The button table in use is static state, so it outlives a test unless
 * Dispose puts the built-in one back.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Tests.Hosting;
using InputApi = Engine.Input.Input;

namespace Engine.Tests.Input;

public class VirtualButtonTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());
    /// <summary>
    /// Non-null only while FrameReading runs its frame, so frames run by Hold take no reading and
    /// leave the last result alone.
    /// </summary>
    Func<bool[]>? during;
    bool[] read = Array.Empty<bool>();

    // edges belong to their frame: they are read inside it, as game hooks would
    public VirtualButtonTests() => host.AddSystem(FramePhase.Tweens, () => { if (during is not null) read = during(); });

    /// <summary>
    /// The frame calls the delegate from the Tweens phase and stores its result, so the values
    /// returned are those seen in mid-frame, not after it.
    /// </summary>
    bool[] FrameReading(Func<bool[]> reads)
    {
        during = reads;
        host.Frame();
        during = null;
        return read;
    }

    public void Dispose()
    {
        // Null selects the built-in table again; without this a custom table would still be in
        // force for the next test.
        InputApi.SetButtons(null);
        host.Dispose();
    }

    /// <summary>
    /// The given keys are the whole keyboard state: any key not listed is released, so Hold() with
    /// no arguments lets go of everything.
    /// </summary>
    void Hold(params Key[] keys)
    {
        foreach (Key k in Enum.GetValues<Key>()) host.Input.SetKey(k, keys.Contains(k));
        host.Frame();
    }

    [Theory]
    [InlineData("Fire1", new[] { Key.LeftControl }, true)]
    [InlineData("Fire1", new[] { Key.RightControl }, false)]
    [InlineData("Jump", new[] { Key.Space }, true)]
    [InlineData("Jump", new[] { Key.Enter }, false)]
    [InlineData("Horizontal", new[] { Key.A }, true)]    // either direction holds an axis's button
    [InlineData("Horizontal", new[] { Key.Right }, true)]
    [InlineData("Vertical", new[] { Key.Left }, false)]
    public void The_built_in_table_maps_desktop_keys(string button, Key[] held, bool expected)
    {
        // The host is new and nothing was held before, so this frame is also the press, and held
        // and down must agree.
        Hold(held);
        Assert.Equal(expected, InputApi.GetButton(button));
        Assert.Equal(expected, InputApi.GetButtonDown(button));
    }

    [Fact]
    public void Fire1_is_also_the_primary_mouse_button()
    {
        var platform = (HeadlessPlatform)host.Platform;
        // One millisecond ahead of the platform's clock, so the event falls due within the next
        // frame.
        platform.Schedule(new PointerEvent(platform.Now + 0.001, PointerAction.Down, 0.5f, 0.5f));
        // held, down, up of the button, then held, down, up of the mouse button
        bool[] Sample() => new[] { InputApi.GetButton("Fire1"), InputApi.GetButtonDown("Fire1"), InputApi.GetButtonUp("Fire1"),
            InputApi.GetMouseButton(0), InputApi.GetMouseButtonDown(0), InputApi.GetMouseButtonUp(0) };
        Assert.Equal(new[] { true, true, false, true, true, false }, FrameReading(Sample));
        Assert.Equal(new[] { true, false, false, true, false, false }, FrameReading(Sample));
        platform.Schedule(new PointerEvent(platform.Now + 0.001, PointerAction.Up, 0.5f, 0.5f));
        Assert.Equal(new[] { false, false, true, false, false, true }, FrameReading(Sample));
    }

    [Fact]
    public void Down_and_up_last_one_frame_each()
    {
        var seen = new List<string>();
        // The third step adds Enter while Space stays down: an unrelated key must not cause a
        // second press. The two empty steps separate the release frame from plain rest.
        foreach (var keys in new[] { new[] { Key.Space }, new[] { Key.Space }, new[] { Key.Space, Key.Enter }, Array.Empty<Key>(), Array.Empty<Key>() })
        {
            Hold(keys);
            seen.Add($"{(InputApi.GetButton("Jump") ? "H" : "-")}{(InputApi.GetButtonDown("Jump") ? "D" : "-")}{(InputApi.GetButtonUp("Jump") ? "U" : "-")}");
        }
        Assert.Equal(new[] { "HD-", "H--", "H--", "--U", "---" }, seen);
    }

    [Fact]
    public void Axes_follow_the_keys_at_their_sensitivity_and_fall_back_by_gravity()
    {
        var values = new List<float>();
        // 1/60 s frames, sensitivity and gravity 3 per second: 0.05 per frame
        for (int i = 0; i < 4; i++) { Hold(Key.D); values.Add(InputApi.GetAxis("Horizontal")); }
        // From 0.2 the value drops to 0 and then takes one step of 0.05 the other way; without the
        // snap it would read 0.15.
        Hold(Key.A); values.Add(InputApi.GetAxis("Horizontal")); // reversing snaps through 0
        // With no key held, one step of gravity takes -0.05 back to exactly the resting value.
        Hold(); values.Add(InputApi.GetAxis("Horizontal"));
        Assert.Equal(new[] { 0.05f, 0.1f, 0.15f, 0.2f, -0.05f, 0f }, values, (a, b) => MathF.Abs(a - b) < 1e-4f);
        // Opposite directions held together cancel out: 1 - 1 = 0.
        Hold(Key.A, Key.D);
        Assert.Equal(0f, InputApi.GetAxisRaw("Horizontal"));
        Hold(Key.Down);
        Assert.Equal(-1f, InputApi.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void An_unknown_button_reads_as_not_held_and_is_reported_once()
    {
        using var logs = new LogCapture();
        // Asks in five separate frames, so the single error below shows that the report is tied to
        // the name and not repeated per frame.
        for (int i = 0; i < 5; i++) { Hold(Key.Space); Assert.False(InputApi.GetButton("Jmup")); }
        Assert.Single(logs.Errors, e => e.Message.Contains("'Jmup'"));
        Assert.Equal(0f, InputApi.GetAxis("Nope"));
    }

    [Fact]
    public void A_table_from_content_replaces_the_built_in_one()
    {
        var table = new InputButtons { Name = "custom" };
        // The last argument lists mouse buttons, so this button answers to key B or mouse button
        // 1.
        table.buttons.Add(new InputButton("Boost", new[] { Key.B }, null, new[] { 1 }));
        InputApi.SetButtons(table);
        Hold(Key.B);
        Assert.True(InputApi.GetButton("Boost"));
        // The custom table has no Jump, so this read counts as an unknown button; the capture
        // takes the error that it logs.
        using (new LogCapture()) Assert.False(InputApi.GetButton("Jump"));
        InputApi.SetButtons(null);
        Hold(Key.Space);
        Assert.True(InputApi.GetButton("Jump"));
    }

    [Fact]
    public void A_bad_table_is_refused_with_every_problem_named()
    {
        var table = new InputButtons { Name = "bad" };
        table.buttons.Add(new InputButton("Fire", new[] { Key.F }));
        table.buttons.Add(new InputButton("Fire", new[] { Key.G }));
        table.buttons.Add(new InputButton("", new[] { Key.H }));
        table.buttons.Add(new InputButton("Click", null, null, new[] { 5 }));
        // One exception has to carry all the problems, since the three checks below look for their
        // texts in the same message.
        var loaded = Assert.Throws<FormatException>(table.OnLoaded);
        Assert.Contains("used twice", loaded.Message);
        Assert.Contains("no name", loaded.Message);
        Assert.Contains("mouse button 5", loaded.Message);
        Assert.Throws<ArgumentException>(() => InputApi.SetButtons(table));
        Hold(Key.Space);
        Assert.True(InputApi.GetButton("Jump")); // the table in use is untouched
    }

    [Fact]
    public void Any_key_counts_keys_mouse_buttons_and_fingers()
    {
        Hold();
        Assert.False(InputApi.AnyKey);
        bool[] Sample() => new[] { InputApi.AnyKey, InputApi.AnyKeyDown };
        // Set directly rather than through Hold, which would run the frame itself and use up the
        // press before FrameReading could see it.
        host.Input.SetKey(Key.Q, true);
        Assert.Equal(new[] { true, true }, FrameReading(Sample));
        Assert.Equal(new[] { true, false }, FrameReading(Sample));
        // Releases Q first, so that the finger alone accounts for the next reading.
        Hold();
        host.Input.SetTouches(new[] { new Touch(0, new System.Numerics.Vector2(5, 5), TouchPhase.Began) });
        Assert.Equal(new[] { true, true }, FrameReading(Sample));
        Assert.Equal("Headless", InputApi.Platform);
    }
}
