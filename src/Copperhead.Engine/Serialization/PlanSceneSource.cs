using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>A scene source over a description held in memory (tests, tools, the code-side builder).</summary>
public sealed class PlanSceneSource : ISceneSource
{
    private readonly SceneFile _file;

    public PlanSceneSource(SceneFile file) => _file = file;

    string? ISceneSource.FileName => _file.FileName.Length > 0 ? _file.FileName : null;

    public object? Prepare() => ScenePlan.Create(_file);

    public void Build(object? prepared, Scene scene) =>
        (prepared as ScenePlan ?? ScenePlan.Create(_file, scene.Engine ?? throw new InvalidOperationException(EngineLoop.NoEngineMessage), null)).BuildInto(scene);
}
