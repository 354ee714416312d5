/*
 * Checks easing functions and animation curves against fixed numbers. The first tests call
 * EaseFunctions.Evaluate with a progress from 0 to 1; the rest evaluate an AnimationCurve at times
 * inside and outside its keys. No host is started and the tests share no state.
 */
using Platform.Animation;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// An InOut ease has a formula for each half: InOutQuad gives 2 * 0.25² = 0.125 at 0.25 and 1 -
    /// 2 * 0.25² = 0.875 at 0.75. The OutBounce rows hit different arcs: 0.2 lies in the first,
    /// where 7.5625 * 0.2² = 0.3025.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.InBounce, 0.1f, 0.011875f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    public void Ease_matches_the_standard_formula(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        // Walks the enum, so a newly added ease is covered without a new row.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 4);
        }
    }

    /// <summary>
    /// With s = 3 the expected value is 1 - 0.5 + 0.75 = 1.25, beyond the end value of 1.
    /// </summary>
    [Fact]
    public void Back_overshoot_is_a_parameter()
    {
        // OutBack at 0.5 with overshoot s: 1 - (s + 1) / 8 + s / 4
        Assert.Equal(1f - 4f / 8f + 3f / 4f, EaseFunctions.Evaluate(Ease.OutBack, 0.5f, 3f), 5);
    }

    [Fact]
    public void Curve_with_two_keys_follows_the_hermite_of_its_tangents()
    {
        // The last two Keyframe arguments are the incoming and outgoing tangent. At time 1 the
        // second key's value gives 0.5 and the outgoing tangent of 2 gives 0.125 * 2 * 2 = 0.5,
        // together 1.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 1f, 0f, 0f));
        // h00 = 0.5, h10 = 0.125, h01 = 0.5, h11 = -0.125 at s = 0.5; dt = 2
        Assert.Equal(0.5f + 0.125f * 2f * 2f, curve.Evaluate(1f), 5);
        // With no wrap mode set, times outside the keys hold the value of the nearest key.
        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(1f, curve.Evaluate(5f));
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(1f, curve.Evaluate(2f));
    }

    [Fact]
    public void Curve_wraps_outside_its_keys_when_asked()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 10f);
        curve.postWrapMode = WrapMode.Loop;
        curve.preWrapMode = WrapMode.PingPong;
        // Loop turns 1.25 into 0.25. PingPong mirrors instead: -0.25 becomes 0.25 and -1.25
        // becomes 0.75, which gives 7.5.
        Assert.Equal(2.5f, curve.Evaluate(1.25f), 4);
        Assert.Equal(2.5f, curve.Evaluate(-0.25f), 4);
        Assert.Equal(7.5f, curve.Evaluate(-1.25f), 4);
    }

    [Fact]
    public void Curve_with_an_infinite_tangent_steps()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        // An infinite tangent has no usable Hermite result, so the segment holds 1 until the next
        // key is reached.
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }
}
