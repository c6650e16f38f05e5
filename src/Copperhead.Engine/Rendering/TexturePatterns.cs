namespace Copperhead.Engine.Rendering;

/// <summary>
/// Generated pictures of wood for content recipes: boards laid side by side, and bark in long streaks.
/// The same arguments always give the same pixels.
/// </summary>
public static class TexturePatterns
{
    /// <summary>
    /// Horizontal boards <paramref name="board"/> pixels high, each a shade between <paramref name="a"/> and
    /// <paramref name="b"/> with a fine grain along it, parted by dark seams and butt joints.
    /// </summary>
    public static Texture2D Planks(int width, int height, int board, int seed, Color a, Color b)
    {
        var t = new Texture2D(width, height) { Name = "planks" };
        var random = new Random(seed);
        board = System.Math.Max(board, 2);
        int boards = height / board + 1;
        var shade = new float[boards];
        var joint = new int[boards];
        for (int i = 0; i < boards; i++)
        {
            shade[i] = (float)random.NextDouble();
            joint[i] = random.Next(width);
        }
        var grain = new float[height];
        for (int y = 0; y < height; y++)
        {
            grain[y] = (float)random.NextDouble();
        }
        var seam = Color.Lerp(a, Color.Black, 0.55f);
        for (int y = 0; y < height; y++)
        {
            int i = y / board;
            for (int x = 0; x < width; x++)
            {
                if (y % board == 0 || x == joint[i])
                {
                    t.SetPixel(x, y, seam);
                    continue;
                }
                float wave = 0.5f + 0.5f * MathF.Sin((x + grain[y] * 40f) * 0.15f + y * 0.9f);
                float f = shade[i] * 0.6f + grain[y] * 0.25f + wave * 0.15f;
                t.SetPixel(x, y, Color.Lerp(a, b, f));
            }
        }
        return t;
    }

    /// <summary>
    /// Bark: vertical streaks <paramref name="cell"/> pixels wide that wander a little down the picture,
    /// with dark cracks between them.
    /// </summary>
    public static Texture2D Streaks(int width, int height, int cell, int seed, Color a, Color b)
    {
        var t = new Texture2D(width, height) { Name = "streaks" };
        var random = new Random(seed);
        cell = System.Math.Max(cell, 2);
        int columns = width / cell + 2;
        var shade = new float[columns];
        for (int i = 0; i < columns; i++)
        {
            shade[i] = (float)random.NextDouble();
        }
        var crack = Color.Lerp(a, Color.Black, 0.6f);
        for (int y = 0; y < height; y++)
        {
            // The streaks sway sideways with the height, and wrap round so the picture tiles.
            int sway = (int)(MathF.Sin(y * 2f * MathF.PI / height * 2f) * cell * 0.4f);
            for (int x = 0; x < width; x++)
            {
                int sx = ((x + sway) % width + width) % width;
                int c = sx / cell;
                int within = sx % cell;
                if (within == 0)
                {
                    t.SetPixel(x, y, crack);
                    continue;
                }
                float f = shade[c] * 0.7f + (float)random.NextDouble() * 0.3f;
                t.SetPixel(x, y, Color.Lerp(a, b, f));
            }
        }
        return t;
    }
}
