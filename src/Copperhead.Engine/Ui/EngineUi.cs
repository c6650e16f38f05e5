using Copperhead.Engine.Core;

namespace Copperhead.Engine.Ui;

/// <summary>The engine's canvases and 3D texts, as properties of the engine.</summary>
public static class EngineUi
{
    extension(EngineLoop engine)
    {
        /// <summary>The enabled canvases.</summary>
        public ComponentRegistry<Canvas> Canvases => engine.State<ComponentRegistry<Canvas>>();

        /// <summary>The enabled 3D texts.</summary>
        public ComponentRegistry<Text3D> Texts3D => engine.State<ComponentRegistry<Text3D>>();
    }
}
