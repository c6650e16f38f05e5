/*
 * Turns the text of a scene or template file into a tree of ObjectNode and ComponentNode entries.
 * Load reads the text and hands it to Parse, which hands the parsed root to FromNode; from there
 * ReadObject descends through the children, calling ReadComponent and ReadOverrides on the way.
 * Names, kinds of value and unknown object keys are settled here, while poses, layers and
 * component fields are kept as raw content nodes for ScenePlan to check. The first fault throws,
 * so a caller gets a whole description or none.
 */
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// A scene or template file read into its description: the top objects with their components and
/// children. Reading checks the file's shape; <see cref="ScenePlan"/> checks types, fields, values and
/// references before anything is built.
/// </summary>
public sealed class SceneFile
{
    /// <summary>
    /// Used only to list the keys in the unknown-key message; the switch in ReadObject decides what
    /// is accepted. A new key has to be added in both places.
    /// </summary>
    private static readonly string[] ObjectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "template", "components", "children", "overrides"];

    /// <summary>Creates an empty description.</summary>
    public SceneFile(string name, string fileName = "", bool isTemplate = false)
    {
        Name = name;
        FileName = fileName;
        IsTemplate = isTemplate;
    }

    /// <summary>The scene's or template's name.</summary>
    public string Name { get; set; }

    /// <summary>The file it came from, as messages name it.</summary>
    public string FileName { get; }

    /// <summary>True for a template: one top object, paths relative to it.</summary>
    public bool IsTemplate { get; }

    /// <summary>The top objects in order (a template has exactly one).</summary>
    public List<ObjectNode> Roots { get; } = new();

    /// <summary>Reads a file; any problem throws <see cref="SceneLoadException"/>.</summary>
    public static SceneFile Load(string path, bool isTemplate = false, string? displayName = null)
    {
        string shown = displayName ?? System.IO.Path.GetFileName(path);
        if (!SafeFile.TryReadText(path, out string text, out string? problem))
        {
            throw new SceneLoadException($"{shown}: {problem}");
        }
        // The fallback name comes from the path even when displayName is given, which only changes
        // how messages name the file: "content/Crate.json" falls back to "Crate".
        return Parse(text, shown, isTemplate, System.IO.Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads a file's text; <paramref name="defaultName"/> names a template whose root has no name.</summary>
    public static SceneFile Parse(string text, string fileName, bool isTemplate = false, string? defaultName = null)
    {
        var root = ContentParser.Parse(text, fileName);
        return FromNode(root, fileName, isTemplate, defaultName);
    }

    /// <summary>Reads the description from parsed content.</summary>
    public static SceneFile FromNode(ContentNode root, string fileName, bool isTemplate, string? defaultName = null)
    {
        if (root.Kind != ContentKind.Object)
        {
            throw LoadError.At(fileName, root.Line, null, null, null, $"the file must hold an object, found {root.Describe()}");
        }
        // A template file has no outer wrapper: its root content is the top object itself, so
        // "objects" is refused there as an unknown key. The description takes its name from that
        // object.
        if (isTemplate)
        {
            var obj = ReadObject(root, fileName, null, defaultName ?? "Template");
            var t = new SceneFile(obj.Name, fileName, isTemplate: true);
            t.Roots.Add(obj);
            // Runs after the whole tree is read, because it walks the finished Children lists. In
            // a scene file PathRoot stays null, which makes paths start at the top objects.
            SetPathRoot(obj, obj);
            return t;
        }
        // The fallback name holds unless a "name" key replaces it in the loop below. A file
        // without "objects" gives a description with no top objects.
        var file = new SceneFile(defaultName ?? "Scene", fileName);
        foreach (var (key, value) in root.Members)
        {
            switch (key)
            {
                case "name":
                    file.Name = RequireString(value, fileName, null, "name");
                    break;
                case "objects":
                    foreach (var item in RequireList(value, fileName, null, "objects"))
                    {
                        file.Roots.Add(ReadObject(item, fileName, null, null));
                    }
                    break;
                default:
                    throw LoadError.At(fileName, value.Line, null, null, null,
                        $"unknown key \"{key}\" (a scene file has \"name\" and \"objects\")");
            }
        }
        return file;
    }

    /// <summary>
    /// The root is also given itself as PathRoot. ScenePlan relies on that identity when expanding,
    /// to recognise the node that starts its own paths.
    /// </summary>
    private static void SetPathRoot(ObjectNode node, ObjectNode root)
    {
        node.PathRoot = root;
        foreach (var c in node.Children)
        {
            SetPathRoot(c, root);
        }
    }

    /// <summary>
    /// Reads one object and, by recursion, everything below it. The parent is passed in so that
    /// messages can show the full path; adding the result to a list is left to the caller.
    /// </summary>
    private static ObjectNode ReadObject(ContentNode n, string file, ObjectNode? parent, string? defaultName)
    {
        // Prefix for messages raised before the object has a node of its own. A nameless child of
        // "/Player" is reported as "/Player/?".
        string where = parent is null ? "" : parent.Path + "/";
        if (n.Kind != ContentKind.Object)
        {
            throw LoadError.At(file, n.Line, parent?.Path, null, null, $"an object must be written as {{...}}, found {n.Describe()}");
        }
        var nameNode = n["name"];
        // Without a "name", the caller's default is used first, then the template's name: a child
        // written as {"template": "Door"} is called "Door". With neither, the name is empty and
        // refused below.
        string name = nameNode is null
            ? defaultName ?? n["template"]?.Text ?? ""
            : RequireString(nameNode, file, where + "?", "name");
        if (name.Length == 0)
        {
            throw LoadError.At(file, n.Line, where + "?", null, null, "the object has no \"name\"");
        }
        // Paths are split at '/', so an object named "A/B" could not be found by its path. Names
        // taken from a default or from "template" pass through this check too.
        if (name.Contains('/') || name.Contains(':'))
        {
            throw LoadError.At(file, nameNode?.Line ?? n.Line, where + name, null, null, "an object name may not contain '/' or ':'");
        }
        // Parent is set at once because obj.Path is used in the messages below, before the object
        // is in its parent's Children.
        var obj = new ObjectNode(name, n.Line) { File = file, Parent = parent };
        foreach (var (key, value) in n.Members)
        {
            switch (key)
            {
                // Already read above, but the case must stay or "name" would be refused as
                // unknown.
                case "name":
                    break;
                case "tag":
                    obj.Tag = RequireString(value, file, obj.Path, "tag");
                    break;
                case "layer":
                    obj.Layer = value;
                    break;
                case "active":
                    // Checked here, unlike the layer and pose, because the node stores a plain
                    // bool and the content's line is lost afterwards.
                    if (value.Kind != ContentKind.Bool)
                    {
                        throw LoadError.At(file, value.Line, obj.Path, null, null, $"\"active\" must be true or false, found {value.Describe()}");
                    }
                    obj.Active = value.Bool;
                    break;
                case "position":
                    obj.Position = value;
                    break;
                case "rotation":
                    obj.Rotation = value;
                    break;
                case "scale":
                    obj.Scale = value;
                    break;
                case "template":
                    obj.Template = RequireString(value, file, obj.Path, "template");
                    break;
                case "components":
                    foreach (var item in RequireList(value, file, obj.Path, "components"))
                    {
                        obj.Components.Add(ReadComponent(item, file, obj.Path));
                    }
                    break;
                case "children":
                    foreach (var item in RequireList(value, file, obj.Path, "children"))
                    {
                        obj.Children.Add(ReadObject(item, file, obj, null));
                    }
                    break;
                // Accepted here even without a "template"; ScenePlan refuses entries on an object
                // that is not an instance.
                case "overrides":
                    ReadOverrides(value, file, obj);
                    break;
                default:
                    throw LoadError.At(file, value.Line, obj.Path, null, null,
                        $"unknown key \"{key}\" (an object has {string.Join(", ", ObjectKeys)})");
            }
        }
        return obj;
    }

    // "overrides": { "Lid/Hinge": { "TypeName": { "field": value, ... }, ... }, ... }
    private static void ReadOverrides(ContentNode n, string file, ObjectNode obj)
    {
        if (n.Kind != ContentKind.Object)
        {
            throw LoadError.At(file, n.Line, obj.Path, null, null,
                $"\"overrides\" must be written as {{\"Child/Path\": {{\"TypeName\": {{\"field\": value}}}}}}, found {n.Describe()}");
        }
        foreach (var (path, components) in n.Members)
        {
            // Used only in messages. Whether the template has an object at this path is found out
            // when ScenePlan expands the instance.
            string where = obj.Path + "/" + path;
            if (components.Kind != ContentKind.Object)
            {
                throw LoadError.At(file, components.Line, where, null, null,
                    $"the override of \"{path}\" must be written as {{\"TypeName\": {{\"field\": value}}}}, found {components.Describe()}");
            }
            foreach (var (typeName, fields) in components.Members)
            {
                if (fields.Kind != ContentKind.Object)
                {
                    throw LoadError.At(file, fields.Line, where, typeName, null,
                        $"the fields to set must be written as {{\"field\": value}}, found {fields.Describe()}");
                }
                var c = new ComponentNode(typeName, fields.Line) { File = file };
                ReadFields(c, fields, file, where, typeInside: false);
                // The nesting is flattened to one entry per component, so two types under "Lid"
                // give two entries with the path "Lid".
                obj.Overrides.Add(new(path, c));
            }
        }
    }

    private static ComponentNode ReadComponent(ContentNode n, string file, string path)
    {
        if (n.Kind != ContentKind.Object)
        {
            throw LoadError.At(file, n.Line, path, null, null, $"a component must be written as {{\"type\": ...}}, found {n.Describe()}");
        }
        // Looked up before the fields are read, so their messages can name the component wherever
        // "type" stands in the entry.
        var typeNode = n["type"];
        if (typeNode is null)
        {
            throw LoadError.At(file, n.Line, path, null, null, "the component has no \"type\"");
        }
        var c = new ComponentNode(RequireString(typeNode, file, path, "type"), n.Line) { File = file };
        ReadFields(c, n, file, path, typeInside: true);
        return c;
    }

    // typeInside: the component's entry names its own type ("type": ...); an override's type is its key.
    private static void ReadFields(ComponentNode c, ContentNode n, string file, string path, bool typeInside)
    {
        foreach (var (key, value) in n.Members)
        {
            if (key == "type")
            {
                if (typeInside)
                {
                    continue;
                }
                throw LoadError.At(file, value.Line, path, c.TypeName, null,
                    "an override names its component by its key; \"type\" is not a field here");
            }
            // Kept apart from the fields, as content, so that ScenePlan can point at it if the
            // class is not a behaviour. Left out, it stays unset and a template's own flag is not
            // overridden.
            if (key == "enabled")
            {
                if (value.Kind != ContentKind.Bool)
                {
                    throw LoadError.At(file, value.Line, path, c.TypeName, "enabled", $"expected true or false, found {value.Describe()}");
                }
                c.Enabled = value;
                continue;
            }
            // Field names are not checked here; ScenePlan matches them against the class and sets
            // values in this order.
            c.Fields.Add(new(key, value));
        }
    }

    /// <summary>
    /// Checks the kind only: an empty text passes, and ReadObject refuses an empty name itself.
    /// </summary>
    private static string RequireString(ContentNode n, string file, string? path, string key)
    {
        if (n.Kind != ContentKind.String)
        {
            throw LoadError.At(file, n.Line, path, null, null, $"\"{key}\" must be a text, found {n.Describe()}");
        }
        return n.Text!;
    }

    /// <summary>
    /// An empty list is accepted, and the kind of each item is left to the method that reads it.
    /// </summary>
    private static IReadOnlyList<ContentNode> RequireList(ContentNode n, string file, string? path, string key)
    {
        if (n.Kind != ContentKind.List)
        {
            throw LoadError.At(file, n.Line, path, null, null, $"\"{key}\" must be a list [...], found {n.Describe()}");
        }
        return n.Items;
    }
}
