namespace Copperhead.Engine.Rendering;

/// <summary>Whether a light casts shadows, and how soft their edges are.</summary>
public enum LightShadows
{
    None,
    Hard,
    Soft,
}
