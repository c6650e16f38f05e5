namespace Copperhead.Engine.Core;

/// <summary>
/// One engine's shared content by name: meshes, textures, materials, sounds, fonts, skins, animation clips and
/// templates (detached scene objects). Keys carry a kind and a name ("mesh:cube", "template:Bullet");
/// a kind may have a factory that makes assets on first request (primitive meshes, generated textures).
/// Safe to read from the scene loader's worker thread.
/// </summary>
public sealed class ResourceStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, object> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string, object?>> _factories = new(StringComparer.Ordinal);
    private readonly LogRecord _log;

    /// <summary>A store that tells in <paramref name="log"/>, its engine's, when a factory fails.</summary>
    public ResourceStore(LogRecord log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    /// <summary>Registers (or replaces) an asset under a key such as "texture:grass"; the asset takes the key's name.</summary>
    public void Register(string key, Asset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.Name.Length == 0)
        {
            asset.Name = NameOf(key);
        }
        Put(key, asset);
    }

    /// <summary>Registers (or replaces) a template: a detached object copied with Instantiate.</summary>
    public void Register(string key, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.Scene is not null)
        {
            throw new ArgumentException("a template must be a detached object", nameof(template));
        }
        Put(key, template);
    }

    /// <summary>
    /// Lets a kind ("mesh", "texture") make assets on demand: <paramref name="create"/> gets the name and
    /// returns the asset, or null when it has no such asset. What it makes is kept.
    /// </summary>
    public void RegisterFactory(string kind, Func<string, object?> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        lock (_gate)
        {
            _factories[kind] = create;
        }
    }

    /// <summary>
    /// The entry for a key ("mesh:cube"), or for a bare name ("ZSettings") the first entry of that name
    /// whose value is a T. Null when there is none.
    /// </summary>
    public T? Load<T>(string name) where T : class
    {
        TryLoad<T>(name, out var value);
        return value;
    }

    /// <summary>Looks up an entry as <see cref="Load{T}"/> does, reporting whether one was found.</summary>
    public bool TryLoad<T>(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value)
        where T : class
    {
        value = Find(name, typeof(T)) as T;
        return value is not null;
    }

    /// <summary>The entry for a key whatever its type, or null.</summary>
    public object? Find(string key) => Find(key, typeof(object));

    /// <summary>True when a key has an entry (or its kind's factory can make one).</summary>
    public bool Contains(string key) => Find(key) is not null;

    /// <summary>The registered keys, sorted.</summary>
    public string[] Keys
    {
        get
        {
            lock (_gate)
            {
                var keys = _entries.Keys.ToArray();
                Array.Sort(keys, StringComparer.Ordinal);
                return keys;
            }
        }
    }

    /// <summary>The key an asset or template is registered under, or null.</summary>
    public string? KeyOf(object value)
    {
        lock (_gate)
        {
            foreach (var (key, entry) in _entries)
            {
                if (ReferenceEquals(entry, value))
                {
                    return key;
                }
            }
        }
        return null;
    }

    /// <summary>Removes an entry.</summary>
    public bool Unregister(string key)
    {
        lock (_gate)
        {
            return _entries.Remove(key);
        }
    }

    /// <summary>Forgets every entry (factories stay).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }

    /// <summary>The kind of a key ("mesh" of "mesh:cube"), or "" for a bare name.</summary>
    public static string KindOf(string key)
    {
        int colon = key.IndexOf(':');
        return colon < 0 ? "" : key[..colon];
    }

    /// <summary>The name of a key ("cube" of "mesh:cube").</summary>
    public static string NameOf(string key)
    {
        int colon = key.IndexOf(':');
        return colon < 0 ? key : key[(colon + 1)..];
    }

    private void Put(string key, object value)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new ArgumentException("a resource needs a key", nameof(key));
        }
        lock (_gate)
        {
            _entries[key] = value;
        }
    }

    private object? Find(string key, Type type)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }
        Func<string, object?>? factory;
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var found))
            {
                return type.IsInstanceOfType(found) ? found : null;
            }
            string kind = KindOf(key);
            if (kind.Length == 0)
            {
                return FindByName(key, type);
            }
            if (!_factories.TryGetValue(kind, out factory))
            {
                return null;
            }
        }
        // The factory runs outside the lock: it may itself look resources up.
        object? made;
        try
        {
            made = factory(NameOf(key));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _log.Error($"Resources: making '{key}' failed: {ex.Message}");
            return null;
        }
        if (made is null)
        {
            return null;
        }
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var raced))
            {
                made = raced;
            }
            else
            {
                if (made is Asset a && a.Name.Length == 0)
                {
                    a.Name = NameOf(key);
                }
                _entries[key] = made;
            }
        }
        return type.IsInstanceOfType(made) ? made : null;
    }

    private object? FindByName(string name, Type type)
    {
        foreach (var (key, value) in _entries)
        {
            if (type.IsInstanceOfType(value) && NameOf(key) == name)
            {
                return value;
            }
        }
        return null;
    }
}
