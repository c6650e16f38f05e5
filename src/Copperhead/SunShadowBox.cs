using System.Numerics;
using Copperhead.Engine.Math;
using Raylib_cs;

namespace Copperhead.App;

/// <summary>
/// The part of the world the sun's shadow map covers: a square seen along the sunlight, centred a little
/// ahead of the camera, deep enough to catch casters well above the receivers. Its centre moves in whole
/// shadow-map texels across the sunlight, so shadow edges stay put while the camera moves or turns.
/// </summary>
internal readonly struct SunShadowBox
{
    /// <summary>How far toward the sun beyond the box casters still throw their shadows into it, in metres.</summary>
    public const float Reach = 100f;

    private SunShadowBox(Vector3 center, Vector3 direction, Vector3 right, Vector3 up, float halfSize)
    {
        Center = center;
        Direction = direction;
        Right = right;
        Up = up;
        HalfSize = halfSize;
    }

    /// <summary>The middle of the covered square (engine space).</summary>
    public Vector3 Center { get; }

    /// <summary>The way the sunlight travels (unit length).</summary>
    public Vector3 Direction { get; }

    /// <summary>The square's horizontal axis, across the sunlight.</summary>
    public Vector3 Right { get; }

    /// <summary>The square's vertical axis, across the sunlight.</summary>
    public Vector3 Up { get; }

    /// <summary>Half the square's side, in metres.</summary>
    public float HalfSize { get; }

    /// <summary>Depth from the sun's eye to the far side of the box, in metres.</summary>
    public float Depth => Reach + 2f * HalfSize;

    /// <summary>World size of one shadow-map texel for a map of <paramref name="resolution"/> texels a side.</summary>
    public float TexelSize(int resolution) => 2f * HalfSize / resolution;

    /// <summary>
    /// Fits the box to a camera: a square of <paramref name="size"/> metres whose centre lies 0.3 of that
    /// ahead of the eye, snapped to the texel grid of a <paramref name="resolution"/> map.
    /// </summary>
    public static SunShadowBox Fit(Vector3 eye, Vector3 forward, Vector3 lightDirection, float size, int resolution)
    {
        var d = Vector3.Normalize(lightDirection);
        var reference = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(reference, d));
        var up = Vector3.Cross(d, right);
        float half = size * 0.5f;
        var center = eye + forward * (size * 0.3f);
        float texel = 2f * half / resolution;
        float x = Vector3.Dot(center, right);
        float y = Vector3.Dot(center, up);
        center += right * (MathF.Round(x / texel) * texel - x) + up * (MathF.Round(y / texel) * texel - y);
        return new SunShadowBox(center, d, right, up, half);
    }

    /// <summary>Whether a world box may throw a shadow into the covered square.</summary>
    public bool MayCast(in Bounds b)
    {
        var offset = b.Center - Center;
        var e = b.Extents;
        return MathF.Abs(Vector3.Dot(offset, Right)) <= HalfSize + Radius(e, Right)
            && MathF.Abs(Vector3.Dot(offset, Up)) <= HalfSize + Radius(e, Up)
            && Vector3.Dot(offset, Direction) is var along
            && along <= HalfSize + Radius(e, Direction)
            && along >= -(HalfSize + Reach) - Radius(e, Direction);
    }

    /// <summary>The sun's view in OpenGL space, in raylib's matrix layout.</summary>
    public Matrix4x4 GlView()
    {
        var eye = Center - Direction * (HalfSize + Reach);
        return Raymath.MatrixLookAt(GlSpace.Point(eye), GlSpace.Point(Center), GlSpace.Point(Up));
    }

    /// <summary>The sun's orthographic projection, in raylib's matrix layout.</summary>
    public Matrix4x4 GlProjection() => Raymath.MatrixOrtho(-HalfSize, HalfSize, -HalfSize, HalfSize, 0.0, Depth);

    /// <summary>Engine world point to the sun's clip space (x, y, z in -1..1 inside the box).</summary>
    public Vector3 ToClip(Vector3 world)
    {
        var m = Raymath.MatrixMultiply(GlView(), GlProjection());
        // raylib's layout is the transpose of System.Numerics' row-vector matrices.
        var p = Vector4.Transform(new Vector4(GlSpace.Point(world), 1f), Matrix4x4.Transpose(m));
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    private static float Radius(Vector3 extents, Vector3 axis) =>
        extents.X * MathF.Abs(axis.X) + extents.Y * MathF.Abs(axis.Y) + extents.Z * MathF.Abs(axis.Z);
}
