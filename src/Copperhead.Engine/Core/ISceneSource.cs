namespace Copperhead.Engine.Core;

/// <summary>Where a scene of the build list comes from: a file, or code.</summary>
public interface ISceneSource
{
    /// <summary>
    /// Reads and checks the scene's data; may run on a worker thread, so it touches no scene object.
    /// Throws <see cref="SceneLoadException"/> with a clear message when the data is bad.
    /// </summary>
    object? Prepare();

    /// <summary>
    /// <see cref="Prepare()"/>, telling how far it got as a share from 0 to 1 through
    /// <paramref name="progress"/> (called on the worker thread). Sources that cannot tell just prepare.
    /// </summary>
    object? Prepare(Action<float> progress) => Prepare();

    /// <summary>
    /// Creates the scene's objects into <paramref name="scene"/> (not yet loaded, so no hooks run) on the
    /// main thread. Objects made with <c>new SceneObject()</c> meanwhile land in this scene.
    /// </summary>
    void Build(object? prepared, Scene scene);

    /// <summary>The file the scene comes from, as messages name it; null when it has none.</summary>
    string? FileName => null;
}
