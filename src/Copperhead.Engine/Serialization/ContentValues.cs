using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>Turns values written in code (numbers, texts, vectors, lists, anonymous objects) into content nodes.</summary>
public static class ContentValues
{
    /// <summary>
    /// The content node for a code value: null, flags, numbers, texts (also paths and asset keys), enums by
    /// name, vectors and quaternions as lists, lists, dictionaries and anonymous objects as objects.
    /// </summary>
    public static ContentNode From(object? value) => From(value, null);

    /// <summary>
    /// The content node for a code value as <see cref="From(object?)"/>, naming assets by their keys in
    /// <paramref name="resources"/>, an engine's (null: the running engine's).
    /// </summary>
    public static ContentNode From(object? value, ResourceStore? resources)
    {
        switch (value)
        {
            case null:
                return ContentNode.Null();
            case ContentNode node:
                return node;
            case string s:
                return ContentNode.Of(s);
            case bool b:
                return ContentNode.Of(b);
            case Enum e:
                return ContentNode.Of(e.ToString().Replace(", ", "|", StringComparison.Ordinal));
            case float f:
                return float.IsInfinity(f) ? ContentNode.Of(f > 0 ? "Infinity" : "-Infinity") : ContentNode.OfNumber(f.ToString("R", CultureInfo.InvariantCulture));
            case double d:
                return double.IsInfinity(d) ? ContentNode.Of(d > 0 ? "Infinity" : "-Infinity") : ContentNode.Of(d);
            case Vector2 v2:
                return Floats(v2.X, v2.Y);
            case Vector3 v3:
                return Floats(v3.X, v3.Y, v3.Z);
            case Vector4 v4:
                return Floats(v4.X, v4.Y, v4.Z, v4.W);
            case Quaternion q:
                return Floats(q.X, q.Y, q.Z, q.W);
            case LayerMask m:
                return ContentNode.OfNumber(m.Value.ToString(CultureInfo.InvariantCulture));
            case Asset a:
                return ContentNode.Of((resources is null ? Resources.KeyOf(a) : resources.KeyOf(a)) ?? throw new ArgumentException($"the asset {a.Name} is not registered"));
            case IDictionary dict:
                var members = new List<KeyValuePair<string, ContentNode>>();
                foreach (DictionaryEntry entry in dict)
                {
                    members.Add(new(Convert.ToString(entry.Key, CultureInfo.InvariantCulture)!, From(entry.Value, resources)));
                }
                return ContentNode.OfObject(members);
            case IEnumerable items:
                var list = new List<ContentNode>();
                foreach (var item in items)
                {
                    list.Add(From(item, resources));
                }
                return ContentNode.OfList(list);
        }
        var type = value.GetType();
        if (type.IsPrimitive || value is decimal)
        {
            return ContentNode.OfNumber(Convert.ToString(value, CultureInfo.InvariantCulture)!);
        }
        var fields = new List<KeyValuePair<string, ContentNode>>();
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.GetIndexParameters().Length == 0)
            {
                fields.Add(new(p.Name, From(p.GetValue(value), resources)));
            }
        }
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            fields.Add(new(f.Name, From(f.GetValue(value), resources)));
        }
        return ContentNode.OfObject(fields);
    }

    /// <summary>The members of an anonymous object or dictionary, as a component's field list takes them.</summary>
    public static IReadOnlyList<KeyValuePair<string, ContentNode>> Members(object? fields) =>
        fields is null ? [] : From(fields) is { Kind: ContentKind.Object } n ? n.Members : throw new ArgumentException("fields must be an object or a dictionary");

    private static ContentNode Floats(params float[] values)
    {
        var list = new List<ContentNode>(values.Length);
        foreach (var v in values)
        {
            // Going through From gives an infinite component the same text form as a lone float.
            list.Add(From(v));
        }
        return ContentNode.OfList(list);
    }
}
