/*
 * Checks the parts of the desktop platform that are plain computation, so no window or display is
 * needed. The fill tests chain two steps: ImageFill.Radial writes a fan of points in 0..1
 * rectangle coordinates, and RoundedOutline.Bend turns it into an outline that follows rounded
 * corners. The others compare the key table, the sky colour and the encoded WAV bytes with known
 * values.
 */
using System.Numerics;
using Engine.Desktop.Audio;
using Engine.Desktop.Input;
using Engine.Desktop.Rendering;
using Engine.Desktop.UI;
using Engine.Input;
using Engine.Math;
using Engine.UI;

namespace Desktop.Tests;

/// <summary>The window-free parts of the platform: key table, sky colours, fill outlines, WAV bytes.</summary>
public sealed class DrawingMathTests
{
    [Fact]
    public void Every_engine_key_maps_to_its_own_window_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var mapped = KeyMap.All;
        // Equal lengths show that no key is left out, and the distinct count below that no two
        // engine keys share a native key.
        Assert.Equal(keys.Length, mapped.Length);
        Assert.Equal(mapped.Length, mapped.Select(m => m.native).Distinct().Count());
        Assert.Equal(Raylib_cs.KeyboardKey.Q, KeyMap.Of(Key.Q));
        Assert.Equal(Raylib_cs.KeyboardKey.Seven, KeyMap.Of(Key.Alpha7));
        Assert.Equal(Raylib_cs.KeyboardKey.F11, KeyMap.Of(Key.F11));
    }

    [Theory]
    [InlineData(1f, "top")]
    [InlineData(0f, "horizon")]
    [InlineData(-1f, "bottom")]
    public void The_sky_takes_its_colour_from_how_far_a_direction_looks_up_or_down(float up, string expected)
    {
        var top = new Color(0, 0, 1);
        var horizon = new Color(1, 1, 1);
        var bottom = new Color(0, 1, 0);
        var c = SkyPainter.Of(up, top, horizon, bottom);
        var want = expected switch { "top" => top, "horizon" => horizon, _ => bottom };
        Assert.Equal(want, c);
    }

    public static TheoryData<FillMethod, int, float> Fills => new()
    {
        { FillMethod.Radial360, 0, 1f },
        { FillMethod.Radial360, 2, 0.3f },
        { FillMethod.Radial360, 3, 0.85f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_radial_fill_of_a_circle_sprite_follows_the_circle(FillMethod method, int origin, float amount)
    {
        var fan = new List<Vector2>();
        ImageFill.Radial(method, origin, true, amount, fan);
        var size = new Vector2(100f, 100f);
        var bent = new List<Vector2>();
        // A radius of 50 on a 100 by 100 rectangle is half its side, so the rounded corners meet
        // and the outline becomes a full circle.
        RoundedOutline.Bend(fan.ToArray(), size, 50f, bent);
        Assert.Equal(fan[0], bent[0]);
        Assert.True(bent.Count > fan.Count, "the outline gains points along the arc");
        for (int i = 1; i < bent.Count; i++)
        {
            // Scaling by the size turns 0..1 coordinates into pixels, where the point must lie
            // within half a pixel of the circle's radius of 50.
            var p = bent[i] * size;
            Assert.InRange(Vector2.Distance(p, new Vector2(50f, 50f)), 49.5f, 50.5f);
        }
        // it starts and ends where the fill starts and ends
        Assert.True(Vector2.Dot(Vector2.Normalize(bent[1] - bent[0]), Vector2.Normalize(fan[1] - fan[0])) > 0.999f);
        // A dot product of unit vectors above 0.999 allows about 2.5 degrees between the two
        // directions.
        Assert.True(Vector2.Dot(Vector2.Normalize(bent[^1] - bent[0]), Vector2.Normalize(fan[^1] - fan[0])) > 0.999f);
    }

    [Fact]
    public void Without_rounding_a_fill_outline_stays_on_the_rectangle()
    {
        var fan = new List<Vector2>();
        ImageFill.Radial(FillMethod.Radial360, 0, true, 0.6f, fan);
        var bent = new List<Vector2>();
        RoundedOutline.Bend(fan.ToArray(), new Vector2(200f, 80f), 0f, bent);
        // Point 0 is the one the fan turns about, so it is left out of the edge check.
        for (int i = 1; i < bent.Count; i++)
        {
            var p = bent[i];
            bool onEdge = MathF.Abs(p.X) < 1e-4f || MathF.Abs(p.X - 1f) < 1e-4f || MathF.Abs(p.Y) < 1e-4f || MathF.Abs(p.Y - 1f) < 1e-4f;
            Assert.True(onEdge, $"{p} is not on the rectangle's edge");
        }
    }

    [Fact]
    public void A_clip_becomes_a_16_bit_mono_wav_with_its_samples()
    {
        // The last sample lies outside -1..1 to show that it is clamped rather than wrapped round
        // to a negative value.
        var samples = new[] { 0f, 1f, -1f, 0.5f, 2f };
        var bytes = WavFile.Encode(samples, 44100);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // A RIFF header gives the file's length without its first 8 bytes, the tag and this
        // number.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));      // mono
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(samples.Length * 2, BitConverter.ToInt32(bytes, 40));
        var pcm = Enumerable.Range(0, samples.Length).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i)).ToArray();
        // Samples are scaled by 32767, so -1 gives -32767 and not -32768. Half gives 16383.5,
        // which must round to 16384; cutting it off would give 16383. The sample of 2 ends at
        // 32767.
        Assert.Equal(new short[] { 0, short.MaxValue, -short.MaxValue, 16384, short.MaxValue }, pcm);
    }
}
