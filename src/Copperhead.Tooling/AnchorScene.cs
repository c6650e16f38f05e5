using System.Numerics;

namespace Copperhead.App.Testing;

/// <summary>
/// What a raw program needs to draw the same picture as the engine: the surfaces and their materials, the
/// point and spot lights, the camera, the sun, ambient light, fog, the sky's colours (or the background
/// when there is no sky), and the quality preset's draw distance, pixel lights and shadow map.
/// </summary>
internal sealed class AnchorScene
{
    public List<AnchorSurface> Surfaces { get; } = new();
    public List<AnchorMaterial> Materials { get; } = new();
    public List<AnchorLight> Lights { get; } = new();
    public Vector3 Eye { get; init; }
    public Vector3 Forward { get; init; }
    public Vector3 Up { get; init; }
    public float FieldOfView { get; init; }
    public float Near { get; init; }
    public float Far { get; init; }
    public float DrawDistance { get; init; }
    public Vector3 SunDirection { get; init; }
    public Vector3 SunColor { get; init; }

    /// <summary>Whether the sun throws shadows (and the preset allows them).</summary>
    public bool SunShadows { get; init; }
    public bool SoftShadows { get; init; }
    public int ShadowResolution { get; init; }
    public int PixelLights { get; init; }
    public Vector3 Ambient { get; init; }
    public bool Fog { get; init; }
    public Vector3 FogColor { get; init; }
    public float FogDensity { get; init; }
    public Raylib_cs.Color Background { get; init; }

    /// <summary>The sky's zenith, horizon and ground colours, or null for a plain background.</summary>
    public (Raylib_cs.Color Zenith, Raylib_cs.Color Horizon, Raylib_cs.Color Ground)? Sky { get; init; }
}
