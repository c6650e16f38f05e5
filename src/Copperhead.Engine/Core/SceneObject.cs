namespace Copperhead.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and ordered components.
/// Objects made with the public constructor join the active scene at its top; detached objects
/// (templates, objects under construction) get no hooks until they are placed in a loaded scene.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private string _name;
    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal Scene? _scene;
    internal EngineLoop? _engine;
    // Set on copies a pool hands out: their destroy requests hand them back instead, and only the
    // requests of the copy's current turn count (a request left from an earlier turn is stale).
    internal SceneObjectPool? _pool;
    internal int _poolTurn;
    internal bool _pooledOut;
    internal List<SceneObject>? _poolHidden;
    internal readonly List<Component> _components = new(4);

    /// <summary>
    /// Creates an object at the top of the running engine's active scene (or of the scene it is building).
    /// Throws where no engine runs; <see cref="CreateDetached"/> makes an object of no scene.
    /// </summary>
    public SceneObject(string name = "SceneObject")
        : this(name, EngineLoop.Current.Scenes)
    {
    }

    /// <summary>
    /// Creates an object at the top of <paramref name="scenes"/>' active scene; while a scene is being
    /// built, new objects go into it instead of the running one.
    /// </summary>
    public SceneObject(string name, SceneManager scenes)
        : this(name, detached: true)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.SceneForNewObjects.AddRoot(this);
    }

    private SceneObject(string name, bool detached)
    {
        _name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
    }

    /// <summary>Creates an object that belongs to no scene: a template, or a fixture being built.</summary>
    public static SceneObject CreateDetached(string name = "SceneObject") => new(name, detached: true);

    /// <summary>The object's name.</summary>
    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>The tag ("Untagged" unless set).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The layer number, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer != value)
            {
                _layer = value;
                // Renderers draw by layer: theirs has changed.
                Transform.NotifyWatchers();
            }
        }
    }

    private int _layer;

    /// <summary>The object's transform, always its first component.</summary>
    public Transform Transform { get; }

    /// <summary>The scene the object belongs to, or null for a detached object.</summary>
    public Scene? Scene => _scene;

    /// <summary>The engine whose scene the object joined, or null for an object that never joined one (a template).</summary>
    public EngineLoop? Engine => _engine;

    /// <summary>The components in order (the transform first).</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True for objects of a loaded scene: only these get hooks.</summary>
    internal bool IsLive => _scene is { IsLoaded: true } && !_destroyed;

    /// <summary>True when the tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Sets the own active flag. Activation runs creation and enable hooks at once for the object and its
    /// children that become active; deactivation runs disable hooks and ends their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed)
        {
            return;
        }
        _activeSelf = value;
        RefreshActive(IsLive);
    }

    /// <summary>Recomputes the active-in-hierarchy flag of this subtree and runs the hooks of the change.</summary>
    internal void RefreshActive(bool runHooks)
    {
        var parent = Transform.Parent;
        bool parentActive = parent is null || parent.SceneObject._activeInHierarchy;
        bool now = _activeSelf && parentActive && !_destroyed;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            if (runHooks)
            {
                if (now)
                {
                    Lifecycle.OnObjectActivated(this);
                }
                else
                {
                    Lifecycle.OnObjectDeactivated(this);
                }
            }
        }
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshActive(runHooks);
        }
    }

    /// <summary>Adds a component of type T; on a live active object its creation and enable hooks run at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddExisting(c);
        return c;
    }

    /// <summary>Adds a component of the given type (which needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        }
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AddExisting(c);
        return c;
    }

    internal void AddExisting(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        Engine?.MarkHooksDirty();
        if (IsLive && _activeInHierarchy && c is Behaviour b)
        {
            Lifecycle.ActivateBehaviour(b);
        }
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        Engine?.MarkHooksDirty();
    }

    /// <summary>Finds an active object by name, or by a path of names from a root ("Player/CameraHolder").</summary>
    public static SceneObject? Find(string nameOrPath) => EngineLoop.Current.Scenes.FindObject(nameOrPath);

    /// <summary>The first active object with the tag, in hierarchy order.</summary>
    public static SceneObject? FindWithTag(string tag) => EngineLoop.Current.Scenes.FindWithTag(tag);

    /// <summary>All active objects with the tag, in hierarchy order.</summary>
    public static SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        EngineLoop.Current.Scenes.FindAllWithTag(tag, list);
        return list.ToArray();
    }
}
