/*
 * Checks where UiRect places elements on a 540 x 960 screen, for overlay, scaled and camera
 * canvases. Element builds a rectangle from anchors, pivot, position and size, and AssertRect
 * compares the resulting ScreenRect, whose y grows upwards. Some tests run a frame before reading
 * and others read straight after a change, so both ways of bringing the layout up to date are
 * covered. Others go the opposite way and move the transform, then expect the anchored position to
 * follow.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests : UiTestHost
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Three decimals leave room for the float error that scaling and camera projection bring in.
    /// </summary>
    static void AssertRect(float x, float y, float w, float h, Engine.Math.Rect r)
    {
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
    }

    /// <summary>
    /// Takes any component as parent, so an element can hang under a canvas or under another
    /// element. Parenting with false keeps the local values instead of the world position.
    /// </summary>
    UiRect Element(Component parent, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject("e");
        o.Transform.SetParent(parent.Transform, false);
        var r = o.AddComponent<UiRect>();
        r.AnchorMin = aMin;
        r.AnchorMax = aMax;
        r.Pivot = pivot;
        r.SizeDelta = size;
        r.AnchoredPosition = pos;
        return r;
    }

    /// <summary>
    /// The size is the anchor span times the parent's size, plus the size delta. The pivot lands on
    /// the anchor point plus the anchored position, and the corner lies pivot x size below it. In
    /// the third row the anchor is (540,960), so the pivot is at (530,950) and the corner at
    /// (430,850). In the fifth, the width is 540 - 40 = 500, centred on 270, which gives x = 20.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, float[]> Anchors => new()
    {
        // anchors min, max, pivot, anchored position, size delta -> screen x, y, w, h (540 x 960 screen)
        { V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 0), V(100, 50), new[] { 220f, 455, 100, 50 } },
        { V(0, 0), V(0, 0), V(0, 0), V(10, 20), V(100, 50), new[] { 10f, 20, 100, 50 } },
        { V(1, 1), V(1, 1), V(1, 1), V(-10, -10), V(100, 100), new[] { 430f, 850, 100, 100 } },
        { V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0), new[] { 0f, 0, 540, 960 } },
        { V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(-40, -40), new[] { 20f, 20, 500, 920 } },
        { V(0, 1), V(1, 1), V(.5f, 1), V(0, 0), V(0, 100), new[] { 0f, 860, 540, 100 } },
        { V(.5f, 0), V(.5f, 0), V(.5f, 0), V(0, 30), V(200, 80), new[] { 170f, 30, 200, 80 } },
        // a stretched element's pivot still moves it by its fraction of the size
        { V(0, 0), V(1, 0), V(0, 0), V(5, 0), V(-10, 40), new[] { 5f, 0, 530, 40 } },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, float[] expected)
    {
        var r = Element(MakeCanvas("c"), aMin, aMax, pivot, pos, size);
        host.Frame();
        AssertRect(expected[0], expected[1], expected[2], expected[3], r.ScreenRect);
    }

    [Fact]
    public void A_child_is_placed_inside_its_parent_and_follows_it()
    {
        var c = MakeCanvas("c");
        var parent = Element(c, V(0, 0), V(0, 0), V(0, 0), V(100, 100), V(200, 200));
        var child = Element(parent, V(1, 1), V(1, 1), V(1, 1), V(-10, -10), V(50, 50));
        host.Frame();
        // The parent's top right corner is at 300, the child's pivot 10 before it at 290, and its
        // left edge 50 further back at 240.
        AssertRect(240, 240, 50, 50, child.ScreenRect);
        // the parent grows: the child keeps its offset from the parent's top right corner
        parent.SizeDelta = V(300, 300);
        AssertRect(340, 340, 50, 50, child.ScreenRect);
        // The parent's pivot is its lower left corner, so scaling leaves (100,100) in place and
        // doubles the child's offset of 240 and its size.
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        host.Frame();
        AssertRect(100 + 2 * 240, 100 + 2 * 240, 100, 100, child.ScreenRect);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_with_it()
    {
        var r = Element(MakeCanvas("c"), V(0, 0), V(0, 0), V(0, 0), V(10, 10), V(50, 50));
        host.Frame();
        r.Transform.Position = new Vector3(200, 300, 0); // as a tween would
        // Anchors and pivot are all zero here, so on an overlay the transform's position and the
        // anchored position are the same numbers.
        Assert.Equal(V(200, 300), r.AnchoredPosition);
        // A frame must not put the old anchored position (10,10) back over the moved transform.
        host.Frame();
        AssertRect(200, 300, 50, 50, r.ScreenRect);
        r.AnchoredPosition = V(0, 0);
        AssertRect(0, 0, 50, 50, r.ScreenRect);
    }

    [Fact]
    public void A_copy_placed_at_a_screen_point_and_parented_keeping_its_position_stays_there()
    {
        var c = MakeCanvas("c");
        var template = Element(c, V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 0), V(40, 40));
        host.Frame();
        var copy = SceneObject.Instantiate(template.SceneObject, new Vector3(300, 400, 0), Quaternion.Identity);
        // Keeping the world position means the anchored position has to be worked out anew for the
        // new parent. If the template's (0,0) were kept, the copy would jump to the middle of the
        // screen at (270,480).
        copy.Transform.SetParent(c.Transform, true);
        // Several frames are run so that a copy that drifts back during a later layout is caught
        // too.
        host.RunFrames(3);
        var rect = copy.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(300f, rect.Center.X, 3);
        Assert.Equal(400f, rect.Center.Y, 3);
    }

    /// <summary>
    /// On a square 1080 screen the width ratio is 1 and the height ratio 0.5625. Blending their
    /// logarithms half and half gives the square root of 0.5625, which is 0.75, where a plain
    /// average would give 0.78125.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1080, 1080, 0f, 1f)]       // match the width
    [InlineData(1080, 1080, 1f, 0.5625f)]  // match the height
    [InlineData(1080, 1080, 0.5f, 0.75f)]  // halfway, in log space
    public void The_scaler_matches_a_portrait_reference_by_width_or_height(float w, float h, float match, float expected)
    {
        // The scaler needs no canvas here, because ScaleFor is given the screen size as an
        // argument.
        var scaler = new SceneObject("s").AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = V(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ScaleFor(V(w, h)), 4);
    }

    [Fact]
    public void A_scaled_canvas_lays_out_in_reference_units()
    {
        var c = MakeCanvas("c");
        c.SceneObject.AddComponent<CanvasScaler>(); // 1080 x 1920 reference on a 540 x 960 screen
        var r = Element(c, V(0, 0), V(1, 0), V(.5f, 0), V(0, 100), V(-100, 200));
        host.Frame();
        Assert.Equal(V(1080, 1920), c.Size);
        // In units the element is 1080 - 100 = 980 wide and starts at 50; the scale of 0.5 turns
        // that into 490 and 25 pixels.
        AssertRect(25, 50, 490, 100, r.ScreenRect);
    }

    [Fact]
    public void A_camera_space_canvas_fills_its_camera_view_at_the_plane_distance()
    {
        var camObj = new SceneObject("cam");
        camObj.Transform.Position = new Vector3(1, 2, -5);
        var cam = camObj.AddComponent<Camera>();
        var c = MakeCanvas("c");
        c.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        c.WorldCamera = cam;
        c.PlaneDistance = 10f;
        var r = Element(c, V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 0), V(100, 50));
        var corner = Element(c, V(0, 0), V(0, 0), V(0, 0), V(0, 0), V(10, 10));
        host.Frame();
        // The camera stands at z = -5 and looks along +z, so a plane distance of 10 puts the
        // canvas at z = 5.
        Assert.Equal(5f, r.Transform.Position.Z, 3);
        AssertRect(220, 455, 100, 50, r.ScreenRect);
        // Together with the centred element, this shows that the canvas spans the whole view and
        // moves with the camera, which is deliberately not at the origin's x and y.
        AssertRect(0, 0, 10, 10, corner.ScreenRect);
        // and the world point under the element projects back onto it
        var screen = cam.WorldToScreenPoint(r.Transform.Position);
        Assert.Equal(270f, screen.X, 2);
        Assert.Equal(480f, screen.Y, 2);
    }

    [Fact]
    public void A_camera_space_canvas_without_a_camera_acts_as_an_overlay()
    {
        var c = MakeCanvas("c");
        c.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        var r = Element(c, V(0, 0), V(0, 0), V(0, 0), V(10, 20), V(30, 40));
        host.Frame();
        AssertRect(10, 20, 30, 40, r.ScreenRect);
        Assert.Equal(new Vector3(10, 20, 0), r.Transform.Position); // the pivot's point, in pixels
    }
}
