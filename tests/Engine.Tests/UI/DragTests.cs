using Engine.UI;

namespace Engine.Tests.UI;

public class DragTests : UiTestHost
{
    public DragTests()
    {
        Probe.Journal.Clear();
        var c = MakeCanvas("c");
        var area = Make<DragOnly>("area", c, 0, 0, 540, 500);
        area.SceneObject.AddComponent<Image>();
        var button = Make<Tapper>("button", area, 0, 0, 100, 100);
        button.SceneObject.AddComponent<Image>();
        host.Frame();
        Move(530, 950); // the scripted mouse starts at the origin, over the button
        Probe.Journal.Clear();
    }

    [Theory]
    // below the 10 px threshold nothing drags
    [InlineData("d 200 200; m 205 200; u 205 200", "")]
    // past it: begin, then a drag for every frame that moved, then end at the release
    [InlineData("d 200 200; m 215 200; m 230 200; m 230 200; u 240 200", "area.begin@215 area.drag@215 area.drag@230 area.drag@240 area.end@240")]
    // the threshold counts from the press, not from the last frame
    [InlineData("d 200 200; m 206 200; m 212 200; u 212 200", "area.begin@212 area.drag@212 area.end@212")]
    // the drag goes on outside the area
    [InlineData("d 200 200; m 200 800; u 200 900", "area.begin@200 area.drag@200 area.drag@200 area.end@200")]
    public void Drag_events_come_in_order_with_a_threshold(string path, string expected)
    {
        Path(path);
        Assert.Equal(expected, string.Join(" ", Probe.Journal));
    }

    [Fact]
    public void A_drag_taken_by_a_parent_cancels_the_press_of_the_child()
    {
        Path("d 50 50; m 80 50; u 80 50");
        Assert.Equal(new[] { "button.enter", "button.press", "button.release", "area.begin@80", "area.drag@80", "area.end@80" },
            Probe.Journal);
    }

    [Fact]
    public void A_tap_without_moving_is_a_click_and_no_drag()
    {
        Path("d 50 50; u 50 50");
        Assert.Equal(new[] { "button.enter", "button.press", "button.release", "button.click" }, Probe.Journal);
    }

    [Fact]
    public void The_threshold_can_be_changed()
    {
        Events.DragThreshold = 0f;
        Path("m 200 200; d 200 200; m 201 200; u 201 200");
        Assert.Equal("area.begin@200 area.drag@201 area.end@201", string.Join(" ", Probe.Journal));
    }
}
