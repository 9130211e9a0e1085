/*
 * Drives the swipe, UI-touch and player-movement modules with scripted input and checks which
 * events they raise or where the player ends up. Pointer events are scheduled against the
 * platform's clock, and running host frames delivers them to a module hooked up through
 * Ticker.For. Listeners on the modules' event lists fill a list or bump counters, which the
 * asserts then read. The touch tests build their own host over a phone platform and hand over
 * touches one frame at a time. StartModule opens a module's gate, so several tests contrast a
 * started module with a stopped one.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Quorvel.modules;

namespace Game.Tests.Toolkit;

public sealed class SwipeModuleTests : ToolkitFixture
{
    /// <summary>
    /// Directions in the order they fired. Joining them with commas makes a swipe that fires two
    /// directions fail against a one-word expectation.
    /// </summary>
    readonly List<string> fired = new();

    SwipeModule Swipes(bool started = true)
    {
        var m = new SceneObject("Swipe Event Module").AddComponent<SwipeModule>();
        foreach (var dir in new[] { "Up", "Down", "Right", "Left" })
        {
            var d = dir;
            Fields.List(m, $"swipe{dir}Event").AddListener(() => fired.Add(d));
        }
        if (started) m.StartModule();
        // Ticked even when not started, so silence from a stopped module comes from its own gate
        // and not from missing frames.
        Ticker.For(m);
        return m;
    }

    void Drag(SwipeModule m, Vector2 from, Vector2 to)
    {
        // Pointer events carry fractions of the 540 x 960 screen, so pixels are divided down:
        // (100, 300) becomes about (0.185, 0.3125). The release falls 0.12 s after the current
        // clock.
        foreach (var (t, type, at) in new[] { (0.0, PointerAction.Down, from), (0.05, PointerAction.Move, to), (0.1, PointerAction.Up, to) })
            platform.Schedule(new PointerEvent(platform.Now + 0.02 + t, type, at.X / 540f, at.Y / 960f));
        // The frames must reach past the release, or the swipe would stay unfinished when the
        // asserts run.
        host.RunFrames(12);
    }

    /// <summary>
    /// Start and end points in pixels with y growing upwards, then the expected direction. The Left
    /// row moves by (-200, 50), about (-0.97, 0.24) once normalised, so a slight climb does not
    /// spoil it.
    /// </summary>
    public static TheoryData<float, float, float, float, string> Mouse => new()
    {
        { 100, 100, 100, 300, "Up" },
        { 100, 300, 110, 100, "Down" },
        { 300, 200, 100, 250, "Left" },
        { 100, 200, 400, 150, "Right" },
        { 100, 100, 300, 300, "" },          // 45 degrees: between the sectors
        { 200, 200, 200, 200, "" },          // a tap
    };

    [Theory]
    [MemberData(nameof(Mouse))]
    public void A_mouse_swipe_fires_at_most_one_direction(float x0, float y0, float x1, float y1, string expected)
    {
        var m = Swipes();
        Drag(m, new Vector2(x0, y0), new Vector2(x1, y1));
        Assert.Equal(expected, string.Join(",", fired));
        Assert.Empty(log.Infos);
    }

    [Fact]
    public void A_rightward_swipe_whose_normalised_y_is_exactly_a_half_fires_nothing()
    {
        var m = Swipes();
        var from = new Vector2(100, 200);
        // 519.615 / 3 is 173.205, so the delta is (173.205, 100) with length 200, which puts the
        // normalised y at 0.5.
        var to = new Vector2(100 + 519.6152422706632f / 3f, 300);
        // the points as the pointer reports them, in pixels of the 540 x 960 screen
        static Vector2 Px(Vector2 p) => new(p.X / 540f * 540f, p.Y / 960f * 960f);
        // Checks the premise with exact equality: if rounding moved y off 0.5, the swipe would
        // miss the sector's edge, which counts as outside.
        Assert.Equal(0.5f, Vector2.Normalize(Px(to) - Px(from)).Y);
        Drag(m, from, to);
        Assert.Empty(fired);
    }

    [Fact]
    public void A_stopped_module_reads_no_swipes()
    {
        var m = Swipes(started: false);
        Drag(m, new Vector2(100, 100), new Vector2(100, 400));
        Assert.Empty(fired);
    }

    [Fact]
    public void A_press_before_the_start_is_classified_from_the_origin()
    {
        var m = Swipes(started: false);
        // The press arrives while the module is stopped, so its position is not taken as the
        // start. The release at (20, 900) is then measured from (0, 0), about (0.02, 1.0), which
        // is Up. From the real press at (270, 480) the delta would be (-250, 420), about (-0.51,
        // 0.86), a much more slanted swipe.
        platform.Schedule(new PointerEvent(0.02, PointerAction.Down, 0.5f, 0.5f));
        platform.Schedule(new PointerEvent(0.2, PointerAction.Up, 20f / 540f, 900f / 960f));
        host.RunFrames(3);
        m.StartModule();
        host.RunFrames(20);
        Assert.Equal(new[] { "Up" }, fired);
    }
}

public sealed class TouchSwipeTests : IDisposable
{
    readonly TouchScreenPlatform phone = new();
    readonly GameHost host;
    readonly LogCapture log = new();
    readonly List<string> fired = new();
    readonly SwipeModule module;

    public TouchSwipeTests()
    {
        // The host comes before the scene object, which is handed no world and so relies on one
        // being current.
        host = new GameHost(phone);
        module = new SceneObject("Swipe Event Module").AddComponent<SwipeModule>();
        foreach (var dir in new[] { "Up", "Down", "Right", "Left" })
        {
            var d = dir;
            Fields.List(module, $"swipe{dir}Event").AddListener(() => fired.Add(d));
        }
        module.StartModule();
        Ticker.For(module);
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// The touches must be queued before the frame that reads them. A call without arguments is a
    /// frame with no finger on the screen.
    /// </summary>
    void Frame(params Touch[] touches)
    {
        phone.Next(touches);
        host.Frame();
    }

    /// <summary>
    /// End point of the first finger, expected direction and expected log line. Up expects an empty
    /// line because it fires without logging.
    /// </summary>
    public static TheoryData<float, float, string, string> Swipes => new()
    {
        { 300, 600, "Up", "" },
        { 300, 100, "Down", "down swipe" },
        { 50, 330, "Left", "left swipe" },
        { 600, 300, "Right", "right swipe" },
        { 200, 300, "", "" },   // a tap: began and ended at the same point
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void On_Android_the_first_finger_swipes_and_down_left_right_are_logged(float x, float y, string expected, string line)
    {
        // The second finger is a decoy. An end at (300, 100) is (100, -200) from the first finger,
        // which is Down, but (290, 90) from the second, which would be Right.
        Frame(TouchScreenPlatform.Finger(200, 300, TouchPhase.Began), TouchScreenPlatform.Finger(10, 10, TouchPhase.Began));
        Frame(TouchScreenPlatform.Finger(x, y, TouchPhase.Moved));
        Frame(TouchScreenPlatform.Finger(x, y, TouchPhase.Ended));
        Frame();
        Assert.Equal(expected, string.Join(",", fired));
        Assert.Equal(line, string.Join(",", log.Infos));
    }
}

public sealed class UITouchModuleTests : ToolkitFixture
{
    [Fact]
    public void While_pressed_it_tells_every_frame_whether_the_pointer_is_over_ui()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = canvas.Child("Button");
        button.AddComponent<Image>();
        // Big enough to be hit at the screen centre (0.5, 0.5) and small enough to be missed at
        // (0.1, 0.1), which is pixel (54, 96).
        button.AddComponent<UiRect>().SizeDelta = new Vector2(200, 200);
        var m = new SceneObject("UI Touch Module").AddComponent<UITouchModule>();
        var over = 0;
        var off = 0;
        Fields.List(m, "EventOnTouchingUI").AddListener(() => over++);
        Fields.List(m, "EventOnNotTouchingUI").AddListener(() => off++);
        m.StartModule();
        Ticker.For(m);
        void Frames(int n) => host.RunFrames(n);

        Frames(3);
        Assert.Equal((0, 0), (over, off));

        // Four frames give four events, so counting starts in the frame that delivers the press
        // and goes on while the pointer is held still.
        platform.Schedule(new PointerEvent(platform.Now + 0.01, PointerAction.Down, 0.1f, 0.1f));
        Frames(4);
        Assert.Equal((0, 4), (over, off));
        Assert.False(m.TouchingUI);

        platform.Schedule(new PointerEvent(platform.Now + 0.01, PointerAction.Move, 0.5f, 0.5f));
        Frames(3);
        Assert.Equal((3, 4), (over, off));
        Assert.True(m.TouchingUI);

        // The frame that delivers the release already counts nothing, so both totals stay put.
        platform.Schedule(new PointerEvent(platform.Now + 0.01, PointerAction.Up, 0.5f, 0.5f));
        Frames(3);
        Assert.Equal((3, 4), (over, off));

        m.StopModule();
        platform.Schedule(new PointerEvent(platform.Now + 0.01, PointerAction.Down, 0.5f, 0.5f));
        Frames(3);
        Assert.Equal((3, 4), (over, off));
    }
}

public sealed class PlayerMoveModuleTests : ToolkitFixture
{
    public PlayerMoveModuleTests() : base(0.01f) { }

    /// <summary>
    /// In the moving rows 50 steps x 0.02 s x speed 2 gives 2. The deltaTime row expects the same,
    /// so inside a physics step it must read 0.02; with the frame's 0.01 the player would end at 1.
    /// </summary>
    [Theory]
    [InlineData(PlayerMoveModule.UsedTime.fixedDeltaTime, true, 2f)]
    [InlineData(PlayerMoveModule.UsedTime.deltaTime, true, 2f)]
    [InlineData(PlayerMoveModule.UsedTime.fixedDeltaTime, false, 0f)]
    public void It_moves_the_player_along_its_own_axes_each_physics_step(PlayerMoveModule.UsedTime used, bool move, float expected)
    {
        var player = new SceneObject("Player");
        player.Transform.EulerAngles = new Vector3(0, 90, 0);
        var m = new SceneObject("Player Move Module").AddComponent<PlayerMoveModule>().With("Player", player);
        m.usedTime = used;
        m.speed = 2f;
        m.Direction = new Vector3(0, 0, 1);
        m.move = move;
        m.StartModule();
        Ticker.For(m);
        // 100 frames of 0.01 s: 50 physics steps of 0.02 s, one second along the player's forward (world +x)
        host.RunFrames(100);
        Assert.Equal(expected, player.Transform.Position.X, 3);
        Assert.Equal(0f, player.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_switches_are_not_gated_and_are_kept_across_stops_while_SetPlayer_is()
    {
        var m = new SceneObject("Player Move Module").AddComponent<PlayerMoveModule>();
        var player = new SceneObject("Hero");
        // Ignored before the start, whereas MovePlayer below sets its flag regardless of the gate.
        m.SetPlayer(player);
        Assert.Null(m.CurrentPlayer);
        m.MovePlayer();
        Assert.True(m.move);
        m.StartModule();
        m.StopModule();
        Assert.True(m.move);
        m.StopPlayer();
        Assert.False(m.move);

        m.StartModule();
        // Once started, SetPlayer also puts the player at (1, 1, 1) and logs its name.
        m.SetPlayer(player);
        Assert.Same(player, m.CurrentPlayer);
        Assert.Equal(Vector3.One, player.Transform.Position);
        Assert.Equal(new[] { "Hero" }, log.Infos);
        // Differs from MovePlayer only in case. With move false it leaves the position alone.
        m.movePlayer();
        Assert.Equal(Vector3.One, player.Transform.Position);
    }
}
