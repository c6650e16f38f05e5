namespace Copperhead.Engine.Serialization;

/// <summary>
/// A scene object as a file describes it: name, tag, layer, active flag, local pose, components and
/// children, or an instance of a template with its own name and pose.
/// </summary>
public sealed class ObjectNode
{
    /// <summary>Creates an object description.</summary>
    public ObjectNode(string name, int line = 0)
    {
        Name = name;
        Line = line;
    }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The line the object starts on.</summary>
    public int Line { get; set; }

    /// <summary>The file the object was read from (for messages).</summary>
    public string File { get; set; } = "";

    /// <summary>The tag, or null for "Untagged".</summary>
    public string? Tag { get; set; }

    /// <summary>The layer by name or number, or null for Default.</summary>
    public ContentNode? Layer { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Local position, rotation ([x,y,z,w] or {"euler":[x,y,z]}) and scale as written, or null.</summary>
    public ContentNode? Position { get; set; }

    public ContentNode? Rotation { get; set; }

    public ContentNode? Scale { get; set; }

    /// <summary>The name of the template whose root this is, which absolute paths inside the template use.</summary>
    public string? TemplateRootName { get; internal set; }

    /// <summary>The template this object is an instance of, or null.</summary>
    public string? Template { get; set; }

    /// <summary>The components (besides the transform), in order.</summary>
    public List<ComponentNode> Components { get; } = new();

    /// <summary>The children, in order.</summary>
    public List<ObjectNode> Children { get; } = new();

    /// <summary>
    /// On an instance of a template: entries that set fields of components on the template's objects below
    /// the root, by path relative to the instance ("Lid/Hinge"), in file order.
    /// </summary>
    public List<KeyValuePair<string, ComponentNode>> Overrides { get; } = new();

    /// <summary>The parent description, or null at the top of its file.</summary>
    public ObjectNode? Parent { get; internal set; }

    /// <summary>
    /// The object paths are relative to: the root of a template file (or of a template's instance); null
    /// in a scene file, where paths start at the scene's top objects.
    /// </summary>
    public ObjectNode? PathRoot { get; internal set; }

    /// <summary>Adds a child and returns it.</summary>
    public ObjectNode AddChild(ObjectNode child)
    {
        child.Parent = this;
        Children.Add(child);
        return child;
    }

    /// <summary>The path from the top of the file, as "/Player/CameraHolder".</summary>
    public string Path => Parent is null ? "/" + Name : Parent.Path + "/" + Name;

    internal ObjectNode DeepCopy(ObjectNode? parent)
    {
        var copy = new ObjectNode(Name, Line)
        {
            File = File,
            Tag = Tag,
            Layer = Layer,
            Active = Active,
            Position = Position,
            Rotation = Rotation,
            Scale = Scale,
            Template = Template,
            Parent = parent,
        };
        foreach (var c in Components)
        {
            copy.Components.Add(c.Copy());
        }
        foreach (var child in Children)
        {
            copy.Children.Add(child.DeepCopy(copy));
        }
        foreach (var (path, c) in Overrides)
        {
            copy.Overrides.Add(new(path, c.Copy()));
        }
        return copy;
    }

    public override string ToString() => Path;
}
