using System.Numerics;

namespace Copperhead.Engine.Math;

/// <summary>
/// Vector, scalar and rotation helpers over System.Numerics with the game's rules: vectors are equal
/// below a squared difference of 1e-10, normalising a vector of length 1e-5 or less gives zero, and
/// interpolation clamps its fraction to 0..1. World axes: x right, y up, z forward.
/// </summary>
public static partial class VectorMath
{
    /// <summary>Squared length of a difference below which two vectors count as equal.</summary>
    public const float EqualityEpsilonSquared = 1e-10f;

    /// <summary>Length at or below which a vector normalises to zero.</summary>
    public const float NormalizeEpsilon = 1e-5f;

    /// <summary>True when the squared length of <c>a - b</c> is below 1e-10.</summary>
    public static bool Approximately(Vector3 a, Vector3 b)
    {
        return (a - b).LengthSquared() < EqualityEpsilonSquared;
    }

    /// <summary>True when the squared length of <c>a - b</c> is below 1e-10.</summary>
    public static bool Approximately(Vector2 a, Vector2 b)
    {
        return (a - b).LengthSquared() < EqualityEpsilonSquared;
    }

    /// <summary>The unit vector along <paramref name="v"/>, or zero when its length is 1e-5 or less.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    /// <summary>The unit vector along <paramref name="v"/>, or zero when its length is 1e-5 or less.</summary>
    public static Vector2 Normalized(Vector2 v)
    {
        float length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector2.Zero;
    }

    /// <summary>Linear interpolation with <paramref name="t"/> clamped to 0..1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        return LerpUnclamped(a, b, Clamp01(t));
    }

    /// <summary>Linear interpolation with <paramref name="t"/> clamped to 0..1.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t)
    {
        return LerpUnclamped(a, b, Clamp01(t));
    }

    /// <summary>Linear interpolation that extrapolates outside 0..1.</summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        return a + (b - a) * t;
    }

    /// <summary>Linear interpolation that extrapolates outside 0..1.</summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t)
    {
        return a + (b - a) * t;
    }

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDistanceDelta"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 toTarget = target - current;
        float distanceSquared = toTarget.LengthSquared();
        if (distanceSquared == 0f || (maxDistanceDelta >= 0f && distanceSquared <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        float distance = MathF.Sqrt(distanceSquared);
        return current + toTarget / distance * maxDistanceDelta;
    }

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDistanceDelta"/>, never past it.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 toTarget = target - current;
        float distanceSquared = toTarget.LengthSquared();
        if (distanceSquared == 0f || (maxDistanceDelta >= 0f && distanceSquared <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        float distance = MathF.Sqrt(distanceSquared);
        return current + toTarget / distance * maxDistanceDelta;
    }

    /// <summary>The vector shortened to <paramref name="maxLength"/> when it is longer; otherwise unchanged.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float lengthSquared = v.LengthSquared();
        if (lengthSquared <= maxLength * maxLength)
        {
            return v;
        }

        return v / MathF.Sqrt(lengthSquared) * maxLength;
    }

    /// <summary>The vector shortened to <paramref name="maxLength"/> when it is longer; otherwise unchanged.</summary>
    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        float lengthSquared = v.LengthSquared();
        if (lengthSquared <= maxLength * maxLength)
        {
            return v;
        }

        return v / MathF.Sqrt(lengthSquared) * maxLength;
    }

    /// <summary>The unsigned angle between two directions in degrees (0..180); 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        float cosine = Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cosine) * Rad2Deg;
    }

    /// <summary>The unsigned angle between two directions in degrees (0..180); 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        float cosine = Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cosine) * Rad2Deg;
    }

    /// <summary>The part of <paramref name="v"/> along <paramref name="onNormal"/> (which need not be unit length); zero for a zero normal.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float lengthSquared = onNormal.LengthSquared();
        if (lengthSquared < float.Epsilon)
        {
            return Vector3.Zero;
        }

        return onNormal * (Vector3.Dot(v, onNormal) / lengthSquared);
    }

    /// <summary>The part of <paramref name="v"/> lying in the plane with the given normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        return v - Project(v, planeNormal);
    }

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b)
    {
        return a * b;
    }

    /// <summary>Component-wise product.</summary>
    public static Vector2 Scale(Vector2 a, Vector2 b)
    {
        return a * b;
    }
}
