using System.Reflection;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// Finds component classes by simple name (or full name) across the engine and every loaded assembly that
/// references it. The table is rebuilt when more assemblies have been loaded since it was made.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>>? _byName;
    private static int _assemblyCount;
    private static bool _triedGame;

    /// <summary>
    /// The component class for a name. Returns null and a message for an unknown or ambiguous name.
    /// </summary>
    public static Type? Resolve(string name, out string? error)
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

    private static Dictionary<string, List<Type>> Table()
    {
        lock (Gate)
        {
            if (!_triedGame)
            {
                // The game's behaviours live in their own assembly; load it when it sits beside us.
                _triedGame = true;
                try
                {
                    Assembly.Load("Copperhead.Game");
                }
                catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                }
            }
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (_byName is not null && assemblies.Length == _assemblyCount)
            {
                return _byName;
            }
            var table = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            var engine = typeof(Component).Assembly;
            string engineName = engine.GetName().Name!;
            foreach (var a in assemblies)
            {
                if (a != engine && !a.GetReferencedAssemblies().Any(r => r.Name == engineName))
                {
                    continue;
                }
                foreach (var t in TypesOf(a))
                {
                    if (t is null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t) || t == typeof(Transform))
                    {
                        continue;
                    }
                    Add(table, t.Name, t);
                    if (t.FullName is { } full)
                    {
                        Add(table, full.Replace('+', '.'), t);
                    }
                }
            }
            _byName = table;
            _assemblyCount = assemblies.Length;
            return table;
        }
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
