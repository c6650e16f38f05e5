using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Gui;

/// <summary>
/// One entry of the frame's draw list. Rectangles are absolute screen pixels (top left, y down); colours
/// are final (tints applied, saturated to 0..1) except <see cref="Tint"/>, which is the GUI colour as set.
/// </summary>
public struct GuiCommand
{
    /// <summary>What to draw.</summary>
    public GuiCommandKind Kind;

    /// <summary>Where, in screen pixels.</summary>
    public Rect Rect;

    /// <summary>Drawing is cut to this rectangle (scroll views, windows).</summary>
    public Rect Clip;

    /// <summary>The text, or null.</summary>
    public string? Text;

    /// <summary>The style it was drawn with (font, size, padding, alignment), or null for UI entries.</summary>
    public GuiStyle? Style;

    /// <summary>Background picture, or null.</summary>
    public Texture2D? Texture;

    /// <summary>Background colour when there is no picture (final).</summary>
    public Color BackgroundColor;

    /// <summary>Text colour, or picture tint for textures (final).</summary>
    public Color TextColor;

    /// <summary>The edge round the letters (final; transparent: none).</summary>
    public Color OutlineColor;

    /// <summary>The GUI colour in force when it was drawn, before saturation.</summary>
    public Color Tint;

    /// <summary>Text size in pixels.</summary>
    public int FontSize;

    /// <summary>Where the text sits.</summary>
    public TextAnchor Alignment;

    /// <summary>Share of a picture drawn, left to right (UI images).</summary>
    public float FillAmount;

    /// <summary>The GUI depth of the behaviour that drew it (lower is in front).</summary>
    public float Depth;

    /// <summary>0 outside windows; a window's content is 1 + its place in the front order.</summary>
    public int Layer;

    /// <summary>The window it belongs to, or −1.</summary>
    public int WindowId;

    /// <summary>0: screen-space UI (drawn first, by canvas sorting order); 1: immediate-mode GUI.</summary>
    public int Pass;

    /// <summary>The canvas sorting order for UI entries.</summary>
    public int SortingOrder;

    /// <summary>The order it was recorded in.</summary>
    public int Sequence;

    public override readonly string ToString() => $"{Kind} {Rect} \"{Text}\" depth {Depth} layer {Layer}";
}
