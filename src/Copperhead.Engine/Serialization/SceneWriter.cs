/*
 * Turns a scene or a single template object into indented JSON text. Writing takes two passes:
 * Index first records a path for the whole object tree, then WriteObject walks the same tree and
 * emits it, so a reference to an object that comes later in the file still finds its path. The
 * path table and the engine belong to one writer instance, and the static entry points create a
 * new instance for each file. WriteComponent stores just the members whose JSON differs from that
 * of a newly constructed component, and WriteValue picks the JSON shape from a value's runtime
 * type, calling itself for nested data.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// Writes objects back to the scene file format: poses, flags, components and the stored values that
/// differ from a fresh component's. References inside the written objects become paths; assets and
/// templates become their registry keys; references elsewhere are written as null.
/// </summary>
public sealed class SceneWriter
{
    /// <summary>
    /// Used for the whole file but not by Fragment, so member values inserted as raw text stay
    /// compact inside the indented output.
    /// </summary>
    private static readonly JsonWriterOptions Options = new() { Indented = true };
    /// <summary>
    /// Path of each indexed object, such as "/House/Door"; a component is stored under its owner's
    /// path. Keys are compared by reference, so equality defined on the objects themselves plays no
    /// part in the lookup.
    /// </summary>
    private readonly Dictionary<EngineObject, string> _paths = new(ReferenceEqualityComparer.Instance);

    // The engine whose layer names, component types and assets the file names.
    private readonly EngineLoop _engine;

    private SceneWriter(EngineLoop engine)
    {
        _engine = engine;
    }

    /// <summary>A scene file holding the scene's top objects, written against the scene's engine.</summary>
    public static string Write(Scene scene) =>
        scene.Engine is { } engine ? Write(engine, scene.Name, scene.RootObjects) : Write(scene.Name, scene.RootObjects);

    /// <summary>
    /// A scene file named <paramref name="sceneName"/> holding the given top objects, written against their
    /// engine; objects that never joined one (templates) against the running engine.
    /// </summary>
    public static string Write(string sceneName, IEnumerable<SceneObject> roots)
    {
        // Copied to a list because the sequence is read more than once: first to find an engine,
        // then to write.
        var list = roots.ToList();
        return Write(EngineOf(list) ?? EngineLoop.Current, sceneName, list);
    }

    /// <summary>
    /// A scene file named <paramref name="sceneName"/> holding the given top objects, written with the layer
    /// names, component types and asset keys of <paramref name="engine"/>.
    /// </summary>
    public static string Write(EngineLoop engine, string sceneName, IEnumerable<SceneObject> roots)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // The roots are walked twice, for indexing and for writing, and both passes must see the
        // same objects, so a lazy sequence is fixed here.
        var list = roots.ToList();
        var w = new SceneWriter(engine);
        // All roots are indexed before any is written; otherwise a reference from the first root
        // into the second would be written as null.
        foreach (var r in list)
        {
            w.Index(r, "/" + r.Name);
        }
        return w.Emit(json =>
        {
            json.WriteStartObject();
            json.WriteString("name", sceneName);
            json.WritePropertyName("objects");
            json.WriteStartArray();
            foreach (var r in list)
            {
                w.WriteObject(json, r);
            }
            json.WriteEndArray();
            json.WriteEndObject();
        });
    }

    /// <summary>A template file holding one object, written against its engine (a template's: the running one).</summary>
    public static string WriteTemplate(SceneObject root) => WriteTemplate(root.Engine ?? EngineLoop.Current, root);

    /// <summary>A template file holding one object, written with the names of <paramref name="engine"/>.</summary>
    public static string WriteTemplate(EngineLoop engine, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var w = new SceneWriter(engine);
        w.Index(root, "/" + root.Name);
        return w.Emit(json => w.WriteObject(json, root));
    }

    /// <summary>
    /// Returns the engine of the first root that has one, or null for an empty list or when none
    /// has, which makes the caller fall back to the running engine.
    /// </summary>
    private static EngineLoop? EngineOf(List<SceneObject> roots)
    {
        foreach (var r in roots)
        {
            if (r.Engine is { } engine)
            {
                return engine;
            }
        }
        return null;
    }

    /// <summary>
    /// Runs the callback against an indented writer and returns the text with a final newline. The
    /// inner using block must close before the stream is read, because Utf8JsonWriter buffers its
    /// output and disposing it flushes the rest.
    /// </summary>
    private string Emit(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, Options))
        {
            write(json);
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Records the path of an object, its components and, recursively, its children. A child named
    /// "Door" under "/House" gets "/House/Door". It must run before WriteObject, since
    /// WriteReference depends on the finished table.
    /// </summary>
    private void Index(SceneObject o, string path)
    {
        _paths[o] = path;
        foreach (var c in o.Components)
        {
            _paths.TryAdd(c, path);
        }
        foreach (var child in o.Transform.Children)
        {
            Index(child.SceneObject, path + "/" + child.SceneObject.Name);
        }
    }

    /// <summary>
    /// Writes one object and, recursively, its children. Name is written unconditionally, while
    /// tag, layer, active flag and pose appear only when they differ from the values compared here,
    /// so a missing property stands for that default.
    /// </summary>
    private void WriteObject(Utf8JsonWriter json, SceneObject o)
    {
        json.WriteStartObject();
        json.WriteString("name", o.Name);
        if (o.Tag != "Untagged")
        {
            json.WriteString("tag", o.Tag);
        }
        if (o.Layer != 0)
        {
            // A layer without a name yields an empty string and is written as its number instead,
            // so the property can be either a string or a number.
            string layer = _engine.Layers.LayerToName(o.Layer);
            if (layer.Length > 0)
            {
                json.WriteString("layer", layer);
            }
            else
            {
                json.WriteNumber("layer", o.Layer);
            }
        }
        if (!o.ActiveSelf)
        {
            json.WriteBoolean("active", false);
        }
        var t = o.Transform;
        if (t.LocalPosition != Vector3.Zero)
        {
            json.WritePropertyName("position");
            WriteValue(json, t.LocalPosition, typeof(Vector3));
        }
        // The comparison is by component, not by orientation: (0, 0, 0, -1) turns nothing, yet it
        // differs from identity and is written.
        if (t.LocalRotation != Quaternion.Identity)
        {
            json.WritePropertyName("rotation");
            WriteValue(json, t.LocalRotation, typeof(Quaternion));
        }
        if (t.LocalScale != Vector3.One)
        {
            json.WritePropertyName("scale");
            WriteValue(json, t.LocalScale, typeof(Vector3));
        }
        // The transform counts as one component, so a count of 1 means there is nothing to list.
        // It is skipped in the loop below because its pose has already been written above.
        if (o.Components.Count > 1)
        {
            json.WritePropertyName("components");
            json.WriteStartArray();
            foreach (var c in o.Components)
            {
                if (c is not Transform && !c.IsDestroyed)
                {
                    WriteComponent(json, c);
                }
            }
            json.WriteEndArray();
        }
        if (t.ChildCount > 0)
        {
            json.WritePropertyName("children");
            json.WriteStartArray();
            foreach (var child in t.Children)
            {
                WriteObject(json, child.SceneObject);
            }
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }

    /// <summary>
    /// Writes the component's type, its enabled flag when off, and the stored members that differ
    /// from a fresh instance.
    /// </summary>
    private void WriteComponent(Utf8JsonWriter json, Component c)
    {
        var type = c.GetType();
        json.WriteStartObject();
        json.WriteString("type", TypeName(type));
        if (c is Behaviour { Enabled: false })
        {
            json.WriteBoolean("enabled", false);
        }
        object? fresh = null;
        // The fresh instance supplies the defaults to compare with. If its constructor throws,
        // fresh stays null and all readable stored members are written. Only that exception is
        // caught: a type without a parameterless constructor raises MissingMethodException, which
        // ends the write.
        try
        {
            fresh = Activator.CreateInstance(type, nonPublic: true);
        }
        catch (TargetInvocationException)
        {
        }
        foreach (var (name, member) in StoredMembers.Of(type))
        {
            if (member is PropertyInfo { CanRead: false })
            {
                continue;
            }
            var mt = StoredMembers.TypeOf(member);
            // Values are compared as JSON text, so lists, curves and nested objects count as equal
            // when their contents match, even though they are different instances. A reference
            // that can't be expressed becomes null here and is then left out if the default is
            // null too.
            string value = Fragment(j => WriteValue(j, StoredMembers.Get(member, c), mt));
            if (fresh is not null && value == Fragment(j => WriteValue(j, StoredMembers.Get(member, fresh), mt)))
            {
                continue;
            }
            json.WritePropertyName(name);
            json.WriteRawValue(value);
        }
        json.WriteEndObject();
    }

    // Simple names unless another component class shares the name.
    private string TypeName(Type type) =>
        _engine.Catalog.Resolve(type.Name, out _) == type ? type.Name : type.FullName!.Replace('+', '.');

    /// <summary>
    /// Renders one value on its own as compact JSON. The callback must write exactly one complete
    /// value, because the result is compared as text and then inserted raw after a property name.
    /// </summary>
    private string Fragment(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            write(json);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Writes any value by its runtime type. The declared type matters only for references, where
    /// it decides whether a component's type name is added. The order of cases counts: strings and
    /// two-dimensional arrays are also enumerable, so they must be handled before the general list
    /// branch.
    /// </summary>
    private void WriteValue(Utf8JsonWriter json, object? value, Type declared)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                return;
            case string s:
                json.WriteStringValue(s);
                return;
            case bool b:
                json.WriteBooleanValue(b);
                return;
            case float f:
                WriteFloat(json, f);
                return;
            case double d:
                WriteFloat(json, d);
                return;
            case Enum e:
                // Combined flags print as "A, B" and are stored as "A|B".
                json.WriteStringValue(e.ToString().Replace(", ", "|", StringComparison.Ordinal));
                return;
            case Vector2 v2:
                WriteFloats(json, v2.X, v2.Y);
                return;
            case Vector3 v3:
                WriteFloats(json, v3.X, v3.Y, v3.Z);
                return;
            case Vector4 v4:
                WriteFloats(json, v4.X, v4.Y, v4.Z, v4.W);
                return;
            case Quaternion q:
                WriteFloats(json, q.X, q.Y, q.Z, q.W);
                return;
            case LayerMask mask:
                json.WriteNumberValue(mask.Value);
                return;
            case AnimationCurve curve:
                json.WriteStartArray();
                for (int i = 0; i < curve.Length; i++)
                {
                    var k = curve[i];
                    // Each key becomes an array of four numbers: time, value, in tangent, out
                    // tangent.
                    WriteFloats(json, k.Time, k.Value, k.InTangent, k.OutTangent);
                }
                json.WriteEndArray();
                return;
            case Binding binding:
                json.WriteStartObject();
                json.WritePropertyName("target");
                // Declaring the target as EngineObject makes a component target carry its type
                // name, as in "/House/Door:Lock", so the file tells which component on the object
                // is meant.
                WriteValue(json, binding.Target, typeof(EngineObject));
                json.WriteString("method", binding.Method);
                // HasArgument keeps "no argument" apart from an argument that is null: the first
                // omits the property, the second writes null.
                if (binding.HasArgument)
                {
                    json.WritePropertyName("argument");
                    WriteValue(json, binding.Argument, binding.Argument?.GetType() ?? typeof(object));
                }
                json.WriteEndObject();
                return;
            case Asset asset:
                WriteKey(json, asset);
                return;
            case EngineObject eo:
                WriteReference(json, eo, declared);
                return;
        }
        var type = value.GetType();
        if (type.IsPrimitive || value is decimal)
        {
            // Covers the integer types and decimal in one place. The invariant culture keeps the
            // decimal separator a point, as JSON requires.
            json.WriteRawValue(Convert.ToString(value, CultureInfo.InvariantCulture)!);
            return;
        }
        // Plain enumeration would flatten the grid, so rows are written as nested arrays: 2 by 3
        // gives [[a,b,c],[d,e,f]].
        if (value is Array { Rank: 2 } grid)
        {
            json.WriteStartArray();
            for (int r = 0; r < grid.GetLength(0); r++)
            {
                json.WriteStartArray();
                for (int c = 0; c < grid.GetLength(1); c++)
                {
                    WriteValue(json, grid.GetValue(r, c), type.GetElementType()!);
                }
                json.WriteEndArray();
            }
            json.WriteEndArray();
            return;
        }
        if (value is IEnumerable items)
        {
            // When no element type can be found, object is used, so component references in such a
            // list carry their type name.
            var element = type.IsArray ? type.GetElementType()! : ValueReader.ListElement(type) ?? typeof(object);
            json.WriteStartArray();
            foreach (var item in items)
            {
                WriteValue(json, item, element);
            }
            json.WriteEndArray();
            return;
        }
        // Colour structs are recognised by name and by having at least four stored members, and
        // are written as [r, g, b, a] rather than as an object.
        if (type.IsValueType && type.Name.Contains("Color", StringComparison.Ordinal) && StoredMembers.Of(type).Count >= 4)
        {
            var m = StoredMembers.Of(type);
            WriteFloats(json, Part(m, "R", value), Part(m, "G", value), Part(m, "B", value), Part(m, "A", value));
            return;
        }
        json.WriteStartObject();
        // Remaining types become an object with all their stored members. Unlike in
        // WriteComponent, defaults are not left out at this level.
        foreach (var (name, member) in StoredMembers.Of(type))
        {
            json.WritePropertyName(name);
            WriteValue(json, StoredMembers.Get(member, value), StoredMembers.TypeOf(member));
        }
        json.WriteEndObject();
    }

    /// <summary>
    /// Reads one colour channel, trying the upper-case name and then the lower-case one; a missing
    /// channel gives 0. Bytes are scaled to 0..1, so 51 becomes 0.2, while other numeric types are
    /// converted unscaled.
    /// </summary>
    private static float Part(Dictionary<string, MemberInfo> members, string name, object value)
    {
        var m = members.GetValueOrDefault(name) ?? members.GetValueOrDefault(name.ToLowerInvariant());
        return m is null ? 0f : StoredMembers.Get(m, value) switch
        {
            byte b => b / 255f,
            float f => f,
            var other => Convert.ToSingle(other, CultureInfo.InvariantCulture),
        };
    }

    private static void WriteFloats(Utf8JsonWriter json, params float[] values)
    {
        json.WriteStartArray();
        foreach (var v in values)
        {
            WriteFloat(json, v);
        }
        json.WriteEndArray();
    }

    private static void WriteFloat(Utf8JsonWriter json, double v)
    {
        // JSON has no numbers for infinity or NaN, so infinities are written as strings and NaN as
        // 0.
        if (double.IsPositiveInfinity(v))
        {
            json.WriteStringValue("Infinity");
        }
        else if (double.IsNegativeInfinity(v))
        {
            json.WriteStringValue("-Infinity");
        }
        else if (double.IsNaN(v))
        {
            json.WriteNumberValue(0);
        }
        else
        {
            json.WriteRawValue(v.ToString("R", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Floats have their own overload because widening to double would expose rounding digits: 0.1f
    /// prints as 0.1 here but as 0.10000000149011612 as a double. Only the non-finite values are
    /// passed on, where the digits don't matter.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter json, float v)
    {
        if (float.IsInfinity(v) || float.IsNaN(v))
        {
            WriteFloat(json, (double)v);
            return;
        }
        json.WriteRawValue(v.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Writes the asset's registry key, or null for one the engine's resources have no key for.
    /// </summary>
    private void WriteKey(Utf8JsonWriter json, object value)
    {
        if (_engine.Resources.KeyOf(value) is { } key)
        {
            json.WriteStringValue(key);
        }
        else
        {
            json.WriteNullValue();
        }
    }

    /// <summary>
    /// Tries in turn: null for a dead object, the path of an object in this file, the registry key
    /// of the owning object, and finally null. Paths come before keys, so a registered template
    /// refers to its own parts by path.
    /// </summary>
    private void WriteReference(Utf8JsonWriter json, EngineObject eo, Type declared)
    {
        if (!EngineObject.IsAlive(eo))
        {
            json.WriteNullValue();
            return;
        }
        if (_paths.TryGetValue(eo, out var path))
        {
            // The type name is added when the declared type differs from the component's own. A
            // field declared as Lock gets "/House/Door"; one declared as Component gets
            // "/House/Door:Lock". A transform gets the bare path in both cases.
            bool named = eo is Component and not Transform && (declared != eo.GetType());
            json.WriteStringValue(named ? path + ":" + TypeName(eo.GetType()) : path);
            return;
        }
        // Keys are looked up for scene objects, so a component outside the file is written as its
        // owner's key, without naming the component.
        var owner = eo as SceneObject ?? (eo as Component)?.SceneObject;
        if (owner is not null && _engine.Resources.KeyOf(owner) is { } key)
        {
            json.WriteStringValue(key);
            return;
        }
        json.WriteNullValue();
    }
}
