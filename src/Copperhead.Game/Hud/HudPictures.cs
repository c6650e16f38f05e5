using Copperhead.Engine.Rendering;

namespace Copperhead.Game.Hud;

/// <summary>
/// The white pictures the combat HUD tints: a hit marker's four diagonal ticks, a soft round glow for the
/// screen's edges and a vignette that darkens the screen toward its rim. Made once by each element that
/// draws them; the same size always gives the same pixels.
/// </summary>
public static class HudPictures
{
    /// <summary>Four diagonal ticks around an open centre, as an X with its middle left out.</summary>
    public static Texture2D Ticks(int size, int thickness)
    {
        var t = new Texture2D(size, size) { Name = "hitTicks", Repeat = false };
        float c = (size - 1) * 0.5f;
        float gap = size * 0.22f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - c;
                float dy = y - c;
                // Distance from the nearer diagonal, and how far out along it.
                float off = MathF.Min(MathF.Abs(dx - dy), MathF.Abs(dx + dy)) / MathF.Sqrt(2f);
                float along = MathF.Sqrt(dx * dx + dy * dy);
                float a = along < gap ? 0f : System.Math.Clamp(thickness * 0.5f + 0.5f - off, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        return t;
    }

    /// <summary>A round glow, full in the middle and fading to nothing at its rim.</summary>
    public static Texture2D Glow(int size)
    {
        var t = new Texture2D(size, size) { Name = "edgeGlow", Repeat = false };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = r >= 1f ? 0f : (1f - r) * (1f - r);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        return t;
    }

    /// <summary>Clear in the middle, thickening toward the rim and most at the corners.</summary>
    public static Texture2D Vignette(int width, int height)
    {
        var t = new Texture2D(width, height) { Name = "vignette", Repeat = false };
        float cx = (width - 1) * 0.5f;
        float cy = (height - 1) * 0.5f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float dx = (x - cx) / cx;
                float dy = (y - cy) / cy;
                float r = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
                float s = System.Math.Clamp((r - 0.35f) / 0.55f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, s * s * (3f - 2f * s)));
            }
        }
        return t;
    }
}
