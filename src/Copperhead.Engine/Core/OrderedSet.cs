namespace Copperhead.Engine.Core;

/// <summary>
/// A list of distinct items in the order they were added, with adding, finding and removing in constant
/// time: a removal leaves a hole that the next read of <see cref="Items"/> closes in one pass, so taking
/// out many items (a scene unloading) costs one pass rather than one per item.
/// </summary>
public sealed class OrderedSet<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _holes;

    /// <summary>The items in the order they were added, without holes. Iterate by index; do not change it.</summary>
    public List<T> Items
    {
        get
        {
            if (_holes > 0)
            {
                Compact();
            }
            return _items;
        }
    }

    /// <summary>How many items there are.</summary>
    public int Count => _index.Count;

    /// <summary>Whether the item is in the set.</summary>
    public bool Contains(T item) => _index.ContainsKey(item);

    /// <summary>Adds the item at the end unless it is there already; returns whether it was added.</summary>
    public bool Add(T item)
    {
        if (_holes > 0 && _holes >= _items.Count / 2)
        {
            Compact();
        }
        if (!_index.TryAdd(item, _items.Count))
        {
            return false;
        }
        _items.Add(item);
        return true;
    }

    /// <summary>Removes the item; returns whether it was there.</summary>
    public bool Remove(T item)
    {
        if (!_index.Remove(item, out int at))
        {
            return false;
        }
        _items[at] = null!;
        _holes++;
        return true;
    }

    /// <summary>Removes every item.</summary>
    public void Clear()
    {
        _items.Clear();
        _index.Clear();
        _holes = 0;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item is null)
            {
                continue;
            }
            _items[write] = item;
            _index[item] = write;
            write++;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
