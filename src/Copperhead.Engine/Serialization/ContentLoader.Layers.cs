using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

public static partial class ContentLoader
{
    private const string LayersFile = "layers.json";

    // The content's own layer names, {"layers": [{"name": "PlayerBody", "layer": 8}]}, read before any
    // template or scene so that their "layer" and mask values can use them. The file is optional.
    private static void RegisterLayers(EngineLoop engine, string contentRoot)
    {
        if (ReadListFile(contentRoot, LayersFile, "layers") is not { } list)
        {
            return;
        }
        var site = new FieldSite(LayersFile, null, null, null);
        // Checked whole before any name is set, so a bad file leaves the names as they were.
        var named = new List<(int Layer, string Name)>();
        foreach (var item in list.Items)
        {
            named.Add(ReadLayerEntry(engine, item, site, named));
        }
        foreach (var (layer, name) in named)
        {
            engine.Layers.SetName(layer, name);
        }
    }

    private static (int Layer, string Name) ReadLayerEntry(EngineLoop engine, ContentNode item, FieldSite site, List<(int Layer, string Name)> earlier)
    {
        if (item.Kind != ContentKind.Object || item["name"] is not { Kind: ContentKind.String } nameNode || nameNode.Text!.Length == 0
            || item["layer"] is not { Kind: ContentKind.Number } layerNode)
        {
            throw site.Fail(item, "every entry is an object with a \"name\" and a \"layer\" number");
        }
        ContentFields.Object(item, site.Inner($"layers[{earlier.Count}] \"{nameNode.Text}\""), "name", "layer");
        string name = nameNode.Text!;
        double number = layerNode.Number;
        if (number is < 0 or > 31 || number != System.Math.Floor(number))
        {
            throw site.Fail(layerNode, $"the layer of \"{name}\" is {layerNode.Text}; layers are whole numbers 0..31");
        }
        int layer = (int)number;
        int other = engine.Layers.NameToLayer(name);
        foreach (var (l, n) in earlier)
        {
            if (l == layer || n == name)
            {
                throw site.Fail(item, l == layer ? $"layer {layer} is named twice" : $"the name \"{name}\" is given twice");
            }
        }
        if (other >= 0 && other != layer)
        {
            throw site.Fail(nameNode, $"\"{name}\" already names layer {other}");
        }
        return (layer, name);
    }
}
