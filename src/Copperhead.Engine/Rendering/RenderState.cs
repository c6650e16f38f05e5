namespace Copperhead.Engine.Rendering;

/// <summary>One engine's scene-wide look: fog, the sky material and the ambient light.</summary>
public sealed class RenderState
{
    /// <summary>Whether fog is drawn.</summary>
    public bool Fog { get; set; }

    /// <summary>The colour things fade to in the fog.</summary>
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Exponential-squared fog density per metre.</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>The sky material: its colours and its "_Exposure" float (brightness) drive the procedural sky. Null: plain background.</summary>
    public Material? Skybox { get; set; }

    /// <summary>Light that reaches every surface from all around.</summary>
    public Color AmbientLight { get; set; } = new(0.35f, 0.37f, 0.42f, 1f);

    /// <summary>Back to the defaults (a new scene or test).</summary>
    public void Reset()
    {
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        FogDensity = 0.01f;
        Skybox = null;
        AmbientLight = new Color(0.35f, 0.37f, 0.42f, 1f);
    }
}
