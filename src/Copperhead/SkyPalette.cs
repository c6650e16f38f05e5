using Copperhead.Engine.Rendering;

namespace Copperhead.App;

/// <summary>
/// The procedural sky's three colours: the zenith, the horizon and the ground below it. The sky material's
/// colour tints them and its "_Exposure" is their brightness. With fog on, the horizon and the ground take
/// the fog's colour, since distant land fades into that colour too: the sky meets the hills without a seam,
/// by day and by night.
/// </summary>
internal static class SkyPalette
{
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
}
