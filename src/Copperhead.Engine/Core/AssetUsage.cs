using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Copperhead.Engine.Core;

/// <summary>
/// The assets the loaded scenes use: every asset a component of an object in a loaded scene (active or
/// not, the kept scene too) holds in a field, a list or an array, and the assets those assets hold in
/// turn (a material's texture). The platform releases its GPU and sound handles of every other asset.
/// </summary>
public static class AssetUsage
{
    // The fields that may hold assets, found once per type.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> AssetFields = new();

    /// <summary>Adds to <paramref name="used"/> every asset the engine's loaded scenes use.</summary>
    public static void Collect(SceneManager scenes, HashSet<Asset> used)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(used);
        var pending = new Stack<Asset>();
        for (int s = 0; s < scenes.SceneCountWithKept; s++)
        {
            var roots = scenes.SceneAt(s)._roots;
            for (int i = 0; i < roots.Count; i++)
            {
                CollectTree(roots[i], used, pending);
            }
        }
        while (pending.Count > 0)
        {
            AddHeld(pending.Pop(), used, pending);
        }
    }

    private static void CollectTree(SceneObject o, HashSet<Asset> used, Stack<Asset> pending)
    {
        var components = o._components;
        for (int i = 0; i < components.Count; i++)
        {
            AddHeld(components[i], used, pending);
        }
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectTree(children[i].SceneObject, used, pending);
        }
    }

    private static void AddHeld(object holder, HashSet<Asset> used, Stack<Asset> pending)
    {
        foreach (var field in AssetFields.GetOrAdd(holder.GetType(), FieldsOf))
        {
            object? value = field.GetValue(holder);
            if (value is Asset asset)
            {
                Add(asset, used, pending);
            }
            // Only arrays and collections declared to hold assets are walked: a field of another type may
            // hold an iterator, and walking that would run game code.
            else if (value is IEnumerable list && IsAssetCollection(field.FieldType))
            {
                foreach (var item in list)
                {
                    if (item is Asset a)
                    {
                        Add(a, used, pending);
                    }
                }
            }
        }
    }

    private static void Add(Asset asset, HashSet<Asset> used, Stack<Asset> pending)
    {
        if (used.Add(asset))
        {
            pending.Push(asset);
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (MayHoldAssets(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }
        return fields.ToArray();
    }

    private static bool MayHoldAssets(Type type) =>
        typeof(Asset).IsAssignableFrom(type) || type == typeof(object) || IsAssetCollection(type);

    private static bool IsAssetCollection(Type type)
    {
        if (type.IsArray)
        {
            return typeof(Asset).IsAssignableFrom(type.GetElementType()!);
        }
        return type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type)
            && type.GetGenericArguments() is [var item] && typeof(Asset).IsAssignableFrom(item);
    }
}
