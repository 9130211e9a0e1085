using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class SelectionTests : UiTestHost
{
    readonly Button button, locked;
    readonly Selectable dragArea;
    readonly Image plain;

    public SelectionTests()
    {
        var c = MakeCanvas("c");
        button = Make<Button>("button", c, 0, 0, 100, 100);
        button.SceneObject.AddComponent<Image>();
        locked = Make<Button>("locked", c, 100, 0, 100, 100);
        locked.SceneObject.AddComponent<Image>();
        locked.Interactable = false;
        dragArea = Make<Selectable>("drag", c, 0, 200, 540, 300);
        dragArea.SceneObject.AddComponent<Image>();
        dragArea.SceneObject.Tag = "UiDrag";
        plain = Make<Image>("plain", c, 0, 600, 100, 100);
        host.Frame();
        Move(500, 900);
    }

    [Theory]
    [InlineData("d 50 50", "button")]                        // a selectable selects itself when pressed
    [InlineData("d 50 300", "drag")]
    [InlineData("d 50 50; u 50 50", "button")]               // and stays selected after the release
    [InlineData("d 50 50; u 50 50; d 50 650", "")]           // pressing a plain image clears it
    [InlineData("d 50 50; u 50 50; d 400 900", "")]          // so does pressing empty space
    [InlineData("d 50 50; u 50 50; d 150 50", "")]           // and a selectable that is not interactable
    [InlineData("d 50 50; u 50 50; d 50 300", "drag")]       // another selectable takes over
    [InlineData("d 50 50; u 50 50; d 50 50", "button")]      // pressing the selected one keeps it
    [InlineData("d 50 50; m 50 300", "button")]              // moving (without a press) changes nothing
    public void Pressing_selects_or_clears(string path, string expected)
    {
        Path(path);
        Assert.Equal(expected, Events.Selected?.Name ?? "");
    }

    [Fact]
    public void A_destroyed_selection_reads_as_none()
    {
        Path("d 50 50; u 50 50");
        SceneObject.Destroy(button.SceneObject);
        host.Frame();
        Assert.Null(Events.Selected);
    }

    [Fact]
    public void Selecting_tells_the_old_and_the_new_selectable()
    {
        Path("d 50 50; u 50 50");
        Assert.Equal(SelectionState.Selected, button.State);
        Path("d 50 300");
        Assert.NotEqual(SelectionState.Selected, button.State);
        Assert.Equal(SelectionState.Pressed, dragArea.State);
        Events.SetSelected(null);
        Path("u 50 300");
        Assert.Equal(SelectionState.Highlighted, dragArea.State);
    }

    [Fact]
    public void A_finger_over_the_tagged_drag_area_finds_it_selected()
    {
        // what the first-touch start asks: finger 0 over UI and the selected object tagged "UiDrag"
        Down(270, 350);
        Assert.True(Events.IsPointerOverUI(0));
        Assert.Equal("UiDrag", Events.Selected?.Tag);
    }
}
