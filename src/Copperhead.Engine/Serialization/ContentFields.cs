using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// Strict reads of single values in content files that are not scenes (quality presets, input bindings):
/// the wrong kind of value, a number that is not finite or lies outside its range, an unknown key, each
/// fails with file, line and path through <see cref="FieldSite"/>.
/// </summary>
internal static class ContentFields
{
    /// <summary>Checks that the value is an object whose keys are all among <paramref name="keys"/>.</summary>
    public static ContentNode Object(ContentNode n, FieldSite site, params string[] keys)
    {
        if (n.Kind != ContentKind.Object)
        {
            throw site.Fail(n, $"expected an object {{...}}, found {n.Describe()}");
        }
        foreach (var (key, value) in n.Members)
        {
            if (Array.IndexOf(keys, key) < 0)
            {
                throw site.Inner(key).Fail(value, $"unknown key \"{key}\" (expected {string.Join(", ", keys)})");
            }
        }
        return n;
    }

    /// <summary>The list's items, or a failure naming what was found instead.</summary>
    public static IReadOnlyList<ContentNode> List(ContentNode n, FieldSite site)
    {
        return n.Kind == ContentKind.List ? n.Items : throw site.Fail(n, $"expected a list [...], found {n.Describe()}");
    }

    public static string Text(ContentNode n, FieldSite site, bool allowEmpty = false)
    {
        if (n.Kind != ContentKind.String || (!allowEmpty && n.Text!.Length == 0))
        {
            throw site.Fail(n, $"expected a{(allowEmpty ? "" : " non-empty")} text, found {n.Describe()}");
        }
        return n.Text!;
    }

    public static bool Flag(ContentNode n, FieldSite site)
    {
        return n.Kind == ContentKind.Bool ? n.Bool : throw site.Fail(n, $"expected true or false, found {n.Describe()}");
    }

    /// <summary>A whole number in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static int Whole(ContentNode n, FieldSite site, int min, int max)
    {
        double d = n.Kind == ContentKind.Number ? n.Number : double.NaN;
        if (n.Kind != ContentKind.Number || double.IsNaN(d) || d != System.Math.Floor(d))
        {
            throw site.Fail(n, $"expected a whole number, found {n.Describe()}");
        }
        if (d < min || d > max)
        {
            throw site.Fail(n, $"{n.Text} is outside {min}..{max}");
        }
        return (int)d;
    }

    /// <summary>A finite number in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static float Number(ContentNode n, FieldSite site, float min, float max)
    {
        double d = n.Kind == ContentKind.Number ? n.Number : double.NaN;
        if (n.Kind != ContentKind.Number || !double.IsFinite(d))
        {
            throw site.Fail(n, $"expected a number, found {n.Describe()}");
        }
        if (d < min || d > max)
        {
            throw site.Fail(n, $"{n.Text} is outside {min.ToString(System.Globalization.CultureInfo.InvariantCulture)}..{max.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }
        return (float)d;
    }

    /// <summary>Reads a content file's text and parses it; failures name <paramref name="shown"/>.</summary>
    public static ContentNode ReadFile(string path, string shown)
    {
        if (!SafeFile.TryReadText(path, out string text, out string? problem))
        {
            throw new SceneLoadException($"{shown}: {problem}");
        }
        return ContentParser.Parse(text, shown);
    }
}
