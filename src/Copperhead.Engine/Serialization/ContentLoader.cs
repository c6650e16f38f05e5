using Copperhead.Engine.Animation;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// The way into the content folder: the build list of scenes, and registering every template, clip,
/// sound and texture in <see cref="Resources"/>. Templates load in the order they need each other.
/// </summary>
public static partial class ContentLoader
{
    /// <summary>
    /// The scenes of content/scenes/build.json in build order:
    /// {"scenes": [{"name": "Range", "file": "range.json"}, ...]} (or a list of file names).
    /// </summary>
    public static List<SceneEntry> LoadBuildList(string contentRoot) => LoadBuildList(EngineLoop.Current, contentRoot);

    /// <summary>The build list of <paramref name="contentRoot"/>, its scenes to be read by <paramref name="engine"/>.</summary>
    public static List<SceneEntry> LoadBuildList(EngineLoop engine, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(engine);
        string folder = System.IO.Path.Combine(contentRoot, "scenes");
        string path = System.IO.Path.Combine(folder, "build.json");
        const string shown = "scenes/build.json";
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            throw new SceneLoadException($"{shown}: the build list is missing (the content folder {contentRoot} has no scenes/build.json)");
        }
        var root = ContentFields.ReadFile(path, shown);
        var site = new FieldSite(shown, null, null, null);
        if (root.Kind != ContentKind.Object || root["scenes"] is not { Kind: ContentKind.List } list)
        {
            throw site.Fail(root, "the build list is {\"scenes\": [...]}");
        }
        ContentFields.Object(root, site, "scenes");
        if (list.Items.Count == 0)
        {
            throw site.Fail(list, "the build list names no scene; the game starts with the first one listed");
        }
        var entries = new List<SceneEntry>();
        foreach (var item in list.Items)
        {
            if (item.Kind == ContentKind.Object)
            {
                ContentFields.Object(item, site.Inner($"scenes[{entries.Count}]"), "name", "file");
            }
            string? file = item.Kind == ContentKind.String ? item.Text : item["file"] is { Kind: ContentKind.String } f ? f.Text : null;
            if (string.IsNullOrEmpty(file) || file.Contains("..") || System.IO.Path.IsPathRooted(file))
            {
                throw site.Fail(item, "a scene entry needs a \"file\" inside content/scenes");
            }
            string name = item["name"] is { Kind: ContentKind.String } n ? n.Text! : System.IO.Path.GetFileNameWithoutExtension(file);
            if (entries.Exists(e => e.Name == name))
            {
                throw site.Fail(item, $"the scene name \"{name}\" appears twice");
            }
            entries.Add(new SceneEntry(name, new FileSceneSource(engine, System.IO.Path.Combine(folder, file), "scenes/" + file)));
        }
        return entries;
    }

    /// <summary>
    /// Registers the content's layer names (content/layers.json) and assets: generated and primitive assets, animation clips (content/animations),
    /// sounds and textures, GUI skins (content/skins), data assets (content/data, bad ones only logged), then every template (content/templates). The first
    /// bad file throws <see cref="SceneLoadException"/> naming it (bad skins are only logged); what loaded
    /// before it stays registered. Without <paramref name="checkTemplates"/> the templates are only found
    /// here, and each is read and checked when a scene or another template first names it.
    /// </summary>
    public static void RegisterAll(string contentRoot, bool checkTemplates = true) => RegisterAll(EngineLoop.Current, contentRoot, checkTemplates);

    /// <summary>Registers the content of <paramref name="contentRoot"/> in <paramref name="engine"/> (see <see cref="RegisterAll(string, bool)"/>).</summary>
    public static void RegisterAll(EngineLoop engine, string contentRoot, bool checkTemplates = true)
    {
        ArgumentNullException.ThrowIfNull(engine);
        RegisterBuiltIns(engine);
        RegisterLayers(engine, contentRoot);
        foreach (var path in Files(contentRoot, "animations", "*.json"))
        {
            foreach (var clip in ClipFileReader.Load(path, "animations/" + System.IO.Path.GetFileName(path)))
            {
                engine.Resources.Register("anim:" + clip.Name, clip);
            }
        }
        RegisterMedia(engine, contentRoot);
        // GUI skins after the fonts and pictures they name; a bad skin file is logged, never thrown.
        foreach (var path in Files(contentRoot, "skins", "*.json"))
        {
            if (GuiSkinFile.Load(engine, path, "skins/" + System.IO.Path.GetFileName(path)) is { } skin)
            {
                engine.Resources.Register("skin:" + skin.Name, skin);
            }
        }
        // Data assets (content/data) as "data:<file name>"; a bad one is logged and left out, so what reads
        // it falls back to its own defaults.
        foreach (var path in Files(contentRoot, "data", "*.json"))
        {
            try
            {
                var data = DataAsset.Load(path, "data/" + System.IO.Path.GetFileName(path));
                engine.Resources.Register("data:" + data.Name, data);
            }
            catch (SceneLoadException ex)
            {
                engine.Log.Error(ex.Message);
            }
        }
        var templates = Files(contentRoot, "templates", "*.json");
        var catalog = engine.Templates;
        lock (catalog.Gate)
        {
            foreach (var path in templates)
            {
                catalog.Paths[System.IO.Path.GetFileNameWithoutExtension(path)] = path;
            }
        }
        if (!checkTemplates)
        {
            return;
        }
        foreach (var path in templates)
        {
            RequireTemplate(engine, System.IO.Path.GetFileNameWithoutExtension(path));
        }
    }

    /// <summary>Reads, checks and registers one template file as "template:&lt;file name&gt;"; returns the detached root.</summary>
    public static SceneObject LoadTemplate(string path) => LoadTemplate(EngineLoop.Current, path);

    /// <summary>Reads, checks and registers one template file in <paramref name="engine"/>; returns the detached root.</summary>
    public static SceneObject LoadTemplate(EngineLoop engine, string path)
    {
        ArgumentNullException.ThrowIfNull(engine);
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        var catalog = engine.Templates;
        lock (catalog.Gate)
        {
            catalog.Paths[name] = path;
            catalog.Files.Remove(name);
        }
        engine.Resources.Unregister("template:" + name);
        return RequireTemplate(engine, name) ?? throw new SceneLoadException($"templates/{name}.json: could not be loaded");
    }

    /// <summary>Checks and registers a template from a description held in memory (tests, tools).</summary>
    public static SceneObject RegisterTemplate(SceneFile template) => RegisterTemplate(EngineLoop.Current, template);

    /// <summary>Checks and registers a template from a description held in memory in <paramref name="engine"/>.</summary>
    public static SceneObject RegisterTemplate(EngineLoop engine, SceneFile template)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!template.IsTemplate)
        {
            throw new ArgumentException("not a template description", nameof(template));
        }
        var catalog = engine.Templates;
        lock (catalog.Gate)
        {
            catalog.Files[template.Name] = template;
        }
        var root = ScenePlan.Create(template, engine, null).BuildDetached()[0];
        engine.Resources.Register("template:" + template.Name, root);
        return root;
    }

    /// <summary>Reads and checks a scene file without building it.</summary>
    public static ScenePlan PrepareScene(string path) => ScenePlan.Create(SceneFile.Load(path));

    /// <summary>Reads and checks a scene file for <paramref name="engine"/> without building it.</summary>
    public static ScenePlan PrepareScene(EngineLoop engine, string path) => ScenePlan.Create(SceneFile.Load(path), engine, null);

    /// <summary>
    /// The content folder: walks up from <paramref name="start"/> (default: the program's folder) to the
    /// folder holding Copperhead.sln, or to a folder with content/scenes, and returns its content folder.
    /// </summary>
    public static string? FindContentRoot(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string content = System.IO.Path.Combine(dir.FullName, "content");
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Copperhead.sln")) || Directory.Exists(System.IO.Path.Combine(content, "scenes")))
            {
                return Directory.Exists(content) ? content : null;
            }
        }
        return null;
    }

    /// <summary>
    /// The template's detached root, loading its file first when it is known but not loaded yet.
    /// <paramref name="loading"/> holds the templates whose loads led here (null: none), so that templates
    /// naming each other in a cycle are refused; it goes down the loads made on the way, on whatever thread.
    /// </summary>
    internal static SceneObject? RequireTemplate(EngineLoop engine, string name, List<string>? loading = null)
    {
        if (engine.Resources.TryLoad<SceneObject>("template:" + name, out var found))
        {
            return found;
        }
        var file = RequireTemplateFile(engine, name);
        if (file is null)
        {
            return null;
        }
        loading ??= new List<string>();
        if (loading.Contains(name))
        {
            throw new SceneLoadException($"templates/{name}.json: templates refer to each other in a cycle: {string.Join(" -> ", loading)} -> {name}");
        }
        if (loading.Count >= ScenePlan.MaxTemplateDepth)
        {
            // Templates whose fields name templates whose fields name templates ...: past a sane depth this
            // is a mistake, and each level would cost stack.
            throw new SceneLoadException($"templates/{name}.json: templates refer to each other more than {ScenePlan.MaxTemplateDepth} deep: {string.Join(" -> ", loading.Take(3))} -> ... -> {name}");
        }
        loading.Add(name);
        try
        {
            var root = ScenePlan.Create(file, engine, null, loading).BuildDetached()[0];
            engine.Resources.Register("template:" + name, root);
            return root;
        }
        finally
        {
            loading.Remove(name);
        }
    }

    /// <summary>The description of a template, read from its file on first need.</summary>
    internal static SceneFile? RequireTemplateFile(EngineLoop engine, string name)
    {
        string? path;
        var catalog = engine.Templates;
        lock (catalog.Gate)
        {
            if (catalog.Files.TryGetValue(name, out var known))
            {
                return known;
            }
            if (!catalog.Paths.TryGetValue(name, out path))
            {
                return null;
            }
        }
        var file = SceneFile.Load(path, isTemplate: true, "templates/" + System.IO.Path.GetFileName(path));
        lock (catalog.Gate)
        {
            catalog.Files[name] = file;
        }
        return file;
    }

    private static string[] Files(string root, string folder, string pattern)
    {
        string dir = System.IO.Path.Combine(root, folder);
        if (!Directory.Exists(dir))
        {
            return [];
        }
        string[] files;
        try
        {
            files = Directory.GetFiles(dir, pattern);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{folder}/: the folder cannot be listed ({ex.Message})", ex);
        }
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
