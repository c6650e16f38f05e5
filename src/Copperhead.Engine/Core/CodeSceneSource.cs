namespace Copperhead.Engine.Core;

/// <summary>A scene built by code: test fixtures and generated scenes.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Action<Scene> _build;

    public CodeSceneSource(Action<Scene> build) => _build = build;

    public object? Prepare() => null;

    public void Build(object? prepared, Scene scene) => _build(scene);
}
