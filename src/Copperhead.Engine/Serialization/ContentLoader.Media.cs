using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Serialization;

public static partial class ContentLoader
{
    // Primitive meshes, plain textures and the default skin, made on first request.
    private static void RegisterBuiltIns(EngineLoop engine)
    {
        engine.Resources.RegisterFactory("mesh", name => name switch
        {
            "cube" => Mesh.Cube(),
            "sphere" => Mesh.Sphere(),
            "lowsphere" => Mesh.LowSphere(),
            "capsule" => Mesh.Capsule(),
            "cylinder" => Mesh.Cylinder(),
            "plane" => Mesh.Plane(),
            "quad" => Mesh.Quad(),
            _ => null,
        });
        engine.Resources.RegisterFactory("texture", name => name switch
        {
            "white" => Texture2D.Solid(Color.White),
            "black" => Texture2D.Solid(Color.Black),
            "checker" => Texture2D.Checker(64, 64, 8, Color.White, Color.Gray),
            _ => null,
        });
        engine.Resources.RegisterFactory("skin", name => name == "default" ? engine.GuiState.DefaultSkin : null);
    }

    // Files by name (textures *.png, sounds *.wav/*.ogg, fonts *.ttf), then the generated ones described
    // in textures/textures.json and sounds/sounds.json, then materials/*.json which use them.
    private static void RegisterMedia(EngineLoop engine, string contentRoot)
    {
        foreach (var ext in new[] { "*.png", "*.jpg" })
        {
            foreach (var path in Files(contentRoot, "textures", ext))
            {
                engine.Resources.Register("texture:" + System.IO.Path.GetFileNameWithoutExtension(path), Texture2D.FromFile(path, engine.Log));
            }
        }
        foreach (var ext in new[] { "*.wav", "*.ogg" })
        {
            foreach (var path in Files(contentRoot, "sounds", ext))
            {
                engine.Resources.Register("sound:" + System.IO.Path.GetFileNameWithoutExtension(path), AudioClip.FromFile(path, engine.Log));
            }
        }
        foreach (var path in Files(contentRoot, "fonts", "*.ttf"))
        {
            engine.Resources.Register("font:" + System.IO.Path.GetFileNameWithoutExtension(path), new Font(path));
        }
        var textures = CollectRecipes<TextureRecipe>(engine, contentRoot, "textures/textures.json", "textures");
        var pictures = MakeAll(textures, r => r.Value.Make());
        for (int i = 0; i < textures.Count; i++)
        {
            var (name, recipe, site, at) = textures[i];
            var tex = pictures[i] ?? throw site.Fail(at, $"unknown texture kind \"{recipe.kind}\" (checker, noise, gradient, solid, scope, planks, bark)");
            engine.Resources.Register("texture:" + name, tex);
        }
        var sounds = CollectRecipes<SoundRecipe>(engine, contentRoot, "sounds/sounds.json", "sounds");
        // The sounds before the first bad one are made and registered, as they were one by one.
        int good = sounds.FindIndex(r => SoundProblem(r.Value) is not null);
        var fine = good < 0 ? sounds : sounds.GetRange(0, good);
        var samples = MakeAll(fine, r => r.Value.Synthesize());
        for (int i = 0; i < fine.Count; i++)
        {
            var clip = AudioClip.FromSamples(fine[i].Name, samples[i], fine[i].Value.sampleRate);
            clip.MaxVoices = fine[i].Value.voices;
            engine.Resources.Register("sound:" + fine[i].Name, clip);
        }
        if (good >= 0)
        {
            throw sounds[good].Site.Fail(sounds[good].At, SoundProblem(sounds[good].Value)!);
        }
        foreach (var path in Files(contentRoot, "materials", "*.json"))
        {
            ReadRecipes<Material>(engine, contentRoot, "materials/" + System.IO.Path.GetFileName(path), "materials", (name, m, _, _) =>
            {
                m.Name = name;
                engine.Resources.Register("material:" + name, m);
            }, floats: true);
        }
    }

