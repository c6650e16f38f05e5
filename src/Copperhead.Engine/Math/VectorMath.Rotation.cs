using System.Numerics;

namespace Copperhead.Engine.Math;

public static partial class VectorMath
{
    /// <summary>Spherical interpolation between two rotations with <paramref name="t"/> clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        return Quaternion.Slerp(a, b, Clamp01(t));
    }

    /// <summary>The angle in degrees (0..180) of the rotation that takes <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        // Rounding makes nearly equal rotations read a few hundredths of a degree apart: call them equal.
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    /// <summary>
    /// A rotation of <paramref name="degrees"/> about <paramref name="axis"/> (normalised here). A positive
    /// angle about +y turns +z toward +x (yaw right); about +x it tilts +z downward (pitch down).
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 unitAxis = Normalized(axis);
        if (unitAxis == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        return Quaternion.CreateFromAxisAngle(unitAxis, degrees * Deg2Rad);
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into direction <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Normalized(from);
        Vector3 b = Normalized(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        float dot = Vector3.Dot(a, b);
        if (dot >= 1f - 1e-6f)
        {
            return Quaternion.Identity;
        }

        if (dot <= -1f + 1e-6f)
        {
            // Opposite directions: any axis at right angles to them serves for the half turn.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        Vector3 cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>
    /// The rotation that maps +z to <paramref name="forward"/> and +y as near to <paramref name="up"/> as it
    /// can while staying at right angles to forward. Identity for a zero forward; when forward is parallel
    /// to up, the shortest turn from +z to forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Normalized(forward);
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        // Left-handed axes: with y up and z forward, right = up x forward.
        Vector3 right = Normalized(Vector3.Cross(up, f));
        if (right == Vector3.Zero)
        {
            return FromToRotation(Vector3.UnitZ, f);
        }

        Vector3 trueUp = Vector3.Cross(f, right);
        // System.Numerics transforms row vectors, so the rows are the images of x, y and z.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary><see cref="LookRotation(Vector3, Vector3)"/> with +y as up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        return LookRotation(forward, Vector3.UnitY);
    }

    /// <summary>Rotates <paramref name="v"/> by <paramref name="rotation"/>.</summary>
    public static Vector3 Rotate(Quaternion rotation, Vector3 v)
    {
        return Vector3.Transform(v, rotation);
    }
}
