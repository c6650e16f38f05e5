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

    internal ComponentNode Copy()
    {
        var c = new ComponentNode(TypeName, Line) { Enabled = Enabled };
        c.Fields.AddRange(Fields);
        return c;
    }
}
