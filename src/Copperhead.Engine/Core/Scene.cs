namespace Copperhead.Engine.Core;

/// <summary>A set of top-level scene objects loaded together.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    /// <summary>Creates an empty, not yet loaded scene.</summary>
    public Scene(string name, int buildIndex = -1)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The engine the scene was loaded into, or null for a scene no engine holds yet.</summary>
    public EngineLoop? Engine { get; internal set; }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Its index in the build list, or -1.</summary>
    public int BuildIndex { get; }

    /// <summary>True while the scene is loaded; only objects of loaded scenes get hooks.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The top-level objects in order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>
    /// Places a top-level object (and its subtree) in this scene, taking it out of its parent or its
    /// previous scene. In a loaded scene the objects that are active get their creation and enable hooks.
    /// </summary>
    public void AddRoot(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        if (obj.Transform.Parent is not null)
        {
            obj.Transform.SetParent(null, true);
        }
        if (ReferenceEquals(obj._scene, this) && _roots.Contains(obj))
        {
            return;
        }
        bool wasLive = obj.IsLive;
        obj._scene?.RemoveRootRaw(obj);
        obj.Transform.SetSceneRecursive(this);
        AddRootRaw(obj);
        Engine?.MarkHooksDirty();
        Lifecycle.AfterReparent(obj, wasLive);
    }

    internal void AddRootRaw(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRootRaw(SceneObject obj) => _roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(System.Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    public override string ToString() => $"Scene {Name} ({BuildIndex})";
}
