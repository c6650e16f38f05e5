using Copperhead.Engine.Core;

namespace Copperhead.Engine.Rendering;

/// <summary>
/// The enabled components of one kind (cameras, lights, renderers) for the running engine. A new engine
/// starts with an empty list, so objects of an earlier engine (a finished test) never show up.
/// Iterate <see cref="Items"/> by index; it holds only enabled, living components.
/// </summary>
public sealed class ComponentRegistry<T> where T : Behaviour
{
    private readonly List<T> _items = new();
    private EngineLoop? _owner;

    /// <summary>The enabled components in the order they were enabled.</summary>
    public List<T> Items
    {
        get
        {
            Sync();
            return _items;
        }
    }

    /// <summary>Bumps whenever a component joins or leaves.</summary>
    public int Version { get; private set; }

    internal void Add(T item)
    {
        Sync();
        if (!_items.Contains(item))
        {
            _items.Add(item);
            Version++;
        }
    }

    internal void Remove(T item)
    {
        Sync();
        if (_items.Remove(item))
        {
            Version++;
        }
    }

    private void Sync()
    {
        if (!ReferenceEquals(_owner, EngineLoop.Current))
        {
            _owner = EngineLoop.Current;
            _items.Clear();
            Version++;
        }
    }
}
