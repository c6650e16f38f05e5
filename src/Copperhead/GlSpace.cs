using System.Numerics;
using EngineColor = Copperhead.Engine.Rendering.Color;

namespace Copperhead.App;

/// <summary>
/// The one place where the engine's world (x right, y up, z forward: left-handed) meets OpenGL's
/// right-handed space: z is mirrored. Mirroring flips triangle winding too, so the renderer culls GL's
/// front faces while it draws the 3D view. Also converts the engine's row-vector matrices to raylib's.
/// </summary>
internal static class GlSpace
{
    /// <summary>The mirror of z, as a row-vector matrix.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>An engine local-to-world matrix as the model matrix raylib takes (mirrored, transposed).</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    /// <summary>The mirror alone as raylib's model matrix (for geometry already in world space).</summary>
    public static readonly Matrix4x4 WorldModel = Matrix4x4.Transpose(Mirror);

    public static Raylib_cs.Color Color(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
