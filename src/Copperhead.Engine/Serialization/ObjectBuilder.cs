using System.Numerics;

namespace Copperhead.Engine.Serialization;

/// <summary>Describes one object of a <see cref="SceneBuilder"/> fixture; every call returns the builder for chaining.</summary>
public sealed class ObjectBuilder
{
    internal ObjectBuilder(ObjectNode node) => Node = node;

    /// <summary>The description being built.</summary>
    public ObjectNode Node { get; }

    public ObjectBuilder Tag(string tag)
    {
        Node.Tag = tag;
        return this;
    }

    /// <summary>The layer by name.</summary>
    public ObjectBuilder Layer(string layer)
    {
        Node.Layer = ContentNode.Of(layer);
        return this;
    }

    public ObjectBuilder Inactive()
    {
        Node.Active = false;
        return this;
    }

    public ObjectBuilder At(float x, float y, float z) => At(new Vector3(x, y, z));

    public ObjectBuilder At(Vector3 position)
    {
        Node.Position = ContentValues.From(position);
        return this;
    }

    /// <summary>The local rotation as Euler degrees.</summary>
    public ObjectBuilder Rotated(float x, float y, float z)
    {
        Node.Rotation = ContentValues.From(new[] { x, y, z });
        return this;
    }

    public ObjectBuilder Scaled(float x, float y, float z)
    {
        Node.Scale = ContentValues.From(new Vector3(x, y, z));
        return this;
    }

    /// <summary>
    /// Adds a component by class name with field values given as an anonymous object or dictionary
    /// (<c>new { speed = 3f, target = "/Player" }</c>): the same names and values a file uses.
    /// </summary>
    /// <remarks>On an instance, a class the template's root already has sets fields on that component.</remarks>
    public ObjectBuilder With(string typeName, object? fields = null, bool? enabled = null)
    {
        Node.Components.Add(Component(typeName, fields, enabled));
        return this;
    }

    /// <summary>
    /// On an instance: sets fields of the component <paramref name="typeName"/> ("AudioSource[1]" for the
    /// second) on the template's object at <paramref name="path"/> below the instance ("Lid/Hinge").
    /// </summary>
    public ObjectBuilder Override(string path, string typeName, object? fields = null, bool? enabled = null)
    {
        Node.Overrides.Add(new(path, Component(typeName, fields, enabled)));
        return this;
    }

    private ComponentNode Component(string typeName, object? fields, bool? enabled)
    {
        var c = new ComponentNode(typeName) { File = Node.File };
        c.Fields.AddRange(ContentValues.Members(fields));
        if (enabled is { } e)
        {
            c.Enabled = ContentNode.Of(e);
        }
        return c;
    }

    /// <summary>Adds a component of type T; see <see cref="With(string, object?, bool?)"/>.</summary>
    public ObjectBuilder With<T>(object? fields = null, bool? enabled = null) =>
        With(typeof(T).FullName!.Replace('+', '.'), fields, enabled);

    /// <summary>Adds a child and lets <paramref name="build"/> describe it.</summary>
    public ObjectBuilder Child(string name, Action<ObjectBuilder>? build = null)
    {
        var child = new ObjectBuilder(Node.AddChild(new ObjectNode(name) { File = Node.File }));
        build?.Invoke(child);
        return this;
    }

    /// <summary>Adds a child that is an instance of a registered template.</summary>
    public ObjectBuilder Instance(string name, string template, Action<ObjectBuilder>? build = null)
    {
        var child = new ObjectBuilder(Node.AddChild(new ObjectNode(name) { File = Node.File, Template = template }));
        build?.Invoke(child);
        return this;
    }
}
