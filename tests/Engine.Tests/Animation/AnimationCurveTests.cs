using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    public static TheoryData<AnimationCurve, float, float> Cases => new()
    {
        { AnimationCurve.Linear(0f, 0f, 2f, 10f), 1f, 5f },
        { AnimationCurve.Linear(0f, 0f, 2f, 10f), -1f, 0f },
        { AnimationCurve.Linear(0f, 0f, 2f, 10f), 3f, 10f },
        // flat slopes ease: the middle is the middle, the quarter is below a quarter
        { AnimationCurve.EaseInOut(0f, 0f, 1f, 1f), 0.5f, 0.5f },
        { AnimationCurve.EaseInOut(0f, 0f, 1f, 1f), 0.25f, 0.15625f },
        { AnimationCurve.Keys((0f, 1f), (1f, 3f), (2f, 1f)), 1f, 3f },
        // keys handed over out of order are sorted
        { new AnimationCurve(new Keyframe(2f, 4f), new Keyframe(0f, 0f)), 2f, 4f },
        { new AnimationCurve(new Keyframe(0f, 7f)), 5f, 7f },
        { new AnimationCurve(), 1f, 0f },
        // an infinite slope holds the value until the next key
        { new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 2f)), 0.9f, 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluate(AnimationCurve curve, float time, float expected) => Assert.Equal(expected, curve.Evaluate(time), 4);

    [Fact]
    public void Smoothed_slopes_run_through_the_neighbours()
    {
        var c = AnimationCurve.Keys((0f, 0f), (1f, 1f), (2f, 3f)).Smoothed();
        Assert.Equal(1.5f, c.keys[1].inTangent, 4);
        Assert.Equal(1.5f, c.keys[1].outTangent, 4);
        // the end keys stay flat
        Assert.Equal(0f, c.keys[0].outTangent);
        Assert.Equal(0.3125f, c.Evaluate(0.5f), 4);
    }
}
