namespace Copperhead.Engine.Core;

/// <summary>One engine's 32 layer names. Content may rename or add layers; a new engine starts from the built-in ones.</summary>
public sealed class LayerNames
{
    private readonly string[] _names = new string[32];

    /// <summary>Names with the built-in layers.</summary>
    public LayerNames() => ResetToDefaults();

    /// <summary>Restores the built-in names.</summary>
    public void ResetToDefaults()
    {
        Array.Fill(_names, "");
        _names[Layers.Default] = "Default";
        _names[1] = "TransparentFX";
        _names[Layers.IgnoreRaycast] = "Ignore Raycast";
        _names[Layers.Water] = "Water";
        _names[Layers.UI] = "UI";
    }

    /// <summary>Names a layer (an empty name frees it).</summary>
    public void SetName(int layer, string name)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0..31");
        }
        _names[layer] = name ?? "";
    }

    /// <summary>The layer number of a name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
        {
            if (_names[i].Length > 0 && string.Equals(_names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The name of a layer number ("" when unnamed).</summary>
    public string LayerToName(int layer) => layer is >= 0 and <= 31 ? _names[layer] : "";
}
