/*
 * Checks the level box, which clamps points, maps screen shares to world positions and measures
 * marker groups, and the shapes that it and GizDraw put on the editor overlay. The constructor
 * builds six border objects, and tests then change the shared bounds object as they need. The
 * calculations are called directly and need no frame. The overlay tests set the overlay's
 * visibility first, run one frame, and then read the lines and boxes gathered in it.
 */
using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;
using Game.components.placement;
using Game.Tests.Components.Motion;

namespace Game.Tests.Components.Placement;

public class LevelBoundsTests : MotionHost
{
    readonly LevelBounds bounds;

    public LevelBoundsTests()
    {
        // The box runs from -5 to 5 on x, 0 to 10 on y and 0 to 100 on z. A border counts on its
        // own axis only; its other coordinates are 7, so a bound read from the wrong axis shows up
        // in the results.
        bounds = new SceneObject("bounds").AddComponent<LevelBounds>();
        bounds.allLimits = new LevelBounds.Limits
        {
            leftBorder = At("left", new Vector3(-5f, 7f, 7f)).Transform,
            rightBorder = At("right", new Vector3(5f, 7f, 7f)).Transform,
            downBorder = At("down", new Vector3(7f, 0f, 7f)).Transform,
            upBorder = At("up", new Vector3(7f, 10f, 7f)).Transform,
            backBorder = At("back", new Vector3(7f, 7f, 0f)).Transform,
            forwardBorder = At("forward", new Vector3(7f, 7f, 100f)).Transform,
        };
    }

    /// <summary>
    /// The rows cover points beyond the upper and lower bounds, one inside, and one exactly on the
    /// bounds, which must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(7f, -1f, 50f, 5f, 0f, 50f)]
    [InlineData(-9f, 12f, 120f, -5f, 10f, 100f)]
    [InlineData(0f, 5f, -3f, 0f, 5f, 0f)]
    [InlineData(2f, 3f, 4f, 2f, 3f, 4f)]
    [InlineData(5f, 10f, 100f, 5f, 10f, 100f)]
    public void GivePosition_clamps_each_axis_between_its_two_borders(float x, float y, float z, float ex, float ey, float ez) =>
        Assert.Equal(new Vector3(ex, ey, ez), bounds.GivePosition(new Vector3(x, y, z)));

    /// <summary>
    /// After the swap the first bound is 5 and the second -5. The lower test comes first: 0 and -8
    /// are below 5 and give 5, while 8 passes it, is above -5 and gives -5. Math.Clamp would throw
    /// here, as it rejects a minimum above its maximum.
    /// </summary>
    [Fact]
    public void Swapped_borders_clamp_to_the_first_bound_below_it_and_otherwise_to_the_second()
    {
        (bounds.allLimits.leftBorder, bounds.allLimits.rightBorder) = (bounds.allLimits.rightBorder, bounds.allLimits.leftBorder);
        Assert.Equal(5f, bounds.GivePosition(new Vector3(0f, 5f, 5f)).X);
        Assert.Equal(5f, bounds.GivePosition(new Vector3(-8f, 5f, 5f)).X);
        Assert.Equal(-5f, bounds.GivePosition(new Vector3(8f, 5f, 5f)).X);
    }

    /// <summary>
    /// For (0.5, 0.2) the depth is 0.5 * 100 = 50 and the height 0.2 * 10 = 2. X is the middle of
    /// -5 and 5, so 0 for any input.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, 0f, 2f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 10f, 100f)]
    [InlineData(0.25f, 0.5f, 0f, 5f, 25f)]
    public void GiveWorldPos_takes_depth_from_x_and_height_from_y_on_the_middle_plane(float u, float v, float ex, float ey, float ez) =>
        Assert.Equal(new Vector3(ex, ey, ez), bounds.GiveWorldPos(new Vector2(u, v)));

    [Fact]
    public void provideLocalCoordinates_gives_the_height_and_depth_shares_and_zero_on_a_flat_axis()
    {
        var o = At("thing", new Vector3(3f, 5f, 25f));
        // Height 5 of 10 gives 0.5 and depth 25 of 100 gives 0.25. The x share stays 0 although
        // the object is at x = 3.
        Assert.Equal(new Vector3(0f, 0.5f, 0.25f), bounds.provideLocalCoordinates(o.Transform));

        // With the upper border at the same height as the lower one the span is 0; the share must
        // then be 0, not the result of dividing by zero.
        bounds.allLimits.upBorder!.Position = new Vector3(7f, 0f, 7f);
        Assert.Equal(new Vector3(0f, 0f, 0.25f), bounds.provideLocalCoordinates(o.Transform));
    }

    [Fact]
    public void KeepInside_puts_an_object_back_inside_the_box()
    {
        var o = At("runner", new Vector3(-30f, 4f, 140f));
        bounds.KeepInside(o.Transform);
        Assert.Equal(new Vector3(-5f, 4f, 100f), o.Transform.Position);
        // A null transform is accepted and must not throw.
        bounds.KeepInside(null);
    }

    [Fact]
    public void A_missing_border_is_an_error_that_names_it()
    {
        // Only the back border is missing, yet the whole call fails: no axis is left unclamped in
        // silence.
        bounds.allLimits.backBorder = null;
        var e = Assert.Throws<InvalidOperationException>(() => bounds.GivePosition(Vector3.Zero));
        Assert.Contains("backBorder", e.Message);
    }

