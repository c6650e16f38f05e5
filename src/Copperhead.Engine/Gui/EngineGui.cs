using Copperhead.Engine.Core;

namespace Copperhead.Engine.Gui;

/// <summary>The engine's GUI state, as a property of the engine.</summary>
public static class EngineGui
{
    extension(EngineLoop engine)
    {
        /// <summary>The GUI's colours, its skins (the default one among them) and what measures text.</summary>
        public GuiState GuiState => engine._guiState as GuiState ?? throw EngineLoop.Missing("GUI state");

        /// <summary>The GUI system that records the GUI pass, or null for an engine without one.</summary>
        public GuiSystem? GuiSystem => engine.Gui as GuiSystem;
    }
}
