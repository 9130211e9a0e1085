/*
 * Tests partly filled images at two levels. ImageFill is called directly and answers in a unit
 * square, where (0,0) is the lower left corner and y grows upwards. Then FilledImage builds a real
 * image and runs a frame, and the tests check how the same shapes reach the draw list in screen
 * pixels: a linear fill as a quad, a radial one as a fan of points.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class FillTests : UiTestHost
{
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.6f, 0f, 0f, 1f, 0.6f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f, 0f, 0.4f, 1f, 0.6f)]
    [InlineData(FillMethod.Horizontal, 0, 1.5f, 0f, 0f, 1f, 1f)]   // clamped
    [InlineData(FillMethod.Vertical, 0, -1f, 0f, 0f, 1f, 0f)]
    public void Linear_fills_keep_the_part_from_their_origin(FillMethod m, int origin, float amount, float x, float y, float w, float h)
    {
        // Origin 0 keeps the part at the low edge and origin 1 the part at the high edge, so a
        // quarter from the right starts at x = 1 - 0.25 = 0.75. The comparison allows a small
        // error because such differences are not exact in floats.
        var r = ImageFill.Linear(m, origin, amount);
        Assert.Equal(new[] { x, y, w, h }, new[] { r.X, r.Y, r.Width, r.Height }, (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    /// <summary>
    /// The amount is a share of the method's full sweep, and each corner passed on the way becomes
    /// a point, so the fan follows the square's outline. Radial360 from origin 0 starts at the
    /// bottom middle; clockwise by 0.25 it passes (0,0) and ends at the left middle (0,0.5).
    /// Radial180 by 0.25 turns only 45 degrees, from (1,0) to (1,0.5) around (0.5,0). An amount of
    /// zero gives no points at all.
    /// </summary>
    public static TheoryData<FillMethod, int, bool, float, string> Radials => new()
    {
        // fan: centre first, then the outline from where the fill starts to where it ends
        { FillMethod.Radial360, 0, true, 0.25f, "0.5,0.5 0.5,0 0,0 0,0.5" },
        { FillMethod.Radial360, 0, false, 0.25f, "0.5,0.5 0.5,0 1,0 1,0.5" },
        { FillMethod.Radial360, 2, true, 0.5f, "0.5,0.5 0.5,1 1,1 1,0 0.5,0" },
        { FillMethod.Radial360, 0, true, 1f, "0.5,0.5 0.5,0 0,0 0,1 1,1 1,0 0.5,0" },
        { FillMethod.Radial90, 0, true, 0.5f, "0,0 0,1 1,1" },
        { FillMethod.Radial90, 0, false, 0.5f, "0,0 1,0 1,1" },
        { FillMethod.Radial90, 2, true, 1f, "1,1 1,0 0,0 0,1" },
        { FillMethod.Radial180, 0, true, 0.5f, "0.5,0 0,0 0,1 0.5,1" },
        { FillMethod.Radial180, 0, false, 0.25f, "0.5,0 1,0 1,0.5" },
        { FillMethod.Radial360, 1, true, 0f, "" },
    };

    [Theory]
    [MemberData(nameof(Radials))]
    public void Radial_fills_sweep_a_fan_from_their_origin(FillMethod m, int origin, bool clockwise, float amount, string expected)
    {
        var fan = new List<Vector2>();
        ImageFill.Radial(m, origin, clockwise, amount, fan);
        Assert.Equal(expected, string.Join(" ", fan.Select(p => $"{Round(p.X)},{Round(p.Y)}")));
    }

    /// <summary>
    /// Three decimals hide float noise, and the invariant culture keeps the decimal point the same
    /// on every machine.
    /// </summary>
    static string Round(float v) => MathF.Round(v, 3).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.37f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void A_radial_360_fan_covers_the_whole_image_with_its_complement(float amount)
    {
        // Adds up the triangles between the first point and each neighbouring pair of outline
        // points, each being half the length of a cross product. A fan with fewer than three
        // points has area zero.
        static float Area(List<Vector2> fan)
        {
            float a = 0f;
            for (int i = 1; i + 1 < fan.Count; i++)
            {
                var u = fan[i] - fan[0];
                var v = fan[i + 1] - fan[0];
                a += MathF.Abs(u.X * v.Y - u.Y * v.X) * 0.5f;
            }
            return a;
        }
        var cw = new List<Vector2>();
        var ccw = new List<Vector2>();
        // Both fans start at the same edge and turn opposite ways, by amount and by 1 - amount, so
        // they meet on one ray and their areas must add up to the whole square. A skipped corner
        // would make the sum too small.
        ImageFill.Radial(FillMethod.Radial360, 3, true, amount, cw);
        ImageFill.Radial(FillMethod.Radial360, 3, false, 1f - amount, ccw);
        Assert.Equal(1f, Area(cw) + Area(ccw), 4);
    }

    Image FilledImage(FillMethod method, float amount)
    {
        var img = Make<Image>("bar", MakeCanvas("c"), 100, 200, 200, 40);
        img.Type = Image.ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = 0;
        img.FillAmount = amount;
        // The frame is run here, so the draw list is ready when the caller gets the image.
        host.Frame();
        return img;
    }

    [Fact]
    public void A_horizontal_fill_draws_the_filled_part_of_the_rectangle()
    {
        FilledImage(FillMethod.Horizontal, 0.25f);
        var item = UiSystem.Of(host)!.DrawLists[0].Items.Single();
        Assert.Equal(UiDrawKind.Quad, item.Kind);
        Assert.Equal(new Engine.Math.Rect(100, 200, 50, 40), item.Quad.Bounds);
        // The texture rectangle shrinks by the same share as the quad (50 of 200 pixels), so the
        // picture is cut off and not squeezed.
        Assert.Equal(new Engine.Math.Rect(0, 0, 0.25f, 1), item.Uv);
    }

    [Fact]
    public void A_radial_fill_draws_a_fan_in_screen_pixels()
    {
        FilledImage(FillMethod.Radial360, 0.25f);
        var list = UiSystem.Of(host)!.DrawLists[0];
        var item = list.Items.Single();
        Assert.Equal(UiDrawKind.Fan, item.Kind);
        var pts = Enumerable.Range(item.First, item.Count).Select(i => list.Points[i]).ToArray();
        // Unit points are stretched over the rectangle: the centre (0.5,0.5) becomes 100 + 0.5 x
        // 200 = 200 and 200 + 0.5 x 40 = 220.
        Assert.Equal(new[] { new Vector2(200, 220), new Vector2(200, 200), new Vector2(100, 200), new Vector2(100, 220) }, pts);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_the_amount_is_clamped()
    {
        var img = FilledImage(FillMethod.Vertical, -0.5f);
        Assert.Equal(0f, img.FillAmount);
        Assert.Empty(UiSystem.Of(host)!.DrawLists[0].Items);
        // Read back without a frame, so the clamping must happen in the property and not while
        // drawing.
        img.FillAmount = 7f;
        Assert.Equal(1f, img.FillAmount);
    }
}
