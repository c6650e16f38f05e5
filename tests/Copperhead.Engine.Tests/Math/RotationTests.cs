/*
 * Pins down the rotation conventions of VectorMath: angles in degrees, +z as forward and +y as up.
 * Most checks rotate a known vector and compare where it lands, and the rest measure the angle
 * between two rotations. That avoids comparing quaternion components, whose signs may differ for
 * the same rotation.
 */
using System.Numerics;
using Copperhead.Engine.Math;

namespace Copperhead.Engine.Tests.Math;

public class RotationTests
{
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        // A NaN component makes the length NaN and the comparison false, so it fails here too.
        Assert.True((expected - actual).Length() < tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Positive_yaw_turns_forward_to_the_right_and_positive_pitch_tilts_it_down()
    {
        var yaw = VectorMath.AngleAxis(90f, Vector3.UnitY);
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, yaw));
        AssertClose(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, yaw));

        var pitch = VectorMath.AngleAxis(90f, Vector3.UnitX);
        AssertClose(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, pitch));
    }

    [Fact]
    public void LookRotation_maps_forward_and_keeps_up()
    {
        Assert.Equal(0f, VectorMath.Angle(Quaternion.Identity, VectorMath.LookRotation(Vector3.UnitZ, Vector3.UnitY)));

        var right = VectorMath.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Assert.Equal(0f, VectorMath.Angle(VectorMath.AngleAxis(90f, Vector3.UnitY), right), 2);

        var direction = Vector3.Normalize(new Vector3(1f, -2f, 3f));
        var look = VectorMath.LookRotation(direction, Vector3.UnitY);
        AssertClose(direction, Vector3.Transform(Vector3.UnitZ, look));
        Vector3 up = Vector3.Transform(Vector3.UnitY, look);
        Assert.True(up.Y > 0f, "up stays upward");
        // The cross product is the horizontal sideways axis of the view; an up vector with no
        // share along it means the view has no roll.
        Assert.Equal(0f, Vector3.Dot(up, Vector3.Cross(Vector3.UnitY, direction)), 4);

        // Degenerate input gives a usable rotation rather than NaN.
        Assert.Equal(Quaternion.Identity, VectorMath.LookRotation(Vector3.Zero, Vector3.UnitY));
        // Looking straight along up leaves the roll undefined, so just the forward direction is
        // checked.
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, VectorMath.LookRotation(Vector3.UnitY, Vector3.UnitY)));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, 1f, 2f, 3f)]
    public void FromToRotation_turns_one_direction_into_the_other(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        // Tripling the target shows that its length does not matter. The third and fourth cases
        // are exact opposites, where the cross product is zero and gives no axis to turn about.
        var rotation = VectorMath.FromToRotation(from, to * 3f);
        AssertClose(Vector3.Normalize(to), Vector3.Normalize(Vector3.Transform(from, rotation)));
    }

    [Fact]
    public void Slerp_clamps_and_Angle_measures_degrees()
    {
        var a = Quaternion.Identity;
        var b = VectorMath.AngleAxis(90f, Vector3.UnitY);
        Assert.Equal(45f, VectorMath.Angle(a, VectorMath.Slerp(a, b, 0.5f)), 2);
        // Without clamping, a fraction of 2 would carry the 90 degree turn on to 180.
        Assert.Equal(90f, VectorMath.Angle(a, VectorMath.Slerp(a, b, 2f)), 2);
        Assert.Equal(0f, VectorMath.Angle(a, VectorMath.Slerp(a, b, -1f)), 2);
        // q and -q are the same rotation.
        Assert.Equal(0f, VectorMath.Angle(b, Quaternion.Negate(b)));
    }
}
