using Copperhead.Engine.Rendering;

namespace Copperhead.App;

/// <summary>
/// The procedural sky's three colours: the zenith, the horizon and the ground below it. The sky material's
/// colour tints them and its "_Exposure" is their brightness. With fog on, the horizon and the ground take
/// the fog's colour, since distant land fades into that colour too, and the sky low over the land is hazed
/// by the same fog (<see cref="Hazed"/>): the sky meets the hills without a seam, by day and by night.
/// </summary>
internal static class SkyPalette
{
    /// <summary>How high the hazy air over the land reaches, in metres: about the height of a level's hills.</summary>
    public const float HazeHeight = 40f;

    public static (Color Zenith, Color Horizon, Color Ground) Of(Material sky, bool fog, Color fogColor)
    {
        float exposure = sky.HasFloat("_Exposure") ? sky.GetFloat("_Exposure") : 1f;
        var tint = sky.Color;
        var zenith = new Color(0.25f * tint.R, 0.45f * tint.G, 0.85f * tint.B) * exposure * 0.6f;
        Color horizon;
        Color ground;
        if (fog)
        {
            horizon = fogColor;
            ground = fogColor;
        }
        else
        {
            horizon = new Color(0.7f * tint.R, 0.8f * tint.G, 0.95f * tint.B) * exposure * 0.6f;
            ground = new Color(0.35f, 0.33f, 0.3f) * MathF.Min(exposure, 1.5f) * 0.6f;
        }
        zenith.A = horizon.A = ground.A = 1f;
        return (zenith, horizon, ground);
    }

    /// <summary>
    /// The sky's colour <paramref name="elevationDegrees"/> above the horizon, seen through the fog: a line of
    /// sight crosses <see cref="HazeHeight"/> of fog over a distance that grows toward the horizon, and the fog
    /// veils it as it veils land that far away (the surface shader's exp(-(distance x density)^2)).
    /// </summary>
    public static Color Hazed(Color sky, float elevationDegrees, float fogDensity, Color fogColor)
    {
        float sine = MathF.Sin(System.Math.Clamp(elevationDegrees, 0f, 90f) * MathF.PI / 180f);
        if (sine <= 1e-4f)
        {
            return fogColor;
        }
        float veil = HazeHeight / sine * fogDensity;
        float clear = MathF.Exp(-veil * veil);
        var c = new Color(
            fogColor.R + (sky.R - fogColor.R) * clear,
            fogColor.G + (sky.G - fogColor.G) * clear,
            fogColor.B + (sky.B - fogColor.B) * clear);
        c.A = 1f;
        return c;
    }
}
