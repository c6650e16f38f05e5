using System.Globalization;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// A value read from a content file (JSON with comments and trailing commas), with the line it starts
/// on so that errors can point at it. Object members keep their order.
/// </summary>
public sealed class ContentNode
{
    private ContentNode(ContentKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    /// <summary>What the value is.</summary>
    public ContentKind Kind { get; }

    /// <summary>The line (from 1) the value starts on; 0 for values made in code.</summary>
    public int Line { get; }

    /// <summary>The text of a string, or the digits of a number as written.</summary>
    public string? Text { get; private init; }

    /// <summary>The value of a boolean.</summary>
    public bool Bool { get; private init; }

    /// <summary>The members of an object, in file order.</summary>
    public IReadOnlyList<KeyValuePair<string, ContentNode>> Members { get; private init; } = [];

    /// <summary>The items of a list.</summary>
    public IReadOnlyList<ContentNode> Items { get; private init; } = [];

    /// <summary>The member with the key, or null.</summary>
    public ContentNode? this[string key]
    {
        get
        {
            foreach (var m in Members)
            {
                if (m.Key == key)
                {
                    return m.Value;
                }
            }
            return null;
        }
    }

    /// <summary>The number as a double (NaN when the node is not a number).</summary>
    public double Number => Kind == ContentKind.Number &&
        double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : double.NaN;

    public static ContentNode Null(int line = 0) => new(ContentKind.Null, line);

    public static ContentNode Of(bool value, int line = 0) => new(ContentKind.Bool, line) { Bool = value };

    public static ContentNode Of(string value, int line = 0) => new(ContentKind.String, line) { Text = value };

    public static ContentNode OfNumber(string digits, int line = 0) => new(ContentKind.Number, line) { Text = digits };

    public static ContentNode Of(double value, int line = 0) =>
        OfNumber(value.ToString("R", CultureInfo.InvariantCulture), line);

    public static ContentNode OfList(IReadOnlyList<ContentNode> items, int line = 0) =>
        new(ContentKind.List, line) { Items = items };

    public static ContentNode OfObject(IReadOnlyList<KeyValuePair<string, ContentNode>> members, int line = 0) =>
        new(ContentKind.Object, line) { Members = members };

    /// <summary>Says what the value is, for error messages ("the text \"fast\"", "a list").</summary>
    public string Describe() => Kind switch
    {
        ContentKind.Null => "null",
        ContentKind.Bool => Bool ? "true" : "false",
        ContentKind.Number => "the number " + Text,
        ContentKind.String => "the text \"" + Shorten(Text!) + "\"",
        ContentKind.List => "a list",
        _ => "an object",
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    public override string ToString() => Describe();
}
