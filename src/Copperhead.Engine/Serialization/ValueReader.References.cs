/*
 * Turns the values that name or hold other things into plans: assets, object references, bindings,
 * lists, grids and records. Read picks the method by the member's type, and lists, grids, records
 * and binding arguments call Read again for what they contain. Names, shapes and types are checked
 * while the plan is built, so a bad value throws before there is a plan to run. Live objects are
 * looked up only when the plan runs, through the build context's Objects keyed by ObjectNode, so
 * the context must hold the named objects by then.
 */
using System.Reflection;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

internal sealed partial class ValueReader
{
    /// <summary>
    /// The asset is looked up while the plan is built and Read wraps it in Const, so every run of
    /// the plan stores the same instance.
    /// </summary>
    private object ReadAsset(ContentNode v, Type type, FieldSite site)
    {
        if (v.Kind != ContentKind.String)
        {
            throw site.Fail(v, $"expected {Expected(type)} such as \"mesh:cube\", found {v.Describe()}");
        }
        var found = _engine.Resources.Find(v.Text!);
        if (found is null)
        {
            throw site.Fail(v, $"dangling reference: there is no asset \"{v.Text}\"");
        }
        // The key decides what is found and the member decides what fits, so a key that exists can
        // still fail here; storing it unchecked would only fail later, without the place in the
        // file.
        if (!type.IsInstanceOfType(found))
        {
            throw site.Fail(v, $"\"{v.Text}\" is a {found.GetType().Name}, not a {type.Name}");
        }
        return found;
    }

    /// <summary>
    /// Accepts three forms: "template:Name", an object path, and a path with ":Type" after it. Read
    /// has already dealt with null for ordinary members, but ReadBinding calls this directly, so a
    /// null target fails the first check.
    /// </summary>
    private ValuePlan ReadReference(ContentNode v, Type type, FieldSite site)
    {
        if (v.Kind != ContentKind.String || v.Text!.Length == 0)
        {
            throw site.Fail(v, $"expected {Expected(type)} (an object path such as \"/Player/CameraHolder\", \"/Player:FPScontroller\" or \"template:Name\"), found {v.Describe()}");
        }
        string text = v.Text!;
        // This test must come before the search for a colon, or "template:Name" would be split
        // into the path "template" and the type "Name". It also lets templates be named where the
        // site has no owner.
        if (text.StartsWith("template:", StringComparison.Ordinal))
        {
            // The list of templates being loaded goes along so that a template which leads back to
            // itself can be noticed.
            var template = ContentLoader.RequireTemplate(_engine, ResourceStore.NameOf(text), _loadingTemplates);
            if (template is null)
            {
                throw site.Fail(v, $"dangling reference: there is no template \"{ResourceStore.NameOf(text)}\"");
            }
            var value = Pick(template, type) ?? throw site.Fail(v, $"the template \"{ResourceStore.NameOf(text)}\" has no {type.Name} on its root");
            // A template is already an object when the plan is built, so the reference is a
            // constant and needs nothing from the build context.
            return Const(value);
        }
        // With "/Player:FPScontroller" the path is "/Player" and the type name "FPScontroller";
        // without a colon the whole text is the path and the member's own type decides what to
        // fetch.
        int colon = text.LastIndexOf(':');
        string path = colon >= 0 ? text[..colon] : text;
        Type wanted = type;
        if (colon >= 0)
        {
            string typeName = text[(colon + 1)..];
            string? error = null;
            // Transform is matched by name before the catalog is asked, so error is filled in only
            // by Resolve and is read only when Resolve gave no type.
            var named = typeName == nameof(Transform) ? typeof(Transform) : _engine.Catalog.Resolve(typeName, out error);
            if (named is null)
            {
                throw site.Fail(v, error!);
            }
            // The written type may be narrower than the member's type but never wider or
            // unrelated, since the found component is stored in that member.
            if (!type.IsAssignableFrom(named))
            {
                throw site.Fail(v, $"a {named.Name} cannot be stored in a field of type {type.Name}");
            }
            wanted = named;
        }
        // Paths are resolved from the object that owns the value, so a site without an owner
        // cannot hold one.
        var owner = site.Owner ?? throw site.Fail(v, "object references are not allowed here");
        var target = _resolvePath(path, owner) ?? throw site.Fail(v, $"dangling reference: no object at \"{path}\"");
        // && binds tighter than ||, so the colon test applies to Component alone: a Component
        // member given just "/Player" gets the Transform, while a type written after the colon
        // goes on to the component search below.
        if (wanted == typeof(SceneObject) || wanted == typeof(EngineObject) || wanted == typeof(Transform) || wanted == typeof(Component) && colon < 0)
        {
            bool asObject = wanted == typeof(SceneObject) || wanted == typeof(EngineObject);
            // target is only the description of an object; the lookup waits for the run because
            // the live object belongs to the build context.
            return (ctx, _) => asObject ? ctx.Objects[target] : ctx.Objects[target].Transform;
        }
        // Checked against the described components, as there is no live object to ask yet. Without
        // it the GetComponent call below could quietly yield nothing.
        if (!HasComponent(target, wanted))
        {
            throw site.Fail(v, $"dangling reference: \"{path}\" has no {wanted.Name}");
        }
        return (ctx, _) => ctx.Objects[target].GetComponent(wanted);
    }

