using Copperhead.Engine.Core;

namespace Copperhead.Engine.Rendering;

/// <summary>The engine's screen, quality, render settings and drawn components, as properties of the engine.</summary>
public static class EngineRendering
{
    extension(EngineLoop engine)
    {
        /// <summary>The screen: its backend, size, full-screen mode and the display's resolutions.</summary>
        public ScreenState Screen => engine._screen as ScreenState ?? throw EngineLoop.Missing("screen");

        /// <summary>The quality presets and the one in use.</summary>
        public QualityState Quality => engine._quality as QualityState ?? throw EngineLoop.Missing("quality settings");

        /// <summary>The render settings: fog, ambient light, sky.</summary>
        public RenderState RenderSettings => engine._renderSettings as RenderState ?? throw EngineLoop.Missing("render settings");

        /// <summary>The mesh renderers changed since the renderer last looked.</summary>
        public RendererChanges RendererChanges => engine._rendererChanges as RendererChanges ?? throw EngineLoop.Missing("renderer changes");

        /// <summary>The enabled camera tagged "MainCamera" with the highest depth, or null.</summary>
        public Camera? MainCamera => Camera.Deepest(engine.Cameras, mainOnly: true);

        /// <summary>The enabled camera with the highest depth: the one that draws. Null when none.</summary>
        public Camera? DrawingCamera => Camera.Deepest(engine.Cameras, mainOnly: false);

        /// <summary>The enabled cameras.</summary>
        public ComponentRegistry<Camera> Cameras => engine._cameras as ComponentRegistry<Camera> ?? throw EngineLoop.Missing("camera list");

        /// <summary>The enabled lights.</summary>
        public ComponentRegistry<Light> Lights => engine._lights as ComponentRegistry<Light> ?? throw EngineLoop.Missing("light list");

        /// <summary>The enabled mesh renderers.</summary>
        public ComponentRegistry<MeshRenderer> MeshRenderers => engine._meshRenderers as ComponentRegistry<MeshRenderer> ?? throw EngineLoop.Missing("renderer list");
    }
}
