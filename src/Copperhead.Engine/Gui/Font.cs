using Copperhead.Engine.Core;

namespace Copperhead.Engine.Gui;

/// <summary>
/// A TrueType font file the app loads (with the extra characters the game draws, such as "∞" and "´").
/// Text width comes from the app's <see cref="Measurer"/>; without a window it is estimated from an
/// average character width, which is close enough for layout tests.
/// </summary>
public sealed class Font : Asset
{
    /// <summary>The width of an average character relative to the font size when nothing measures.</summary>
    public const float EstimatedCharacterWidth = 0.55f;

    /// <summary>A font from a file, drawn at <paramref name="size"/> pixels unless a style says otherwise.</summary>
    public Font(string filePath, int size = 16)
    {
        FilePath = filePath;
        Size = size;
        Name = Path.GetFileNameWithoutExtension(filePath);
    }

    /// <summary>The font file.</summary>
    public string FilePath { get; }

    /// <summary>The size in pixels text is drawn at by default.</summary>
    public int Size { get; }

    /// <summary>Characters beyond printable ASCII that the app loads glyphs for.</summary>
    public static readonly int[] ExtraCodepoints = [0x221E, 0x00B4, 0x00B0, 0x00E9, 0x2013, 0x2014, 0x2212, 0x00D7, 0x25B2, 0x25B6, 0x25BC, 0x25C0];

    /// <summary>What measures text in the current engine; the app installs the real one.</summary>
    public static IFontMeasurer? Measurer
    {
        get => EngineLoop.Current.GuiState.Measurer;
        set => EngineLoop.Current.GuiState.Measurer = value;
    }

    /// <summary>The width in pixels of one line of text at a size (0 or less: the font's own size).</summary>
    public float MeasureWidth(string text, int size = 0)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0f;
        }
        int s = size > 0 ? size : Size;
        return Measurer?.MeasureWidth(this, text, s) ?? Estimate(text, s);
    }

    /// <summary>The estimate used without a font measurer.</summary>
    public static float Estimate(string text, int size) => text.Length * size * EstimatedCharacterWidth;
}
