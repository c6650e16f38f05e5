using Copperhead.Engine.Core;

namespace Copperhead.Engine.Rendering;

/// <summary>
/// The scene-wide look that a scene file sets: the sky material, fog and ambient light. While enabled
/// its values are the ones drawn; changing a field takes effect at once.
/// </summary>
public sealed class SceneEnvironment : Behaviour
{
    /// <summary>The sky material; its colour and "_Exposure" float drive the procedural sky. Null: plain background.</summary>
    public Material? Skybox;

    /// <summary>Whether fog is drawn.</summary>
    public bool Fog;

    /// <summary>The colour things fade to in the fog.</summary>
    public Color FogColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Exponential-squared fog density per metre.</summary>
    public float FogDensity = 0.01f;

    /// <summary>Light that reaches every surface from all around.</summary>
    public Color AmbientLight = new(0.35f, 0.37f, 0.42f, 1f);

    /// <summary>Writes the fields into the render settings.</summary>
    public void Apply()
    {
        if (Engine?.RenderSettings is not { } settings)
        {
            return;
        }
        settings.Skybox = Skybox;
        settings.Fog = Fog;
        settings.FogColor = FogColor;
        settings.FogDensity = FogDensity;
        settings.AmbientLight = AmbientLight;
    }

    protected override void OnEnable() => Apply();
}
