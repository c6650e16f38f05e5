/*
 * Checks how AnimationCurve evaluates between, on and outside its keys, and how it edits them. Two
 * tests share a three-key curve that is built anew on each call; the others make curves of their
 * own. Expected values are worked out by hand from the cubic between two neighbouring keys.
 */
using Copperhead.Engine.Math;

namespace Copperhead.Engine.Tests.Math;

public class AnimationCurveTests
{
    // The character motor's slope-speed factor: full speed downhill, none straight up.
    private static AnimationCurve SlopeCurve() => AnimationCurve.Flat((-90f, 1f), (0f, 1f), (90f, 0f));

    [Theory]
    [InlineData(-180f, 1f)]
    [InlineData(-90f, 1f)]
    [InlineData(-45f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(45f, 0.5f)]
    [InlineData(90f, 0f)]
    [InlineData(120f, 0f)]
    public void Slope_curve_eases_from_full_speed_to_none(float angle, float expected)
    {
        Assert.Equal(expected, SlopeCurve().Evaluate(angle), 5);
    }

    [Fact]
    public void Flat_tangents_ease_in_and_out_of_keys()
    {
        var curve = SlopeCurve();
        // Cubic Hermite with flat tangents: 1 - (3s^2 - 2s^3) at s = 0.25.
        Assert.Equal(1f - (3f * 0.0625f - 2f * 0.015625f), curve.Evaluate(22.5f), 5);
        Assert.True(curve.Evaluate(1f) > 0.999f, "the slope starts flat");
    }

    [Fact]
    public void Tangents_scale_with_the_segment_length()
    {
        var line = AnimationCurve.Linear(0f, 0f, 10f, 5f);
        // The midpoint reads 2.5 even if equal tangents are wrongly scaled, since they cancel
        // there; the sample at 2 catches such an error.
        Assert.Equal(2.5f, line.Evaluate(5f), 4);
        Assert.Equal(1f, line.Evaluate(2f), 4);
    }

    [Fact]
    public void Keys_stay_sorted_and_AddKey_rejects_a_taken_time()
    {
        var curve = new AnimationCurve(new Keyframe(5f, 50f), new Keyframe(1f, 10f));
        Assert.Equal(1f, curve[0].Time);
        Assert.Equal(1, curve.AddKey(3f, 30f));
        // The refused key must leave the first one alone, so time 3 still evaluates to 30 below.
        Assert.Equal(-1, curve.AddKey(3f, 99f));
        Assert.Equal(new[] { 1f, 3f, 5f }, Array.ConvertAll(curve.Keys, k => k.Time));
        Assert.Equal(30f, curve.Evaluate(3f), 5);

        curve.RemoveKey(1);
        Assert.Equal(2, curve.Length);
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(2f, 7f)).Evaluate(-3f));
    }
}
