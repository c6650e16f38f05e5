namespace Copperhead.Engine.Core;

/// <summary>
/// The enabled components of one kind (cameras, lights, renderers, sound sources) of one engine: each
/// engine keeps its own (engine.Cameras, engine.Lights, ...), so objects of an earlier engine (a finished
/// test) never show up. Iterate <see cref="Items"/> by index; it holds only enabled, living components.
/// </summary>
public sealed class ComponentRegistry<T> where T : Behaviour
{
    // Constant-time joins and leaves: a scene of many renderers loads and unloads in time linear in its size.
    private readonly OrderedSet<T> _items = new();

    /// <summary>The enabled components in the order they were enabled.</summary>
    public List<T> Items => _items.Items;

    /// <summary>Whether the component is enabled and living (constant time).</summary>
    public bool Contains(T item) => _items.Contains(item);

    /// <summary>Bumps whenever a component joins or leaves.</summary>
    public int Version { get; private set; }

    /// <summary>Adds a component that became enabled (once).</summary>
    internal void Add(T item)
    {
        if (_items.Add(item))
        {
            Version++;
        }
    }

    /// <summary>Removes a component that was disabled or destroyed.</summary>
    internal void Remove(T item)
    {
        if (_items.Remove(item))
        {
            Version++;
        }
    }
}
