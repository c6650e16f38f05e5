using System.Globalization;
using System.Numerics;

namespace Copperhead.Engine.Physics;

/// <summary>
/// The range of sizes, masses and speeds the physics accepts. A value outside it (not finite, or absurdly
/// large) is refused where it is set, so a scene that holds one fails to load with the field named; shapes
/// are also kept inside it when they are built, since scales multiply down a hierarchy.
/// </summary>
internal static class PhysicsLimits
{
    /// <summary>The largest length, in metres, that a collider or controller may have.</summary>
    public const float MaxLength = 1e5f;

    /// <summary>The largest mass in kilograms, and the largest damping or speed.</summary>
    public const float MaxAmount = 1e9f;

    private const float MinExtent = 1e-4f;
    private const float MaxExtent = 1e6f;

    /// <summary>The value when it is a finite length within ±<see cref="MaxLength"/>; otherwise throws naming it.</summary>
    public static float Length(float value, string name)
    {
        if (!float.IsFinite(value) || MathF.Abs(value) > MaxLength)
        {
            throw new ArgumentOutOfRangeException(null, string.Create(CultureInfo.InvariantCulture, $"{name} is {value}; it must be a finite length within ±{MaxLength:0} m"));
        }
        return value;
    }

    /// <summary>Each part as <see cref="Length(float, string)"/>.</summary>
    public static Vector3 Length(Vector3 value, string name)
    {
        Length(value.X, name);
        Length(value.Y, name);
        Length(value.Z, name);
        return value;
    }

    /// <summary>The value when it is finite and within ±<see cref="MaxAmount"/>; otherwise throws naming it.</summary>
    public static float Amount(float value, string name)
    {
        if (!float.IsFinite(value) || MathF.Abs(value) > MaxAmount)
        {
            throw new ArgumentOutOfRangeException(null, string.Create(CultureInfo.InvariantCulture, $"{name} is {value}; it must be a finite number within ±{MaxAmount:0e0}"));
        }
        return value;
    }

    /// <summary>Each part as <see cref="Amount(float, string)"/>.</summary>
    public static Vector3 Amount(Vector3 value, string name)
    {
        Amount(value.X, name);
        Amount(value.Y, name);
        Amount(value.Z, name);
        return value;
    }

    /// <summary>A shape's size or radius after scaling, kept where the physics library accepts it.</summary>
    public static float Extent(float value) => float.IsNaN(value) ? MinExtent : System.Math.Clamp(value, MinExtent, MaxExtent);
}
