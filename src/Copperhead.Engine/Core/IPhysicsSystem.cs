namespace Copperhead.Engine.Core;

/// <summary>The physics world as the frame loop sees it.</summary>
public interface IPhysicsSystem
{
    /// <summary>Advances the world by one step and delivers trigger and collision callbacks.</summary>
    void Step(float stepSeconds);

    /// <summary>
    /// Looks over a scene that is built but not yet alive and throws <see cref="SceneLoadException"/> when
    /// the physics could not run it (the message names <paramref name="fileName"/> and the object at fault).
    /// </summary>
    void CheckNewScene(Scene scene, string fileName)
    {
    }
}
