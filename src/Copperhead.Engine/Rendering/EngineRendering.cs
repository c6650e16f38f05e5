using Copperhead.Engine.Core;

namespace Copperhead.Engine.Rendering;

/// <summary>The engine's screen, quality, render settings and drawn components, as properties of the engine.</summary>
public static class EngineRendering
{
    extension(EngineLoop engine)
    {
        /// <summary>The screen: its backend, size, full-screen mode and the display's resolutions.</summary>
        public ScreenState Screen => engine.State<ScreenState>();

        /// <summary>The quality presets and the one in use.</summary>
        public QualityState Quality => engine.State<QualityState>();

        /// <summary>The render settings: fog, ambient light, sky.</summary>
        public RenderState RenderSettings => engine.State<RenderState>();

        /// <summary>The mesh renderers changed since the renderer last looked.</summary>
        public RendererChanges RendererChanges => engine.State<RendererChanges>();

        /// <summary>The enabled cameras.</summary>
        public ComponentRegistry<Camera> Cameras => engine.State<ComponentRegistry<Camera>>();

        /// <summary>The enabled lights.</summary>
        public ComponentRegistry<Light> Lights => engine.State<ComponentRegistry<Light>>();

        /// <summary>The enabled mesh renderers.</summary>
        public ComponentRegistry<MeshRenderer> MeshRenderers => engine.State<ComponentRegistry<MeshRenderer>>();
    }
}
