/*
 * Drives a DragController with scheduled pointer input and checks the directions it reports. The
 * constructor stretches the drag area over a canvas and records the three drag events into lists,
 * and the tests then feed one pointer action per frame through Step. A drag begins only once the
 * pointer has moved past a threshold, so the first move after a press starts the drag and yields a
 * zero direction, and useful directions follow from the second move on.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Game.player;
using Game.shell;
using Game.Tests.Components.Motion;

namespace Game.Tests.Components.Player;

public class DragControllerTests : MotionHost
{
    readonly DragController drag;
    readonly List<Vector3> starts = new(), ends = new(), directions = new();

    public DragControllerTests()
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var area = new SceneObject("drag area");
        area.Transform.SetParent(canvas.Transform, false);
        var rect = area.AddComponent<UiRect>();
        // Anchors from (0, 0) to (1, 1) with no extra size make the area fill the canvas, so a
        // press anywhere on it reaches the controller.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        area.AddComponent<Image>();
        drag = area.AddComponent<DragController>();
        Count.On(drag.dragStart, starts);
        Count.On(drag.dragEnd, ends);
        Count.On(drag.mainDrag, directions);
        // One frame lets the new objects start up before the first press arrives.
        host.Frame();
    }

    void Step(PointerAction action, float x, float y)
    {
        Pointer(action, x, y);
        host.Frame();
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// One over the square root of two: each component of a unit vector at 45 degrees.
    /// </summary>
    const float D = 0.70710677f;

    /// <summary>
    /// From the anchor at (220, 200) the second move is (20, 20), which normalises to (D, D). The
    /// single-axis kinds drop the other component without normalising again, so they report 0.707
    /// and not 1. UniDirectional puts the screen's y into world z.
    /// </summary>
    [Theory]
    [InlineData(TypeOfControls.OnlyHorizontal, D, 0f, 0f)]
    [InlineData(TypeOfControls.OnlyVertical, 0f, D, 0f)]
    [InlineData(TypeOfControls.UniDirectional, D, 0f, D)]
    public void A_diagonal_drag_maps_to_the_chosen_axes(TypeOfControls type, float x, float y, float z)
    {
        drag.typeControls = type;
        Step(PointerAction.Down, 200f, 200f);
        Step(PointerAction.Move, 220f, 200f);   // past the threshold: the drag begins here
        Step(PointerAction.Move, 240f, 220f);
        Step(PointerAction.Up, 240f, 220f);

        // The start is reported where the threshold was passed, not at the press position (200,
        // 200).
        Assert.Equal(new[] { new Vector3(220f, 200f, 0f) }, starts);
        Assert.Equal(new[] { new Vector3(240f, 220f, 0f) }, ends);
        // the first drag event is at the anchor itself: no direction
        Near(Vector3.Zero, directions[0]);
        Near(new Vector3(x, y, z), directions[1]);
    }

    [Fact]
    public void The_direction_is_measured_against_an_anchor_that_trails_the_finger()
    {
        drag.typeControls = TypeOfControls.UniDirectional;
        Step(PointerAction.Down, 100f, 400f);
        Step(PointerAction.Move, 120f, 400f);
        Step(PointerAction.Move, 320f, 400f);
        // Measured from the previous point (320, 400), this move would be pure +z. An anchor left
        // at 120 would give about (0.995, 0, 0.1).
        Step(PointerAction.Move, 320f, 420f);
        // the anchor is still far to the left, so a small move up still reads as mostly right
        var last = directions[^1];
        Assert.True(last.X > 0.99f && last.Z > 0f, $"direction {last}");
        Assert.Equal(drag.DirectionMain, last);
    }

    /// <summary>
    /// The drag itself still starts, so dragStart fires once; only the direction events are
    /// withheld. The number of log entries is left open.
    /// </summary>
    [Fact]
    public void An_unknown_kind_of_controls_sends_nothing_and_is_logged()
    {
        drag.typeControls = (TypeOfControls)7;
        Step(PointerAction.Down, 200f, 200f);
        Step(PointerAction.Move, 230f, 200f);
        Step(PointerAction.Move, 260f, 200f);
        Assert.Empty(directions);
        Assert.Single(starts);
        Assert.NotEmpty(Errors);
    }

    /// <summary>
    /// Leaves the finger down with a direction of (1, 0, 0), so the callers can see whether that
    /// value is later cleared.
    /// </summary>
    void DragRight()
    {
        drag.typeControls = TypeOfControls.OnlyHorizontal;
        Step(PointerAction.Down, 200f, 200f);
        Step(PointerAction.Move, 220f, 200f);
        Step(PointerAction.Move, 260f, 200f);
    }

    /// <summary>
    /// An x of 1 means the dragged direction survived. Only the row that combines Play with a false
    /// status clears it.
    /// </summary>
    [Theory]
    [InlineData(GameState.Play, false, 0f)]
    [InlineData(GameState.Play, true, 1f)]
    [InlineData(GameState.BeforePlay, false, 1f)]
    [InlineData(GameState.Splash, false, 1f)]
    public void SetMovingStatus_clears_the_direction_only_when_stopping_during_play(GameState state, bool status, float x)
    {
        var ui = new SceneObject("ui").AddComponent<UiManager>();
        ui.stGame = state;
        DragRight();
        drag.SetMovingStatus(status);
        Near(new Vector3(x, 0f, 0f), drag.DirectionMain);
    }

    /// <summary>
    /// No UiManager is created here, so the state cannot be read and the direction must stay as it
    /// was, without an exception.
    /// </summary>
    [Fact]
    public void SetMovingStatus_without_a_game_state_holder_changes_nothing()
    {
        DragRight();
        drag.SetMovingStatus(false);
        Near(Vector3.UnitX, drag.DirectionMain);
    }
}
