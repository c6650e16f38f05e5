/*
 * Checks the vector and scalar helpers of VectorMath against values worked out by hand. The cases
 * lean on edges: lengths at the zero threshold, fractions outside 0 to 1, empty ranges, zero
 * vectors and angles that wrap at 360. The smoothing test differs in that it carries value and
 * speed from frame to frame through ref arguments.
 */
using System.Numerics;
using Copperhead.Engine.Math;

namespace Copperhead.Engine.Tests.Math;

public class VectorMathTests
{
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        // The tolerance bounds the distance between the vectors, not the difference in each
        // component.
        Assert.True((expected - actual).Length() < tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Equality_and_normalising_use_the_game_thresholds()
    {
        Assert.True(VectorMath.Approximately(Vector3.Zero, new Vector3(9e-6f, 0f, 0f)));
        Assert.False(VectorMath.Approximately(Vector3.Zero, new Vector3(1.1e-5f, 0f, 0f)));

        // A length of 1e-5 still counts as zero and gives the zero vector; twice that is
        // normalised to full length.
        Assert.Equal(Vector3.Zero, VectorMath.Normalized(new Vector3(1e-5f, 0f, 0f)));
        AssertClose(Vector3.UnitX, VectorMath.Normalized(new Vector3(2e-5f, 0f, 0f)));
        AssertClose(new Vector3(0.6f, 0.8f, 0f), VectorMath.Normalized(new Vector3(3f, 4f, 0f)));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1.5f, 10f)]
    public void Lerp_clamps_its_fraction(float t, float expectedX)
    {
        AssertClose(new Vector3(expectedX, 0f, 0f), VectorMath.Lerp(Vector3.Zero, new Vector3(10f, 0f, 0f), t));
        Assert.Equal(expectedX, VectorMath.Lerp(0f, 10f, t), 5);
        AssertClose(new Vector3(15f, 0f, 0f), VectorMath.LerpUnclamped(Vector3.Zero, new Vector3(10f, 0f, 0f), 1.5f));
    }

    [Fact]
    public void MoveTowards_and_ClampMagnitude_never_pass_the_limit()
    {
        AssertClose(new Vector3(0f, 0f, 2f), VectorMath.MoveTowards(Vector3.Zero, new Vector3(0f, 0f, 5f), 2f));
        // Seven would pass the target five away, so the move ends on it.
        AssertClose(new Vector3(0f, 0f, 5f), VectorMath.MoveTowards(Vector3.Zero, new Vector3(0f, 0f, 5f), 7f));
        Assert.Equal(3f, VectorMath.MoveTowards(1f, 5f, 2f));
        Assert.Equal(5f, VectorMath.MoveTowards(4f, 5f, 2f));
        // The step is a positive amount whichever way the target lies: from 1 toward -5 by 2 gives
        // -1.
        Assert.Equal(-1f, VectorMath.MoveTowards(1f, -5f, 2f));

        AssertClose(new Vector3(0f, 3f, 0f), VectorMath.ClampMagnitude(new Vector3(0f, 10f, 0f), 3f));
        AssertClose(new Vector3(1f, 1f, 0f), VectorMath.ClampMagnitude(new Vector3(1f, 1f, 0f), 3f));
    }

    [Fact]
    public void Angle_and_projections()
    {
        Assert.Equal(90f, VectorMath.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        Assert.Equal(180f, VectorMath.Angle(Vector3.UnitX, -Vector3.UnitX), 3);
        // The second vector is five long, which shows that length has no effect on the angle.
        Assert.Equal(45f, VectorMath.Angle(new Vector3(1f, 1f, 0f), Vector3.UnitX * 5f), 3);
        // A zero vector has no direction; the agreed answer is 0 rather than NaN.
        Assert.Equal(0f, VectorMath.Angle(Vector3.Zero, Vector3.UnitX));

        var v = new Vector3(3f, 4f, 5f);
        // The axis is not of unit length, so its squared length must be divided out: 8 / 4 * (0,
        // 2, 0) = (0, 4, 0).
        AssertClose(new Vector3(0f, 4f, 0f), VectorMath.Project(v, new Vector3(0f, 2f, 0f)));
        AssertClose(new Vector3(3f, 0f, 5f), VectorMath.ProjectOnPlane(v, Vector3.UnitY));
        Assert.Equal(Vector3.Zero, VectorMath.Project(v, Vector3.Zero));
    }

    /// <summary>
    /// The difference is wrapped by whole turns: 10 - 350 = -340 becomes 20, and 90 - 720 = -630
    /// becomes 90. A half turn comes out as +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, 90f, 90f)]
    public void DeltaAngle_takes_the_short_way(float from, float to, float expected)
    {
        Assert.Equal(expected, VectorMath.DeltaAngle(from, to), 3);
    }

    [Fact]
    public void Scalar_helpers()
    {
        Assert.Equal(0.25f, VectorMath.InverseLerp(10f, 20f, 12.5f), 5);
        Assert.Equal(1f, VectorMath.InverseLerp(10f, 20f, 30f));
        // An empty range would divide zero by zero; it gives 0.
        Assert.Equal(0f, VectorMath.InverseLerp(5f, 5f, 5f));
        // The short way from 350 to 10 is +20, so halfway is 360, which the remainder brings to 0.
        // A plain lerp would give 180.
        Assert.Equal(0f, VectorMath.LerpAngle(350f, 10f, 0.5f) % 360f, 3);
        Assert.Equal(1f, VectorMath.Clamp01(7f));
        Assert.Equal(-2, VectorMath.Clamp(-9, -2, 4));
    }

    [Fact]
    public void SmoothDamp_reaches_the_target_without_overshooting()
    {
        float value = 0f;
        float speed = 0f;
        Vector3 position = Vector3.Zero;
        Vector3 velocity = Vector3.Zero;
        var target = new Vector3(10f, 0f, 0f);
        float previous = 0f;
        // 300 frames are five seconds, over sixteen times the smoothing time, enough to settle
        // within the tolerances below.
        for (int frame = 0; frame < 300; frame++)
        {
            value = VectorMath.SmoothDamp(value, 10f, ref speed, 0.3f, 1f / 60f);
            position = VectorMath.SmoothDamp(position, target, ref velocity, 0.3f, 1f / 60f);
            // With the last value as the lower bound, this fails on a step backwards as well as on
            // an overshoot.
            Assert.InRange(value, previous, 10f);
            Assert.InRange(position.X, 0f, 10f);
            previous = value;
        }

        Assert.Equal(10f, value, 3);
        AssertClose(target, position, 1e-3f);

        // A speed limit holds the approach back.
        float limited = 0f;
        float limitedSpeed = 0f;
        // At 5 units per second for 0.1 s the value may move 0.5 at most.
        limited = VectorMath.SmoothDamp(limited, 100f, ref limitedSpeed, 0.1f, 0.1f, maxSpeed: 5f);
        Assert.True(limited <= 0.5f + 1e-4f, $"moved {limited}");

        // A long frame would step past the target: it stops there.
        float jump = 0f;
        // The starting speed of 50 and a frame ten times the smoothing time are what would carry
        // the value past 1.
        float jumpSpeed = 50f;
        jump = VectorMath.SmoothDamp(jump, 1f, ref jumpSpeed, 0.1f, 1f);
        Assert.Equal(1f, jump);
    }
}
