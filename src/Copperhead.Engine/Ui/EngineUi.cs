using Copperhead.Engine.Core;

namespace Copperhead.Engine.Ui;

/// <summary>The engine's canvases and 3D texts, as properties of the engine.</summary>
public static class EngineUi
{
    extension(EngineLoop engine)
    {
        /// <summary>The enabled canvases.</summary>
        public ComponentRegistry<Canvas> Canvases => engine._canvases as ComponentRegistry<Canvas> ?? throw EngineLoop.Missing("canvas list");

        /// <summary>The enabled 3D texts.</summary>
        public ComponentRegistry<Text3D> Texts3D => engine._texts3D as ComponentRegistry<Text3D> ?? throw EngineLoop.Missing("3D text list");
    }
}
