using Copperhead.Engine.Core;

namespace Copperhead.Engine.Physics;

/// <summary>The engine's physics world, as a property of the engine.</summary>
public static class EnginePhysics
{
    extension(EngineLoop engine)
    {
        /// <summary>The physics world stepped in the physics phase, or null for an engine without one.</summary>
        public PhysicsWorld? World => engine.Physics as PhysicsWorld;
    }
}
