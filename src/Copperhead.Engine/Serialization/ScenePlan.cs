using System.Numerics;
using System.Reflection;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// A scene or template file checked completely (types, fields, values, references, template instances)
/// and ready to build. Making a plan touches no scene object, so it may run on a worker thread; building
/// makes detached objects and only then hands them over, so a failure leaves nothing behind.
/// </summary>
public sealed class ScenePlan
{
    private readonly List<ObjectPlan> _roots = new();
    private readonly List<ObjectNode> _topNodes = new();

    private readonly EngineLoop _engine;

    // The templates being loaded on the way to this plan, outermost first (null: none), for their cycles.
    private readonly List<string>? _loadingTemplates;

    private ScenePlan(SceneFile file, EngineLoop engine, List<string>? loadingTemplates)
    {
        File = file;
        _engine = engine;
        _loadingTemplates = loadingTemplates;
    }

    /// <summary>The description the plan was made from.</summary>
    public SceneFile File { get; }

    /// <summary>The scene's or template's name.</summary>
    public string Name => File.Name;

    /// <summary>How many objects a build makes.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>Checks a description; any fault throws one <see cref="SceneLoadException"/> naming where it is.</summary>
    public static ScenePlan Create(SceneFile file) => Create(file, EngineLoop.Current, null);

    /// <summary>
    /// Checks a description, telling the share of its top objects done (expanding templates is the first
    /// half, checking values the second) through <paramref name="progress"/>.
    /// </summary>
    public static ScenePlan Create(SceneFile file, Action<float>? progress) => Create(file, EngineLoop.Current, progress);

    /// <summary>
    /// Checks a description against <paramref name="engine"/>'s component types, templates, assets and
    /// layers, telling its progress through <paramref name="progress"/> when given.
    /// </summary>
    public static ScenePlan Create(SceneFile file, EngineLoop engine, Action<float>? progress) => Create(file, engine, progress, null);

    // A template's plan, made while the templates in the list load, hands the list on to the templates it names.
    internal static ScenePlan Create(SceneFile file, EngineLoop engine, Action<float>? progress, List<string>? loadingTemplates)
    {
        ArgumentNullException.ThrowIfNull(engine);
        try
        {
            var plan = new ScenePlan(file, engine, loadingTemplates);
            plan.Check(progress);
            return plan;
        }
        catch (SceneLoadException)
        {
            throw;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new SceneLoadException($"{file.FileName}: could not be checked ({ex.GetType().Name}: {ex.Message})", ex);
        }
    }

    private void Check(Action<float>? progress)
    {
        if (File.IsTemplate && File.Roots.Count != 1)
        {
            throw LoadError.At(File.FileName, 0, null, null, null, "a template holds exactly one top object");
        }
        // Instances of templates are expanded into copies of the template's description, so that paths
        // into them resolve and their values are checked like any other.
        var stack = new List<string>();
        if (File.IsTemplate)
        {
            stack.Add(File.Name);
        }
        float steps = System.Math.Max(1, File.Roots.Count * 2);
        foreach (var root in File.Roots)
        {
            var expanded = Expand(root, null, root.PathRoot, stack);
            _topNodes.Add(expanded);
            progress?.Invoke(_topNodes.Count / steps);
        }
        var reader = new ValueReader(_engine, Resolve, _loadingTemplates);
        foreach (var node in _topNodes)
        {
            _roots.Add(CheckObject(node, reader));
            progress?.Invoke((_topNodes.Count + _roots.Count) / steps);
        }
    }

    /// <summary>How deep templates may be nested in each other (a template holding an instance of one holding ...).</summary>
    public const int MaxTemplateDepth = 24;

    /// <summary>How many objects one scene or template may make, its templates expanded.</summary>
    public const int MaxObjects = 100_000;

    private int _expanded;

