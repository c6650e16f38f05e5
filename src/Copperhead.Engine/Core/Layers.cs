namespace Copperhead.Engine.Core;

/// <summary>The current engine's 32 layer names (<see cref="LayerNames"/>). Content may rename or add layers; these are the ones the engine knows.</summary>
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

    private static LayerNames Names => EngineLoop.Current.Layers;

    /// <inheritdoc cref="LayerNames.ResetToDefaults"/>
    public static void ResetToDefaults() => Names.ResetToDefaults();

    /// <inheritdoc cref="LayerNames.SetName"/>
    public static void SetName(int layer, string name) => Names.SetName(layer, name);

    /// <inheritdoc cref="LayerNames.NameToLayer"/>
    public static int NameToLayer(string name) => Names.NameToLayer(name);

    /// <inheritdoc cref="LayerNames.LayerToName"/>
    public static string LayerToName(int layer) => Names.LayerToName(layer);
}