    /// <summary>
    /// Chooses what a template reference stores: the root object for SceneObject and its base
    /// types, its Transform, or a component on the root. A null result becomes the caller's error.
    /// </summary>
    private static object? Pick(SceneObject template, Type type)
    {
        if (type.IsAssignableFrom(typeof(SceneObject)))
        {
            return template;
        }
        if (type == typeof(Transform))
        {
            return template.Transform;
        }
        return template.GetComponent(type);
    }

    /// <summary>True when the described object will carry a component of the type.</summary>
    internal bool HasComponent(ObjectNode node, Type type)
    {
        if (type == typeof(Transform))
        {
            return true;
        }
        foreach (var c in node.Components)
        {
            // A component whose type name does not resolve is passed over here, without an error.
            // A derived type counts, so a member of a base type is satisfied by it.
            var t = _engine.Catalog.Resolve(c.TypeName, out _);
            if (t is not null && type.IsAssignableFrom(t))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Builds the plan for a method call to be made later. The keys are collected first because the
    /// argument can be checked only once the target and method are known, whatever order they are
    /// written in.
    /// </summary>
    private ValuePlan ReadBinding(ContentNode v, FieldSite site)
    {
        if (v.Kind != ContentKind.Object)
        {
            throw site.Fail(v, $"expected a binding {{\"target\": ..., \"method\": ..., \"argument\": ...}}, found {v.Describe()}");
        }
        ContentNode? targetNode = null;
        ContentNode? methodNode = null;
        ContentNode? argumentNode = null;
        foreach (var (key, value) in v.Members)
        {
            switch (key)
            {
                case "target":
                    targetNode = value;
                    break;
                case "method":
                    methodNode = value;
                    break;
                case "argument":
                    argumentNode = value;
                    break;
                default:
                    throw site.Fail(value, $"unknown binding key \"{key}\" (target, method, argument)");
            }
        }
        if (targetNode is null || methodNode is null || methodNode.Kind != ContentKind.String || methodNode.Text!.Length == 0)
        {
            throw site.Fail(v, "a binding needs a \"target\" and a \"method\" name");
        }
        string method = methodNode.Text!;
        // Must run before targetNode.Text is used below: it throws unless the target is a
        // non-empty text. EngineObject lets the target be an object, a template or a component.
        var target = ReadReference(targetNode, typeof(EngineObject), site.Inner("target"));
        // Only a target such as "/Door:Lock" names a type whose methods can be checked now. For a
        // plain object or a template the method name is stored unchecked and the argument is read
        // loosely.
        bool componentTarget = targetNode.Text!.Contains(':') && !targetNode.Text.StartsWith("template:", StringComparison.Ordinal);
        Type? parameter = null;
        if (componentTarget)
        {
            var type = _engine.Catalog.Resolve(targetNode.Text[(targetNode.Text.LastIndexOf(':') + 1)..], out _)!;
            // The kind of the written argument helps to choose between overloads; a null result
            // means no method fits the name.
            var m = Binding.FindMethod(type, method, argumentNode is not null, ArgumentKind(argumentNode))
                ?? throw site.Fail(methodNode, $"{type.Name} has no method \"{method}\" with at most one parameter");
            var ps = m.GetParameters();
            parameter = ps.Length == 1 ? ps[0].ParameterType : null;
            if (argumentNode is not null && parameter is null)
            {
                throw site.Fail(argumentNode, $"{type.Name}.{method} takes no argument");
            }
        }
        // A known parameter type gives the argument the full check of Read; otherwise LooseValue
        // keeps the type suggested by how it is written.
        ValuePlan argument = argumentNode is null
            ? Const(null)
            : parameter is not null ? Read(argumentNode, parameter, site.Inner("argument")) : Const(LooseValue(argumentNode, site));
        // Keeps a written null apart from no argument at all, as Argument is null in both cases.
        bool has = argumentNode is not null;
        return (ctx, _) => new Binding
        {
            Target = (EngineObject?)target(ctx, null),
            Method = method,
            Argument = argument(ctx, null),
            HasArgument = has,
        };
    }

    // What a written argument is, for choosing between overloads such as loadLevel(int) and loadLevel(string).
    private static Type? ArgumentKind(ContentNode? v) => v?.Kind switch
    {
        ContentKind.String => typeof(string),
        ContentKind.Bool => typeof(bool),
        ContentKind.Number when int.TryParse(v.Text, out _) => typeof(int),
        ContentKind.Number => typeof(float),
        _ => null,
    };

    // A message argument sent to an object: a number (whole numbers as int), a text or a flag.
    private static object? LooseValue(ContentNode v, FieldSite site) => v.Kind switch
    {
        ContentKind.Null => null,
        ContentKind.Bool => v.Bool,
        ContentKind.String => v.Text,
        ContentKind.Number when int.TryParse(v.Text, out int i) => i,
        ContentKind.Number => (float)ReadNumber(v, typeof(float), site),
        _ => throw site.Fail(v, $"a message argument must be a number, a text or true/false, found {v.Describe()}"),
    };

    /// <summary>
    /// Each element gets its own plan and an indexed field name, so an error in the third item of
    /// "points" is reported at "points[2]".
    /// </summary>
    private ValuePlan ReadList(ContentNode v, Type element, Type listType, FieldSite site)
    {
        if (v.Kind != ContentKind.List)
        {
            throw site.Fail(v, $"expected a list [...], found {v.Describe()}");
        }
        var items = new ValuePlan[v.Items.Count];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = Read(v.Items[i], element, site with { Field = $"{site.Field}[{i}]" });
        }
        if (listType.IsArray)
        {
            // A new array is made on each run, so two objects built from one plan do not share it.
            // The elements get null as their current value, so records in a list start from a new
            // instance.
            return (ctx, _) =>
            {
                var a = Array.CreateInstance(element, items.Length);
                for (int i = 0; i < items.Length; i++)
                {
                    a.SetValue(items[i](ctx, null), i);
                }
                return a;
            };
        }
        // The member may be declared as an interface such as IReadOnlyList<T>, which cannot be
        // created, so a List<T> is made for every non-array type.
        var concrete = typeof(List<>).MakeGenericType(element);
        return (ctx, _) =>
        {
            var list = (System.Collections.IList)Activator.CreateInstance(concrete, items.Length)!;
            for (int i = 0; i < items.Length; i++)
            {
                list.Add(items[i](ctx, null));
            }
            return list;
        };
    }

    /// <summary>
    /// Reads a two-dimensional array with the row as first index: [[1, 2, 3], [4, 5, 6]] gives a 2
    /// by 3 array with 4 at [1, 0].
    /// </summary>
    private ValuePlan ReadGrid(ContentNode v, Type element, FieldSite site)
    {
        // At least one row is needed because the first row sets the column count; an empty first
        // row passes and gives zero columns.
        if (v.Kind != ContentKind.List || v.Items.Count == 0 || v.Items[0].Kind != ContentKind.List)
        {
            throw site.Fail(v, $"expected a grid: a list of rows [[...], [...]], found {v.Describe()}");
        }
        int rows = v.Items.Count;
        int cols = v.Items[0].Items.Count;
        var cells = new ValuePlan[rows, cols];
        for (int r = 0; r < rows; r++)
        {
            var row = v.Items[r];
            // A rectangular array has no place for rows of differing length, so each row must
            // match the first.
            if (row.Kind != ContentKind.List || row.Items.Count != cols)
            {
                throw site.Fail(row, $"every row of the grid must be a list of {cols} values");
            }
            for (int c = 0; c < cols; c++)
            {
                // A grid of numbers is a height field or a table: its cells are parts, finite and within bounds.
                cells[r, c] = element == typeof(float) || element == typeof(double)
                    ? Const(ReadNumber(row.Items[c], element, site, part: true))
                    : Read(row.Items[c], element, site);
            }
        }
        return (ctx, _) =>
        {
            var a = Array.CreateInstance(element, rows, cols);
            for (int r = 0; r < rows; r++)
            {
                for (int c = 0; c < cols; c++)
                {
                    a.SetValue(cells[r, c](ctx, null), r, c);
                }
            }
            return a;
        };
    }

    /// <summary>
    /// Resolves each key to a member while the plan is built, so a misspelt field fails at load.
    /// The members are set later in the order they are written.
    /// </summary>
    internal ValuePlan ReadRecord(ContentNode v, Type type, FieldSite site)
    {
        var members = StoredMembers.Of(type);
        var plans = new List<(MemberInfo Member, ValuePlan Plan)>();
        foreach (var (key, value) in v.Members)
        {
            if (!members.TryGetValue(key, out var m))
            {
                string? near = StoredMembers.NearMiss(type, key);
                throw site.Inner(key).Fail(value, $"{type.Name} has no field \"{key}\"" + (near is null ? "" : $" (did you mean \"{near}\"?)"));
            }
            plans.Add((m, Read(value, StoredMembers.TypeOf(m), site.Inner(key))));
        }
        return (ctx, current) =>
        {
            // Plain records are filled in on the instance the owner made, so fields the file leaves out keep their initial values.
            var target = current ?? Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var (m, plan) in plans)
            {
                // Passing the member's current value down lets a nested record keep the fields the
                // file omits. Setting it back matters for structs, where Get yields a boxed copy
                // and changes to that copy alone would be lost.
                StoredMembers.Set(m, target, plan(ctx, StoredMembers.Get(m, target)));
            }
            return target;
        };
    }
}
