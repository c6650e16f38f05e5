namespace Copperhead.Engine.Core;

/// <summary>
/// Shared content (meshes, materials, textures, sounds, clips, skins). Copies of objects that refer to an
/// asset share it instead of copying it.
/// </summary>
public abstract class Asset
{
    /// <summary>The name the asset is registered under.</summary>
    public string Name { get; set; } = "";

    public override string ToString() => $"{Name} ({GetType().Name})";
}