    /// <summary>
    /// Each row holds markers, expected center and expected size. In the last row the extremes are
    /// (-1, 0, -5) and (1, 4, 5), so the center is (0, 2, 0); the average of the markers would have
    /// z = 1/3 instead. A single marker is its own center and has size zero.
    /// </summary>
    public static TheoryData<Vector3[], Vector3, Vector3> MarkerCases => new()
    {
        { new[] { Vector3.Zero, new Vector3(4f, 2f, 0f) }, new Vector3(2f, 1f, 0f), new Vector3(4f, 2f, 0f) },
        { new[] { new Vector3(3f, 1f, 2f) }, new Vector3(3f, 1f, 2f), Vector3.Zero },
        { new[] { new Vector3(-1f, 0f, 5f), new Vector3(1f, 4f, -5f), new Vector3(0f, 2f, 1f) }, new Vector3(0f, 2f, 0f), new Vector3(2f, 4f, 10f) },
    };

    [Theory]
    [MemberData(nameof(MarkerCases))]
    public void The_markers_span_the_smallest_box_around_them(Vector3[] markers, Vector3 center, Vector3 size)
    {
        bounds.limiters = markers.Select((p, i) => (Transform?)At($"m{i}", p).Transform).ToList();
        // GetCenterPos works on the limiters field, while the other two take the list as an
        // argument; with the same list both centers must agree.
        Assert.Equal(center, bounds.GetCenterPos());
        Assert.Equal(center, bounds.GetCenterPoint(bounds.limiters));
        Assert.Equal(size, bounds.GetGreatestDistance(bounds.limiters));
    }

    [Fact]
    public void An_empty_marker_list_is_out_of_range()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => bounds.GetCenterPos());
        // A list with nothing but a null entry counts as empty, so null markers are skipped before
        // the check.
        Assert.Throws<ArgumentOutOfRangeException>(() => bounds.GetGreatestDistance(new List<Transform?> { null }));
    }

    // ---- what the editor overlay shows ----------------------------------------------------------

    static EditorDrawing ShownFrame(Action frame)
    {
        var overlay = RenderWorld.Current.EditorOverlay;
        overlay.Visible = true;
        frame();
        return overlay.Drawing;
    }

    [Fact]
    public void The_overlay_shows_the_marker_box_as_twelve_lines_and_nothing_without_markers()
    {
        var drawing = ShownFrame(() => Frames(1));
        Assert.Empty(drawing.Lines);

        bounds.colrMain = Color.Red;
        bounds.limiters = new List<Transform?> { At("a", Vector3.Zero).Transform, At("b", new Vector3(4f, 2f, 6f)).Transform };
        drawing = ShownFrame(() => Frames(1));
        Assert.Equal(12, drawing.Lines.Count);
        Assert.All(drawing.Lines, l => Assert.Equal(Color.Red, l.Color));
        var corners = drawing.Lines.SelectMany(l => new[] { l.From, l.To }).Distinct().ToList();
        // Twelve edges have 24 end points, but each corner is shared by three edges, which leaves
        // 8. Distinct compares exactly, so edges that meet must use identical corner values.
        Assert.Equal(8, corners.Count);
        Assert.Contains(new Vector3(4f, 2f, 6f), corners);
        Assert.Contains(Vector3.Zero, corners);
        Assert.Empty(drawing.Boxes);
    }

    [Fact]
    public void GizDraw_shows_a_filled_and_a_wire_box_turned_scaled_and_moved_with_its_object()
    {
        // The bounds object is switched off so that the shapes counted below come from the volume
        // alone.
        bounds.SceneObject.SetActive(false);
        var parent = At("parent", new Vector3(10f, 0f, 0f));
        parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var o = At("volume", new Vector3(10f, 0f, 0f), parent);
        o.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var g = o.AddComponent<GizDraw>();
        g.cl = Color.Blue;
        // These reach from the center to each face, so the full box is 2 by 4 by 6 before scaling.
        // That is why the unit cube's corner at 0.5 lands a whole half extent away.
        g.halfExtents = new Vector3(1f, 2f, 3f);

        var drawing = ShownFrame(() => Frames(1));
        var box = Assert.Single(drawing.Boxes);
        Assert.Equal(Color.Blue, box.Color);
        Assert.Equal(12, drawing.Lines.Count);
        // a corner: size (1, 2, 3), the world scale on the own x (2, 2, 3), a quarter turn
        // (own z to world x, own x to world -z), then the object's place
        var corner = Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), box.Matrix);
        // The scale applies on the volume's own axes before the turn. Putting the box through the
        // parent's full matrix would stretch it along world x instead and move this corner to x =
        // 16.
        Near(new Vector3(10f + 3f, 2f, -2f), corner, 1e-3f);
        var wireCorners = drawing.Lines.SelectMany(l => new[] { l.From, l.To }).ToList();
        // The wire box has to share its corners with the filled one; a small tolerance absorbs
        // rounding from the rotation.
        Assert.Contains(wireCorners, c => Vector3.Distance(c, corner) < 1e-3f);
    }

    [Fact]
    public void Nothing_is_drawn_while_the_overlay_is_hidden()
    {
        // A marker and a volume are both present, so an empty drawing can only come from the
        // overlay being hidden.
        bounds.limiters = new List<Transform?> { At("a", Vector3.Zero).Transform };
        At("volume", Vector3.Zero).AddComponent<GizDraw>();
        RenderWorld.Current.EditorOverlay.Visible = false;
        Frames(1);
        Assert.Empty(RenderWorld.Current.EditorOverlay.Drawing.Lines);
        Assert.Empty(RenderWorld.Current.EditorOverlay.Drawing.Boxes);
    }
}
