using System.Numerics;

namespace Copperhead.Engine.Rendering;

/// <summary>
/// A colour with red, green, blue and opacity as floats, 1 being full. Values above 1 are kept (a GUI tint
/// of (0, 20, 0) saturates to pure green when drawn); drawing clamps.
/// </summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    /// <summary>A colour from its channels; opacity defaults to opaque.</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The same colour with every channel limited to 0..1.</summary>
    public readonly Color Saturated => new(Clamp(R), Clamp(G), Clamp(B), Clamp(A));

    /// <summary>The channel-wise product (a tint).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>Blends from <paramref name="a"/> to <paramref name="b"/>; t is limited to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Clamp(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Channels as a vector (x red ... w opacity).</summary>
    public readonly Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Channels as bytes 0..255 after saturating.</summary>
    public readonly (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>A colour from bytes 0..255.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() => $"RGBA({R}, {G}, {B}, {A})";

    private static float Clamp(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    private static byte ToByte(float v) => (byte)MathF.Round(Clamp(v) * 255f);
}
