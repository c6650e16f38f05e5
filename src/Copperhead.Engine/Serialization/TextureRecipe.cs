using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Serialization;

/// <summary>A texture made at load from a description: checker, noise, gradient, a solid colour, a scope view, planks or bark.</summary>
public sealed class TextureRecipe
{
    /// <summary>
    /// "checker", "noise", "gradient", "solid", "scope" (outside colour, then the crosshair's), "planks" (boards
    /// <see cref="cell"/> pixels high) or "bark" (streaks <see cref="cell"/> pixels wide).
    /// </summary>
    public string kind = "checker";

    public int width = 64;

    public int height = 64;

    /// <summary>Checker and noise cell size in pixels.</summary>
    public int cell = 8;

    public int seed = 1;

    /// <summary>The two colours (the first for solid; top and bottom for a gradient).</summary>
    public Color[] colors = [Color.White, Color.Gray];

    /// <summary>Makes the texture; null for an unknown kind.</summary>
    public Texture2D? Make()
    {
        var a = colors.Length > 0 ? colors[0] : Color.White;
        var b = colors.Length > 1 ? colors[1] : a;
        int w = System.Math.Clamp(width, 1, 4096);
        int h = System.Math.Clamp(height, 1, 4096);
        return kind switch
        {
            "checker" => Texture2D.Checker(w, h, System.Math.Max(1, cell), a, b),
            "noise" => Texture2D.Noise(w, h, seed, a, b, System.Math.Max(1, cell)),
            "gradient" => Texture2D.Gradient(w, h, a, b),
            "solid" => Texture2D.Solid(a),
            "scope" => Texture2D.Scope(w, h, a, b),
            "planks" => TexturePatterns.Planks(w, h, System.Math.Max(2, cell), seed, a, b),
            "bark" => TexturePatterns.Streaks(w, h, System.Math.Max(2, cell), seed, a, b),
            _ => null,
        };
    }
}
