/*
 * Checks what a canvas puts into its draw list after a frame: order, colours, corner radii, text
 * pieces, and that steady frames cost no allocations. Each test builds elements with the helpers
 * of UiTestHost, sets their properties, runs a frame and reads the list through Only. Where text
 * widths matter, Mono replaces the measurer before any size or piece is read, so the expected
 * numbers can be worked out by hand. Some tests read a text's derived values without a frame in
 * between, which checks that they are brought up to date on reading.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawListTests : UiTestHost
{
    /// <summary>Every character is half the font size wide; lines are exactly the font size tall.</summary>
    sealed class Mono : ITextMeasurer
    {
        public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * 0.5f;
        public float LineHeight(float fontSize) => fontSize;
    }

    /// <summary>
    /// Counts in plain integers because a journal entry would build a string, and that would show
    /// up in the allocation test.
    /// </summary>
    sealed class CountingDrag : Component, IUiDragHandler, IUiDragEndHandler
    {
        public int drags, ends;
        public void OnUiDrag(PointerData p) => drags++;
        public void OnUiDragEnd(PointerData p) => ends++;
    }

    /// <summary>
    /// Single throws unless there is exactly one list, so this suits tests with one canvas. It is
    /// looked up again on each use, after whatever frame ran last.
    /// </summary>
    UiDrawList Only => UiSystem.Of(host)!.DrawLists.Single();

    [Fact]
    public void Elements_are_listed_back_to_front_in_hierarchy_order()
    {
        var c = MakeCanvas("c");
        var panel = Make<Image>("panel", c, 0, 0, 300, 300);
        Make<Image>("icon", panel, 10, 10, 50, 50);
        Make<UiText>("label", c, 0, 0, 300, 50).Text = "hi";
        var hidden = Make<Image>("hidden", c, 0, 0, 10, 10);
        hidden.Enabled = false;
        host.Frame();
        // A child comes right after its parent and before the parent's next sibling, so "icon"
        // stands between "panel" and "label". The disabled image is left out altogether.
        Assert.Equal(new[] { "panel", "icon", "label" }, Only.Items.Select(i => i.Source.Name));
    }

    [Fact]
    public void Colours_carry_the_tint_and_the_canvas_groups_alpha()
    {
        var c = MakeCanvas("c");
        var group = c.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = Make<Image>("img", c, 0, 0, 10, 10);
        // Nested group alphas multiply with the colour's own alpha: 0.8 x 0.5 x 0.5 = 0.2.
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.Color = new Color(1, 0, 0, 0.8f);
        Make<Image>("gone", c, 0, 0, 10, 10).Color = new Color(1, 1, 1, 0f);
        host.Frame();
        var item = Only.Items.Single(); // fully transparent elements are left out
        Assert.Equal(new Color(1, 0, 0, 0.2f), item.Color);
        // The outer group alone brings the product to zero, so the image vanishes although its own
        // colour and group are unchanged.
        group.Alpha = 0f;
        host.Frame();
        Assert.Empty(Only.Items);
    }

    [Fact]
    public void A_rounded_sprite_gives_its_corner_radius_in_screen_pixels()
    {
        var c = MakeCanvas("c");
        c.SceneObject.AddComponent<CanvasScaler>(); // half a pixel per unit here
        var img = Make<Image>("button", c, 0, 0, 400, 100);
        img.Sprite = Sprite.Rounded(30);
        var pill = Make<Image>("pill", c, 0, 200, 400, 100);
        pill.Sprite = Sprite.Rounded(500);
        host.Frame();
        // 30 units at half a pixel each are 15 pixels. The pill asks for 250 pixels, but its short
        // side is 100 units or 50 pixels, which caps the radius at 25.
        Assert.Equal(15f, Only.Items[0].CornerRadius, 3);
        Assert.Equal(25f, Only.Items[1].CornerRadius, 3); // never more than half the short side
    }

    [Fact]
    public void Text_pieces_are_placed_in_screen_pixels_with_their_run_colours()
    {
        UiSystem.Of(host)!.TextMeasurer = new Mono();
        var c = MakeCanvas("c");
        c.ScaleFactor = 2f; // two pixels per unit
        var t = Make<UiText>("t", c, 10, 20, 100, 30);
        t.FontSize = 10;
        t.Color = new Color(0, 0, 1);
        t.Text = "ab <color=#FF0000>cd</color>";
        host.Frame();
        var list = Only;
        var item = list.Items.Single();
        Assert.Equal(UiDrawKind.Text, item.Kind);
        // An item holds only a range, First and Count, into the list's Texts, so its pieces have
        // to be picked out by index.
        var pieces = Enumerable.Range(item.First, item.Count).Select(i => list.Texts[i]).ToArray();
        Assert.Equal(new[] { "ab ", "cd" }, pieces.Select(p => p.Text));
        // the rectangle's top left is at (20, 100) pixels; "ab " is 15 units wide
        Assert.Equal(new Vector2(20, 100), pieces[0].Position);
        // The top edge is at 20 + 30 = 50 units, which is 100 pixels, as y grows upwards. The
        // second piece starts at 10 + 15 = 25 units, which is 50 pixels.
        Assert.Equal(new Vector2(50, 100), pieces[1].Position);
        Assert.Equal(20f, pieces[0].FontSize);
        Assert.Equal(new Color(0, 0, 1), pieces[0].Color);
        Assert.Equal(new Color(1, 0, 0), pieces[1].Color);
    }

    [Fact]
    public void A_text_is_parsed_and_laid_out_again_only_when_it_changes()
    {
        var t = Make<UiText>("t", MakeCanvas("c"), 0, 0, 200, 50);
        t.Text = "<b>12</b>";
        host.Frame();
        var pieces = t.Pieces;
        var first = pieces[0].Text;
        host.Frame();
        // Compares references, not contents: a second parse that cut "12" out of the markup again
        // would give an equal but different string and fail here.
        Assert.Same(first, t.Pieces[0].Text);
        t.Text = "<b>13</b>";
        // No frame runs after the change, so the getters themselves must notice the new text.
        Assert.Equal("13", t.PlainText);
        Assert.Equal("13", t.Pieces[0].Text);
        t.RichText = false;
        Assert.Equal("<b>13</b>", t.PlainText);
    }

    [Fact]
    public void Best_fit_shrinks_a_long_number_into_its_box()
    {
        UiSystem.Of(host)!.TextMeasurer = new Mono();
        var t = Make<UiText>("t", MakeCanvas("c"), 0, 0, 100, 40);
        t.BestFit = true;
        t.MinSize = 8;
        t.MaxSize = 40;
        t.Text = "12345";
        // Five characters at 40 are 5 x 0.5 x 40 = 100 wide, exactly the box, and one line is 40
        // tall. Ten characters reach 100 at size 20.
        Assert.Equal(40f, t.UsedFontSize);
        t.Text = "1234567890";
        Assert.Equal(20f, t.UsedFontSize);
    }

    [Fact]
    public void A_steady_frame_of_ui_allocates_nothing()
    {
        var c = MakeCanvas("c");
        c.SceneObject.AddComponent<CanvasScaler>();
        var button = Make<Button>("button", c, 0, 0, 300, 100);
        button.SceneObject.AddComponent<Image>().Sprite = Sprite.Rounded(20);
        Make<UiText>("label", button, 0, 0, 300, 100).Text = "<color=#FF0000>Play</color> now";
        var bar = Make<Image>("bar", c, 0, 300, 300, 40);
        bar.Type = Image.ImageType.Filled;
        bar.FillAmount = 0.3f;
        var drag = Make<CountingDrag>("drag", c, 0, 400, 540, 500);
        drag.SceneObject.AddComponent<Image>();
        // hover a button, press the drag area, drag, release: one step per frame, scheduled up front
        void Script(int rounds)
        {
            // Starting half a frame ahead puts each event in the middle between two frame times,
            // so rounding can't push two steps into one frame.
            double t = platform.Now + platform.FrameTime * 0.5;
            for (int i = 0; i < rounds; i++)
            {
                // screen pixels: the scaler halves the canvas units
                foreach (var (a, x, y) in new[] { (PointerAction.Move, 50f + i, 25f), (PointerAction.Down, 50f + i, 300f),
                             (PointerAction.Move, 100f + i, 350f), (PointerAction.Up, 100f + i, 350f) })
                {
                    // Pointer events take positions as fractions of the screen, hence the division
                    // by its width and height.
                    platform.Schedule(new PointerEvent(t, a, x / W, y / H));
                    t += platform.FrameTime;
                }
            }
        }
        Script(30);
        // Warms up with the same script first: 30 rounds of 4 steps fill these 120 frames, so
        // one-time costs such as growing lists fall outside the measured run.
        host.RunFrames(120);
        // Scheduled outside the measured call, since building the script allocates by itself.
        Script(30);
        Assert.Equal(0, Allocations.OnThisThread(() => host.RunFrames(120)));
        // Two scripts of 30 rounds end 60 drags. This proves that the measured frames really
        // handled input and were not free because nothing happened.
        Assert.Equal(60, drag.ends);
    }
}
