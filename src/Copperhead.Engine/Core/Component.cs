namespace Copperhead.Engine.Core;

/// <summary>A part of a scene object: its transform, a collider, a renderer, a behaviour.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;

    /// <summary>The scene object this component belongs to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("component is not on a scene object");

    /// <summary>The engine of the owning object (see <see cref="Core.SceneObject.Engine"/>), or null for a template's part.</summary>
    public EngineLoop? Engine => _owner?.Engine;

    /// <summary>The owning object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The owning object's name.</summary>
    public override string Name
    {
        get => _owner?.Name ?? "";
        set => SceneObject.Name = value;
    }

    /// <summary>The owning object's tag.</summary>
    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>True when the owning object's tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    internal void Attach(SceneObject owner)
    {
        if (_owner is not null)
        {
            throw new InvalidOperationException("component already belongs to an object");
        }
        _owner = owner;
    }

    /// <summary>The first component of type T on the owning object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>All components of type T on the owning object.</summary>
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    /// <summary>The first component of type T on the owning object or its active descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>All components of type T on the owning object and its descendants.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first component of type T on the owning object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Sends a message to the owning object's behaviours.</summary>
    public void SendMessage(string method, object? argument = null, bool requireReceiver = false) =>
        SceneObject.SendMessage(method, argument, requireReceiver);

    /// <summary>Sends a message to the owning object and its ancestors.</summary>
    public void SendMessageUpwards(string method, object? argument = null, bool requireReceiver = false) =>
        SceneObject.SendMessageUpwards(method, argument, requireReceiver);

    /// <summary>Sends a message to the owning object and its descendants.</summary>
    public void BroadcastMessage(string method, object? argument = null, bool requireReceiver = false) =>
        SceneObject.BroadcastMessage(method, argument, requireReceiver);
}
