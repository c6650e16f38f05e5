using Copperhead.Engine.Core;

namespace Copperhead.Engine.Animation;

/// <summary>The engine's animation system, as a property of the engine.</summary>
public static class EngineAnimation
{
    extension(EngineLoop engine)
    {
        /// <summary>The animation system, run after the frame hooks.</summary>
        public AnimationSystem Animation => engine._animation as AnimationSystem ?? throw EngineLoop.Missing("animation system");
    }
}
