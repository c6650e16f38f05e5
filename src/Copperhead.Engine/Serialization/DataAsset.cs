using System.Globalization;
using System.Reflection;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// A named record of plain values read from a file of content/data ("ZSettings.json" is the asset
/// "data:ZSettings"): texts, numbers and flags by field name. The game copies it onto an object of its
/// own with <see cref="ApplyTo"/>.
/// </summary>
public sealed class DataAsset : Asset
{
    private readonly List<KeyValuePair<string, ContentNode>> _fields;

    /// <summary>A record of <paramref name="fields"/>, as <paramref name="shown"/> (the file) names it in messages.</summary>
    public DataAsset(string name, IReadOnlyList<KeyValuePair<string, ContentNode>> fields, string shown)
    {
        Name = name;
        Source = shown;
        _fields = new List<KeyValuePair<string, ContentNode>>(fields);
    }

    /// <summary>The file the record came from, for messages.</summary>
    public string Source { get; }

    /// <summary>The field names in file order.</summary>
    public IEnumerable<string> FieldNames => _fields.Select(f => f.Key);

    /// <summary>The text of a field, or null when the record has no such text field.</summary>
    public string? GetText(string field)
    {
        foreach (var (key, value) in _fields)
        {
            if (key == field && value.Kind == ContentKind.String)
            {
                return value.Text;
            }
        }
        return null;
    }

    /// <summary>
    /// Copies every field onto the public field of the same name of <paramref name="target"/> (texts onto
    /// strings, flags onto bools, numbers onto ints, floats and doubles). A field the target lacks, or a
    /// value of the wrong kind, is left out and described in the returned list; everything else is copied.
    /// Fields named in <paramref name="handledElsewhere"/> are the caller's own business and left alone.
    /// </summary>
    public List<string> ApplyTo(object target, params string[] handledElsewhere)
    {
        ArgumentNullException.ThrowIfNull(target);
        var problems = new List<string>();
        var type = target.GetType();
        foreach (var (key, value) in _fields)
        {
            if (Array.IndexOf(handledElsewhere, key) >= 0)
            {
                continue;
            }
            var field = type.GetField(key, BindingFlags.Public | BindingFlags.Instance);
            if (field is null || field.IsInitOnly)
            {
                problems.Add($"{Source}, line {value.Line}: {type.Name} has no field \"{key}\"");
                continue;
            }
            if (!TryConvert(value, field.FieldType, out var converted))
            {
                problems.Add($"{Source}, line {value.Line}: \"{key}\" expects {Describe(field.FieldType)}, found {value.Describe()}");
                continue;
            }
            field.SetValue(target, converted);
        }
        return problems;
    }

    private static bool TryConvert(ContentNode value, Type type, out object? converted)
    {
        converted = null;
        if (type == typeof(string))
        {
            converted = value.Text;
            return value.Kind == ContentKind.String;
        }
        if (type == typeof(bool))
        {
            converted = value.Bool;
            return value.Kind == ContentKind.Bool;
        }
        if (value.Kind != ContentKind.Number || !double.IsFinite(value.Number))
        {
            return false;
        }
        double d = value.Number;
        if (type == typeof(int))
        {
            converted = (int)d;
            return d == System.Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue;
        }
        if (type == typeof(float))
        {
            converted = (float)d;
            return System.Math.Abs(d) <= float.MaxValue;
        }
        if (type == typeof(double))
        {
            converted = d;
            return true;
        }
        return false;
    }

    private static string Describe(Type type) =>
        type == typeof(string) ? "a text" : type == typeof(bool) ? "true or false" : type == typeof(int) ? "a whole number" : "a number";

    /// <summary>
    /// Reads one data file: an object whose members are texts, numbers or flags. A file that is not such an
    /// object throws <see cref="SceneLoadException"/> naming the file and line.
    /// </summary>
    public static DataAsset Load(string path, string shown)
    {
        if (!SafeFile.TryReadText(path, out string text, out string? problem))
        {
            throw new SceneLoadException($"{shown}: {problem}");
        }
        var root = ContentParser.Parse(text, shown);
        if (root.Kind != ContentKind.Object)
        {
            throw new SceneLoadException($"{shown}, line {root.Line}: a data file is an object {{\"field\": value, ...}}, found {root.Describe()}");
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in root.Members)
        {
            if (value.Kind is not (ContentKind.String or ContentKind.Number or ContentKind.Bool))
            {
                throw new SceneLoadException($"{shown}, line {value.Line}: \"{key}\" must be a text, a number or true/false, found {value.Describe()}");
            }
            if (!seen.Add(key))
            {
                throw new SceneLoadException($"{shown}, line {value.Line}: \"{key}\" appears twice");
            }
        }
        return new DataAsset(Path.GetFileNameWithoutExtension(path), root.Members, shown);
    }

    /// <inheritdoc/>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} ({1} fields from {2})", Name, _fields.Count, Source);
}
