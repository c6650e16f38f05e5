namespace Copperhead.Engine.Core;

/// <summary>A set of layers as a bit mask.</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer.</summary>
    public static readonly LayerMask Everything = new(~0);

    /// <summary>No layer.</summary>
    public static readonly LayerMask Nothing = new(0);

    /// <summary>What queries use unless told otherwise: every layer but "Ignore Raycast".</summary>
    public static readonly LayerMask DefaultRaycastLayers = new(~(1 << Layers.IgnoreRaycast));

    /// <summary>True when the layer is in the set.</summary>
    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers of the running engine; unknown names are left out.</summary>
    public static LayerMask GetMask(params string[] names) => GetMask(EngineLoop.Current.Layers, names);

    /// <summary>The mask of the layers named in <paramref name="layers"/>, an engine's; unknown names are left out.</summary>
    public static LayerMask GetMask(LayerNames layers, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(layers);
        int v = 0;
        foreach (var n in names)
        {
            int layer = layers.NameToLayer(n);
            if (layer >= 0)
            {
                v |= 1 << layer;
            }
        }
        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}
