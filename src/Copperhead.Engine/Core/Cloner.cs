/*
 * Deep-copies a scene object, or the object owning a given component, in two passes that share one
 * identity map from source to copy. CopyTree builds a detached tree with poses and newly
 * constructed components and fills the map; CopyAllFields then carries over the stored field
 * values, turning references through that map. Instantiate runs both, sets the pose, places the
 * copy and returns the counterpart of what it was given. FieldsOf decides which fields count as
 * stored and caches the answer per type.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Copperhead.Engine.Core;

/// <summary>
/// Copies an object tree: names, tags, layers, active flags, local poses, components and their stored
/// fields (public fields and fields marked <see cref="StoredAttribute"/>). References to objects and
/// components inside the tree point into the copy; references outside it, and assets, are shared; plain
/// data objects of the game (settings records, curves) are copied so copies never share them.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Filled on demand by FieldsOf; the dictionary is also its own lock, so any new access has to
    /// take that lock too.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> StoredFields = new();
    /// <summary>
    /// MemberwiseClone is protected, so reflection is the way to call it on an arbitrary object.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool atOriginalWorldPose,
        EngineLoop? into) where T : EngineObject
    {
        if (!EngineObject.IsAlive(original))
        {
            throw new ArgumentException("the object to copy is missing", nameof(original));
        }
        var sourceRoot = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be copied", nameof(original)),
        };
        // Keys compare by identity, so a type that overrides Equals cannot make two distinct
        // sources share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(sourceRoot, map);
        copy.Name = sourceRoot.Name + "(Clone)";
        // Needs the finished map: a field may point to an object that comes later in the tree. It
        // also runs before Place, so the stored values are in by the time the copy joins a parent
        // or scene.
        CopyAllFields(map);

        var t = copy.Transform;
        if (position is not null)
        {
            // The copy has no parent yet, so its local pose is its world pose, and Place keeps
            // that when it goes under the parent. A missing rotation means identity, not the
            // original's rotation; the scale stays the source's local scale.
            t.LocalPosition = position.Value;
            t.LocalRotation = rotation ?? Quaternion.Identity;
            Place(copy, parent, worldPositionStays: true, into);
        }
        else if (parent is not null)
        {
            // The copied local pose is kept and now counts relative to the new parent.
            Place(copy, parent, worldPositionStays: false, into);
        }
        else
        {
            // The copy becomes a root, so the world pose of a nested source must be written into
            // its local values to stay in the same spot. Without the flag the source's local pose
            // is used: a child at local (1,0,0) under a parent at (5,0,0) is copied to (1,0,0),
            // not (6,0,0).
            if (atOriginalWorldPose)
            {
                t.LocalPosition = sourceRoot.Transform.Position;
                t.LocalRotation = sourceRoot.Transform.Rotation;
                t.LocalScale = sourceRoot.Transform.LossyScale;
            }
            Place(copy, null, worldPositionStays: true, into);
        }
        // For a component this gives the matching component on the copy, not the copied scene
        // object.
        return (T)map[original];
    }

    // A copy goes under its parent, or to the top of the scene its engine builds or runs; with no engine
    // it stays detached.
    private static void Place(SceneObject copy, Transform? parent, bool worldPositionStays, EngineLoop? into)
    {
        // A parent takes precedence; the engine passed in is then not consulted.
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, worldPositionStays);
        }
        else if (into is not null)
        {
            into.Scenes.SceneForNewObjects.AddRoot(copy);
        }
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = SceneObject.CreateDetached(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }
        var st = source.Transform;
        var ct = copy.Transform;
        ct.LocalPosition = st.LocalPosition;
        ct.LocalRotation = st.LocalRotation;
        ct.LocalScale = st.LocalScale;
        map[source] = copy;
        // The copy already has its own transform, so the pair is recorded here and the component
        // loop skips transforms.
        map[st] = ct;
        foreach (var c in source._components)
        {
            if (c is Transform || c._destroyed)
            {
                continue;
            }
            // Accepts a non-public parameterless constructor; a component type with none at all
            // makes the whole copy fail with an exception.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Attach(copy);
            copy._components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in st._children)
        {
            var childCopy = CopyTree(child.SceneObject, map);
            // The child's local pose was set inside the recursive call, so it must be kept as it
            // is and not recomputed from a world pose.
            childCopy.Transform.SetParent(ct, worldPositionStays: false);
        }
        return copy;
    }

    private static void CopyAllFields(Dictionary<object, object> map)
    {
        // Shared by all components of this copy, so two fields that held the same record also
        // share one record in the copy.
        var plain = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (from, to) in map.ToArray())
        {
            if (from is Component c && c is not Transform)
            {
                foreach (var f in FieldsOf(c.GetType()))
                {
                    var v = f.GetValue(c);
                    // On false the field keeps whatever the new component's constructor gave it.
                    if (TryCopyValue(v, map, plain, out var copied))
                    {
                        f.SetValue(to, copied);
                    }
                }
            }
        }
    }

    /// <summary>The fields a scene stores for a component type: public ones and those marked stored.</summary>
    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (StoredFields)
        {
            if (StoredFields.TryGetValue(type, out var fields))
            {
                return fields;
            }
            var list = new List<FieldInfo>();
            // Walks up the base types because reflection does not return a base type's private
            // fields for a derived type. It stops at Component and EngineObject, so bookkeeping
            // such as the owner is not copied.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    {
                        continue;
                    }
                    if (f.IsPublic || f.IsDefined(typeof(StoredAttribute), inherit: false))
                    {
                        list.Add(f);
                    }
                }
            }
            fields = list.ToArray();
            StoredFields[type] = fields;
            return fields;
        }
    }

    /// <summary>
    /// Returns false only for delegates, and each caller picks its own fallback: a component field
    /// is left alone, an array element stays null, a list gets null, a record field is cleared.
    /// </summary>
    private static bool TryCopyValue(object? value, Dictionary<object, object> map, Dictionary<object, object> plain, out object? copy)
    {
        switch (value)
        {
            case null:
                copy = null;
                return true;
            case string or Asset or Type:
                copy = value;
                return true;
            case EngineObject eo:
                copy = map.TryGetValue(eo, out var mapped) ? mapped : eo;
                return true;
            case Delegate:
                // Callbacks point at the original's listeners; the copy starts without them.
                copy = null;
                return false;
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            copy = value;
            return true;
        }
        if (plain.TryGetValue(value, out var done))
        {
            copy = done;
            return true;
        }
        if (value is Array array)
        {
            var a = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Registered before the elements are copied, so an array that reaches itself through
            // an element finds this copy instead of recursing forever. Lists and records below do
            // the same.
            plain[value] = a;
            for (int i = 0; i < array.Length; i++)
            {
                if (TryCopyValue(array.GetValue(i), map, plain, out var e))
                {
                    a.SetValue(e, i);
                }
            }
            copy = a;
            return true;
        }
        // Matches List<> exactly; a class derived from it goes on to the checks below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var list = (IList)Activator.CreateInstance(type, source.Count)!;
            plain[value] = list;
            foreach (var item in source)
            {
                // Adds null for an element that is not copied, so the later ones keep their
                // indexes.
                list.Add(TryCopyValue(item, map, plain, out var e) ? e : null);
            }
            copy = list;
            return true;
        }
        if (IsPlainData(type))
        {
            // Runs no constructor and starts with every field equal to the original's, so the loop
            // only has to replace what must not be carried over or shared.
            var clone = MemberwiseCloneMethod.Invoke(value, null)!;
            plain[value] = clone;
            object? fresh = null;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    {
                        // Run-time state of the record starts afresh in the copy, as a component's does.
                        fresh ??= FreshInstance(type);
                        // A field initialised to 5 becomes 5 again, taken from the fresh instance;
                        // if the type has no parameterless constructor it becomes 0.
                        f.SetValue(clone, fresh is null ? DefaultOf(f.FieldType) : f.GetValue(fresh));
                        continue;
                    }
                    if (f.IsInitOnly && !f.FieldType.IsValueType && f.FieldType != typeof(string))
                    {
                        // A read-only collection inside a record still must not be shared.
                        if (TryCopyValue(f.GetValue(value), map, plain, out var ro))
                        {
                            f.SetValue(clone, ro);
                        }
                        continue;
                    }
                    // The memberwise clone already holds these values.
                    if (f.FieldType.IsValueType || f.FieldType == typeof(string))
                    {
                        continue;
                    }
                    if (TryCopyValue(f.GetValue(value), map, plain, out var fv))
                    {
                        f.SetValue(clone, fv);
                    }
                    else
                    {
                        // Without this the clone would keep the original's delegate, which the
                        // memberwise clone copied.
                        f.SetValue(clone, null);
                    }
                }
            }
            copy = clone;
            return true;
        }
        // What is left, such as a Dictionary, is shared with the original.
        copy = value;
        return true;
    }

    private static object? FreshInstance(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true);
        }
        catch (MissingMethodException)
        {
            // Only a missing constructor is tolerated; an exception thrown inside one still
            // reaches the caller.
            return null;
        }
    }

    private static object? DefaultOf(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    // The game's and the engine's own data classes are copied; library objects are shared.
    private static bool IsPlainData(Type type) =>
        type.IsClass && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Asset).IsAssignableFrom(type) &&
        (type.Namespace?.StartsWith("Copperhead", StringComparison.Ordinal) ?? false);
}
