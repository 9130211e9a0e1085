/*
 * Checks when a button counts a click, how it behaves while locked, and how its state and tint
 * follow the pointer. The constructor places button a at 0 to 100 and b at 200 to 300 on one
 * canvas and counts their clicks. Tests then play a scripted path of presses (d), moves (m) and
 * releases (u), each with a position, and compare the counters, State or the tint.
 */
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class ButtonClickTests : UiTestHost
{
    readonly Button a, b;
    int clicksA, clicksB;

    public ButtonClickTests()
    {
        var c = MakeCanvas("c");
        a = Make<Button>("a", c, 0, 0, 100, 100);
        a.SceneObject.AddComponent<Image>();
        b = Make<Button>("b", c, 200, 0, 100, 100);
        b.SceneObject.AddComponent<Image>();
        a.onClick.AddListener(() => clicksA++);
        b.onClick.AddListener(() => clicksB++);
        // Fading is switched off while the first frame and the move away take place, so the tint
        // settles at once and no half-finished fade reaches the tests.
        a.Colors.fadeDuration = 0f;
        host.Frame();
        Move(500, 900); // the scripted mouse starts at the origin, over a
        a.Colors.fadeDuration = 0.1f;
    }

    [Theory]
    [InlineData("d 50 50; u 50 50", 1, 0)]                       // press and release over the same button
    [InlineData("d 50 50; m 60 60; u 60 60", 1, 0)]              // moving inside it still clicks
    [InlineData("d 50 50; m 250 50; u 250 50", 0, 0)]            // released over another button: nobody clicks
    [InlineData("d 250 50; m 50 50; u 50 50", 0, 0)]
    [InlineData("d 50 50; m 400 400; m 50 50; u 50 50", 1, 0)]   // left and came back before the release
    [InlineData("d 400 400; m 50 50; u 50 50", 0, 0)]            // pressed on nothing, released over a button
    [InlineData("d 50 50; m 50 50", 0, 0)]                       // still held: no click until the release
    [InlineData("d 50 50; u 50 50; d 250 50; u 250 50", 1, 1)]
    public void A_click_needs_press_and_release_over_the_same_element(string path, int expectA, int expectB)
    {
        Path(path);
        Assert.Equal((expectA, expectB), (clicksA, clicksB));
    }

    /// <summary>
    /// Being locked stops the click but not the hit test: the pointer still counts as over the UI.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_does_not_click_but_still_blocks()
    {
        a.Interactable = false;
        Path("d 50 50; u 50 50");
        Assert.Equal(0, clicksA);
        Assert.True(Events.IsPointerOverUI(0));
        Assert.Equal(SelectionState.Disabled, a.State);
    }

    /// <summary>
    /// The group sits on the button's own object, and the button reports Disabled although its own
    /// Interactable was not touched.
    /// </summary>
    [Fact]
    public void A_canvas_group_that_is_not_interactable_locks_the_buttons_below()
    {
        a.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        Path("d 50 50; u 50 50");
        Assert.Equal(0, clicksA);
        Assert.Equal(SelectionState.Disabled, a.State);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_one_still_runs()
    {
        using var logs = new LogCapture();
        int after = 0;
        // Removes the counting listener from the constructor, so the throwing one runs first and
        // the second proves that the call list goes on.
        a.onClick.RemoveAllListeners();
        a.onClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        a.onClick.AddListener(() => after++);
        Path("d 50 50; u 50 50");
        Assert.Equal(1, after);
        Assert.Single(logs.Errors);
    }

    /// <summary>
    /// After a release the button stays Selected even with the pointer still over it, and a press
    /// on empty space at 400, 400 takes the selection away again.
    /// </summary>
    [Theory]
    [InlineData("", SelectionState.Normal)]
    [InlineData("m 50 50", SelectionState.Highlighted)]
    [InlineData("m 50 50; d 50 50", SelectionState.Pressed)]
    [InlineData("m 50 50; d 50 50; u 50 50", SelectionState.Selected)]
    [InlineData("d 50 50; u 50 50; d 400 400; u 400 400", SelectionState.Normal)]
    public void The_look_follows_hover_press_and_selection(string path, SelectionState expected)
    {
        // With no fade the tint must equal the state's colour after the single frame below.
        a.Colors.fadeDuration = 0f;
        if (path != "") Path(path);
        host.Frame();
        Assert.Equal(expected, a.State);
        Assert.Equal(a.Colors.For(expected), a.TargetGraphic!.Tint);
    }

    [Fact]
    public void The_tint_fades_over_real_time()
    {
        a.Colors.fadeDuration = 0.1f;
        Move(50, 50);
        var start = a.TargetGraphic!.Tint;
        Assert.Equal(a.Colors.normalColor, start);
        for (int i = 0; i < 3; i++) host.Frame(); // 0.05 s: half way
        var mid = a.TargetGraphic.Tint;
        // The bounds leave out both end colours by 0.001, so a tint that jumped or never moved
        // fails. They rely on the highlighted red being lower than the normal one.
        Assert.InRange(mid.R, a.Colors.highlightedColor.R + 0.001f, a.Colors.normalColor.R - 0.001f);
        // Six more frames add 0.1 s, which takes the total to 0.15 s, past the 0.1 s fade, so the
        // colour must match exactly.
        for (int i = 0; i < 6; i++) host.Frame();
        Assert.Equal(a.Colors.highlightedColor, a.TargetGraphic.Tint);
    }
}
