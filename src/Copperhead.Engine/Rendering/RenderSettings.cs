using Copperhead.Engine.Core;

namespace Copperhead.Engine.Rendering;

/// <summary>The current engine's scene-wide look (<see cref="RenderState"/>): fog, the sky material and the ambient light.</summary>
public static class RenderSettings
{
    private static RenderState State => EngineLoop.Current.RenderSettings;

    /// <inheritdoc cref="RenderState.Fog"/>
    public static bool Fog { get => State.Fog; set => State.Fog = value; }

    /// <inheritdoc cref="RenderState.FogColor"/>
    public static Color FogColor { get => State.FogColor; set => State.FogColor = value; }

    /// <inheritdoc cref="RenderState.FogDensity"/>
    public static float FogDensity { get => State.FogDensity; set => State.FogDensity = value; }

    /// <inheritdoc cref="RenderState.Skybox"/>
    public static Material? Skybox { get => State.Skybox; set => State.Skybox = value; }

    /// <inheritdoc cref="RenderState.AmbientLight"/>
    public static Color AmbientLight { get => State.AmbientLight; set => State.AmbientLight = value; }

    /// <inheritdoc cref="RenderState.Reset"/>
    public static void Reset() => State.Reset();
}
