using System.Numerics;

namespace Copperhead.Engine.Math;

// Rotation helpers beside the vector ones; the game's rotation convention itself lives in Orientation.
public static partial class VectorMath
{
    /// <summary>Spherical interpolation between two rotations with <paramref name="t"/> clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        return Quaternion.Slerp(a, b, Clamp01(t));
    }

    /// <summary>The angle in degrees (0..180) of the rotation that takes <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Angle(Quaternion a, Quaternion b) => Orientation.Angle(a, b);

    /// <summary>
    /// A rotation of <paramref name="degrees"/> about <paramref name="axis"/> (normalised here). A positive
    /// angle about +y turns +z toward +x (yaw right); about +x it tilts +z downward (pitch down).
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) => Orientation.AngleAxis(degrees, axis);

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into direction <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to) => Orientation.FromToRotation(from, to);

    /// <summary>
    /// The rotation that maps +z to <paramref name="forward"/> and +y as near to <paramref name="up"/> as it
    /// can while staying at right angles to forward. Identity for a zero forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => Orientation.LookRotation(forward, up);

    /// <summary><see cref="LookRotation(Vector3, Vector3)"/> with +y as up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => Orientation.LookRotation(forward, Vector3.UnitY);

    /// <summary>Rotates <paramref name="v"/> by <paramref name="rotation"/>.</summary>
    public static Vector3 Rotate(Quaternion rotation, Vector3 v) => Vector3.Transform(v, rotation);
}
