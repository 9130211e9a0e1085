/*
 * Pins down the numeric behaviour of MathX and of two Rotations helpers: clamping at the ends,
 * near-zero vectors, empty ranges and zero time steps. The cases are plain calls with
 * hand-computed results and share no state. SmoothDamp is the one function here that needs care
 * between calls, because the caller owns the velocity and must pass the same variable back in on
 * the next step.
 */
using System.Numerics;
using Engine.Math;

namespace Engine.Tests.Math;

public class MathXTests
{
    /// <summary>
    /// A falling pair moves down, 10 towards 0 by 4 giving 6, and a step longer than the gap lands
    /// on the target: 2 towards 2.5 by 1 gives 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 12f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(5f, 5f, 1f, 5f)]
    [InlineData(2f, 2.5f, 1f, 2.5f)]
    public void MoveTowards_steps_at_most_the_given_distance_and_never_overshoots(float from, float to, float step, float expected) =>
        Assert.Equal(expected, MathX.MoveTowards(from, to, step), 5);

    /// <summary>
    /// The last number is the distance really covered: (3, 4, 0) is 5 away, so a step of 10 covers
    /// only 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 5f, 0f, 0f, 2f, 2f)]
    [InlineData(0f, 0f, 0f, 3f, 4f, 0f, 10f, 5f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f, 0f)]
    public void MoveTowards_for_vectors(float ax, float ay, float az, float bx, float by, float bz, float step, float travelled)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        var r = MathX.MoveTowards(a, b, step);
        Assert.Equal(travelled, Vector3.Distance(a, r), 4);
        Assert.True(Vector3.Distance(r, b) <= Vector3.Distance(a, b) + 1e-5f);
    }

    /// <summary>
    /// A reversed range works too: (2.5 - 10) / (0 - 10) = 0.75. When both ends are equal the
    /// result is 0, even for a value outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(3f, 3f, 9f, 0f)]
    public void InverseLerp_is_clamped_and_safe_for_an_empty_range(float a, float b, float v, float expected) =>
        Assert.Equal(expected, MathX.InverseLerp(a, b, v), 5);

    /// <summary>
    /// The cut-off applies to the length, not to single components: (0, 5e-6, 5e-6) is about 7.1e-6
    /// long and gives zero, while 2e-5 is long enough to become a unit vector.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1e-6f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 5e-6f, 5e-6f, 0f, 0f, 0f)]
    [InlineData(0f, 3f, 4f, 0f, 0.6f, 0.8f)]
    [InlineData(2e-5f, 0f, 0f, 1f, 0f, 0f)]
    public void Normalising_a_near_zero_vector_gives_zero(float x, float y, float z, float ex, float ey, float ez)
    {
        var n = MathX.SafeNormalize(new Vector3(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), n) < 1e-5f, n.ToString());
        Assert.False(float.IsNaN(n.X));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(5e-6f, true)]
    [InlineData(9.9e-6f, true)]
    [InlineData(1.1e-5f, false)]
    [InlineData(1e-3f, false)]
    public void Vectors_closer_than_1e5_are_approximately_equal(float offset, bool equal)
    {
        var a = new Vector3(1f, -3f, 0.5f);
        // The direction is normalised, so offset is the distance between a and b.
        var b = a + Vector3.Normalize(new Vector3(1, 2, 2)) * offset;
        Assert.Equal(equal, MathX.Approximately(a, b));
        // The == operator stays exact: only a zero offset passes it, while Approximately also
        // accepts small ones.
        Assert.Equal(offset == 0f, a == b);
    }

    [Fact]
    public void SmoothDamp_closes_in_without_overshoot_and_keeps_the_velocity_with_the_caller()
    {
        float x = 0f, v = 0f;
        float previous = x;
        // 200 steps of 1/60 s make about 3.3 s, some eleven times the smoothing time, which is
        // ample to settle.
        for (int i = 0; i < 200; i++)
        {
            x = MathX.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
            Assert.True(x >= previous && x <= 10f, $"step {i}: {x}");
            previous = x;
        }
        Assert.Equal(10f, x, 2);
        Assert.True(v >= 0f && v < 0.1f);

        // velocity carried in: a moving start overshoots nothing but keeps going the same way first
        float y = 0f, w = -5f;
        y = MathX.SmoothDamp(y, 10f, ref w, 0.5f, 0.02f);
        Assert.True(y < 0f);
    }

    [Fact]
    public void SmoothDamp_respects_the_maximum_speed()
    {
        float x = 0f, v = 0f;
        // Ten steps of 0.1 s are one second, so a top speed of 2 allows about 2 units; the bound
        // leaves 0.1 for rounding.
        for (int i = 0; i < 10; i++) x = MathX.SmoothDamp(x, 100f, ref v, 0.1f, 0.1f, maxSpeed: 2f);
        Assert.True(x <= 2.1f, x.ToString());
    }

    [Fact]
    public void SmoothDamp_with_no_time_passing_stays_put_and_never_goes_nan()
    {
        float x = 4f, v = 0f;
        // At the target with no time passing, a velocity found by dividing distance by time would
        // be 0 / 0, hence NaN.
        x = MathX.SmoothDamp(x, 4f, ref v, 0.3f, 0f);
        Assert.Equal(4f, x);
        Assert.False(float.IsNaN(v));
        // Passes the same velocity back in, where a NaN from the step before would spread to the
        // position.
        x = MathX.SmoothDamp(x, 4f, ref v, 0.3f, 0.02f);
        Assert.Equal(4f, x);
        Assert.False(float.IsNaN(v));

        var p = new Vector3(1, 2, 3);
        var pv = Vector3.Zero;
        p = MathX.SmoothDamp(p, new Vector3(1, 2, 3), ref pv, 0.2f, 0f);
        Assert.False(float.IsNaN(pv.X) || float.IsNaN(p.X));
    }

    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    public void Clamp_keeps_values_in_range(float v, float min, float max, float expected)
    {
        Assert.Equal(expected, MathX.Clamp(v, min, max));
        Assert.Equal((int)expected, MathX.Clamp((int)v, (int)min, (int)max));
    }

    [Fact]
    public void Vector_slerp_and_rotate_towards_keep_directions_on_the_arc()
    {
        var mid = MathX.Slerp(Vector3.UnitX, Vector3.UnitZ, 0.5f);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), mid) < 1e-4f);
        // The angle is in radians, 45 of the 90 degrees. The final 0 allows no change of length,
        // so the result stays at length 1 although the target has length 2.
        var turned = MathX.RotateTowards(Vector3.UnitX, Vector3.UnitZ * 2f, MathF.PI / 4f, 0f);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), turned) < 1e-4f);
        // Here the step is in degrees, unlike the vector version above.
        var q = Rotations.RotateTowards(Quaternion.Identity, Rotations.Euler(0, 90, 0), 30f);
        Assert.Equal(30f, Rotations.Angle(Quaternion.Identity, q), 1);
    }
}
