/*
 * Checks the two ways a tween can be shaped: the fixed formulas behind EaseFunctions.Evaluate and
 * the keyed AnimationCurve. Expected values are worked out by hand from the formulas, and no
 * engine state or frame stepping is involved.
 */
using Kestrova.Engine.Tweens;

namespace Kestrova.Engine.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Worked by hand: InOutQuad at 0.25 is 2 · 0.25² = 0.125, and OutSine at 1/3 is sin 30° = 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3, 0.5f)]
    public void Eases_take_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1_and_back_overshoots()
    {
        // Going through the enum means a newly added ease is held to the same end points.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0, EaseFunctions.Evaluate(ease, 0), 4);
            Assert.Equal(1, EaseFunctions.Evaluate(ease, 1), 4);
        }
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.7f) > 1);
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.2f) < 0);
    }

    /// <summary>
    /// At 0.25 the step gives 0.1875 - 0.03125 = 0.15625. Times before the first key or after the
    /// last take that key's value.
    /// </summary>
    [Theory]
    // keys (0,0) out 0 and (1,1) in 0: the smooth step 3s² − 2s³
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void A_curve_with_flat_ends_is_a_smooth_step(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);

    [Fact]
    public void Tangents_shape_the_curve_between_keys()
    {
        var line = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(3, line.Evaluate(1.5f), 5);

        // Out-tangent 3 at (0,0), in-tangent 0 at (1,1): h10·3 + h01 at s = 0.5 → 0.375 + 0.5.
        var steep = new AnimationCurve(new Keyframe(0, 0, 0, 3), new Keyframe(1, 1, 0, 0));
        Assert.Equal(0.875f, steep.Evaluate(0.5f), 5);

        // An infinite out-tangent holds the key's value, 2, until the next key's time is reached.
        var stepped = new AnimationCurve(new Keyframe(0, 2, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(2, stepped.Evaluate(0.99f));
        Assert.Equal(5, stepped.Evaluate(1));
    }

    [Fact]
    public void Keys_stay_in_time_order_and_three_keys_pass_through_the_middle_one()
    {
        var curve = new AnimationCurve();
        // Keys are added out of order on purpose; AddKey must sort them by time.
        curve.AddKey(1, 10);
        curve.AddKey(0, 0);
        curve.AddKey(0.5f, 7);
        Assert.Equal([0f, 0.5f, 1f], curve.Keys.Select(k => k.Time));
        Assert.Equal(7, curve.Evaluate(0.5f), 5);
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 1));
    }
}
