namespace Copperhead.Engine.Core;

/// <summary>The 32 layer names. Content may rename or add layers; these are the ones the engine knows.</summary>
public static class Layers
{
    /// <summary>Layer 0.</summary>
    public const int Default = 0;

    /// <summary>Layer 2: left out of ray casts unless a mask asks for it.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Layer 4.</summary>
    public const int Water = 4;

    /// <summary>Layer 5.</summary>
    public const int UI = 5;

    private static readonly string[] Names = new string[32];

    static Layers() => ResetToDefaults();

    /// <summary>Restores the built-in names.</summary>
    public static void ResetToDefaults()
    {
        Array.Fill(Names, "");
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Names a layer (an empty name frees it).</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0..31");
        }
        Names[layer] = name ?? "";
    }

    /// <summary>The layer number of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
        {
            if (Names[i].Length > 0 && string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The name of a layer number ("" when unnamed).</summary>
    public static string LayerToName(int layer) => layer is >= 0 and <= 31 ? Names[layer] : "";
}