    // pathRoot: what relative paths of this node start from (null: the scene's top objects).
    private ObjectNode Expand(ObjectNode node, ObjectNode? parent, ObjectNode? pathRoot, List<string> stack)
    {
        if (++_expanded > MaxObjects)
        {
            throw LoadError.At(node.File, node.Line, node.Path, null, null,
                $"the file makes more than {MaxObjects} objects with its templates expanded; that is past the limit (templates instanced inside each other multiply)");
        }
        if (node.Template is { } name)
        {
            if (stack.Contains(name))
            {
                throw LoadError.At(node.File, node.Line, node.Path, null, null,
                    $"templates contain each other in a cycle: {string.Join(" -> ", stack)} -> {name}");
            }
            if (stack.Count >= MaxTemplateDepth)
            {
                throw LoadError.At(node.File, node.Line, node.Path, null, null,
                    $"templates are nested more than {MaxTemplateDepth} deep: {Chain(stack, name)}");
            }
            if (!File.IsTemplate && stack.Count == 0)
            {
                // A template that the content's load left to its first use is checked on its own first, so
                // a fault in it reads as the load's full check would have put it (its own objects' paths).
                ContentLoader.RequireTemplate(_engine, name, _loadingTemplates);
            }
            var template = ContentLoader.RequireTemplateFile(_engine, name)
                ?? throw LoadError.At(node.File, node.Line, node.Path, null, null, $"dangling reference: there is no template \"{name}\"");
            stack.Add(name);
            var instance = Expand(template.Roots[0], parent, null, stack);
            stack.RemoveAt(stack.Count - 1);
            instance.TemplateRootName ??= instance.Name;
            instance.Name = node.Name;
            instance.Line = node.Line;
            instance.File = node.File;
            instance.Tag = node.Tag ?? instance.Tag;
            instance.Layer = node.Layer ?? instance.Layer;
            instance.Active = node.Active && instance.Active;
            instance.Position = node.Position ?? instance.Position;
            instance.Rotation = node.Rotation ?? instance.Rotation;
            instance.Scale = node.Scale ?? instance.Scale;
            // An entry of a type the template's root has sets fields on that component; any other adds one.
            // Relative paths in both start at the instance's root; absolute ones reach the rest of the file
            // the instance is written in, as a plain object there would.
            // A template file whose root is itself an instance is that file's own root.
            var outer = ReferenceEquals(node.PathRoot, node) ? instance : pathRoot;
            int own = instance.Components.Count;
            foreach (var c in node.Components)
            {
                var target = FindOverridden(instance, own, c, name, "its root", required: false);
                if (target is null)
                {
                    instance.Components.Add(InstanceEntry(c, outer));
                }
                else
                {
                    target.Overrides.Add(InstanceEntry(c, outer));
                }
            }
            foreach (var (path, c) in node.Overrides)
            {
                var at = FindBelow(instance, path, c, name);
                FindOverridden(at, at.Components.Count, c, name, $"its object \"{path}\"", required: true)!.Overrides.Add(InstanceEntry(c, outer));
            }
            foreach (var child in node.Children)
            {
                instance.Children.Add(Expand(child, instance, outer, stack));
            }
            return instance;
        }
        if (node.Overrides.Count > 0)
        {
            var c = node.Overrides[0].Value;
            throw LoadError.At(c.File ?? node.File, c.Line, node.Path, null, null, "\"overrides\" is for an instance of a template (the object has no \"template\")");
        }
        var copy = new ObjectNode(node.Name, node.Line)
        {
            File = node.File,
            Tag = node.Tag,
            Layer = node.Layer,
            Active = node.Active,
            Position = node.Position,
            Rotation = node.Rotation,
            Scale = node.Scale,
            Parent = parent,
        };
        // The root of a template file starts its own paths.
        copy.PathRoot = ReferenceEquals(node.PathRoot, node) ? copy : pathRoot;
        foreach (var c in node.Components)
        {
            copy.Components.Add(c.Copy());
        }
        foreach (var child in node.Children)
        {
            copy.Children.Add(Expand(child, copy, copy.PathRoot, stack));
        }
        return copy;
    }

    private static string Chain(List<string> stack, string next) =>
        stack.Count <= 8 ? string.Join(" -> ", stack) + " -> " + next
            : string.Join(" -> ", stack.Take(3)) + " -> ... -> " + string.Join(" -> ", stack.Skip(stack.Count - 3)) + " -> " + next;

