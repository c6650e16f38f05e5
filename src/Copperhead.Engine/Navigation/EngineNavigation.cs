using Copperhead.Engine.Core;

namespace Copperhead.Engine.Navigation;

/// <summary>The engine's navigation system, as a property of the engine.</summary>
public static class EngineNavigation
{
    extension(EngineLoop engine)
    {
        /// <summary>The navigation system, moving the agents after the frame hooks.</summary>
        public NavigationSystem Navigation => engine._navigation as NavigationSystem ?? throw EngineLoop.Missing("navigation system");
    }
}
