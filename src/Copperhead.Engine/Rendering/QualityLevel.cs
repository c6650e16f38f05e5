namespace Copperhead.Engine.Rendering;

/// <summary>One quality preset as content describes it.</summary>
public sealed class QualityLevel
{
    /// <summary>The name the menus show.</summary>
    public required string Name { get; init; }

    /// <summary>Whether the sun casts shadows.</summary>
    public bool Shadows { get; init; } = true;

    /// <summary>Side of the sun's shadow map in texels.</summary>
    public int ShadowResolution { get; init; } = 1024;

    /// <summary>
    /// Whether a sun whose shadows are soft gets the wider filter (four blended lookups a pixel); without it
    /// every shadow takes one lookup, its edge still blended over a texel.
    /// </summary>
    public bool SoftShadows { get; init; } = true;

    /// <summary>Multisampling: 0 (off) or 4.</summary>
    public int AntiAliasing { get; init; }

    /// <summary>Objects farther than this from the camera are not drawn.</summary>
    public float DrawDistance { get; init; } = 500f;

    /// <summary>How many point and spot lights light a surface.</summary>
    public int PixelLightCount { get; init; } = 8;
}
