using Copperhead.Engine.Core;

namespace Copperhead.Engine.Rendering;

/// <summary>
/// A picture: either RGBA bytes made by code (<see cref="Pixels"/>, rows from the top) or an image file the
/// app loads (<see cref="FilePath"/>). <see cref="Version"/> changes when the pixels do.
/// </summary>
public sealed class Texture2D : Asset
{
    private byte[]? _pixels;

    /// <summary>An empty texture of the given size (transparent black).</summary>
    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    private Texture2D(string filePath, int width, int height)
    {
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    /// <summary>
    /// A texture drawn from a PNG or JPEG file; its size is read from the file's header at once (0 x 0, with a
    /// warning, for a file that is missing or not a picture).
    /// </summary>
    public static Texture2D FromFile(string path) => FromFile(path, null);

    /// <summary>
    /// A texture drawn from a picture file as <see cref="FromFile(string)"/>, whose warning goes to
    /// <paramref name="log"/>, the loading engine's (null: where <see cref="Log"/> writes).
    /// </summary>
    public static Texture2D FromFile(string path, LogRecord? log)
    {
        ImageFileHeader.TryReadSize(path, out int width, out int height, log);
        return new Texture2D(path, width, height);
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top; null for a texture that lives in a file.</summary>
    public byte[]? Pixels => _pixels;

    /// <summary>The image file, for textures not made by code.</summary>
    public string? FilePath { get; }

    /// <summary>Whether the texture repeats beyond 0..1 (true) or stretches its edge.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Whether magnified pixels blend (true) or stay square.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumps when the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>The colour at (x, y), y from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        if (_pixels is null)
        {
            return Color.White;
        }
        int i = Index(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets the colour at (x, y); call <see cref="Apply"/> when done.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        _pixels ??= new byte[Width * Height * 4];
        int i = Index(x, y);
        var (r, g, b, a) = color.ToBytes();
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = a;
    }

    /// <summary>Publishes pixel edits to the renderer.</summary>
    public void Apply() => Version++;

    /// <summary>A checkerboard of square cells.</summary>
    public static Texture2D Checker(int width, int height, int cell, Color a, Color b)
    {
        cell = System.Math.Max(cell, 1);
        var t = new Texture2D(width, height) { Name = "checker" };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
            }
        }
        return t;
    }

    /// <summary>Seeded value noise blending between two colours (grass, sand, rock).</summary>
    public static Texture2D Noise(int width, int height, int seed, Color a, Color b, int cell = 8)
    {
        var t = new Texture2D(width, height) { Name = "noise" };
        var random = new Random(seed);
        cell = System.Math.Max(cell, 1);
        int gx = width / cell + 2;
        int gy = height / cell + 2;
        var grid = new float[gx, gy];
        for (int i = 0; i < gx; i++)
        {
            for (int j = 0; j < gy; j++)
            {
                grid[i, j] = (float)random.NextDouble();
            }
        }
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float fx = x / (float)cell;
                float fy = y / (float)cell;
                int ix = (int)fx;
                int iy = (int)fy;
                float tx = fx - ix;
                float ty = fy - iy;
                float top = grid[ix, iy] + (grid[ix + 1, iy] - grid[ix, iy]) * tx;
                float bottom = grid[ix, iy + 1] + (grid[ix + 1, iy + 1] - grid[ix, iy + 1]) * tx;
                float fine = (float)random.NextDouble() * 0.25f;
                t.SetPixel(x, y, Color.Lerp(a, b, (top + (bottom - top) * ty) * 0.75f + fine));
            }
        }
        return t;
    }

    /// <summary>A vertical blend from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Texture2D Gradient(int width, int height, Color top, Color bottom)
    {
        var t = new Texture2D(width, height) { Name = "gradient" };
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, height == 1 ? 0f : y / (float)(height - 1));
            for (int x = 0; x < width; x++)
            {
                t.SetPixel(x, y, c);
            }
        }
        return t;
    }

    /// <summary>
    /// A scope's view for a whole screen of the texture's proportions: clear inside a round window whose
    /// diameter is 0.9 of the height, <paramref name="outside"/> around it, with thin crosshair lines of
    /// <paramref name="lines"/> through the centre.
    /// </summary>
    public static Texture2D Scope(int width, int height, Color outside, Color lines)
    {
        var t = new Texture2D(width, height) { Name = "scope", Repeat = false };
        float cx = (width - 1) * 0.5f;
        float cy = (height - 1) * 0.5f;
        float radius = height * 0.45f;
        float line = System.Math.Max(1f, height / 300f);
        var clear = new Color(0f, 0f, 0f, 0f);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float dx = x - cx;
                float dy = y - cy;
                var c = dx * dx + dy * dy > radius * radius ? outside
                    : MathF.Abs(dx) <= line || MathF.Abs(dy) <= line ? lines
                    : clear;
                t.SetPixel(x, y, c);
            }
        }
        return t;
    }

    /// <summary>A 1 x 1 texture of one colour.</summary>
    public static Texture2D Solid(Color color)
    {
        var t = new Texture2D(1, 1) { Name = "solid" };
        t.SetPixel(0, 0, color);
        return t;
    }

    private int Index(int x, int y)
    {
        x = System.Math.Clamp(x, 0, Width - 1);
        y = System.Math.Clamp(y, 0, Height - 1);
        return (y * Width + x) * 4;
    }
}
