using System.Collections.Concurrent;
using System.Reflection;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// One engine's component classes by simple name (or full name): the engine's own and those of the
/// assemblies it was given (<see cref="AddAssemblyOf"/>). An engine given none looks in every loaded
/// assembly that builds on the engine, and looks again when more have been loaded since.
/// </summary>
public sealed class ComponentCatalog
{
    // Reading an assembly's types is slow and never changes: every engine shares the result.
    private static readonly ConcurrentDictionary<Assembly, Type[]> ComponentsOf = new();

    private readonly object _gate = new();
    private readonly List<Assembly> _given = new();
    private Dictionary<string, List<Type>>? _byName;
    private int _assemblyCount;

    /// <summary>Adds the assembly that holds <paramref name="type"/> (a game's behaviour) to the names scenes may use.</summary>
    public void AddAssemblyOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (_gate)
        {
            if (!_given.Contains(type.Assembly))
            {
                _given.Add(type.Assembly);
                _byName = null;
            }
        }
    }

    /// <summary>The component class for a name. Returns null and a message for an unknown or ambiguous name.</summary>
    public Type? Resolve(string name, out string? error)
    {
        var table = Table();
        if (table.TryGetValue(name, out var types))
        {
            if (types.Count == 1)
            {
                error = null;
                return types[0];
            }
            var names = types.Select(t => t.FullName).OrderBy(n => n, StringComparer.Ordinal);
            error = $"the component type \"{name}\" is ambiguous: {string.Join(", ", names)} (write the full name)";
            return null;
        }
        error = $"unknown component type \"{name}\"";
        return null;
    }

    private Dictionary<string, List<Type>> Table()
    {
        lock (_gate)
        {
            var engine = typeof(Component).Assembly;
            Assembly[] assemblies;
            if (_given.Count > 0)
            {
                if (_byName is not null)
                {
                    return _byName;
                }
                assemblies = [engine, .. _given];
            }
            else
            {
                assemblies = AppDomain.CurrentDomain.GetAssemblies();
                if (_byName is not null && assemblies.Length == _assemblyCount)
                {
                    return _byName;
                }
                _assemblyCount = assemblies.Length;
            }
            var table = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var a in assemblies)
            {
                foreach (var t in ComponentsOf.GetOrAdd(a, Scan))
                {
                    Add(table, t.Name, t);
                    if (t.FullName is { } full)
                    {
                        Add(table, full.Replace('+', '.'), t);
                    }
                }
            }
            _byName = table;
            return table;
        }
    }

    private static Type[] Scan(Assembly a)
    {
        var engine = typeof(Component).Assembly;
        string engineName = engine.GetName().Name!;
        if (a != engine && !a.GetReferencedAssemblies().Any(r => r.Name == engineName))
        {
            return [];
        }
        var found = new List<Type>();
        foreach (var t in TypesOf(a))
        {
            if (t is null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t) || t == typeof(Transform))
            {
                continue;
            }
            found.Add(t);
        }
        return found.ToArray();
    }

    private static void Add(Dictionary<string, List<Type>> table, string key, Type t)
    {
        if (!table.TryGetValue(key, out var list))
        {
            table[key] = list = new List<Type>(1);
        }
        if (!list.Contains(t))
        {
            list.Add(t);
        }
    }

    private static Type?[] TypesOf(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types;
        }
    }
}
