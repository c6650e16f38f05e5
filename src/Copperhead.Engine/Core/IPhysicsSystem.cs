namespace Copperhead.Engine.Core;

/// <summary>The physics world as the frame loop sees it.</summary>
public interface IPhysicsSystem
{
    /// <summary>Advances the world by one step and delivers trigger and collision callbacks.</summary>
    void Step(float stepSeconds);
}
