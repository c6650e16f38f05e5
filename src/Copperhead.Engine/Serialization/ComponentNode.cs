namespace Copperhead.Engine.Serialization;

/// <summary>A component as a file describes it: its class name, its enabled flag and its field values by name.</summary>
public sealed class ComponentNode
{
    /// <summary>Creates a component description.</summary>
    public ComponentNode(string typeName, int line = 0)
    {
        TypeName = typeName;
        Line = line;
    }

    /// <summary>The component's class name ("FPScontroller"), or its full name when the simple one is ambiguous.</summary>
    public string TypeName { get; }

    /// <summary>The line the component starts on.</summary>
    public int Line { get; }

    /// <summary>The file the component was written in, or null for its object's file.</summary>
    public string? File { get; set; }

    /// <summary>The enabled flag given in the file, or null when left at the default.</summary>
    public ContentNode? Enabled { get; set; }

    /// <summary>Field values by field name, in file order.</summary>
    public List<KeyValuePair<string, ContentNode>> Fields { get; } = new();

    /// <summary>Sets (or replaces) a field value.</summary>
    public void Set(string field, ContentNode value)
    {
        int i = Fields.FindIndex(f => f.Key == field);
        if (i >= 0)
        {
            Fields[i] = new(field, value);
        }
        else
        {
            Fields.Add(new(field, value));
        }
    }

    /// <summary>
    /// On a component copied from a template: the instance's entries that set its fields, applied after the
    /// template's own values in this order.
    /// </summary>
    internal List<ComponentNode> Overrides { get; } = new();

    /// <summary>
    /// True for an entry written on a template instance (an added component or a set of fields): its
    /// absolute paths start where those of the file holding the instance do, at <see cref="OuterRoot"/>.
    /// </summary>
    internal bool OnInstance { get; set; }

    /// <summary>For an entry <see cref="OnInstance"/>: the root of the template the instance is written in, or null in a scene.</summary>
    internal ObjectNode? OuterRoot { get; set; }

    internal ComponentNode Copy()
    {
        var c = new ComponentNode(TypeName, Line) { Enabled = Enabled, File = File, OnInstance = OnInstance, OuterRoot = OuterRoot };
        c.Fields.AddRange(Fields);
        c.Overrides.AddRange(Overrides);
        return c;
    }

    /// <summary>
    /// Splits a type name with an index, "AudioSource[1]", into the class name and the index (the second
    /// AudioSource); a name without one gives index null. A malformed index gives index -1.
    /// </summary>
    internal static string SplitIndex(string typeName, out int? index)
    {
        index = null;
        int open = typeName.LastIndexOf('[');
        if (open < 0 || !typeName.EndsWith(']'))
        {
            return typeName;
        }
        string digits = typeName[(open + 1)..^1];
        index = digits.Length > 0 && digits.Length < 6 && digits.All(char.IsAsciiDigit) ? int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture) : -1;
        return typeName[..open];
    }
}
