/*
 * Checks which UI element a pointer reaches when several overlap, and who then receives the event.
 * The tests build canvases and elements at pixel rectangles with the UiTestHost helpers, run a
 * frame so that the changes take effect, and then either query the event system directly or drive
 * the mouse or touches. Probe elements write the events they receive to a shared journal, which is
 * cleared wherever earlier entries would blur the result.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiHitOrderTests : UiTestHost
{
    /// <summary>
    /// The journal is static and outlives a test, while xUnit constructs this class anew for each
    /// test case, so clearing it here gives every case an empty one.
    /// </summary>
    public UiHitOrderTests() => Probe.Journal.Clear();

    /// <summary>
    /// Joins the hit names in the order RaycastAll returns them, so one string checks both which
    /// elements are hit and their order.
    /// </summary>
    string HitsAt(float x, float y)
    {
        var hits = new List<UiRaycastHit>();
        Events.RaycastAll(new Vector2(x, y), hits);
        return string.Join(",", hits.Select(h => h.Object.Name));
    }

    [Theory]
    // later siblings draw over earlier ones, children over their parents
    [InlineData("", "child,front,back,under")]
    // a higher sorting order puts the whole canvas on top, whatever the hierarchy says
    [InlineData("low-order-top", "under,child,front,back")]
    // an element that is no raycast target lets the pointer through to what lies below
    [InlineData("front-no-target", "child,back,under")]
    // a canvas group that does not block raycasts passes its whole branch through
    [InlineData("group-passes", "back,under")]
    // inactive elements are not there
    [InlineData("front-inactive", "back,under")]
    public void Raycast_lists_targets_topmost_first(string twist, string expected)
    {
        // Normally the other canvas sorts at -1 and its image comes last. The low-order-top twist
        // swaps the two orders, which moves "under" to the front of the list.
        var top = MakeCanvas("top", order: twist == "low-order-top" ? -1 : 0);
        var back = Make<Image>("back", top, 0, 0, 200, 200);
        var front = Make<Image>("front", top, 50, 50, 100, 100);
        // Positions are relative to the parent, so the child covers 60 to 100 on screen in both
        // axes. The point (70, 70) therefore lies inside all four images, and a missing name is
        // due to the twist alone.
        Make<Image>("child", front, 10, 10, 40, 40);
        var other = MakeCanvas("other", order: twist == "low-order-top" ? 0 : -1);
        Make<Image>("under", other, 0, 0, 540, 960);
        if (twist == "front-no-target") front.RaycastTarget = false;
        if (twist == "group-passes") front.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        if (twist == "front-inactive") front.SceneObject.SetActive(false);
        host.Frame();

        Assert.Equal(expected, HitsAt(70, 70));
    }

    [Theory]
    [InlineData(0, 0, "b")]    // same order: the later canvas in the hierarchy is on top
    [InlineData(1, 0, "a")]
    [InlineData(-5, 3, "b")]
    public void Canvas_sorting_order_then_hierarchy_decides_between_canvases(int orderA, int orderB, string topmost)
    {
        var a = MakeCanvas("A", orderA);
        var b = MakeCanvas("B", orderB);
        Make<Image>("a", a, 0, 0, 100, 100);
        Make<Image>("b", b, 0, 0, 100, 100);
        host.Frame();
        Assert.True(Events.Raycast(new Vector2(50, 50), out var hit));
        Assert.Equal(topmost, hit.Object.Name);
        // the draw lists run the other way: back to front
        var lists = UiSystem.Of(host)!.DrawLists;
        // Each canvas holds a single image, so its first draw item is enough to tell which canvas
        // comes last.
        Assert.Equal(topmost, lists[^1].Items[0].Source.Name);
    }

    [Fact]
    public void Sibling_order_changes_take_effect_on_the_next_frame()
    {
        var c = MakeCanvas("c");
        var first = Make<Image>("first", c, 0, 0, 100, 100);
        Make<Image>("second", c, 0, 0, 100, 100);
        host.Frame();
        Assert.Equal("second,first", HitsAt(10, 10));
        first.Transform.SetAsLastSibling();
        host.Frame();
        Assert.Equal("first,second", HitsAt(10, 10));
    }

    [Fact]
    public void The_topmost_target_blocks_what_lies_under_it()
    {
        var c = MakeCanvas("c");
        var button = Make<Probe>("button", c, 0, 0, 100, 100);
        // The probe only records events; the image gives the pointer something to hit.
        button.SceneObject.AddComponent<Image>();
        var blocker = Make<Image>("blocker", c, 0, 0, 540, 960);
        blocker.Color = new Engine.Math.Color(0, 0, 0, 0); // invisible, still in the way
        host.Frame();
        Probe.Journal.Clear();

        Down(50, 50);
        Up(50, 50);
        Assert.DoesNotContain(Probe.Journal, l => l.StartsWith("button."));
        Assert.True(Events.IsPointerOverUI(0));

        blocker.RaycastTarget = false;
        // Takes the pointer off the button, so that the next press has to enter it again. The
        // journal is cleared after this move and then starts with button.enter.
        Move(300, 300);
        Probe.Journal.Clear();
        Down(50, 50);
        Up(50, 50);
        Assert.Equal(new[] { "button.enter", "button.press", "button.release", "button.click" }, Probe.Journal);
    }

    [Fact]
    public void Events_bubble_from_a_child_to_the_nearest_parent_that_answers()
    {
        var c = MakeCanvas("c");
        var button = Make<Button>("button", c, 0, 0, 200, 100);
        button.SceneObject.AddComponent<Image>();
        var label = Make<UiText>("label", button, 10, 10, 180, 80);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Frame();

        Down(100, 50); // lands on the label, which answers nothing
        Up(100, 50);
        Assert.Equal(1, clicks);
        // The hit stays the label even though the button handled the click: bubbling changes who
        // answers, not what was hit.
        Assert.Equal(label.SceneObject, Events.Pointer(0)!.Hit.Object);
    }

    [Fact]
    public void Pointer_over_ui_follows_the_mouse_as_finger_zero_without_touch()
    {
        var c = MakeCanvas("c");
        Make<Image>("panel", c, 100, 100, 100, 100);
        host.Frame();
        Move(150, 150);
        Assert.True(Events.IsPointerOverUI(0));
        Assert.True(Events.IsPointerOverUI());
        Move(300, 300);
        Assert.False(Events.IsPointerOverUI(0));
        // Without touch the mouse stands in for finger 0 only.
        Assert.False(Events.IsPointerOverUI(1));
    }

    [Fact]
    public void Fingers_are_pointers_of_their_own_when_the_device_has_touch()
    {
        var c = MakeCanvas("c");
        Make<Probe>("left", c, 0, 0, 100, 100).SceneObject.AddComponent<Image>();
        Make<Probe>("right", c, 300, 0, 100, 100).SceneObject.AddComponent<Image>();
        host.Input.TouchSupported = true;
        host.Frame();

        // Passes the complete set of touches for one frame. The call with no arguments is a frame
        // with no finger down.
        void Touches(params Engine.Input.Touch[] t) { host.Input.SetTouches(t); host.Frame(); }
        // The ids 3 and 7 are not positions in the list, so pointers have to be kept by finger id.
        Touches(new(3, new Vector2(50, 50), Engine.Input.TouchPhase.Began), new(7, new Vector2(350, 50), Engine.Input.TouchPhase.Began));
        Assert.True(Events.IsPointerOverUI(3));
        Assert.True(Events.IsPointerOverUI(7));
        // With touch supported, finger 0 is a finger like the others and no longer the mouse.
        Assert.False(Events.IsPointerOverUI(0));
        Touches(new(3, new Vector2(50, 50), Engine.Input.TouchPhase.Ended), new(7, new Vector2(350, 50), Engine.Input.TouchPhase.Stationary));
        Assert.False(Events.IsPointerOverUI(3)); // a lifted finger hovers nothing
        Touches(new Engine.Input.Touch(7, new Vector2(350, 50), Engine.Input.TouchPhase.Ended));
        Touches();
        Assert.Contains("left.click", Probe.Journal);
        Assert.Contains("right.click", Probe.Journal);
        // Once both fingers are lifted and an empty frame has passed, no pointer with a finger id
        // may remain.
        Assert.DoesNotContain(Events.Pointers, p => p.PointerId >= 0);
    }
}
