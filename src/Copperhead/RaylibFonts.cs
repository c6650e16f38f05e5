using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Raylib_cs;
using EngineFont = Copperhead.Engine.Gui.Font;

namespace Copperhead.App;

/// <summary>
/// Loads TrueType fonts with printable ASCII and the extra characters the game draws, and measures text for
/// the GUI layout with the same glyphs the painter draws.
/// </summary>
internal sealed unsafe class RaylibFonts : IFontMeasurer, IDisposable
{
    private const int LoadSize = 32;
    private readonly Dictionary<EngineFont, Raylib_cs.Font> _fonts = new();
    private readonly TextCache _texts;
    private readonly Raylib_cs.Font _default;
    private readonly string? _defaultPath;

    public RaylibFonts(string? defaultFontPath, TextCache texts)
    {
        _texts = texts;
        _defaultPath = defaultFontPath is null ? null : Path.GetFullPath(defaultFontPath);
        _default = defaultFontPath is not null ? Load(defaultFontPath, Raylib.GetFontDefault()) : Raylib.GetFontDefault();
        if (defaultFontPath is null)
        {
            Log.Warning("GUI font not given; using raylib's built-in font");
        }
    }

    public Raylib_cs.Font For(EngineFont? font)
    {
        if (font is null)
        {
            return _default;
        }
        if (!_fonts.TryGetValue(font, out var f))
        {
            // The default font's file is loaded (and checked) once, whoever names it.
            f = Path.GetFullPath(font.FilePath) == _defaultPath ? _default : Load(font.FilePath, _default);
            _fonts[font] = f;
        }
        return f;
    }

    public float MeasureWidth(EngineFont font, string text, int size) => Measure(For(font), text, size).X;

    public Vector2 Measure(Raylib_cs.Font font, string text, int size)
    {
        fixed (byte* p = _texts.Get(text))
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
        }
    }

    public static float Spacing(int size) => size / 16f;

    // A font file that is missing or damaged is named in the log and the fallback draws instead: the
    // font library would crash on a truncated file rather than report it.
    private static Raylib_cs.Font Load(string path, Raylib_cs.Font fallback)
    {
        if (Copperhead.Engine.Serialization.FontFile.Check(path) is { } problem)
        {
            Log.Warning($"GUI font {path}: {problem}; using raylib's built-in font instead");
            return fallback;
        }
        var codepoints = new int[95 + EngineFont.ExtraCodepoints.Length];
        for (int i = 0; i < 95; i++)
        {
            codepoints[i] = 32 + i;
        }
        EngineFont.ExtraCodepoints.CopyTo(codepoints, 95);
        var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values)
        {
            if (f.Texture.Id != _default.Texture.Id)
            {
                Raylib.UnloadFont(f);
            }
        }
    }
}
