/*
 * Checks the easing functions against tabulated numbers, and the keyframed EaseCurve against
 * values worked out by hand. The functions take their whole input as arguments, so no tween is
 * started and no time passes. A second test reads the table's own attributes by reflection and
 * compares them with the enumeration, so a new Ease member without a row fails the run.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    // the table is rounded to six places
    const float Tolerance = 1e-5f;

    // reference values of the standard curves at a quarter, half and three quarters
    [Theory]
    [InlineData(Ease.Linear, 0.250000f, 0.500000f, 0.750000f)]
    [InlineData(Ease.InSine, 0.076120f, 0.292893f, 0.617317f)]
    [InlineData(Ease.OutSine, 0.382683f, 0.707107f, 0.923880f)]
    [InlineData(Ease.InOutSine, 0.146447f, 0.500000f, 0.853553f)]
    [InlineData(Ease.InQuad, 0.062500f, 0.250000f, 0.562500f)]
    [InlineData(Ease.OutQuad, 0.437500f, 0.750000f, 0.937500f)]
    [InlineData(Ease.InOutQuad, 0.125000f, 0.500000f, 0.875000f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125000f, 0.421875f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875000f, 0.984375f)]
    [InlineData(Ease.InOutCubic, 0.062500f, 0.500000f, 0.937500f)]
    [InlineData(Ease.InQuart, 0.003906f, 0.062500f, 0.316406f)]
    [InlineData(Ease.OutQuart, 0.683594f, 0.937500f, 0.996094f)]
    [InlineData(Ease.InOutQuart, 0.031250f, 0.500000f, 0.968750f)]
    [InlineData(Ease.InQuint, 0.000977f, 0.031250f, 0.237305f)]
    [InlineData(Ease.OutQuint, 0.762695f, 0.968750f, 0.999023f)]
    [InlineData(Ease.InOutQuint, 0.015625f, 0.500000f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.005524f, 0.031250f, 0.176777f)]
    [InlineData(Ease.OutExpo, 0.823223f, 0.968750f, 0.994476f)]
    [InlineData(Ease.InOutExpo, 0.015625f, 0.500000f, 0.984375f)]
    [InlineData(Ease.InCirc, 0.031754f, 0.133975f, 0.338562f)]
    [InlineData(Ease.OutCirc, 0.661438f, 0.866025f, 0.968246f)]
    [InlineData(Ease.InOutCirc, 0.066987f, 0.500000f, 0.933013f)]
    [InlineData(Ease.InBack, -0.064137f, -0.087698f, 0.182590f)]
    [InlineData(Ease.OutBack, 0.817410f, 1.087697f, 1.064137f)]
    [InlineData(Ease.InOutBack, -0.099682f, 0.500000f, 1.099682f)]
    [InlineData(Ease.InElastic, -0.005524f, -0.015625f, 0.088388f)]
    [InlineData(Ease.OutElastic, 0.911612f, 1.015625f, 1.005524f)]
    [InlineData(Ease.InOutElastic, 0.011969f, 0.500000f, 0.988031f)]
    [InlineData(Ease.InBounce, 0.027344f, 0.234375f, 0.527344f)]
    [InlineData(Ease.OutBounce, 0.472656f, 0.765625f, 0.972656f)]
    [InlineData(Ease.InOutBounce, 0.117188f, 0.500000f, 0.882812f)]
    public void Standard_eases_match_reference_values_and_run_from_0_to_1(Ease ease, float quarter, float half, float threeQuarters)
    {
        // The two ends are the same for the whole table, so the rows hold just the inner points.
        // Those may leave the range 0 to 1, as the back and elastic rows do.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), Tolerance);
        Assert.Equal(quarter, Eases.Evaluate(ease, 0.25f), Tolerance);
        Assert.Equal(half, Eases.Evaluate(ease, 0.5f), Tolerance);
        Assert.Equal(threeQuarters, Eases.Evaluate(ease, 0.75f), Tolerance);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f), Tolerance);
    }

    [Fact]
    public void Every_ease_of_the_enumeration_is_covered_by_the_table()
    {
        // InlineData ignores the method passed to GetData, so null will do. It yields one row,
        // whose first argument is the ease.
        var covered = typeof(EaseTests).GetMethod(nameof(Standard_eases_match_reference_values_and_run_from_0_to_1))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(a => (Ease)a.GetData(null!).First()[0]).ToHashSet();
        // Custom is the one member allowed to have no row.
        var missing = Enum.GetValues<Ease>().Where(e => e != Ease.Custom && !covered.Contains(e)).ToList();
        Assert.Empty(missing);
    }

    /// <summary>
    /// A zero keeps the standard setting. Row two works out with a period of 0.3: 1 - 2 * 2^-2.5 =
    /// 0.646447. Row three works out with an amplitude of 1: 1 + 2^-2.5 * sin(60°) = 1.153093.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutBack, 3f, 0f, 0.5f, 1.25f)]            // 1 + 4(-0.5)^3 + 3(-0.5)^2
    [InlineData(Ease.OutElastic, 2f, 0f, 0.25f, 0.646447f)]    // amplitude 2
    [InlineData(Ease.OutElastic, 0f, 0.6f, 0.25f, 1.153093f)]  // period 0.6
    public void Ease_strength_and_period_change_the_curve(Ease ease, float amount, float period, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t, amount, period), Tolerance);
    }

    [Fact]
    public void Keyframed_curve_passes_through_its_keys_and_holds_outside_them()
    {
        // The keys are given out of order on purpose: the curve has to sort them by time before it
        // can find the pair around a given point.
        var curve = new EaseCurve(new EaseKey(1f, 1f), new EaseKey(0f, 0f), new EaseKey(0.5f, 0.8f));
        // An int as the third argument means decimal places, unlike the float tolerance used for
        // the eases above.
        Assert.Equal(0f, curve.Evaluate(0f), 5);
        Assert.Equal(0.8f, curve.Evaluate(0.5f), 5);
        Assert.Equal(1f, curve.Evaluate(1f), 5);
        // Before the first key and after the last one the curve keeps that key's value instead of
        // extrapolating.
        Assert.Equal(0f, curve.Evaluate(-1f), 5);
        Assert.Equal(1f, curve.Evaluate(2f), 5);
        // flat tangents: a smooth step between 0 and 0.8 is at 0.4 half way
        Assert.Equal(0.4f, curve.Evaluate(0.25f), 5);
    }

    [Fact]
    public void Linear_curve_and_smooth_curve_through_a_line_are_linear()
    {
        Assert.Equal(0.3f, EaseCurve.Linear.Evaluate(0.3f), 5);
        // The tangents must follow the neighbouring keys, here a slope of 1. Flat tangents would
        // give about 0.676 at 0.7, not 0.7.
        var smooth = EaseCurve.Smooth((0f, 0f), (0.5f, 0.5f), (1f, 1f));
        Assert.Equal(0.7f, smooth.Evaluate(0.7f), 4);
    }

    [Fact]
    public void Bad_curves_are_refused()
    {
        // Assert.Throws wants this exact exception type, so a derived one such as
        // ArgumentNullException would fail too.
        Assert.Throws<ArgumentException>(() => new EaseCurve());
        // The first argument of a key is its time, and NaN has no place in a sorted order.
        Assert.Throws<ArgumentException>(() => new EaseCurve(new EaseKey(float.NaN, 0f)));
    }
}
