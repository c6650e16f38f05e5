/*
 * Builds a directed graph of which namespace folder of an assembly uses which, and fails when a
 * folder can reach itself. CompiledUses walks types and members by reflection, BodyReferences
 * decodes the IL of method bodies, and both feed Graph.Add, which unwraps types and drops those
 * outside the root. AddSourceUses then adds what it finds in the source text, and Loops searches
 * the finished graph. The other tests run the reader and the search on known input, so that an
 * empty result from the main test means something.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Tests;

/// <summary>
/// The engine's folders depend on each other one way only. The compiled assembly is the judge: every
/// type's bases, interfaces, attributes, fields, properties, events, signatures, locals, catch types and
/// the types and members its method bodies touch all count, so no global using or unqualified name can
/// hide an edge. The sources add what compiling leaves out (constants and nameof folded to values).
/// </summary>
public class EngineFolderTests
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a folder is not
    /// charged for what its base classes use.
    /// </summary>
    private const BindingFlags Everything = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public |
        BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Assembly Engine = typeof(EngineLoop).Assembly;

    /// <summary>
    /// Opcodes indexed by their single byte. TwoByte holds those with the 0xFE prefix, indexed by
    /// the byte after it.
    /// </summary>
    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static EngineFolderTests()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)field.GetValue(null)!;
            // Value is a signed short and negative for two-byte opcodes. The cast keeps the bits:
            // ceq is 0xFE01, and masking with 0xff gives index 1.
            ushort value = (ushort)op.Value;
            if (op.Size == 1)
            {
                OneByte[value] = op;
            }
            else
            {
                TwoByte[value & 0xff] = op;
            }
        }
    }

    /// <summary>For each folder below a root namespace of one assembly, the folders it uses and one example of why.</summary>
    private sealed class Graph(Assembly assembly, string root)
    {
        /// <summary>
        /// Outer key: the folder that uses; inner key: the folder used; value: the first reason
        /// found. A folder gets an entry only once it has an edge, so lookups must allow for a
        /// missing key.
        /// </summary>
        public readonly Dictionary<string, Dictionary<string, string>> Edges = new();

        public Assembly Assembly => assembly;

        /// <summary>The folder of a type: "Core" for Copperhead.Engine.Core, "(root)" for the root namespace itself.</summary>
        public string? FolderOf(Type? type)
        {
            // Types of other assemblies or outside the root get null, which Add takes as "no
            // edge". This is why framework types can be passed in freely.
            if (type is null || type.Assembly != assembly || type.Namespace is not { } ns || !ns.StartsWith(root, StringComparison.Ordinal))
            {
                return null;
            }
            if (ns == root)
            {
                return "(root)";
            }
            // The dot check keeps a namespace that merely begins with the same letters out: for
            // root "A.B", "A.BC" gives null while "A.B.Core.Sub" gives "Core".
            return ns.Length > root.Length && ns[root.Length] == '.' ? ns[(root.Length + 1)..].Split('.')[0] : null;
        }

        /// <summary>
        /// Records an edge for each part of the type that lies in another folder. A null type and
        /// uses within the same folder add nothing, so callers need not check.
        /// </summary>
        public void Add(string from, Type? to, string why)
        {
            foreach (var part in Parts(to))
            {
                if (FolderOf(part) is { } target && target != from)
                {
                    var edges = Edges.TryGetValue(from, out var e) ? e : Edges[from] = new();
                    // The first reason stays, so the text in a failure message depends on the
                    // order in which uses are visited.
                    edges.TryAdd(target, why);
                }
            }
        }
    }

    /// <summary>A type and every type it is built from (generic arguments, element types).</summary>
    private static IEnumerable<Type> Parts(Type? type)
    {
        // A type parameter belongs to no folder of its own. Stopping here also ends the recursion
        // on open generic types.
        if (type is null || type.IsGenericParameter)
        {
            yield break;
        }
        // Arrays, by-reference types and pointers count as what they hold: Marker[] yields just
        // Marker.
        if (type.HasElementType)
        {
            foreach (var t in Parts(type.GetElementType()))
            {
                yield return t;
            }
            yield break;
        }
        // Dictionary<string, Marker[]> yields the open Dictionary type, string and Marker, so an
        // engine type is found however deep it is nested.
        yield return type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        if (type.IsGenericType)
        {
            foreach (var arg in type.GetGenericArguments())
            {
                foreach (var t in Parts(arg))
                {
                    yield return t;
                }
            }
        }
    }

    private static Graph CompiledUses(Assembly assembly, string root)
    {
        var graph = new Graph(assembly, root);
        // GetTypes returns nested types too, and these report the namespace of the type around
        // them. Lambda bodies held in nested closure types are therefore counted for the right
        // folder.
        foreach (var type in assembly.GetTypes())
        {
            if (graph.FolderOf(type) is not { } from)
            {
                continue;
            }
            string name = type.FullName ?? type.Name;
            graph.Add(from, type.BaseType, $"{name} derives from {type.BaseType}");
            foreach (var i in type.GetInterfaces())
            {
                graph.Add(from, i, $"{name} implements {i}");
            }
            AddAttributes(graph, from, name, type.CustomAttributes);
            // Constraints appear in no field or signature, so they are read from the type
            // parameters themselves.
            foreach (var arg in type.IsGenericTypeDefinition ? type.GetGenericArguments() : [])
            {
                foreach (var c in arg.GetGenericParameterConstraints())
                {
                    graph.Add(from, c, $"{name} constrains {arg.Name} to {c}");
                }
            }
            foreach (var field in type.GetFields(Everything))
            {
                graph.Add(from, field.FieldType, $"{name}.{field.Name} is a {field.FieldType}");
                AddAttributes(graph, from, $"{name}.{field.Name}", field.CustomAttributes);
            }
            foreach (var property in type.GetProperties(Everything))
            {
                graph.Add(from, property.PropertyType, $"{name}.{property.Name} is a {property.PropertyType}");
            }
            foreach (var e in type.GetEvents(Everything))
            {
                graph.Add(from, e.EventHandlerType, $"{name}.{e.Name} is a {e.EventHandlerType}");
            }
            // Property and event accessors are among the methods, so their bodies are read here.
            // The constructors include the static one, where static field initialisers run.
            foreach (var method in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
            {
                AddMethod(graph, from, type, method);
            }
        }
        return graph;
    }

    private static void AddAttributes(Graph graph, string from, string site, IEnumerable<CustomAttributeData> attributes)
    {
        foreach (var a in attributes)
        {
            graph.Add(from, a.AttributeType, $"{site} carries {a.AttributeType}");
            foreach (var arg in a.ConstructorArguments.Concat(a.NamedArguments.Select(n => n.TypedValue)))
            {
                // Only arguments given as a typeof survive the cast; numbers, strings and the like
                // become null, which Add ignores.
                graph.Add(from, arg.Value as Type, $"{site} names {arg.Value} in an attribute");
            }
        }
    }

    private static void AddMethod(Graph graph, string from, Type type, MethodBase method)
    {
        string site = $"{type.FullName}.{method.Name}";
        if (method is MethodInfo info)
        {
            graph.Add(from, info.ReturnType, $"{site} returns {info.ReturnType}");
        }
        foreach (var p in method.GetParameters())
        {
            graph.Add(from, p.ParameterType, $"{site} takes {p.ParameterType}");
        }
        AddAttributes(graph, from, site, method.CustomAttributes);
        // Abstract and extern methods have no IL body; their signature and attributes have already
        // been counted.
        var body = method.GetMethodBody();
        if (body is null)
        {
            return;
        }
        foreach (var local in body.LocalVariables)
        {
            graph.Add(from, local.LocalType, $"{site} has a local {local.LocalType}");
        }
        foreach (var clause in body.ExceptionHandlingClauses)
        {
            // Only a typed catch has a CatchType to read; finally, fault and filter clauses do
            // not.
            if (clause.Flags == ExceptionHandlingClauseOptions.Clause)
            {
                graph.Add(from, clause.CatchType, $"{site} catches {clause.CatchType}");
            }
        }
        foreach (var member in BodyReferences(method, body))
        {
            AddMember(graph, from, site, member);
        }
    }

    /// <summary>
    /// Counts the type that declares the member and also the types in its signature: calling a
    /// method of folder A that returns a type of folder B gives edges to both.
    /// </summary>
    private static void AddMember(Graph graph, string from, string site, MemberInfo member)
    {
        switch (member)
        {
            case Type t:
                graph.Add(from, t, $"{site} uses {t}");
                break;
            case FieldInfo f:
                graph.Add(from, f.DeclaringType, $"{site} uses {f.DeclaringType}.{f.Name}");
                graph.Add(from, f.FieldType, $"{site} uses {f.DeclaringType}.{f.Name}");
                break;
            case MethodBase m:
                graph.Add(from, m.DeclaringType, $"{site} calls {m.DeclaringType}.{m.Name}");
                if (m is MethodInfo mi)
                {
                    graph.Add(from, mi.ReturnType, $"{site} calls {m.DeclaringType}.{m.Name}");
                    // Type arguments need not show up in the signature. A call such as
                    // Make<Marker>() with no parameters names Marker only here.
                    foreach (var arg in mi.IsGenericMethod ? mi.GetGenericArguments() : [])
                    {
                        graph.Add(from, arg, $"{site} calls {m.Name}<{arg}>");
                    }
                }
                foreach (var p in m.GetParameters())
                {
                    graph.Add(from, p.ParameterType, $"{site} calls {m.DeclaringType}.{m.Name}");
                }
                break;
        }
    }

    /// <summary>The types, fields and methods a method body names, read from its IL's metadata tokens.</summary>
    private static List<MemberInfo> BodyReferences(MethodBase method, MethodBody body)
    {
        var found = new List<MemberInfo>();
        byte[] il = body.GetILAsByteArray() ?? [];
        var module = method.Module;
        // Tokens inside generic code may refer to its type parameters, and ResolveMember needs the
        // arguments of the type and the method to resolve them. Null stands for non-generic.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            // For a prefixed opcode the inner increment steps onto the second byte. The increment
            // below then moves past the opcode in both cases, so "at" points to the operand.
            var op = il[at] == 0xfe ? TwoByte[il[++at]] : OneByte[il[at]];
            at++;
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    // The operand is a four-byte metadata token. String and signature tokens name
                    // no member, so they fall to the default case and are skipped by size.
                    int token = BitConverter.ToInt32(il, at);
                    found.Add(module.ResolveMember(token, typeArgs, methodArgs)!);
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count followed by that many four-byte targets:
                    // three targets take 4 + 12 = 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                default:
                    at += OperandSize(op.OperandType);
                    break;
            }
        }
        return found;
    }

    /// <summary>
    /// Bytes to skip for operands that BodyReferences does not read. The sizes must be exact, since
    /// one wrong byte would make it read operands as opcodes from there on. The default of 4 covers
    /// long branches, int and float constants, and string and signature tokens.
    /// </summary>
    private static int OperandSize(OperandType type) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    /// <summary>
    /// The source folder is found beside the content folder: /repo/content leads to
    /// /repo/src/Copperhead.Engine. A missing content folder throws, so the test cannot pass by
    /// reading no sources.
    /// </summary>
    private static string EngineSource()
    {
        string content = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        return Path.Combine(Path.GetDirectoryName(content)!, "src", "Copperhead.Engine");
    }

    /// <summary>What the sources name that compiling may fold away: usings and folder-qualified names.</summary>
    private static void AddSourceUses(Graph graph)
    {
        string root = EngineSource();
        var folders = Directory.GetDirectories(root).Select(Path.GetFileName).Where(f => f is not ("bin" or "obj")).Cast<string>().ToArray();
        foreach (var folder in folders)
        {
            foreach (var file in Directory.GetFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                // Line comments go first, so that a folder mentioned only in documentation is not
                // taken for a use.
                string code = Regex.Replace(File.ReadAllText(file), @"//.*", "");
                foreach (var other in folders.Where(o => o != folder))
                {
                    // Matches a using, a full name, or a name that starts with the folder. The
                    // lookbehind rejects longer names: for Physics, "Physics.Ray" counts but
                    // "MyPhysics.Ray" and "x.Physics.Ray" do not.
                    var m = Regex.Match(code, $@"using Copperhead\.Engine\.{other};|Copperhead\.Engine\.{other}\.\w+|(?<![\w.]){other}\.[A-Z]\w*");
                    if (m.Success)
                    {
                        var edges = graph.Edges.TryGetValue(folder, out var e) ? e : graph.Edges[folder] = new();
                        // An edge already known from the compiled assembly keeps its reason,
                        // because this step runs second and TryAdd does not overwrite.
                        edges.TryAdd(other, $"{Path.GetFileName(file)} says {m.Value}");
                    }
                }
            }
        }
    }

    /// <summary>Every loop of the graph, each as "A -> B -> A" with why each step is taken.</summary>
    private static List<string> Loops(Graph graph)
    {
        var loops = new List<string>();
        // Each start adds at most one loop, so a loop through three folders is listed once for
        // each of them. Sorting keeps the order of the messages stable.
        foreach (var start in graph.Edges.Keys.Order())
        {
            // A shortest way back to the start, found breadth first.
            var cameFrom = new Dictionary<string, string>();
            var queue = new Queue<string>([start]);
            while (queue.Count > 0)
            {
                string at = queue.Dequeue();
                if (!graph.Edges.TryGetValue(at, out var next))
                {
                    continue;
                }
                // Nodes leave the queue in order of distance, so the first one with an edge back
                // to the start closes a shortest loop. A folder without outgoing edges was skipped
                // above.
                if (next.ContainsKey(start))
                {
                    var steps = new List<string> { $"{at} -> {start} ({next[start]})" };
                    // Walks back through cameFrom and inserts each step in front: for A -> B -> C
                    // -> A it begins with C -> A, then puts B -> C and A -> B before it. It ends
                    // because the start itself never gets a cameFrom entry.
                    for (string s = at; s != start; s = cameFrom[s])
                    {
                        steps.Insert(0, $"{cameFrom[s]} -> {s} ({graph.Edges[cameFrom[s]][s]})");
                    }
                    loops.Add(string.Join("; ", steps));
                    break;
                }
                foreach (var n in next.Keys.Order())
                {
                    // TryAdd also serves as the visited check: a folder reached before is not
                    // queued again, which keeps the search finite in a graph with other loops.
                    if (n != start && cameFrom.TryAdd(n, at))
                    {
                        queue.Enqueue(n);
                    }
                }
            }
        }
        return loops;
    }

    [Fact]
    public void No_folder_reaches_back_to_itself()
    {
        var graph = CompiledUses(Engine, "Copperhead.Engine");
        AddSourceUses(graph);
        // On failure the assertion shows the loops, each with the reason for every step.
        Assert.Empty(Loops(graph));
    }

    [Fact]
    public void The_reader_sees_uses_that_only_method_bodies_make()
    {
        // The two fixture folders name each other only inside method bodies: a call and a typeof.
        var graph = CompiledUses(typeof(EngineFolderTests).Assembly, "Copperhead.Engine.Tests.FolderFixture");

        // Left sorts before Right, so its loop comes first. Touch returns a string, so the edge
        // back to Left can only come from the typeof token in its body.
        Assert.Equal("Left -> Right (Copperhead.Engine.Tests.FolderFixture.Left.Caller.Run calls Copperhead.Engine.Tests.FolderFixture.Right.Callee.Touch); " +
            "Right -> Left (Copperhead.Engine.Tests.FolderFixture.Right.Callee.Touch uses Copperhead.Engine.Tests.FolderFixture.Left.Marker)",
            Loops(graph)[0]);
    }

    [Fact]
    public void The_engine_graph_holds_the_edges_every_folder_has()
    {
        var graph = CompiledUses(Engine, "Copperhead.Engine");
        // Guards the loop test above: a reader that missed edges would leave the graph too empty
        // to hold a loop, and that test would pass for the wrong reason.
        Assert.Contains("Core", graph.Edges["Physics"].Keys);
        Assert.Contains("Physics", graph.Edges["(root)"].Keys);
        Assert.True(graph.Edges.Count >= 10, string.Join(", ", graph.Edges.Keys));
    }

    [Fact]
    public void A_loop_of_three_folders_is_found_with_its_reasons()
    {
        // The edges are filled in by hand, so the assembly and root given here play no part.
        var graph = new Graph(Engine, "none");
        graph.Edges["A"] = new() { ["B"] = "a1" };
        graph.Edges["B"] = new() { ["C"] = "b1" };
        graph.Edges["C"] = new() { ["A"] = "c1", ["D"] = "c2" };
        graph.Edges["D"] = new();

        var loops = Loops(graph);

        // One loop each for A, B and C as the start. D has no way back and adds none.
        Assert.Equal(3, loops.Count);
        Assert.Equal("A -> B (a1); B -> C (b1); C -> A (c1)", loops[0]);
    }
}
