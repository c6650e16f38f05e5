using System.Numerics;

namespace Copperhead.App.Testing;

/// <summary>
/// One drawn mesh of a scene as plain data for a raw program: its geometry in the engine's world space
/// (already placed), its world box, its material by index and its shadow flags.
/// </summary>
internal sealed record AnchorSurface(
    Vector3[] Vertices, Vector3[] Normals, Vector2[] Uvs, int[] Indices,
    Vector3 BoundsMin, Vector3 BoundsMax, int Material, bool CastShadows, bool ReceiveShadows);
