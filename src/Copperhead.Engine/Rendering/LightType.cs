namespace Copperhead.Engine.Rendering;

/// <summary>The kinds of light.</summary>
public enum LightType
{
    /// <summary>The sun: parallel rays along the object's forward direction.</summary>
    Directional,

    /// <summary>A bulb: all directions, fading out at its range.</summary>
    Point,

    /// <summary>A torch: a cone along the object's forward direction.</summary>
    Spot,
}
