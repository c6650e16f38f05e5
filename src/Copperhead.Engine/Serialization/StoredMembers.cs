/*
 * Decides by reflection which members of a type are stored, and reads or sets them. Of builds a
 * map from name to member once per type: components get their fields from Cloner, other types have
 * their own fields scanned, and both add public settable properties. The map returned is the
 * cached one itself, so callers must treat it as read-only.
 */
using System.Reflection;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// The members a file may set on a type, by exact name: public fields, fields marked
/// <see cref="StoredAttribute"/>, and public settable properties (for components, those declared below
/// the engine's base classes).
/// </summary>
internal static class StoredMembers
{
    /// <summary>
    /// Also serves as the lock. Of holds it for the whole build and stores a map only once
    /// complete, so no thread sees a partial one.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, MemberInfo>> Cache = new();

    public static Dictionary<string, MemberInfo> Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var found))
            {
                return found;
            }
            var members = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
            bool component = typeof(Component).IsAssignableFrom(type);
            if (component)
            {
                foreach (var f in Cloner.FieldsOf(type))
                {
                    // Fields declared on Behaviour itself stay out; SceneWriter writes the enabled
                    // state separately.
                    if (f.DeclaringType != typeof(Behaviour))
                    {
                        members.TryAdd(f.Name, f);
                    }
                }
            }
            // Runs from the most derived class upwards, and TryAdd keeps the first entry, so a
            // member that hides an inherited one wins.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                if (component && (t == typeof(Component) || t == typeof(Behaviour) || t == typeof(EngineObject)))
                {
                    break;
                }
                if (!component)
                {
                    // Reflection does not return a base class's private fields through a derived
                    // type, so each level is asked for its own.
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        // Read-only and constant fields are excluded, and NonSerialized overrides
                        // both public access and the Stored attribute.
                        if (!f.IsInitOnly && !f.IsLiteral && (f.IsPublic || f.IsDefined(typeof(StoredAttribute), false)) &&
                            !f.IsDefined(typeof(NonSerializedAttribute), false))
                        {
                            members.TryAdd(f.Name, f);
                        }
                    }
                }
                foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    // Indexers need arguments and are skipped. Init-only setters, recognised by
                    // the IsExternalInit modifier on their return parameter, are meant for
                    // construction only and are skipped too.
                    if (p.CanWrite && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 &&
                        !(p.SetMethod.ReturnParameter?.GetRequiredCustomModifiers().Any(m => m.Name == "IsExternalInit") ?? false))
                    {
                        members.TryAdd(p.Name, p);
                    }
                }
            }
            DropBackingFields(members);
            Cache[type] = members;
            return members;
        }
    }

    // A stored private field behind a public property ("_radius" behind "Radius") is one value: files and
    // the writer use the property's name only.
    private static void DropBackingFields(Dictionary<string, MemberInfo> members)
    {
        List<string>? drop = null;
        foreach (var (name, m) in members)
        {
            // Only non-public fields can be dropped; a public field starting with an underscore
            // stays beside a matching property.
            if (m is FieldInfo { IsPublic: false } && name.StartsWith('_'))
            {
                string bare = name.TrimStart('_');
                foreach (var (other, o) in members)
                {
                    if (o is PropertyInfo && string.Equals(other, bare, StringComparison.OrdinalIgnoreCase))
                    {
                        (drop ??= new()).Add(name);
                        break;
                    }
                }
            }
        }
        if (drop is not null)
        {
            // Removal waits until the nested loops are done, so the map does not change while it
            // is enumerated.
            foreach (var name in drop)
            {
                members.Remove(name);
            }
        }
    }

    public static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static object? Get(MemberInfo m, object target) =>
        m is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)m).CanRead ? ((PropertyInfo)m).GetValue(target) : null;

    /// <summary>
    /// For a struct, the caller must pass a boxed value and keep that box, since the change is made
    /// inside it.
    /// </summary>
    public static void Set(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f)
        {
            f.SetValue(target, value);
        }
        else
        {
            ((PropertyInfo)m).SetValue(target, value);
        }
    }

    /// <summary>A member whose name differs only in case, to suggest in a message.</summary>
    public static string? NearMiss(Type type, string name)
    {
        // An exact match would be returned as well, so the result is a suggestion only after a
        // lookup by exact name has failed.
        foreach (var key in Of(type).Keys)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
            {
                return key;
            }
        }
        return null;
    }
}
