using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// Test fixtures in a few lines, over the same description and checks as scene files:
/// <code>
/// var b = new SceneBuilder("Range");
/// b.Add("Player", p => p.Tag("Player").At(0, 1, 0).With("Health", new { totalHealth = 100 })
///     .Child("CameraHolder", c => c.At(0, 0.8f, 0)));
/// b.Spawn();   // into the running scene
/// </code>
/// </summary>
public sealed class SceneBuilder
{
    /// <summary>A scene description; <paramref name="isTemplate"/> makes a template (one top object).</summary>
    public SceneBuilder(string name = "Fixture", bool isTemplate = false)
    {
        File = new SceneFile(name, "(code) " + name, isTemplate);
    }

    /// <summary>The description built so far.</summary>
    public SceneFile File { get; }

    /// <summary>Adds a top object and lets <paramref name="build"/> describe it.</summary>
    public SceneBuilder Add(string name, Action<ObjectBuilder>? build = null)
    {
        var node = new ObjectNode(name) { File = File.FileName };
        if (File.IsTemplate)
        {
            node.PathRoot = node;
        }
        File.Roots.Add(node);
        build?.Invoke(new ObjectBuilder(node));
        if (File.IsTemplate)
        {
            File.Name = name;
            MarkRoot(node, node);
        }
        return this;
    }

    /// <summary>Adds a top object that is an instance of a registered template.</summary>
    public SceneBuilder Instance(string name, string template, Action<ObjectBuilder>? build = null)
    {
        var node = new ObjectNode(name) { File = File.FileName, Template = template };
        File.Roots.Add(node);
        build?.Invoke(new ObjectBuilder(node));
        return this;
    }

    /// <summary>Checks the description (throws <see cref="SceneLoadException"/> as a file would).</summary>
    public ScenePlan Plan() => ScenePlan.Create(File);

    /// <summary>Builds the objects detached (no hooks).</summary>
    public List<SceneObject> BuildDetached() => Plan().BuildDetached();

    /// <summary>Builds the objects into the running engine's active scene, where their hooks start; returns the top objects.</summary>
    public List<SceneObject> Spawn() => Spawn(EngineLoop.Current);

    /// <summary>Builds the objects into <paramref name="engine"/>'s active scene, where their hooks start; returns the top objects.</summary>
    public List<SceneObject> Spawn(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var made = ScenePlan.Create(File, engine, null).BuildDetached();
        var scene = engine.Scenes.ActiveScene;
        foreach (var o in made)
        {
            scene.AddRoot(o);
        }
        return made;
    }

    /// <summary>A scene source for the build list or <see cref="SceneManager.LoadSceneNow(string, ISceneSource)"/>.</summary>
    public ISceneSource ToSource() => new PlanSceneSource(File);

    /// <summary>Registers the description as a template ("template:Name") and returns its detached root.</summary>
    public SceneObject RegisterTemplate() => ContentLoader.RegisterTemplate(File);

    /// <summary>Registers the description as a template ("template:Name") of <paramref name="engine"/> and returns its detached root.</summary>
    public SceneObject RegisterTemplate(EngineLoop engine) => ContentLoader.RegisterTemplate(engine, File);

    private static void MarkRoot(ObjectNode node, ObjectNode root)
    {
        node.PathRoot = root;
        foreach (var c in node.Children)
        {
            MarkRoot(c, root);
        }
    }
}