    private static ComponentNode InstanceEntry(ComponentNode c, ObjectNode? outerRoot)
    {
        var copy = c.Copy();
        copy.OnInstance = true;
        copy.OuterRoot = outerRoot;
        return copy;
    }

    /// <summary>The template's object at a path below an instance's root, for an override.</summary>
    private static ObjectNode FindBelow(ObjectNode instance, string path, ComponentNode c, string template)
    {
        string file = c.File ?? instance.File;
        var parts = path.Split('/');
        if (path.Length == 0 || Array.IndexOf(parts, "") >= 0)
        {
            throw LoadError.At(file, c.Line, instance.Path, null, null,
                $"the override path \"{path}\" must name an object below the instance, as \"Lid\" or \"Lid/Hinge\" (the instance's own components are set in \"components\")");
        }
        var current = instance;
        foreach (var part in parts)
        {
            var next = current.Children.Find(n => n.Name == part)
                ?? throw LoadError.At(file, c.Line, current.Path, null, null,
                    $"the override names \"{path}\", but the template \"{template}\" has no object \"{part}\" there");
            current = next;
        }
        return current;
    }

    /// <summary>
    /// The component among the first <paramref name="count"/> of <paramref name="target"/> (those the template
    /// gave it) that an entry sets: the one of its class, or with "Type[i]" the i-th of them. Without a match
    /// an entry that is not <paramref name="required"/> and has no index returns null: it adds a component.
    /// </summary>
    private ComponentNode? FindOverridden(ObjectNode target, int count, ComponentNode c, string template, string owner, bool required)
    {
        string file = c.File ?? target.File;
        string typeName = ComponentNode.SplitIndex(c.TypeName, out int? index);
        if (index < 0)
        {
            throw LoadError.At(file, c.Line, target.Path, c.TypeName, null, "the index in [...] must be a whole number from 0, as \"AudioSource[1]\"");
        }
        var type = _engine.Catalog.Resolve(typeName, out var error);
        if (type is null)
        {
            // An unknown class is reported where components are checked, unless the entry must set one.
            return required || index is not null ? throw LoadError.At(file, c.Line, target.Path, c.TypeName, null, error!) : null;
        }
        var matches = new List<ComponentNode>();
        for (int i = 0; i < count; i++)
        {
            if (_engine.Catalog.Resolve(ComponentNode.SplitIndex(target.Components[i].TypeName, out _), out _) == type)
            {
                matches.Add(target.Components[i]);
            }
        }
        if (index is { } n)
        {
            return n < matches.Count ? matches[n] : throw LoadError.At(file, c.Line, target.Path, c.TypeName, null,
                $"the template \"{template}\" gives {owner} {matches.Count} {type.Name} component{(matches.Count == 1 ? "" : "s")}, so there is no [{n}] to set");
        }
        if (matches.Count > 1)
        {
            throw LoadError.At(file, c.Line, target.Path, c.TypeName, null,
                $"the template \"{template}\" gives {owner} {matches.Count} {type.Name} components: write \"{typeName}[0]\" to \"{typeName}[{matches.Count - 1}]\" to say which one to set");
        }
        if (matches.Count == 0 && required)
        {
            throw LoadError.At(file, c.Line, target.Path, c.TypeName, null,
                $"the template \"{template}\" gives {owner} no {type.Name} to set");
        }
        return matches.Count == 1 ? matches[0] : null;
    }

    /// <summary>
    /// Finds the object a path names. "/A/B" starts at the file's top objects (a template's top object is its
    /// root); "B/C" starts at the file root: the top of a scene, or the root of a template or template instance.
    /// </summary>
    private ObjectNode? Resolve(string path, ObjectNode from) => Resolve(path, from.PathRoot, from.PathRoot);

