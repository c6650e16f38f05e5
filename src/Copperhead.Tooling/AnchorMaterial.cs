using System.Numerics;

namespace Copperhead.App.Testing;

/// <summary>
/// A material as plain data for a raw program: colour, texture (pixels, rows from the top, or a file),
/// texture offset and scale, whether it is unlit, transparent, and its place in the transparent queue.
/// </summary>
internal sealed record AnchorMaterial(
    Raylib_cs.Color Color, byte[]? Pixels, int Width, int Height, string? TexturePath, bool Repeat, bool Smooth,
    Vector4 UvTransform, bool Unlit, bool Transparent, int RenderQueue);