    /// <summary>What is wrong with a sound recipe, or null when it can be made.</summary>
    private static string? SoundProblem(SoundRecipe recipe)
    {
        if (recipe.Problem() is { } problem)
        {
            return problem;
        }
        if (recipe.voices is < 0 or > 64)
        {
            return $"a sound is heard on 0 (no limit) to 64 voices at once, not {recipe.voices}";
        }
        return null;
    }

    /// <summary>
    /// The list under <paramref name="listKey"/> of the optional content file at <paramref name="relative"/>
    /// ({"&lt;list&gt;": [...]}), or null when the file is not there. A file that cannot be read or has
    /// another shape fails with its name.
    /// </summary>
    private static ContentNode? ReadListFile(string contentRoot, string relative, string listKey)
    {
        string path = System.IO.Path.Combine(contentRoot, relative);
        // Absence is the one case that gives null and lets callers skip the file; a file that
        // exists but is unreadable or misshapen throws.
        if (!File.Exists(path))
        {
            return null;
        }
        var root = ContentFields.ReadFile(path, relative);
        if (root.Kind != ContentKind.Object || root[listKey] is not { Kind: ContentKind.List } list)
        {
            throw new FieldSite(relative, null, null, null).Fail(root, $"the file holds {{\"{listKey}\": [...]}}");
        }
        // Refuses root keys other than the expected list.
        ContentFields.Object(root, new FieldSite(relative, null, null, null), listKey);
        return list;
    }

    // The recipes of an optional list file, read and checked in file order.
    private static List<(string Name, T Value, FieldSite Site, ContentNode At)> CollectRecipes<T>(EngineLoop engine, string contentRoot, string relative, string listKey) where T : class, new()
    {
        var all = new List<(string, T, FieldSite, ContentNode)>();
        ReadRecipes<T>(engine, contentRoot, relative, listKey, (name, value, site, at) => all.Add((name, value, site, at)));
        return all;
    }

    // Each recipe is plain arithmetic on its own seed, so they are made side by side on the thread pool (a
    // good part of the game's start otherwise), the same every time; registering stays in file order.
    private static TResult[] MakeAll<T, TResult>(List<(string Name, T Value, FieldSite Site, ContentNode At)> recipes,
        Func<(string Name, T Value, FieldSite Site, ContentNode At), TResult> make)
    {
        var made = new TResult[recipes.Count];
        Parallel.For(0, recipes.Count, i => made[i] = make(recipes[i]));
        return made;
    }

    // Reads {"<list>": [{"name": ..., fields...}]} into fresh T records, checked like scene values.
    private static void ReadRecipes<T>(EngineLoop engine, string contentRoot, string relative, string listKey,
        Action<string, T, FieldSite, ContentNode> register, bool floats = false) where T : class, new()
    {
        if (ReadListFile(contentRoot, relative, listKey) is not { } list)
        {
            return;
        }
        var site = new FieldSite(relative, null, null, null);
        var reader = new ValueReader(engine, (_, _) => null);
        foreach (var item in list.Items)
        {
            if (item.Kind != ContentKind.Object || item["name"] is not { Kind: ContentKind.String } nameNode || nameNode.Text!.Length == 0)
            {
                throw site.Fail(item, "every entry is an object with a \"name\"");
            }
            string name = nameNode.Text!;
            var here = site with { Component = name };
            var rest = new List<KeyValuePair<string, ContentNode>>();
            ContentNode? floatNode = null;
            foreach (var m in item.Members)
            {
                if (m.Key == "floats" && floats)
                {
                    floatNode = m.Value;
                }
                else if (m.Key != "name")
                {
                    rest.Add(m);
                }
            }
            var value = (T)reader.ReadRecord(ContentNode.OfObject(rest, item.Line), typeof(T), here)(new BuildContext(), new T())!;
            if (floatNode is not null && value is Material mat)
            {
                if (floatNode.Kind != ContentKind.Object)
                {
                    throw here.Fail(floatNode, "\"floats\" is an object of named numbers");
                }
                foreach (var (key, f) in floatNode.Members)
                {
                    mat.SetFloat(key, ValueReader.ReadFloats(ContentNode.OfList([f], f.Line), 1, 1, here with { Field = key }, "a number")[0]);
                }
            }
            register(name, value, here, item);
        }
    }
}
