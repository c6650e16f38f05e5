using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// A scene of the build list read from a file: <see cref="Prepare"/> reads and checks it (safe on a worker
/// thread, no scene objects), <see cref="Build"/> makes the objects into the scene being loaded.
/// </summary>
public sealed class FileSceneSource : ISceneSource
{
    private readonly EngineLoop _engine;

    /// <summary>
    /// The scene file at <paramref name="path"/>, shown as <paramref name="displayName"/> in messages, read by
    /// <paramref name="engine"/>: its component types, templates, assets and layer names.
    /// </summary>
    public FileSceneSource(EngineLoop engine, string path, string? displayName = null)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Path = path;
        DisplayName = displayName ?? System.IO.Path.GetFileName(path);
    }

    /// <summary>The file's path.</summary>
    public string Path { get; }

    /// <summary>How messages name the file.</summary>
    public string DisplayName { get; }

    string? ISceneSource.FileName => DisplayName;

    /// <summary>Reads and checks the file; returns the <see cref="ScenePlan"/>.</summary>
    public object? Prepare() => ScenePlan.Create(SceneFile.Load(Path, isTemplate: false, DisplayName), _engine, null);

    /// <summary>Reads and checks the file, telling the share done: reading is the first fifth, checking the rest.</summary>
    public object? Prepare(Action<float> progress)
    {
        var file = SceneFile.Load(Path, isTemplate: false, DisplayName);
        progress(ReadShare);
        return ScenePlan.Create(file, _engine, share => progress(ReadShare + (1f - ReadShare) * share));
    }

    private const float ReadShare = 0.2f;

    /// <summary>Builds the checked scene (reading it first when <paramref name="prepared"/> is not a plan).</summary>
    public void Build(object? prepared, Scene scene)
    {
        var plan = prepared as ScenePlan
            ?? ScenePlan.Create(SceneFile.Load(Path, isTemplate: false, DisplayName), _engine, null);
        plan.BuildInto(scene);
    }

    public override string ToString() => DisplayName;
}
