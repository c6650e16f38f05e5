/*
 * Loads small content folders from a temporary directory and checks how layers.json gives names to
 * layer numbers. A test writes its files with Write, calls ContentLoader.RegisterAll on the folder
 * and then looks at templates or at Layers. Layer names and registered templates are shared by the
 * whole process, so Dispose puts them back. The bad-file theory runs the same path but expects
 * RegisterAll to throw.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Tests.Serialization;

/// <summary>Layer names from content/layers.json: templates use them, a bad file names what is wrong and sets none.</summary>
public class LayerFileTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"copperhead-layers-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // This runs after tests that registered no Eye template as well, so unregistering a
        // missing key has to be harmless.
        Resources.Unregister("template:Eye");
        Layers.ResetToDefaults();
        // The folder comes into being with the first Write, so it may not exist yet.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, true);
        }
    }

    [Fact]
    public void TemplatesUseTheNamesOfTheLayersFile()
    {
        Write("layers.json", """
            // Named before the templates.
            { "layers": [ { "name": "PlayerBody", "layer": 8 }, { "name": "Props", "layer": 9 } ] }
            """);
        Write("templates/Eye.json", """
            { "name": "Eye", "layer": "PlayerBody", "components": [ { "type": "Camera", "CullingMask": ["Default", "Props"] } ] }
            """);
        // Layer names must be in place before templates are read, because Eye refers to PlayerBody
        // and Props by name.
        ContentLoader.RegisterAll(_root);

        var eye = Resources.Load<SceneObject>("template:Eye")!;
        Assert.Equal(8, eye.Layer);
        // The name list becomes one bit per layer: bit 0 for Default if its number is 0, and bit 9
        // for Props.
        Assert.Equal(new LayerMask((1 << Layers.Default) | (1 << 9)), eye.GetComponent<Camera>()!.CullingMask);
        // Names from the file are added to the built-in ones and do not replace them.
        Assert.Equal("Water", Layers.LayerToName(Layers.Water));
    }

    [Fact]
    public void A_mask_of_every_layer_but_some_keeps_unnamed_layers()
    {
        Write("layers.json", """{ "layers": [ { "name": "PlayerBody", "layer": 8 } ] }""");
        Write("templates/Lens.json", """
            { "name": "Lens", "components": [ { "type": "Camera", "CullingMask": {"allBut": ["PlayerBody"]} } ] }
            """);
        ContentLoader.RegisterAll(_root);

        var mask = Resources.Load<SceneObject>("template:Lens")!.GetComponent<Camera>()!.CullingMask;
        // Dispose removes only Eye, so Lens is unregistered here, ahead of the checks, and goes
        // even when one of them fails.
        Resources.Unregister("template:Lens");
        // Layer 8 has its bit cleared and the other 31 stay set, including layers without a name
        // such as 17.
        Assert.Equal(~(1 << 8), mask.Value);
        Assert.True(mask.Contains(17));
    }

    /// <summary>
    /// In all but the last file, \"A\" on layer 8 is a valid first entry followed or joined by a
    /// fault, so the theory can show that good entries are not kept.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { """{ "layers": [ { "name": "A", "layer": 8 }, { "name": "B", "layer": 32 } ] }""", "layers.json line 1: the layer of \"B\" is 32; layers are whole numbers 0..31" },
        { """{ "layers": [ { "name": "A", "layer": 8 }, { "name": "B", "layer": 8.5 } ] }""", "layers are whole numbers 0..31" },
        { """{ "layers": [ { "name": "A", "layer": 8 }, { "name": "B", "layer": 8 } ] }""", "layer 8 is named twice" },
        { """{ "layers": [ { "name": "A", "layer": 8 }, { "name": "A", "layer": 9 } ] }""", "the name \"A\" is given twice" },
        { """{ "layers": [ { "name": "A", "layer": 8 }, { "name": "Water", "layer": 9 } ] }""", "\"Water\" already names layer 4" },
        { """{ "layers": [ { "name": "A", "layer": 8 }, { "layer": 9 } ] }""", "every entry is an object with a \"name\" and a \"layer\" number" },
        { """{ "names": [] }""", "the file holds {\"layers\": [...]}" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadLayersFileFailsNamingTheFaultAndNamesNoLayer(string text, string message)
    {
        Write("layers.json", text);
        var ex = Assert.Throws<SceneLoadException>(() => ContentLoader.RegisterAll(_root));
        Assert.Contains(message, ex.Message);
        // -1 means the name is unknown: the file is checked as a whole before any name is set.
        Assert.Equal(-1, Layers.NameToLayer("A"));
    }

    /// <summary>
    /// Creates missing parent folders first, since templates/Eye.json needs a subfolder that
    /// nothing else makes.
    /// </summary>
    private void Write(string relative, string text)
    {
        string path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