    /// <summary>
    /// Finds the object a path names: "B/C" below <paramref name="relativeRoot"/>, "/A/B" from
    /// <paramref name="absoluteRoot"/>, where "A" names that root; a null root is the scene's top objects.
    /// </summary>
    private ObjectNode? Resolve(string path, ObjectNode? relativeRoot, ObjectNode? absoluteRoot)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }
        bool absolute = path.StartsWith('/');
        var root = absolute ? absoluteRoot : relativeRoot;
        IReadOnlyList<ObjectNode> level;
        int first = 0;
        if (root is null)
        {
            level = _topNodes;
        }
        else if (absolute)
        {
            // Inside a template "/Name/..." starts at its root, whatever an instance renamed it to.
            if (parts[0] != (root.TemplateRootName ?? root.Name) && parts[0] != root.Name)
            {
                return null;
            }
            level = root.Children;
            first = 1;
            if (parts.Length == 1)
            {
                return root;
            }
        }
        else
        {
            level = root.Children;
        }
        ObjectNode? current = null;
        for (int i = first; i < parts.Length; i++)
        {
            current = null;
            foreach (var n in level)
            {
                if (n.Name == parts[i])
                {
                    current = n;
                    break;
                }
            }
            if (current is null)
            {
                return null;
            }
            level = current.Children;
        }
        return current;
    }

    private ObjectPlan CheckObject(ObjectNode node, ValueReader reader)
    {
        ObjectCount++;
        var site = new FieldSite(node.File, node, null, null);
        var plan = new ObjectPlan(node);
        if (node.Layer is { } layer)
        {
            plan.Layer = reader.ReadLayer(layer, site with { Field = "layer" });
        }
        if (node.Position is { } p)
        {
            plan.Position = (Vector3)ValueReader.ReadVector(p, typeof(Vector3), site with { Field = "position" });
        }
        if (node.Rotation is { } r)
        {
            plan.Rotation = ValueReader.ReadRotation(r, site with { Field = "rotation" });
        }
        if (node.Scale is { } s)
        {
            plan.Scale = (Vector3)ValueReader.ReadVector(s, typeof(Vector3), site with { Field = "scale" });
        }
        foreach (var c in node.Components)
        {
            plan.Components.Add(CheckComponent(node, c, reader));
        }
        foreach (var child in node.Children)
        {
            plan.Children.Add(CheckObject(child, reader));
        }
        return plan;
    }

    private ComponentPlan CheckComponent(ObjectNode node, ComponentNode c, ValueReader reader)
    {
        var site = new FieldSite(c.File ?? node.File, node, c.TypeName, null);
        ComponentNode.SplitIndex(c.TypeName, out int? index);
        if (index is not null)
        {
            throw site.Fail(c.Line, "an index [...] picks one of the components a template gives an instance; this entry adds a component");
        }
        var type = _engine.Catalog.Resolve(c.TypeName, out var error) ?? throw site.Fail(c.Line, error!);
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            throw site.Fail(c.Line, $"{type.Name} has no parameterless constructor");
        }
        if (c.Enabled is not null && !typeof(Behaviour).IsAssignableFrom(type))
        {
            throw site.Fail(c.Enabled, $"{type.Name} is not a behaviour and has no enabled flag");
        }
        var values = new List<(MemberInfo, ValuePlan)>();
        CheckFields(type, c, site, ReaderFor(c, reader), values);
        bool? enabled = c.Enabled?.Bool;
        // An instance's values are set after the template's, so they win; plain records merge field by field.
        foreach (var o in c.Overrides)
        {
            var overrideSite = new FieldSite(o.File ?? node.File, node, o.TypeName, null);
            if (o.Enabled is not null && !typeof(Behaviour).IsAssignableFrom(type))
            {
                throw overrideSite.Fail(o.Enabled, $"{type.Name} is not a behaviour and has no enabled flag");
            }
            CheckFields(type, o, overrideSite, ReaderFor(o, reader), values);
            enabled = o.Enabled?.Bool ?? enabled;
        }
        return new ComponentPlan(type, enabled, values);
    }

    /// <summary>
    /// The reader for an entry's values: the file's own, or for an entry written on an instance one whose
    /// absolute paths start at the file holding the instance while relative ones stay inside it.
    /// </summary>
    private ValueReader ReaderFor(ComponentNode c, ValueReader reader)
    {
        if (!c.OnInstance)
        {
            return reader;
        }
        var outer = c.OuterRoot;
        return new ValueReader(_engine, (path, from) => Resolve(path, from.PathRoot, outer), _loadingTemplates);
    }

    private static void CheckFields(Type type, ComponentNode c, FieldSite site, ValueReader reader, List<(MemberInfo, ValuePlan)> values)
    {
        var members = StoredMembers.Of(type);
        foreach (var (key, value) in c.Fields)
        {
            var fieldSite = site with { Field = key };
            if (!members.TryGetValue(key, out var m))
            {
                string? near = StoredMembers.NearMiss(type, key);
                throw fieldSite.Fail(value, $"{type.Name} has no field \"{key}\"" + (near is null ? "" : $" (did you mean \"{near}\"?)"));
            }
            values.Add((m, reader.Read(value, StoredMembers.TypeOf(m), fieldSite)));
        }
    }

    /// <summary>
    /// Makes the objects detached (no hooks run) and returns the top ones. A failure destroys what was
    /// made and throws <see cref="SceneLoadException"/>.
    /// </summary>
    public List<SceneObject> BuildDetached()
    {
        var ctx = new BuildContext();
        var made = new List<SceneObject>();
        try
        {
            foreach (var root in _roots)
            {
                made.Add(MakeObject(root, null, ctx));
            }
            foreach (var root in _roots)
            {
                SetValues(root, ctx);
            }
            return made;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            foreach (var o in made)
            {
                EngineObject.DestroyImmediate(o);
            }
            if (ex is SceneLoadException)
            {
                throw;
            }
            var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
            throw new SceneLoadException($"{File.FileName}: building failed ({inner.GetType().Name}: {inner.Message})", inner);
        }
    }

    /// <summary>Builds the objects and places them at the top of <paramref name="scene"/>.</summary>
    public void BuildInto(Scene scene)
    {
        foreach (var root in BuildDetached())
        {
            scene.AddRoot(root);
        }
    }

    private static SceneObject MakeObject(ObjectPlan plan, SceneObject? parent, BuildContext ctx)
    {
        var node = plan.Node;
        var o = SceneObject.CreateDetached(node.Name);
        if (parent is not null)
        {
            o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }
        ctx.Objects[node] = o;
        o.Tag = node.Tag ?? "Untagged";
        o.Layer = plan.Layer;
        if (!node.Active)
        {
            o.SetActive(false);
        }
        o.Transform.LocalPosition = plan.Position;
        o.Transform.LocalRotation = plan.Rotation;
        o.Transform.LocalScale = plan.Scale;
        foreach (var c in plan.Components)
        {
            o.AddComponent(c.Type);
        }
        foreach (var child in plan.Children)
        {
            MakeObject(child, o, ctx);
        }
        return o;
    }

    private static void SetValues(ObjectPlan plan, BuildContext ctx)
    {
        var node = plan.Node;
        var o = ctx.Objects[node];
        // Components sit after the transform in the order they were planned.
        for (int i = 0; i < plan.Components.Count; i++)
        {
            var c = plan.Components[i];
            var component = o.Components[i + 1];
            foreach (var (member, value) in c.Values)
            {
                try
                {
                    StoredMembers.Set(member, component, value(ctx, StoredMembers.Get(member, component)));
                }
                catch (Exception ex) when (ex is not OutOfMemoryException and not SceneLoadException)
                {
                    var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                    throw LoadError.At(node.File, node.Line, node.Path, c.Type.Name, member.Name, inner is ArgumentException
                        ? $"the value is refused: {inner.Message}"
                        : $"setting the value failed ({inner.GetType().Name}: {inner.Message})");
                }
            }
            if (c.Enabled is { } enabled && component is Behaviour b)
            {
                b.Enabled = enabled;
            }
        }
        foreach (var child in plan.Children)
        {
            SetValues(child, ctx);
        }
    }
}
