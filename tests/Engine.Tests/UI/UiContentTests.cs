/*
 * Feeds UI objects and input tables, written as YAML strings, through ContentLibrary and checks
 * the live objects that result. One test plays the scene in a headless host and follows a scripted
 * press from the button to its label. The other loads a sound and a faulty button table, and
 * expects the faulty one to be logged on load and refused on use.
 */
using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The UI and input types written as designers write them, in content files.</summary>
public class UiContentTests
{
    /// <summary>
    /// The label is no raycast target, so a press over it reaches the image of Start. The onClick
    /// entry finds its target by the path Screen/Start/Label, so renaming one of these objects
    /// breaks the click.
    /// </summary>
    const string Scene = """
        objects:
          - name: Screen
            components:
              - type: Canvas
                fields: {sortingOrder: 2}
              - type: CanvasScaler
                fields: {referenceResolution: [1080, 1920], matchWidthOrHeight: 0}
            children:
              - name: Start
                tag: UiDrag
                components:
                  - type: UiRect
                    fields: {anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0.5, 0], anchoredPosition: [0, 100], sizeDelta: [600, 200]}
                  - type: Image
                    fields: {color: "#3080FFFF", sprite: pill}
                  - type: Button
                    fields:
                      colors: {pressedColor: "#808080FF", fadeDuration: 0}
                      onClick:
                        - {target: Screen/Start/Label, component: UiText, call: Text(string), arg: pressed}
                children:
                  - name: Label
                    components:
                      - type: UiRect
                        fields: {anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0]}
                      - type: UiText
                        fields: {text: "<color=#FFFF00>GO</color> !", fontSize: 60, alignment: MiddleCenter, raycastTarget: false}
              - name: Bar
                components:
                  - type: Image
                    fields: {type: Filled, fillMethod: Horizontal, fillAmount: 0.5}
                  - type: RawImage
                    fields: {uvRect: {X: 0, Y: 0.5, Width: 1, Height: 0.5}}
        """;

    /// <summary>
    /// The faulty input table is in the library when the scene test expects CheckAll to report
    /// nothing: its problems surface when the asset is loaded, not in that check.
    /// </summary>
    static ContentLibrary Library() => new(new MemoryContentFiles()
        .Set("build.yaml", "scenes:\n  - scenes/ui.yaml\n")
        .Set("scenes/ui.yaml", Scene)
        .Set("assets/pill.yaml", "type: Sprite\nfields: {cornerRadius: 100}\n")
        .Set("assets/input.yaml", """
            type: InputButtons
            fields:
              buttons:
                - {name: Fire1, keys: [LeftControl], mouseButtons: [0]}
                - {name: Steer, keys: [D], negativeKeys: [A], sensitivity: 10}
            """)
        .Set("assets/bad-input.yaml", """
            type: InputButtons
            fields:
              buttons:
                - {name: Fire1, mouseButtons: [7]}
                - {name: Fire1}
            """));

    [Fact]
    public void A_ui_scene_loads_and_its_button_works()
    {
        var library = Library();
        Assert.Equal("", string.Join("\n", library.CheckAll()));
        // The point (0.5, 0.1) is pixel (270, 96), inside the button. The release at 0.1 s falls
        // around the sixth frame, so the label still has its own text after three frames and the
        // new one after nine.
        using var host = new GameHost(new HeadlessPlatform(1f / 60f, new[]
        {
            new PointerEvent(0.05, PointerAction.Down, 0.5f, 0.1f),
            new PointerEvent(0.1, PointerAction.Up, 0.5f, 0.1f),
        }), new ContentScenes(library));
        host.Start(0);
        host.RunFrames(3);

        var start = SceneObject.Find("Start")!;
        var rect = start.GetComponent<UiRect>()!.ScreenRect;
        // The scaler matches width, so the scale is 540 / 1080 = 0.5: the left edge is 270 - 300 /
        // 2 = 120 and the bottom 100 * 0.5 = 50.
        Assert.Equal(new Engine.Math.Rect(120, 50, 300, 100), rect); // half-size canvas units on a 540 x 960 screen
        var label = start.Transform.Find("Label")!.SceneObject.GetComponent<UiText>()!;
        Assert.Equal("GO !", label.PlainText);
        var draw = UiSystem.Of(host)!.DrawLists.Single();
        // The sprite's radius of 100 units becomes 50 pixels at scale 0.5.
        Assert.Equal(50f, draw.Items[0].CornerRadius, 3);
        Assert.Equal(new Engine.Math.Rect(0, 0.5f, 1, 0.5f), SceneObject.Find("Bar")!.GetComponent<RawImage>()!.UvRect);

        host.RunFrames(6);
        Assert.Equal("pressed", label.Text);
        Assert.Equal("UiDrag", UiEventSystem.Current!.Selected?.Tag);
    }

    [Fact]
    public void An_input_table_comes_from_content_and_a_bad_one_is_reported_and_refused()
    {
        var library = Library();
        var table = library.Asset<InputButtons>("input");
        Assert.Equal(new[] { Key.D }, table.Find("Steer")!.keys);
        Assert.Equal(10f, table.Find("Steer")!.sensitivity);
        Assert.Empty(table.Problems());
        // Loading logs the problems, so the capture must be open before the faulty asset is asked
        // for.
        using var logs = new LogCapture();
        var bad = library.Asset<InputButtons>("bad-input");
        Assert.Contains(logs.Errors, e => e.Message.Contains("mouse button 7") && e.Message.Contains("used twice"));
        using var host = new GameHost(new HeadlessPlatform());
        Assert.Throws<ArgumentException>(() => Engine.Input.Input.SetButtons(bad));
        // The refused table must not have replaced the one in use.
        Assert.Equal("default", InputSystem.Buttons.Table.Name);
    }
}
