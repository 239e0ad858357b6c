/*
 * Checks the two sources of animated values: the named eases, which map progress from 0 to 1 onto
 * a curve, and Curve, which interpolates between keyframes or straight between points. Ease tests
 * pin the ends exactly and compare inner values with known formulas. Curve tests cover tangents,
 * key order, times outside the keys, and curves with one key or none.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class EasingAndCurveTests
{
    /// <summary>
    /// Reads the cases from the enum itself, so a newly added ease is tested for its end values
    /// without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one_exactly(Ease ease)
    {
        // Compared without tolerance, because an ease ending slightly off 1 would leave a value
        // short of its target.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just inside the ends the value is already close, so there is no jump at the pinned ends.
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
    }

    /// <summary>
    /// The inputs give easily checked results: InCirc at 0.6 is 1 − √(1 − 0.36) = 0.2, OutCirc at
    /// 0.4 is √(1 − 0.6²) = 0.8, and InOutQuad at 0.25 is 2 × 0.25² = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    public void Eases_have_their_textbook_midpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.InBack, false)]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.InOutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InElastic, false)]
    public void Back_and_elastic_eases_overshoot_the_range(Ease ease, bool above)
    {
        // Samples run from 0.005 to 0.995 and leave out the pinned ends. One sample more than 0.01
        // outside the range is enough.
        var samples = Enumerable.Range(1, 199).Select(i => Easing.Evaluate(ease, i / 200f)).ToArray();
        if (above) Assert.Contains(samples, v => v > 1.01f);
        else Assert.Contains(samples, v => v < -0.01f);
    }

    [Fact]
    public void Hermite_curve_follows_its_tangents_and_holds_outside_its_keys()
    {
        // Flat tangents at both ends give the smoothstep shape.
        var smooth = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 5);
        // Worked out: 3/16 − 2/64 = 0.1875 − 0.03125 = 0.15625.
        Assert.Equal(0.15625f, smooth.Evaluate(0.25f), 5);   // 3t² − 2t³
        Assert.Equal(0f, smooth.Evaluate(-3f));
        Assert.Equal(1f, smooth.Evaluate(7f));

        // Steep tangents bulge the curve above the straight line near the start.
        var steep = new Curve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(1f, 1f, 0f, 0f));
        // The start slope of 3 adds 3 × 0.140625 to the smoothstep value of 0.15625, which gives
        // about 0.578.
        Assert.True(steep.Evaluate(0.25f) > 0.25f);

        // Unsorted keys are put in time order; an infinite out tangent holds the value (a step).
        var step = new Curve(new Keyframe(2f, 10f), new Keyframe(0f, 4f, 0f, float.PositiveInfinity));
        Assert.Equal(4f, step.Evaluate(1.9f));
        // The hold ends exactly at the next key's time, where that key's own value applies.
        Assert.Equal(10f, step.Evaluate(2f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 1f)]
    [InlineData(3f, -2f)]
    [InlineData(4f, -2f)]
    [InlineData(-1f, 0f)]
    public void Linear_curve_runs_straight_between_points(float time, float expected)
    {
        // The points are out of order on purpose. Sorted they run 0, 2, 0, −2 at times 0 to 3, so
        // 1.5 lies half-way from 2 down to 0, and times outside take the nearest end value.
        var curve = Curve.Linear((2f, 0f), (0f, 0f), (1f, 2f), (3f, -2f));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Empty_and_single_key_curves_are_constant()
    {
        Assert.Equal(0f, new Curve().Evaluate(0.3f));
        Assert.Equal(7f, new Curve(new Keyframe(0.5f, 7f)).Evaluate(0.1f));
        Assert.Equal(7f, new Curve(new Keyframe(0.5f, 7f)).Evaluate(0.9f));
        // A NaN time cannot be put in order with other keys, so the constructor refuses it.
        Assert.Throws<ArgumentException>(() => new Curve(new Keyframe(float.NaN, 1f)));
    }
}
